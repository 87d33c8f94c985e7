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

    /// <summary>Records the game's seed, options and input into this file (see <see cref="Engine.Input.InputRecording"/>).</summary>
    public string? Record { get; init; }

    /// <summary>Plays the recording in this file: its level, seed, options and input.</summary>
    public string? Replay { get; init; }

    /// <summary>Reloads the level when its file or the build list changes on disk.</summary>
    public bool Watch { get; init; }

    /// <summary>Writes the game's icon as a PNG file here and exits.</summary>
    public string? WriteIcon { get; init; }

    public bool ListLevels { get; init; }

    /// <summary>--dump-level N: print the text level N loads from and exit.</summary>
    public int? DumpLevel { get; init; }

    /// <summary>Tool operations to run once the level has loaded, in the order given.</summary>
    public IReadOnlyList<string> Tools { get; init; } = [];
    public bool ListTemplates { get; init; }
    public bool Help { get; init; }
    public bool Version { get; init; }
}
