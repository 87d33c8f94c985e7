namespace BerryBrute.Engine.Rendering;

/// <summary>A range of a mesh's index list (a whole number of triangles) drawn with one material.</summary>
public readonly record struct SubMesh(int IndexStart, int IndexCount);
