using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace FruitVolley.Engine;

/// <summary>
/// The 3D simulation of a world, reached as <c>world.Physics</c>. Each fixed step: code-driven moves and changed
/// settings are applied, the world is stepped single-threaded (the same inputs give the same run), poses are
/// written back to the objects, then the step's contact and trigger reports are delivered.
/// </summary>
public sealed partial class PhysicsWorld : WorldModule
{
    /// <summary>Penetration (negative: gap) from which two shapes count as touching for reports.</summary>
    const float TouchSlop = 1e-3f;
    /// <summary>Points kept per collider pair and step.</summary>
    internal const int MaxPointsPerPair = 8;

    readonly JWorld _world = new();
    readonly List<Body> _bodies = new();
    readonly List<Collider> _colliders = new();
    readonly List<RigidBodyShape> _shapeScratch = new();
    // Sized for a blast over a full table, so a query reaching more than any before allocates nothing.
    readonly List<IDynamicTreeProxy> _proxyScratch = new(512);
    readonly ContactFilter _filter;
    bool _ownershipDirty, _depthDirty, _inStep;
    int _nextColliderId = 1;
    long _step;
    float _dt = GameClock.FixedStep;

    public PhysicsWorld()
    {
        _filter = new ContactFilter(this, _world.NarrowPhaseFilter);
        _world.NarrowPhaseFilter = _filter;
        _world.ThreadModel = JWorld.ThreadModelType.Regular;
        // The engine's broad phase keeps its pairs in a table hashed with a per-process seed, so it finds contacts
        // in a different order in every process; the regular solver solves them in that order. This mode sorts
        // them by shape ids first, so a seeded run repeats.
        _world.SolveMode = Jitter2.SolveMode.Deterministic;
        _world.Gravity = new JVector(0, -9.81f, 0);
        _rayPre = RayPre;
        _rayPost = RayPost;
    }

    /// <summary>World gravity in metres per second squared; (0, −9.81, 0) by default.</summary>
    public Vector3 Gravity
    {
        get => PhysicsConvert.ToV(_world.Gravity);
        set => _world.Gravity = PhysicsConvert.ToJ(value);
    }

    /// <summary>Fixed steps simulated so far.</summary>
    public long StepCount => _step;

    /// <summary>Bodies and colliders currently simulated (for tools and tests).</summary>
    public int BodyCount => _bodies.Count;
    public int ColliderCount => _colliders.Count;

    internal JWorld Engine => _world;

    /// <summary>Bytes the physics engine itself allocated inside its steps (so benchmarks can tell our layer's share).</summary>
    internal long EngineAllocatedBytes { get; private set; }
    /// <summary>Bytes our layer allocated inside its steps, contact handlers included, the engine's share excluded.</summary>
    internal long LayerAllocatedBytes { get; private set; }
    /// <summary>Bytes our contact filing allocated while the engine's step called it.</summary>
    long _touchAllocatedBytes;

    /// <summary>The step a change made now is first simulated in.</summary>
    long UpcomingStep => _inStep ? _step : _step + 1;

    // ------------------------------------------------------------------ registration

    internal void AddBody(Body b)
    {
        if (b._rb != null) return;
        foreach (var other in b.Object._components)
        {
            if (other is Body { _rb: not null } && other != b)
            {
                // Two bodies would fight over one transform: the first one rules.
                b.Log.Warning($"{b}: the object already has a simulated body; this one is ignored");
                return;
            }
        }
        b._module = this;
        var rb = _world.CreateRigidBody();
        rb.Tag = b;
        b._rb = rb;
        b._shapesDirty = true;
        b._appliedMass = b._appliedDrag = b._appliedAngularDrag = float.NaN;
        b._appliedConstraints = (BodyConstraints)(-1);
        b._hasPending = false;
        b._pendingForce = b._pendingAcceleration = b._pendingTorque = b._pendingAngularAcceleration = b._pendingAngularImpulse = Vector3.Zero;
        b._comLocal = Vector3.Zero;
        var t = b.Transform;
        rb.Position = PhysicsConvert.ToJ(t.Position);
        rb.Orientation = PhysicsConvert.ToJ(t.Rotation);
        ApplyBodyFields(b, force: true);
        rb.Velocity = PhysicsConvert.ToJ(b._storedVelocity);
        rb.AngularVelocity = PhysicsConvert.ToJ(b._storedAngularVelocity);
        b._storedVelocity = b._storedAngularVelocity = Vector3.Zero;
        b._version = t.Version;
        _bodies.Add(b);
        _ownershipDirty = true;
        _depthDirty = true;
    }

    internal void RemoveBody(Body b)
    {
        var rb = b._rb;
        if (rb == null) return;
        b._rb = null;
        // A hidden body keeps its last velocity until it is shown again.
        b._storedVelocity = PhysicsConvert.ToV(rb.Velocity);
        b._storedAngularVelocity = PhysicsConvert.ToV(rb.AngularVelocity);
        foreach (var m in b._members)
        {
            m._owner = null;
            m._shapes.Clear();
            m._version = long.MinValue;
            m._reformedStep = UpcomingStep;
        }
        b._members.Clear();
        _world.Remove(rb);
        _bodies.Remove(b);
        _ownershipDirty = true;
    }

    internal void AddCollider(Collider c)
    {
        if (c._module == this && _colliders.Contains(c)) return;
        c._module = this;
        if (c._id == 0) c._id = _nextColliderId++;
        c._owner = null;
        c._version = long.MinValue;
        c._reformedStep = UpcomingStep;
        _colliders.Add(c);
        _ownershipDirty = true;
    }

    internal void RemoveCollider(Collider c)
    {
        if (!_colliders.Remove(c)) return;
        if (c._owner != null)
        {
            c._owner._members.Remove(c);
            c._owner._shapesDirty = true;
            c._owner = null;
        }
        if (c._staticRb != null)
        {
            _world.Remove(c._staticRb);
            c._staticRb = null;
        }
        c._shapes.Clear();
        if (c._pairCount > 0) EndPairsOf(c);
    }

    // ------------------------------------------------------------------ syncing objects into the simulation

    /// <summary>Brings the simulation up to date with the objects: new and removed bodies and colliders, changed settings, objects moved by code.</summary>
    public void SyncTransforms() => Sync(forStep: false);

    void Sync(bool forStep)
    {
        PurgeDestroyed();
        if (_ownershipDirty) ResolveOwnership();

        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            var t = c.Transform;
            bool fields = c.ShapeFieldsChanged();
            long version = ShapeVersion(c);
            if (version == c._version && !fields) continue;
            c._version = version;
            var owner = FindOwner(c);
            if (owner != c._owner) { Reown(c, owner); continue; }
            if (owner == null)
            {
                if (fields || c._staticRb == null || t.LossyScale != c._relScale) BuildStatic(c);
                else
                {
                    c._staticRb.Position = PhysicsConvert.ToJ(t.Position);
                    c._staticRb.Orientation = PhysicsConvert.ToJ(t.Rotation);
                }
            }
            else if (fields) owner._shapesDirty = true;
            else if (!owner._shapesDirty)
            {
                RelativePose(owner, c, out var p, out var r, out var s);
                if (!Near(p, c._relPosition) || !Near(r, c._relRotation) || s != c._relScale) owner._shapesDirty = true;
            }
        }

        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            ApplyBodyFields(b, force: false);
            if (b._shapesDirty) { Reform(b); continue; }
            var t = b.Transform;
            if (t.Version == b._version) continue;
            _depthDirty = true; // it may have been re-parented
            if (b.isKinematic) { if (forStep) DriveKinematic(b, t.Position, t.Rotation); }
            else Teleport(b, t.Position, t.Rotation);
        }

        if (_depthDirty) SortBodiesByDepth();
    }

    /// <summary>
    /// Bodies and colliders whose destruction is pending leave the simulation at once (their reports of the step
    /// that destroyed them have been delivered), so a further step in the same frame does not push with them.
    /// </summary>
    void PurgeDestroyed()
    {
        for (int i = _colliders.Count - 1; i >= 0; i--)
            if (_colliders[i].IsDestroyRequested) RemoveCollider(_colliders[i]);
        for (int i = _bodies.Count - 1; i >= 0; i--)
            if (_bodies[i].IsDestroyRequested) RemoveBody(_bodies[i]);
    }

    /// <summary>
    /// What changes when a collider's shape in the simulation may have to change: for a body's member, a move
    /// of its own or of a parent below the body, or a scale anywhere above it (moving the body itself only
    /// moves the body); for a collider of its own, any move.
    /// </summary>
    static long ShapeVersion(Collider c)
    {
        var t = c.Transform;
        if (c._owner == null) return t.VersionBelow(null);
        return Math.Max(t.VersionBelow(c._owner.Transform), t.ScaleVersion);
    }

    static bool Near(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-10f;
    static bool Near(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 1 - 1e-7f;

    static Body? FindOwner(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var comps = t.Object._components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Body { _rb: not null } b) return b;
        }
        return null;
    }

    void ResolveOwnership()
    {
        _ownershipDirty = false;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            var owner = FindOwner(c);
            if (owner != c._owner) Reown(c, owner);
            else if (owner == null && c._staticRb == null) BuildStatic(c);
        }
        ReservePairs();
        _depthDirty = true;
    }

    void Reown(Collider c, Body? owner)
    {
        if (c._owner != null)
        {
            c._owner._members.Remove(c);
            c._owner._shapesDirty = true;
        }
        if (c._staticRb != null)
        {
            _world.Remove(c._staticRb);
            c._staticRb = null;
        }
        c._shapes.Clear();
        c._owner = owner;
        c._reformedStep = UpcomingStep;
        c._hooks = default;
        if (owner != null)
        {
            owner._members.Add(c);
            owner._shapesDirty = true;
        }
        else BuildStatic(c);
    }

    void BuildStatic(Collider c)
    {
        if (c._staticRb != null) _world.Remove(c._staticRb);
        c._shapes.Clear();
        var t = c.Transform;
        var scale = t.LossyScale;
        var rb = _world.CreateRigidBody();
        rb.Tag = c;
        rb.MotionType = MotionType.Static;
        _shapeScratch.Clear();
        if (c.IsConvex)
        {
            c.BuildShapes(scale, Vector3.Zero, Quaternion.Identity, _shapeScratch);
            var rot = c is CapsuleCollider cap ? cap.AxisRotation : Quaternion.Identity;
            Place(c, _shapeScratch, c.center * scale, rot);
        }
        else c.BuildShapes(scale, Vector3.Zero, Quaternion.Identity, _shapeScratch);
        if (_shapeScratch.Count > 0) rb.AddShapes(_shapeScratch, MassInertiaUpdateMode.Preserve);
        c._shapes.AddRange(_shapeScratch);
        rb.Position = PhysicsConvert.ToJ(t.Position);
        rb.Orientation = PhysicsConvert.ToJ(t.Rotation);
        var mat = c.Material;
        rb.Friction = MathF.Max(0, mat.friction);
        rb.Restitution = Math.Clamp(mat.bounciness, 0, 1);
        c._staticRb = rb;
        c._relScale = scale;
        c._relPosition = Vector3.Zero;
        c._relRotation = Quaternion.Identity;
        c.RememberShapeFields();
        c._version = ShapeVersion(c);
        c._reformedStep = UpcomingStep;
    }

    /// <summary>Wraps the one convex shape in the list so it sits at an offset and rotation in its body's frame.</summary>
    static void Place(Collider c, List<RigidBodyShape> shapes, Vector3 offset, Quaternion rotation)
    {
        if (shapes.Count != 1) return;
        if (offset.LengthSquared() < 1e-12f && MathF.Abs(rotation.W) > 1 - 1e-7f) return;
        shapes[0] = new ColliderTransformedShape(c, shapes[0], PhysicsConvert.ToJ(offset), PhysicsConvert.ToMatrix(rotation));
    }

    /// <summary>Pose of a collider's object in its body's frame (body origin, body rotation, world units) and the object's world scale.</summary>
    static void RelativePose(Body b, Collider c, out Vector3 position, out Quaternion rotation, out Vector3 scale)
    {
        var bt = b.Transform;
        var ct = c.Transform;
        var inv = Quaternion.Inverse(bt.Rotation);
        if (ct == bt)
        {
            position = Vector3.Zero;
            rotation = Quaternion.Identity;
        }
        else
        {
            position = Vector3.Transform(ct.Position - bt.Position, inv);
            rotation = Quaternion.Normalize(inv * ct.Rotation);
        }
        scale = ct.LossyScale;
    }

    /// <summary>Rebuilds a body's shape from its member colliders; the engine body sits at the centre of mass of the solid ones.</summary>
    void Reform(Body b)
    {
        var rb = b._rb!;
        b._shapesDirty = false;
        rb.ClearShapes(MassInertiaUpdateMode.Preserve);
        long step = UpcomingStep;

        // Centre of mass of the solid convex colliders, at unit density.
        Vector3 comSum = Vector3.Zero;
        float massSum = 0;
        PhysicsMaterial? material = null;
        foreach (var m in b._members)
        {
            m._shapes.Clear();
            RelativePose(b, m, out m._relPosition, out m._relRotation, out m._relScale);
            m.RememberShapeFields();
            m._version = ShapeVersion(m);
            m._reformedStep = step;
            if (!m.IsConvex) continue;
            _shapeScratch.Clear();
            m.BuildShapes(m._relScale, Vector3.Zero, Quaternion.Identity, _shapeScratch);
            m._shapes.AddRange(_shapeScratch);
            if (m.isTrigger) continue;
            material ??= m.Material;
            m._shapes[0].CalculateMassInertia(out _, out _, out float unitMass);
            var centre = m._relPosition + Vector3.Transform(m.center * m._relScale, m._relRotation);
            comSum += centre * unitMass;
            massSum += unitMass;
        }
        var com = massSum > 0 ? comSum / massSum : Vector3.Zero;
        b._comLocal = com;

        // Solid shapes first (they carry the mass), then triggers and meshes.
        _shapeScratch.Clear();
        for (int pass = 0; pass < 2; pass++)
        {
            _shapeScratch.Clear();
            foreach (var m in b._members)
            {
                bool solid = m.IsConvex && !m.isTrigger;
                if (solid != (pass == 0)) continue;
                if (m.IsConvex)
                {
                    if (m._shapes.Count == 0) continue;
                    var rot = m._relRotation * (m is CapsuleCollider cap ? cap.AxisRotation : Quaternion.Identity);
                    var offset = m._relPosition + Vector3.Transform(m.center * m._relScale, m._relRotation) - com;
                    var one = m._shapes[0];
                    m._shapes.Clear();
                    m._shapes.Add(one);
                    Place(m, m._shapes, offset, rot);
                    _shapeScratch.Add(m._shapes[0]);
                }
                else
                {
                    int from = _shapeScratch.Count;
                    m.BuildShapes(m._relScale, m._relPosition - com, m._relRotation, _shapeScratch);
                    for (int i = from; i < _shapeScratch.Count; i++) m._shapes.Add(_shapeScratch[i]);
                }
            }
            if (_shapeScratch.Count > 0) rb.AddShapes(_shapeScratch, MassInertiaUpdateMode.Preserve);
            if (pass == 0) rb.SetMassInertia(b.SafeMass);
        }
        _shapeScratch.Clear();
        b._appliedMass = b.mass;

        material ??= PhysicsMaterial.Default;
        rb.Friction = MathF.Max(0, material.friction);
        rb.Restitution = Math.Clamp(material.bounciness, 0, 1);

        var t = b.Transform;
        var q = t.Rotation;
        rb.Position = PhysicsConvert.ToJ(t.Position + Vector3.Transform(com, q));
        rb.Orientation = PhysicsConvert.ToJ(q);
        b._version = t.Version;
    }

    void ApplyBodyFields(Body b, bool force)
    {
        var rb = b._rb!;
        if (force || b.isKinematic != b._appliedKinematic)
        {
            b._appliedKinematic = b.isKinematic;
            rb.MotionType = b.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
            if (b.isKinematic)
            {
                rb.Velocity = JVector.Zero;
                rb.AngularVelocity = JVector.Zero;
            }
        }
        if (force || b.useGravity != b._appliedGravity)
        {
            b._appliedGravity = b.useGravity;
            rb.AffectedByGravity = b.useGravity;
        }
        if (b.drag != b._appliedDrag || b.angularDrag != b._appliedAngularDrag)
        {
            b._appliedDrag = b.drag;
            b._appliedAngularDrag = b.angularDrag;
            rb.Damping = (DampingFactor(b.drag, _dt), DampingFactor(b.angularDrag, _dt));
        }
        if (b.constraints != b._appliedConstraints)
        {
            b._appliedConstraints = b.constraints;
            rb.AllowedMotion = ToMotionAxes(b.constraints);
        }
        if (b.mass != b._appliedMass && !b._shapesDirty)
        {
            // Meshes and triggers add no mass, so the whole shape is rebuilt rather than rescaled.
            b._shapesDirty = true;
        }
    }

    /// <summary>The per-step velocity loss that divides the velocity by (1 + drag × dt).</summary>
    internal static float DampingFactor(float drag, float dt)
    {
        if (!(drag > 0) || !float.IsFinite(drag)) return 0;
        return Math.Clamp(1f - 1f / (1f + drag * dt), 0f, 1f);
    }

    static MotionAxes ToMotionAxes(BodyConstraints c)
    {
        var m = MotionAxes.All;
        if ((c & BodyConstraints.FreezePositionX) != 0) m &= ~MotionAxes.LinearX;
        if ((c & BodyConstraints.FreezePositionY) != 0) m &= ~MotionAxes.LinearY;
        if ((c & BodyConstraints.FreezePositionZ) != 0) m &= ~MotionAxes.LinearZ;
        if ((c & BodyConstraints.FreezeRotationX) != 0) m &= ~MotionAxes.AngularX;
        if ((c & BodyConstraints.FreezeRotationY) != 0) m &= ~MotionAxes.AngularY;
        if ((c & BodyConstraints.FreezeRotationZ) != 0) m &= ~MotionAxes.AngularZ;
        return m;
    }

    void Teleport(Body b, Vector3 position, Quaternion rotation)
    {
        var rb = b._rb!;
        rb.Position = PhysicsConvert.ToJ(position + Vector3.Transform(b._comLocal, rotation));
        rb.Orientation = PhysicsConvert.ToJ(rotation);
        b._version = b.Transform.Version;
    }

    /// <summary>Gives a kinematic body the velocities that carry it to the pose within this step, so it pushes what it meets.</summary>
    void DriveKinematic(Body b, Vector3 position, Quaternion rotation)
    {
        var rb = b._rb!;
        var target = position + Vector3.Transform(b._comLocal, rotation);
        var current = PhysicsConvert.ToV(rb.Position);
        var q = PhysicsConvert.ToQ(rb.Orientation);
        var delta = Quaternion.Normalize(rotation * Quaternion.Inverse(q));
        if (delta.W < 0) delta = Quaternion.Negate(delta);
        var axis = new Vector3(delta.X, delta.Y, delta.Z);
        float sin = axis.Length();
        var angular = sin > 1e-7f ? axis / sin * (2f * MathF.Atan2(sin, delta.W) / _dt) : Vector3.Zero;
        if (Vector3.DistanceSquared(target, current) > 25f)
        {
            // A jump, not a move: place it.
            rb.Position = PhysicsConvert.ToJ(target);
            rb.Orientation = PhysicsConvert.ToJ(rotation);
            rb.Velocity = JVector.Zero;
            rb.AngularVelocity = JVector.Zero;
        }
        else
        {
            rb.Velocity = PhysicsConvert.ToJ((target - current) / _dt);
            rb.AngularVelocity = PhysicsConvert.ToJ(angular);
            b._kinematicDriven = true;
        }
        b._version = b.Transform.Version;
    }

    void SortBodiesByDepth()
    {
        _depthDirty = false;
        // Parents before children, so writing a parent's pose back never drags an already written child.
        for (int i = 1; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            int d = Depth(b);
            int j = i - 1;
            while (j >= 0 && Depth(_bodies[j]) > d) { _bodies[j + 1] = _bodies[j]; j--; }
            _bodies[j + 1] = b;
        }
    }

    static int Depth(Body b)
    {
        int d = 0;
        for (var t = b.Transform.Parent; t != null; t = t.Parent) d++;
        return d;
    }

    // ------------------------------------------------------------------ the step

    protected internal override void Step(float dt)
    {
        _dt = dt > 0 ? dt : GameClock.FixedStep;
        _step++;
        _inStep = true;
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread(), engineBefore = EngineAllocatedBytes;
        try
        {
            Sync(forStep: true);
            BeforeSimulate();
            long before = GC.GetAllocatedBytesForCurrentThread(), touchBefore = _touchAllocatedBytes;
            _world.Step(_dt, false);
            EngineAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - before - (_touchAllocatedBytes - touchBefore);
            AfterSimulate();
        }
        finally { _inStep = false; }
        var phases = World.Phases;
        var was = phases.Switch(FramePhase.ContactReports);
        try
        {
            BuildReports();
            DeliverReports();
        }
        finally { phases.Switch(was); }
        LayerAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - allocatedBefore - (EngineAllocatedBytes - engineBefore);
    }

    void BeforeSimulate()
    {
        float dt = _dt;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            var rb = b._rb!;
            if (b._hasMovePosition || b._hasMoveRotation)
            {
                var t = b.Transform;
                var pos = b._hasMovePosition ? b._movePosition : t.Position;
                var rot = b._hasMoveRotation ? b._moveRotation : t.Rotation;
                b._hasMovePosition = b._hasMoveRotation = false;
                if (b.isKinematic) DriveKinematic(b, pos, rot);
                else Teleport(b, pos, rot);
                b._writeBack = true;
            }
            if (b._hasPending)
            {
                b._hasPending = false;
                if (!b.isKinematic)
                {
                    var dv = (b._pendingForce / b.SafeMass + b._pendingAcceleration) * dt;
                    var angularImpulse = b._pendingTorque * dt + b._pendingAngularImpulse;
                    var dw = b._pendingAngularAcceleration * dt;
                    if (angularImpulse != Vector3.Zero) dw += ApplyInverseInertia(rb, angularImpulse);
                    if (dv != Vector3.Zero) rb.Velocity += PhysicsConvert.ToJ(dv);
                    if (dw != Vector3.Zero) rb.AngularVelocity += PhysicsConvert.ToJ(dw);
                }
                b._pendingForce = b._pendingAcceleration = b._pendingTorque = b._pendingAngularAcceleration = b._pendingAngularImpulse = Vector3.Zero;
            }
            b._preActive = rb.IsActive;
            b._preVelocity = PhysicsConvert.ToV(rb.Velocity);
            b._preAngularVelocity = PhysicsConvert.ToV(rb.AngularVelocity);
        }
    }

    static Vector3 ApplyInverseInertia(RigidBody rb, Vector3 worldVector)
    {
        var q = rb.Orientation;
        var v = PhysicsConvert.ToJ(worldVector);
        var local = JVector.ConjugatedTransform(v, q);
        var inv = rb.InverseInertia;
        local = JVector.Transform(local, inv);
        return PhysicsConvert.ToV(JVector.Transform(local, q));
    }

    void AfterSimulate()
    {
        // Parents come before children, so a body's version taken after its own write already holds its parents' writes.
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            var rb = b._rb!;
            var t = b.Transform;
            if (b.isKinematic)
            {
                // Driven towards its transform: the transform already holds the pose (MovePosition's target excepted).
                if (b._kinematicDriven)
                {
                    b._kinematicDriven = false;
                    rb.Velocity = JVector.Zero;
                    rb.AngularVelocity = JVector.Zero;
                }
                if (!b._writeBack) { b._version = t.Version; continue; }
            }
            // A sleeping body is written only when a parent body's write just moved it.
            else if (!rb.IsActive && !b._writeBack && t.Version == b._version) continue;
            b._writeBack = false;
            var q = PhysicsConvert.ToQ(rb.Orientation);
            var p = PhysicsConvert.ToV(rb.Position) - Vector3.Transform(b._comLocal, q);
            t.SetPositionAndRotation(p, q);
            b._version = t.Version;
        }
    }

    public override void Dispose()
    {
        _world.Dispose();
    }
}
