/*
 * Folds the command line, left to right, into one RunOptions record: each option swaps the record
 * for a copy with one property changed, so the last of a repeated option wins, while --tool adds
 * to its list. Small checkers turn the value texts into numbers or refuse them with a
 * UsageException. Conflicts between options are looked for after the loop, so they are found in
 * whatever order the options came. Whether a level number exists is left to GameRun.Start, which
 * knows the build list.
 */
namespace BerryBrute.App;

using System.Globalization;

/// <summary>Turns arguments into <see cref="RunOptions"/>; a bad option is a <see cref="UsageException"/>.</summary>
public static class OptionParser
{
    /// <summary>
    /// Kept by hand beside the switch in Parse, so a new option needs an entry in both. The raw
    /// string drops the indentation of its closing quotes from every line.
    /// </summary>
    public const string Usage = """
        Usage: berry-brute [options]

          --headless          run without a window (fixed 1/120 s frames)
          --frames N          stop after N frames
          --seconds S         stop after S seconds of game time
          --level N           play level N: the Nth of the build list (see --list-levels),
                              or past its end the generated town N
          --seed S            seed of the random numbers (default 1)
          --data-dir DIR      folder of settings.json and events.jsonl
          --autoplay          a bot steers the creature and, 3 s after the win panel
                              shows, presses continue: the build list plays, then
                              generated town after town
          --screenshot FILE   save a PNG of the last frame (windowed)
          --show-fps          draw a frame-time overlay: frames per second, frame time,
                              draw calls (windowed)
          --report FILE       write the run's facts as JSON
          --record FILE       record the game (seed, level, options, every frame's
                              time and input) into FILE, for --replay
          --replay FILE       play a recorded game again, frame for frame; its level,
                              seed and options come from FILE (exit 3 when the final
                              state differs from the recorded one)
          --watch             reload the level when its file or build.json changes,
                              keeping the creature's place; a broken file is reported
                              and the last good level stays
          --tool OP           run a tool operation once the level has loaded:
                              "Object/ComponentType.Method" or "asset:Name.Method"
                              (may be given more than once)
          --list-levels       list the levels of the build list and exit
          --dump-level N      print the level text that level N loads (its file, or
                              the generated town) and exit
          --list-templates    print the templates and fields that level files may name
                              (the Markdown of docs/templates.md) and exit
          --write-icon FILE   write the game's icon (a 128×128 PNG) to FILE and exit
          --help              show this help and exit
          --version           show the version and exit
        """;

    /// <summary>
    /// The first bad argument throws and ends the parse: "--frames 0 --help" fails on the 0 and
    /// never reaches --help.
    /// </summary>
    public static RunOptions Parse(IReadOnlyList<string> args)
    {
        var o = new RunOptions();
        // The first option given that a recording decides for itself, kept so that the --replay
        // error can name it; null when there was none.
        string? setsTheGame = null;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string Value()
            {
                // A following option is not taken as a value: "--report --headless" fails here
                // instead of writing a file called --headless. A single dash passes, so "--level
                // -5" is refused later, by PositiveInt.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new UsageException($"{arg} needs a value");
                // Advances the loop's own index, so the value is not read again as an option. An
                // arm must call this once per value.
                return args[++i];
            }
            // GameRun takes level, seed and bot from the recording and clears both limits, so
            // these cannot go with --replay. A new option that changes the game's course belongs
            // here too.
            if (arg is "--level" or "--seed" or "--autoplay" or "--frames" or "--seconds") setsTheGame ??= arg;
            // Only the matching arm is evaluated, so Value() consumes an argument just for options
            // that take one.
            o = arg switch
            {
                "--headless" => o with { Headless = true },
                "--frames" => o with { Frames = PositiveInt(arg, Value()) },
                "--seconds" => o with { Seconds = PositiveNumber(arg, Value()) },
                "--level" => o with { Level = PositiveInt(arg, Value()) },
                "--seed" => o with { Seed = Seed(Value()) },
                "--data-dir" => o with { DataDirectory = NonEmpty(arg, Value()) },
                "--autoplay" => o with { Autoplay = true },
                "--screenshot" => o with { Screenshot = NonEmpty(arg, Value()) },
                "--show-fps" => o with { ShowFps = true },
                "--report" => o with { Report = NonEmpty(arg, Value()) },
                "--record" => o with { Record = NonEmpty(arg, Value()) },
                "--replay" => o with { Replay = NonEmpty(arg, Value()) },
                "--watch" => o with { Watch = true },
                "--write-icon" => o with { WriteIcon = NonEmpty(arg, Value()) },
                "--tool" => o with { Tools = [.. o.Tools, NonEmpty(arg, Value())] },
                "--list-levels" => o with { ListLevels = true },
                "--dump-level" => o with { DumpLevel = PositiveInt(arg, Value()) },
                "--list-templates" => o with { ListTemplates = true },
                "--help" or "-h" => o with { Help = true },
                "--version" => o with { Version = true },
                _ => throw new UsageException($"unknown option '{arg}'"),
            };
        }
        if (o.Frames is not null && o.Seconds is not null) throw new UsageException("give --frames or --seconds, not both");
        if (o.Replay is not null && setsTheGame is not null)
            throw new UsageException($"--replay plays the recorded level, seed and options to the recording's end; leave out {setsTheGame}");
        if (o.Replay is not null && o.Record is not null) throw new UsageException("--replay plays a recording as it is; leave out --record");
        if (o.Replay is not null && o.Watch) throw new UsageException("--replay plays the recorded level as it was; leave out --watch");
        if (o.Record is not null && o.Watch) throw new UsageException("a recording replays only the level it began with; leave out --watch");
        if (o.Screenshot is not null && o.Headless) throw new UsageException("--screenshot needs the window; leave out --headless");
        return o;
    }

    static int PositiveInt(string option, string text)
    {
        // The None style admits digits alone: "+5", "-5" and "1,000" fail to parse, as does
        // 2147483648, which overflows an int. "0" parses and is stopped by the range test.
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int v) || v < 1)
            throw new UsageException($"{option} takes a whole number of at least 1, not '{text}'");
        return v;
    }

    static double PositiveNumber(string option, string text)
    {
        // Fractions and exponents pass, so "1e2" is 100. The finite test is needed because NaN is
        // not <= 0 and would slip through the last comparison.
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) || !double.IsFinite(v) || v <= 0)
            throw new UsageException($"{option} takes a number above 0, not '{text}'");
        return v;
    }

    static ulong Seed(string text)
    {
        // Zero is a valid seed here, and the whole ulong range is open; a minus sign fails to
        // parse.
        if (!ulong.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out ulong v))
            throw new UsageException($"--seed takes a whole number of 0 or more, not '{text}'");
        return v;
    }

    /// <summary>
    /// Value() only proves that an argument is there; this refuses a blank one, as in --report "".
    /// Text that passes is returned untrimmed.
    /// </summary>
    static string NonEmpty(string option, string text) =>
        string.IsNullOrWhiteSpace(text) ? throw new UsageException($"{option} needs a value") : text;
}

/// <summary>The command line was wrong; the message says how.</summary>
public sealed class UsageException(string message) : Exception(message);
