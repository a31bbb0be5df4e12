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

    // Sized for a loud moment (a heap of fruits each thudding), so a sound starting in the middle of play allocates nothing.
    readonly List<AudioSource> _playing = new(64);
    readonly Voice[] _shots = new Voice[MaxSystemShots];
    float[] _mix = new float[2048];
    float[] _music = new float[2048];
    long _serial;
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
    /// <summary>Gain on the whole mix before the limiter, so that ordinary sums stay clear of it (1 is none).</summary>
    public float Headroom { get; set; } = 1f;
    /// <summary>Rides the effects down when many play at once; off (no target) until the game sets one.</summary>
    public Leveller EffectsLeveller { get; } = new();
    /// <summary>The last stage: nothing heard or recorded goes over −1 dBFS.</summary>
    public PeakLimiter Limiter { get; } = new();
    /// <summary>Peak and RMS of everything recorded so far, in dBFS (−∞ for silence).</summary>
    public (double PeakDb, double RmsDb) RecordedLevels => _recorder == null ? (double.NegativeInfinity, double.NegativeInfinity) : _recorder.Levels;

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
        Admit(ref _shots[slot], spread: true);
    }

    // ------------------------------------------------------------ voices of one clip

    /// <summary>
    /// Counts a voice that has just started against its clip's <see cref="AudioClip.MaxVoices"/>. Past the cap the
    /// oldest voice of the clip fades out, unless every one of them started this very frame: then the newcomer
    /// would only double one of them, and is dropped. A one-shot that joins others of its clip started in the
    /// same frame (<paramref name="spread"/>) comes in a few milliseconds later and a little off pitch, so a
    /// volley is heard as a volley and not as one sound made louder. The spread comes from the voice's own
    /// serial number, not the game's random streams, so it changes no game draw and repeats exactly.
    /// </summary>
    internal void Admit(ref Voice voice, bool spread)
    {
        var clip = voice.Clip!;
        long frame = World.Time.FrameCount;
        int cap = Math.Max(1, clip.MaxVoices);
        Census(clip, frame, out int holding, out int thisFrame, out long oldest, out bool oldestThisFrame);
        if (holding >= cap)
        {
            if (oldestThisFrame) { voice.Clear(); return; }
            FadeOutSerial(oldest);
        }
        voice.Serial = ++_serial;
        voice.StartFrame = frame;
        if (spread && thisFrame > 0 && !voice.Loop)
        {
            ulong h = (ulong)voice.Serial * 0x9E3779B97F4A7C15UL;
            float jitter = (h >> 40) / (float)(1 << 24);            // 0..1
            float lagSeconds = Math.Min(thisFrame, 4) * 0.007f + jitter * 0.003f;
            voice.Position = -lagSeconds * clip.SampleRate;
            voice.Pitch *= 1f + ((h >> 16 & 0xFFFF) / 65535f - 0.5f) * 0.06f; // within ±3 %
        }
    }

    void Census(AudioClip clip, long frame, out int holding, out int thisFrame, out long oldest, out bool oldestThisFrame)
    {
        holding = thisFrame = 0;
        oldest = long.MaxValue;
        oldestThisFrame = false;
        for (int i = 0; i < _playing.Count; i++)
        {
            var s = _playing[i];
            Count(ref s.MainVoice, clip, frame, ref holding, ref thisFrame, ref oldest, ref oldestThisFrame);
            foreach (ref var v in s.ShotVoices) Count(ref v, clip, frame, ref holding, ref thisFrame, ref oldest, ref oldestThisFrame);
        }
        foreach (ref var v in _shots.AsSpan()) Count(ref v, clip, frame, ref holding, ref thisFrame, ref oldest, ref oldestThisFrame);
    }

    static void Count(ref Voice v, AudioClip clip, long frame, ref int holding, ref int thisFrame, ref long oldest, ref bool oldestThisFrame)
    {
        if (v.Clip != clip || v.Serial == 0 || !v.Holding) return;
        holding++;
        if (v.StartFrame == frame) thisFrame++;
        if (v.Serial < oldest)
        {
            oldest = v.Serial;
            oldestThisFrame = v.StartFrame == frame;
        }
    }

    void FadeOutSerial(long serial)
    {
        for (int i = 0; i < _playing.Count; i++)
        {
            var s = _playing[i];
            if (s.MainVoice.Serial == serial) { s.MainVoice.FadeOut(); return; }
            foreach (ref var v in s.ShotVoices)
                if (v.Serial == serial) { v.FadeOut(); return; }
        }
        foreach (ref var v in _shots.AsSpan())
            if (v.Serial == serial) { v.FadeOut(); return; }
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

    /// <summary>
    /// Moves every sound on by <paramref name="seconds"/> of game time, mixing it when someone listens. The mix, in
    /// order: music sources and effect sources each summed at their own volumes; the effects ridden by the
    /// <see cref="EffectsLeveller"/>; each group at the player's level, times the master volume and
    /// <see cref="Headroom"/>; then the <see cref="Limiter"/>, which keeps every sample under −1 dBFS.
    /// </summary>
    internal void Advance(float seconds)
    {
        _sampleDebt += Math.Max(0f, seconds) * OutputRate;
        int frames = (int)_sampleDebt;
        _sampleDebt -= frames;
        bool render = _device != null || _recorder != null;
        Span<float> mix = default, music = default;
        if (render)
        {
            if (_mix.Length < frames)
            {
                _mix = new float[Math.Max(frames, _mix.Length * 2)];
                _music = new float[_mix.Length];
            }
            mix = _mix.AsSpan(0, frames);
            music = _music.AsSpan(0, frames);
            mix.Clear();
            music.Clear();
        }

        for (int i = 0; i < _playing.Count; i++)
        {
            var s = _playing[i];
            bool alive = !s.IsDestroyed && s.Run(frames, s.group == AudioGroup.Music ? music : mix, 1f);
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
            if (v.Active) v.Run(frames, v.StepFor(v.Pitch), mix, v.Gain);
        }

        if (!render) { LastPeak = 0f; return; }
        EffectsLeveller.Process(mix);
        float master = Level(MasterVolume) * Level(Headroom);
        float musicGain = master * Level(MusicVolume), effectsGain = master * Level(EffectsVolume);
        for (int i = 0; i < mix.Length; i++) mix[i] = mix[i] * effectsGain + music[i] * musicGain;
        Limiter.Process(mix);

        float peak = 0f;
        for (int i = 0; i < mix.Length; i++)
        {
            float a = MathF.Abs(mix[i]);
            if (a > peak) peak = a;
        }
        LastPeak = peak;
        _recorder?.Append(mix);
        _device?.Write(mix);
    }

    static float Level(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;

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
