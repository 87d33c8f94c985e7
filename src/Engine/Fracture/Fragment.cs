using System.Numerics;

namespace BerryBrute.Engine.Fracture;

/// <summary>
/// One brick of a pre-fractured block model: a box given by its centre and size in the model's
/// own space (units, origin at the middle of the footprint on the ground) and the material slot
/// it is drawn with (<see cref="FractureLayout.WallSlot"/> and the others).
/// </summary>
public readonly record struct Fragment(Vector3 Center, Vector3 Size, int Slot);
