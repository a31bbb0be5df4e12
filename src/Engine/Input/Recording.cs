using System.Buffers.Binary;
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;

namespace FruitVolley.Engine;

/// <summary>
/// What a recorded session starts from: the build and content it ran, its seed and first scene, the settings and
/// the saved progress it found. Everything a playback needs to start the same game, and nothing secret.
/// </summary>
public sealed class RecordingHeader
{
    public string GameVersion { get; set; } = "";
    /// <summary>One hash of the whole content folder, and a short one per file, so a refusal can name the files.</summary>
    public string ContentHash { get; set; } = "";
    public SortedDictionary<string, string> ContentFiles { get; set; } = new(StringComparer.Ordinal);
    public int Seed { get; set; }
    public int Scene { get; set; }
    /// <summary>Settings that touch play, by name, as text.</summary>
    public SortedDictionary<string, string> Settings { get; set; } = new(StringComparer.Ordinal);
    /// <summary>The saved progress at the start.</summary>
    public SortedDictionary<string, int> Progress { get; set; } = new(StringComparer.Ordinal);
    /// <summary>When and how it was made, for people reading a list of recordings; playback ignores both.</summary>
    public string Started { get; set; } = "";
    public string Kind { get; set; } = "";

    public string Setting(string name, string fallback = "") => Settings.TryGetValue(name, out var v) ? v : fallback;

    internal byte[] ToJson() => JsonSerializer.SerializeToUtf8Bytes(this, Json);

    internal static RecordingHeader FromJson(ReadOnlySpan<byte> json) =>
        JsonSerializer.Deserialize<RecordingHeader>(json, Json) ?? throw new JsonException("the header is empty");

    static readonly JsonSerializerOptions Json = new() { PropertyNamingPolicy = JsonNamingPolicy.CamelCase, WriteIndented = false };
}

/// <summary>A recording that cannot be played: the message names the file and, for the body, the frame.</summary>
public sealed class RecordingException(string message) : Exception(message);

/// <summary>
/// The recording file: a first line "fruitvolley-recording VERSION CRC", the header as one line of JSON, then
/// blocks of frames, each checked by its own checksum so damage can be put at a frame, then an end block.
/// A block: first frame, frame count, payload length, CRC-32 (of those three and the payload), all 32-bit
/// little-endian, then the payload. The end block has no frames and its payload is the frame total.
/// </summary>
public static class RecordingFormat
{
    public const string Magic = "fruitvolley-recording";
    public const int Version = 1;
    public const string Extension = ".fvr";
    internal const int BlockHeaderBytes = 16;
    /// <summary>About a second of play per block: a crash loses at most that, a damaged byte costs the rest.</summary>
    internal const int FramesPerBlock = 60;
    /// <summary>What a recorder and a playback take as the frame before the first: the default screen, the default frame time.</summary>
    internal static readonly Vector2 StartScreen = new(1280, 720);
    internal const float StartDt = 1f / 60f;

    internal static byte[] FirstLines(RecordingHeader header)
    {
        var json = header.ToJson();
        var first = Encoding.ASCII.GetBytes($"{Magic} {Version} {Crc32.Of(json):x8}\n");
        var all = new byte[first.Length + json.Length + 1];
        first.CopyTo(all, 0);
        json.CopyTo(all, first.Length);
        all[^1] = (byte)'\n';
        return all;
    }
}

/// <summary>One frame's input as the device layer gave it.</summary>
public sealed class InputSnapshot
{
    public Vector2 Position;
    public bool Held, WentDown, WentUp;
    public readonly List<Key> Pressed = new(8);
    public readonly List<Key> HeldKeys = new(8);
    public Vector2 LeftStick, RightStick;
    public float Trigger;
    public Vector2 Screen;

    public void Capture(InputState s, World world)
    {
        Position = s.PointerPosition;
        Held = s.PointerHeld; WentDown = s.PointerWentDown; WentUp = s.PointerWentUp;
        s.CopyPressedKeys(Pressed);
        s.CopyHeldKeys(HeldKeys);
        LeftStick = s.LeftStick; RightStick = s.RightStick; Trigger = s.RightTrigger;
        Screen = world.ScreenSize;
    }

    public void Apply(InputState s)
    {
        s.SetPointer(Position, Held, WentDown, WentUp);
        s.SetKeys(Pressed);
        s.SetHeldKeys(HeldKeys);
        s.SetGamepad(LeftStick, RightStick, Trigger);
    }

    public void CopyFrom(InputSnapshot o)
    {
        Position = o.Position; Held = o.Held; WentDown = o.WentDown; WentUp = o.WentUp;
        Pressed.Clear(); Pressed.AddRange(o.Pressed);
        HeldKeys.Clear(); HeldKeys.AddRange(o.HeldKeys);
        LeftStick = o.LeftStick; RightStick = o.RightStick; Trigger = o.Trigger; Screen = o.Screen;
    }

    /// <summary>
    /// Input events between two frames: a pointer move, press and release, each key going down or coming up,
    /// a change of the gamepad's sticks or trigger.
    /// </summary>
    public static int Events(InputSnapshot before, InputSnapshot now)
    {
        int n = 0;
        if (now.Position != before.Position) n++;
        if (now.WentDown) n++;
        if (now.WentUp) n++;
        n += now.Pressed.Count;
        foreach (var k in before.HeldKeys) if (!now.HeldKeys.Contains(k)) n++;
        if (now.LeftStick != before.LeftStick || now.RightStick != before.RightStick || now.Trigger != before.Trigger) n++;
        return n;
    }
}

/// <summary>
/// A frame in the body: a byte of flags, then only what changed since the previous frame. A still frame at the same
/// frame time is one byte.
/// </summary>
internal static class FrameCodec
{
    const byte DtChanged = 1, Moved = 2, Buttons = 4, KeysPressed = 8, HeldChanged = 16, PadChanged = 32, ScreenChanged = 64, HasCommands = 128;
    static readonly Key[] AllKeys = Enum.GetValues<Key>();

    /// <summary>Writes one frame at <paramref name="at"/>, growing the buffer when needed.</summary>
    public static void Write(ref byte[] buffer, ref int at, float dt, float previousDt, InputSnapshot before, InputSnapshot now, IReadOnlyList<string> commands)
    {
        int commandBytes = 0;
        for (int i = 0; i < commands.Count; i++) commandBytes += 2 + Encoding.UTF8.GetByteCount(commands[i]);
        int need = 1 + 4 + 8 + 1 + 1 + now.Pressed.Count + 1 + now.HeldKeys.Count + 20 + 8 + 1 + commandBytes;
        if (buffer.Length - at < need) Array.Resize(ref buffer, Math.Max(buffer.Length * 2, at + need));

        byte flags = 0;
        if (BitConverter.SingleToInt32Bits(dt) != BitConverter.SingleToInt32Bits(previousDt)) flags |= DtChanged;
        if (now.Position != before.Position) flags |= Moved;
        if (now.Held != before.Held || now.WentDown || now.WentUp) flags |= Buttons;
        if (now.Pressed.Count > 0) flags |= KeysPressed;
        if (!SameKeys(now.HeldKeys, before.HeldKeys)) flags |= HeldChanged;
        if (now.LeftStick != before.LeftStick || now.RightStick != before.RightStick || now.Trigger != before.Trigger) flags |= PadChanged;
        if (now.Screen != before.Screen) flags |= ScreenChanged;
        if (commands.Count > 0) flags |= HasCommands;

        var span = buffer.AsSpan();
        span[at++] = flags;
        if ((flags & DtChanged) != 0) Float(span, ref at, dt);
        if ((flags & Moved) != 0) { Float(span, ref at, now.Position.X); Float(span, ref at, now.Position.Y); }
        if ((flags & Buttons) != 0) span[at++] = (byte)((now.Held ? 1 : 0) | (now.WentDown ? 2 : 0) | (now.WentUp ? 4 : 0));
        if ((flags & KeysPressed) != 0) Keys(span, ref at, now.Pressed);
        if ((flags & HeldChanged) != 0) Keys(span, ref at, now.HeldKeys);
        if ((flags & PadChanged) != 0)
        {
            Float(span, ref at, now.LeftStick.X); Float(span, ref at, now.LeftStick.Y);
            Float(span, ref at, now.RightStick.X); Float(span, ref at, now.RightStick.Y);
            Float(span, ref at, now.Trigger);
        }
        if ((flags & ScreenChanged) != 0) { Float(span, ref at, now.Screen.X); Float(span, ref at, now.Screen.Y); }
        if ((flags & HasCommands) != 0)
        {
            span[at++] = (byte)commands.Count;
            for (int i = 0; i < commands.Count; i++)
            {
                int n = Encoding.UTF8.GetBytes(commands[i], span[(at + 2)..]);
                BinaryPrimitives.WriteUInt16LittleEndian(span[at..], (ushort)n);
                at += 2 + n;
            }
        }
    }

    /// <summary>
    /// Reads one frame into <paramref name="now"/> (which holds the previous frame's input on entry) and its commands;
    /// false when the bytes do not make a frame.
    /// </summary>
    public static bool Read(ReadOnlySpan<byte> body, ref int at, ref float dt, InputSnapshot now, List<string>? commands)
    {
        commands?.Clear();
        if (at >= body.Length) return false;
        byte flags = body[at++];
        now.WentDown = now.WentUp = false;
        now.Pressed.Clear();
        try
        {
            if ((flags & DtChanged) != 0) dt = ReadFloat(body, ref at);
            if ((flags & Moved) != 0) now.Position = new Vector2(ReadFloat(body, ref at), ReadFloat(body, ref at));
            if ((flags & Buttons) != 0)
            {
                byte b = body[at++];
                if (b > 7) return false;
                now.Held = (b & 1) != 0; now.WentDown = (b & 2) != 0; now.WentUp = (b & 4) != 0;
            }
            if ((flags & KeysPressed) != 0 && !ReadKeys(body, ref at, now.Pressed)) return false;
            if ((flags & HeldChanged) != 0 && !ReadKeys(body, ref at, now.HeldKeys)) return false;
            if ((flags & PadChanged) != 0)
            {
                now.LeftStick = new Vector2(ReadFloat(body, ref at), ReadFloat(body, ref at));
                now.RightStick = new Vector2(ReadFloat(body, ref at), ReadFloat(body, ref at));
                now.Trigger = ReadFloat(body, ref at);
            }
            if ((flags & ScreenChanged) != 0) now.Screen = new Vector2(ReadFloat(body, ref at), ReadFloat(body, ref at));
            if ((flags & HasCommands) != 0)
            {
                int count = body[at++];
                for (int i = 0; i < count; i++)
                {
                    int n = BinaryPrimitives.ReadUInt16LittleEndian(body[at..]);
                    at += 2;
                    var text = Encoding.UTF8.GetString(body.Slice(at, n));
                    at += n;
                    commands?.Add(text);
                }
            }
        }
        catch (ArgumentOutOfRangeException) { return false; }
        catch (IndexOutOfRangeException) { return false; }
        return float.IsFinite(dt) && dt >= 0;
    }

    static bool SameKeys(List<Key> a, List<Key> b)
    {
        if (a.Count != b.Count) return false;
        for (int i = 0; i < a.Count; i++) if (a[i] != b[i]) return false;
        return true;
    }

    static void Float(Span<byte> s, ref int at, float v) { BinaryPrimitives.WriteSingleLittleEndian(s[at..], v); at += 4; }
    static float ReadFloat(ReadOnlySpan<byte> s, ref int at) { float v = BinaryPrimitives.ReadSingleLittleEndian(s[at..]); at += 4; return v; }

    static void Keys(Span<byte> s, ref int at, List<Key> keys)
    {
        s[at++] = (byte)keys.Count;
        for (int i = 0; i < keys.Count; i++) s[at++] = (byte)keys[i];
    }

    static bool ReadKeys(ReadOnlySpan<byte> s, ref int at, List<Key> into)
    {
        into.Clear();
        int n = s[at++];
        for (int i = 0; i < n; i++)
        {
            int k = s[at++];
            if (k >= AllKeys.Length) return false;
            into.Add((Key)k);
        }
        return true;
    }
}

/// <summary>A recording read back: its header and its frames, checked block by block.</summary>
public sealed class Recording
{
    public string Path { get; }
    public RecordingHeader Header { get; }
    /// <summary>The payloads of the sound blocks, end to end.</summary>
    internal byte[] Body { get; }
    /// <summary>Frames that can be played (all of them in a sound recording).</summary>
    public long FrameCount { get; }
    /// <summary>Why the body cannot be played whole (damage, a cut), naming the file and the frame; null when sound.</summary>
    public string? Problem { get; }

    Recording(string path, RecordingHeader header, byte[] body, long frames, string? problem)
    {
        Path = path; Header = header; Body = body; FrameCount = frames; Problem = problem;
    }

    /// <summary>Reads a file; throws <see cref="RecordingException"/> when it is no recording or its header is unsound.</summary>
    public static Recording Load(string path)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw new RecordingException($"{path}: cannot be read: {e.Message}");
        }
        return Parse(path, bytes);
    }

    public static Recording Parse(string path, byte[] bytes)
    {
        int firstEnd = Array.IndexOf(bytes, (byte)'\n');
        if (!bytes.AsSpan().StartsWith(Encoding.ASCII.GetBytes(RecordingFormat.Magic + " ")))
            throw new RecordingException($"{path}: not a Fruit Volley recording");
        if (firstEnd < 0) throw new RecordingException($"{path}: cut short in its header");
        var words = Encoding.ASCII.GetString(bytes, 0, firstEnd).Split(' ');
        if (words.Length != 3 || !int.TryParse(words[1], NumberStyles.None, CultureInfo.InvariantCulture, out int version))
            throw new RecordingException($"{path}: its first line is damaged");
        if (version != RecordingFormat.Version)
            throw new RecordingException($"{path}: recording format {version}, this game reads format {RecordingFormat.Version}");
        int headerEnd = Array.IndexOf(bytes, (byte)'\n', firstEnd + 1);
        if (headerEnd < 0) throw new RecordingException($"{path}: cut short in its header");
        var json = bytes.AsSpan(firstEnd + 1, headerEnd - firstEnd - 1);
        if (Crc32.Of(json).ToString("x8", CultureInfo.InvariantCulture) != words[2])
            throw new RecordingException($"{path}: its header is damaged (it fails its checksum)");
        RecordingHeader header;
        try { header = RecordingHeader.FromJson(json); }
        catch (JsonException e) { throw new RecordingException($"{path}: its header cannot be read: {e.Message}"); }

        var body = new MemoryStream();
        long frames = 0;
        string? problem = null;
        int at = headerEnd + 1;
        bool ended = false;
        var span = bytes.AsSpan();
        while (at < bytes.Length)
        {
            if (bytes.Length - at < RecordingFormat.BlockHeaderBytes) { problem = $"{path}: cut short at frame {frames}"; break; }
            uint first = BinaryPrimitives.ReadUInt32LittleEndian(span[at..]);
            uint count = BinaryPrimitives.ReadUInt32LittleEndian(span[(at + 4)..]);
            uint length = BinaryPrimitives.ReadUInt32LittleEndian(span[(at + 8)..]);
            uint crc = BinaryPrimitives.ReadUInt32LittleEndian(span[(at + 12)..]);
            if (length > bytes.Length - at - RecordingFormat.BlockHeaderBytes)
            {
                problem = first == frames ? $"{path}: cut short at frame {frames}" : $"{path}: damaged at frame {frames}";
                break;
            }
            var payload = span.Slice(at + RecordingFormat.BlockHeaderBytes, (int)length);
            if (Crc32.Of(payload, Crc32.Of(span.Slice(at, 12))) != crc || first != frames)
            {
                problem = $"{path}: damaged at frame {frames} (the block of frames from {frames} fails its checksum)";
                break;
            }
            at += RecordingFormat.BlockHeaderBytes + (int)length;
            if (count == 0)
            {
                ended = true;
                if (length != 8 || BinaryPrimitives.ReadInt64LittleEndian(payload) != frames) problem = $"{path}: damaged at frame {frames} (its end does not match its frames)";
                break;
            }
            // The frames must decode, and to exactly the block's end.
            if (!Decodes(payload, count)) { problem = $"{path}: damaged at frame {frames} (its frames do not decode)"; break; }
            body.Write(payload);
            frames += count;
        }
        if (problem == null && !ended) problem = $"{path}: cut short at frame {frames} (it has no end: the session was stopped there)";
        else if (problem == null && at < bytes.Length) problem = $"{path}: damaged after its end, at frame {frames}";
        return new Recording(path, header, body.ToArray(), frames, problem);
    }

    static bool Decodes(ReadOnlySpan<byte> payload, uint frames)
    {
        var snapshot = new InputSnapshot();
        int at = 0;
        float dt = RecordingFormat.StartDt;
        for (uint i = 0; i < frames; i++)
            if (!FrameCodec.Read(payload, ref at, ref dt, snapshot, null)) return false;
        return at == payload.Length;
    }
}
