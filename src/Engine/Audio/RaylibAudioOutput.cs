using Raylib_cs;

namespace FruitVolley.Engine;

/// <summary>
/// The speakers: one raylib audio stream of 32-bit float mono samples, fed on the main thread from a queue
/// that the mixer fills once per frame (so what is heard is exactly what a recording holds). The queue keeps
/// about two stream buffers (~50 ms); when the game runs ahead of the device the oldest samples are dropped
/// so the delay stays short, when it falls behind (a stall) one gap of silence fills in.
/// </summary>
internal sealed unsafe class RaylibAudioOutput : IDisposable
{
    const int BufferFrames = 1024;
    const int MaxQueued = BufferFrames * 4;

    readonly float[] _queue = new float[MaxQueued];
    readonly float[] _chunk = new float[BufferFrames];
    int _head, _count;

    /// <summary>Stream buffers handed over short (the game fell behind the device) and samples dropped (it ran ahead).</summary>
    public int ShortBuffers { get; private set; }
    public long DroppedSamples { get; private set; }
    AudioStream _stream;
    bool _open, _primed;

    RaylibAudioOutput() { }

    public static RaylibAudioOutput? TryOpen(int sampleRate, Logger log)
    {
        try
        {
            // Without a sound card the audio libraries print lines of their own; they are folded into ours.
            string said = NativeOutputCapture.Run(Raylib.InitAudioDevice);
            if (!Raylib.IsAudioDeviceReady())
            {
                var why = NativeOutputCapture.FirstLine(said);
                log.Warning(why == null ? "no audio device: sound is silent" : $"no audio device: sound is silent ({why})");
                return null;
            }
            Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
            var output = new RaylibAudioOutput { _stream = Raylib.LoadAudioStream((uint)sampleRate, 32, 1), _open = true };
            if (!Raylib.IsAudioStreamValid(output._stream))
            {
                Raylib.CloseAudioDevice();
                log.Warning("audio stream could not be made: sound is silent");
                return null;
            }
            Raylib.PlayAudioStream(output._stream);
            return output;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            log.Warning("audio library unavailable (" + e.GetType().Name + "): sound is silent");
            return null;
        }
    }

    /// <summary>Queues a frame's mix and hands full buffers to the stream as it asks for them.</summary>
    public void Write(ReadOnlySpan<float> samples)
    {
        foreach (var x in samples)
        {
            if (_count == MaxQueued) { _head = (_head + 1) % MaxQueued; _count--; DroppedSamples++; }
            _queue[(_head + _count) % MaxQueued] = x;
            _count++;
        }
        Pump();
    }

    void Pump()
    {
        // Hand over only whole buffers, and after a shortage wait until two are queued again: one gap of
        // silence is heard instead of a stutter of part-filled buffers.
        if (!_primed && _count >= BufferFrames * 2) _primed = true;
        for (int guard = 0; guard < 2 && _primed && Raylib.IsAudioStreamProcessed(_stream); guard++)
        {
            int n = Math.Min(_count, BufferFrames);
            if (n < BufferFrames) { ShortBuffers++; _primed = false; }
            for (int i = 0; i < n; i++) _chunk[i] = _queue[(_head + i) % MaxQueued];
            Array.Clear(_chunk, n, BufferFrames - n);
            _head = (_head + n) % MaxQueued;
            _count -= n;
            fixed (float* p = _chunk) Raylib.UpdateAudioStream(_stream, p, BufferFrames);
        }
    }

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
    }
}
