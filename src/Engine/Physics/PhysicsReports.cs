using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace FruitVolley.Engine;

// Contact and trigger bookkeeping: the narrow phase tells us which collider pairs really touch in a step; after
// the step each pair's enter, stay or exit is reported to both sides.
public sealed partial class PhysicsWorld
{
    /// <summary>A pair of colliders seen touching (A has the smaller id).</summary>
    sealed class Pair
    {
        public Collider A = null!, B = null!;
        public long Key;
        public long SeenStep = -1;
        public bool Touching, Trigger, Dead;
        public int PointCount;
        /// <summary>Contact points and normals pointing from A towards B.</summary>
        public readonly Vector3[] Points = new Vector3[MaxPointsPerPair], Normals = new Vector3[MaxPointsPerPair];
        /// <summary>The shape pair (A's shape, B's shape) each point came from; points are kept in this order.</summary>
        public readonly (ulong A, ulong B)[] Shapes = new (ulong, ulong)[MaxPointsPerPair];
    }

    enum ReportKind : byte { Enter, Stay, Exit }

    readonly struct Report(ReportKind kind, bool trigger, Collider a, Collider b, SceneObject objA, SceneObject objB, Body? bodyA, Body? bodyB, Pair? pair, Vector3 relativeVelocityOfB)
    {
        public readonly ReportKind Kind = kind;
        public readonly bool Trigger = trigger;
        public readonly Collider A = a, B = b;
        public readonly SceneObject ObjA = objA, ObjB = objB;
        public readonly Body? BodyA = bodyA, BodyB = bodyB;
        public readonly Pair? Pair = pair;
        /// <summary>B's velocity relative to A, before the step was solved.</summary>
        public readonly Vector3 RelativeVelocity = relativeVelocityOfB;
    }

    readonly Dictionary<long, Pair> _pairMap = new();
    readonly List<Pair> _pairs = new();
    // Sized for a busy table, so steady play never grows it.
    readonly Stack<Pair> _pairPool = new(512);
    List<Report> _pendingExits = new(), _dispatchingExits = new();
    /// <summary>A pair joined <see cref="_pairs"/> since it was last put in key order.</summary>
    bool _pairsUnordered;
    readonly List<Report> _reports = new();
    // A contact lives for its handler's call only, so each report reuses the same two (one a side): the pool
    // never grows with the number of reports in a step.
    readonly Contact[] _contactPool = { Contact.Pooled(), Contact.Pooled() };
    int _contactsUsed;

    /// <summary>Pairs of colliders touching or overlapping at the last step (for tools and tests).</summary>
    public int TouchingPairCount
    {
        get
        {
            int n = 0;
            foreach (var p in _pairs) if (p.Touching && !p.Dead) n++;
            return n;
        }
    }

    /// <summary>Runs the engine's own filter (it smooths mesh edges), then notes touching pairs and keeps triggers from pushing.</summary>
    sealed class ContactFilter(PhysicsWorld owner, INarrowPhaseFilter? inner) : INarrowPhaseFilter
    {
        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            if (inner != null && !inner.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration)) return false;
            if (shapeA is not IColliderShape sa || shapeB is not IColliderShape sb) return true;
            var ca = sa.Collider;
            var cb = sb.Collider;
            bool trigger = ca._appliedTrigger || cb._appliedTrigger;
            if (penetration >= -TouchSlop) owner.Touch(ca, cb, shapeA.ShapeId, shapeB.ShapeId, trigger, pointA, pointB, normal);
            return !trigger;
        }
    }

    // The engine finds shape pairs in an order that changes from process to process, so touches are filed by
    // collider ids and shape ids: reports and their points come out the same in every run.
    void Touch(Collider ca, Collider cb, ulong shapeA, ulong shapeB, bool trigger, in JVector pointA, in JVector pointB, in JVector normal)
    {
        var n = PhysicsConvert.ToV(normal);
        if (ca._id > cb._id)
        {
            (ca, cb) = (cb, ca);
            (shapeA, shapeB) = (shapeB, shapeA);
            n = -n;
        }
        long key = ((long)ca._id << 32) | (uint)cb._id;
        if (!_pairMap.TryGetValue(key, out var p))
        {
            // Called from inside the engine's step: what a new pair costs is ours, not the engine's.
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            p = _pairPool.Count > 0 ? _pairPool.Pop() : new Pair();
            p.A = ca; p.B = cb; p.Key = key;
            p.SeenStep = -1; p.Touching = false; p.Dead = false; p.PointCount = 0;
            _pairMap.Add(key, p);
            _pairs.Add(p);
            _pairsUnordered = true;
            ca._pairCount++;
            cb._pairCount++;
            _touchAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - allocated;
        }
        p.Trigger = trigger;
        if (p.SeenStep != _step)
        {
            p.SeenStep = _step;
            p.PointCount = 0;
        }
        // Sorted insertion by shape pair; past the limit the points of the highest shape pairs are dropped.
        var shapes = (shapeA, shapeB);
        int at = p.PointCount;
        while (at > 0 && ShapeOrder(shapes, p.Shapes[at - 1]) < 0) at--;
        if (at >= MaxPointsPerPair) return;
        int end = Math.Min(p.PointCount, MaxPointsPerPair - 1);
        for (int i = end; i > at; i--)
        {
            p.Points[i] = p.Points[i - 1];
            p.Normals[i] = p.Normals[i - 1];
            p.Shapes[i] = p.Shapes[i - 1];
        }
        p.Points[at] = (PhysicsConvert.ToV(pointA) + PhysicsConvert.ToV(pointB)) * 0.5f;
        p.Normals[at] = n;
        p.Shapes[at] = shapes;
        if (p.PointCount < MaxPointsPerPair) p.PointCount++;
    }

    /// <summary>Pairs kept ready per simulated body: a heap's fruit touches about three others and the floor.</summary>
    const int PairsPerBody = 3;

    /// <summary>
    /// Makes room for the pairs the bodies now simulated may form, when bodies come (a frame that creates things
    /// anyway), so a heap shifting into new contacts later allocates nothing.
    /// </summary>
    void ReservePairs()
    {
        int want = PairsPerBody * _bodies.Count;
        if (_pairs.Count + _pairPool.Count >= want) return;
        _pairs.EnsureCapacity(want);
        _pairMap.EnsureCapacity(want);
        _reports.EnsureCapacity(want);
        for (int n = want - _pairs.Count - _pairPool.Count; n > 0; n--) _pairPool.Push(new Pair());
    }

    static int ShapeOrder((ulong A, ulong B) x, (ulong A, ulong B) y) => x.A != y.A ? x.A.CompareTo(y.A) : x.B.CompareTo(y.B);

    /// <summary>Puts the pair list in collider-id order again (new pairs are appended, so a short insertion sort).</summary>
    void OrderPairs()
    {
        _pairsUnordered = false;
        for (int i = 1; i < _pairs.Count; i++)
        {
            var p = _pairs[i];
            int j = i - 1;
            while (j >= 0 && _pairs[j].Key > p.Key) { _pairs[j + 1] = _pairs[j]; j--; }
            _pairs[j + 1] = p;
        }
    }

    /// <summary>
    /// A pair not seen this step is kept (no exit) when neither side was awake as the step began (the engine does not
    /// test sleeping pairs), or just after a shape was rebuilt (its new shapes find their pairs a step later).
    /// </summary>
    bool KeepUnseen(Pair p)
    {
        if (_step - p.A._reformedStep <= 1 || _step - p.B._reformedStep <= 1) return true;
        return !IsAwake(p.A) && !IsAwake(p.B);
    }

    static bool IsAwake(Collider c) => c._owner is { _preActive: true };

    void ReleasePair(Pair p)
    {
        _pairMap.Remove(p.Key);
        p.A._pairCount--;
        p.B._pairCount--;
        p.Dead = true;
    }

    /// <summary>A collider left the simulation: every pair it was in ends, reported at the next step's delivery.</summary>
    void EndPairsOf(Collider c)
    {
        for (int i = 0; i < _pairs.Count; i++)
        {
            var p = _pairs[i];
            if (p.Dead || (p.A != c && p.B != c)) continue;
            if (p.Touching) _pendingExits.Add(MakeReport(ReportKind.Exit, p, withVelocity: false));
            ReleasePair(p);
        }
    }

    Report MakeReport(ReportKind kind, Pair p, bool withVelocity)
    {
        var ba = p.A._owner;
        var bb = p.B._owner;
        var rel = Vector3.Zero;
        if (withVelocity) rel = (bb?._preVelocity ?? Vector3.Zero) - (ba?._preVelocity ?? Vector3.Zero);
        return new Report(kind, p.Trigger, p.A, p.B, p.A.ReportObject, p.B.ReportObject, ba, bb, kind == ReportKind.Exit ? null : p, rel);
    }

    void BuildReports()
    {
        _reports.Clear();
        if (_pairsUnordered) OrderPairs();
        int write = 0;
        for (int i = 0; i < _pairs.Count; i++)
        {
            var p = _pairs[i];
            if (p.Dead) { _pairPool.Push(p); continue; }
            if (p.SeenStep == _step)
            {
                if (!p.Touching)
                {
                    p.Touching = true;
                    _reports.Add(MakeReport(ReportKind.Enter, p, withVelocity: true));
                }
                else if (Listens(p, p.Trigger ? HookMask.TriggerStay : HookMask.ContactStay))
                    _reports.Add(MakeReport(ReportKind.Stay, p, withVelocity: true));
            }
            else if (!KeepUnseen(p))
            {
                if (p.Touching) _reports.Add(MakeReport(ReportKind.Exit, p, withVelocity: false));
                ReleasePair(p);
                _pairPool.Push(p);
                continue;
            }
            _pairs[write++] = p;
        }
        _pairs.RemoveRange(write, _pairs.Count - write);
    }

    static bool Listens(Pair p, HookMask hook) =>
        (ReportHookCache.Of(p.A.ReportObject, ref p.A._hooks) & hook) != 0 ||
        (ReportHookCache.Of(p.B.ReportObject, ref p.B._hooks) & hook) != 0 ||
        (p.Trigger && ((ReportHookCache.Of(p.A.Object, ref p.A._ownHooks) & hook) != 0 ||
                       (ReportHookCache.Of(p.B.Object, ref p.B._ownHooks) & hook) != 0));

    void DeliverReports()
    {
        // Exits of colliders that left since the last step come first; new ones raised by handlers wait for the next step.
        (_dispatchingExits, _pendingExits) = (_pendingExits, _dispatchingExits);
        try
        {
            for (int i = 0; i < _dispatchingExits.Count; i++) Deliver(_dispatchingExits[i]);
            for (int i = 0; i < _reports.Count; i++) Deliver(_reports[i]);
        }
        finally
        {
            _dispatchingExits.Clear();
            _reports.Clear();
        }
    }

    void Deliver(in Report r)
    {
        _contactsUsed = 0;
        DeliverSide(r, sideA: true);
        DeliverSide(r, sideA: false);
    }

    void DeliverSide(in Report r, bool sideA)
    {
        var self = sideA ? r.A : r.B;
        var other = sideA ? r.B : r.A;
        var obj = sideA ? r.ObjA : r.ObjB;
        HookMask hook = (r.Trigger, r.Kind) switch
        {
            (true, ReportKind.Enter) => HookMask.TriggerEnter,
            (true, ReportKind.Stay) => HookMask.TriggerStay,
            (true, _) => HookMask.TriggerExit,
            (false, ReportKind.Enter) => HookMask.ContactEnter,
            (false, ReportKind.Stay) => HookMask.ContactStay,
            _ => HookMask.ContactExit,
        };
        Contact? contact = null;
        DeliverTo(obj, ref self._hooks, r, sideA, hook, self, other, ref contact);
        // Trigger reports also reach a compound child's own object (a cannon's loading volume on a ship, say).
        if (r.Trigger && self.Object != obj) DeliverTo(self.Object, ref self._ownHooks, r, sideA, hook, self, other, ref contact);
    }

    void DeliverTo(SceneObject obj, ref ReportHooks cache, in Report r, bool sideA, HookMask hook, Collider self, Collider other, ref Contact? contact)
    {
        if (obj._destroyed) return;
        if ((ReportHookCache.Of(obj, ref cache) & hook) == 0) return;
        var comps = obj._components;
        int count = comps.Count;
        for (int i = 0; i < count && i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c._enabledCalled || c._destroyed) continue;
            if ((ReportHookCache.For(c.GetType()) & hook) == 0) continue;
            try
            {
                if (r.Trigger)
                {
                    switch (r.Kind)
                    {
                        case ReportKind.Enter: c.OnTriggerEnter(other); break;
                        case ReportKind.Stay: c.OnTriggerStay(other); break;
                        default: c.OnTriggerExit(other); break;
                    }
                }
                else
                {
                    contact ??= RentContact(r, sideA);
                    switch (r.Kind)
                    {
                        case ReportKind.Enter: c.OnContactEnter(contact); break;
                        case ReportKind.Stay: c.OnContactStay(contact); break;
                        default: c.OnContactExit(contact); break;
                    }
                }
            }
            catch (Exception e)
            {
                // One failing handler must not cost the other reports of the step.
                World.Log.Error($"{c}: {hook} handler failed: {e}");
            }
        }
    }

    Contact RentContact(in Report r, bool sideA)
    {
        var contact = _contactPool[_contactsUsed++];
        var self = sideA ? r.A : r.B;
        var other = sideA ? r.B : r.A;
        contact.Fill(sideA ? r.ObjB : r.ObjA, self, other, sideA ? r.BodyA : r.BodyB, sideA ? r.BodyB : r.BodyA,
            sideA ? r.RelativeVelocity : -r.RelativeVelocity);
        var p = r.Pair;
        if (p != null)
        {
            // Normals are stored from A towards B; each side's normal points from the other towards itself.
            for (int i = 0; i < p.PointCount; i++)
                contact._pointList.Add(new ContactPoint(p.Points[i], sideA ? -p.Normals[i] : p.Normals[i], self, other));
        }
        return contact;
    }
}
