namespace BerryBrute.Game.Core;

using BerryBrute.Engine;

/// <summary>The game's physics layers: what each kind of object is on, so that punches, queries
/// and collisions pick the right things. Named on every world the game plays in.</summary>
public static class GameLayers
{
    public const int Player = 1;
    public const int People = 2;
    public const int Building = 3;
    public const int Fragment = 4;
    public const int Bush = 5;
    public const int Ground = 6;
    public const int Bullet = 7;
    public const int Ragdoll = 8;

    /// <summary>A building once demolished into its standing bricks: its own box stays, to be
    /// found and punched, but the creature no longer bumps into it; the bricks are its walls.</summary>
    public const int Ruin = 9;

    /// <summary>Gives <paramref name="world"/>'s layers the game's names.</summary>
    public static void Declare(World world)
    {
        var names = world.LayerNames;
        names.SetName(Player, nameof(Player));
        names.SetName(People, nameof(People));
        names.SetName(Building, nameof(Building));
        names.SetName(Fragment, nameof(Fragment));
        names.SetName(Bush, nameof(Bush));
        names.SetName(Ground, nameof(Ground));
        names.SetName(Bullet, nameof(Bullet));
        names.SetName(Ragdoll, nameof(Ragdoll));
        names.SetName(Ruin, nameof(Ruin));
    }
}
