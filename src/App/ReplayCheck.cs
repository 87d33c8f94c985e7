namespace BerryBrute.App;

using System.Text.Json.Nodes;

/// <summary>
/// Whether a replay ended in the recorded game's final state: the two run reports (JSON) must
/// agree on every key but the timing ones, which measure the machine rather than the game.
/// </summary>
public static class ReplayCheck
{
    /// <summary>Report keys that count what this machine and runtime did rather than what the game
    /// did: the collector's generation-2 collections, and the window's draw calls (a replay may be
    /// headless).</summary>
    static readonly string[] MachineCounts = ["gcGen2", "drawCalls"];

    /// <summary>Whether a report key measures this machine: time spent (a name with the word "Ms"
    /// in it, such as "frameMsMedian" or "loadMs", or one holding "timing") or one of the
    /// machine's counts. Such keys are not compared. Game time ("seconds") is the game's and is
    /// compared.</summary>
    public static bool MeasuresTheMachine(string key) =>
        HasMsWord(key) || key.Contains("timing", StringComparison.OrdinalIgnoreCase)
        || Array.IndexOf(MachineCounts, key) >= 0;

    // "Ms" as a word of a camelCase name: followed by the name's end or the next word's capital.
    static bool HasMsWord(string key)
    {
        for (int i = key.IndexOf("Ms", StringComparison.Ordinal); i >= 0; i = key.IndexOf("Ms", i + 1, StringComparison.Ordinal))
        {
            int after = i + 2;
            if (after == key.Length || char.IsUpper(key[after])) return true;
        }
        return false;
    }

    /// <summary>The keys whose values differ, as "key: recorded A, replayed B" (nested keys
    /// written "creature.x"); none when the replay reproduced the recorded game. A recording
    /// whose closing report is not JSON gives one line that says so.</summary>
    public static IReadOnlyList<string> Differences(string recordedJson, string replayedJson)
    {
        JsonNode? recorded, replayed;
        try
        {
            recorded = JsonNode.Parse(recordedJson);
            replayed = JsonNode.Parse(replayedJson);
        }
        catch (System.Text.Json.JsonException e)
        {
            return [$"the recorded final report cannot be read: {e.Message}"];
        }
        var found = new List<string>();
        Compare("", recorded, replayed, found);
        return found;
    }

    static void Compare(string path, JsonNode? a, JsonNode? b, List<string> found)
    {
        if (a is JsonObject oa && b is JsonObject ob)
        {
            foreach (var (key, value) in oa)
            {
                if (MeasuresTheMachine(key)) continue;
                string name = path.Length == 0 ? key : $"{path}.{key}";
                if (!ob.ContainsKey(key)) found.Add($"{name}: recorded {Shown(value)}, missing from the replay");
                else Compare(name, value, ob[key], found);
            }
            foreach (var (key, value) in ob)
                if (!MeasuresTheMachine(key) && !oa.ContainsKey(key))
                    found.Add($"{(path.Length == 0 ? key : $"{path}.{key}")}: not recorded, replayed {Shown(value)}");
            return;
        }
        if (!JsonNode.DeepEquals(a, b)) found.Add($"{path}: recorded {Shown(a)}, replayed {Shown(b)}");
    }

    static string Shown(JsonNode? node) => node?.ToJsonString() ?? "null";
}
