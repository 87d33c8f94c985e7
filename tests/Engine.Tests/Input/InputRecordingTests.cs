/*
 * Records made-up play to a file, replays it into a fresh world and demands that game code would
 * see the same thing in every frame. `Record` drives a world with `Play` and notes `Seen` after
 * each frame; the replay side passes what `Feed` returns to `Frame` and takes the same notes.
 * Other tests pin the size of idle frames, the errors for damaged or missing files, and the
 * absence of allocations. `FiveFrames` supplies a recording of known byte layout, which the damage
 * cases cut and alter at computed offsets.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using BerryBrute.Engine.Input;

namespace BerryBrute.Engine.Tests.Input;

public sealed class InputRecordingTests : IDisposable
{
    /// <summary>
    /// Made anew for each test, as xUnit creates an instance per test, and deleted by `Dispose`.
    /// </summary>
    readonly string dir = Directory.CreateTempSubdirectory("bb-recording-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    static World NewWorld() => new(new WorldOptions { EchoErrors = false });

    /// <summary>
    /// Shared by `Play`, which sets these axes, and `Seen`, which reads them back; an axis missing
    /// here is neither driven nor compared.
    /// </summary>
    static readonly string[] Axes = ["Horizontal", "Vertical", "Trigger"];

    /// <summary>Everything game code can read of the input, the screen and the frame's time.</summary>
    static string Seen(World world)
    {
        var input = world.Input;
        var text = new StringBuilder();
        // Only keys with something to report are written, which keeps a failing comparison
        // readable; a key lost in replay still shows, as its entry is missing.
        foreach (var key in Enum.GetValues<Key>())
            if (input.GetKey(key) || input.GetKeyDown(key) || input.GetKeyUp(key))
                text.Append(CultureInfo.InvariantCulture, $"{key}:{input.GetKey(key)}{input.GetKeyDown(key)}{input.GetKeyUp(key)} ");
        foreach (var e in input.PointerEvents) text.Append(CultureInfo.InvariantCulture, $"{e.Phase}@{e.Position} ");
        text.Append(CultureInfo.InvariantCulture, $"p={input.PointerPosition} held={input.PointerHeld} d={input.MouseDelta} ");
        foreach (var axis in Axes) text.Append(CultureInfo.InvariantCulture, $"{axis}={input.GetAxis(axis)} ");
        text.Append(CultureInfo.InvariantCulture, $"focus={input.HasFocus}/{input.FocusLost} screen={world.Screen.Width}x{world.Screen.Height} ");
        // The round-trip format keeps every digit, so even the smallest drift in frame time or
        // clock makes the texts differ.
        text.Append(CultureInfo.InvariantCulture, $"dt={world.Clock.FrameDeltaTime:R} t={world.Clock.TimeAsDouble:R}");
        return text.ToString();
    }

    /// <summary>A player's frame, made up from <paramref name="random"/>: keys held and tapped,
    /// presses and drags, mouse movement, a stick and a trigger, the window losing the focus and
    /// being resized, and frames of every length; many frames report nothing new.</summary>
    static float Play(World world, RandomSource random, ref bool pointerDown)
    {
        var input = world.Input;
        if (random.Range(0, 3) == 0)
        {
            // Starts at 1, so the key numbered 0 is never pressed. The upper bound is exclusive,
            // as the indexing of `Axes` below also needs.
            var key = (Key)random.Range(1, Enum.GetValues<Key>().Length);
            input.SetKey(key, random.Range(0, 2) == 0);
        }
        if (random.Range(0, 6) == 0) input.PushKeyDown((Key)random.Range(1, Enum.GetValues<Key>().Length));
        // Drawn every frame, used or not. The quarter and the half are exact in binary and make
        // sure positions with fractions survive the recording.
        var at = new Vector2(random.Range(0, 1280), random.Range(0, 720)) + new Vector2(0.25f, 0.5f);
        // Five of the eight numbers do nothing, and the guards skip a press while down or a move
        // or release while up. `pointerDown` is passed by reference because a drag spans many
        // frames.
        switch (random.Range(0, 8))
        {
            case 0 when !pointerDown: input.PushPointerDown(at); pointerDown = true; break;
            // Two moves in one frame check that the events within a frame are kept and stay in
            // order.
            case 1 when pointerDown: input.PushPointerMove(at); input.PushPointerMove(at + Vector2.One); break;
            case 2 when pointerDown: input.PushPointerUp(at); pointerDown = false; break;
        }
        if (random.Range(0, 4) == 0) input.SetPointerPosition(at);
        if (random.Range(0, 3) == 0) input.AddMouseDelta(new Vector2(random.Range(-20, 20), random.Range(-20, 20)) * 0.5f);
        if (random.Range(0, 5) == 0) input.SetPlatformAxis(Axes[random.Range(0, Axes.Length)], random.Value * 2 - 1);
        if (random.Range(0, 40) == 0) input.SetFocused(random.Range(0, 3) != 0);
        if (random.Range(0, 60) == 0) { world.Screen.Width = random.Range(320, 2000); world.Screen.Height = random.Range(180, 1200); }
        // One frame in four takes a random length of up to 0.05 s; the rest take the usual 1/120
        // s.
        return random.Range(0, 4) == 0 ? random.Value / 20 : 1f / 120f;
    }

    /// <summary>
    /// Writes a finished recording and returns its path. `seed` only shapes the made-up play and
    /// the file name; the seed stored in the recording is always 42, so the replay test can look
    /// for a known value.
    /// </summary>
    string Record(int frames, int seed, List<string>? seen = null)
    {
        string path = Path.Combine(dir, $"game{seed}.bbr");
        var world = NewWorld();
        var recorder = InputRecorder.Start(world, path, new Dictionary<string, string> { ["level"] = "3" }, [new("sound", 7)], seed: 42);
        var random = new RandomSource((ulong)seed);
        bool pointerDown = false;
        for (int i = 0; i < frames; i++)
        {
            // Input is pushed before the frame and `Seen` is read after it, the same order the
            // replay loop follows with `Feed`.
            world.Frame(Play(world, random, ref pointerDown));
            seen?.Add(Seen(world));
        }
        // Writes the end of the recording; a file without it is refused as cut off.
        recorder.Finish("{\"frames\": " + frames + "}");
        return path;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void AReplayGivesEveryFrameTheRecordedInputScreenAndTime(int seed)
    {
        var recorded = new List<string>();
        string path = Record(600, seed, recorded);

        var replay = InputReplay.Open(path);
        Assert.Equal(42UL, replay.Recording.Seed);
        Assert.Equal("3", replay.Recording.Fact("level"));
        Assert.Equal([new KeyValuePair<string, int>("sound", 7)], replay.Recording.Settings);
        Assert.Equal("{\"frames\": 600}", replay.Closing);
        Assert.Equal(600, replay.FrameCount);
        var world = NewWorld();
        var replayed = new List<string>();
        while (!replay.Finished)
        {
            // `Feed` puts the recorded input into the world and returns the recorded frame time,
            // so it has to run before the frame it belongs to.
            world.Frame(replay.Feed(world));
            replayed.Add(Seen(world));
        }
        Assert.Equal(recorded, replayed);
        Assert.Throws<InvalidOperationException>(() => replay.Feed(world));
    }

    [Fact]
    public void FramesWithoutNewInputTakeTwoBytes()
    {
        string path = Path.Combine(dir, "idle.bbr");
        var world = NewWorld();
        var recorder = InputRecorder.Start(world, path, new Dictionary<string, string>(), [], seed: 1);
        world.Frame(1f / 120f);
        recorder.Finish("");
        long one = new FileInfo(path).Length;
        world = NewWorld();
        recorder = InputRecorder.Start(world, path, new Dictionary<string, string>(), [], seed: 1);
        for (int i = 0; i < 1001; i++) world.Frame(1f / 120f);
        recorder.Finish("");
        // Header, first frame and end are the same in both files and cancel out, leaving 1000
        // further frames of 2 bytes each.
        Assert.Equal(one + 2000, new FileInfo(path).Length);
    }

    /// <summary>
    /// A recording of five frames whose last four are alike (a mouse movement each: tag, flags and
    /// two numbers, 10 bytes), so the damage can be put at a known frame; the end is a tag, the
    /// frame count and the closing text "{}".
    /// </summary>
    byte[] FiveFrames()
    {
        string path = Path.Combine(dir, "five.bbr");
        var world = NewWorld();
        var recorder = InputRecorder.Start(world, path, new Dictionary<string, string>(), [], seed: 1);
        for (int i = 0; i < 5; i++)
        {
            world.Input.AddMouseDelta(new Vector2(i + 1, 2));
            world.Frame(1f / 120f);
        }
        recorder.Finish("{}");
        return File.ReadAllBytes(path);
    }

    /// <summary>
    /// The tag, the four bytes of the frame count, then 1 + 2 bytes for the closing text: 8 in all.
    /// </summary>
    const int EndBytes = 1 + 4 + 1 + 2;
    const int FrameBytes = 10;

    /// <summary>
    /// Counts back from the end, with frames numbered from 1: frame 5 starts 10 bytes before the
    /// end record, frame 3 starts 30 before it. Valid for frames 2 to 5 only, as the first may
    /// differ in size.
    /// </summary>
    static int FrameStart(byte[] file, int frame) => file.Length - EndBytes - (6 - frame) * FrameBytes;

    /// <summary>
    /// Pairs the name of a damage, which the switch in the test below turns into bytes, with text
    /// the error must contain. A new case needs an entry in both places.
    /// </summary>
    public static TheoryData<string, string> Damage => new()
    {
        { "not a recording", "not a recording of this game" },
        { "newer format", "a recording of format 9, newer than this game reads (1)" },
        { "cut in the header", "cut off in its header" },
        { "cut inside frame 4", "cut off inside frame 4" },
        { "no end", "cut off after frame 5: the recording has no end" },
        { "bad tag at frame 3", "frame 3: damaged (record tag 00)" },
        { "end counts wrong", "the end counts 7 frames, the file holds 5" },
        { "bytes after the end", "1 bytes follow the end of the recording" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void ADamagedRecordingIsRefusedNamingTheFileAndTheFrame(string damage, string expected)
    {
        var good = FiveFrames();
        // The undamaged bytes must read well first, so that each refusal below can only come from
        // the damage.
        Assert.Equal(5, InputReplay.Read(good, "good.bbr").FrameCount);
        // The first 8 bytes mark the file type and the next two hold the format, low byte first,
        // so 9, 0 reads as 9. The cut in frame 4 keeps 5 of its 10 bytes. The wrong count
        // overwrites the low byte just past the end tag, turning 5 into 7.
        byte[] bad = damage switch
        {
            "not a recording" => [.. "BBREPORT"u8, .. good.AsSpan(8)],
            "newer format" => [.. good.AsSpan(0, 8), 9, 0, .. good.AsSpan(10)],
            "cut in the header" => good[..12],
            "cut inside frame 4" => good[..(FrameStart(good, 4) + 5)],
            "no end" => good[..^EndBytes],
            "bad tag at frame 3" => Changed(good, FrameStart(good, 3), 0),
            "end counts wrong" => Changed(good, good.Length - EndBytes + 1, 7),
            "bytes after the end" => [.. good, 0],
            _ => throw new ArgumentOutOfRangeException(nameof(damage)),
        };
        var e = Assert.Throws<RecordingException>(() => InputReplay.Read(bad, "/x/game.bbr"));
        Assert.StartsWith("/x/game.bbr: ", e.Message);
        Assert.Contains(expected, e.Message);
    }

    static byte[] Changed(byte[] file, int at, byte value)
    {
        var copy = (byte[])file.Clone();
        copy[at] = value;
        return copy;
    }

    [Fact]
    public void AFileThatCannotBeReadIsNamed()
    {
        string path = Path.Combine(dir, "missing.bbr");
        // The failure to open must arrive as a `RecordingException` that names the path, not as
        // the bare file system exception.
        var e = Assert.Throws<RecordingException>(() => InputReplay.Open(path));
        Assert.StartsWith($"{path}: cannot be read", e.Message);
    }

    [Fact]
    public void RecordingAndReplayingSteadyFramesAllocateNothing()
    {
        string path = Path.Combine(dir, "steady.bbr");
        var world = NewWorld();
        var recorder = InputRecorder.Start(world, path, new Dictionary<string, string>(), [], seed: 1);
        int frame = 0;
        void Frames(World w, Func<float> next)
        {
            for (int i = 0; i < 200; i++) w.Frame(next());
        }
        float Steer()
        {
            frame++;
            // W is held for 15 frames of every 30, and the other inputs cycle as well, so the
            // measured frames carry changing input and not just idle records.
            world.Input.SetKey(Key.W, frame % 30 < 15);
            if (frame % 7 == 0) world.Input.PushKeyDown(Key.Space);
            world.Input.PushPointerMove(new Vector2(frame % 100, 50));
            world.Input.AddMouseDelta(new Vector2(1, -1));
            world.Input.SetPlatformAxis("Horizontal", (frame % 10) / 10f);
            return frame % 3 == 0 ? 1f / 60f : 1f / 120f;
        }
        // Made once, up front: converting the method to a delegate at each call could allocate and
        // spoil the measurement.
        Func<float> steer = Steer;
        // A first block outside the measurement lets buffers grow and one-off work finish.
        Frames(world, steer);
        Assert.Equal(0, SteadyAllocation.Measure(() => Frames(world, steer)));
        // Another 200 frames give the replay a reserve, since it consumes an unmeasured block and
        // the measured ones from this file, and `Feed` throws once the recording is used up.
        Frames(world, steer);
        recorder.Finish("");

        var replay = InputReplay.Open(path);
        var again = NewWorld();
        Func<float> feed = () => replay.Feed(again);
        Frames(again, feed);
        Assert.Equal(0, SteadyAllocation.Measure(() => Frames(again, feed)));
    }
}
