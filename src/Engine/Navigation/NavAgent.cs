using System.Numerics;

namespace FruitVolley.Engine;

/// <summary>
/// Walks its object over the walkable surface under it towards <see cref="Destination"/>, in the physics steps:
/// it accelerates up to <see cref="speed"/>, turns its object about the vertical towards where it goes, brakes to
/// stop at <see cref="stoppingDistance"/> and never steps off the walkable cells. While it is on, a body on the same
/// object is kinematic (the agent moves it, and it pushes what it meets); switched off, the body is left to physics
/// with the agent's last velocity. Switched on again it snaps to the nearest walkable cell within
/// <see cref="snapDistance"/>, or logs that there is none near and stays off the grid (<see cref="IsOnGrid"/> false).
/// </summary>
public sealed class NavAgent : Component
{
    [AtLeast(0)] public float speed = 3.5f;
    /// <summary>Degrees per second.</summary>
    [AtLeast(0)] public float angularSpeed = 120f;
    [AtLeast(0)] public float acceleration = 8f;
    [AtLeast(0)] public float stoppingDistance;
    /// <summary>Slow down on the last stretch so as to stop at the destination rather than overshoot it.</summary>
    public bool autoBraking = true;
    public bool updateRotation = true;
    /// <summary>Height of the object's origin above the ground it walks on.</summary>
    public float baseOffset;
    /// <summary>How far a placement, or a destination off the walkable cells, looks for walkable ground.</summary>
    [AtLeast(0)] public float snapDistance = 3f;

    NavPath? _path;
    int _next;
    Vector3 _velocity, _destination;
    bool _hasPath, _placed, _onGrid;
    NavSurface? _surface;

    public NavPath Path => _path ??= new NavPath();
    /// <summary>Index in <see cref="Path"/> of the corner the agent walks to now.</summary>
    public int NextCorner => _next;
    public bool HasPath => _hasPath;
    public NavPathStatus PathStatus => _path?.Status ?? NavPathStatus.None;
    public bool IsOnGrid { get { EnsurePlaced(); return _onGrid; } }
    public Vector3 Velocity => _velocity;

    /// <summary>Where the agent was last sent; setting it finds the way there at once.</summary>
    public Vector3 Destination { get => _destination; set => SetDestination(value); }

    /// <summary>Distance left along the path (0 without one).</summary>
    public float RemainingDistance => _hasPath && _path != null ? _path.LengthFrom(Transform.Position, _next) : 0f;

    /// <summary>Finds the way to <paramref name="target"/>; false when the agent is off the grid or no walkable ground is near the target.</summary>
    public bool SetDestination(Vector3 target)
    {
        _destination = target;
        if (!IsActiveAndEnabled || !IsOnGrid || _surface == null) return false;
        var status = _surface.Grid.FindPath(Transform.Position, target, Path, snapDistance);
        _hasPath = status is NavPathStatus.Complete or NavPathStatus.Partial;
        _next = 1;
        return _hasPath;
    }

    public void ResetPath() { _hasPath = false; _path?.Clear(); }

    /// <summary>Puts the agent at the walkable point nearest to <paramref name="position"/>; false when none is near.</summary>
    public bool Warp(Vector3 position)
    {
        ResetPath();
        _velocity = Vector3.Zero;
        _surface = World.Navigation.SurfaceFor(position);
        _placed = true;
        _onGrid = false;
        if (_surface != null && _surface.Grid.NearestWalkable(position, snapDistance, out var point))
        {
            Transform.Position = point + new Vector3(0, baseOffset, 0);
            _onGrid = true;
        }
        return _onGrid;
    }

    void EnsurePlaced()
    {
        if (_placed || !IsActiveAndEnabled) return;
        var at = Transform.Position;
        if (!Warp(at)) Log.Warning($"{Object.Path}: no walkable ground within {FloatText.Format(snapDistance)} of ({FloatText.Format(at.X)}, {FloatText.Format(at.Y)}, {FloatText.Format(at.Z)}); the agent stays off the grid");
    }

    protected internal override void OnEnabled()
    {
        World.Navigation.Add(this);
        // Placed at the first step or question: the scene's ground may not exist yet while it is being created.
        _placed = false;
        _onGrid = false;
        if (GetComponent<Body>() is { } body) body.isKinematic = true;
    }

    protected internal override void OnDisabled()
    {
        World.FindModule<NavigationWorld>()?.Remove(this);
        if (GetComponent<Body>() is { } body && !body.IsDestroyRequested)
        {
            body.isKinematic = false;
            body.Velocity = _velocity;
        }
        _velocity = Vector3.Zero;
        _hasPath = false;
        _placed = false;
    }

    protected internal override void OnStep()
    {
        EnsurePlaced();
        if (!_onGrid || _surface == null) return;
        float dt = Time.DeltaTime;
        var grid = _surface.Grid;
        var position = Transform.Position;

        var desired = Vector3.Zero;
        float accel = MathF.Max(acceleration, 0.01f);
        if (_hasPath)
        {
            var path = _path!;
            float now = NavPath.Flat(_velocity);
            // Corners passed (or as good as) give way to the next; so does a corner whose turn should begin now.
            while (_next < path.Count - 1 && (NavPath.Flat(path[_next] - position) < 0.05f
                || NavPath.Flat(path[_next] - position) <= TurnStart(path, _next, now, accel))) _next++;

            var end = path[path.Count - 1];
            float remaining = path.LengthFrom(position, _next);
            float left = remaining - MathF.Max(stoppingDistance, 0f);
            if (_next == path.Count - 1 && left <= MathF.Max(now * dt, 0.005f))
            {
                // Arrived: the last bit of the way is taken exactly, rather than coasting past.
                if (left > 0)
                {
                    var to = end - position;
                    to.Y = 0;
                    float len = to.Length();
                    if (len > 1e-6f && Walkable(grid, position, position + to / len * left)) position += to / len * left;
                }
                _velocity = Vector3.Zero;
                _hasPath = false;
                Place(grid, position, position);
                return;
            }

            float want = speed;
            // Braking is planned with part of the acceleration: the rest steers.
            if (autoBraking || _next < path.Count - 1) want = MathF.Min(want, SpeedForWayAhead(path, position, accel * BrakingShare, left));
            var aim = PursuitPoint(path, position, MathF.Max(0.3f, now * 0.25f));
            var dir = aim - position;
            dir.Y = 0;
            float dl = dir.Length();
            if (dl > 1e-5f) desired = dir / dl * want;
        }
        _velocity = Mathx.MoveTowards(_velocity, desired, MathF.Max(acceleration, 0f) * dt);
        var next = position + _velocity * dt;
        if (!Walkable(grid, position, next))
        {
            // Slide along the edge, else stop.
            var alongX = new Vector3(next.X, position.Y, position.Z);
            var alongZ = new Vector3(position.X, position.Y, next.Z);
            if (Walkable(grid, position, alongX)) { next = alongX; _velocity.Z = 0; }
            else if (Walkable(grid, position, alongZ)) { next = alongZ; _velocity.X = 0; }
            else { next = position; _velocity = Vector3.Zero; }
        }
        Place(grid, position, next);

        if (updateRotation)
        {
            float flat = NavPath.Flat(_velocity);
            if (flat > 0.05f)
            {
                float want = MathF.Atan2(_velocity.X, _velocity.Z) * 180f / MathF.PI;
                float now = Transform.EulerAngles.Y;
                float turn = Mathx.DeltaAngle(now, want);
                float max = angularSpeed * dt;
                float yaw = now + Math.Clamp(turn, -max, max);
                Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
            }
        }
    }

    void Place(NavGrid grid, Vector3 position, Vector3 next)
    {
        if (grid.TryCell(next, out int cx, out int cz)) next.Y = grid.HeightAt(cx, cz) + baseOffset;
        if (next != position) Transform.Position = next;
    }

    const float BrakingShare = 0.6f;

    // How far inside a corner the agent may cut while it turns; its speed at the corner is set to keep within it.
    const float CornerCut = 0.08f;

    /// <summary>
    /// Speed at which the agent can take the turn at corner <paramref name="i"/>: a turn made by changing velocity at
    /// the acceleration cuts inside the corner by v² sin²(half the turn) / 2a.
    /// </summary>
    float CornerSpeed(NavPath path, int i, float accel)
    {
        if (i >= path.Count - 1) return 0f;
        var a = path[i] - path[i - 1];
        var b = path[i + 1] - path[i];
        a.Y = 0; b.Y = 0;
        float la = a.Length(), lb = b.Length();
        if (la < 1e-5f || lb < 1e-5f) return speed;
        float cos = Math.Clamp(Vector3.Dot(a, b) / (la * lb), -1f, 1f);
        float sinHalf = MathF.Sqrt((1f - cos) * 0.5f);
        if (sinHalf < 1e-3f) return speed;
        float v = MathF.Sqrt(2f * accel * CornerCut) / sinHalf;
        // The turn takes v² sinHalf / a of the next leg as well: a short leg slows it more.
        v = MathF.Min(v, MathF.Sqrt(accel * lb * 0.5f / sinHalf));
        return MathF.Min(v, speed);
    }

    /// <summary>How far before corner <paramref name="i"/> the turn begins at speed <paramref name="v"/>, so that it is centred on the corner.</summary>
    float TurnStart(NavPath path, int i, float v, float accel)
    {
        if (i >= path.Count - 1 || i < 1) return 0f;
        var a = path[i] - path[i - 1];
        var b = path[i + 1] - path[i];
        a.Y = 0; b.Y = 0;
        float la = a.Length(), lb = b.Length();
        if (la < 1e-5f || lb < 1e-5f) return 0f;
        float cos = Math.Clamp(Vector3.Dot(a, b) / (la * lb), -1f, 1f);
        float sinHalf = MathF.Sqrt((1f - cos) * 0.5f);
        return v * v * sinHalf / accel;
    }

    /// <summary>The fastest speed from which every corner ahead, and the end, can still be met at its own speed.</summary>
    float SpeedForWayAhead(NavPath path, Vector3 position, float accel, float left)
    {
        float best = speed;
        float along = 0;
        var at = position;
        for (int i = _next; i < path.Count; i++)
        {
            along += NavPath.Flat(path[i] - at);
            at = path[i];
            float room, cornerSpeed;
            if (i == path.Count - 1)
            {
                if (!autoBraking) break;
                cornerSpeed = 0f;
                room = left;
            }
            else
            {
                cornerSpeed = CornerSpeed(path, i, accel);
                if (cornerSpeed >= speed) continue;
                room = along - TurnStart(path, i, cornerSpeed, accel);
            }
            best = MathF.Min(best, MathF.Sqrt(cornerSpeed * cornerSpeed + 2f * accel * MathF.Max(room, 0f)));
            if (along - left > speed * speed / (2f * accel) + 1f) break;
        }
        return best;
    }

    /// <summary>A point a little way ahead along the leg to the next corner, from the agent's place beside it: following it brings the agent back onto the leg.</summary>
    Vector3 PursuitPoint(NavPath path, Vector3 position, float lookahead)
    {
        var to = path[_next];
        var from = _next > 0 ? path[_next - 1] : position;
        var leg = to - from;
        leg.Y = 0;
        float length = leg.Length();
        if (length < 1e-5f) return to;
        var d = leg / length;
        var rel = position - from;
        float t = MathF.Max(0f, rel.X * d.X + rel.Z * d.Z) + lookahead;
        return t >= length ? to : from + d * t;
    }

    static bool Walkable(NavGrid grid, Vector3 from, Vector3 to)
    {
        if (!grid.TryCell(to, out int x, out int z) || !grid.IsWalkable(x, z)) return false;
        if (!grid.TryCell(from, out int fx, out int fz)) return true;
        return MathF.Abs(grid.HeightAt(x, z) - grid.HeightAt(fx, fz)) <= grid.Settings.StepHeight;
    }
}
