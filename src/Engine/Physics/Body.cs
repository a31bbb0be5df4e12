using System.Numerics;

namespace FruitVolley.Engine;

/// <summary>
/// Makes its object a simulated rigid body. The colliders on the object and on its children that have no body
/// of their own form its shape. Angular quantities are in radians (per second); positions and velocities in
/// world units (metres). The body's pose is written back to the object after every step; moving the object by
/// code moves the body (a teleport for a dynamic body, a swept move for a kinematic one).
/// </summary>
public sealed class Body : Component
{
    [Above(0)] public float mass = 1f;
    /// <summary>Linear drag per second: each step the velocity is divided by (1 + drag × dt).</summary>
    [AtLeast(0)] public float drag;
    /// <summary>Angular drag per second, as <see cref="drag"/>.</summary>
    [AtLeast(0)] public float angularDrag = 0.05f;
    public bool useGravity = true;
    /// <summary>Moved only by code (its transform, <see cref="MovePosition"/>); pushes dynamic bodies, ignores forces and velocities.</summary>
    public bool isKinematic;
    public BodyConstraints constraints;

    // ---- run-time state (never cloned)
    internal Jitter2.Dynamics.RigidBody? _rb;
    internal PhysicsWorld? _module;
    internal readonly List<Collider> _members = new();
    internal bool _shapesDirty;
    internal Vector3 _comLocal;
    internal int _version = int.MinValue;
    internal float _appliedMass = float.NaN, _appliedDrag = float.NaN, _appliedAngularDrag = float.NaN;
    internal bool _appliedGravity, _appliedKinematic;
    internal BodyConstraints _appliedConstraints = (BodyConstraints)(-1);
    internal Vector3 _preVelocity, _preAngularVelocity;
    internal Vector3 _storedVelocity, _storedAngularVelocity;
    internal Vector3 _pendingForce, _pendingAcceleration, _pendingTorque, _pendingAngularAcceleration, _pendingAngularImpulse;
    internal bool _hasPending;
    internal bool _hasMovePosition, _hasMoveRotation, _kinematicDriven, _writeBack, _preActive;
    internal Vector3 _movePosition;
    internal Quaternion _moveRotation = Quaternion.Identity;
    internal ReportHooks _hooks;

    /// <summary>True while the body takes part in the simulation (its object is shown and the component enabled).</summary>
    public bool IsSimulated => _rb != null;

    /// <summary>World units per second. A kinematic body moves only where code puts it: setting its velocity does nothing.</summary>
    public Vector3 Velocity
    {
        get => _rb != null ? PhysicsConvert.ToV(_rb.Velocity) : _storedVelocity;
        set
        {
            if (isKinematic || !IsFinite(value)) return;
            if (_rb != null) _rb.Velocity = PhysicsConvert.ToJ(value);
            else _storedVelocity = value;
        }
    }

    /// <summary>Radians per second about each world axis.</summary>
    public Vector3 AngularVelocity
    {
        get => _rb != null ? PhysicsConvert.ToV(_rb.AngularVelocity) : _storedAngularVelocity;
        set
        {
            if (isKinematic || !IsFinite(value)) return;
            if (_rb != null) _rb.AngularVelocity = PhysicsConvert.ToJ(value);
            else _storedAngularVelocity = value;
        }
    }

    /// <summary>The centre of mass in world space (the mean of the solid colliders' volumes).</summary>
    public Vector3 WorldCenterOfMass => _rb != null ? PhysicsConvert.ToV(_rb.Position) : Transform.TransformPoint(Vector3.Zero) + Vector3.Transform(_comLocal, Transform.Rotation);

    public bool IsSleeping => _rb != null && !_rb.IsActive;

    public void Sleep() => _rb?.SetActivationState(false);
    public void WakeUp() => _rb?.SetActivationState(true);

    /// <summary>Adds a force (or acceleration, impulse, velocity change) at the centre of mass.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic || !IsFinite(force)) return;
        switch (mode)
        {
            case ForceMode.Force: _pendingForce += force; _hasPending = true; break;
            case ForceMode.Acceleration: _pendingAcceleration += force; _hasPending = true; break;
            case ForceMode.Impulse: Velocity += force / SafeMass; break;
            case ForceMode.VelocityChange: Velocity += force; break;
        }
        _rb?.SetActivationState(true);
    }

    /// <summary>Adds a torque in world axes. Force and impulse modes go through the inertia; the others ignore it (radians per second).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic || !IsFinite(torque)) return;
        switch (mode)
        {
            case ForceMode.Force: _pendingTorque += torque; _hasPending = true; break;
            case ForceMode.Acceleration: _pendingAngularAcceleration += torque; _hasPending = true; break;
            case ForceMode.Impulse: _pendingAngularImpulse += torque; _hasPending = true; break;
            case ForceMode.VelocityChange: AngularVelocity += torque; break;
        }
        _rb?.SetActivationState(true);
    }

    /// <summary>A force at a world point: the force at the centre of mass plus the torque of its lever arm.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        AddForce(force, mode);
        AddTorque(Vector3.Cross(position - WorldCenterOfMass, force), mode);
    }

    /// <summary>
    /// Pushes the body away from <paramref name="center"/> with force × (1 − distance / radius), the distance measured
    /// to the centre of mass; nothing beyond the radius (a radius of 0 or less means no fall-off). The direction runs
    /// from the centre, lowered by <paramref name="upwardsModifier"/>, to the centre of mass. A negative force pulls.
    /// </summary>
    public void AddExplosionForce(float force, Vector3 center, float radius, float upwardsModifier = 0, ForceMode mode = ForceMode.Force)
    {
        var com = WorldCenterOfMass;
        float distance = Vector3.Distance(com, center);
        float scale = 1f;
        if (radius > 0)
        {
            if (distance >= radius) return;
            scale = 1f - distance / radius;
        }
        var dir = com - (center - new Vector3(0, upwardsModifier, 0));
        float len = dir.Length();
        dir = len > 1e-6f ? dir / len : Vector3.UnitY;
        AddForce(dir * (force * scale), mode);
    }

    /// <summary>Moves the body to a world position during the next step: swept for a kinematic body, a teleport for a dynamic one.</summary>
    public void MovePosition(Vector3 position)
    {
        _hasMovePosition = true;
        _movePosition = position;
    }

    public void MoveRotation(Quaternion rotation)
    {
        _hasMoveRotation = true;
        _moveRotation = Quaternion.Normalize(rotation);
    }

    internal float SafeMass => mass > 1e-6f && float.IsFinite(mass) ? mass : 1e-6f;
    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    protected internal override void OnEnabled() => World.Physics.AddBody(this);
    protected internal override void OnDisabled() => _module?.RemoveBody(this);
}
