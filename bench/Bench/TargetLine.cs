namespace BerryBrute.Bench;

using System.Globalization;

/// <summary>The one line a benchmark prints per target: `NAME FIGURE UNIT (target &lt;= LIMIT) ok`
/// or `... MISSED`.</summary>
public static class TargetLine
{
    /// <summary>Prints the line for a figure that must stay at or under <paramref name="limit"/>;
    /// true when it does.</summary>
    public static bool AtMost(TextWriter output, string name, double figure, double limit, string unit = "", string format = "0.00")
    {
        bool ok = figure <= limit;
        string u = unit.Length > 0 ? " " + unit : "";
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{name} {figure.ToString(format, CultureInfo.InvariantCulture)}{u} (target <= {limit.ToString(format, CultureInfo.InvariantCulture)}) {(ok ? "ok" : "MISSED")}"));
        return ok;
    }
}
