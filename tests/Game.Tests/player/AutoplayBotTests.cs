namespace BerryBrute.Game.Tests.Player;

using System.Globalization;
using System.Numerics;
using BerryBrute.Engine;
using BerryBrute.Engine.Fracture;
using BerryBrute.Engine.Hosting;
using BerryBrute.Engine.Physics;
using BerryBrute.Game.Content;
using BerryBrute.Game.Player;
using BerryBrute.Game.Tests.Core;
using BerryBrute.Game.Town;

public class AutoplayBotTests
{
    /// <summary>A creature level with physics, a building registry and the bot. The creature
    /// walks on the ground plane without gravity; its growth does not starve.</summary>
    sealed class BotLevel
    {
        public readonly CreatureLevel level = new();
        public readonly AutoplayBot bot;

        public BotLevel(float cameraYaw = 0f, float cameraPitch = 0f)
        {
            level.world.CreateObject("Buildings").AddComponent<BuildingManager>();
            level.camera.Transform.Rotation = Rotation3.Euler(cameraPitch, cameraYaw, 0f);
            level.growth.Set("starveTime", 1e6f);
            level.body.useGravity = false;
            level.body.constraints = RigidBodyConstraints.FreezeRotation | RigidBodyConstraints.FreezePositionY;
            level.agent.Set("gravityMultiplier", 0f);
            level.player.SceneObject.AddComponent<SphereCollider>().radius = 0.5f;
            PhysicsSystem.Install(level.world);
            bot = AutoplayBot.Attach(level.world);
        }

        public Building AddBuilding(float x, float z, bool dead = false)
        {
            var obj = level.world.CreateObject(string.Create(CultureInfo.InvariantCulture, $"Building {x} {z}"));
            obj.Transform.Position = new Vector3(x, 0.5f, z);
            obj.AddComponent<BoxCollider>();
            var building = obj.AddComponent<Building>();
            building.isDead = dead;
            return building;
        }

        /// <summary>A demolishable building at (x, z) whose box covers a 4 × 4 footprint but whose
        /// only bricks stand in its far row (cells z + 3), as when the near rows have fallen.</summary>
        public Building AddFarRowBuilding(float x, float z)
        {
            var obj = new SceneObject("Far Row");
            obj.Transform.Position = new Vector3(x, 0f, z);
            var bricks = new Fragment[8];
            for (int i = 0; i < bricks.Length; i++)
                bricks[i] = new Fragment(new Vector3(i % 4 + 0.5f, i / 4 + 0.5f, 3.5f), new Vector3(0.9f), BuildingLayout.WallSlot);
            var fracture = obj.AddComponent<FracturedObject>();
            fracture.layout = FractureLayout.FromFragments(bricks);
            var box = obj.AddComponent<BoxCollider>();
            box.center = new Vector3(2f, 1f, 2f);
            box.size = new Vector3(4f, 2f, 4f);
            var building = obj.AddComponent<Building>();
            building.fractureObject = fracture;
            level.world.Adopt(obj, null);
            return building;
        }

        public void AddWall(Vector3 centre, Vector3 size)
        {
            var wall = level.world.CreateObject("Wall");
            wall.Transform.Position = centre;
            wall.AddComponent<BoxCollider>().size = size;
        }

        public Vector3 Creature => level.player.Transform.Position;

        public SimulationHost Host => level.host;
    }

    /// <summary>Buildings as "x z" pairs, "x z dead" for one already dead: the bot heads for the
    /// nearest standing one (ties to the first registered) and the creature walks that way,
    /// whichever way the camera looks.</summary>
    [Theory]
    [InlineData("8 0; 0 12", 0f, 0f, 0)]
    [InlineData("0 12; 8 0", 0f, 0f, 1)]
    [InlineData("6 8; -8 -6", 0f, 0f, 0)]            // a tie keeps the first registered
    [InlineData("-8 -6; 6 8", 0f, 0f, 0)]
    [InlineData("7 0 dead; -9 0", 0f, 0f, 1)]
    [InlineData("8 6; 0 -12", 90f, 30f, 0)]
    [InlineData("0 -12; -8 6", -135f, 45f, 1)]
    public void HeadsForTheNearestStandingBuilding(string layout, float cameraYaw, float cameraPitch, int expected)
    {
        var bot = new BotLevel(cameraYaw, cameraPitch);
        var buildings = new List<Building>();
        foreach (var entry in layout.Split(';', StringSplitOptions.TrimEntries))
        {
            var f = entry.Split(' ');
            buildings.Add(bot.AddBuilding(Float(f[0]), Float(f[1]), dead: f.Length > 2));
        }

        bot.Host.StepSeconds(1.2f);

        Assert.Same(buildings[expected], bot.bot.Goal);
        var goal = buildings[expected].Transform.Position;
        var walked = bot.Creature;
        var toward = Vector2.Normalize(new Vector2(goal.X, goal.Z));
        var moved = new Vector2(walked.X, walked.Z);
        Assert.True(moved.Length() > 0.3f, $"walked only {moved.Length()}");
        Assert.True(Vector2.Dot(Vector2.Normalize(moved), toward) > 0.999f, $"walked {moved}, goal {goal}");
    }

    /// <summary>The stick that the bot pushes, turned into the camera's frame as the creature's
    /// agent turns it, points along the ground direction asked for.</summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 1f, 0f)]
    [InlineData(30f, 0f, 0f, -1f, 2f)]
    [InlineData(45f, 120f, 0f, 0.3f, -1f)]
    [InlineData(60f, -75f, 10f, -2f, -0.5f)]
    public void StickLeadsAlongTheGroundDirection(float pitch, float yaw, float roll, float x, float z)
    {
        var camera = Rotation3.Euler(pitch, yaw, roll);
        var direction = new Vector3(x, 0f, z);

        var stick = AutoplayBot.StickToward(direction, camera);

        Assert.Equal(1f, stick.Length(), 4);
        var w = PlayerAgent.GroundDirection(stick, camera);
        var ground = Vector2.Normalize(new Vector2(w.X, w.Z));
        Assert.True(Vector2.Dot(ground, Vector2.Normalize(new Vector2(x, z))) > 0.9999f, $"stick {stick} leads along {ground}");
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void LetsGoWhileThePunchHasATargetInReach(bool inRange, bool letsGo)
    {
        var bot = new BotLevel();
        bot.AddBuilding(0f, 30f);
        var person = bot.level.world.CreateObject("Person");
        person.Transform.Position = new Vector3(0f, 0f, 2f);
        person.AddComponent<SphereCollider>().radius = 0.3f;
        person.AddComponent<PunchTarget>().inRange = inRange;

        bot.Host.StepSeconds(0.6f);

        Assert.True(bot.level.attack.HasTarget());
        Assert.Equal(letsGo, bot.bot.LastStick == Vector2.Zero);
    }

    /// <summary>A wall between the creature and its building: pushed into it, the creature
    /// steps sideways and gets round it; two runs play alike.</summary>
    [Fact]
    public void StepsAsideWhenStuckAndPlaysAlikeEveryRun()
    {
        var first = WalkAroundWall(out bool sidestepped);
        var second = WalkAroundWall(out _);

        Assert.True(sidestepped);
        Assert.True(first.Z > 4f, $"the creature stayed behind the wall at {first}");
        Assert.Equal(first, second);
    }

    /// <summary>Up against a demolished building whose standing bricks are all on its far side:
    /// the bot walks round it, along its walls, and lets go once the punch reaches them.</summary>
    [Fact]
    public void WalksRoundABuildingToReachItsFarColumns()
    {
        var bot = new BotLevel();
        var building = bot.AddFarRowBuilding(-2f, 6f);
        // Fifteen seconds: a slow walker (0.6 units a second) that keeps to the walls.
        bool reached = bot.Host.StepUntil(() => bot.level.attack.HasTarget() && bot.bot.LastStick == Vector2.Zero, maxSeconds: 15f);

        Assert.True(building.elementsCreated);
        Assert.True(reached, $"still out of reach at {bot.Creature}");
        Assert.True(building.InRange(bot.level.attack.Transform));
    }

    static Vector3 WalkAroundWall(out bool sidestepped)
    {
        var bot = new BotLevel();
        bot.AddBuilding(0f, 14f);
        bot.AddWall(new Vector3(0f, 0.5f, 4f), new Vector3(5f, 3f, 0.5f));
        sidestepped = false;
        // Thirty seconds of frames.
        int frames = (int)MathF.Round(30f / bot.Host.FrameTime);
        for (int i = 0; i < frames; i++)
        {
            bot.Host.Step();
            var stick = bot.bot.LastStick;
            if (MathF.Abs(stick.X) > 0.9f) sidestepped = true;
        }
        return bot.Creature;
    }

    static float Float(string s) => float.Parse(s, CultureInfo.InvariantCulture);
}
