namespace BerryBrute.Engine;

/// <summary>
/// The engine's error log: every line is kept (the run summary counts them) and, unless
/// silenced, written to standard error as it comes.
/// </summary>
public sealed class ErrorLog
{
    readonly List<string> lines = new();

    public bool EchoToStandardError { get; set; } = true;

    public int Count => lines.Count;
    public IReadOnlyList<string> Lines => lines;

    /// <summary>Raised for every line, after it is stored.</summary>
    public event Action<string>? Logged;

    public void Log(string message)
    {
        lines.Add(message);
        if (EchoToStandardError) Console.Error.WriteLine(message);
        Logged?.Invoke(message);
    }

    public void LogException(Exception e, object? context)
    {
        var where = context is null ? "" : $" in {context}";
        Log($"{e.GetType().Name}{where}: {e.Message}");
    }

    public void Clear() => lines.Clear();
}
