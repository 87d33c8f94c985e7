namespace BerryBrute.App;

using System.Globalization;
using System.Numerics;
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

    /// <summary>Things that fell below the kill depth and were brought back or taken out.</summary>
    public int FellOut { get; init; }

    /// <summary>The townspeople's facts; none when the level has no people spawner.</summary>
    public PeopleFacts? People { get; init; }

    /// <summary>Kills counted while the spawner worked, people alive now, bullets fired.</summary>
    public sealed record PeopleFacts(int Kills, int Alive, int BulletsFired);

    public sealed record CreatureFacts(float Feed, float Scale, Vector3 Position);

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
            creature = new CreatureFacts(player.growth.CurrentFeed, player.growth.currentScale, player.Transform.Position);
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
            PunchesLanded = world.Counters.GetValueOrDefault("punchesLanded"),
            FellOut = world.Counters.GetValueOrDefault(OutOfWorld.FellOutCounter),
            BuildIndex = scene.BuildIndex,
            LevelName = scene.Name,
            LevelNumber = world.Settings.GetInt(ScenesManager.LevelNumberKey, 1),
            State = stopped ? "Stop" : "Play",
            Won = won,
            Frames = run.Frames,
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

    /// <summary>One line: level, result, frames, time, buildings left, people killed, errors.</summary>
    public string Summary()
    {
        string result = Won switch { true => "won", false => "lost", null => "playing" };
        string buildings = BuildingsLeft is int n ? $", {n} buildings left" : "";
        string kills = People is { } p ? $", {p.Kills} people killed" : "";
        return string.Create(CultureInfo.InvariantCulture,
            $"level {BuildIndex + 1} \"{LevelName}\": {result}, {Frames} frames, {Seconds:0.00} s{buildings}{kills}, {Errors} errors");
    }

    public void WriteJson(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        using var stream = File.Create(path);
        using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        w.WriteStartObject();
        w.WriteNumber("buildIndex", BuildIndex);
        w.WriteNumber("levelNumber", LevelNumber);
        w.WriteString("state", State);
        if (Won is bool b) w.WriteBoolean("won", b); else w.WriteNull("won");
        w.WriteNumber("frames", Frames);
        w.WriteNumber("seconds", Math.Round(Seconds, 4));
        if (BuildingsLeft is int left) w.WriteNumber("buildingsLeft", left);
        w.WriteNumber("punchesLanded", PunchesLanded);
        w.WriteNumber("fellOut", FellOut);
        if (People is { } people)
        {
            w.WriteNumber("kills", people.Kills);
            w.WriteNumber("peopleAlive", people.Alive);
            w.WriteNumber("bulletsFired", people.BulletsFired);
        }
        if (Creature is { } c)
        {
            w.WriteNumber("feed", Math.Round(c.Feed, 3));
            w.WriteNumber("scale", Math.Round(c.Scale, 3));
            w.WriteStartObject("creature");
            w.WriteNumber("x", Math.Round(c.Position.X, 3));
            w.WriteNumber("y", Math.Round(c.Position.Y, 3));
            w.WriteNumber("z", Math.Round(c.Position.Z, 3));
            w.WriteEndObject();
        }
        w.WriteNumber("errors", Errors);
        w.WriteStartArray("errorMessages");
        foreach (var m in ErrorMessages) w.WriteStringValue(m);
        w.WriteEndArray();
        w.WriteEndObject();
    }
}
