namespace BerryBrute.Engine.Animation;

/// <summary>How a <see cref="PartCurve"/> goes from one key to the next.</summary>
public enum CurveInterpolation
{
    /// <summary>At constant speed.</summary>
    Linear,

    /// <summary>Easing out of every key and into the next (3s² − 2s³ on each segment): the part
    /// rests for an instant at each key, which suits swings and bobs.</summary>
    Smooth,

    /// <summary>Holds each key's value until the next key.</summary>
    Constant,
}
