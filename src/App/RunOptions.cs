namespace BerryBrute.App;

/// <summary>What the command line asked for.</summary>
public sealed record RunOptions
{
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public double? Seconds { get; init; }

    /// <summary>The Nth level of the build list (build index N − 1); none plays the stored level.</summary>
    public int? Level { get; init; }

    public ulong Seed { get; init; } = 1;
    public string? DataDirectory { get; init; }
    public bool Autoplay { get; init; }
    public string? Screenshot { get; init; }

    /// <summary>Draw the frame-time overlay (windowed).</summary>
    public bool ShowFps { get; init; }
    public string? Report { get; init; }
    public bool ListLevels { get; init; }
    public bool ListTemplates { get; init; }
    public bool Help { get; init; }
    public bool Version { get; init; }
}
