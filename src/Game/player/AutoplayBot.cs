namespace BerryBrute.Game.Player;

using System.Numerics;
using BerryBrute.Engine;
using BerryBrute.Engine.Input;
using BerryBrute.Engine.Rendering;
using BerryBrute.Game.Camera;
using BerryBrute.Game.Core;
using BerryBrute.Game.Town;
using BerryBrute.Game.UI;

/// <summary>
/// Plays the creature for demos and unattended runs. Every frame it pushes the stick, through
/// <see cref="PlayerAgent.ApplyMovementDirection"/> as a player's thumb would, toward the
/// standing building nearest on the ground, and lets go while the punch has a target within
/// reach (the punch swings on its own). Out of punches it walks to the nearest glove instead, and
/// while hungry (from below <see cref="hungryFeed"/> until <see cref="fullFeed"/>) to the nearest
/// berry on the ground. When the creature has hardly moved for
/// <see cref="stuckSeconds"/> while pushing, it steps sideways, longer each time it is stuck
/// again, and turns to the other side after every <see cref="sidestepsPerSide"/> tries. At a
/// demolished building whose standing columns are out of reach it walks round the building.
/// It keeps no state but its own timers and uses no randomness, so a seeded run plays the same
/// way every time. It lives on an object of its own that outlives level loads and finds the
/// creature of whichever level is loaded. Once a level is won and the win panel has been on
/// screen for <see cref="continueSeconds"/>, it presses the panel's continue button, so an
/// unattended run plays the build list and the generated towns after it. Per frame:
/// O(buildings + bushes), and O(objects) while out of punches; no allocation.
/// </summary>
public sealed class AutoplayBot : Behaviour
{
    /// <summary>Seconds of pushing with little progress after which the bot steps aside.</summary>
    public float stuckSeconds = 1f;

    /// <summary>How long the first sidestep lasts, seconds; the n-th try in a row lasts n times as long.</summary>
    public float sidestepSeconds = 0.75f;

    /// <summary>Sidesteps in a row to one side before the bot turns to the other.</summary>
    public int sidestepsPerSide = 4;

    /// <summary>Share of the walking speed below which the creature counts as stuck.</summary>
    public float stuckSpeedShare = 0.25f;

    /// <summary>Seconds the win panel is on screen (after its own show delay) before the bot
    /// presses continue.</summary>
    public float continueSeconds = 3f;

    /// <summary>Feed below which the bot turns hungry and walks to berries.</summary>
    public float hungryFeed = 135f;

    /// <summary>Feed at which a hungry bot is full again and goes back to the buildings.</summary>
    public float fullFeed = 175f;

    /// <summary>Berries and gloves farther than this on the ground are not worth the walk, units.</summary>
    public float seekDistance = 40f;

    /// <summary>A bush higher than this above the creature (on a roof) is left to its building.</summary>
    public float seekHeight = 1.5f;

    /// <summary>Punch reach below which the bot takes a demolished building from its low sides.</summary>
    const float ShortReach = 1f;

    // A cell's key is its lower corner: aim at the middle of the nearest column's cell.
    static readonly Vector2 CellCentre = new(0.5f, 0.5f);

    float pushedSeconds;
    Vector2 windowStart;
    float sidestepLeft;
    float sidestepSign = 1f;
    int sidestepTries;
    Vector2 lastStick;
    float winShownSeconds;
    bool hungry;

    // The level's glove bushes, gathered again whenever the bot looks for one (only while out of punches).
    readonly List<BoxingGloveBush> gloves = new(16);

    /// <summary>The stick the bot pushed last frame (zero while in reach or with nothing to reach).</summary>
    public Vector2 LastStick => lastStick;

    /// <summary>The building the bot walked toward last frame; none when none stands or it
    /// walked to food or a glove.</summary>
    public Building? Goal { get; private set; }

    /// <summary>The berry or glove bush the bot walked toward last frame; none when it went for a building.</summary>
    public Component? Snack { get; private set; }

    /// <summary>Whether the bot is looking for berries (its feed fell below <see cref="hungryFeed"/>
    /// and has not reached <see cref="fullFeed"/> since).</summary>
    public bool Hungry => hungry;

    /// <summary>Puts a bot into <paramref name="world"/> on an object of its own ("Autoplay"),
    /// kept across level loads. Call once, after the first level has loaded.</summary>
    public static AutoplayBot Attach(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var obj = world.CreateObject("Autoplay");
        obj.MarkKeepAlive();
        AutoplayTitlePress.Install(world);
        return obj.AddComponent<AutoplayBot>();
    }

    protected override void Update()
    {
        WatchWinPanel();
        var player = Player.instance;
        if (player is null || player.SceneObject.IsTemplate || !player.SceneObject.ActiveInHierarchy) return;
        var agent = player.agent;
        if (GameplayManager.instance is { } game && game.gameState == GameplayManager.GameState.Stop)
        {
            Goal = null;
            Push(agent, Vector2.Zero);
            return;
        }

        var creature = player.Transform.Position;
        var here = new Vector2(creature.X, creature.Z);
        float feed = player.growth.CurrentFeed;
        if (feed < hungryFeed) hungry = true;
        else if (feed >= fullFeed) hungry = false;
        var attack = player.attack;
        bool outOfPunches = attack.finitePunches && attack.remainingPunches <= 0;
        Snack = outOfPunches ? NearestGlove(creature) : hungry ? NearestBerry(creature) : null;
        if (Snack is null && TargetInReach(attack))
        {
            Goal = null;
            Rest(here);
            Push(agent, Vector2.Zero);
            return;
        }

        Vector2 aim;
        if (Snack is not null)
        {
            Goal = null;
            var at = Snack.Transform.Position;
            aim = new Vector2(at.X, at.Z);
        }
        else
        {
            Goal = NearestBuilding(here, attack.attackRadius, out aim);
        }
        var toward = aim - here;
        if ((Goal is null && Snack is null) || toward.LengthSquared() < 1e-6f)
        {
            Rest(here);
            Push(agent, Vector2.Zero);
            return;
        }

        var direction = Vector2.Normalize(toward);
        // Up against a demolished goal whose nearest standing column is out of reach: its box
        // still stands in the way, so walk round it, along the walls, until a column is in reach.
        bool circling = Goal is not null && Goal.elementsCreated && ReferenceEquals(attack.CurrentTarget.damageable, Goal);
        if (sidestepLeft > 0f)
        {
            sidestepLeft -= Time.DeltaTime;
            // A quarter turn from the goal, leaning a little toward it.
            direction = Vector2.Normalize(new Vector2(-direction.Y, direction.X) * sidestepSign + direction * 0.25f);
        }
        else if (circling)
        {
            // Half toward the column, half along the wall: the walls turn it into a slide round.
            direction = Vector2.Normalize(new Vector2(-direction.Y, direction.X) * sidestepSign + direction);
        }
        if (sidestepLeft <= 0f) WatchProgress(here, agent.moveSpeed, circling);

        var view = Camera.main is { } camera ? CameraController.instance.WithoutLean(camera.Transform) : Quaternion.Identity;
        Push(agent, StickToward(new Vector3(direction.X, 0f, direction.Y), view));
    }

    /// <summary>
    /// The unit stick vector (x right, y up) that moves the creature along the horizontal part
    /// of <paramref name="worldDirection"/> when the camera is turned by
    /// <paramref name="cameraRotation"/>: the inverse of the agent's turn of the stick into the
    /// camera's frame. Zero when the direction has no horizontal part; world axes when the camera
    /// looks straight down or up and its frame gives no ground direction for the stick.
    /// </summary>
    public static Vector2 StickToward(Vector3 worldDirection, Quaternion cameraRotation)
    {
        var g = new Vector2(worldDirection.X, worldDirection.Z);
        if (g.LengthSquared() < 1e-10f) return Vector2.Zero;
        // The stick's x and y axes as they land on the ground.
        var right = PlayerAgent.GroundDirection(Vector2.UnitX, cameraRotation);
        var forward = PlayerAgent.GroundDirection(Vector2.UnitY, cameraRotation);
        var a = new Vector2(right.X, right.Z);
        var b = new Vector2(forward.X, forward.Z);
        float det = a.X * b.Y - a.Y * b.X;
        Vector2 stick;
        if (MathF.Abs(det) < 1e-4f) stick = g;
        else stick = new Vector2(g.X * b.Y - g.Y * b.X, a.X * g.Y - a.Y * g.X) / det;
        return Vector2.Normalize(stick);
    }

    // The nearest bush on the ground that can be caught now, within the seek distance.
    BerryBush? NearestBerry(Vector3 creature)
    {
        var spawner = BerriesSpawner.instance;
        if (spawner is null || spawner.SceneObject.IsTemplate) return null;
        var bushes = spawner.activeBushes;
        BerryBush? best = null;
        float bestDistance = seekDistance * seekDistance;
        for (int i = 0; i < bushes.Count; i++)
        {
            var bush = bushes[i];
            if (!Alive(bush) || !bush.isPickupable || !bush.SceneObject.ActiveInHierarchy) continue;
            var p = bush.Transform.Position;
            if (p.Y - creature.Y > seekHeight) continue;
            float d = GroundDistanceSquared(creature, p);
            if (!(d < bestDistance)) continue;
            best = bush;
            bestDistance = d;
        }
        return best;
    }

    // The nearest glove that can be taken now, within the seek distance.
    BoxingGloveBush? NearestGlove(Vector3 creature)
    {
        gloves.Clear();
        World?.FindObjectsOfType(gloves);
        BoxingGloveBush? best = null;
        float bestDistance = seekDistance * seekDistance;
        for (int i = 0; i < gloves.Count; i++)
        {
            var glove = gloves[i];
            if (!glove.isPickupable || !glove.SceneObject.ActiveInHierarchy) continue;
            float d = GroundDistanceSquared(creature, glove.Transform.Position);
            if (!(d < bestDistance)) continue;
            best = glove;
            bestDistance = d;
        }
        gloves.Clear();
        return best;
    }

    static float GroundDistanceSquared(Vector3 a, Vector3 b) => Vector2.DistanceSquared(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    static bool TargetInReach(PlayerAttack attack)
    {
        if (!attack.HasTarget()) return false;
        var damageable = attack.CurrentTarget.damageable!;
        return Alive(damageable) && damageable.InRange(attack.Transform);
    }

    /// <summary>The standing building nearest to <paramref name="here"/> on the ground, ties to
    /// the earlier registered, and the point to walk to: the nearest column's cell once it is
    /// demolished, its origin before.</summary>
    static Building? NearestBuilding(Vector2 here, float attackRadius, out Vector2 aim)
    {
        aim = here;
        var manager = BuildingManager.instance;
        if (manager is null) return null;
        var buildings = manager.buildings;
        Building? best = null;
        float bestDistance = float.PositiveInfinity;
        for (int i = 0; i < buildings.Count; i++)
        {
            var building = buildings[i];
            if (!Alive(building) || building.isDead) continue;
            var point = AimPoint(building, here, attackRadius);
            float d = Vector2.DistanceSquared(here, point);
            if (!(d < bestDistance)) continue;
            best = building;
            bestDistance = d;
            aim = point;
        }
        return best;
    }

    static Vector2 AimPoint(Building building, Vector2 here, float attackRadius)
    {
        if (building.elementsCreated && building.columns.Count > 0)
        {
            // Reach is measured to a column's key, its cell's lower corner: with a short reach
            // (the gloves give none beyond the one unit) a column of the high X or high Z wall
            // can only be reached from inside, so the bot works from the low sides inward.
            Vector2 key;
            if (attackRadius < ShortReach) key = building.columns.ClosestLowEdgePoint(here);
            else building.columns.CheckColumn(here, attackRadius, out key);
            return key + CellCentre;
        }
        var p = building.Transform.Position;
        return new Vector2(p.X, p.Z);
    }

    // Counts pushing time in windows of stuckSeconds; a window that covered too little ground
    // starts a sidestep. Tries in a row go to the same side, each longer, so that a wide wall is
    // cleared rather than paced along; after sidestepsPerSide of them the other side gets its turn.
    // Progress ends the search.
    void WatchProgress(Vector2 here, float moveSpeed, bool circling)
    {
        if (pushedSeconds <= 0f) windowStart = here;
        pushedSeconds += Time.DeltaTime;
        if (pushedSeconds < stuckSeconds) return;

        // The agent's ground speed for this walking speed, units per second.
        float expected = moveSpeed * 30f * Time.FixedDeltaTime * pushedSeconds;
        bool stuck = Vector2.Distance(here, windowStart) < expected * stuckSpeedShare;
        pushedSeconds = 0f;
        if (!stuck)
        {
            sidestepTries = 0;
            return;
        }
        if (circling)
        {
            // Something blocks the way round: go round the other way.
            sidestepSign = -sidestepSign;
            return;
        }
        // The search widens: after each run of tries the other side, with longer steps still.
        if (sidestepTries > 0 && sidestepTries % System.Math.Max(1, sidestepsPerSide) == 0) sidestepSign = -sidestepSign;
        sidestepTries++;
        sidestepLeft = sidestepSeconds * sidestepTries;
    }

    // Counts the time the win panel has been on screen and presses its continue button once the
    // time is up, as a player at the keyboard would: Enter on the panel's focused button, which is
    // the continue button when the panel opens. A press that loads nothing (a next level that
    // cannot load) leaves the panel up, and the bot presses again after the same wait.
    void WatchWinPanel()
    {
        var menus = MenuManager.instance;
        var panel = menus is not null && menus.CurrentMenuType == MenuType.GameWin ? menus.GetPanel<GameWinPanel>() : null;
        if (panel is null || !panel.IsShown)
        {
            winShownSeconds = 0f;
            return;
        }
        winShownSeconds += Time.DeltaTime;
        if (winShownSeconds < continueSeconds) return;
        winShownSeconds = 0f;
        World.Current.Input.PushKeyDown(Key.Enter);
    }

    void Rest(Vector2 here)
    {
        pushedSeconds = 0f;
        sidestepLeft = 0f;
        windowStart = here;
    }

    void Push(PlayerAgent agent, Vector2 stick)
    {
        lastStick = stick;
        agent.ApplyMovementDirection(stick);
    }
}
