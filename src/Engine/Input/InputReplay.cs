using System.Numerics;
using System.Text;

namespace BerryBrute.Engine.Input;

/// <summary>
/// Plays an <see cref="InputRecording"/> back: <see cref="Open"/> reads and checks the whole file
/// (so a damaged one fails before the game starts, naming the file and the frame); then, before
/// each frame, <see cref="Feed"/> reports the frame's screen size and input to the world through
/// the same calls a platform makes, and gives the frame time to run it with. Per frame: O(keys +
/// events), no allocation.
/// </summary>
public sealed class InputReplay
{
    readonly byte[] data;
    readonly string path;
    readonly int keyCount;
    readonly List<string> axisNames;
    readonly FrameState state;
    int offset;
    int namesSeen;

    InputReplay(byte[] data, string path, InputRecording recording, int firstFrame, int keyCount, int frames, string closing, List<string> axisNames)
    {
        this.data = data;
        this.path = path;
        this.keyCount = keyCount;
        this.axisNames = axisNames;
        Recording = recording;
        FrameCount = frames;
        Closing = closing;
        state = new FrameState(keyCount);
        offset = firstFrame;
    }

    /// <summary>What the recorded game started from.</summary>
    public InputRecording Recording { get; }

    /// <summary>Frames in the recording.</summary>
    public int FrameCount { get; }

    /// <summary>Frames fed so far.</summary>
    public int FramesFed { get; private set; }

    /// <summary>True once every recorded frame has been fed.</summary>
    public bool Finished => FramesFed >= FrameCount;

    /// <summary>The closing text the recorder was finished with (the run's final report).</summary>
    public string Closing { get; }

    /// <summary>Reads and checks the recording at <paramref name="path"/>. Throws
    /// <see cref="RecordingException"/> for a file that cannot be read, is not a recording, is of
    /// a newer format, or is damaged or cut off (the message names the file and the frame).</summary>
    public static InputReplay Open(string path)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw new RecordingException($"{path}: cannot be read: {e.Message}", e);
        }
        return Read(data, path);
    }

    /// <summary>As <see cref="Open"/>, for a recording already in memory; <paramref name="name"/>
    /// names it in messages.</summary>
    public static InputReplay Read(byte[] data, string name)
    {
        ArgumentNullException.ThrowIfNull(data);
        using var reader = new BinaryReader(new MemoryStream(data, writable: false), Encoding.UTF8);
        int frame = 0;
        try
        {
            if (data.Length < InputRecording.Magic.Length || !data.AsSpan(0, InputRecording.Magic.Length).SequenceEqual(InputRecording.Magic))
                throw new RecordingException($"{name}: not a recording of this game (it does not start with \"BBRECORD\")");
            reader.BaseStream.Position = InputRecording.Magic.Length;
            ushort version = reader.ReadUInt16();
            if (version != InputRecording.FormatVersion)
                throw new RecordingException(version > InputRecording.FormatVersion
                    ? $"{name}: a recording of format {version}, newer than this game reads ({InputRecording.FormatVersion})"
                    : $"{name}: a recording of format {version}, which this game does not read");
            ulong seed = reader.ReadUInt64();
            int keyCount = reader.ReadUInt16();
            if (keyCount > Enum.GetValues<Key>().Length)
                throw new RecordingException($"{name}: the recording knows {keyCount} keys, more than this game has");
            var facts = new Dictionary<string, string>(StringComparer.Ordinal);
            int factCount = Count(reader, name, "facts");
            for (int i = 0; i < factCount; i++) facts[reader.ReadString()] = reader.ReadString();
            var settings = new List<KeyValuePair<string, int>>();
            int settingCount = Count(reader, name, "settings");
            for (int i = 0; i < settingCount; i++) settings.Add(new(reader.ReadString(), reader.ReadInt32()));
            var recording = new InputRecording { Seed = seed, Facts = facts, Settings = settings };
            int first = (int)reader.BaseStream.Position;

            // Every frame is read once now, so that a damaged file fails before the game starts.
            var names = new List<string>();
            while (true)
            {
                if (reader.BaseStream.Position == data.Length)
                    throw new RecordingException($"{name}: cut off after frame {frame}: the recording has no end (the game that made it did not finish it)");
                byte tag = reader.ReadByte();
                if (tag == InputRecording.EndTag) break;
                frame++;
                if (tag != InputRecording.FrameTag)
                    throw new RecordingException($"{name}: frame {frame}: damaged (record tag {tag:x2})");
                ReadFrame(reader, names, keyCount, name, frame);
            }
            int recorded = reader.ReadInt32();
            string closing = reader.ReadString();
            if (recorded != frame)
                throw new RecordingException($"{name}: the end counts {recorded} frames, the file holds {frame}");
            if (reader.BaseStream.Position != data.Length)
                throw new RecordingException($"{name}: {data.Length - reader.BaseStream.Position} bytes follow the end of the recording");
            return new InputReplay(data, name, recording, first, keyCount, frame, closing, names);
        }
        catch (EndOfStreamException e)
        {
            string where = frame == 0 ? "in its header" : $"inside frame {frame}";
            throw new RecordingException($"{name}: cut off {where}", e);
        }
        catch (Exception e) when (e is FormatException or DecoderFallbackException or ArgumentException)
        {
            string where = frame == 0 ? "its header" : $"frame {frame}";
            throw new RecordingException($"{name}: {where}: damaged ({e.Message})", e);
        }
    }

    static int Count(BinaryReader reader, string name, string what)
    {
        int n = reader.Read7BitEncodedInt();
        if (n < 0 || n > 1 << 16) throw new RecordingException($"{name}: its header: damaged ({n} {what})");
        return n;
    }

    /// <summary>
    /// Reports the next recorded frame to <paramref name="world"/>: its screen size and its input
    /// (keys held and pressed, pointer events and position, mouse movement, axes, focus), through
    /// the input system's platform calls. Returns the frame's time, to run the frame with. Call
    /// once before each frame; throws <see cref="InvalidOperationException"/> when every frame has
    /// been fed.
    /// </summary>
    public float Feed(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (Finished) throw new InvalidOperationException($"{path}: every one of its {FrameCount} frames has been fed");
        // Checked when opened: reading again cannot fail.
        var span = data.AsSpan();
        var reader = new SpanReader(span, offset);
        reader.Byte();
        FramesFed++;
        Decode(ref reader, state, keyCount, ref namesSeen);
        offset = reader.Offset;

        var input = world.Input;
        for (int k = 1; k < state.Held.Length; k++) input.SetKey((Key)k, state.Held[k]);
        if (state.AnyPressed)
            for (int k = 1; k < state.Pressed.Length; k++)
                if (state.Pressed[k]) input.PushKeyDown((Key)k);
        input.SetPointerPosition(state.Pointer);
        for (int i = 0; i < state.Events.Count; i++)
        {
            var e = state.Events[i];
            switch (e.Phase)
            {
                case PointerPhase.Down: input.PushPointerDown(e.Position); break;
                case PointerPhase.Move: input.PushPointerMove(e.Position); break;
                default: input.PushPointerUp(e.Position); break;
            }
        }
        if (state.Delta != Vector2.Zero) input.AddMouseDelta(state.Delta);
        for (int i = 0; i < state.AxisCount; i++) input.SetPlatformAxis(axisNames[state.AxisIndex[i]], state.AxisValue[i]);
        input.SetFocused(state.Focused);
        if (state.Width > 0) world.Screen.Width = state.Width;
        if (state.Height > 0) world.Screen.Height = state.Height;
        return state.FrameTime;
    }

    /// <summary>The decoded input of the latest frame; what does not change from frame to frame
    /// (keys held, pointer, axes, focus, screen, frame time) carries over.</summary>
    sealed class FrameState(int keyCount)
    {
        public readonly bool[] Held = new bool[keyCount];
        public readonly bool[] Pressed = new bool[keyCount];
        public bool AnyPressed;
        public readonly List<PointerEvent> Events = new();
        public Vector2 Pointer;
        public Vector2 Delta;
        public int[] AxisIndex = new int[4];
        public float[] AxisValue = new float[4];
        public int AxisCount;
        public bool Focused = true;
        public int Width, Height;
        public float FrameTime;
    }

    // The checking read: through a BinaryReader, so that a short or damaged file says where.
    static void ReadFrame(BinaryReader reader, List<string> names, int keyCount, string name, int frame)
    {
        var flags = (InputRecording.FrameFlags)reader.ReadByte();
        var more = (flags & InputRecording.FrameFlags.More) != 0 ? (InputRecording.MoreFlags)reader.ReadByte() : InputRecording.MoreFlags.None;
        if ((more & ~InputRecording.MoreFlags.Known) != 0)
            throw new RecordingException($"{name}: frame {frame}: damaged (unknown flags {(byte)more:x2})");
        int bitBytes = (keyCount + 7) / 8;
        if ((flags & InputRecording.FrameFlags.FrameTime) != 0)
        {
            float dt = reader.ReadSingle();
            if (!float.IsFinite(dt) || dt < 0f) throw new RecordingException($"{name}: frame {frame}: damaged (frame time {dt})");
        }
        if ((flags & InputRecording.FrameFlags.KeysHeld) != 0) Need(reader, bitBytes);
        if ((flags & InputRecording.FrameFlags.KeysPressed) != 0) Need(reader, bitBytes);
        if ((flags & InputRecording.FrameFlags.PointerEvents) != 0)
        {
            int n = reader.Read7BitEncodedInt();
            if (n < 1 || n > InputRecording.MaxItemsPerFrame) throw new RecordingException($"{name}: frame {frame}: damaged ({n} pointer events)");
            for (int i = 0; i < n; i++)
            {
                byte phase = reader.ReadByte();
                if (phase > (byte)PointerPhase.Up) throw new RecordingException($"{name}: frame {frame}: damaged (pointer phase {phase})");
                reader.ReadSingle();
                reader.ReadSingle();
            }
        }
        if ((flags & InputRecording.FrameFlags.PointerPosition) != 0) { reader.ReadSingle(); reader.ReadSingle(); }
        if ((flags & InputRecording.FrameFlags.MouseDelta) != 0) { reader.ReadSingle(); reader.ReadSingle(); }
        if ((flags & InputRecording.FrameFlags.Axes) != 0)
        {
            int n = reader.Read7BitEncodedInt();
            if (n < 1 || n > InputRecording.MaxItemsPerFrame) throw new RecordingException($"{name}: frame {frame}: damaged ({n} axes)");
            for (int i = 0; i < n; i++)
            {
                int index = reader.Read7BitEncodedInt();
                if (index == names.Count) names.Add(reader.ReadString());
                else if (index < 0 || index >= names.Count) throw new RecordingException($"{name}: frame {frame}: damaged (axis {index} of {names.Count})");
                reader.ReadSingle();
            }
        }
        if ((more & InputRecording.MoreFlags.Focus) != 0)
        {
            byte focus = reader.ReadByte();
            if (focus > 1) throw new RecordingException($"{name}: frame {frame}: damaged (focus {focus})");
        }
        if ((more & InputRecording.MoreFlags.Screen) != 0)
        {
            int w = reader.ReadInt32(), h = reader.ReadInt32();
            if (w < 1 || h < 1) throw new RecordingException($"{name}: frame {frame}: damaged (screen {w}×{h})");
        }
    }

    static void Need(BinaryReader reader, int bytes)
    {
        if (reader.ReadBytes(bytes).Length < bytes) throw new EndOfStreamException();
    }

    // The playing read: the file was checked, so it reads straight from the bytes, allocating nothing.
    static void Decode(ref SpanReader r, FrameState s, int keyCount, ref int namesSeen)
    {
        var flags = (InputRecording.FrameFlags)r.Byte();
        var more = (flags & InputRecording.FrameFlags.More) != 0 ? (InputRecording.MoreFlags)r.Byte() : InputRecording.MoreFlags.None;
        int bitBytes = (keyCount + 7) / 8;
        if ((flags & InputRecording.FrameFlags.FrameTime) != 0) s.FrameTime = r.Single();
        if ((flags & InputRecording.FrameFlags.KeysHeld) != 0) r.Bits(s.Held, bitBytes);
        s.AnyPressed = (flags & InputRecording.FrameFlags.KeysPressed) != 0;
        if (s.AnyPressed) r.Bits(s.Pressed, bitBytes);
        s.Events.Clear();
        if ((flags & InputRecording.FrameFlags.PointerEvents) != 0)
        {
            int n = r.VarInt();
            for (int i = 0; i < n; i++)
            {
                var phase = (PointerPhase)r.Byte();
                float x = r.Single(), y = r.Single();
                s.Events.Add(new PointerEvent(phase, new Vector2(x, y)));
            }
        }
        if ((flags & InputRecording.FrameFlags.PointerPosition) != 0) s.Pointer = new Vector2(r.Single(), r.Single());
        s.Delta = (flags & InputRecording.FrameFlags.MouseDelta) != 0 ? new Vector2(r.Single(), r.Single()) : Vector2.Zero;
        s.AxisCount = 0;
        if ((flags & InputRecording.FrameFlags.Axes) != 0)
        {
            int n = r.VarInt();
            if (n > s.AxisIndex.Length)
            {
                // Grows to the most axes one frame changed; a platform reports a handful.
                s.AxisIndex = new int[n];
                s.AxisValue = new float[n];
            }
            for (int i = 0; i < n; i++)
            {
                int index = r.VarInt();
                // A name's first use carries the name; the table was made when the file was opened.
                if (index == namesSeen)
                {
                    r.SkipString();
                    namesSeen++;
                }
                s.AxisIndex[i] = index;
                s.AxisValue[i] = r.Single();
            }
            s.AxisCount = n;
        }
        if ((more & InputRecording.MoreFlags.Focus) != 0) s.Focused = r.Byte() != 0;
        if ((more & InputRecording.MoreFlags.Screen) != 0)
        {
            s.Width = r.Int32();
            s.Height = r.Int32();
        }
    }

    ref struct SpanReader(ReadOnlySpan<byte> data, int offset)
    {
        readonly ReadOnlySpan<byte> data = data;

        public int Offset { get; private set; } = offset;

        public byte Byte() => data[Offset++];

        public float Single()
        {
            float v = System.Buffers.Binary.BinaryPrimitives.ReadSingleLittleEndian(data[Offset..]);
            Offset += 4;
            return v;
        }

        public int Int32()
        {
            int v = System.Buffers.Binary.BinaryPrimitives.ReadInt32LittleEndian(data[Offset..]);
            Offset += 4;
            return v;
        }

        public int VarInt()
        {
            int value = 0, shift = 0;
            byte b;
            do
            {
                b = data[Offset++];
                value |= (b & 0x7F) << shift;
                shift += 7;
            }
            while ((b & 0x80) != 0);
            return value;
        }

        public void Bits(bool[] into, int bytes)
        {
            for (int k = 0; k < into.Length && k < bytes * 8; k++) into[k] = (data[Offset + (k >> 3)] & (1 << (k & 7))) != 0;
            Offset += bytes;
        }

        public void SkipString()
        {
            int length = VarInt();
            Offset += length;
        }
    }
}
