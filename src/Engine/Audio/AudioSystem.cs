namespace FruitVolley.Engine;

/// <summary>
/// Mixes every playing source at the end of each frame, for that frame's game time. With a device open the mix
/// goes to the speakers; while recording it goes into a WAV buffer; otherwise sources only move on (silent runs:
/// tests, CI, headless), with exactly the same state.
/// </summary>
public sealed class AudioSystem : WorldModule
{
    public const int OutputRate = 44100;
    const int MaxSystemShots = 16;

    readonly List<AudioSource> _playing = new();
    readonly Voice[] _shots = new Voice[MaxSystemShots];
    float[] _mix = new float[2048];
    double _sampleDebt;
    RaylibAudioOutput? _device;
    WavRecorder? _recorder;
    string? _savePath;

    /// <summary>Scales everything that is heard or recorded, 0 to 1.</summary>
    public float MasterVolume { get; set; } = 1f;
    /// <summary>The player's levels for each group of sources, under the master volume (0 to 1).</summary>
    public float MusicVolume { get; set; } = 1f;
    public float EffectsVolume { get; set; } = 1f;
    public bool IsDeviceOpen => _device != null;
    /// <summary>Device health: buffers that had to be padded with silence, samples dropped to keep the delay short.</summary>
    public (int ShortBuffers, long DroppedSamples) DeviceUnderOverruns => _device == null ? default : (_device.ShortBuffers, _device.DroppedSamples);
    public bool IsRecording => _recorder != null;
    /// <summary>Seconds recorded since <see cref="StartRecording"/>.</summary>
    public float RecordedSeconds => _recorder == null ? 0f : _recorder.Count / (float)OutputRate;
    /// <summary>Sources with something playing (or paused).</summary>
    public int PlayingSourceCount => _playing.Count;
    /// <summary>Largest absolute sample of the last mixed frame (0 when nothing was mixed).</summary>
    public float LastPeak { get; private set; }

    /// <summary>Opens the sound device through raylib; false (and silent play) when there is none.</summary>
    public bool OpenDevice()
    {
        if (_device != null) return true;
        _device = RaylibAudioOutput.TryOpen(OutputRate, World.Log);
        return _device != null;
    }

    public void CloseDevice()
    {
        _device?.Dispose();
        _device = null;
    }

    /// <summary>From now on, mixes what would be heard into memory (from an empty recording).</summary>
    public void StartRecording() => _recorder = new WavRecorder();

    public void StopRecording() { _recorder = null; _savePath = null; }

    /// <summary>Records from now on and writes the WAV file when the world ends (a headless run's --audio-out).</summary>
    public void RecordTo(string wavPath)
    {
        StartRecording();
        _savePath = wavPath;
    }

    /// <summary>Writes what has been recorded so far as a 16-bit mono PCM WAV at 44100 Hz.</summary>
    public void SaveRecording(string wavPath)
    {
        if (_recorder == null) throw new InvalidOperationException("not recording: call StartRecording first");
        _recorder.Save(wavPath, OutputRate);
    }

    /// <summary>Plays a clip once with no source (feedback sounds, menus). Stops only when it ends.</summary>
    public void PlayOneShot(AudioClip? clip, float volume = 1f, float pitch = 1f)
    {
        if (clip == null || clip.SampleCount == 0) return;
        int slot = 0;
        for (int i = 0; i < _shots.Length; i++)
        {
            if (!_shots[i].Active) { slot = i; break; }
            if (_shots[i].Position / _shots[i].Clip!.SampleCount > _shots[slot].Position / _shots[slot].Clip!.SampleCount) slot = i;
        }
        _shots[slot].Start(clip, float.IsFinite(volume) ? Math.Max(0f, volume) : 0f, pitch, loop: false);
    }

    /// <summary>Source-less one-shots sounding now.</summary>
    public int OneShotsPlaying
    {
        get
        {
            int n = 0;
            foreach (ref readonly var v in _shots.AsSpan()) if (v.Sounding) n++;
            return n;
        }
    }

    internal void Listen(AudioSource source)
    {
        source._listed = true;
        _playing.Add(source);
    }

    protected internal override void EndFrame() => Advance(World.Time.DeltaTime);

    /// <summary>Moves every sound on by <paramref name="seconds"/> of game time, mixing it when someone listens.</summary>
    internal void Advance(float seconds)
    {
        _sampleDebt += Math.Max(0f, seconds) * OutputRate;
        int frames = (int)_sampleDebt;
        _sampleDebt -= frames;
        bool render = _device != null || _recorder != null;
        Span<float> mix = default;
        if (render)
        {
            if (_mix.Length < frames) _mix = new float[Math.Max(frames, _mix.Length * 2)];
            mix = _mix.AsSpan(0, frames);
            mix.Clear();
        }
        float master = Level(MasterVolume);
        float music = master * Level(MusicVolume), effects = master * Level(EffectsVolume);

        for (int i = 0; i < _playing.Count; i++)
        {
            var s = _playing[i];
            bool alive = !s.IsDestroyed && s.Run(frames, mix, s.group == AudioGroup.Music ? music : effects);
            if (!alive)
            {
                s._listed = false;
                _playing.RemoveAt(i);
                i--;
            }
        }
        for (int i = 0; i < _shots.Length; i++)
        {
            ref var v = ref _shots[i];
            if (v.Active) v.Run(frames, v.StepFor(v.Pitch), mix, v.Gain * effects);
        }

        if (!render) { LastPeak = 0f; return; }
        float peak = 0f;
        for (int i = 0; i < mix.Length; i++)
        {
            float x = SoftClip(mix[i]);
            mix[i] = x;
            float a = MathF.Abs(x);
            if (a > peak) peak = a;
        }
        LastPeak = peak;
        _recorder?.Append(mix);
        _device?.Write(mix);
    }

    static float Level(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;

    /// <summary>Leaves quiet and normal levels alone and bends loud sums smoothly under 1 instead of clipping.</summary>
    internal static float SoftClip(float x)
    {
        const float knee = 0.75f;
        float a = MathF.Abs(x);
        if (a <= knee) return x;
        float bent = knee + (1f - knee) * MathF.Tanh((a - knee) / (1f - knee));
        return MathF.CopySign(bent, x);
    }

    protected internal override void ComponentDestroyed(Component component)
    {
        if (component is AudioSource { _listed: true } s)
        {
            s._listed = false;
            _playing.Remove(s);
        }
    }

    public override void Dispose()
    {
        CloseDevice();
        if (_savePath != null && _recorder != null)
        {
            try
            {
                _recorder.Save(_savePath, OutputRate);
                World.Log.Info($"sound recorded to {_savePath} ({RecordedSeconds:0.##} s)");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                World.Log.Error($"could not write the sound recording {_savePath}: {e.Message}");
            }
        }
        _savePath = null;
        _recorder = null;
        _playing.Clear();
    }
}

public sealed partial class World
{
    /// <summary>Mixer of every audio source: device, recording, master volume.</summary>
    public AudioSystem Audio => Module<AudioSystem>();
}
