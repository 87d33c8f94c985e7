namespace BerryBrute.Engine;

/// <summary>
/// The engine's error log: every line is kept (the run summary counts them) and, unless
/// silenced, written to standard error (or the writer the world was given) as it comes. A
/// warning is a line the player should see as well, say a file of theirs that could not be read
/// or written: it counts and echoes like any line, and the window shows the latest one for a
/// while (<see cref="WarningNotice"/>).
/// </summary>
public sealed class ErrorLog(TextWriter? echoTo = null)
{
    readonly List<string> lines = new();

    public bool EchoToStandardError { get; set; } = true;

    public int Count => lines.Count;
    public IReadOnlyList<string> Lines => lines;

    /// <summary>The latest warning; none before the first.</summary>
    public string? LastWarning { get; private set; }

    /// <summary>Warnings logged so far; goes up by one with each (a cheap "anything new?").</summary>
    public int WarningCount { get; private set; }

    /// <summary>Raised for every line, after it is stored.</summary>
    public event Action<string>? Logged;

    public void Log(string message)
    {
        lines.Add(message);
        if (EchoToStandardError) (echoTo ?? Console.Error).WriteLine(message);
        Logged?.Invoke(message);
    }

    /// <summary>Logs a line that the player should see too (see the class summary).</summary>
    public void Warn(string message)
    {
        LastWarning = message;
        WarningCount++;
        Log(message);
    }

    public void LogException(Exception e, object? context)
    {
        var where = context is null ? "" : $" in {context}";
        Log($"{e.GetType().Name}{where}: {e.Message}");
    }

    public void Clear() => lines.Clear();
}
