/*
 * Runs one game per level against a private copy of the levels folder and reloads that level once
 * per mutation, so each case begins in the world the previous one left. Fuzz drives the loop on a
 * worker thread: Mutate makes the text, the text overwrites the level file, and RunCase loads it,
 * plays it and sorts the outcome into the Tally. The test's own thread only polls a shared
 * stopwatch and fails the test when a case overruns its limit. The lock on the tally guards the
 * stopwatch, the limit and the label of the current case, which must change together.
 */
namespace BerryBrute.Game.Tests.Levels;

using System.Diagnostics;
using System.Text.Json;
using System.Text.Json.Nodes;
using BerryBrute.App;
using BerryBrute.Engine;
using Xunit.Abstractions;

/// <summary>
/// Seeded mutations of every shipped level: keys deleted, values of the wrong type, huge,
/// negative and non-finite numbers, unknown templates and ids, duplicate ids, parent cycles and
/// truncated text. Each mutated file is loaded over a level that is playing. It ends either in a
/// load error that names the file, with the world holding just what it held before, or in a level
/// that plays headless with no error but the pools' "Out of Pool - " notes (people may outshoot a
/// shrunken pool; that is the pool's documented way to say so). Never an exception out of the load
/// or the frames, never a load or a play slower than its watchdog.
/// The short form (always on) tries <see cref="ShortCases"/> mutations per level and plays each
/// loaded one <see cref="ShortSeconds"/>; BERRY_LONG_TESTS=1 runs 1,000 per level for 10 s each.
/// </summary>
public sealed class LevelFuzzTests(ITestOutputHelper output) : IDisposable
{
    const int ShortCases = 40;
    const float ShortSeconds = 0.5f;
    const int LongCases = 1000;
    const float LongSeconds = 10f;
    /// <summary>
    /// Covers writing the mutated file as well as loading it, since the clock restarts just before
    /// the write.
    /// </summary>
    static readonly TimeSpan LoadWatchdog = TimeSpan.FromSeconds(2);

    /// <summary>
    /// xUnit builds a new instance for each theory row, so each level has its own folder and
    /// Dispose removes it.
    /// </summary>
    readonly string folder = Directory.CreateTempSubdirectory("bb-fuzz-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    static bool Long => Environment.GetEnvironmentVariable("BERRY_LONG_TESTS") == "1";

    /// <summary>
    /// Level numbers count from 1, while build indices and the Levels list count from 0.
    /// </summary>
    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        for (int level = 1; level <= LevelFixture.LevelCount; level++) data.Add(level);
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void EveryMutationEndsInANamedLoadErrorOrACleanPlay(int level)
    {
        int cases = Long ? LongCases : ShortCases;
        float seconds = Long ? LongSeconds : ShortSeconds;
        // The seed is fixed per level, 1002 for level 2 for example, so a failing case comes up
        // again on the next run.
        var tally = Fuzz(level, cases, seconds, seed: 1000 + level);
        output.WriteLine($"level {level}: {cases} mutations: {tally.LoadErrors} load errors, {tally.Clean} played clean, " +
            $"{tally.OutOfPool} played with only out-of-pool notes");
        foreach (var (kind, count) in tally.ByKind.OrderBy(k => k.Key, StringComparer.Ordinal)) output.WriteLine($"  {kind}: {count}");
        // RunCase must count each case that passes exactly once; an outcome that slipped past the
        // three counters shows up here.
        Assert.Equal(cases, tally.LoadErrors + tally.Clean + tally.OutOfPool);
    }

    sealed class Tally
    {
        public int LoadErrors, Clean, OutOfPool;
        public readonly Dictionary<string, int> ByKind = new(StringComparer.Ordinal);
    }

    // One worker thread plays the cases; this thread watches the clock of the case under way.
    Tally Fuzz(int level, int cases, float seconds, int seed)
    {
        // The mutations overwrite a level file, so they work on a copy and the shipped levels stay
        // untouched.
        string levels = Path.Combine(folder, "levels");
        Directory.CreateDirectory(levels);
        foreach (var file in Directory.GetFiles(RepositoryFolder.Levels)) File.Copy(file, Path.Combine(levels, Path.GetFileName(file)), overwrite: true);
        string data = Path.Combine(folder, "data");
        // Starts on the unmutated level, so even the first case loads over a running world.
        var run = GameRun.Start(new RunOptions { Headless = true, Level = level, DataDirectory = data }, levels, data);
        run.World.Errors.EchoToStandardError = false;
        var entry = run.Source.Levels[level - 1];
        string path = Path.Combine(levels, entry.File);
        string original = File.ReadAllText(path);
        // One generator serves all the cases, so case 17 depends on the draws of the 17 before it.
        // To reproduce it, run from case 0.
        var random = new RandomSource((ulong)seed);
        var tally = new Tally();

        // Written by the worker and read after Join has returned true, when the thread has ended.
        string? failure = null;
        string current = "";
        var clock = new Stopwatch();
        var limit = TimeSpan.Zero;
        var worker = new Thread(() =>
        {
            try
            {
                for (int i = 0; i < cases; i++)
                {
                    var (kind, text) = Mutate(original, random);
                    // Label, limit and clock change under one lock; otherwise the watching thread
                    // could hold the old elapsed time against the new limit, or name the wrong
                    // case.
                    lock (tally) { current = $"level {level} case {i} ({kind})"; limit = LoadWatchdog; clock.Restart(); }
                    tally.ByKind[kind] = tally.ByKind.GetValueOrDefault(kind) + 1;
                    File.WriteAllText(path, text);
                    // RunCase calls back once the load has succeeded, which starts a fresh limit
                    // for the play: 3 s for a play of 0.5 s, 22 s for one of 10 s.
                    string? problem = RunCase(run, level - 1, path, seconds, tally, () => { lock (tally) { limit = PlayWatchdog(seconds); clock.Restart(); } });
                    // The first problem ends the level's run, and the mutated text goes into the
                    // message because the folder is deleted afterwards.
                    if (problem is not null) { failure = $"{current}: {problem}\n--- mutated file ---\n{Shorten(text)}"; return; }
                }
            }
            catch (Exception e)
            {
                // An exception that escaped a thread would end the whole test process, so it is
                // turned into a failure message for the test's thread to assert on.
                failure = $"{current}: unhandled {e}";
            }
            finally
            {
                // With the clock stopped, the watching thread cannot report a timeout after the
                // last case.
                lock (tally) clock.Stop();
            }
        }) { IsBackground = true, Name = "level fuzz" };
        // As a background thread, a hung worker does not keep the process alive once the watchdog
        // has failed the test.
        worker.Start();
        // Join waits up to 50 ms and returns false while the worker still runs, so the limit is
        // checked about twenty times a second.
        while (!worker.Join(50))
        {
            lock (tally)
            {
                if (clock.IsRunning && clock.Elapsed > limit)
                    Assert.Fail($"{current}: still running after {clock.Elapsed.TotalSeconds:0.0} s (watchdog {limit.TotalSeconds:0.0} s)");
            }
        }
        File.WriteAllText(path, original);
        Assert.True(failure is null, failure);
        return tally;
    }

    // The frames' own cost, generously: a play of a few seconds takes well under its game time.
    static TimeSpan PlayWatchdog(float seconds) => TimeSpan.FromSeconds(2 + 2 * seconds);

    /// <summary>
    /// Returns null when the case ended in an allowed way, otherwise a description of the problem.
    /// Exceptions other than SceneLoadException pass through to the worker's catch and fail the
    /// test there.
    /// </summary>
    static string? RunCase(GameRun run, int buildIndex, string path, float seconds, Tally tally, Action playing)
    {
        var world = run.World;
        var before = world.Objects.ToHashSet();
        try
        {
            world.Scenes.LoadSceneNow(buildIndex);
        }
        catch (SceneLoadException e)
        {
            // The game was started on the copied folder, so the message has to begin with the full
            // path of the mutated file.
            if (!e.Message.StartsWith(path + ": ", StringComparison.Ordinal)) return $"a load error that does not name the file: {e.Message}";
            if (e.Message.Contains('\n')) return $"a load error over several lines: {e.Message}";
            var after = world.Objects.ToHashSet();
            // Compares the objects themselves and not only their number: a failed load that
            // swapped one object for another would fail too.
            if (!after.SetEquals(before)) return $"the failed load left {after.Count} objects where {before.Count} were: {e.Message}";
            tally.LoadErrors++;
            return null;
        }
        playing();
        // Empties the log before the frames run, so lines from an earlier case are not held
        // against this one.
        world.Errors.Clear();
        run.Host.StepSeconds(seconds);
        bool onlyPools = true;
        foreach (var line in world.Errors.Lines)
        {
            if (line.StartsWith("Out of Pool - ", StringComparison.Ordinal)) continue;
            onlyPools = false;
            return $"the level loaded, then logged: {line}";
        }
        // Reaching this point means that no line was a real error, so an empty log is a clean play
        // and anything else held only pool notes.
        if (world.Errors.Count == 0) tally.Clean++;
        else if (onlyPools) tally.OutOfPool++;
        return null;
    }

    static string Shorten(string text) => text.Length <= 4000 ? text : text[..4000] + "...";

    /// <summary>
    /// Mutate switches on these exact strings. A kind added here without a case there would return
    /// the level unchanged apart from its formatting.
    /// </summary>
    static readonly string[] kinds =
        ["delete key", "wrong type", "huge number", "negative number", "non-finite number", "unknown template", "unknown id", "duplicate id", "parent cycle", "truncated"];

    static readonly JsonDocumentOptions readOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>One mutation of <paramref name="text"/>, chosen by <paramref name="random"/>.</summary>
    static (string Kind, string Text) Mutate(string text, RandomSource random)
    {
        string kind = kinds[random.Range(0, kinds.Length)];
        // Cut from the raw text before any parsing, so the break can fall inside a token or a
        // comment, or leave nothing at all.
        if (kind == "truncated") return (kind, text[..random.Range(0, text.Length)]);
        // Parsed afresh from the original each time, so mutations never pile up from case to case.
        var root = JsonNode.Parse(text, documentOptions: readOptions)!;
        var objects = (JsonArray)root["objects"]!;
        var slots = new List<(JsonNode Parent, string? Key, int Index, JsonNode? Value)>();
        Collect(root, slots);
        switch (kind)
        {
            case "delete key":
            {
                // Array elements have no key and are left out; properties at any depth can go.
                var keyed = slots.Where(s => s.Key is not null).ToList();
                var (parent, key, _, _) = keyed[random.Range(0, keyed.Count)];
                ((JsonObject)parent).Remove(key!);
                break;
            }
            case "wrong type":
            {
                // Built anew for each call because a JsonNode can have only one parent. A value
                // may happen to suit its slot, such as 7 over another number; RunCase accepts a
                // clean play as readily as a load error.
                JsonNode?[] wrong = [JsonValue.Create("x"), JsonValue.Create(true), new JsonArray(), new JsonObject(), null, JsonValue.Create(7)];
                Replace(slots[random.Range(0, slots.Count)], wrong[random.Range(0, wrong.Length)]);
                break;
            }
            case "huge number" or "negative number" or "non-finite number":
            {
                var numbers = slots.Where(s => s.Value is JsonValue v && v.GetValueKind() == JsonValueKind.Number).ToList();
                // The sizes overflow at different points: 3e38 still fits a float, while 1e300
                // fits only a double.
                double[] values = kind switch
                {
                    "huge number" => [2e9, 1e15, 3e38, 1e300, 4294967296],
                    "negative number" => [-1, -2e9, -1e30, -0.5],
                    _ => [double.PositiveInfinity, double.NegativeInfinity],
                };
                double value = values[random.Range(0, values.Length)];
                var slot = numbers[random.Range(0, numbers.Count)];
                // JSON has no infinity: write a number that no float or double holds.
                Replace(slot, double.IsFinite(value) ? JsonValue.Create(value) : JsonNode.Parse(value > 0 ? "1e400" : "-1e400"));
                break;
            }
            case "unknown template":
            {
                // Setting the key replaces a template or adds one to an object that had none.
                var obj = (JsonObject)objects[random.Range(0, objects.Count)]!;
                obj["template"] = "No Such Template";
                break;
            }
            case "unknown id":
            {
                var refs = slots.Where(s => s.Value is JsonValue v && v.GetValueKind() == JsonValueKind.String && v.GetValue<string>().StartsWith('@')).ToList();
                // A level without any "@" reference gets an unknown template instead, though the
                // tally still files it under "unknown id".
                if (refs.Count == 0) goto case "unknown template";
                Replace(refs[random.Range(0, refs.Count)], JsonValue.Create("@no-such-id"));
                break;
            }
            case "duplicate id":
            {
                // Only objects with an id can lend one, but any object can receive it. If both
                // draws pick the same object, its id stays as it was.
                var withId = objects.OfType<JsonObject>().Where(o => o["id"] is not null).ToList();
                var a = withId[random.Range(0, withId.Count)];
                var b = (JsonObject)objects[random.Range(0, objects.Count)]!;
                // Copies the string, because assigning the node itself would throw while it still
                // belongs to a.
                b["id"] = a["id"]!.GetValue<string>();
                break;
            }
            case "parent cycle":
            {
                // Two different objects become each other's parent; when both draws pick the same
                // one, it becomes its own parent.
                var withId = objects.OfType<JsonObject>().Where(o => o["id"] is not null).ToList();
                var a = withId[random.Range(0, withId.Count)];
                var b = withId[random.Range(0, withId.Count)];
                a["parent"] = b["id"]!.GetValue<string>();
                b["parent"] = a["id"]!.GetValue<string>();
                break;
            }
        }
        return (kind, root.ToJsonString());
    }

    /// <summary>
    /// Lists each place that holds a value, depth first: a property has its key and index -1, an
    /// array element has a null key and its index. Null values are listed but not descended into,
    /// and the root has no slot because nothing holds it.
    /// </summary>
    static void Collect(JsonNode node, List<(JsonNode, string?, int, JsonNode?)> slots)
    {
        if (node is JsonObject obj)
        {
            foreach (var (key, value) in obj.ToList())
            {
                slots.Add((obj, key, -1, value));
                if (value is not null) Collect(value, slots);
            }
        }
        else if (node is JsonArray array)
        {
            for (int i = 0; i < array.Count; i++)
            {
                slots.Add((array, null, i, array[i]));
                if (array[i] is { } item) Collect(item, slots);
            }
        }
    }

    /// <summary>
    /// The key decides whether the parent is an object or an array, as Collect recorded it. A null
    /// value is written as JSON null and the key stays, unlike "delete key".
    /// </summary>
    static void Replace((JsonNode Parent, string? Key, int Index, JsonNode? Value) slot, JsonNode? value)
    {
        if (slot.Key is not null) ((JsonObject)slot.Parent)[slot.Key] = value;
        else ((JsonArray)slot.Parent)[slot.Index] = value;
    }
}
