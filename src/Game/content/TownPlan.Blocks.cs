namespace BerryBrute.Game.Content;

using System.Numerics;
using System.Text.Json.Nodes;

sealed partial class TownPlan
{
    // Building templates by how often a town asks for them: plain houses from the first town,
    // the big and the brick ones more and more as the towns grow harder.
    (BuildingTemplates.Kind Kind, float Weight)[] Choices()
    {
        float hard = Math.Clamp((size.Number - 4) / (float)(TownSize.FullSizeNumber - 4), 0f, 1f);
        var list = new List<(BuildingTemplates.Kind, float)>();
        foreach (var kind in BuildingTemplates.Kinds())
        {
            float weight = kind.Name switch
            {
                "Cottage" => 3f - hard,
                "House" => 3f - hard,
                "Shop" => 2f,
                "Townhouse" => 2f,
                "Brick House" => 1f + 2f * hard,
                "Apartments" => size.Number >= 5 ? 0.5f + 2f * hard : 0f,
                "Brick Warehouse" => size.Number >= 5 ? 0.5f + hard : 0f,
                "Tower" => size.Number >= 7 ? 0.5f + 1.5f * hard : 0f,
                // A template added later joins the towns at a small share.
                _ => 0.5f,
            };
            if (weight > 0f) list.Add((kind, weight));
        }
        return list.ToArray();
    }

    BuildingTemplates.Kind Pick((BuildingTemplates.Kind Kind, float Weight)[] choices)
    {
        float total = 0f;
        foreach (var c in choices) total += c.Weight;
        float at = rng.Range(0f, total);
        foreach (var c in choices)
        {
            if (at < c.Weight) return c.Kind;
            at -= c.Weight;
        }
        return choices[^1].Kind;
    }

    /// <summary>The yard of block (column, row): its south-west corner.</summary>
    Vector2 YardCorner(int column, int row) => new(WestLine + column * Pitch + Inset, SouthLine + row * Pitch + Inset);

    void Blocks()
    {
        int count = size.Columns * size.Rows;
        // Parks take blocks chosen at random; the rest share the buildings out, as evenly as
        // the seed allows and at most one a corner.
        var isPark = new bool[count];
        for (int p = 0; p < size.Parks; p++)
        {
            int at;
            do at = rng.Range(0, count); while (isPark[at]);
            isPark[at] = true;
        }
        var share = new int[count];
        int houses = count - size.Parks;
        for (int b = 0, k = 0; b < count; b++)
            if (!isPark[b]) share[b] = size.Buildings / houses + (k++ < size.Buildings % houses ? 1 : 0);

        // Bridges where they fit: over the pond of a park, from the fifth town on, one more for
        // every few parks.
        int bridges = size.Number >= 5 ? (size.Parks + 1) / 2 : 0;
        var choices = Choices();
        for (int b = 0; b < count; b++)
        {
            int column = b % size.Columns, row = b / size.Columns;
            var corner = YardCorner(column, row);
            if (isPark[b])
            {
                if (bridges > 0 && rng.Value < 0.75f)
                {
                    bridges--;
                    BridgePark(corner);
                }
                else Park(corner);
            }
            else HouseBlock(corner, share[b], choices);
        }
    }

    void HouseBlock(Vector2 corner, int wanted, (BuildingTemplates.Kind Kind, float Weight)[] choices)
    {
        var yard = new List<Rect>(TownSize.PerBlock);
        int objectsBefore = objects.Count, buildingsBefore = buildings.Count;
        // The corners in a seeded order: south-west, south-east, north-west, north-east by bits.
        Span<int> order = [0, 1, 2, 3];
        for (int i = 3; i > 0; i--)
        {
            int j = rng.Range(0, i + 1);
            (order[i], order[j]) = (order[j], order[i]);
        }
        foreach (int at in order)
        {
            if (yard.Count >= wanted) break;
            // A few picks of the town's mix; then the smallest footprint, which fits any corner
            // beside anything but a long building.
            bool placed = false;
            for (int tries = 0; tries < 8 && !placed; tries++)
            {
                var kind = Pick(choices);
                // A long building fills its side of the yard: it goes in first, where three at
                // most are wanted, and leaves the two corners off its side for the others.
                if ((wanted >= TownSize.PerBlock || yard.Count > 0) && Math.Max(kind.Width, kind.Depth) > Yard - Gap - 4) continue;
                placed = TryPlace(kind, rng.Range(0, 4), corner, at, wanted, yard);
            }
            for (int tries = 0; tries < choices.Length && !placed; tries++)
            {
                var kind = choices[(tries + at) % choices.Length].Kind;
                if (kind.Width == 4 && kind.Depth == 4) placed = TryPlace(kind, 0, corner, at, wanted, yard);
            }
        }
        if (yard.Count < wanted)
        {
            // The mix did not fit: small buildings, one a corner, always do (4 + 4 leaves the gap).
            objects.RemoveRange(objectsBefore, objects.Count - objectsBefore);
            buildings.RemoveRange(buildingsBefore, buildings.Count - buildingsBefore);
            yard.Clear();
            var small = new List<BuildingTemplates.Kind>();
            foreach (var c in choices)
                if (c.Kind.Width == 4 && c.Kind.Depth == 4) small.Add(c.Kind);
            for (int i = 0; i < wanted && i < order.Length; i++)
                TryPlace(small[rng.Range(0, small.Count)], 0, corner, order[i], TownSize.PerBlock, yard);
        }
        // What the buildings leave of the yard's middle: a tree, or now and then a rock.
        var middle = Rect.Around(corner.X + Yard / 2f, corner.Y + Yard / 2f, 1.5f, 1.5f);
        bool open = true;
        foreach (var f in yard)
            if (middle.Near(f, 0.5f)) { open = false; break; }
        if (open)
        {
            var at = new Vector2(corner.X + Yard / 2f, corner.Y + Yard / 2f);
            // Berries stand on the pavements, on the way from one building to the next.
            if (rng.Value < 0.8f) Tree(at);
            else Add("Rock", "Rock", new Vector3(at.X, 0, at.Y), rng.Range(0, 360));
        }
    }

    /// <summary>Puts a <paramref name="kind"/> turned by <paramref name="turn"/> quarters into
    /// corner <paramref name="at"/> of the yard, against both its sides (or, in a yard of one or
    /// two buildings, now and then against one side only, in the middle of it) unless it comes
    /// too close to a building already there; whether it did.</summary>
    bool TryPlace(BuildingTemplates.Kind kind, int turn, Vector2 corner, int at, int wanted, List<Rect> yard)
    {
        // A quarter turn swaps the footprint's sides.
        int w = turn % 2 == 0 ? kind.Width : kind.Depth;
        int d = turn % 2 == 0 ? kind.Depth : kind.Width;
        if (w > Yard || d > Yard) return false;
        bool east = (at & 1) != 0, north = (at & 2) != 0;
        float x = corner.X + (east ? Yard - w / 2f : w / 2f);
        float z = corner.Y + (north ? Yard - d / 2f : d / 2f);
        if (wanted <= 2 && rng.Value < 0.5f)
        {
            if (rng.Value < 0.5f) x = corner.X + Yard / 2f;
            else z = corner.Y + Yard / 2f;
        }
        // Whole units, so the walls lie on the column grid (a footprint of odd width centres on
        // a half unit).
        x = w % 2 == 0 ? MathF.Round(x) : MathF.Floor(x) + 0.5f;
        z = d % 2 == 0 ? MathF.Round(z) : MathF.Floor(z) + 0.5f;
        var footprint = Rect.Around(x, z, w / 2f, d / 2f);
        foreach (var other in yard)
            if (footprint.Near(other, Gap)) return false;
        yard.Add(footprint);
        AddBuilding(kind, x, z, turn * 90, footprint);
        return true;
    }

    void AddBuilding(BuildingTemplates.Kind kind, float x, float z, int yaw, Rect footprint)
    {
        int index = buildings.Count;
        string id = "b" + Text(index);
        var obj = Add(kind.Name, $"Building {Text(index)} ({kind.Name})", new Vector3(x, 0, z), yaw, id: id);
        // Brick buildings fall by their columns, not their health.
        if (!kind.Brick && size.HealthShare < 1f)
        {
            float health = MathF.Round(BuildingTemplates.HealthOf(kind.Name) * size.HealthShare);
            var fields = BuildingFields(obj);
            fields["currentHealth"] = health;
            fields["maxHealth"] = health;
        }
        buildings.Add(new Placed(obj, kind, footprint, id));
    }

    // The fields that the level sets on a building's Building component.
    static JsonObject BuildingFields(JsonObject building)
    {
        if (building["components"] is not JsonObject components) building["components"] = components = new JsonObject();
        if (components["Building"] is not JsonObject fields) components["Building"] = fields = new JsonObject();
        return fields;
    }

    // A park: trees round a lawn, a lamp, a fence along one side, and a pond now and then.
    void Park(Vector2 corner)
    {
        var centre = new Vector2(corner.X + Yard / 2f, corner.Y + Yard / 2f);
        bool pond = rng.Value < 0.4f;
        if (pond) Add("Pond", "Park Pond", new Vector3(centre.X, 0, centre.Y), 0, new Vector3(1.1f, 1, 1.4f));
        int wanted = rng.Range(4, 7);
        for (int tries = 0; tries < 30 && wanted > 0; tries++)
        {
            var at = new Vector2(corner.X + rng.Range(1, Yard), corner.Y + rng.Range(1, Yard));
            // Clear of the pond, whose water is 3.9 × 3.5 units from its middle.
            if (pond && Vector2.Distance(at, centre) < 5.5f) continue;
            if (!Tree(at)) continue;
            wanted--;
        }
        Add("Lamp", "Park Lamp", new Vector3(corner.X + 0.5f, 0, corner.Y + Yard / 2f));
        // A fence along the yard's north or south side.
        float fz = rng.Value < 0.5f ? corner.Y + 0.5f : corner.Y + Yard - 0.5f;
        Add("Fence", "Park Fence", new Vector3(corner.X + Yard / 2f, 0, fz));
        Add("Rock", "Park Rock", new Vector3(corner.X + rng.Range(2, Yard - 2), 0, corner.Y + rng.Range(2, Yard - 2)), rng.Range(0, 360));
    }

    // A pond across the block's yard with a bridge over it, and trees in the yard's corners.
    void BridgePark(Vector2 corner)
    {
        var centre = new Vector2(corner.X + Yard / 2f, corner.Y + Yard / 2f);
        bool alongX = rng.Value < 0.5f;
        // The water's half-widths are 3.5 × 2.5 units before the scale: 4.9 under the bridge, so
        // the piers at the bridge's ends (5.5 from its middle) stand on the shore.
        var scale = alongX ? new Vector3(1.4f, 1, 2.2f) : new Vector3(1.57f, 1, 1.96f);
        Add("Pond", "River Pond", new Vector3(centre.X, 0, centre.Y), 0, scale);
        string id = NewId("bridge");
        Add(BuildingTemplates.BridgeTemplate, "Bridge", new Vector3(centre.X, 0, centre.Y), alongX ? 0 : 90, id: id);
        for (int i = 0; i < 4; i++)
            Tree(new Vector2(corner.X + ((i & 1) == 0 ? 0.8f : Yard - 0.8f), corner.Y + ((i & 2) == 0 ? 0.8f : Yard - 0.8f)));
    }

    /// <summary>A berry bush standing on the ground at <paramref name="at"/>.</summary>
    void Bush(Vector2 at)
    {
        // A bush of the street is worth a few of the hand-made towns' (5 each): the few there are
        // fill the creature up rather than keep it walking from one to the next.
        Add(FoodTemplates.BerryBushName, "Berry Bush " + Text(nextId), new Vector3(at.X, 0, at.Y), rng.Range(0, 360), id: NewId("bush"),
            components: new JsonObject { ["BerryBush"] = new JsonObject { ["berryValue"] = 25 } });
        bushes.Add(at);
    }

    /// <summary>A tree or a pine at <paramref name="at"/>, unless another tree stands within 3
    /// units; whether one was planted.</summary>
    bool Tree(Vector2 at)
    {
        foreach (var t in trees)
            if (Vector2.DistanceSquared(t, at) < 9f) return false;
        trees.Add(at);
        Add(rng.Value < 0.5f ? "Tree" : "Pine", "Tree", new Vector3(at.X, 0, at.Y), rng.Range(0, 360));
        return true;
    }

    // Trees and rocks round the town, lamps along its streets.
    void Outskirts()
    {
        float west = WestLine - StreetHalf, east = -WestLine + StreetHalf;
        float south = SouthLine - StreetHalf, north = -SouthLine + StreetHalf;
        // The walkable ground ends 76 units out; trees stand inside that, clear of the ring road.
        const float Edge = 72f;
        float outX = MathF.Min(east + 8f, Edge), outZ = MathF.Min(north + 8f, Edge);
        for (float x = west; x <= east; x += rng.Range(7f, 11f))
        {
            Tree(new Vector2(x, MathF.Min(north + rng.Range(3f, 8f), Edge)));
            // None on the south side near the road in, where the creature starts.
            if (MathF.Abs(x - ApproachX) > 10f) Tree(new Vector2(x, MathF.Max(south - rng.Range(3f, 8f), -Edge)));
        }
        for (float z = south; z <= north; z += rng.Range(7f, 11f))
        {
            Tree(new Vector2(MathF.Max(west - rng.Range(3f, 8f), -Edge), z));
            Tree(new Vector2(MathF.Min(east + rng.Range(3f, 8f), Edge), z));
        }
        for (int i = 0; i < 3; i++)
            Add("Rock", "Rock", new Vector3(rng.Value < 0.5f ? -outX : outX, 0, rng.Range(-outZ, outZ)), rng.Range(0, 360));

        // A pair of lamps at the middle of every other avenue block, on the pavements, their arms
        // over the road.
        for (int i = 0; i <= size.Columns; i++)
            for (int j = (i % 2); j < size.Rows; j += 2)
            {
                float x = WestLine + i * Pitch, z = SouthLine + j * Pitch + Pitch / 2f;
                Add("Lamp", "Lamp", new Vector3(x - 4.4f, 0, z));
                Add("Lamp", "Lamp", new Vector3(x + 4.4f, 0, z), 180);
            }
        // Four berry bushes on the pavements of avenues, between the kerb and the yards; the rest
        // of the town's berries grow on its roofs.
        for (int k = 0; k < 4; k++)
        {
            int i = rng.Range(0, size.Columns + 1), j = rng.Range(0, size.Rows);
            float side = rng.Value < 0.5f ? -1f : 1f;
            var at = new Vector2(WestLine + i * Pitch + side * (StreetHalf + 0.9f), SouthLine + j * Pitch + Pitch / 2f + rng.Range(-4, 5));
            bool clear = true;
            foreach (var b in bushes)
                if (Vector2.DistanceSquared(b, at) < 9f) { clear = false; break; }
            if (clear && Vector2.Distance(at, new Vector2(Spawn.X, Spawn.Z)) > 8f) Bush(at);
        }
        // Lamps along the road in.
        Add("Lamp", "Lamp", new Vector3(ApproachX - 4.4f, 0, SouthLine - 10f));
        Add("Lamp", "Lamp", new Vector3(ApproachX + 4.4f, 0, SouthLine - 10f), 180);
    }
}
