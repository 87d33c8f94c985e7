namespace BerryBrute.Game.UI;

using BerryBrute.Engine;
using BerryBrute.Engine.UI;

/// <summary>A rising, fading text in the world (damage numbers, the "+" of a meal).</summary>
public sealed class FloatingText : Component
{
    public Transform transform = null!;
    public WorldText textComponent = null!;

    protected override void OnValidate() => Fill();

    protected override void OnCreate() => Fill();

    void Fill()
    {
        transform ??= Transform;
        textComponent ??= GetComponent<WorldText>()!;
    }
}
