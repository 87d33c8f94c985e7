using System.Numerics;

namespace BerryBrute.Engine.Fracture;

/// <summary>
/// One piece of a pre-fractured model: a box given by its centre and size in the model's own
/// space (units, origin on the ground under the model's middle), the material slot it is drawn
/// with (an index into <see cref="FracturedObject.materials"/>) and the faces that other pieces
/// always cover while the model is whole, which its whole mesh leaves out.
/// </summary>
public readonly record struct Fragment(Vector3 Center, Vector3 Size, int Slot, FragmentFaces Hidden = FragmentFaces.None);
