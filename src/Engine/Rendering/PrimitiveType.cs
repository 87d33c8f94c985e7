namespace BerryBrute.Engine.Rendering;

/// <summary>The built-in shapes of <see cref="Primitives"/>.</summary>
public enum PrimitiveType { Cube, Sphere, Capsule, Cylinder, Plane }
