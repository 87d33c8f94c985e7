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
/// of the rubble: every brick a building lets go is released to physics, pushed away from this
/// object, darkened, and after a few seconds shrunk to nothing and destroyed. The rubble runs
/// in routines on this component, so it outlives the building it came from.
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

    /// <summary>The standing buildings, in registration order.</summary>
    public List<Building> buildings = new();

    [NonSerialized] int shownCount = -1;
    [NonSerialized] string countText = "";

    /// <summary>The building count as last shown.</summary>
    public string CountText => countText;

    /// <summary>Loose bricks fall through the buildings' own colliders, which stay to be punched.</summary>
    protected override void OnCreate()
    {
        base.OnCreate();
        Physics.IgnoreLayerCollision(GameLayers.Building, GameLayers.Fragment);
    }

    public void AddBuilding(Building b)
    {
        buildings.Add(b);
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
        for (int i = 0; i < n; i++) StartRoutine(DisconnectRigibody(rBodies[i], force, pushCentre, stagger * i, shrinkRate));
    }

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

    IEnumerator DisconnectRigibody(RigidBody rBody, float force, Vector3 pushCentre, float colorDelay, float fadeDuration)
    {
        if (!Alive(rBody)) yield break;
        var element = rBody.Transform;
        element.LocalScale = new Vector3(0.9f, 0.9f, 0.9f);
        rBody.isKinematic = false;
        rBody.AddExplosionForce(force, pushCentre, 10f, 1f, ForceMode.Impulse);
        // A brick's look may hang under its body. It keeps the colours of its part of the
        // building (wall, window, roof) until its darkening begins.
        var renderer = rBody.SceneObject.GetComponentInChildren<MeshRenderer>(includeInactive: true);
        if (renderer is not null) StartRoutine(ChangeColor(renderer, defaultColorDuration, colorDelay));
        yield return Wait.Seconds(colorDelay);
        StartRoutine(FadeElement(element, defaultFadeDelay, fadeDuration));
    }

    IEnumerator FadeElement(Transform element, float fadeDelay, float fadeDuration)
    {
        if (!SceneObject.Alive(element.SceneObject)) yield break;
        yield return Wait.Seconds(fadeDelay);
        if (!SceneObject.Alive(element.SceneObject)) yield break;
        var shrink = new Shrink(element);
        // The bricks carry box colliders: the element stops colliding as it shrinks.
        var collider = element.SceneObject.GetComponent<Collider>();
        if (collider is not null) collider.Enabled = false;
        yield return Fades.Fade(1f, 0f, Time.DeltaTime * fadeDuration, ease, shrink.Set);
        World!.Destroy(element.SceneObject);
    }

    IEnumerator ChangeColor(MeshRenderer renderer, float duration, float delay)
    {
        yield return Wait.Seconds(delay);
        TakeOver(renderer);
        var tint = new Tint(renderer);
        // The first read gives the renderer its own copies: each element darkens on its own.
        for (tint.a = 0; Alive(renderer) && tint.a < renderer.materials.Length; tint.a++)
        {
            var material = renderer.materials[tint.a];
            if (material is null) continue;
            yield return Fades.Fade(material.color, endColor, Time.DeltaTime * duration, ease, tint.Set);
        }
    }

    /// <summary>The rubble takes over a brick as it starts to darken: each slot becomes the
    /// renderer's own copy, drawn as <see cref="elementMaterial"/> is but starting from the colour
    /// of the brick's part, so the fade to <see cref="endColor"/> begins where the brick was.
    /// Without a rubble material the brick darkens from its own materials.</summary>
    void TakeOver(MeshRenderer renderer)
    {
        if (!Alive(renderer)) return;
        var own = renderer.materials;
        if (elementMaterial is null) return;
        for (int i = 0; i < own.Length; i++)
        {
            if (own[i] is not { } m) continue;
            m.name = elementMaterial.name;
            m.unlit = elementMaterial.unlit;
        }
    }

    /// <summary>A darkening renderer and the index of the material being faded, shared with its
    /// one colour setter.</summary>
    sealed class Tint
    {
        readonly MeshRenderer renderer;
        public int a;
        public readonly Action<Color> Set;

        public Tint(MeshRenderer renderer)
        {
            this.renderer = renderer;
            Set = c =>
            {
                var slots = this.renderer.materials;
                if ((uint)a < (uint)slots.Length && slots[a] is { } m) m.color = c;
            };
        }
    }

    /// <summary>A shrinking element and its current uniform scale, shared with its setter.</summary>
    sealed class Shrink
    {
        readonly Transform element;
        public float scale = 1f;
        public readonly Action<float> Set;

        public Shrink(Transform element)
        {
            this.element = element;
            Set = x =>
            {
                scale = x;
                this.element.LocalScale = new Vector3(x, x, x);
            };
        }
    }
}
