namespace BerryBrute.Bench;

using System.Diagnostics;
using System.Globalization;

/// <summary>
/// CPU time of a process on every thread (user + system), read from /proc/PID/stat on Linux, so
/// that the cores a run keeps busy are CPU time ÷ wall time over the same stretch.
/// </summary>
public static class ProcessCpu
{
    static readonly double TicksPerSecond = ClockTicks();

    /// <summary>CPU seconds this process has used so far, all threads.</summary>
    public static double OwnSeconds()
    {
        using var self = Process.GetCurrentProcess();
        return self.TotalProcessorTime.TotalSeconds;
    }

    /// <summary>CPU seconds process <paramref name="pid"/> has used so far, all threads; none when
    /// it has gone.</summary>
    public static double? Seconds(int pid)
    {
        string text;
        try { text = File.ReadAllText($"/proc/{pid}/stat"); }
        catch (IOException) { return null; }
        // The command name is in parentheses and may hold spaces: count fields after its end.
        var fields = text[(text.LastIndexOf(')') + 2)..].Split(' ');
        // Fields 14 and 15 of the file (utime, stime), the 12th and 13th after the name.
        return (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) / TicksPerSecond;
    }

    static double ClockTicks()
    {
        // USER_HZ is 100 on every Linux this runs on; getconf says so when it is there.
        try
        {
            using var getconf = Process.Start(new ProcessStartInfo("getconf", "CLK_TCK") { RedirectStandardOutput = true });
            string? line = getconf?.StandardOutput.ReadLine();
            getconf?.WaitForExit();
            if (double.TryParse(line, NumberStyles.Float, CultureInfo.InvariantCulture, out double hz) && hz > 0) return hz;
        }
        catch (System.ComponentModel.Win32Exception) { }
        return 100;
    }
}
