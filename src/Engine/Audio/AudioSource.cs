namespace FruitVolley.Engine;

/// <summary>
/// Plays clips from an object: one main clip (<see cref="Play"/>, optionally looping) and any number of
/// one-shots on top (<see cref="PlayOneShot"/>). Volume and mute act at once on everything the source plays;
/// the main clip follows <see cref="pitch"/> as it changes, a one-shot keeps the pitch it started with.
/// Hiding or destroying the object stops the source. Without an audio device the source keeps the same state.
/// </summary>
public sealed class AudioSource : Component
{
    /// <summary>Most one-shots a source plays at once; a new one replaces the oldest.</summary>
    public const int MaxOneShots = 8;

    public AudioClip? clip;
    public bool loop;
    /// <summary>Play <see cref="clip"/> when the source starts, and again each time its object is shown.</summary>
    public bool playOnStart;
    /// <summary>0 to 1.</summary>
    [AtLeast(0)] public float volume = 1f;
    /// <summary>Playback speed: 2 is an octave up and twice as fast.</summary>
    [Above(0)] public float pitch = 1f;
    public bool mute;
    /// <summary>Which of the player's volume levels this source follows.</summary>
    public AudioGroup group = AudioGroup.Effects;

    Voice _main;
    Voice[]? _shots;
    long _shotSerial;
    long[]? _shotOrder;
    internal bool _listed;
    int _startCount;
    AudioClip? _lastStarted;

    /// <summary>The main clip or a one-shot is sounding (a paused main clip is not).</summary>
    public bool IsPlaying => _main.Sounding || OneShotsPlaying > 0;
    public bool IsPaused => _main.Active && _main.Paused;

    /// <summary>One-shots sounding now.</summary>
    public int OneShotsPlaying
    {
        get
        {
            if (_shots == null) return 0;
            int n = 0;
            foreach (ref readonly var v in _shots.AsSpan()) if (v.Sounding) n++;
            return n;
        }
    }

    internal ref Voice MainVoice => ref _main;
    internal Span<Voice> ShotVoices => _shots;

    /// <summary>Position of the main clip in seconds; setting it seeks (the start when nothing plays).</summary>
    public new float Time
    {
        get => _main.Active ? (float)(Math.Max(0, _main.Position) / _main.Clip!.SampleRate) : 0f;
        set
        {
            if (!_main.Active) return;
            double p = Math.Max(0, value) * _main.Clip!.SampleRate;
            _main.Position = Math.Min(p, Math.Max(0, _main.Clip.SampleCount - 1));
        }
    }

    /// <summary>Clip of the main voice while it plays, or null.</summary>
    public AudioClip? PlayingClip => _main.Active ? _main.Clip : null;
    /// <summary>How many times <see cref="Play"/> or <see cref="PlayOneShot"/> started a clip: lets tests and checks count sounds.</summary>
    public int StartCount => _startCount;
    /// <summary>The clip most recently started here by either call.</summary>
    public AudioClip? LastStartedClip => _lastStarted;

    /// <summary>Plays <see cref="clip"/> from its start, replacing the main clip (one-shots keep playing).</summary>
    public void Play()
    {
        if (!IsActiveAndEnabled) return;
        if (clip == null || clip.SampleCount == 0) { _main.Clear(); return; }
        _main.Start(clip, 1f, 1f, loop);
        World.Audio.Admit(ref _main, spread: false);
        Started(clip);
    }

    /// <summary>Plays a clip once over whatever is playing.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (!IsActiveAndEnabled || oneShot == null || oneShot.SampleCount == 0) return;
        _shots ??= new Voice[MaxOneShots];
        _shotOrder ??= new long[MaxOneShots];
        int slot = 0;
        for (int i = 0; i < _shots.Length; i++)
        {
            if (!_shots[i].Active) { slot = i; break; }
            if (_shotOrder[i] < _shotOrder[slot]) slot = i;
        }
        _shots[slot].Start(oneShot, float.IsFinite(volumeScale) ? Math.Max(0f, volumeScale) : 0f, pitch, loop: false);
        World.Audio.Admit(ref _shots[slot], spread: true);
        _shotOrder[slot] = ++_shotSerial;
        Started(oneShot);
    }

    /// <summary>Stops the main clip and every one-shot.</summary>
    public void Stop()
    {
        _main.Clear();
        if (_shots != null) Array.Clear(_shots);
    }

    /// <summary>Holds the main clip where it is; <see cref="UnPause"/> goes on from there, <see cref="Play"/> restarts.</summary>
    public void Pause()
    {
        if (_main.Active) _main.Paused = true;
    }

    public void UnPause()
    {
        if (_main.Active) _main.Paused = false;
    }

    void Started(AudioClip started)
    {
        _startCount++;
        _lastStarted = started;
        if (!_listed) World.Audio.Listen(this);
    }

    // The mixer is made with the first source, at a quiet moment of the frame, rather than by the first
    // sound, which may come from a click handler while the world is walking its modules. The one-shot voices
    // too, so a source's first one-shot (a tyre's first thud) makes no garbage in the middle of play.
    protected internal override void OnCreated()
    {
        _ = World.Audio;
        _shots ??= new Voice[MaxOneShots];
        _shotOrder ??= new long[MaxOneShots];
    }

    protected internal override void OnEnabled()
    {
        if (playOnStart) Play();
    }

    protected internal override void OnDisabled() => Stop();

    /// <summary>Advances (and mixes, when <paramref name="mix"/> is not empty) everything this source plays; false once it has nothing left.</summary>
    internal bool Run(int frames, Span<float> mix, float master)
    {
        float gain = mute || !float.IsFinite(volume) ? 0f : Math.Clamp(volume, 0f, 1f) * master;
        if (_main.Active)
        {
            _main.Loop = loop;
            _main.Run(frames, _main.StepFor(pitch), mix, gain);
        }
        bool any = _main.Active;
        if (_shots != null)
        {
            for (int i = 0; i < _shots.Length; i++)
            {
                ref var v = ref _shots[i];
                if (!v.Active) continue;
                v.Run(frames, v.StepFor(v.Pitch), mix, gain * v.Gain);
                any |= v.Active;
            }
        }
        return any;
    }
}

/// <summary>The player's volume levels: music (tunes and ambience loops) or effects (everything else).</summary>
public enum AudioGroup { Effects, Music }
