namespace BerryBrute.Game.UI;

using System.Collections;
using System.Globalization;
using System.Numerics;
using BerryBrute.Engine;
using BerryBrute.Engine.Rendering;
using BerryBrute.Engine.UI;
using BerryBrute.Game.Core;
using BerryBrute.Game.Util;

/// <summary>
/// Short-lived feedback in the world: texts that rise and fade (damage numbers, meals) and badges
/// that rise and vanish (kill streaks). Each is a copy of a template that lives exactly as long
/// as its routine; the caller starts the routine on a component of its choice.
/// </summary>
public sealed class FloatingTextManager : Singleton<FloatingTextManager>
{
    public enum FloatingSpriteType
    {
        Mega_Kill = 0,
        Ultra_Kill = 1,
        Unstoppable = 2,
    }

    /// <summary>The badge image of one kind of badge.</summary>
    [Serializable]
    public struct FloatingSpriteData
    {
        public FloatingSpriteType type;
        public Sprite? sprite;

        public FloatingSpriteData(FloatingSpriteType type, Sprite? sprite)
        {
            this.type = type;
            this.sprite = sprite;
        }
    }

    // The progress of an animation per second: texts and badges reach their target in 2 s.
    const float FadeRate = 0.5f;

    public FloatingText floatingTextTemplate = null!;
    public FloatingSprite floatingSpriteTemplate = null!;
    public Transform? floatingTextsParent;
    public FloatingSpriteData[] floatingSpriteDatas = [];
    [NonSerialized] readonly Dictionary<FloatingSpriteType, Sprite> floatingSpriteByType = new();

    /// <summary>Registers the manager, then the badge of each entry in order. A type listed twice
    /// is a level error: the registration stops at that entry.</summary>
    protected override void OnCreate()
    {
        base.OnCreate();
        var datas = floatingSpriteDatas;
        for (int i = 0; i < datas.Length; i++)
            floatingSpriteByType.Add(datas[i].type, datas[i].sprite!);
    }

    /// <summary>
    /// A routine (not started) that shows <paramref name="text"/> at <paramref name="position"/>
    /// in <paramref name="color"/> at uniform <paramref name="textScale"/>, raises it by
    /// <paramref name="targetPositionOffset"/> units over 2 s, fades it out during the second
    /// second and destroys it after 2 × <paramref name="duration"/> s (at once for 0 or less).
    /// </summary>
    public IEnumerator SpawnFloatingText(Vector3 position, string text, Color color, float textScale, float duration, float targetPositionOffset)
    {
        var template = floatingTextTemplate;
        var floatingText = Instantiation.Instantiate(template, template.Name, position, Vector3.Zero, floatingTextsParent, false);
        lastSpawned = floatingText;
        var t = floatingText.transform;
        t.LocalScale = new Vector3(textScale);
        var label = floatingText.textComponent;
        label.text = text;
        label.color = color;
        FaceCamera(t);
        var targetPosition = position + Vector3.UnitY * targetPositionOffset;
        float fade = 0f;
        while (fade < duration)
        {
            yield return null;
            fade += Time.DeltaTime * FadeRate;
            t.Position = position + (targetPosition - position) * System.Math.Clamp(fade, 0f, 1f);
            // Past full progress the alpha would go below 0: it stays transparent.
            float alpha = 1f - 2f * System.Math.Clamp(fade - 0.5f, 0f, 1f);
            label.color = label.color with { A = MathF.Max(alpha, 0f) };
            FaceCamera(t);
        }
        World.Current.Destroy(floatingText.SceneObject);
    }

    /// <summary>
    /// The damage number of a hit on something at <paramref name="origin"/>: the amount rounded
    /// half to even in a bright colour tag, rising for 1 s from a point beside the origin: left
    /// (1/2), right (1/4), up (1/8), down (1/16) or the origin itself (1/16), a random distance of
    /// up to one unit away; then lifted clear of the damage numbers still showing, so two numbers
    /// never run into one ("49" and "49" do not read "4949"). Started on this manager.
    /// </summary>
    public void SpawnDamageNumber(Vector3 origin, float amount)
    {
        string text = DamageText(amount);
        var direction = Vector3.Zero;
        if (Rng.Range(0f, 1f) > 0.5f) direction = -Vector3.UnitX;
        else if (Rng.Range(0f, 1f) > 0.5f) direction = Vector3.UnitX;
        else if (Rng.Range(0f, 1f) > 0.5f) direction = Vector3.UnitY;
        else if (Rng.Range(0f, 1f) > 0.5f) direction = -Vector3.UnitY;
        var position = origin + direction * Rng.Range(0f, 1f);
        int characters = text.Length - DamageTagLength;
        position = ClearOfNumbers(position, characters, DamageScale);
        lastSpawned = null;
        StartRoutine(SpawnFloatingText(position, text, Color.White, DamageScale, 1f, 1f));
        if (lastSpawned is { } spawned) numbers.Add(new Number(spawned, characters));
    }

    /// <summary>The text of a damage number: the amount rounded half to even, in a bright yellow
    /// colour tag that a dark rim (the text template's) sets off from any ground. The texts of
    /// whole amounts from 0 to <see cref="CachedDamageTexts"/> − 1 are made once each and kept
    /// (hits deal the same few amounts over and over), so a hit's number builds no string.</summary>
    internal static string DamageText(float amount)
    {
        double rounded = System.Math.Round((double)amount, MidpointRounding.ToEven) + 0d;
        if (!(rounded >= 0d && rounded < CachedDamageTexts)) return BuildDamageText(rounded);
        int whole = (int)rounded;
        return damageTexts[whole] ??= BuildDamageText(rounded);
    }

    static string BuildDamageText(double rounded) =>
        "<color=" + DamageColor + ">" + rounded.ToString("0", CultureInfo.InvariantCulture) + "</color>";

    /// <summary>Whole damage amounts below this have their text kept once made.</summary>
    internal const int CachedDamageTexts = 1024;

    // Shared by every world: the texts never change. Filled as amounts are first shown; two
    // threads that make the same text at once store equal strings.
    static readonly string?[] damageTexts = new string?[CachedDamageTexts];

    const string DamageColor = "#FFD23F";

    // Characters of the colour tags round a damage number's digits.
    static readonly int DamageTagLength = ("<color=" + DamageColor + "></color>").Length;

    /// <summary>Scale of a damage number: big enough to read at a glance from the follow camera.</summary>
    const float DamageScale = 1.6f;

    /// <summary>Width of one character over the text's height, a little above the font's digits.</summary>
    const float CharacterWidth = 0.62f;

    /// <summary>A damage number on show, and how many characters wide it is.</summary>
    readonly record struct Number(FloatingText Text, int Characters);

    readonly List<Number> numbers = new();
    FloatingText? lastSpawned;

    /// <summary>
    /// <paramref name="position"/>, raised just far enough that a text of
    /// <paramref name="characters"/> characters at <paramref name="textScale"/> overlaps none of
    /// the damage numbers still showing, as the main camera sees them (their rectangles in the
    /// camera's screen plane). Numbers that are gone or faded out are forgotten here. O(numbers²)
    /// at worst, no allocation.
    /// </summary>
    Vector3 ClearOfNumbers(Vector3 position, int characters, float textScale)
    {
        for (int i = numbers.Count - 1; i >= 0; i--)
        {
            var n = numbers[i].Text;
            if (n.IsDestroyed || n.SceneObject.IsDestroyed || n.textComponent.color.A <= 0f) numbers.RemoveAt(i);
        }
        if (numbers.Count == 0) return position;
        var camera = Camera.main;
        var right = camera is null ? Vector3.UnitX : camera.Transform.Right;
        var up = camera is null ? Vector3.UnitY : camera.Transform.Up;
        // How far the screen's up moves per unit of world height (a camera looking down sees less).
        float lift = MathF.Max(Vector3.Dot(up, Vector3.UnitY), 0.25f);
        float height = floatingTextTemplate.textComponent.fontSize * textScale;
        float width = height * CharacterWidth * MathF.Max(characters, 1);
        for (int pass = 0; pass < 4 * numbers.Count + 1; pass++)
        {
            bool moved = false;
            for (int i = 0; i < numbers.Count; i++)
            {
                var other = numbers[i];
                var label = other.Text.textComponent;
                float otherHeight = label.fontSize * MathF.Abs(other.Text.transform.LossyScale.Y);
                float otherWidth = otherHeight * CharacterWidth * MathF.Max(other.Characters, 1);
                var d = position - other.Text.transform.Position;
                float dx = Vector3.Dot(d, right), dy = Vector3.Dot(d, up);
                float needX = (width + otherWidth) * 0.5f, needY = (height + otherHeight) * 0.5f;
                if (MathF.Abs(dx) >= needX || MathF.Abs(dy) >= needY) continue;
                // Overlapping: go above the other one, a hair clear of it.
                position += Vector3.UnitY * ((needY - dy) / lift + 0.01f);
                moved = true;
            }
            if (!moved) break;
        }
        return position;
    }

    /// <summary>
    /// A routine (not started) that shows the badge of <paramref name="spriteType"/> at
    /// <paramref name="position"/>, raises it one unit over 2 s and then removes it. A type
    /// without a badge shows nothing and the routine ends at once.
    /// </summary>
    public IEnumerator ShowFloatingSprite(Vector3 position, FloatingSpriteType spriteType)
    {
        if (!floatingSpriteByType.TryGetValue(spriteType, out var badge) || badge is null) yield break;
        var template = floatingSpriteTemplate;
        var floatingSprite = Instantiation.Instantiate(template, template.Name, position, Vector3.Zero, floatingTextsParent, false);
        floatingSprite.SetSprite(badge);
        var t = floatingSprite.transform;
        FaceCamera(t);
        var targetPosition = position + Vector3.UnitY;
        float fade = 0f;
        yield return null;
        while (true)
        {
            fade += Time.DeltaTime * FadeRate;
            t.Position = position + (targetPosition - position) * System.Math.Clamp(fade, 0f, 1f);
            FaceCamera(t);
            if (fade >= 1f) break;
            yield return null;
        }
        World.Current.Destroy(floatingSprite.SceneObject);
    }

    /// <summary>Turns the object so that its forward axis points from the camera through it:
    /// its face looks at the camera. Without a main camera it keeps its rotation.</summary>
    static void FaceCamera(Transform t)
    {
        var camera = Camera.main;
        if (camera is null) return;
        var position = t.Position;
        var away = 2f * position - camera.Transform.Position;
        if (Vector3.DistanceSquared(away, position) < 1e-10f) return;
        t.LookAt(away);
    }
}
