using System.Numerics;
using System.Text;

namespace BerryBrute.Engine.Input;

/// <summary>
/// Writes a world's game as an <see cref="InputRecording"/>: added to the world after its input
/// system, it takes down each frame's time, screen size and input as the frame begins. Streams
/// to its file as the game runs (buffered); <see cref="Finish"/> writes the end. A write that
/// fails stops the recording with one error-log line; the game goes on. Per frame: O(keys +
/// events), no allocation (an axis seen for the first time adds its name once).
/// </summary>
public sealed class InputRecorder : IWorldSystem, IDisposable
{
    static readonly int KeyCount = Enum.GetValues<Key>().Length;

    readonly Stream stream;
    readonly BinaryWriter writer;
    readonly string path;
    readonly bool[] lastHeld = new bool[KeyCount];
    readonly byte[] bits = new byte[(KeyCount + 7) / 8];
    readonly Dictionary<string, float> lastAxes = new(StringComparer.Ordinal);
    readonly Dictionary<string, int> axisNames = new(StringComparer.Ordinal);
    readonly World world;
    uint lastFrameTimeBits = 0xFFFFFFFF;
    Vector2 lastPointer = new(float.NaN);
    int lastFocus = -1;
    int lastWidth = -1, lastHeight = -1;
    bool failed;
    bool finished;

    InputRecorder(World world, Stream stream, string path)
    {
        this.world = world;
        this.stream = stream;
        this.path = path;
        writer = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true);
    }

    /// <summary>Frames taken down so far.</summary>
    public int Frames { get; private set; }

    /// <summary>
    /// Starts recording <paramref name="world"/> into the file at <paramref name="path"/> (made or
    /// replaced), beginning with the world's next frame; the header holds the world's seed,
    /// <paramref name="facts"/> and <paramref name="settings"/>. Throws <see cref="IOException"/>
    /// or <see cref="UnauthorizedAccessException"/> when the file cannot be made.
    /// </summary>
    public static InputRecorder Start(World world, string path, IReadOnlyDictionary<string, string> facts,
        IReadOnlyList<KeyValuePair<string, int>> settings, ulong seed)
    {
        ArgumentNullException.ThrowIfNull(world);
        var file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16);
        var recorder = new InputRecorder(world, file, path);
        try
        {
            recorder.WriteHeader(facts, settings, seed);
        }
        catch
        {
            recorder.Dispose();
            throw;
        }
        world.AddSystem(recorder);
        return recorder;
    }

    void WriteHeader(IReadOnlyDictionary<string, string> facts, IReadOnlyList<KeyValuePair<string, int>> settings, ulong seed)
    {
        writer.Write(InputRecording.Magic);
        writer.Write(InputRecording.FormatVersion);
        writer.Write(seed);
        writer.Write((ushort)KeyCount);
        writer.Write7BitEncodedInt(facts.Count);
        foreach (var (name, value) in facts.OrderBy(f => f.Key, StringComparer.Ordinal))
        {
            writer.Write(name);
            writer.Write(value);
        }
        writer.Write7BitEncodedInt(settings.Count);
        foreach (var (name, value) in settings)
        {
            writer.Write(name);
            writer.Write(value);
        }
    }

    void IWorldSystem.BeginFrame(World world)
    {
        if (failed || finished || world != this.world) return;
        try
        {
            WriteFrame(world);
            Frames++;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            failed = true;
            world.Errors.Log($"{path}: the recording stopped at frame {world.Clock.FrameCount}: {e.Message}");
        }
    }

    void WriteFrame(World world)
    {
        var input = world.Input;
        var flags = InputRecording.FrameFlags.None;
        var more = InputRecording.MoreFlags.None;

        uint frameTimeBits = BitConverter.SingleToUInt32Bits(world.Clock.FrameDeltaTime);
        if (frameTimeBits != lastFrameTimeBits) flags |= InputRecording.FrameFlags.FrameTime;
        bool heldChanged = false, anyPressed = false;
        for (int k = 1; k < KeyCount; k++)
        {
            heldChanged |= input.GetKey((Key)k) != lastHeld[k];
            anyPressed |= input.KeyPressPushed((Key)k);
        }
        if (heldChanged) flags |= InputRecording.FrameFlags.KeysHeld;
        if (anyPressed) flags |= InputRecording.FrameFlags.KeysPressed;
        var events = input.PointerEvents;
        if (events.Count > 0) flags |= InputRecording.FrameFlags.PointerEvents;
        var pointer = input.PointerPosition;
        if (!SameBits(pointer, lastPointer)) flags |= InputRecording.FrameFlags.PointerPosition;
        var delta = input.MouseDelta;
        if (delta != Vector2.Zero) flags |= InputRecording.FrameFlags.MouseDelta;
        int changedAxes = 0;
        foreach (var (name, value) in input.PlatformAxes())
            if (!lastAxes.TryGetValue(name, out float last) || BitConverter.SingleToUInt32Bits(last) != BitConverter.SingleToUInt32Bits(value))
                changedAxes++;
        if (changedAxes > 0) flags |= InputRecording.FrameFlags.Axes;
        int focus = input.HasFocus ? 1 : 0;
        if (focus != lastFocus) more |= InputRecording.MoreFlags.Focus;
        int width = world.Screen.Width, height = world.Screen.Height;
        if (width != lastWidth || height != lastHeight) more |= InputRecording.MoreFlags.Screen;
        if (more != InputRecording.MoreFlags.None) flags |= InputRecording.FrameFlags.More;

        writer.Write(InputRecording.FrameTag);
        writer.Write((byte)flags);
        if (more != InputRecording.MoreFlags.None) writer.Write((byte)more);
        if ((flags & InputRecording.FrameFlags.FrameTime) != 0)
        {
            writer.Write(frameTimeBits);
            lastFrameTimeBits = frameTimeBits;
        }
        if (heldChanged)
        {
            for (int k = 1; k < KeyCount; k++) lastHeld[k] = input.GetKey((Key)k);
            WriteBits(lastHeld);
        }
        if (anyPressed)
        {
            for (int k = 0; k < bits.Length; k++) bits[k] = 0;
            for (int k = 1; k < KeyCount; k++)
                if (input.KeyPressPushed((Key)k)) bits[k >> 3] |= (byte)(1 << (k & 7));
            writer.Write(bits);
        }
        if (events.Count > 0)
        {
            writer.Write7BitEncodedInt(events.Count);
            for (int i = 0; i < events.Count; i++)
            {
                var e = events[i];
                writer.Write((byte)e.Phase);
                writer.Write(e.Position.X);
                writer.Write(e.Position.Y);
            }
        }
        if ((flags & InputRecording.FrameFlags.PointerPosition) != 0)
        {
            writer.Write(pointer.X);
            writer.Write(pointer.Y);
            lastPointer = pointer;
        }
        if (delta != Vector2.Zero)
        {
            writer.Write(delta.X);
            writer.Write(delta.Y);
        }
        if (changedAxes > 0)
        {
            writer.Write7BitEncodedInt(changedAxes);
            foreach (var (name, value) in input.PlatformAxes())
            {
                if (lastAxes.TryGetValue(name, out float last) && BitConverter.SingleToUInt32Bits(last) == BitConverter.SingleToUInt32Bits(value))
                    continue;
                if (axisNames.TryGetValue(name, out int index)) writer.Write7BitEncodedInt(index);
                else
                {
                    // A name not seen before is written once, with the next number.
                    writer.Write7BitEncodedInt(axisNames.Count);
                    writer.Write(name);
                    axisNames.Add(name, axisNames.Count);
                }
                writer.Write(value);
            }
            foreach (var (name, value) in input.PlatformAxes()) lastAxes[name] = value;
        }
        if ((more & InputRecording.MoreFlags.Focus) != 0)
        {
            writer.Write((byte)focus);
            lastFocus = focus;
        }
        if ((more & InputRecording.MoreFlags.Screen) != 0)
        {
            writer.Write(width);
            writer.Write(height);
            lastWidth = width;
            lastHeight = height;
        }
    }

    void WriteBits(bool[] held)
    {
        for (int k = 0; k < bits.Length; k++) bits[k] = 0;
        for (int k = 1; k < KeyCount; k++)
            if (held[k]) bits[k >> 3] |= (byte)(1 << (k & 7));
        writer.Write(bits);
    }

    static bool SameBits(Vector2 a, Vector2 b) =>
        BitConverter.SingleToUInt32Bits(a.X) == BitConverter.SingleToUInt32Bits(b.X) &&
        BitConverter.SingleToUInt32Bits(a.Y) == BitConverter.SingleToUInt32Bits(b.Y);

    /// <summary>Ends the recording: writes the end (the number of frames and
    /// <paramref name="closing"/>, say the run's final report), flushes the file to disk and
    /// closes it. Once only. Throws <see cref="IOException"/> when the end cannot be written.</summary>
    public void Finish(string closing)
    {
        if (finished) return;
        finished = true;
        try
        {
            if (failed) return;
            writer.Write(InputRecording.EndTag);
            writer.Write(Frames);
            writer.Write(closing);
            writer.Flush();
            if (stream is FileStream file) file.Flush(flushToDisk: true);
        }
        finally
        {
            Dispose();
        }
    }

    /// <summary>Closes the file; a recording not finished first has no end, and is read as cut off.</summary>
    public void Dispose()
    {
        finished = true;
        writer.Dispose();
        stream.Dispose();
    }
}
