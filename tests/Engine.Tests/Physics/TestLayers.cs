namespace BerryBrute.Engine.Tests.Physics;

/// <summary>Layers the physics tests put their objects on, named on each test world.</summary>
static class TestLayers
{
    public const int Walker = 2;
    public const int Block = 3;
    public const int Piece = 4;
    public const int Pickup = 5;
    public const int Floor = 6;

    public static void Declare(World world)
    {
        var names = world.LayerNames;
        names.SetName(Walker, nameof(Walker));
        names.SetName(Block, nameof(Block));
        names.SetName(Piece, nameof(Piece));
        names.SetName(Pickup, nameof(Pickup));
        names.SetName(Floor, nameof(Floor));
    }
}
