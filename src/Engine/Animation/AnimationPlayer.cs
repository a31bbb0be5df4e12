using System.Numerics;

namespace FruitVolley.Engine;

/// <summary>
/// Plays authored animations by name: each <see cref="AnimationClip"/> drives positions, rotations, scales,
/// colours or named fields along curves, and makes the wired calls of its event keys as its time passes them.
/// Clips run on game time in the frame updates, each on its own (several may play at once; where two drive the
/// same value the later clip in the list wins). Playing a clip again restarts it; stopping it, or hiding the
/// player's object, leaves the pose where it is. An event key's call may play or stop clips of this player:
/// the clip it stopped or restarted makes no further calls in that frame (a clip restarted by its own key does
/// not hear its keys at 0 again until it passes them).
/// </summary>
public sealed class AnimationPlayer : Component, IContentCheck
{
    public List<AnimationClip> clips = new();
    /// <summary>The clip played each time the object is shown; empty for none.</summary>
    public string playOnStart = "";
    /// <summary>Multiplies every clip's speed (a flower given its own pace, say).</summary>
    public float speed = 1f;

    readonly List<State> _states = new();

    /// <summary>Starts the named clip from its beginning (restarting it if it plays); an unknown name is logged.</summary>
    public void Play(string name)
    {
        if (!IsActiveAndEnabled) return;
        var clip = FindClip(name);
        if (clip == null) { Log.Error($"{this}: no animation clip named \"{name}\""); return; }
        var state = StateOf(clip);
        // Restarted by one of its own keys: its keys at 0 are not heard again now, or a key at 0 that restarts
        // its clip would never end.
        bool restartedByItsOwnKey = state.Firing > 0;
        state.Begin(this, clip);
        state.Sample();
        if (restartedByItsOwnKey) return;
        // Event keys at time 0 fire as the clip starts.
        if (state.FireForward(-1f, 0f) && clip.wrap == AnimationWrap.Once && state.Length <= 0f) state.Playing = false;
    }

    /// <summary>Stops the named clip where it is.</summary>
    public void Stop(string name)
    {
        foreach (var s in _states) if (s.Clip?.name == name) s.Playing = false;
    }

    /// <summary>Stops every clip where it is.</summary>
    public void Stop()
    {
        foreach (var s in _states) s.Playing = false;
    }

    public bool IsPlaying(string name)
    {
        foreach (var s in _states) if (s.Playing && s.Clip?.name == name) return true;
        return false;
    }

    /// <summary>Whether any clip plays.</summary>
    public bool AnyPlaying
    {
        get
        {
            foreach (var s in _states) if (s.Playing) return true;
            return false;
        }
    }

    /// <summary>The named clip's time within its pass, in seconds (0 when it never played).</summary>
    public float TimeOf(string name)
    {
        foreach (var s in _states) if (s.Clip?.name == name) return s.Time;
        return 0f;
    }

    protected internal override void OnEnabled()
    {
        if (playOnStart.Length > 0) Play(playOnStart);
    }

    protected internal override void OnDisabled() => Stop();

    protected internal override void OnFrame()
    {
        float dt = Time.DeltaTime * MathF.Max(0f, speed);
        // By index: an event key may start a clip that had no state yet.
        for (int i = 0; i < _states.Count; i++)
        {
            var s = _states[i];
            if (s.Playing) s.Advance(dt * MathF.Max(0f, s.Clip!.speed));
        }
    }

    /// <summary>What would fail when a clip plays: a second clip of one name, a track without a curve or that fits nothing.</summary>
    public IEnumerable<(string Field, string Problem)> CheckContent()
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < clips.Count; i++)
        {
            var clip = clips[i];
            if (clip == null) continue;
            if (!names.Add(clip.name)) yield return ($"clips[{i}].name", $"a second clip named \"{clip.name}\"");
            for (int j = 0; j < clip.tracks.Count; j++)
            {
                var track = clip.tracks[j];
                if (track == null) continue;
                string at = $"clips[{i}].tracks[{j}]";
                if (track.curve == null) { yield return (at, "a track needs a curve"); continue; }
                if (Binding.For(this, track, new List<RotationSlot>(), out var problem) == null) yield return (at, problem!);
            }
        }
        if (playOnStart.Length > 0 && !names.Contains(playOnStart))
            yield return ("playOnStart", $"no clip named \"{playOnStart}\"{NearestName.Hint(NearestName.Find(playOnStart, names))}");
    }

    AnimationClip? FindClip(string name)
    {
        foreach (var c in clips) if (c != null && c.name == name) return c;
        return null;
    }

    State StateOf(AnimationClip clip)
    {
        foreach (var s in _states) if (ReferenceEquals(s.Clip, clip)) return s;
        var made = new State();
        _states.Add(made);
        return made;
    }

    /// <summary>One clip's play: its time, direction and the values its tracks are bound to.</summary>
    sealed class State
    {
        public AnimationClip? Clip;
        public bool Playing;
        public float Time, Length;
        /// <summary>How many of its event keys' calls are running now (a call may play another clip that calls back).</summary>
        public int Firing;
        bool _backward;
        int _generation;
        AnimationPlayer _player = null!;
        Binding[] _bindings = Array.Empty<Binding>();
        int _bindingCount;
        AnimationEventKey[] _events = Array.Empty<AnimationEventKey>();
        int _eventCount;
        readonly List<RotationSlot> _rotations = new();

        public void Begin(AnimationPlayer player, AnimationClip clip)
        {
            _player = player;
            Clip = clip;
            Playing = true;
            Time = 0f;
            Length = MathF.Max(0f, clip.Length);
            _backward = false;
            _generation++;
            Bind(clip);
        }

        void Bind(AnimationClip clip)
        {
            if (_bindings.Length < clip.tracks.Count) Array.Resize(ref _bindings, clip.tracks.Count);
            _bindingCount = 0;
            _rotations.Clear();
            for (int i = 0; i < clip.tracks.Count; i++)
            {
                var track = clip.tracks[i];
                if (track?.curve == null) continue;
                var b = Binding.For(_player, track, _rotations, out var problem);
                if (b == null) { _player.Log.Error($"{_player}: animation \"{clip.name}\" track {i}: {problem}"); continue; }
                _bindings[_bindingCount++] = b;
            }
            // Events in time order (stable, so keys at one time keep the designer's order).
            _eventCount = 0;
            if (_events.Length < clip.events.Count) Array.Resize(ref _events, clip.events.Count);
            foreach (var e in clip.events.Where(e => e != null).OrderBy(e => e.time)) _events[_eventCount++] = e;
        }

        public void Sample()
        {
            for (int i = 0; i < _bindingCount; i++) _bindings[i].Apply(Time);
            foreach (var r in _rotations) r.Transform.LocalRotation = Euler.ToQuaternion(r.Euler);
        }

        /// <summary>Moves the play on by <paramref name="delta"/> clip seconds, then fires the event keys passed on the way.</summary>
        public void Advance(float delta)
        {
            float from = Time;
            bool fromBackward = _backward;
            switch (Clip!.wrap)
            {
                case AnimationWrap.Once: Time = MathF.Min(Length, Time + delta); break;
                case AnimationWrap.Loop: if (Length > 0f) Time = (Time + delta) % Length; break;
                case AnimationWrap.PingPong: Time = PingPong(Time, delta, ref _backward); break;
            }
            Sample();
            if (!FireBetween(from, fromBackward, delta)) return;
            if (Clip.wrap == AnimationWrap.Once && Time >= Length) Playing = false;
        }

        float PingPong(float t, float delta, ref bool backward)
        {
            if (Length <= 0f) return 0f;
            float p = (backward ? 2f * Length - t : t) + delta;
            p %= 2f * Length;
            backward = p > Length;
            return backward ? 2f * Length - p : p;
        }

        /// <summary>
        /// Fires the keys passed from (<paramref name="from"/>, its direction) over <paramref name="delta"/> clip
        /// seconds: forward legs take keys in (start, end], backward legs keys in [end, start), so a key is heard
        /// once at each pass and a key at an end once at each turn. False when a call stopped or restarted the clip.
        /// </summary>
        bool FireBetween(float from, bool backward, float delta)
        {
            if (_eventCount == 0 || Length <= 0f || delta <= 0f) return true;
            float t = from, left = delta;
            // A long frame over a short clip passes it many times; a bound keeps a bad clip from stalling a frame.
            for (int legs = 0; left > 0f && legs < 64; legs++)
            {
                if (!backward)
                {
                    float step = MathF.Min(left, Length - t);
                    if (step > 0f && !FireForward(t, t + step)) return false;
                    t += step; left -= step;
                    if (t < Length) break;
                    // At the end: a loop starts again (its keys at 0 heard at once), a ping-pong turns back.
                    if (Clip!.wrap == AnimationWrap.Loop) { t = 0f; if (!FireForward(-1f, 0f)) return false; }
                    else if (Clip.wrap == AnimationWrap.PingPong) backward = left > 0f;
                    else break;
                }
                else
                {
                    float step = MathF.Min(left, t);
                    if (step > 0f && !FireBackward(t - step, t)) return false;
                    t -= step; left -= step;
                    if (left > 0f) backward = false;
                }
            }
            return true;
        }

        /// <summary>Keys with a time in (after, upTo], in time order.</summary>
        public bool FireForward(float after, float upTo)
        {
            for (int i = 0; i < _eventCount; i++)
            {
                var key = _events[i];
                if (key.time > after && key.time <= upTo && !Fire(key)) return false;
            }
            return true;
        }

        /// <summary>Keys with a time in [downTo, before), latest first.</summary>
        bool FireBackward(float downTo, float before)
        {
            for (int i = _eventCount - 1; i >= 0; i--)
            {
                var key = _events[i];
                if (key.time >= downTo && key.time < before && !Fire(key)) return false;
            }
            return true;
        }

        bool Fire(AnimationEventKey key)
        {
            int generation = _generation;
            Firing++;
            try { key.calls.Invoke(); }
            finally { Firing--; }
            return Playing && generation == _generation;
        }
    }

    /// <summary>
    /// The Euler angles of one object that a clip rotates, shared by its rotation tracks and written whole
    /// after each sample, so the channels the clip leaves alone keep their pose.
    /// </summary>
    sealed class RotationSlot
    {
        public Transform Transform = null!;
        public Vector3 Euler;
    }

    /// <summary>A track bound to the value it drives.</summary>
    sealed class Binding
    {
        AnimatedProperty _property;
        Curve _curve = null!;
        Transform _transform = null!;
        int _channel;
        IColorTarget[] _colors = Array.Empty<IColorTarget>();
        Action<object, float>? _setter;
        object? _owner;
        RotationSlot? _rotation;

        public static Binding? For(AnimationPlayer player, AnimationTrack track, List<RotationSlot> rotations, out string? problem)
        {
            problem = null;
            var target = track.target ?? player.Object;
            if (!target.IsAlive()) { problem = "its target is gone"; return null; }
            int channel = FieldChannels.Channel(track.channel);
            var b = new Binding { _property = track.property, _curve = track.curve!, _transform = target.Transform, _channel = channel };
            switch (track.property)
            {
                case AnimatedProperty.Position or AnimatedProperty.Rotation or AnimatedProperty.Scale:
                    if (track.channel is not ("x" or "y" or "z")) { problem = $"channel \"{track.channel}\" is not x, y or z"; return null; }
                    if (track.property == AnimatedProperty.Rotation)
                    {
                        b._rotation = rotations.Find(r => r.Transform == target.Transform);
                        if (b._rotation == null)
                            rotations.Add(b._rotation = new RotationSlot { Transform = target.Transform, Euler = target.Transform.LocalEulerAngles });
                    }
                    return b;
                case AnimatedProperty.Color:
                    if (track.channel is not ("r" or "g" or "b" or "a")) { problem = $"channel \"{track.channel}\" is not r, g, b or a"; return null; }
                    b._colors = target.Components.OfType<IColorTarget>().ToArray();
                    if (b._colors.Length == 0) { problem = $"\"{target.Path}\" has nothing coloured"; return null; }
                    return b;
                default:
                    var owner = WiredEvent.FindComponent(target, track.component);
                    if (owner == null) { problem = $"\"{target.Path}\" has no {track.component} component"; return null; }
                    if (channel == -2) { problem = $"channel \"{track.channel}\" is not x, y, z, w, r, g, b or a"; return null; }
                    b._setter = FieldChannels.Find(owner.GetType(), track.field, channel, out problem);
                    if (b._setter == null) return null;
                    b._owner = owner;
                    return b;
            }
        }

        public void Apply(float time)
        {
            float value = _curve.Evaluate(time);
            switch (_property)
            {
                case AnimatedProperty.Position: _transform.LocalPosition = With(_transform.LocalPosition, value); break;
                case AnimatedProperty.Scale: _transform.LocalScale = With(_transform.LocalScale, value); break;
                case AnimatedProperty.Rotation: _rotation!.Euler = With(_rotation.Euler, value); break;
                case AnimatedProperty.Color:
                    foreach (var c in _colors) c.TintColor = FieldChannels.With(c.TintColor, _channel, value);
                    break;
                default: _setter!(_owner!, value); break;
            }
        }

        Vector3 With(Vector3 v, float value)
        {
            v[_channel] = value;
            return v;
        }
    }
}
