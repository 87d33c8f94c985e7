namespace BerryBrute.App;

using System.Globalization;
using System.Numerics;
using System.Text.Encodings.Web;
using System.Text.Json;
using BerryBrute.Engine;
using BerryBrute.Game.Core;
using BerryBrute.Game.People;
using BerryBrute.Game.Player;
using BerryBrute.Game.Town;
using BerryBrute.Game.UI;

/// <summary>The facts of a run: the summary line and the JSON report for scripts.</summary>
public sealed class RunReport
{
    public int BuildIndex { get; init; }
    public string LevelName { get; init; } = "";
    public int LevelNumber { get; init; }
    public string State { get; init; } = "Play";
    public bool? Won { get; init; }
    public int Frames { get; init; }
    public double Seconds { get; init; }
    public int Errors { get; init; }
    public IReadOnlyList<string> ErrorMessages { get; init; } = [];

    /// <summary>The creature's facts; none when the level has no creature.</summary>
    public CreatureFacts? Creature { get; init; }

    /// <summary>Standing buildings; none when the level has no building registry.</summary>
    public int? BuildingsLeft { get; init; }

    public int PunchesLanded { get; init; }

    /// <summary>Berries that reached the creature and were eaten.</summary>
    public int BerriesEaten { get; init; }
    /// <summary>Draw calls per frame of the window; none when run headless.</summary>
    public (int Median, int Max)? DrawCalls { get; init; }

    /// <summary>Things that fell below the kill depth and were brought back or taken out.</summary>
    public int FellOut { get; init; }

    /// <summary>The townspeople's facts; none when the level has no people spawner.</summary>
    public PeopleFacts? People { get; init; }

    /// <summary>Kills counted while the spawner worked, people alive now, bullets fired.</summary>
    public sealed record PeopleFacts(int Kills, int Alive, int BulletsFired);

    /// <summary>The creature's feed, scale, place and model stage (0 for the first body).</summary>
    public sealed record CreatureFacts(float Feed, float Scale, Vector3 Position, int Stage = 0);

    /// <summary>Median and 99th percentile of the frames' game-loop CPU time (no waiting for the
    /// display or the frame cap), milliseconds.</summary>
    public double FrameMsMedian { get; init; }
    public double FrameMsP99 { get; init; }

    /// <summary>Generation-2 garbage collections since the run started.</summary>
    public int GcGen2 { get; init; }

    public static RunReport Of(GameRun run)
    {
        var world = run.World;
        var scene = world.Scenes.ActiveScene;
        var manager = GameplayManager.instance;
        bool stopped = manager is not null && manager.gameState == GameplayManager.GameState.Stop;
        bool? won = null;
        if (stopped) won = MenuManager.instance?.CurrentMenuType == MenuType.GameWin;
        CreatureFacts? creature = null;
        if (Player.instance is { } player && Component.Alive(player))
            creature = new CreatureFacts(player.growth.CurrentFeed, player.growth.currentScale, player.Transform.Position, player.models.CurrentID);
        int? buildingsLeft = null;
        if (BuildingManager.instance is { } registry && !registry.SceneObject.IsTemplate)
        {
            int standing = 0;
            foreach (var b in registry.buildings) if (Component.Alive(b)) standing++;
            buildingsLeft = standing;
        }
        PeopleFacts? people = null;
        if (PeopleAgentSpawner.instance is { } spawner && !spawner.SceneObject.IsTemplate)
            people = new PeopleFacts(world.Counters.GetValueOrDefault(PeopleAgentSpawner.KillsCounter), PeopleAlive(world),
                world.Counters.GetValueOrDefault(PeopleAgentSpawner.BulletsFiredCounter));
        return new RunReport
        {
            Creature = creature,
            People = people,
            BuildingsLeft = buildingsLeft,
            DrawCalls = run.DrawCalls,
            PunchesLanded = world.Counters.GetValueOrDefault("punchesLanded"),
            BerriesEaten = world.Counters.GetValueOrDefault(BerryBush.BerriesEatenCounter),
            FellOut = world.Counters.GetValueOrDefault(OutOfWorld.FellOutCounter),
            BuildIndex = scene.BuildIndex,
            LevelName = scene.Name,
            LevelNumber = world.Settings.GetInt(ScenesManager.LevelNumberKey, 1),
            State = stopped ? "Stop" : "Play",
            Won = won,
            Frames = run.Frames,
            FrameMsMedian = world.FrameTimes.MedianMs,
            FrameMsP99 = world.FrameTimes.P99Ms,
            GcGen2 = GC.CollectionCount(2) - run.Gen2AtStart,
            Seconds = world.Clock.ElapsedTime,
            Errors = world.Errors.Count,
            ErrorMessages = world.Errors.Lines.Take(10).ToArray(),
        };
    }

    /// <summary>People of the loaded scenes that are alive and out in the streets now.</summary>
    static int PeopleAlive(World world)
    {
        var people = new List<PeopleAgent>();
        world.FindObjectsOfType(people);
        int alive = 0;
        foreach (var person in people)
            if (!person.isDead && person.SceneObject.ActiveInHierarchy) alive++;
        return alive;
    }

    /// <summary>Numbers of the report that are not finite, as "feed is NaN": JSON has no such
    /// numbers, so they are written as null, and each one counts as an error of the report.</summary>
    public IReadOnlyList<string> NumberProblems
    {
        get
        {
            if (numberProblems is not null) return numberProblems;
            var found = new List<string>();
            void Check(string name, double value)
            {
                if (!double.IsFinite(value)) found.Add(string.Create(CultureInfo.InvariantCulture, $"the run report's {name} is {value}; it is written as null"));
            }
            Check("seconds", Seconds);
            if (Creature is { } c)
            {
                Check("feed", c.Feed);
                Check("scale", c.Scale);
                Check("creature.x", c.Position.X);
                Check("creature.y", c.Position.Y);
                Check("creature.z", c.Position.Z);
            }
            return numberProblems = found;
        }
    }

    List<string>? numberProblems;

    /// <summary>Error-log lines of the run plus the report's own <see cref="NumberProblems"/>.</summary>
    public int TotalErrors => Errors + NumberProblems.Count;

    /// <summary>One line: level, result, frames, time, buildings left, people killed, errors. It
    /// tells only of the game, so a replay prints the recorded game's line; the machine's figures
    /// (frame times, collections) are in the JSON report.</summary>
    public string Summary()
    {
        string result = Won switch { true => "won", false => "lost", null => "playing" };
        string buildings = BuildingsLeft is int n ? $", {n} buildings left" : "";
        string kills = People is { } p ? $", {p.Kills} people killed" : "";
        return string.Create(CultureInfo.InvariantCulture,
            $"level {BuildIndex + 1} \"{LevelName}\": {result}, {Frames} frames, {Seconds:0.00} s{buildings}{kills}, {TotalErrors} errors");
    }

    /// <summary>Throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when
    /// a report could not be written to <paramref name="path"/>: checked before a run, so a run
    /// of an hour does not end in a report that cannot be saved. Makes the folder, as writing
    /// the report would; leaves no file behind.</summary>
    public static void CheckWritable(string path)
    {
        string full = Path.GetFullPath(path);
        if (Directory.Exists(full)) throw new IOException("it is a folder");
        string folder = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(folder);
        string temp = TempPath(full);
        try
        {
            using (new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The probe's name means nothing to the reader: name the report.
            throw new IOException(e.Message.Replace(temp, full, StringComparison.Ordinal), e);
        }
    }

    /// <summary>Writes the report as JSON, atomically: a temporary file in the same folder is
    /// written and flushed, then renamed over <paramref name="path"/>, so a reader sees the old
    /// report or the new one and a failure leaves the old one as it was.</summary>
    public void WriteJson(string path)
    {
        string full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        string temp = TempPath(full);
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                // Messages keep their quotes as they are: the file is read by scripts, not a web page.
                using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
                    Write(w);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>The report as the JSON that <see cref="WriteJson"/> writes.</summary>
    public string ToJson()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
            Write(w);
        return System.Text.Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    // Unique per write: two runs that report to one file never share a temporary file.
    static string TempPath(string full) =>
        Path.Combine(Path.GetDirectoryName(full)!, $".{Path.GetFileName(full)}.{Guid.NewGuid():N}.tmp");

    void Write(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        w.WriteNumber("buildIndex", BuildIndex);
        w.WriteNumber("levelNumber", LevelNumber);
        w.WriteString("state", State);
        if (Won is bool b) w.WriteBoolean("won", b); else w.WriteNull("won");
        w.WriteNumber("frames", Frames);
        Number(w, "seconds", Seconds, 4);
        if (BuildingsLeft is int left) w.WriteNumber("buildingsLeft", left);
        w.WriteNumber("punchesLanded", PunchesLanded);
        w.WriteNumber("berriesEaten", BerriesEaten);
        w.WriteNumber("fellOut", FellOut);
        if (People is { } people)
        {
            w.WriteNumber("kills", people.Kills);
            w.WriteNumber("peopleAlive", people.Alive);
            w.WriteNumber("bulletsFired", people.BulletsFired);
        }
        if (Creature is { } c)
        {
            Number(w, "feed", c.Feed, 3);
            Number(w, "scale", c.Scale, 3);
            w.WriteNumber("stage", c.Stage);
            w.WriteStartObject("creature");
            Number(w, "x", c.Position.X, 3);
            Number(w, "y", c.Position.Y, 3);
            Number(w, "z", c.Position.Z, 3);
            w.WriteEndObject();
        }
        Number(w, "frameMsMedian", FrameMsMedian, 3);
        Number(w, "frameMsP99", FrameMsP99, 3);
        w.WriteNumber("gcGen2", GcGen2);
        if (DrawCalls is { } calls)
        {
            w.WriteStartObject("drawCalls");
            w.WriteNumber("median", calls.Median);
            w.WriteNumber("max", calls.Max);
            w.WriteEndObject();
        }
        w.WriteNumber("errors", TotalErrors);
        w.WriteStartArray("errorMessages");
        int shown = 0;
        foreach (var m in ErrorMessages.Concat(NumberProblems))
        {
            if (shown++ == 10) break;
            w.WriteStringValue(m);
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }

    // A number JSON cannot hold (NaN, an infinity) is written as null; NumberProblems counts it.
    static void Number(Utf8JsonWriter w, string name, double value, int digits)
    {
        if (double.IsFinite(value)) w.WriteNumber(name, Math.Round(value, digits));
        else w.WriteNull(name);
    }
}
