/*
 * Reads its switches once from BB_ environment variables and gathers phase times in static lists.
 * A caller takes a timestamp from Now, runs a phase, then hands it to Add with the phase's index
 * in Names; Report prints the medians.
 */
namespace BerryBrute.Engine.Raylib;

// Scratch: leave passes out and time phases while finding where a frame goes.
public static class Probe
{
    /// <summary>
    /// The outer commas let Skip match whole entries: "ui,texts" becomes ",ui,texts,", which
    /// contains ",ui," but not ",text,".
    /// </summary>
    static readonly string skip = "," + (Environment.GetEnvironmentVariable("BB_SKIP") ?? "") + ",";
    public static readonly int FlushEvery = int.TryParse(Environment.GetEnvironmentVariable("BB_FLUSH"), out var n) ? n : 0;
    public static readonly float MaxSize = float.TryParse(Environment.GetEnvironmentVariable("BB_MAXSIZE"), out var x) ? x : 0f;
    public static readonly bool KeepBig = Environment.GetEnvironmentVariable("BB_KEEPBIG") == "1";
    public static readonly bool Sort = Environment.GetEnvironmentVariable("BB_SORT") == "1";
    public static bool Skip(string what) => skip.Contains("," + what + ",");
    public static readonly string[] Names = ["collect", "scene", "overlaid", "particles", "texts", "ui", "present", "total", "finish", "frame"];
    /// <summary>
    /// Must stay below Names, since static initialisers run in textual order; list i holds the
    /// samples of Names[i].
    /// </summary>
    public static readonly List<double>[] Times = Names.Select(_ => new List<double>()).ToArray();
    public static void Add(int phase, long from) => Times[phase].Add(System.Diagnostics.Stopwatch.GetElapsedTime(from).TotalMilliseconds);
    static readonly unsafe delegate* unmanaged<void> finish = FindFinish();
    static unsafe delegate* unmanaged<void> FindFinish()
    {
        if (System.Runtime.InteropServices.NativeLibrary.TryLoad("libGL.so.1", out var l) && System.Runtime.InteropServices.NativeLibrary.TryGetExport(l, "glFinish", out var a)) return (delegate* unmanaged<void>)a;
        return null;
    }
    /// <summary>
    /// glFinish blocks until the GL commands given so far are complete, so a time taken afterwards
    /// includes their execution.
    /// </summary>
    public static unsafe void Finish() { if (finish != null) finish(); }
    public static long Now => System.Diagnostics.Stopwatch.GetTimestamp();
    public static string Report()
    {
        var sb = new System.Text.StringBuilder("phases (median ms):");
        for (int i = 0; i < Names.Length; i++)
        {
            var l = Times[i];
            if (l.Count == 0) continue;
            // Sorts the stored list itself, so recording order is lost.
            l.Sort();
            // With four samples this picks index 2, the upper middle one.
            sb.Append($" {Names[i]} {l[l.Count / 2]:0.000}");
        }
        return sb.ToString();
    }
}
