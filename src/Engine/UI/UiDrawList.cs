using System.Numerics;

namespace BerryBrute.Engine.UI;

public enum UiDrawKind { Image, Text }

/// <summary>A run of text in one colour (rich-text colour tags split a label into runs).</summary>
public readonly record struct TextRun(string Text, Color Color);

/// <summary>
/// One thing to draw on the screen, in pixels with x from the left and y from the BOTTOM.
/// An unturned rectangle spans <see cref="Position"/> … Position + <see cref="Size"/> (scale
/// applied); <see cref="RotationDegrees"/> turns it counter-clockwise (as seen on the screen,
/// y up) about its centre.
/// Images: <see cref="Sprite"/> (none = a plain rectangle), colour with opacity applied, and
/// the horizontal fill amount (0..1, the left part is drawn). Texts: the runs
/// <see cref="FirstRun"/> … +<see cref="RunCount"/> of <see cref="UiDrawList.Runs"/> (their colours
/// have the opacity applied), font size in pixels, alignment inside the rectangle; the label's
/// own colour, opacity applied, is in <see cref="Color"/>.
/// </summary>
public readonly record struct UiDrawCommand(
    UiDrawKind Kind,
    Vector2 Position,
    Vector2 Size,
    float RotationDegrees,
    Color Color,
    Sprite? Sprite,
    float FillAmount,
    int FirstRun,
    int RunCount,
    float FontSize,
    TextAlignment Alignment);

/// <summary>What the UI wants drawn this frame, back to front. Rebuilt each frame, no allocation
/// once its lists have grown.</summary>
public sealed class UiDrawList
{
    public List<UiDrawCommand> Commands { get; } = new();
    public List<TextRun> Runs { get; } = new();

    public void Clear()
    {
        Commands.Clear();
        Runs.Clear();
    }
}
