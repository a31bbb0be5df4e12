using System.Buffers.Binary;

namespace FruitVolley.Engine;

/// <summary>
/// Records what the device layer below it gives each frame (pointer, keys, gamepad, screen size), the frame time
/// and the commands run before the frame, into a recording file, a block about every second. Nothing is allocated
/// per frame beyond the block buffer's growth. Stops writing (with a warning) past <see cref="MaxBytes"/>.
/// </summary>
public sealed class InputRecorder : IInputSource, IDisposable
{
    readonly IInputSource _inner;
    Stream? _output;
    readonly InputSnapshot _before = new(), _now = new();
    byte[] _block = new byte[4096];
    int _blockBytes, _blockFrames;
    long _blockFirst;
    float _previousDt = RecordingFormat.StartDt;
    bool _reportedInputs;

    /// <summary>No recording grows past this; a week-long session is not worth a full disk.</summary>
    public long MaxBytes { get; set; } = 50L << 20;
    public string? Path { get; }
    public long Frames { get; private set; }
    /// <summary>Input events recorded so far (see <see cref="InputSnapshot.Events"/>).</summary>
    public long Inputs { get; private set; }
    public long Bytes { get; private set; }
    public IInputSource Inner => _inner;
    public bool Closed => _output == null;

    public InputRecorder(IInputSource inner, Stream output, RecordingHeader header, string? path = null)
    {
        _inner = inner;
        _output = output;
        Path = path;
        _before.Screen = RecordingFormat.StartScreen;
        var first = RecordingFormat.FirstLines(header);
        output.Write(first);
        output.Flush();
        Bytes = first.Length;
    }

    /// <summary>A recorder writing a new file (its folder made when missing).</summary>
    public static InputRecorder ToFile(IInputSource inner, string path, RecordingHeader header)
    {
        var full = System.IO.Path.GetFullPath(path);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
        var stream = new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.Read);
        return new InputRecorder(inner, stream, header, full);
    }

    public void Poll(InputState state, World world)
    {
        _inner.Poll(state, world);
        if (_output == null) return;
        _now.Capture(state, world);
        float dt = world.Time.DeltaTime;
        FrameCodec.Write(ref _block, ref _blockBytes, dt, _previousDt, _before, _now, world.Commands.RanThisFrame);
        Inputs += InputSnapshot.Events(_before, _now);
        _previousDt = dt;
        _before.CopyFrom(_now);
        _blockFrames++;
        Frames++;
        if (_blockFrames >= RecordingFormat.FramesPerBlock) WriteBlock(world.Log);
        // Its place in the report line is taken at once; the count itself is written at the end (a string a frame is garbage).
        if (!_reportedInputs) { world.Report.Set("inputs", 0); _reportedInputs = true; }
    }

    /// <summary>Puts the input count in the world's report (a run does it before printing).</summary>
    public void Report(World world) => world.Report.Set("inputs", Inputs);

    void WriteBlock(Logger? log)
    {
        if (_output == null || _blockFrames == 0) return;
        Span<byte> head = stackalloc byte[RecordingFormat.BlockHeaderBytes];
        BinaryPrimitives.WriteUInt32LittleEndian(head, (uint)_blockFirst);
        BinaryPrimitives.WriteUInt32LittleEndian(head[4..], (uint)_blockFrames);
        BinaryPrimitives.WriteUInt32LittleEndian(head[8..], (uint)_blockBytes);
        var payload = _block.AsSpan(0, _blockBytes);
        BinaryPrimitives.WriteUInt32LittleEndian(head[12..], Crc32.Of(payload, Crc32.Of(head[..12])));
        if (Bytes + head.Length + payload.Length > MaxBytes)
        {
            log?.Warning($"the recording {Path} reached {MaxBytes >> 20} MB and stops at frame {_blockFirst}");
            Close(log);
            return;
        }
        try
        {
            _output.Write(head);
            _output.Write(payload);
            // To the system at once: a crash of the game keeps everything up to here.
            _output.Flush();
        }
        catch (IOException e)
        {
            log?.Warning($"the recording {Path} could not be written ({e.Message}); recording stops at frame {_blockFirst}");
            _output.Dispose();
            _output = null;
            return;
        }
        Bytes += head.Length + payload.Length;
        _blockFirst += _blockFrames;
        _blockFrames = 0;
        _blockBytes = 0;
    }

    /// <summary>
    /// Writes the recording so far, closed with its end, into another file (a daily run kept beside the sessions);
    /// the recording goes on. False, with a warning, when the copy cannot be written.
    /// </summary>
    public bool SaveCopy(string copyPath, Logger log)
    {
        if (_output == null || Path == null) return false;
        WriteBlock(log);
        if (_output == null) return false;
        var temp = copyPath + ".tmp";
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(copyPath))!);
            using (var from = new FileStream(Path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
            using (var to = new FileStream(temp, FileMode.Create, FileAccess.Write))
            {
                var buffer = new byte[81920];
                long left = Bytes;
                while (left > 0)
                {
                    int n = from.Read(buffer, 0, (int)Math.Min(buffer.Length, left));
                    if (n <= 0) throw new IOException("the recording is shorter than written");
                    to.Write(buffer, 0, n);
                    left -= n;
                }
                Span<byte> end = stackalloc byte[RecordingFormat.BlockHeaderBytes + 8];
                EndBlock(end);
                to.Write(end);
            }
            File.Move(temp, copyPath, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"could not keep a copy of the recording as {copyPath}: {e.Message}");
            try { File.Delete(temp); } catch (Exception again) when (again is IOException or UnauthorizedAccessException) { }
            return false;
        }
    }

    void EndBlock(Span<byte> end)
    {
        BinaryPrimitives.WriteUInt32LittleEndian(end, (uint)_blockFirst);
        BinaryPrimitives.WriteUInt32LittleEndian(end[4..], 0);
        BinaryPrimitives.WriteUInt32LittleEndian(end[8..], 8);
        BinaryPrimitives.WriteInt64LittleEndian(end[16..], _blockFirst);
        BinaryPrimitives.WriteUInt32LittleEndian(end[12..], Crc32.Of(end[16..], Crc32.Of(end[..12])));
    }

    /// <summary>Writes what is left and the end block, and closes the file.</summary>
    public void Close(Logger? log)
    {
        if (_output == null) return;
        WriteBlock(log);
        if (_output == null) return;
        Span<byte> end = stackalloc byte[RecordingFormat.BlockHeaderBytes + 8];
        EndBlock(end);
        try
        {
            _output.Write(end);
            _output.Flush();
            Bytes += end.Length;
        }
        catch (IOException e) { log?.Warning($"the recording {Path} could not be closed ({e.Message})"); }
        _output.Dispose();
        _output = null;
    }

    /// <summary>Closes the recording as <see cref="Close"/> does (the window disposes its input on the way out).</summary>
    public void Dispose()
    {
        Close(null);
        (_inner as IDisposable)?.Dispose();
    }
}
