using System.Numerics;

namespace FruitVolley.Engine;

public enum BodyType2D { Dynamic, Kinematic, Static }

[Flags]
public enum BodyConstraints2D
{
    None = 0,
    FreezePositionX = 1,
    FreezePositionY = 2,
    FreezeRotation = 4,
    FreezePosition = FreezePositionX | FreezePositionY,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>
/// A 2D rigid body on a UI piece. It lives in the canvas's pixel space (its object's position, x right, y up);
/// velocities are pixels per second, angular velocity radians per second (counter-clockwise), and forces and
/// impulses pixel-scaled (kg·px/s², kg·px/s): the module converts through <see cref="Physics2DWorld.PixelsPerMeter"/>.
/// </summary>
public sealed class Body2D : Component
{
    public BodyType2D bodyType = BodyType2D.Dynamic;
    public float gravityScale = 1f;
    [Above(0)] public float mass = 1f;
    [AtLeast(0)] public float linearDrag;
    [AtLeast(0)] public float angularDrag = 0.05f;
    public bool freezeRotation;
    public BodyConstraints2D constraints;

    internal nkast.Aether.Physics2D.Dynamics.Body? _body;
    internal Physics2DWorld? _module;
    internal readonly List<Collider2D> _members = new();
    internal int _version = int.MinValue;
    internal bool _dirty;
    internal BodyType2D _appliedType = (BodyType2D)(-1);
    internal float _appliedMass = float.NaN, _appliedLinearDrag = float.NaN, _appliedAngularDrag = float.NaN;
    internal bool _appliedFreezeRotation;
    internal Vector2 _storedVelocity, _frozenPosition;
    internal float _storedAngularVelocity;
    internal Vector2 _pendingForce;
    internal float _pendingTorque;
    internal ReportHooks _hooks;

    public bool IsSimulated => _body != null;

    /// <summary>Pixels per second.</summary>
    public Vector2 Velocity
    {
        get => _body != null ? Physics2DWorld.ToPixels(_body.LinearVelocity) : _storedVelocity;
        set
        {
            if (_body != null) _body.LinearVelocity = Physics2DWorld.ToMetres(value);
            else _storedVelocity = value;
        }
    }

    /// <summary>Radians per second, counter-clockwise.</summary>
    public float AngularVelocity
    {
        get => _body?.AngularVelocity ?? _storedAngularVelocity;
        set
        {
            if (_body != null) _body.AngularVelocity = value;
            else _storedAngularVelocity = value;
        }
    }

    public bool IsSleeping => _body != null && !_body.Awake;

    /// <summary>A force over the next step (kg·px/s²).</summary>
    public void AddForce(Vector2 force)
    {
        _pendingForce += force;
        WakeUp();
    }

    /// <summary>A torque over the next step (kg·px²/s², counter-clockwise).</summary>
    public void AddTorque(float torque)
    {
        _pendingTorque += torque;
        WakeUp();
    }

    /// <summary>An impulse at the centre of mass, at once (kg·px/s).</summary>
    public void AddImpulse(Vector2 impulse)
    {
        if (bodyType != BodyType2D.Dynamic) return;
        Velocity += impulse / (mass > 1e-6f ? mass : 1e-6f);
        WakeUp();
    }

    public void WakeUp()
    {
        if (_body != null) _body.Awake = true;
    }

    public void Sleep()
    {
        if (_body != null) _body.Awake = false;
    }

    protected internal override void OnEnabled() => World.Physics2D.AddBody(this);
    protected internal override void OnDisabled() => _module?.RemoveBody(this);
}
