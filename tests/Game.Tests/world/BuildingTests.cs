/*
 * Exercises how a building takes damage, loses columns, dies and reports to the rest of the town.
 * A hit lands only on a building that has been through a host step and TownLevel.Target, which
 * fills its columns; Demolished does both. TakeDamage then uses the player's place and the attack
 * settings to choose the columns to release, and lowers health unless the building is a brick one.
 * Death follows when health or columns run out and updates the manager's list, the counter and,
 * after the last building, the game state. xUnit makes a new instance for each case, so every case
 * has its own town.
 */
namespace BerryBrute.Game.Tests.Town;

using System.Numerics;
using BerryBrute.Engine;
using BerryBrute.Engine.Physics;
using BerryBrute.Engine.Tests;
using BerryBrute.Game.Core;
using BerryBrute.Game.People;
using BerryBrute.Game.Tests.Core;
using BerryBrute.Game.Town;
using BerryBrute.Game.UI;

public class BuildingTests
{
    readonly TownLevel town = new();

    // Nine columns of three bricks along +X, keys (2, 0) to (10, 0).
    static readonly (int, int, int)[] Row = [(2, 0, 3), (3, 0, 3), (4, 0, 3), (5, 0, 3), (6, 0, 3), (7, 0, 3), (8, 0, 3), (9, 0, 3), (10, 0, 3)];

    /// <summary>
    /// Gives a building ready to be hit. Each tuple is the cell's x, its z and the number of bricks
    /// stacked there. Without the Target call the building would have no columns and would ignore
    /// damage.
    /// </summary>
    Building Demolished(params (int, int, int)[] columns)
    {
        var building = town.Add(TownLevel.Columns(columns));
        town.host.Step();
        TownLevel.Target(building);
        return building;
    }

    static List<Vector2> Keys(params int[] xs) => xs.Select(x => new Vector2(x, 0)).ToList();

    /// <summary>
    /// The player stands 2 units from key (2, 0), which is exactly the reach, so the limit is
    /// inclusive. Three columns per hit take (2, 0), (3, 0) and (4, 0). With zero per hit the
    /// columns all stay, yet the hit still lands and costs 10 health.
    /// </summary>
    [Theory]
    // Reach 1 + 1: only (2, 0) is within it; the further columns fall all the same.
    [InlineData(1, new[] { 3, 4, 5, 6, 7, 8, 9, 10 })]
    [InlineData(3, new[] { 5, 6, 7, 8, 9, 10 })]
    [InlineData(0, new[] { 2, 3, 4, 5, 6, 7, 8, 9, 10 })]
    public void AHitKnocksLooseTheNearestColumnsOnlyTheFirstInReach(int perHit, int[] standing)
    {
        var building = Demolished(Row);
        town.attack.attackRadius = 1f;
        town.attack.numberOfColumnsDestroyAtOnce = perHit;
        town.PlayerAt = new Vector3(0f, 0f, 0f);

        building.TakeDamage(new DamageInfo(10f, null));

        Assert.Equal(Keys(standing), building.columns.ColumnsPoints());
        Assert.Equal(90f, building.currentHealth);
        Assert.False(building.isDead);
    }

    [Fact]
    public void ColumnsFallNearestToTheCreaturesCurrentPlace()
    {
        var building = Demolished(Row);
        town.attack.numberOfColumnsDestroyAtOnce = 2;
        // Moved after the columns were made, so the choice must use the place at the time of the
        // hit. Keys (10, 0) and (9, 0) are about 1.6 and 2.5 away and fall; seven columns of three
        // leave 21 kinematic bricks.
        town.PlayerAt = new Vector3(11.5f, 0f, 0.5f);

        building.TakeDamage(new DamageInfo(1f, null));

        Assert.Equal(Keys(2, 3, 4, 5, 6, 7, 8), building.columns.ColumnsPoints());
        // The fallen bricks are let go at once.
        Assert.Equal(21, building.elements!.Count(b => b.isKinematic));
    }

    /// <summary>
    /// In the first case the nearest key is 1.5 away and the reach is 0 + 1. In the second it is
    /// about 0.28 away, well within reach, but the key (0, 0) equals what ClosestPoint returns when
    /// there are no columns, and the hit counts as finding none.
    /// </summary>
    [Theory]
    [InlineData(-1.5f, 0f, 0f)] // out of reach of the nearest column
    [InlineData(0.2f, 0.2f, 0f)] // the nearest column's key is (0, 0)
    public void AHitThatFindsNothingToKnockLooseHasNoEffectAtAll(float x, float z, float radius)
    {
        var building = Demolished((0, 0, 3), (6, 0, 3), (7, 0, 3), (8, 0, 3), (9, 0, 3), (10, 0, 3));
        town.attack.attackRadius = radius;
        town.PlayerAt = new Vector3(x, 0f, z);

        building.TakeDamage(new DamageInfo(10f, null));

        Assert.Equal(6, building.columns.Count);
        Assert.Equal(100f, building.currentHealth);
        Assert.All(building.elements!, b => Assert.True(b.isKinematic));
        // No routine means that no camera shake, damage number or rubble was started either.
        Assert.Equal(0, town.world.Routines.Count);
    }

    [Fact]
    public void AWholeBuildingOrOneWithAParentIgnoresHits()
    {
        var whole = town.Add(TownLevel.Columns(Row));
        var child = town.Add(TownLevel.Columns(Row));
        // Set before the first step. The child is then targeted and the player stands on its
        // nearest key, so the parent is the one thing left that can turn the hit away.
        child.parentBuilding = whole;
        town.host.Step();
        TownLevel.Target(child);
        town.PlayerAt = new Vector3(2f, 0f, 0f);

        whole.TakeDamage(new DamageInfo(10f, null));
        child.TakeDamage(new DamageInfo(10f, null));

        Assert.Equal(100f, whole.currentHealth);
        // A step alone does not split a building; its columns stay empty until it is targeted.
        Assert.Equal(0, whole.columns.Count);
        Assert.Equal(9, child.columns.Count);
        Assert.Equal(100f, child.currentHealth);
    }

    /// <summary>
    /// A building needs five columns to stand. With nine columns and 100 damage eight would remain,
    /// so that case dies by health reaching zero, while five columns and 1 damage die with 99
    /// health left.
    /// </summary>
    [Theory]
    // Five columns: one falls, four are too few; six keep standing.
    [InlineData(5, 1f, true)]
    [InlineData(6, 1f, false)]
    // Health and columns run out in the same hit: it dies once.
    [InlineData(5, 100f, true)]
    // Health alone.
    [InlineData(9, 100f, true)]
    public void ABuildingDiesOnceWhenColumnsOrHealthRunOut(int columnCount, float damage, bool dies)
    {
        var building = Demolished(Row[..columnCount]);
        // A second building keeps the level going when the first dies, which is why LevelsFinished
        // stays 0 at the end.
        var other = town.Add(TownLevel.Columns(Row));
        town.host.Step();
        town.PlayerAt = new Vector3(2f, 0f, 0f);

        building.TakeDamage(new DamageInfo(damage, null));
        // A second collider of the same building in the splash: nothing is left to hit.
        if (dies) building.TakeDamage(new DamageInfo(damage, null));
        // Every brick let go once: the fallen column and, at death, all the rest; the rubble
        // runs in one routine of the manager, besides the camera shake and the damage number of
        // the one hit that landed.
        int released = dies ? columnCount * 3 : 3;
        // Five columns of three give 15 and nine give 27, though one column fell before death
        // released the others. A brick counted at both moments, or again by the second hit, would
        // raise the total.
        Assert.Equal(released, town.manager.RubbleCount);
        Assert.Equal(1 + 2, town.world.Routines.Count);
        town.host.Step();

        Assert.Equal(dies, building.isDead);
        Assert.Equal(dies, building.SceneObject.IsDestroyed);
        Assert.Equal(dies ? [other] : new[] { building, other }, town.manager.buildings);
        // The elements list can still be read after the building's object is destroyed, and its
        // bodies are no longer kinematic.
        Assert.Equal(released, building.elements!.Count(b => !b.isKinematic));
        Assert.Equal(0, town.LevelsFinished);
    }

    [Fact]
    public void ABrickBuildingKeepsItsHealthAndDiesByItsColumns()
    {
        var building = Demolished((2, 0, 8), (3, 0, 2), (4, 0, 8), (5, 0, 8), (6, 0, 8), (7, 0, 8));
        // Merging of small columns applies to brick buildings; the rows of three elsewhere stay
        // unmerged. Setting the flag after the first Target means that the second one does the
        // merge, leaving five of six columns.
        building.brickBuilding = true;
        TownLevel.Target(building);
        // The two bricks of (3, 0) went to its nearest neighbour.
        Assert.Equal(Keys(2, 4, 5, 6, 7), building.columns.ColumnsPoints());
        // Keys (2, 0) and (4, 0) are equally near to (3, 0), and the one created first wins, so 8
        // + 2 = 10 bricks stand there.
        Assert.Equal(10, building.columns.columns[new Vector2(2, 0)].Count);
        town.PlayerAt = new Vector3(2f, 0f, 0f);

        // One column falls and four remain, one too few, so the building dies although the 30
        // damage never touches its health.
        building.TakeDamage(new DamageInfo(30f, null));

        Assert.Equal(100f, building.currentHealth);
        Assert.True(building.isDead);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AskingForTheRangeEveryFrameAllocatesNothing(bool brick)
    {
        var building = Demolished((2, 0, 8), (3, 0, 2), (4, 0, 8), (5, 0, 8), (6, 0, 8), (7, 0, 8));
        building.brickBuilding = brick;
        town.PlayerAt = new Vector3(2f, 0f, 0f);
        // A first call outside the measurement splits the building and, for bricks, merges its
        // columns. That work may allocate; the repeated question may not.
        TownLevel.Target(building);

        // Counts this thread's allocations, so tests running on other threads do not disturb the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) Assert.True(TownLevel.Target(building));
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void TheLastBuildingToDieWinsTheLevel()
    {
        // Five columns make one hit of any size fatal, while the second building, with nine, needs
        // the full 100 damage.
        var first = Demolished(Row[..5]);
        var second = town.Add(TownLevel.Columns(Row));
        town.host.Step();
        // Must come before the hit on the second building, which would otherwise be ignored as
        // whole.
        TownLevel.Target(second);
        Assert.Equal("2", town.manager.CountText);
        town.PlayerAt = new Vector3(2f, 0f, 0f);

        first.TakeDamage(new DamageInfo(1f, null));
        Assert.Equal("1", town.manager.CountText);
        Assert.Equal(GameplayManager.GameState.Play, town.gameplay.gameState);

        second.TakeDamage(new DamageInfo(100f, null));
        Assert.Equal("0", town.manager.CountText);
        Assert.Equal(GameplayManager.GameState.Stop, town.gameplay.gameState);
        Assert.Equal(1, town.LevelsFinished);
    }

    [Fact]
    public void TheGamePanelShowsTheNumberOfStandingBuildings()
    {
        var registry = Content.GameContent.CreateRegistry();
        var canvas = town.world.Instantiate(registry.Get("Canvas"));
        var panel = canvas.Transform.Find("Game Panel")!.SceneObject.GetComponent<GamePanel>()!;
        var menus = new SceneObject("Menus");
        // The panel is handed to the menu manager before the objects are adopted into the world,
        // so the list is filled by the time the world first sees the manager.
        menus.AddComponent<MenuManager>().Set("menuPanels", new MenuPanel[] { panel });
        town.world.Adopt(menus, null);

        var buildings = Enumerable.Range(0, 3).Select(_ => town.Add(TownLevel.Columns(Row[..5]))).ToList();
        town.host.Step();
        Assert.Equal("3", panel.buildingText.text);

        TownLevel.Target(buildings[1]);
        town.PlayerAt = new Vector3(2f, 0f, 0f);
        buildings[1].TakeDamage(new DamageInfo(1f, null));
        // The text is read straight after the hit with no step between, so the counter must be
        // updated within TakeDamage and not on a later frame.
        Assert.Equal("2", panel.buildingText.text);
    }

    /// <summary>
    /// The same 30 damage leaves an ordinary building at 70 and a brick one at 100, but the number
    /// on screen is 30 for both.
    /// </summary>
    [Theory]
    [InlineData(false, 70f)]
    [InlineData(true, 100f)]
    public void EveryLandedHitShowsTheFullDamageNumber(bool brick, float healthAfter)
    {
        // The brick flag is passed to Add here, so it is in place before the first step and the
        // first Target.
        var building = town.Add(TownLevel.Columns(Row), brick: brick);
        town.host.Step();
        TownLevel.Target(building);
        town.PlayerAt = new Vector3(2f, 0f, 0f);

        building.TakeDamage(new DamageInfo(30f, null));

        var shown = Assert.Single(town.world.Objects, o => o.GetComponent<FloatingText>() is not null);
        Assert.Equal("<color=#FFD23F>30</color>", shown.GetComponent<FloatingText>()!.textComponent.text);
        Assert.InRange(Vector3.Distance(building.Transform.Position, shown.Transform.Position), 0f, 1f);
        Assert.Equal(healthAfter, building.currentHealth);
    }

    /// <summary>
    /// Ties go to the even neighbour: 2.5 gives 2 and 3.5 gives 4. The value -0.4 rounds to
    /// negative zero, which .NET would print as "-0", so the plain "0" has to be ensured. NaN must
    /// come through as text without throwing.
    /// </summary>
    [Theory]
    [InlineData(2.5f, "<color=#FFD23F>2</color>")]
    [InlineData(3.5f, "<color=#FFD23F>4</color>")]
    [InlineData(100f, "<color=#FFD23F>100</color>")]
    [InlineData(0.4f, "<color=#FFD23F>0</color>")]
    [InlineData(-0.4f, "<color=#FFD23F>0</color>")]
    [InlineData(-3f, "<color=#FFD23F>-3</color>")]
    [InlineData(1022.5f, "<color=#FFD23F>1022</color>")]
    [InlineData(1023.5f, "<color=#FFD23F>1024</color>")]
    [InlineData(25000f, "<color=#FFD23F>25000</color>")]
    [InlineData(float.NaN, "<color=#FFD23F>NaN</color>")]
    public void TheDamageNumberIsRoundedHalfToEven(float amount, string text)
    {
        Assert.Equal(text, FloatingTextManager.DamageText(amount));
        // Asked again (a kept text, or one made anew): the same text.
        Assert.Equal(text, FloatingTextManager.DamageText(amount));
    }

    /// <summary>
    /// Each second amount rounds to the same whole number as the first: 30.2 to 30, 0.3 to 0 and
    /// 1022.7 to 1023. The text is therefore looked up by the rounded value, not by the raw amount.
    /// </summary>
    [Theory]
    [InlineData(30f, 30.2f)]
    [InlineData(0f, 0.3f)]
    [InlineData(1023f, 1022.7f)]
    public void AnAmountShownBeforeBuildsNoNewText(float first, float again)
    {
        var kept = FloatingTextManager.DamageText(first);
        string? shown = null;
        long bytes = SteadyAllocation.Measure(() => shown = FloatingTextManager.DamageText(again));
        Assert.Equal(0, bytes);
        // Being the same object, not just equal text, shows that the string was kept from the
        // first call.
        Assert.Same(kept, shown);
    }

    [Fact]
    public void AtDeathTheRoofShootersFlyOffAsRagdollsAwayFromTheBuilding()
    {
        PhysicsSystem.Install(town.world);
        var spawner = PeopleAgentSpawner.instance;
        var ragdoll = new SceneObject("Ragdoll");
        ragdoll.AddComponent<BoxCollider>();
        // Without gravity the velocity after one physics step comes from the throw alone and can
        // be compared directly.
        ragdoll.AddComponent<RigidBody>().useGravity = false;
        spawner.ragdollPool.poolTemplate = ragdoll.GetComponent<RigidBody>();
        spawner.ragdollPool.defaultCapacity = 1;
        // Filled after the template and capacity are set, since the pool's bodies are made from
        // them. A capacity of one makes pool[0] the body that will be thrown.
        spawner.ragdollPool.FillPool();

        var shooterObject = town.world.CreateObject("Roof Shooter");
        shooterObject.Transform.Position = new Vector3(0f, 4f, 3f);
        var shooter = shooterObject.AddComponent<PeopleRoofAttack>();
        shooter.agent = shooterObject.AddComponent<PeopleAgent>();
        // The setup callback gives the building its shooter before the step and the hit. Five
        // columns make the single hit fatal, and it is death that throws the shooter.
        var building = town.Add<Building>(TownLevel.Columns(Row[..5]), setup: b => b.roofPeoples = [shooter]);
        town.host.Step();
        TownLevel.Target(building);
        town.PlayerAt = new Vector3(2f, 0f, 0f);

        building.TakeDamage(new DamageInfo(1f, null));
        // The throw is an impulse, which the next physics step applies.
        town.host.StepPhysics();

        // The shooter at (0, 4, 3) is 5 units from the origin, so its direction is (0, 0.8, 0.6).
        // Adding (0, 2, 0) and multiplying by 10 gives the expected velocity (0, 28, 6).
        var thrown = spawner.ragdollPool.pool[0];
        Assert.True(thrown.SceneObject.ActiveSelf);
        // Away from the building's position (the origin) and strongly upward: 10 × (d + (0, 2, 0)).
        Near(10f * (Vector3.Normalize(new Vector3(0f, 4f, 3f)) + new Vector3(0f, 2f, 0f)), thrown.Velocity);
        Assert.Empty(town.manager.buildings);
    }

    /// <summary>
    /// Compares by distance, with 0.05 of slack for what the physics step does to the velocity.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 0.05f, $"expected {expected}, got {actual}");
}
