namespace BerryBrute.Engine.Rendering;

/// <summary>Characters [<see cref="Start"/>, <see cref="Start"/> + <see cref="Length"/>) of a text,
/// shown in one colour.</summary>
public readonly record struct TextSpan(int Start, int Length, Color Color);
