using System.Numerics;

namespace FruitVolley.Engine;

/// <summary>How a walkable grid is baked: cell size, the agents' radius and step, the steepest walkable ground.</summary>
public readonly record struct NavBakeSettings(float CellSize = 0.25f, float AgentRadius = 0.3f, float StepHeight = 0.3f, float MaxSlope = 40f);

/// <summary>What a path query found: the whole way, the way to the reachable point nearest the target, or nothing.</summary>
public enum NavPathStatus { None, Complete, Partial, Invalid }

/// <summary>
/// A walkable grid over a rectangle of the world (x right, z forward), baked once from the static colliders under
/// it: a cell is walkable where the ground is flat enough and no ledge or wall higher than the step lies within the
/// agent's radius. Neighbouring cells connect (8 ways, no corner cutting) when their heights differ by at most
/// the step. Path queries are an any-angle A* over the cells (corners where the way must bend, straight clear legs
/// between them), then pulled tight from the real start and end points; they reuse the grid's own
/// buffers and the caller's <see cref="NavPath"/>, so steady play allocates nothing. Not thread-safe.
/// </summary>
public sealed class NavGrid
{
    public NavBakeSettings Settings { get; }
    /// <summary>World x and z of the corner of cell (0, 0).</summary>
    public Vector2 Origin { get; }
    public int Width { get; }
    public int Depth { get; }
    public float CellSize => Settings.CellSize;

    readonly float[] _height;
    readonly bool[] _walkable;

    // Search buffers, one slot per cell; a slot belongs to the current search when its stamp matches.
    readonly float[] _g;
    readonly int[] _parent;
    readonly int[] _stamp;
    readonly bool[] _closed;
    readonly int[] _heap;
    readonly float[] _heapKey;
    readonly int[] _cells;
    int _search;

    NavGrid(NavBakeSettings settings, Vector2 origin, int width, int depth)
    {
        Settings = settings;
        Origin = origin;
        Width = width;
        Depth = depth;
        int n = width * depth;
        _height = new float[n];
        _walkable = new bool[n];
        _g = new float[n];
        _parent = new int[n];
        _stamp = new int[n];
        _closed = new bool[n];
        // A cell can be opened again from each of its eight neighbours.
        _heap = new int[8 * n + 1];
        _heapKey = new float[8 * n + 1];
        _cells = new int[n];
    }

    /// <summary>
    /// Bakes the rectangle centred on <paramref name="center"/> (x and z extents of <paramref name="size"/>) by casting
    /// rays down from <paramref name="center"/>.y + size.y / 2 for size.y. Only static colliders count as ground or
    /// obstacle: bodies (fruits, animals, loose props) are looked through.
    /// </summary>
    public static NavGrid Bake(PhysicsWorld physics, Vector3 center, Vector3 size, NavBakeSettings settings)
    {
        float cell = settings.CellSize > 0.01f ? settings.CellSize : 0.01f;
        settings = settings with { CellSize = cell };
        int width = Math.Max(1, (int)MathF.Ceiling(size.X / cell));
        int depth = Math.Max(1, (int)MathF.Ceiling(size.Z / cell));
        var origin = new Vector2(center.X - width * cell * 0.5f, center.Z - depth * cell * 0.5f);
        var grid = new NavGrid(settings, origin, width, depth);

        float top = center.Y + size.Y * 0.5f;
        float minNormalY = MathF.Cos(Math.Clamp(settings.MaxSlope, 0f, 90f) * MathF.PI / 180f);
        var ground = new bool[width * depth];
        for (int z = 0; z < depth; z++)
            for (int x = 0; x < width; x++)
            {
                int i = z * width + x;
                var c = grid.CellCenter(x, z);
                if (GroundBelow(physics, new Vector3(c.X, top, c.Y), size.Y, out var point, out var normal))
                {
                    grid._height[i] = point.Y;
                    ground[i] = normal.Y >= minNormalY - 1e-4f;
                }
                else grid._height[i] = float.NaN;
            }

        // Erode by the agent's radius: no ledge, wall or hole within reach of the agent's body.
        int reach = (int)MathF.Ceiling(settings.AgentRadius / cell - 0.5f);
        float reach2 = settings.AgentRadius * settings.AgentRadius;
        for (int z = 0; z < depth; z++)
            for (int x = 0; x < width; x++)
            {
                int i = z * width + x;
                if (!ground[i]) continue;
                bool clear = true;
                for (int dz = -reach; dz <= reach && clear; dz++)
                    for (int dx = -reach; dx <= reach && clear; dx++)
                    {
                        if (dx == 0 && dz == 0) continue;
                        // Nearest point of the neighbour cell to this cell's centre.
                        float ex = MathF.Max(0, MathF.Abs(dx) - 0.5f) * cell, ez = MathF.Max(0, MathF.Abs(dz) - 0.5f) * cell;
                        if (ex * ex + ez * ez >= reach2) continue;
                        int nx = x + dx, nz = z + dz;
                        if (nx < 0 || nz < 0 || nx >= width || nz >= depth) { clear = false; break; }
                        int j = nz * width + nx;
                        if (!ground[j] || MathF.Abs(grid._height[j] - grid._height[i]) > settings.StepHeight) clear = false;
                    }
                grid._walkable[i] = clear;
            }
        return grid;
    }

    /// <summary>The highest static, solid surface under the ray; bodies are passed through.</summary>
    static bool GroundBelow(PhysicsWorld physics, Vector3 from, float length, out Vector3 point, out Vector3 normal)
    {
        var origin = from;
        float left = length;
        for (int tries = 0; tries < 16 && left > 0; tries++)
        {
            if (!physics.Raycast(origin, -Vector3.UnitY, out var hit, left)) break;
            if (hit.Body == null)
            {
                point = hit.Point;
                normal = hit.Normal;
                return true;
            }
            // A ray starting inside a shape does not hit it: go on from just under this hit.
            float moved = hit.Distance + 0.001f;
            origin.Y -= moved;
            left -= moved;
        }
        point = normal = default;
        return false;
    }

    // ---------------------------------------------------------------- cells

    public int CellCount => Width * Depth;
    public bool IsWalkable(int x, int z) => x >= 0 && z >= 0 && x < Width && z < Depth && _walkable[z * Width + x];
    /// <summary>Ground height of a cell (NaN where no ground was found).</summary>
    public float HeightAt(int x, int z) => _height[z * Width + x];
    public Vector2 CellCenter(int x, int z) => new(Origin.X + (x + 0.5f) * CellSize, Origin.Y + (z + 0.5f) * CellSize);
    public Vector3 CellPoint(int index) { var c = CellCenter(index % Width, index / Width); return new(c.X, _height[index], c.Y); }

    /// <summary>The cell under a world point, or false when it lies outside the grid.</summary>
    public bool TryCell(Vector3 position, out int x, out int z)
    {
        x = (int)MathF.Floor((position.X - Origin.X) / CellSize);
        z = (int)MathF.Floor((position.Z - Origin.Y) / CellSize);
        return x >= 0 && z >= 0 && x < Width && z < Depth;
    }

    public bool IsWalkable(Vector3 position) => TryCell(position, out int x, out int z) && _walkable[z * Width + x];

    /// <summary>
    /// The walkable cell nearest to <paramref name="position"/> (horizontally) within <paramref name="maxDistance"/>:
    /// the point itself when its cell is walkable, else that cell's centre, at ground height.
    /// </summary>
    public bool NearestWalkable(Vector3 position, float maxDistance, out Vector3 point)
    {
        point = default;
        int index = NearestWalkableCell(position, maxDistance);
        if (index < 0) return false;
        if (TryCell(position, out int x, out int z) && z * Width + x == index)
            point = new Vector3(position.X, _height[index], position.Z);
        else point = CellPoint(index);
        return true;
    }

    int NearestWalkableCell(Vector3 position, float maxDistance)
    {
        float fx = (position.X - Origin.X) / CellSize - 0.5f, fz = (position.Z - Origin.Y) / CellSize - 0.5f;
        int cx = (int)MathF.Round(fx), cz = (int)MathF.Round(fz);
        float maxCells = maxDistance / CellSize;
        // Rings of growing size around the nearest cell; a ring can hold a nearer cell than the last, so look one ring on.
        int best = -1;
        float bestD = float.PositiveInfinity;
        int limit = (int)MathF.Ceiling(maxCells) + 1;
        // The search may start far outside the grid: skip the rings that cannot reach it.
        int startRing = Math.Max(0, Math.Max(Math.Max(-cx, cx - (Width - 1)), Math.Max(-cz, cz - (Depth - 1))));
        for (int ring = startRing; ring <= limit; ring++)
        {
            if (best >= 0 && ring - 1 > MathF.Sqrt(bestD)) break;
            for (int dz = -ring; dz <= ring; dz++)
                for (int dx = -ring; dx <= ring; dx++)
                {
                    if (Math.Abs(dx) != ring && Math.Abs(dz) != ring) continue;
                    int x = cx + dx, z = cz + dz;
                    if (!IsWalkable(x, z)) continue;
                    float ddx = x - fx, ddz = z - fz;
                    float d = ddx * ddx + ddz * ddz;
                    if (d < bestD && d <= maxCells * maxCells + 0.5f) { bestD = d; best = z * Width + x; }
                }
        }
        return best;
    }

    bool Passable(int from, int to) => _walkable[to] && MathF.Abs(_height[to] - _height[from]) <= Settings.StepHeight;

    // ---------------------------------------------------------------- paths

    /// <summary>
    /// Fills <paramref name="path"/> with the corners from <paramref name="start"/> towards <paramref name="target"/>.
    /// A target off the walkable cells is taken to the nearest walkable cell within <paramref name="snapDistance"/>;
    /// a target that cannot be reached gives the way to the reachable cell nearest to it (Partial).
    /// </summary>
    public NavPathStatus FindPath(Vector3 start, Vector3 target, NavPath path, float snapDistance = 3f)
    {
        path.Clear();
        int s = NearestWalkableCell(start, snapDistance);
        int t = NearestWalkableCell(target, snapDistance);
        if (s < 0 || t < 0) return path.Status = NavPathStatus.Invalid;
        bool targetOnGrid = IsWalkable(target) && TryCell(target, out int tx0, out int tz0) && tz0 * Width + tx0 == t;

        int reached = Search(s, t);
        var startPoint = IsWalkable(start) ? new Vector3(start.X, _height[s], start.Z) : CellPoint(s);
        Vector3 endPoint = reached == t && targetOnGrid ? new Vector3(target.X, _height[t], target.Z) : CellPoint(reached);

        // The corners from the start to the reached cell, in order.
        int count = 0;
        for (int c = reached; c >= 0; c = _parent[c]) _cells[count++] = c;
        Array.Reverse(_cells, 0, count);

        // The search saw from cell centre to cell centre; the real start and end points may see further, or less
        // far: where they see less, the way goes through their cell's centre.
        path.Add(startPoint);
        var anchor = startPoint;
        bool fromCentre = false;
        int at = 0;
        while (at < count - 1)
        {
            int j = count - 1;
            while (j > at + 1 && !Clear(anchor, j == count - 1 ? endPoint : CellPoint(_cells[j]))) j--;
            var corner = j == count - 1 ? endPoint : CellPoint(_cells[j]);
            if (!Clear(anchor, corner))
            {
                if (at == 0 && !fromCentre)
                {
                    fromCentre = true;
                    anchor = CellPoint(_cells[0]);
                    path.Add(anchor);
                    continue;
                }
                if (j == count - 1) path.Add(CellPoint(_cells[j]));
            }
            path.Add(corner);
            anchor = corner;
            at = j;
        }
        if (count == 1 && Vector3.DistanceSquared(startPoint, endPoint) > 1e-8f) path.Add(endPoint);
        if (path.Count == 1) path.Add(startPoint);
        return path.Status = reached == t && targetOnGrid ? NavPathStatus.Complete : NavPathStatus.Partial;
    }

    /// <summary>
    /// Any-angle A* from cell s: a cell opened from a neighbour takes that neighbour's own parent instead when it can
    /// see it in a straight clear line, so parents are corners and lengths are straight-line lengths. Returns t, or
    /// the reached cell nearest to t when t cannot be reached. Fills _parent.
    /// </summary>
    int Search(int s, int t)
    {
        if (++_search == int.MaxValue) { Array.Clear(_stamp); _search = 1; }
        int tx = t % Width, tz = t / Width;
        int heapCount = 0;
        Open(s, 0f, -1, tx, tz, ref heapCount);
        int nearest = s;
        float nearestH = Heuristic(s, tx, tz), nearestG = 0;
        while (heapCount > 0)
        {
            int c = Pop(ref heapCount);
            if (_closed[c]) continue;
            _closed[c] = true;
            float h = Heuristic(c, tx, tz);
            if (h < nearestH - 1e-5f || (MathF.Abs(h - nearestH) <= 1e-5f && _g[c] < nearestG)) { nearest = c; nearestH = h; nearestG = _g[c]; }
            if (c == t) return t;
            int cx = c % Width, cz = c / Width;
            int up = _parent[c];
            for (int dz = -1; dz <= 1; dz++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    if (dx == 0 && dz == 0) continue;
                    int nx = cx + dx, nz = cz + dz;
                    if (nx < 0 || nz < 0 || nx >= Width || nz >= Depth) continue;
                    int n = nz * Width + nx;
                    if (!Passable(c, n)) continue;
                    // No cutting a corner past a blocked cell.
                    if (dx != 0 && dz != 0 && (!Passable(c, cz * Width + nx) || !Passable(c, nz * Width + cx))) continue;
                    if (_stamp[n] == _search && _closed[n]) continue;
                    int from = c;
                    float g = _g[c] + (dx != 0 && dz != 0 ? 1.41421356f : 1f);
                    if (up >= 0 && SeesCell(up, n))
                    {
                        from = up;
                        g = _g[up] + CellDistance(up, n);
                    }
                    if (_stamp[n] == _search && g >= _g[n] - 1e-5f) continue;
                    Open(n, g, from, tx, tz, ref heapCount);
                }
        }
        return nearest;
    }

    float CellDistance(int a, int b)
    {
        float dx = a % Width - b % Width, dz = a / Width - b / Width;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    bool SeesCell(int a, int b) => Clear(CellPoint(a), CellPoint(b));

    // Straight-line distance in cells: never more than the way left, so the search stays exact enough.
    float Heuristic(int c, int tx, int tz)
    {
        float dx = c % Width - tx, dz = c / Width - tz;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    void Open(int c, float g, int parent, int tx, int tz, ref int heapCount)
    {
        _stamp[c] = _search;
        _closed[c] = false;
        _g[c] = g;
        _parent[c] = parent;
        // A cell may sit in the heap more than once; the stale entries are skipped when popped (closed).
        if (heapCount == _heap.Length) return;
        float key = g + Heuristic(c, tx, tz);
        int i = heapCount++;
        while (i > 0)
        {
            int up = (i - 1) >> 1;
            if (_heapKey[up] <= key) break;
            _heap[i] = _heap[up]; _heapKey[i] = _heapKey[up];
            i = up;
        }
        _heap[i] = c; _heapKey[i] = key;
    }

    int Pop(ref int heapCount)
    {
        int top = _heap[0];
        int last = _heap[--heapCount];
        float key = _heapKey[heapCount];
        int i = 0;
        while (true)
        {
            int child = 2 * i + 1;
            if (child >= heapCount) break;
            if (child + 1 < heapCount && _heapKey[child + 1] < _heapKey[child]) child++;
            if (_heapKey[child] >= key) break;
            _heap[i] = _heap[child]; _heapKey[i] = _heapKey[child];
            i = child;
        }
        _heap[i] = last; _heapKey[i] = key;
        return top;
    }

    /// <summary>True when an agent can walk the straight line from a to b: every cell it crosses is walkable and within a step of the last.</summary>
    public bool Clear(Vector3 a, Vector3 b)
    {
        if (!TryCell(a, out int x, out int z) || !TryCell(b, out int x1, out int z1)) return false;
        if (!_walkable[z * Width + x]) return false;
        float fx = (a.X - Origin.X) / CellSize, fz = (a.Z - Origin.Y) / CellSize;
        float dx = (b.X - a.X) / CellSize, dz = (b.Z - a.Z) / CellSize;
        int sx = Math.Sign(dx), sz = Math.Sign(dz);
        // Distances along the line (0..1) to the next x and z cell borders, and per cell.
        float tDx = sx != 0 ? MathF.Abs(1f / dx) : float.PositiveInfinity;
        float tDz = sz != 0 ? MathF.Abs(1f / dz) : float.PositiveInfinity;
        float tx = sx > 0 ? (x + 1 - fx) * tDx : sx < 0 ? (fx - x) * tDx : float.PositiveInfinity;
        float tz = sz > 0 ? (z + 1 - fz) * tDz : sz < 0 ? (fz - z) * tDz : float.PositiveInfinity;
        int current = z * Width + x;
        int guard = Width + Depth + 4;
        while ((x != x1 || z != z1) && guard-- > 0)
        {
            if (MathF.Abs(tx - tz) < 1e-6f)
            {
                // Through a corner: both side cells must be open too.
                int nx = x + sx, nz = z + sz;
                if (nx < 0 || nz < 0 || nx >= Width || nz >= Depth) return false;
                int diagonal = nz * Width + nx;
                if (!Passable(current, z * Width + nx) || !Passable(current, nz * Width + x) || !Passable(current, diagonal)) return false;
                current = diagonal;
                x = nx; z = nz; tx += tDx; tz += tDz;
            }
            else if (tx < tz) { if (!Step(ref current, x + sx, z)) return false; x += sx; tx += tDx; }
            else { if (!Step(ref current, x, z + sz)) return false; z += sz; tz += tDz; }
        }
        return x == x1 && z == z1;
    }

    bool Step(ref int current, int x, int z)
    {
        if (x < 0 || z < 0 || x >= Width || z >= Depth) return false;
        int next = z * Width + x;
        if (!Passable(current, next)) return false;
        current = next;
        return true;
    }
}

/// <summary>The corners of a path, start first, in a buffer that is reused from query to query.</summary>
public sealed class NavPath
{
    Vector3[] _corners;
    public int Count { get; private set; }
    public NavPathStatus Status { get; internal set; }

    public NavPath(int capacity = 64) => _corners = new Vector3[Math.Max(2, capacity)];

    public Vector3 this[int index] => index >= 0 && index < Count ? _corners[index] : throw new ArgumentOutOfRangeException(nameof(index));
    public ReadOnlySpan<Vector3> Corners => _corners.AsSpan(0, Count);

    public void Clear() { Count = 0; Status = NavPathStatus.None; }

    internal void Add(Vector3 corner)
    {
        // Grows only for a path with more corners than ever before.
        if (Count == _corners.Length) Array.Resize(ref _corners, _corners.Length * 2);
        _corners[Count++] = corner;
    }

    /// <summary>Length along the corners from <paramref name="from"/> (a point on the way to corner <paramref name="next"/>).</summary>
    public float LengthFrom(Vector3 from, int next)
    {
        float sum = 0;
        var at = from;
        for (int i = next; i < Count; i++) { sum += Flat(_corners[i] - at); at = _corners[i]; }
        return sum;
    }

    internal static float Flat(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);
}
