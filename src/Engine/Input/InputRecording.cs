namespace BerryBrute.Engine.Input;

/// <summary>
/// The file of a recorded game: what a run starts from (the world's seed, the program's facts
/// such as the level and its options, the stored settings) and, frame by frame, the frame time,
/// the screen's size and the platform input as the input system took it in: keys held and
/// pressed, pointer events and position, mouse movement, the platform's axes and the window's
/// focus. Played back through the same input calls a platform makes, the same game follows,
/// frame for frame (the engine is deterministic for a given seed, frame times and input).
/// </summary>
/// <remarks>
/// Layout (little-endian): the magic "BBRECORD", a 16-bit format version, the 64-bit seed, the
/// 16-bit number of keys, then the facts (a count and pairs of strings) and the settings (a count
/// and pairs of a string and a 32-bit integer). Then one record per frame, each a tag byte:
/// <c>'F'</c> a frame, <c>'E'</c> the end. A frame is a flags byte (<see cref="FrameFlags"/>;
/// with <see cref="FrameFlags.More"/> a second byte of <see cref="MoreFlags"/>) followed by
/// what changed since the frame before, in flag order: so a frame without new input takes two
/// bytes. The end holds the number of frames and a closing text (the run's final report) and is
/// the last thing in the file. Counts and string lengths are 7-bit varints; strings are UTF-8.
/// </remarks>
public sealed class InputRecording
{
    /// <summary>The first bytes of every recording.</summary>
    public static ReadOnlySpan<byte> Magic => "BBRECORD"u8;

    /// <summary>The format this engine writes and reads.</summary>
    public const ushort FormatVersion = 1;

    internal const byte FrameTag = (byte)'F';
    internal const byte EndTag = (byte)'E';

    /// <summary>Most pointer events or axes one frame may hold: far more than a platform reports
    /// between two frames, and a bound that keeps a damaged count from asking for gigabytes.</summary>
    internal const int MaxItemsPerFrame = 4096;

    [Flags]
    internal enum FrameFlags : byte
    {
        None = 0,
        FrameTime = 1,
        KeysHeld = 2,
        KeysPressed = 4,
        PointerEvents = 8,
        PointerPosition = 16,
        MouseDelta = 32,
        Axes = 64,
        More = 128,
    }

    [Flags]
    internal enum MoreFlags : byte
    {
        None = 0,
        Focus = 1,
        Screen = 2,
        Known = Focus | Screen,
    }

    public ulong Seed { get; init; } = 1;

    /// <summary>What the program needs to start the same game (level, options), by name.</summary>
    public IReadOnlyDictionary<string, string> Facts { get; init; } = new Dictionary<string, string>();

    /// <summary>The stored settings the recorded game started from.</summary>
    public IReadOnlyList<KeyValuePair<string, int>> Settings { get; init; } = [];

    /// <summary>The fact of <paramref name="name"/>; none when the recording has none.</summary>
    public string? Fact(string name) => Facts.TryGetValue(name, out var v) ? v : null;
}
