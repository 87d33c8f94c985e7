namespace BerryBrute.Game.Content;

using System.Numerics;
using BerryBrute.Engine;
using BerryBrute.Engine.Fracture;
using BerryBrute.Engine.Levels;
using BerryBrute.Engine.Physics;
using BerryBrute.Engine.Rendering;
using BerryBrute.Game.Core;
using BerryBrute.Game.Town;

/// <summary>
/// The destructible buildings of the town and the three-piece bridge, as templates. A building
/// stands on its footprint's centre; its width runs along X, its depth along Z. Footprints are
/// whole units so that, placed on whole coordinates, its walls line up with the column grid.
/// </summary>
static class BuildingTemplates
{
    public const string BridgeTemplate = "Bridge";

    // Name, width, depth, floors, walls, roof, brick building, health. The creature's first
    // punches in the first town land about 60 damage: a cottage takes five of them, bigger
    // buildings a few more. A grown creature's 200 fells any in two or three. Brick buildings
    // never lose health; they fall by their columns.
    static readonly (string Name, int Width, int Depth, int Floors, Func<BuildingPalette, Material> Wall, Func<BuildingPalette, Material> Roof, bool Brick, float Health)[] Buildings =
    [
        ("Cottage", 4, 4, 2, p => p.cream, p => p.roofRed, false, 280f),
        ("House", 4, 6, 3, p => p.sky, p => p.roofTerracotta, false, 320f),
        ("Shop", 6, 4, 2, p => p.mint, p => p.roofTeal, false, 300f),
        ("Townhouse", 4, 4, 4, p => p.peach, p => p.roofSlate, false, 300f),
        ("Apartments", 6, 6, 6, p => p.white, p => p.roofSlate, false, 450f),
        ("Tower", 4, 4, 9, p => p.lemon, p => p.roofGreen, false, 400f),
        ("Brick House", 4, 4, 3, p => p.brick, p => p.roofSlate, true, 100f),
        ("Brick Warehouse", 8, 6, 2, p => p.brick, p => p.roofTeal, true, 100f),
    ];

    /// <summary>A building template's name, footprint (whole units: width along X, depth along Z,
    /// unturned), storeys, height to the top of its roof and whether it is brick.</summary>
    public readonly record struct Kind(string Name, int Width, int Depth, int Floors, bool Brick)
    {
        public float Height => Shape.Height;
        internal BuildingShape Shape => new(Width, Depth, Floors, FloorHeight: 1.2f);
    }

    /// <summary>The health a building template starts with.</summary>
    public static float HealthOf(string name)
    {
        foreach (var b in Buildings) if (b.Name == name) return b.Health;
        throw new ArgumentException($"no building template is called \"{name}\"", nameof(name));
    }

    /// <summary>Every building template, in the order they are registered.</summary>
    public static IEnumerable<Kind> Kinds()
    {
        foreach (var b in Buildings) yield return new Kind(b.Name, b.Width, b.Depth, b.Floors, b.Brick);
    }

    /// <summary>The footprint and size of the bridge template, along X: three pieces end to end.</summary>
    public const float BridgeLength = 3 * PieceLength, BridgeWidth = DeckWidth;

    public static void Register(TemplateRegistry registry, BuildingPalette palette)
    {
        for (int i = 0; i < Buildings.Length; i++)
        {
            var (name, width, depth, floors, wall, roof, brick, health) = Buildings[i];
            int seed = 101 + i;
            registry.Register(name, () => NewBuilding(name, width, depth, floors, seed, wall(palette), roof(palette), palette, brick, health));
        }
        registry.Register(BridgeTemplate, () => NewBridge(palette));
    }

    static SceneObject NewBuilding(string name, int width, int depth, int floors, int seed, Material wall, Material roof, BuildingPalette palette, bool brick, float health)
    {
        var root = new SceneObject(name) { Layer = GameLayers.Building };
        var fracture = root.AddComponent<FracturedObject>();
        fracture.fragmentLayer = GameLayers.Fragment;
        fracture.layout = BuildingLayout.Generate(new Kind(name, width, depth, floors, brick).Shape, seed);
        fracture.materials = [wall, brick ? palette.darkGlass : palette.glass, roof];
        fracture.Prepare();
        AddCollider(root, fracture);
        var building = root.AddComponent<Building>();
        building.fractureObject = fracture;
        building.brickBuilding = brick;
        building.currentHealth = health;
        building.maxHealth = health;
        return root;
    }

    // The whole model's box: what the punch finds and what the creature bumps into, before and
    // after demolition alike.
    static void AddCollider(SceneObject obj, FracturedObject fracture)
    {
        var bounds = fracture.layout!.Bounds;
        var box = obj.AddComponent<BoxCollider>();
        box.center = bounds.Center;
        box.size = bounds.Size;
    }

    // Three pieces of 4 × 3 units end to end along X: the sides stand on a pier at their outer
    // end, the middle on one in its centre.
    const float PieceLength = 4f;
    const float DeckWidth = 3f;
    const float DeckTop = 1.6f;

    // Material slots of a bridge piece.
    const int DeckSlot = 0;
    const int RailSlot = 1;
    const int PierSlot = 2;

    static SceneObject NewBridge(BuildingPalette palette)
    {
        var root = new SceneObject(BridgeTemplate);
        var manager = root.AddComponent<BridgeManager>();
        Piece(root, manager, palette, BridgePosition.Left, -PieceLength, -PieceLength * 0.5f + 0.5f, 201);
        Piece(root, manager, palette, BridgePosition.Middle, 0f, 0f, 202);
        Piece(root, manager, palette, BridgePosition.Right, PieceLength, PieceLength * 0.5f - 0.5f, 203);
        return root;
    }

    static void Piece(SceneObject root, BridgeManager manager, BuildingPalette palette, BridgePosition position, float x, float pierX, int seed)
    {
        var piece = new SceneObject(position.ToString()) { Layer = GameLayers.Building };
        piece.Transform.LocalPosition = new Vector3(x, 0f, 0f);
        var fracture = piece.AddComponent<FracturedObject>();
        fracture.fragmentLayer = GameLayers.Fragment;
        fracture.layout = DeckLayout(pierX, seed);
        fracture.materials = [palette.stone, palette.rail, palette.pier];
        fracture.Prepare();
        AddCollider(piece, fracture);
        var bridge = piece.AddComponent<Bridge>();
        bridge.fractureObject = fracture;
        bridge.bridgeManager = manager;
        bridge.bridgePosition = position;
        piece.Transform.SetParent(root.Transform, worldPositionStays: false);
    }

    /// <summary>One piece's bricks: deck slabs, a low rail along both edges, and a pier under
    /// the deck at <paramref name="pierX"/>.</summary>
    static FractureLayout DeckLayout(float pierX, int seed)
    {
        var rng = new RandomSource((ulong)seed);
        var bricks = new List<Fragment>();
        const float deck = 0.4f;
        float deckY = DeckTop - deck * 0.5f;
        float half = PieceLength * 0.5f;
        // Slabs in strips of one unit across the deck, cut at random lengths along it.
        for (float z = -DeckWidth * 0.5f; z < DeckWidth * 0.5f - 1e-3f; z += 1f)
            foreach (var (start, length) in Pieces(rng, -half, PieceLength, 0.6f, 1.6f))
                bricks.Add(new Fragment(new Vector3(start + length * 0.5f, deckY, z + 0.5f), new Vector3(length, deck, 1f), DeckSlot));
        // Rails: posts and bars on both edges.
        foreach (float edge in new[] { -DeckWidth * 0.5f + 0.1f, DeckWidth * 0.5f - 0.1f })
            foreach (var (start, length) in Pieces(rng, -half, PieceLength, 0.7f, 1.4f))
                bricks.Add(new Fragment(new Vector3(start + length * 0.5f, DeckTop + 0.25f, edge), new Vector3(length, 0.5f, 0.2f), RailSlot));
        // The pier: blocks stacked from the ground to the deck.
        const float row = 0.4f;
        for (float y = 0f; y < DeckTop - deck - 1e-3f; y += row)
            foreach (var (start, length) in Pieces(rng, -DeckWidth * 0.5f + 0.3f, DeckWidth - 0.6f, 0.5f, 1.2f))
                bricks.Add(new Fragment(new Vector3(pierX, y + row * 0.5f, start + length * 0.5f), new Vector3(1f, row, length), PierSlot));
        return FractureLayout.FromFragments(bricks.ToArray());
    }

    // Cuts a length into pieces between min and max, each at least min long.
    static IEnumerable<(float Start, float Length)> Pieces(RandomSource rng, float start, float length, float min, float max)
    {
        float left = length;
        float at = start;
        while (left > 1e-4f)
        {
            float piece = left <= max ? left : rng.Range(min, MathF.Min(max, left - min));
            yield return (at, piece);
            at += piece;
            left -= piece;
        }
    }
}
