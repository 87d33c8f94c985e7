/*
 * Checks when the loss of a bridge's side pieces brings down its middle. Each test places pieces
 * that share one BridgeManager, kills them with Death(null) and looks at which others died and
 * which entries remain in bridgeByPosition. The middle follows once both side entries are gone,
 * provided it was targeted and the creature is near it. xUnit builds a new instance of the class
 * for each test case, so the town and the manager start fresh.
 */
namespace BerryBrute.Game.Tests.Town;

using System.Numerics;
using BerryBrute.Game.Town;

public class BridgeTests
{
    readonly TownLevel town = new();
    readonly BridgeManager bridge;

    public BridgeTests() => bridge = town.world.CreateObject("Bridge").AddComponent<BridgeManager>();

    // Six columns, keys (2, 0) to (7, 0) from the piece's origin.
    static readonly Engine.Fracture.FractureLayout Deck = TownLevel.Columns((2, 0, 2), (3, 0, 2), (4, 0, 2), (5, 0, 2), (6, 0, 2), (7, 0, 2));

    Bridge Piece(BridgePosition position, float x) =>
        town.Add<Bridge>(Deck, new Vector3(x, 0f, 0f), setup: b =>
        {
            b.bridgeManager = bridge;
            b.bridgePosition = position;
        });

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(false, true, false)] // the creature is too far from the middle
    [InlineData(true, false, false)] // the middle was never targeted, so it stands whole
    public void TheMiddleFallsWithBothSidesWhenTheHitLands(bool creatureNear, bool middleTargeted, bool middleFalls)
    {
        var left = Piece(BridgePosition.Left, 0f);
        var middle = Piece(BridgePosition.Middle, 10f);
        var right = Piece(BridgePosition.Right, 20f);
        town.host.Step();
        if (middleTargeted) TownLevel.Target(middle);
        // The middle stands at x = 10, so the creature is either 2 or 30 units from its origin.
        town.PlayerAt = new Vector3(creatureNear ? 12f : 40f, 0f, 0f);

        left.Death(null);
        // One lost side is not enough, so the middle must still stand here.
        Assert.False(middle.isDead);
        right.Death(null);

        Assert.Equal(middleFalls, middle.isDead);
        Assert.Equal(middleFalls ? 0f : 100f, middle.currentHealth);
        Assert.Equal(middleFalls ? [] : new[] { middle }, town.manager.buildings);
        // The level finishes only when the middle falls too, because a standing middle remains in
        // the manager's list of buildings.
        Assert.Equal(middleFalls ? 1 : 0, town.LevelsFinished);
    }

    [Fact]
    public void WhenTheMiddleFallsFirstTheSidesStand()
    {
        var left = Piece(BridgePosition.Left, 0f);
        var middle = Piece(BridgePosition.Middle, 10f);
        var right = Piece(BridgePosition.Right, 20f);
        town.host.Step();
        // Every piece is targeted and the creature is near, so the right side's survival comes
        // from the order of deaths alone.
        foreach (var piece in new[] { left, middle, right }) TownLevel.Target(piece);
        town.PlayerAt = new Vector3(12f, 0f, 0f);

        middle.Death(null);
        left.Death(null);

        Assert.False(right.isDead);
        Assert.Equal(100f, right.currentHealth);
        // Each death removed its own position's entry, leaving only the right one.
        Assert.Equal([BridgePosition.Right], bridge.bridgeByPosition.Keys);
    }

    [Fact]
    public void TwoPiecesAtOnePositionShareOneEntry()
    {
        var first = Piece(BridgePosition.Left, 0f);
        var second = Piece(BridgePosition.Left, 30f);
        var middle = Piece(BridgePosition.Middle, 10f);
        // With the right side dead from the start, only the left entry still holds the middle up.
        Piece(BridgePosition.Right, 20f).Death(null);
        town.host.Step();
        TownLevel.Target(middle);
        town.PlayerAt = new Vector3(12f, 0f, 0f);
        // The piece that registers first keeps the entry; the second does not replace it.
        Assert.Same(first, bridge.bridgeByPosition[BridgePosition.Left]);

        // A repeated enable changes nothing.
        second.Enabled = false;
        second.Enabled = true;
        Assert.Same(first, bridge.bridgeByPosition[BridgePosition.Left]);

        // The second piece's death takes the left entry: the first no longer counts as standing.
        second.Death(null);

        Assert.False(first.isDead);
        Assert.True(middle.isDead);
    }
}
