using System.Numerics;

namespace FruitVolley.Engine;

/// <summary>
/// A CPU particle emitter: a burst at the start of each cycle and/or a steady rate while it plays, particles
/// flying out along the object's forward within a cone, pulled by gravity, fading from start to end colour.
/// Simulated every frame, with or without a window, so its state can be checked.
/// </summary>
public sealed class ParticleEffect : Component, IPlayableEffect
{
    [AtLeast(0)] public int burstCount = 10;
    /// <summary>Particles per second while emitting.</summary>
    [AtLeast(0)] public float rate;
    /// <summary>Seconds of emission per cycle.</summary>
    [AtLeast(0)] public float duration = 1f;
    public bool loop;
    public bool playOnStart;
    public float startSpeed = 3f;
    [AtLeast(0)] public float startSize = 0.2f;
    /// <summary>Size at the end of a particle's life, as a share of its start size.</summary>
    [AtLeast(0)] public float endSizeFactor = 1f;
    /// <summary>Seconds a particle lives.</summary>
    [Above(0)] public float lifetime = 1f;
    public Color startColor = Color.White;
    public Color endColor = new(1, 1, 1, 0);
    /// <summary>A colour passed through at <see cref="midTime"/> of a particle's life (a fireball's orange before its smoke); fully transparent black means none.</summary>
    public Color midColor = Color.Clear;
    [Between(0.01, 0.99)] public float midTime = 0.3f;
    /// <summary>Each particle's speed is drawn between (1 − this) and 1 times <see cref="startSpeed"/>: a cloud instead of a shell.</summary>
    [Between(0, 1)] public float speedSpread;
    /// <summary>
    /// Each particle lives between (1 − this) and 1 times <see cref="lifetime"/>, the slowest the longest (the same draw
    /// as <see cref="speedSpread"/>): a fireball's heart, which flies least far, is still white-hot when its rim has cooled.
    /// Particles born together are then drawn shortest-lived first, so the heart lies over the rim.
    /// </summary>
    [Between(0, 1)] public float lifetimeSpread;
    /// <summary>Each particle's size is drawn between (1 − this) and 1 times its size: puffs of several sizes.</summary>
    [Between(0, 1)] public float sizeSpread;
    /// <summary>Each particle's colour is drawn between (1 − this) and 1 times as bright: light and dark puffs, flames that break up.</summary>
    [Between(0, 1)] public float shadeSpread;
    /// <summary>Particles are turned at random and turn at up to this many degrees a second either way (seen with a texture that is not round).</summary>
    [AtLeast(0)] public float spin;
    /// <summary>
    /// How much a particle lights what lies behind it instead of covering it: 0 covers it as paint does (smoke), 1 adds its
    /// light to it (fire, sparks, a flash), so where flames overlap they burn brighter towards white.
    /// </summary>
    [Between(0, 1)] public float glow;
    /// <summary>How fast particles lose speed in the air, per second (0: not at all).</summary>
    [AtLeast(0)] public float drag;
    /// <summary>Times the world's gravity (9.81 down).</summary>
    public float gravity;
    /// <summary>Half-angle in degrees of the cone around the object's forward that particles fly in; 180 is every way.</summary>
    [Between(0, 180)] public float spread = 25f;
    /// <summary>Particles stay where they were emitted when the object moves; otherwise they move and turn with it.</summary>
    public bool worldSpace = true;
    [AtLeast(0)] public int maxParticles = 256;
    /// <summary>Optional look: its colour multiplies the particles' and its main texture replaces the soft spot.</summary>
    public Material? material;
    /// <summary>Play, stop and stop emitting the effects on this object's children too: one call sets off a layered effect (flash, fireball, debris, smoke).</summary>
    public bool playChildren;
    /// <summary>
    /// How far towards the camera the particles are drawn, as a share of their size, at the same size on screen: a big
    /// soft flame near the ground would otherwise be cut by it in a hard line. It may then cover what stands that close in front.
    /// </summary>
    [AtLeast(0)] public float towardCamera;

    public const float Gravity = 9.81f;

    /// <summary>One particle: position and velocity in world space, or in the object's frame when not <see cref="worldSpace"/>.</summary>
    public struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Life;
        /// <summary>How much smaller and darker than the effect says this particle is, as shares (see <see cref="sizeSpread"/>, <see cref="shadeSpread"/>).</summary>
        public float SizeCut, ShadeCut;
        /// <summary>Its turn in the picture at birth, in radians, and its turning speed in radians a second.</summary>
        public float Angle, Spin;
    }

    Particle[] _particles = Array.Empty<Particle>();
    int _count;
    bool _playing, _emitting;
    float _time, _emitDebt;
    uint _seed;

    static int _nextSeed = unchecked((int)0x9E3779B9u);

    public bool IsPlaying => _playing;
    public bool IsEmitting => _emitting;
    public int ParticleCount => _count;
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);
    /// <summary>Seconds into the current cycle.</summary>
    public float CycleTime => _time;

    protected internal override void OnEnabled() => World.Rendering.Add(this);
    protected internal override void OnDisabled() { World.FindModule<RenderWorld>()?.Remove(this); Stop(); }

    protected internal override void OnStarted()
    {
        // Made now, with what comes into play, not at the first play (a hazard set off in the middle of a level).
        MakeRoom();
        if (playOnStart) Play();
    }

    void MakeRoom()
    {
        if (_particles.Length < maxParticles) _particles = new Particle[Math.Max(1, maxParticles)];
    }

    /// <summary>Starts from the beginning: the burst comes at once.</summary>
    public void Play()
    {
        MakeRoom();
        if (_seed == 0) _seed = unchecked((uint)Interlocked.Add(ref _nextSeed, 0x6D2B79F5)) | 1u;
        _playing = true;
        _emitting = true;
        _time = 0;
        _emitDebt = 0;
        Emit(burstCount);
        if (playChildren) ForChildren(static fx => fx.Play());
    }

    /// <summary>Stops and clears every particle.</summary>
    public void Stop()
    {
        _playing = false;
        _emitting = false;
        _count = 0;
        if (playChildren) ForChildren(static fx => fx.Stop());
    }

    /// <summary>Stops emitting and lets the particles in flight finish.</summary>
    public void StopEmitting()
    {
        _emitting = false;
        if (playChildren) ForChildren(static fx => fx.StopEmitting());
    }

    void ForChildren(Action<ParticleEffect> act)
    {
        if (_object == null) return;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].Object.GetComponent<ParticleEffect>() is { } fx && children[i].Object.ActiveInHierarchy) act(fx);
    }

    protected internal override void OnFrame() => Simulate(World.Time.DeltaTime);

    /// <summary>Advances by <paramref name="dt"/> seconds: age and move particles, then emit.</summary>
    public void Simulate(float dt)
    {
        if (!_playing) return;
        var g = new Vector3(0, -Gravity * gravity, 0);
        if (!worldSpace) g = Transform.InverseTransformDirection(g);
        // The living keep their order (oldest first, so drawn under the young): a see-through effect whose
        // particles changed places as one died would flicker.
        int kept = 0;
        for (int i = 0; i < _count; i++)
        {
            var p = _particles[i];
            p.Age += dt;
            if (p.Age >= p.Life) continue;
            p.Velocity += g * dt;
            if (drag > 0) p.Velocity *= 1f / (1f + drag * dt);
            p.Position += p.Velocity * dt;
            _particles[kept++] = p;
        }
        _count = kept;

        if (_emitting)
        {
            float before = _time;
            _time += dt;
            float emitEnd = MathF.Min(_time, duration);
            if (rate > 0 && emitEnd > before)
            {
                _emitDebt += (emitEnd - before) * rate;
                int n = (int)_emitDebt;
                _emitDebt -= n;
                Emit(n);
            }
            if (_time >= duration)
            {
                if (loop && duration > 0)
                {
                    _time -= duration;
                    Emit(burstCount);
                }
                else _emitting = false;
            }
        }
        if (!_emitting && _count == 0) _playing = false;
    }

    void Emit(int n)
    {
        if (_particles.Length == 0) return;
        int first = _count;
        var forward = worldSpace ? Transform.Forward : Vector3.UnitZ;
        var origin = worldSpace ? Transform.Position : Vector3.Zero;
        for (int k = 0; k < n && _count < _particles.Length; k++)
        {
            var dir = InCone(forward, spread);
            float slow = speedSpread > 0 || lifetimeSpread > 0 ? Next() : 0f;
            float speed = startSpeed * (1f - speedSpread * slow);
            float life = lifetime * (1f - lifetimeSpread * (1f - slow));
            var p = new Particle { Position = origin, Velocity = dir * speed, Age = 0, Life = MathF.Max(1e-4f, life) };
            if (sizeSpread > 0) p.SizeCut = sizeSpread * Next();
            if (shadeSpread > 0) p.ShadeCut = shadeSpread * Next();
            if (spin > 0)
            {
                p.Angle = Next() * MathF.Tau;
                p.Spin = (Next() * 2f - 1f) * spin * (MathF.PI / 180f);
            }
            _particles[_count++] = p;
        }
        // Those born together are drawn shortest-lived first, so the longest-lived lie on top: with
        // lifetimeSpread, the heart of a fireball shows through its cooler rim.
        if (lifetimeSpread > 0)
            for (int i = first + 1; i < _count; i++)
            {
                var p = _particles[i];
                int j = i - 1;
                for (; j >= first && _particles[j].Life > p.Life; j--) _particles[j + 1] = _particles[j];
                _particles[j + 1] = p;
            }
    }

    /// <summary>Colour and size of a particle at its age.</summary>
    public (Color Color, float Size) Look(in Particle p)
    {
        float t = p.Life > 0 ? p.Age / p.Life : 1f;
        var c = ColorAt(t);
        if (material != null) c *= material.color;
        if (p.ShadeCut > 0) { float k = 1f - p.ShadeCut; c = new Color(c.r * k, c.g * k, c.b * k, c.a); }
        return (c, startSize * (1f - p.SizeCut) * (1f + (endSizeFactor - 1f) * t));
    }

    /// <summary>A particle's turn in the picture now, in radians.</summary>
    public static float AngleOf(in Particle p) => p.Angle + p.Spin * p.Age;

    /// <summary>The colour at <paramref name="t"/> (0 to 1) of a particle's life: start to end, through the mid colour where there is one.</summary>
    public Color ColorAt(float t)
    {
        if (midColor == Color.Clear) return Color.Lerp(startColor, endColor, t);
        float m = Math.Clamp(midTime, 0.01f, 0.99f);
        return t < m ? Color.Lerp(startColor, midColor, t / m) : Color.Lerp(midColor, endColor, (t - m) / (1 - m));
    }

    /// <summary>A particle position in world space.</summary>
    /// <summary>
    /// A particle of <paramref name="size"/> at <paramref name="centre"/> moved <paramref name="share"/> of its size along
    /// the line to <paramref name="eye"/> and shrunk to cover the same part of the picture; never more than halfway there.
    /// </summary>
    public static (Vector3 Centre, float Size) TowardCamera(Vector3 centre, float size, Vector3 eye, float share)
    {
        if (share <= 0) return (centre, size);
        float distance = Vector3.Distance(centre, eye);
        if (distance < 1e-4f) return (centre, size);
        float keep = 1f - MathF.Min(share * size / distance, 0.5f);
        return (eye + (centre - eye) * keep, size * keep);
    }

    public Vector3 WorldPosition(in Particle p) => worldSpace ? p.Position : Transform.TransformPoint(p.Position);

    Vector3 InCone(Vector3 axis, float halfAngleDegrees)
    {
        float half = Math.Clamp(halfAngleDegrees, 0f, 180f) * MathF.PI / 180f;
        float cosMax = MathF.Cos(half);
        float z = 1f - Next() * (1f - cosMax);
        float phi = Next() * 2f * MathF.PI;
        float r = MathF.Sqrt(MathF.Max(0, 1 - z * z));
        var local = new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), z);
        return Vector3.Transform(local, Rotations.LookRotation(axis));
    }

    // Its own little generator: effects must not shift the game's seeded random draws.
    float Next()
    {
        _seed ^= _seed << 13; _seed ^= _seed >> 17; _seed ^= _seed << 5;
        return (_seed & 0xFFFFFF) / 16777216f;
    }
}
