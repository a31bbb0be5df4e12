using System.Numerics;

namespace FruitVolley.Engine;

/// <summary>
/// A named sequence of effects (punches, shakes, flashes, show and hide, particles, sounds, pauses) that code
/// starts with one call. Its timeline runs on game time, in the frame updates. Playing again restarts it from
/// the start; stopping it, or hiding its object, puts back what its running effects changed.
/// </summary>
public sealed class FeedbackPlayer : Component, IPlayableEffect
{
    public List<FeedbackEffect> effects = new();
    /// <summary>Multiplies the intensity a caller passes (a caller passing an impact speed wants a small factor here).</summary>
    [AtLeast(0)] public float intensityMultiplier = 1f;
    /// <summary>Largest intensity the effects receive, after the multiplier.</summary>
    [AtLeast(0)] public float maxIntensity = 100f;

    Run[] _runs = Array.Empty<Run>();
    int _runCount;
    bool _playing;
    float _elapsed, _total, _intensity = 1f;
    double _startTime;

    public bool IsPlaying => _playing;
    /// <summary>Seconds since the current play started.</summary>
    public float Elapsed => _playing ? _elapsed : 0f;
    /// <summary>Seconds from the start to the end of the last effect.</summary>
    public float Duration => _playing ? _total : ComputeTotal();
    /// <summary>Intensity of the current play, after multiplier and cap.</summary>
    public float Intensity => _intensity;

    public void Play() => Play(1f);

    /// <summary>Moves this player's object to <paramref name="position"/> first, then plays with effect sizes scaled by <paramref name="intensity"/>.</summary>
    public void Play(Vector3 position, float intensity = 1f)
    {
        if (!IsActiveAndEnabled) return;
        Transform.Position = position;
        Play(intensity);
    }

    void Play(float intensity)
    {
        if (!IsActiveAndEnabled) return;
        Stop();
        _intensity = Math.Min(intensity * intensityMultiplier, maxIntensity);
        if (!float.IsFinite(_intensity)) _intensity = 1f;
        Prepare();
        _playing = true;
        // Measured from the game time now: a play asked for during a frame starts in that frame,
        // one asked for between frames starts with the next.
        _startTime = World.Time.GameTimeExact;
        _elapsed = 0f;
        Advance();
    }

    /// <summary>Ends the play and puts back scale, position, rotation and colour changed by effects still running.</summary>
    public void Stop()
    {
        if (!_playing) return;
        _playing = false;
        for (int i = 0; i < _runCount; i++)
        {
            var run = _runs[i];
            if (run.Begun && !run.Finished) run.Finish();
        }
    }

    protected internal override void OnFrame()
    {
        if (!_playing) return;
        _elapsed = (float)(World.Time.GameTimeExact - _startTime);
        Advance();
    }

    // The timeline holds where it is while its object stands still.
    protected internal override void WhilePaused(float seconds) => _startTime += seconds;

    protected internal override void OnDisabled() => Stop();

    // Sound effects may play on the mixer: make it now rather than during a module's phase of a frame.
    // The runs are made now too, so the first play in the middle of a game makes no garbage.
    protected internal override void OnCreated()
    {
        _ = World.Audio;
        EnsureRuns(effects.Count);
    }

    void EnsureRuns(int count)
    {
        if (_runs.Length >= count) return;
        var grown = new Run[count];
        Array.Copy(_runs, grown, _runs.Length);
        for (int i = _runs.Length; i < grown.Length; i++) grown[i] = new Run();
        _runs = grown;
    }

    void Prepare()
    {
        _runCount = effects.Count;
        EnsureRuns(_runCount);
        float cursor = 0f;
        _total = 0f;
        for (int i = 0; i < _runCount; i++)
        {
            var e = effects[i];
            var run = _runs[i];
            if (e == null) { run.Reset(null, cursor, 0f); continue; }
            run.Reset(e, cursor + MathF.Max(0f, e.delay), MathF.Max(0f, e.duration));
            if (e.kind == FeedbackKind.Delay) cursor = run.End;
            _total = MathF.Max(_total, run.End);
        }
    }

    float ComputeTotal()
    {
        float cursor = 0f, total = 0f;
        foreach (var e in effects)
        {
            if (e == null) continue;
            float end = cursor + MathF.Max(0f, e.delay) + MathF.Max(0f, e.duration);
            if (e.kind == FeedbackKind.Delay) cursor = end;
            total = MathF.Max(total, end);
        }
        return total;
    }

    void Advance()
    {
        for (int i = 0; i < _runCount && _playing; i++)
        {
            var run = _runs[i];
            if (run.Finished || run.Effect == null || _elapsed < run.Start) continue;
            if (!run.Begun) run.Begin(this);
            if (_elapsed >= run.End) run.Finish();
            else run.Apply(this, (_elapsed - run.Start) / MathF.Max(run.End - run.Start, 1e-6f), _elapsed - run.Start);
        }
        if (_playing && _elapsed >= _total) _playing = false;
    }

    /// <summary>How much of the designed motion of this object the player wants: all, unless they asked for reduced motion.</summary>
    public const float ReducedInterfaceMotion = 0.3f;

    internal static float MotionScale(World world, SceneObject target)
    {
        if (!world.Settings.ReducedMotion) return 1f;
        // The camera moves the whole picture: with reduced motion it never shakes.
        if (target.GetComponent<Camera>() != null) return 0f;
        if (target.GetComponent<UiElement>() != null) return ReducedInterfaceMotion;
        return 1f;
    }

    /// <summary>Value of an authored shape at <paramref name="u"/> (0..1), or <paramref name="fallback"/> without one.</summary>
    internal static float Shape(Curve? curve, float u, float fallback)
    {
        if (curve == null || curve.Count == 0) return fallback;
        var keys = curve.Keys;
        float first = keys[0].Time;
        return curve.Evaluate(first + Math.Clamp(u, 0f, 1f) * (curve.Length - first));
    }

    /// <summary>The running state of one effect within a play: when, on what, and what it has changed so far.</summary>
    sealed class Run
    {
        public FeedbackEffect? Effect;
        public float Start, End;
        public bool Begun, Finished;
        SceneObject? _target;
        // Reduced motion: 0 for a camera's shake (none at all), a gentle fraction for the interface's punches and shakes.
        float _motion = 1f;
        // What the effect adds, and what it last wrote: when nobody else touched the value since, the rest is
        // known exactly and restored bit for bit; when something moved it meanwhile, the offset is taken off that.
        Vector3 _offset, _written;
        Quaternion _turn = Quaternion.Identity, _writtenTurn;
        bool _wrote;
        // Room for what an effect usually reaches, made with the player: its first play allocates nothing.
        readonly List<IColorTarget> _colorTargets = new(8);
        readonly List<Color> _colors = new(8);
        readonly List<IPlayableEffect> _playables = new(8);

        public void Reset(FeedbackEffect? effect, float start, float duration)
        {
            Effect = effect;
            Start = start;
            End = start + duration;
            Begun = Finished = false;
            _target = null;
            _offset = Vector3.Zero;
            _turn = Quaternion.Identity;
            _wrote = false;
            _colorTargets.Clear();
            _colors.Clear();
            _playables.Clear();
        }

        public void Begin(FeedbackPlayer player)
        {
            Begun = true;
            var e = Effect!;
            _target = e.target ?? player.Object;
            if (!_target.IsAlive()) { Finished = true; return; }
            _motion = MotionScale(player.World, _target);
            switch (e.kind)
            {
                case FeedbackKind.Show: _target.SetActive(true); break;
                case FeedbackKind.Hide: _target.SetActive(false); break;
                case FeedbackKind.ColorFlash:
                    Collect(_target, _colorTargets);
                    foreach (var c in _colorTargets) _colors.Add(c.TintColor);
                    break;
                case FeedbackKind.PlayParticles:
                    CollectPlayables(_target);
                    foreach (var p in _playables) p.Play();
                    break;
                case FeedbackKind.PlaySound:
                    if (e.clip == null) break;
                    var source = _target.GetComponent<AudioSource>();
                    if (source != null && source.IsActiveAndEnabled) source.PlayOneShot(e.clip, e.volume);
                    else player.World.Audio.PlayOneShot(e.clip, e.volume);
                    break;
            }
        }

        public void Apply(FeedbackPlayer player, float u, float seconds)
        {
            var e = Effect!;
            if (!_target.IsAlive()) return;
            var t = _target.Transform;
            float k = player._intensity;
            if (e.kind is FeedbackKind.ScalePunch or FeedbackKind.PositionShake or FeedbackKind.RotationShake)
            {
                if (_motion <= 0f) return; // nothing written, so nothing to take back
                k *= _motion;
            }
            switch (e.kind)
            {
                case FeedbackKind.ScalePunch:
                {
                    // A spring: out, a smaller swing back, settling to rest at the end.
                    float s = Shape(e.curve, u, (1f - u) * MathF.Sin(3f * MathF.PI * u));
                    t.LocalScale = Offset(t.LocalScale, e.amount * (k * s));
                    break;
                }
                case FeedbackKind.PositionShake:
                {
                    t.LocalPosition = Offset(t.LocalPosition, e.amount * (k * Shape(e.curve, u, 1f - u)) * Wobble(e.frequency, seconds));
                    break;
                }
                case FeedbackKind.RotationShake:
                {
                    t.LocalRotation = Turn(t.LocalRotation, Euler.ToQuaternion(e.amount * (k * Shape(e.curve, u, 1f - u)) * Wobble(e.frequency, seconds)));
                    break;
                }
                case FeedbackKind.ColorFlash:
                {
                    float w = Math.Clamp(Shape(e.curve, u, 1f - u), 0f, 1f);
                    for (int i = 0; i < _colorTargets.Count; i++) _colorTargets[i].TintColor = Color.Lerp(_colors[i], e.color, w);
                    break;
                }
            }
        }

        /// <summary>Ends the effect: takes back its offsets and colours, and stops particles it runs for a time.</summary>
        public void Finish()
        {
            Finished = true;
            var e = Effect!;
            if (!_target.IsAlive()) return;
            var t = _target.Transform;
            switch (e.kind)
            {
                case FeedbackKind.ScalePunch: if (_wrote) t.LocalScale = Rest(t.LocalScale); break;
                case FeedbackKind.PositionShake: if (_wrote) t.LocalPosition = Rest(t.LocalPosition); break;
                case FeedbackKind.RotationShake: if (_wrote) t.LocalRotation = RestTurn(t.LocalRotation); break;
                case FeedbackKind.ColorFlash:
                    for (int i = 0; i < _colorTargets.Count; i++) _colorTargets[i].TintColor = _colors[i];
                    break;
                case FeedbackKind.PlayParticles:
                    if (e.duration > 0f) foreach (var p in _playables) p.Stop();
                    break;
            }
            _offset = Vector3.Zero;
            _turn = Quaternion.Identity;
        }

        Vector3 _rest;
        Quaternion _restTurn;

        Vector3 Rest(Vector3 current) => current == _written ? _rest : current - _offset;
        Quaternion RestTurn(Quaternion current) => current == _writtenTurn ? _restTurn : current * Quaternion.Inverse(_turn);

        Vector3 Offset(Vector3 current, Vector3 offset)
        {
            _rest = _wrote ? Rest(current) : current;
            _offset = offset;
            _written = _rest + offset;
            _wrote = true;
            return _written;
        }

        Quaternion Turn(Quaternion current, Quaternion turn)
        {
            _restTurn = _wrote ? RestTurn(current) : current;
            _turn = turn;
            _writtenTurn = Quaternion.Normalize(_restTurn * turn);
            _wrote = true;
            return _writtenTurn;
        }

        /// <summary>Three out-of-step waves, one per axis, so a shake does not trace a line.</summary>
        static Vector3 Wobble(float hz, float seconds)
        {
            float w = 2f * MathF.PI * MathF.Max(hz, 0f) * seconds;
            return new Vector3(MathF.Sin(w), MathF.Sin(w * 1.31f + 1.7f), MathF.Sin(w * 0.83f + 3.1f));
        }

        // By index: a foreach over the read-only lists would box their enumerators at every play.
        static void Collect(SceneObject obj, List<IColorTarget> into)
        {
            var components = obj.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is IColorTarget target && !components[i].IsDestroyed) into.Add(target);
            var children = obj.Transform.Children;
            for (int i = 0; i < children.Count; i++)
                if (children[i].Object.ActiveInHierarchy) Collect(children[i].Object, into);
        }

        void CollectPlayables(SceneObject obj)
        {
            var components = obj.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is IPlayableEffect p and not FeedbackPlayer && !components[i].IsDestroyed) _playables.Add(p);
            var children = obj.Transform.Children;
            for (int i = 0; i < children.Count; i++)
                if (children[i].Object.ActiveInHierarchy) CollectPlayables(children[i].Object);
        }
    }
}
