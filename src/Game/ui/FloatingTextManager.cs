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
    /// half to even in a white colour tag, rising for 1 s from a point beside the origin: left
    /// (1/2), right (1/4), up (1/8), down (1/16) or the origin itself (1/16), a random distance of
    /// up to one unit away. Started on this manager.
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
        StartRoutine(SpawnFloatingText(position, text, Color.White, 1f, 1f, 1f));
    }

    /// <summary>The text of a damage number: the amount rounded half to even, in a white colour tag.</summary>
    internal static string DamageText(float amount) =>
        "<color=" + "white" + ">" + (System.Math.Round((double)amount, MidpointRounding.ToEven) + 0d).ToString("0", CultureInfo.InvariantCulture) + "</color>";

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
