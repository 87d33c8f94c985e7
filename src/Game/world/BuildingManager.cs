namespace BerryBrute.Game.Town;

using System.Collections;
using System.Globalization;
using System.Numerics;
using BerryBrute.Engine;
using BerryBrute.Engine.Physics;
using BerryBrute.Engine.Rendering;
using BerryBrute.Game.Core;
using BerryBrute.Game.UI;
using BerryBrute.Game.Util;

/// <summary>
/// The level's registry of standing buildings (the level is won when it empties) and the owner
/// of the rubble: every brick a building lets go is released to physics, pushed away from the
/// building or the hit it came from, darkened from its own colours, and after a few seconds
/// shrunk to nothing and destroyed. The rubble runs in routines on this component, so it
/// outlives the building it came from.
/// </summary>
public sealed class BuildingManager : Singleton<BuildingManager>
{
    static readonly Curve ease = Curve.EaseInOut();

    /// <summary>Put into every material slot of each released element.</summary>
    public Material? elementMaterial;

    /// <summary>Seconds each element waits, after its colour delay, before it shrinks; also the
    /// shrink rate (halved for small groups).</summary>
    public float defaultFadeDelay = 3.5f;

    /// <summary>The colour every material of a released element fades to.</summary>
    public Color endColor = new(0f, 0f, 0f, 1f);

    /// <summary>Rate of each colour fade: progress per frame is frame time × this.</summary>
    public float defaultColorDuration = 15f;

    /// <summary>Stagger between the elements of one group, seconds (halved for small groups).</summary>
    public float defaultColorDelay = 0.1f;

    /// <summary>Seconds a released element has to lie nearly still before its heap may sleep
    /// (1, as every body, unless a level asks for sooner). Rubble comes down by the thousand, and
    /// every late brick that lands on a heap already lying wakes it whole; a shorter wait rests a
    /// heap gone still again sooner, but it also changes how heaps settle and so how a game plays
    /// out, so the towns keep the second.</summary>
    public float rubbleSleepDelay = 1f;

    /// <summary>The standing buildings, in registration order.</summary>
    public List<Building> buildings = new();

    [NonSerialized] readonly RubbleList rubble = new();
    [NonSerialized] Routine? pump;
    [NonSerialized] int expectedRubble;

    // A level with more bricks than this grows the rubble's room as it comes down.
    const int MaxReservedRubble = 8192;
    // Material copies handed to darkening elements, and those taken back from elements that went.
    [NonSerialized] readonly HashSet<Material> ownCopies = new(ReferenceEqualityComparer.Instance);
    [NonSerialized] readonly Stack<Material> spareMaterials = new();

    [NonSerialized] int shownCount = -1;
    [NonSerialized] string countText = "";

    /// <summary>The building count as last shown.</summary>
    public string CountText => countText;

    /// <summary>Loose bricks fall through the buildings' own colliders, which stay to be punched;
    /// so does the creature through a demolished one's, which its standing bricks wall in. Its far
    /// walls' columns are within the reach the gloves give (measured to a column's lower corner)
    /// only from inside: blocked by the box, a creature with gloves could lose every near column
    /// and be left with a building it could never hit.</summary>
    protected override void OnCreate()
    {
        base.OnCreate();
        Physics.IgnoreLayerCollision(GameLayers.Building, GameLayers.Fragment);
        Physics.IgnoreLayerCollision(GameLayers.Ruin, GameLayers.Fragment);
        Physics.IgnoreLayerCollision(GameLayers.Ruin, GameLayers.Player);
    }

    public void AddBuilding(Building b)
    {
        buildings.Add(b);
        // Room for the rubble of every building at once, made with the level rather than mid-collapse.
        int bricks = System.Math.Min(b.fractureObject?.layout?.Count ?? 0, MaxReservedRubble - expectedRubble);
        if (bricks > 0)
        {
            expectedRubble += bricks;
            rubble.Reserve(expectedRubble);
            ownCopies.EnsureCapacity(expectedRubble);
            for (int i = 0; i < bricks; i++) spareMaterials.Push(new Material());
        }
        RefreshText();
    }

    /// <summary>Removes the building's first entry; when none is left the level is won.</summary>
    public void RemoveBuilding(Building b)
    {
        buildings.Remove(b);
        RefreshText();
        if (buildings.Count <= 0) GameplayManager.instance.GameWin();
    }

    /// <summary>
    /// Turns a group of elements into rubble. Element i is released at once and starts darkening
    /// after i × the stagger; it starts shrinking <see cref="defaultFadeDelay"/> seconds after
    /// that. Groups of fewer than 16 elements use half the stagger and half the shrink rate.
    /// Only reads the list. Every element is pushed away from this manager's own position.
    /// </summary>
    public void DestroyBuilding(List<RigidBody> rBodies, float force) => DestroyBuilding(rBodies, force, Transform.Position);

    /// <summary>As <see cref="DestroyBuilding(List{RigidBody}, float)"/>, with the push centred on
    /// <paramref name="pushCentre"/>: buildings give their own foot at death and the hit at a
    /// fallen column, so rubble bursts from where it stood wherever the manager sits. The push
    /// reaches 10 units and lifts from a unit below its centre.</summary>
    public void DestroyBuilding(List<RigidBody> rBodies, float force, Vector3 pushCentre)
    {
        int n = rBodies.Count;
        float stagger = defaultColorDelay;
        float shrinkRate = defaultFadeDelay;
        if (n < 16)
        {
            stagger *= 0.5f;
            shrinkRate *= 0.5f;
        }
        if (n == 0) return;
        if (pump is null || !pump.IsRunning)
        {
            pump = StartRoutine(Pump());
            if (!pump.IsRunning) return;
        }
        var clock = World!.Clock;
        for (int i = 0; i < n; i++) Release(rBodies[i], force, pushCentre, stagger * i, shrinkRate, clock);
    }

    /// <summary>Released elements still darkening, waiting or shrinking.</summary>
    public int RubbleCount => rubble.Count;

    void RefreshText()
    {
        int count = buildings.Count;
        if (count != shownCount)
        {
            shownCount = count;
            countText = count.ToString(CultureInfo.InvariantCulture);
        }
        if (MenuManager.instance.GetPanel<GamePanel>()?.buildingText is { } label) label.text = countText;
    }

    /// <summary>Let go at once; darkening and shrinking follow from <see cref="Pump"/>.</summary>
    void Release(RigidBody rBody, float force, Vector3 pushCentre, float colorDelay, float fadeDuration, FrameClock clock)
    {
        if (!Alive(rBody)) return;
        var element = rBody.Transform;
        element.LocalScale = new Vector3(0.9f, 0.9f, 0.9f);
        rBody.isKinematic = false;
        rBody.sleepDelay = rubbleSleepDelay;
        rBody.AddExplosionForce(force, pushCentre, 10f, 1f, ForceMode.Impulse);
        // A brick's look may hang under its body. It keeps the materials of its part of the
        // building (wall, window, roof) until its darkening begins; the rubble takes over then.
        var renderer = rBody.SceneObject.GetComponentInChildren<MeshRenderer>(includeInactive: true);
        rubble.Add(new Rubble
        {
            element = element,
            renderer = renderer,
            stage = Stage.Released,
            slot = -1,
            fadeDuration = fadeDuration,
            waitFrame = clock.FrameCount,
            resumeAt = clock.TimeAsDouble + colorDelay,
        });
    }

    /// <summary>
    /// Runs the rubble: after the per-frame hooks, the elements whose wait is over start to darken
    /// (one material slot after another) and, <see cref="defaultFadeDelay"/> seconds later, to
    /// shrink; at the end of the frame every fade takes its step and a shrunk element goes. One
    /// routine for all elements, running while this manager is active; nothing is allocated per
    /// element but the renderer's own material copies, which are reused once their element goes.
    /// </summary>
    IEnumerator Pump()
    {
        while (true)
        {
            yield return Wait.Frame;
            AfterUpdate();
            yield return Wait.EndOfFrame;
            EndOfFrame();
        }
    }

    // Game time can drift a hair below an exact multiple of the frame time.
    const double TimeTolerance = 1e-6;

    void AfterUpdate()
    {
        var clock = World!.Clock;
        int frame = clock.FrameCount;
        double now = clock.TimeAsDouble + TimeTolerance;
        for (int i = 0; i < rubble.Count; i++)
        {
            ref var r = ref rubble[i];
            if (r.stage == Stage.Released && frame > r.waitFrame && now >= r.resumeAt)
            {
                if (r.renderer is not null)
                {
                    r.slot = -1;
                    r.colorStartedAt = EndStamp(frame) - 1;
                    r.colorDelta = Time.DeltaTime * defaultColorDuration;
                    NextColorSlot(ref r);
                }
                if (!SceneObject.Alive(r.element.SceneObject)) { r.stage = Stage.Gone; continue; }
                r.stage = Stage.WaitingToShrink;
                r.waitFrame = frame;
                r.resumeAt = clock.TimeAsDouble + defaultFadeDelay;
            }
            else if (r.stage == Stage.WaitingToShrink && frame > r.waitFrame && now >= r.resumeAt)
            {
                if (!SceneObject.Alive(r.element.SceneObject)) { r.stage = Stage.Gone; continue; }
                // The bricks carry box colliders: the element stops colliding as it shrinks.
                var collider = r.element.SceneObject.GetComponent<Collider>();
                if (collider is not null) collider.Enabled = false;
                r.stage = Stage.Shrinking;
                r.shrink = 0f;
                r.shrinkDelta = Time.DeltaTime * r.fadeDuration;
            }
        }
    }

    void EndOfFrame()
    {
        long stamp = EndStamp(World!.Clock.FrameCount);
        int kept = 0;
        for (int i = 0; i < rubble.Count; i++)
        {
            ref var r = ref rubble[i];
            // A fade that began at the end of this very frame takes its first step at the next one.
            if (r.slot >= 0 && r.colorStartedAt < stamp) StepColor(ref r, stamp);
            if (r.stage == Stage.Shrinking)
            {
                r.shrink = Math.Clamp(r.shrink + r.shrinkDelta, 0f, 1f);
                float x = 1f + ease.Evaluate(r.shrink) * (0f - 1f);
                r.element.LocalScale = new Vector3(x, x, x);
                if (!(r.shrink < 1f))
                {
                    World!.Destroy(r.element.SceneObject);
                    r.stage = Stage.Gone;
                }
            }
            if (r.stage == Stage.Gone && r.slot < 0)
            {
                Recycle(r.renderer);
                continue;
            }
            rubble[kept++] = r;
        }
        rubble.Truncate(kept);
    }

    void StepColor(ref Rubble r, long stamp)
    {
        r.colorFade = Math.Clamp(r.colorFade + r.colorDelta, 0f, 1f);
        var color = r.colorFrom + (endColor - r.colorFrom) * ease.Evaluate(r.colorFade);
        var slots = r.renderer!.sharedMaterials;
        if ((uint)r.slot < (uint)slots.Length && slots[r.slot] is { } m) m.color = color;
        if (r.colorFade < 1f) return;
        r.colorStartedAt = stamp;
        NextColorSlot(ref r);
    }

    /// <summary>Moves the darkening on to the next slot that has a material not yet at the end
    /// colour, giving the renderer its own copy of each; -1 when none is left.</summary>
    void NextColorSlot(ref Rubble r)
    {
        var renderer = r.renderer!;
        while (true)
        {
            r.slot++;
            var slots = renderer.sharedMaterials;
            if (!Alive(renderer) || r.slot >= slots.Length) { r.slot = -1; return; }
            var material = OwnCopy(renderer, r.slot);
            if (material is null) continue;
            r.colorFrom = material.color;
            r.colorFade = 0f;
            if ((endColor - r.colorFrom).ToVector4().LengthSquared() >= 1e-10f) return;
        }
    }

    /// <summary>The element's own material in <paramref name="slot"/>: the first time, a copy (taken
    /// from the spares when there are any) is put in its place, so each element darkens on its own.
    /// The copy is the rubble's — drawn as <see cref="elementMaterial"/> is and named after it — but
    /// starts from the colour of the brick's part, so the darkening begins where the brick was.
    /// Without a rubble material it copies the brick's own material.</summary>
    Material? OwnCopy(MeshRenderer renderer, int slot)
    {
        var slots = renderer.sharedMaterials;
        var shared = slots[slot];
        if (shared is null) return null;
        if (ownCopies.Contains(shared)) return shared;
        var look = elementMaterial ?? shared;
        var own = spareMaterials.Count > 0 ? spareMaterials.Pop() : new Material();
        own.name = look.name;
        own.unlit = look.unlit;
        own.color = shared.color;
        ownCopies.Add(own);
        slots[slot] = own;
        return own;
    }

    /// <summary>Takes back the material copies of an element that has gone.</summary>
    void Recycle(MeshRenderer? renderer)
    {
        if (renderer is null) return;
        var slots = renderer.sharedMaterials;
        for (int i = 0; i < slots.Length; i++)
        {
            if (slots[i] is { } m && ownCopies.Remove(m)) spareMaterials.Push(m);
        }
    }

    /// <summary>The rubble stops where it stands when the manager goes, as routines do.</summary>
    protected override void OnDisable()
    {
        rubble.Clear();
        pump = null;
    }

    static long EndStamp(int frame) => frame * 2L + 1;

    enum Stage : byte { Released, WaitingToShrink, Shrinking, Gone }

    /// <summary>One released element: where it is in its darkening and shrinking.</summary>
    struct Rubble
    {
        public Transform element;
        public MeshRenderer? renderer;
        public Stage stage;
        public float fadeDuration;
        // The wait of the current stage: never over in the frame it began.
        public int waitFrame;
        public double resumeAt;
        // The slot darkening now (-1: none), its start colour and progress.
        public int slot;
        public long colorStartedAt;
        public Color colorFrom;
        public float colorFade, colorDelta;
        public float shrink, shrinkDelta;
    }

    /// <summary>The released elements in the order they were let go, kept in blocks of 256 so
    /// that the rubble of a whole town never needs one large array (which the runtime collects
    /// only with its slowest, full collections). Indexing is O(1); a block once made is kept.</summary>
    sealed class RubbleList
    {
        const int Shift = 8, BlockSize = 1 << Shift, Mask = BlockSize - 1;
        readonly List<Rubble[]> blocks = new();

        public int Count { get; private set; }

        public ref Rubble this[int index] => ref blocks[index >> Shift][index & Mask];

        public void Add(in Rubble item)
        {
            Reserve(Count + 1);
            this[Count++] = item;
        }

        /// <summary>Makes room for <paramref name="count"/> elements.</summary>
        public void Reserve(int count)
        {
            while (blocks.Count * BlockSize < count) blocks.Add(new Rubble[BlockSize]);
        }

        /// <summary>Keeps the first <paramref name="count"/> elements; the rest are cleared.</summary>
        public void Truncate(int count)
        {
            for (int i = count; i < Count; i++) this[i] = default;
            Count = System.Math.Min(Count, count);
        }

        public void Clear() => Truncate(0);
    }
}
