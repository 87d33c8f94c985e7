namespace BerryBrute.Engine.Fracture;

/// <summary>Faces of a <see cref="Fragment"/>'s box, for the ones its neighbours always cover
/// while the model stands whole.</summary>
[Flags]
public enum FragmentFaces
{
    None = 0,
    PositiveX = 1,
    NegativeX = 2,
    Top = 4,
    Bottom = 8,
    PositiveZ = 16,
    NegativeZ = 32,
}
