/*
 * Ties Body2D and Collider2D components to an Aether simulation world. Adding a body creates its
 * engine body at once, but fixtures wait for the next Step, where Sync settles which body owns
 * each collider and carries over changed fields and moved transforms. Step then applies forces,
 * runs the library, copies the poses of awake bodies back to their transforms and ends with
 * Dispatch. The library's callbacks fire in the middle of its step, so they only count touches and
 * queue entries; component handlers run later, from Dispatch. Stored transform versions let Sync
 * tell a move made by code from the step's own write.
 */
using System.Numerics;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AetherContact = nkast.Aether.Physics2D.Dynamics.Contacts.Contact;
using AetherFixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace FruitVolley.Engine;

/// <summary>
/// 2D physics for UI pieces, reached as <c>world.Physics2D</c>. Bodies live in the canvas's pixel space and are
/// simulated in metres through a fixed <see cref="PixelsPerMeter"/>. Each fixed step: code-driven moves are applied,
/// the world is stepped, poses are written back, and first touches are reported through OnContactEnter2D to the
/// components of both sides (a body's object, or a static collider's own object), once per collider pair.
/// </summary>
public sealed class Physics2DWorld : WorldModule
{
    /// <summary>Canvas pixels per simulated metre.</summary>
    public const float PixelsPerMeter = 100f;

    readonly AetherWorld _world = new(new AetherVector2(0, 0));
    readonly List<Body2D> _bodies = new();
    readonly List<Collider2D> _colliders = new();
    /// <summary>
    /// Number of fixture contacts now open for each ordered collider pair, keyed by Key. An entry
    /// exists only while its count is at least 1, so a missing key means the pair is apart.
    /// </summary>
    readonly Dictionary<long, int> _touching = new();
    readonly List<long> _keyScratch = new();
    /// <summary>
    /// First touches queued during the library's step; Dispatch moves them to _dispatching before
    /// any handler runs.
    /// </summary>
    readonly List<Enter> _enters = new();
    readonly List<Enter> _dispatching = new();
    readonly List<Contact2D> _contactPool = new();
    readonly nkast.Aether.Physics2D.Dynamics.OnCollisionEventHandler _onCollision;
    readonly nkast.Aether.Physics2D.Dynamics.OnSeparationEventHandler _onSeparation;
    /// <summary>
    /// Set when a body comes or goes or a collider is added, so that Sync walks the hierarchy for
    /// owners only then and not on every step.
    /// </summary>
    bool _ownershipDirty;
    /// <summary>
    /// Starts at 1 because Key yields 0 for a collider that has no id. Numbers are not handed out
    /// again: a collider removed and added back gets a new one.
    /// </summary>
    int _nextId = 1;
    readonly Dictionary<Collider2D, int> _ids = new();

    /// <summary>
    /// The report objects are resolved when the touch happens, so a later change of owner does not
    /// alter who is told.
    /// </summary>
    readonly record struct Enter(Collider2D Self, Collider2D Other, SceneObject SelfObject, SceneObject OtherObject, Vector2 RelativeVelocity, Vector2 Point);

    public Physics2DWorld()
    {
        // Single-threaded contact and solver passes: the same inputs must give the same run.
        var contacts = _world.ContactManager;
        contacts.CollideMultithreadThreshold = int.MaxValue;
        contacts.VelocityConstraintsMultithreadThreshold = int.MaxValue;
        contacts.PositionConstraintsMultithreadThreshold = int.MaxValue;
        // One delegate of each kind is made here and shared by the fixtures, so Configure does not
        // create new ones per fixture.
        _onCollision = OnCollision;
        _onSeparation = OnSeparation;
    }

    public override int Order => 1;

    /// <summary>Metres per second squared; (0, −9.81) by default. Each body scales it by its gravityScale.</summary>
    public Vector2 Gravity { get; set; } = new(0, -9.81f);

    internal static AetherVector2 ToAether(Vector2 v) => new(v.X, v.Y);
    /// <summary>
    /// Scales as well as converts, unlike ToAether, which expects metres already: 250 px becomes
    /// 2.5 m.
    /// </summary>
    internal static AetherVector2 ToMetres(Vector2 px) => new(px.X / PixelsPerMeter, px.Y / PixelsPerMeter);
    internal static Vector2 ToPixels(AetherVector2 m) => new(m.X * PixelsPerMeter, m.Y * PixelsPerMeter);

    /// <summary>
    /// Angle in radians of a rotation about z. A quarter turn has z = w = 0.707, so atan2 gives π/4
    /// and the result is π/2.
    /// </summary>
    static float AngleOf(Quaternion q) => 2f * MathF.Atan2(q.Z, q.W);

    // ------------------------------------------------------------------ registration

    internal void AddBody(Body2D b)
    {
        if (b._body != null) return;
        b._module = this;
        var t = b.Transform;
        var p = t.Position;
        var body = _world.CreateBody(ToMetres(new Vector2(p.X, p.Y)), AngleOf(t.Rotation), AetherBodyType.Dynamic);
        body.Tag = b;
        // Step applies gravity itself as a force, so that each body can have its own scale; the
        // library must not add any.
        body.IgnoreGravity = true;
        b._body = body;
        // A type outside the enum and NaN, which equals nothing, make ApplyFields see every one of
        // these as changed and write it to the new engine body.
        b._appliedType = (BodyType2D)(-1);
        b._appliedMass = b._appliedLinearDrag = b._appliedAngularDrag = float.NaN;
        ApplyFields(b);
        // Restored after ApplyFields, so the body already has its real type when it receives the
        // velocity stored on the component. The stored values are then cleared so they are used
        // once.
        body.LinearVelocity = ToMetres(b._storedVelocity);
        body.AngularVelocity = b._storedAngularVelocity;
        b._storedVelocity = Vector2.Zero;
        b._storedAngularVelocity = 0;
        b._frozenPosition = new Vector2(p.X, p.Y);
        b._version = t.Version;
        // The body has no fixtures yet; the flag makes the next Sync build them all through
        // Reform.
        b._dirty = true;
        _bodies.Add(b);
        _ownershipDirty = true;
        // Room for the touches the bodies may make, now that one comes (a frame that creates things anyway).
        int want = TouchesPerBody * _bodies.Count;
        _touching.EnsureCapacity(want);
        _enters.EnsureCapacity(want);
        _dispatching.EnsureCapacity(want);
        _keyScratch.EnsureCapacity(want);
    }

    const int TouchesPerBody = 4;

    /// <summary>
    /// Releases the members without removing their fixtures one by one, since these go with the
    /// engine body. The dirty flag then lets Sync give each collider another owner further up or a
    /// static body of its own.
    /// </summary>
    internal void RemoveBody(Body2D b)
    {
        if (b._body == null) return;
        foreach (var m in b._members)
        {
            ForgetTouches(m);
            m._fixtures.Clear();
            m._owner = null;
        }
        b._members.Clear();
        _world.Remove(b._body);
        b._body = null;
        _bodies.Remove(b);
        _ownershipDirty = true;
    }

    internal void AddCollider(Collider2D c)
    {
        if (c._module == this && _colliders.Contains(c)) return;
        c._module = this;
        if (!_ids.ContainsKey(c)) _ids[c] = _nextId++;
        c._owner = null;
        _colliders.Add(c);
        _ownershipDirty = true;
    }

    internal void RemoveCollider(Collider2D c)
    {
        if (!_colliders.Remove(c)) return;
        // Must come before the id is dropped below, because the touch keys are found by that id.
        // It also precedes the removal of fixtures, so a separation reported for them finds no
        // entry and is ignored.
        ForgetTouches(c);
        if (c._owner != null)
        {
            c._owner._members.Remove(c);
            if (c._owner._body != null)
            {
                foreach (var f in c._fixtures) c._owner._body.Remove(f);
                ApplyMass(c._owner);
            }
            c._owner = null;
        }
        if (c._staticBody != null)
        {
            _world.Remove(c._staticBody);
            c._staticBody = null;
        }
        c._fixtures.Clear();
        _ids.Remove(c);
    }

    /// <summary>
    /// Drops each pair in which the collider is on either side, by testing both halves of the key.
    /// If the two are still in contact once fixtures are rebuilt, that counts as a first touch
    /// again. Keys are gathered first so the table is not changed while it is being read.
    /// </summary>
    void ForgetTouches(Collider2D c)
    {
        if (!_ids.TryGetValue(c, out int id)) return;
        _keyScratch.Clear();
        foreach (var key in _touching.Keys)
            if ((int)(key >> 32) == id || (int)key == id) _keyScratch.Add(key);
        foreach (var key in _keyScratch) _touching.Remove(key);
        _keyScratch.Clear();
    }

    // ------------------------------------------------------------------ syncing

    static Body2D? FindOwner(Collider2D c)
    {
        // Starts at the collider's own object, so a body there wins over one on a parent. Bodies
        // without a live engine body are passed over.
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var comps = t.Object._components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Body2D { _body: not null } b) return b;
        }
        return null;
    }

    /// <summary>
    /// The order matters: owners are settled first, so the static pass and the body pass below see
    /// each collider on the right side, and bodies marked dirty are rebuilt with their full member
    /// list.
    /// </summary>
    void Sync()
    {
        if (_ownershipDirty)
        {
            _ownershipDirty = false;
            foreach (var c in _colliders)
            {
                var owner = FindOwner(c);
                // An unchanged owner is enough to skip only if the collider is already built. A
                // new static collider has null on both sides of the comparison but no static body,
                // so it goes on to BuildStatic.
                if (owner == c._owner && (owner != null || c._staticBody != null)) continue;
                Detach(c);
                c._owner = owner;
                c._hooks = default;
                if (owner != null)
                {
                    owner._members.Add(c);
                    // Only the newcomer's fixtures are made: rebuilding the others would end and restart their touches.
                    if (!owner._dirty) { AttachFixtures(owner, c); ApplyMass(owner); }
                }
                else BuildStatic(c);
            }
        }
        foreach (var c in _colliders)
        {
            if (c._owner != null || c._staticBody == null) continue;
            var t = c.Transform;
            if (t.Version == c._version) continue;
            var s = t.LossyScale;
            // Scale is baked into the fixtures, so a new scale needs a rebuild; a plain move or
            // turn only shifts the static body and keeps its fixtures.
            if (new Vector2(s.X, s.Y) != c._builtScale) { BuildStatic(c); continue; }
            var p = t.Position;
            c._staticBody.SetTransform(ToMetres(new Vector2(p.X, p.Y)), AngleOf(t.Rotation));
            c._version = t.Version;
        }
        foreach (var b in _bodies)
        {
            ApplyFields(b);
            var t = b.Transform;
            // Reform places the body as well, so the move below is needed only for a clean body. A
            // version that differs from the stored one means something other than the step moved
            // the transform; the new place also becomes the one that frozen axes hold to.
            if (b._dirty) Reform(b);
            else if (t.Version != b._version)
            {
                var p = t.Position;
                b._body!.SetTransform(ToMetres(new Vector2(p.X, p.Y)), AngleOf(t.Rotation));
                b._frozenPosition = new Vector2(p.X, p.Y);
                b._version = t.Version;
            }
        }
    }

    void Detach(Collider2D c)
    {
        if (c._owner != null)
        {
            c._owner._members.Remove(c);
            if (c._owner._body != null)
            {
                foreach (var f in c._fixtures) c._owner._body.Remove(f);
                ApplyMass(c._owner);
            }
        }
        if (c._staticBody != null) { _world.Remove(c._staticBody); c._staticBody = null; }
        ForgetTouches(c);
        c._fixtures.Clear();
        c._owner = null;
    }

    void BuildStatic(Collider2D c)
    {
        if (c._staticBody != null) _world.Remove(c._staticBody);
        c._fixtures.Clear();
        var t = c.Transform;
        var p = t.Position;
        var body = _world.CreateBody(ToMetres(new Vector2(p.X, p.Y)), AngleOf(t.Rotation), AetherBodyType.Static);
        body.Tag = c;
        var s = t.LossyScale;
        // The angle is 0 because the static body itself carries the object's rotation; only the
        // scaled offset is needed in its frame.
        c.AddFixtures(body, c.offset * new Vector2(s.X, s.Y) / PixelsPerMeter, 0, new Vector2(s.X, s.Y));
        Configure(c);
        c._staticBody = body;
        c._builtScale = new Vector2(s.X, s.Y);
        c._version = t.Version;
    }

    /// <summary>
    /// Runs after AddFixtures, as it works on the list that call fills. Settings are copied with
    /// limits: a bounciness of 1.5 becomes 1, a negative friction 0. The tag is what leads the
    /// callbacks back to the collider.
    /// </summary>
    void Configure(Collider2D c)
    {
        foreach (var f in c._fixtures)
        {
            f.Tag = c;
            f.IsSensor = c.isTrigger;
            f.Friction = MathF.Max(0, c.friction);
            f.Restitution = Math.Clamp(c.bounciness, 0, 1);
            f.OnCollision += _onCollision;
            f.OnSeparation += _onSeparation;
        }
    }

    void Reform(Body2D b)
    {
        b._dirty = false;
        var body = b._body!;
        var t = b.Transform;
        var bp = t.Position;
        foreach (var m in b._members)
        {
            foreach (var f in m._fixtures) body.Remove(f);
            m._fixtures.Clear();
            ForgetTouches(m);
        }
        body.SetTransform(ToMetres(new Vector2(bp.X, bp.Y)), AngleOf(t.Rotation));
        foreach (var m in b._members) AttachFixtures(b, m);
        // The library recomputes mass from the shapes' density as fixtures come and go, so the
        // component's mass is set again once the last one is in place.
        ApplyMass(b);
        b._frozenPosition = new Vector2(bp.X, bp.Y);
        b._version = t.Version;
    }

    /// <summary>Makes a member collider's fixtures, placed by its object's pose relative to the body's object.</summary>
    void AttachFixtures(Body2D b, Collider2D m)
    {
        var body = b._body!;
        var t = b.Transform;
        var bp = t.Position;
        float bodyAngle = AngleOf(t.Rotation);
        foreach (var f in m._fixtures) body.Remove(f);
        m._fixtures.Clear();
        var mt = m.Transform;
        var s = mt.LossyScale;
        var scale = new Vector2(s.X, s.Y);
        var centre = new Vector2(mt.Position.X, mt.Position.Y) + Rotate(m.offset * scale, AngleOf(mt.Rotation));
        // The world offset is turned back by the body's angle to get it into the body's frame.
        // With the body at (100, 100) turned 90° and the collider at (100, 150), the offset (0,
        // 50) becomes (50, 0) px, or (0.5, 0) m.
        var rel = Rotate(centre - new Vector2(bp.X, bp.Y), -bodyAngle) / PixelsPerMeter;
        m.AddFixtures(body, rel, AngleOf(mt.Rotation) - bodyAngle, scale);
        Configure(m);
        m._version = mt.Version;
    }

    static void ApplyMass(Body2D b)
    {
        if (b._body == null) return;
        // Written as a comparison so that NaN, like zero or a negative mass, ends up as the
        // smallest allowed mass.
        if (b.bodyType == BodyType2D.Dynamic) b._body.Mass = b.mass > 1e-6f ? b.mass : 1e-6f;
        b._appliedMass = b.mass;
    }

    static Vector2 Rotate(Vector2 v, float angle)
    {
        float c = MathF.Cos(angle), s = MathF.Sin(angle);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }

    /// <summary>
    /// Compares each field with the value last applied and writes only the changes to the engine
    /// body. It runs for each body in every Sync, so public fields can be set at any time and take
    /// effect at the next step.
    /// </summary>
    void ApplyFields(Body2D b)
    {
        var body = b._body!;
        if (b.bodyType != b._appliedType)
        {
            b._appliedType = b.bodyType;
            body.BodyType = b.bodyType switch
            {
                BodyType2D.Kinematic => AetherBodyType.Kinematic,
                BodyType2D.Static => AetherBodyType.Static,
                _ => AetherBodyType.Dynamic,
            };
            // Forces the mass to be written again, either below or, for a dirty body, by Reform
            // once its fixtures exist.
            b._appliedMass = float.NaN;
        }
        bool freeze = b.freezeRotation || (b.constraints & BodyConstraints2D.FreezeRotation) != 0;
        if (freeze != b._appliedFreezeRotation)
        {
            b._appliedFreezeRotation = freeze;
            body.FixedRotation = freeze;
        }
        if (b.linearDrag != b._appliedLinearDrag || b.angularDrag != b._appliedAngularDrag)
        {
            b._appliedLinearDrag = b.linearDrag;
            b._appliedAngularDrag = b.angularDrag;
            body.LinearDamping = MathF.Max(0, b.linearDrag);
            body.AngularDamping = MathF.Max(0, b.angularDrag);
        }
        if (b.mass != b._appliedMass && !b._dirty && b.bodyType == BodyType2D.Dynamic)
        {
            b._appliedMass = b.mass;
            body.Mass = b.mass > 1e-6f ? b.mass : 1e-6f;
        }
    }

    // ------------------------------------------------------------------ the step

    protected internal override void Step(float dt)
    {
        Sync();
        foreach (var b in _bodies)
        {
            var body = b._body!;
            // Forces gathered while a body is not dynamic are dropped, so they do not burst out if
            // it turns dynamic later.
            if (b.bodyType != BodyType2D.Dynamic) { b._pendingForce = Vector2.Zero; b._pendingTorque = 0; continue; }
            // Multiplying by mass makes the acceleration independent of it: mass 2 and
            // gravityScale 0.5 give a force of −9.81 and an acceleration of −4.905.
            var g = Gravity * b.gravityScale * body.Mass;
            var f = g + b._pendingForce / PixelsPerMeter;
            // A zero force is skipped because applying one would wake a sleeping body.
            if (f != Vector2.Zero) body.ApplyForce(ToAether(f));
            // Torque holds length squared, so the pixel scale is divided out twice: 20000 becomes
            // 2.
            if (b._pendingTorque != 0) body.ApplyTorque(b._pendingTorque / (PixelsPerMeter * PixelsPerMeter));
            b._pendingForce = Vector2.Zero;
            b._pendingTorque = 0;
            FreezeVelocity(b);
        }
        long before = GC.GetAllocatedBytesForCurrentThread(), callbacksBefore = _callbackAllocatedBytes;
        _world.Step(dt);
        // Takes the callbacks' share out of the total: 1000 bytes over the step with 300 of them
        // in callbacks adds 700.
        EngineAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - before - (_callbackAllocatedBytes - callbacksBefore);
        foreach (var b in _bodies)
        {
            var body = b._body!;
            if (b.bodyType == BodyType2D.Static || !body.Awake) continue;
            // Repeated after the step because contacts may have given the body speed along a
            // frozen axis.
            FreezeVelocity(b);
            var t = b.Transform;
            var p = ToPixels(body.Position);
            if ((b.constraints & BodyConstraints2D.FreezePositionX) != 0) p.X = b._frozenPosition.X;
            if ((b.constraints & BodyConstraints2D.FreezePositionY) != 0) p.Y = b._frozenPosition.Y;
            if ((b.constraints & BodyConstraints2D.FreezePosition) != 0)
            {
                var m = ToMetres(p);
                // Puts the held position back into the engine body too; otherwise it would drift
                // away from the transform a little with each step.
                body.SetTransformIgnoreContacts(ref m, body.Rotation);
            }
            var old = t.Position;
            // Only x, y and the turn about z come from the simulation; the object's own z is kept.
            t.SetPositionAndRotation(new Vector3(p.X, p.Y, old.Z), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, body.Rotation));
            // Records the step's own write, so the next Sync does not take it for a move made by
            // code.
            b._version = t.Version;
            foreach (var m in b._members) m._version = m.Transform.Version;
        }
        Dispatch();
    }

    static void FreezeVelocity(Body2D b)
    {
        if ((b.constraints & BodyConstraints2D.FreezePosition) == 0) return;
        var body = b._body!;
        var v = body.LinearVelocity;
        if ((b.constraints & BodyConstraints2D.FreezePositionX) != 0) v.X = 0;
        if ((b.constraints & BodyConstraints2D.FreezePositionY) != 0) v.Y = 0;
        body.LinearVelocity = v;
    }

    /// <summary>
    /// Self's id fills the high 32 bits and the other's the low ones, so (3, 5) and (5, 3) are
    /// separate keys and each side keeps its own count and report.
    /// </summary>
    long Key(Collider2D self, Collider2D other) => ((long)_ids.GetValueOrDefault(self) << 32) | (uint)_ids.GetValueOrDefault(other);

    /// <summary>Bytes the physics library itself allocated inside its steps, our callbacks' excluded (so reports can tell our share).</summary>
    internal long EngineAllocatedBytes { get; private set; }
    long _callbackAllocatedBytes;

    // Called from inside the library's step: what the bookkeeping costs is ours.
    bool OnCollision(AetherFixture sender, AetherFixture other, AetherContact contact)
    {
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        try { return Collided(sender, other, contact); }
        finally { _callbackAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - allocated; }
    }

    bool Collided(AetherFixture sender, AetherFixture other, AetherContact contact)
    {
        if (sender.Tag is not Collider2D self || other.Tag is not Collider2D them) return true;
        long key = Key(self, them);
        _touching.TryGetValue(key, out int n);
        // Counts fixtures, not colliders: a capsule landing with all three of its fixtures goes 1,
        // 2, 3, and only the step from 0 queues a report.
        _touching[key] = n + 1;
        if (n == 0)
        {
            // Velocities are read now because the solver may have changed them by the time of
            // Dispatch. The result is other minus self: falling at 300 px/s onto something still
            // gives (0, 300).
            var vs = sender.Body.LinearVelocity;
            var vo = other.Body.LinearVelocity;
            contact.GetWorldManifold(out _, out var points);
            var point = ToPixels(points[0]);
            _enters.Add(new Enter(self, them, self.ReportObject, them.ReportObject, ToPixels(vo) - ToPixels(vs), point));
        }
        return true;
    }

    void OnSeparation(AetherFixture sender, AetherFixture other, AetherContact contact)
    {
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        Separated(sender, other);
        _callbackAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - allocated;
    }

    void Separated(AetherFixture sender, AetherFixture other)
    {
        if (sender.Tag is not Collider2D self || other.Tag is not Collider2D them) return;
        long key = Key(self, them);
        if (!_touching.TryGetValue(key, out int n)) return;
        // The pair ends when its last fixture contact does; only after that can the same two
        // colliders report a first touch again.
        if (n <= 1) _touching.Remove(key);
        else _touching[key] = n - 1;
    }

    void Dispatch()
    {
        if (_enters.Count == 0) return;
        _dispatching.Clear();
        // Working on a copy lets handlers run while _enters is free to take new touches, which
        // wait for the next Dispatch.
        _dispatching.AddRange(_enters);
        _enters.Clear();
        int used = 0;
        foreach (var e in _dispatching)
        {
            var obj = e.SelfObject;
            // An earlier handler in this same pass may have destroyed the object.
            if (obj._destroyed) continue;
            var cache = e.Self._hooks;
            var mask = ReportHookCache.Of(obj, ref cache);
            e.Self._hooks = cache;
            if ((mask & HookMask.ContactEnter2D) == 0) continue;
            Contact2D? contact = null;
            var comps = obj._components;
            int count = comps.Count;
            // The count is fixed beforehand, so a component added by a handler is not told of this
            // touch; the second test guards against the list getting shorter.
            for (int i = 0; i < count && i < comps.Count; i++)
            {
                var c = comps[i];
                if (!c._enabledCalled || c._destroyed) continue;
                if ((ReportHookCache.For(c.GetType()) & HookMask.ContactEnter2D) == 0) continue;
                if (contact == null)
                {
                    if (used == _contactPool.Count) _contactPool.Add(Contact2D.Pooled());
                    // One report object serves all handling components of this object for this
                    // touch. The index restarts at 0 in each Dispatch, so the pool grows only to
                    // the largest number needed in one pass.
                    contact = _contactPool[used++];
                    contact.Fill(e.OtherObject, e.Self, e.Other, e.RelativeVelocity, e.Point);
                }
                // A handler that throws is logged, and the remaining components and touches still
                // get their calls.
                try { c.OnContactEnter2D(contact); }
                catch (Exception ex) { World.Log.Error($"{c}: 2D contact handler failed: {ex}"); }
            }
        }
        _dispatching.Clear();
    }

    public override void Dispose() => _world.Clear();
}
