namespace BerryBrute.Game.Tests.App;

using System.Numerics;
using BerryBrute.App;
using BerryBrute.Engine;
using BerryBrute.Engine.Input;
using BerryBrute.Engine.Physics;
using BerryBrute.Game.Player;
using BerryBrute.Game.Tests.Levels;

/// <summary>
/// A recorded game played again from its file ends in the same state: the bot's game and a game
/// steered by hand (a pointer dragged as the floating stick, keys, a gamepad stick, the window
/// losing the focus and being resized, frames of varying length as a window gives them). The
/// replay is run with the physics on worker threads as recorded and again on one thread.
/// </summary>
public sealed class RecordReplayTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("bb-replay-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    const float PlayedSeconds = 60f;

    /// <summary>A player's hands: before each frame, what they do at this game time, and the
    /// length of the frame (1/144 s to 1/40 s, as a window's vary).</summary>
    sealed class Hands
    {
        readonly RandomSource random = new(5);
        bool pressed, escaped, resized;

        /// <summary>The focus loss paused the game and Escape resumed it.</summary>
        public bool Resumed => escaped;

        public float Before(World world)
        {
            var input = world.Input;
            double t = world.Clock.TimeAsDouble;
            var centre = new Vector2(world.Screen.Width / 2f, world.Screen.Height / 3f);
            if (t is > 1 and < 9 or > 33 and < 58)
            {
                // The floating stick: pressed at one point and dragged round it.
                float angle = (float)(t * 0.7);
                var at = centre + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 140f;
                if (!pressed) input.PushPointerDown(centre);
                else input.PushPointerMove(at);
                input.SetPointerPosition(pressed ? at : centre);
                pressed = true;
            }
            else if (pressed)
            {
                input.PushPointerUp(centre);
                pressed = false;
            }
            input.SetKey(Key.W, t is > 10 and < 14 or > 16 and < 19);
            input.SetKey(Key.D, t is > 12 and < 16);
            input.SetKey(Key.S, t is > 19 and < 20.5);
            if (random.Range(0, 90) == 0 && t is > 10 and < 20) input.PushKeyDown(Key.A);
            input.SetPlatformAxis("Horizontal", t is > 21 and < 29 ? MathF.Sin((float)t) : 0f);
            input.SetPlatformAxis("Vertical", t is > 21 and < 29 ? MathF.Cos((float)t * 0.5f) : 0f);
            // The window loses the focus (the game pauses and its clock stands still), gets it
            // back a few frames later, and Escape resumes.
            bool away = t >= 30 && !escaped && world.Clock.FrameCount % 200 < 100;
            input.SetFocused(!away);
            if (world.Paused && !away && !escaped && world.Input.HasFocus)
            {
                input.PushKeyDown(Key.Escape);
                escaped = true;
            }
            if (random.Range(0, 4) == 0) input.AddMouseDelta(new Vector2(random.Range(-6, 7), random.Range(-6, 7)));
            if (t >= 40 && !resized)
            {
                world.Screen.Width = 1600;
                world.Screen.Height = 900;
                resized = true;
            }
            return 1f / random.Range(40, 145);
        }
    }

    public static TheoryData<bool> Players => new() { true, false };

    [Theory]
    [MemberData(nameof(Players))]
    public void ARecordedMinuteOfLevelOneReplaysToTheSameFinalState(bool bot)
    {
        string data = Path.Combine(dir, "data");
        string path = Path.Combine(dir, bot ? "bot.bbr" : "hand.bbr");
        var options = new RunOptions { Headless = true, Level = 1, Autoplay = bot, Seconds = PlayedSeconds, DataDirectory = data, Record = path };
        var run = GameRun.Start(options, RepositoryFolder.Levels, data);
        run.World.Errors.EchoToStandardError = false;
        var start = run.World.FindObjectOfType<Player>()!.Transform.Position;
        var hands = new Hands();
        int frames = 0;
        // Time stands still while the game is paused: a cap on frames ends a game that stayed paused.
        while (!run.LimitReached && frames++ < 20_000)
        {
            if (!bot) run.Host.FrameTime = hands.Before(run.World);
            run.Step();
        }
        var recorded = RunReport.Of(run);
        string recordedJson = recorded.ToJson();
        run.Recorder!.Finish(recordedJson);

        Assert.Equal(0, recorded.Errors);
        Assert.True(Vector3.Distance(start, recorded.Creature!.Position) > 3f, $"the creature stayed at {start}: the game played was not steered");
        Assert.True(recorded.Seconds >= PlayedSeconds - 0.1, $"the game ended at {recorded.Seconds} s, still paused");
        Assert.True(bot || hands.Resumed, "the hands' game was never paused");
        if (bot) Assert.True(recorded.BuildingsLeft < 12, "the bot knocked no building down");

        foreach (bool threaded in new[] { true, false })
        {
            var replay = InputReplay.Open(path);
            var again = GameRun.Start(new RunOptions { Headless = true, Replay = path }, RepositoryFolder.Levels, Path.Combine(dir, "other-data"), replay: replay);
            again.World.Errors.EchoToStandardError = false;
            PhysicsSystem.Of(again.World)!.MultiThreaded = threaded;
            HeadlessHost.Run(again);
            var replayed = RunReport.Of(again);

            Assert.Equal(recorded.Frames, replayed.Frames);
            Assert.Empty(ReplayCheck.Differences(recordedJson, replayed.ToJson()));
            Assert.Equal(recorded.Creature!.Position, replayed.Creature!.Position);
            Assert.Equal(recorded.Creature.Feed, replayed.Creature.Feed);
        }
        Assert.False(Directory.Exists(Path.Combine(dir, "other-data")), "a replay stored settings or events");
    }
}
