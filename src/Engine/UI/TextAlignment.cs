namespace BerryBrute.Engine.UI;

/// <summary>Where text sits in its rectangle.</summary>
public enum TextAlignment { UpperLeft, UpperCenter, UpperRight, MiddleLeft, Center, MiddleRight, LowerLeft, LowerCenter, LowerRight }
