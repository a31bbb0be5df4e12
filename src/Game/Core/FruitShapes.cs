using System.Numerics;
using FruitVolley.Engine;

namespace FruitVolley.Game;

/// <summary>
/// Fruit skins made by code, each about one unit across like "Sphere" and centred on the origin, so a fruit
/// keeps its collider and its skin's scale: "Fruit/Cherry" (a pair), "Fruit/Strawberry" (a cone with seeds),
/// "Fruit/Plum", "Fruit/Lemon" (an ellipsoid with tips), "Fruit/Apple", "Fruit/Orange" (dimpled skin),
/// "Fruit/Pear", "Fruit/Peach" (with its crease), "Fruit/Pineapple" (scaled rind), "Fruit/Coconut" (fibres and
/// three eyes) and "Fruit/Melon" (stripes). Markings are vertex colours that darken the material's colour.
/// </summary>
public static class FruitShapes
{
    public const string Prefix = "Fruit/";

    /// <summary>Lets the world's scenes and code ask for the fruit models by name.</summary>
    public static void Install(AssetLibrary library) => library.AddProvider<Mesh>(Make);

    public static Mesh? Make(string name) => name switch
    {
        "Fruit/Cherry" => Cherry(Rings, Segments).WithDetailLevels(Coarser(Cherry)),
        "Fruit/Strawberry" => Levels(name, Strawberry, StrawberrySeeds),
        "Fruit/Plum" => Levels(name, Plum, PlumSuture),
        "Fruit/Lemon" => Levels(name, Lemon, Pores),
        "Fruit/Apple" => Levels(name, Apple, AppleBlush),
        "Fruit/Orange" => Levels(name, Orange, OrangeDimples),
        "Fruit/Pear" => Levels(name, Pear, Freckles),
        "Fruit/Peach" => Levels(name, Peach, PeachCrease),
        "Fruit/Pineapple" => Levels(name, Pineapple, PineappleScales),
        "Fruit/Coconut" => Levels(name, Coconut, CoconutFibres),
        "Fruit/Melon" => Levels(name, Melon, MelonStripes),
        _ => null,
    };

    /// <summary>The full skin and two coarser ones for a fruit seen small (a quarter and about a tenth of the triangles).</summary>
    static Mesh Levels(string name, Shape shape, Shade shade) =>
        Surface(name, shape, shade, Rings, Segments).WithDetailLevels(Coarser((rings, segments) => Surface(name, shape, shade, rings, segments)));

    static Mesh[] Coarser(Func<int, int, Mesh> make)
    {
        var levels = new Mesh[Ladder.Length];
        for (int i = 0; i < levels.Length; i++) levels[i] = make(Ladder[i].Rings, Ladder[i].Segments);
        return levels;
    }

    // Steps of about a quarter, so a fruit is drawn with close to the pieces its size needs.
    static readonly (int Rings, int Segments)[] Ladder = { (20, 32), (16, 26), (12, 20), (10, 16), (8, 12), (6, 10) };

    public static readonly string[] Names =
    {
        "Fruit/Cherry", "Fruit/Strawberry", "Fruit/Plum", "Fruit/Lemon", "Fruit/Apple", "Fruit/Orange",
        "Fruit/Pear", "Fruit/Peach", "Fruit/Pineapple", "Fruit/Coconut", "Fruit/Melon",
    };

    const int Rings = 24, Segments = 40;

    // A point of the surface for latitude v (-pi/2 bottom .. pi/2 top) and longitude u (0 .. 2 pi).
    delegate Vector3 Shape(float v, float u);
    delegate float Shade(float v, float u);

    static Vector3 Dir(float v, float u) => new(MathF.Cos(v) * MathF.Cos(u), MathF.Sin(v), MathF.Cos(v) * MathF.Sin(u));

    static Mesh Surface(string name, Shape shape, Shade shade, int rings, int segments)
    {
        var b = new MeshGrid(rings, segments);
        // A coarse skin takes each marking's mean over the patch round a corner, so small fruits show their
        // markings softened rather than a few picked at random.
        int samples = rings < Rings ? 5 : 1;
        float dv = MathF.PI / rings, du = 2 * MathF.PI / segments;
        for (int i = 0; i <= rings; i++)
        {
            float v = MathF.PI * i / rings - MathF.PI / 2;
            for (int j = 0; j <= segments; j++)
            {
                float u = 2 * MathF.PI * j / segments;
                float sum = 0;
                for (int a = 0; a < samples; a++)
                    for (int c = 0; c < samples; c++)
                    {
                        float sv = samples == 1 ? v : Math.Clamp(v + dv * ((a + 0.5f) / samples - 0.5f), -MathF.PI / 2, MathF.PI / 2);
                        float su = samples == 1 ? u : u + du * ((c + 0.5f) / samples - 0.5f);
                        sum += Math.Clamp(shade(sv, su), 0f, 1f);
                    }
                float s = sum / (samples * samples);
                b.Set(i, j, shape(v, u), new Color(s, s, s, 1f), new Vector2(j / (float)segments, i / (float)rings));
            }
        }
        b.CloseEnds();
        var mesh = b.Build(name);
        // Long and lopsided fruits have their fattest part off the middle: the ball that hides most sits there.
        Span<Vector3> centres = stackalloc Vector3[13];
        for (int k = 0; k < centres.Length; k++) centres[k] = new Vector3(0, -0.3f + 0.05f * k, 0);
        mesh.SetInnerCentre(centres);
        mesh.Segments = segments;
        return mesh;
    }

    static Mesh Cherry(int rings, int segments)
    {
        // Two small spheres side by side, one a little lower, joined into one mesh.
        var grids = new[] { (new Vector3(-0.22f, -0.06f, 0), 0.3f), (new Vector3(0.24f, -0.12f, 0.02f), 0.28f) };
        var all = new List<Mesh>();
        foreach (var (centre, r) in grids)
            all.Add(Surface("part", (v, u) => centre + Dir(v, u) * r * (1f - 0.12f * Pole(v)), (v, u) => 1f - 0.15f * Pole(v), rings, segments));
        var cherry = MeshGrid.Join("Fruit/Cherry", all);
        cherry.Segments = segments;
        // Each cherry's own round: the pair is twice as wide as the pieces go round.
        cherry.SegmentRadius = grids[0].Item2;
        // The bigger cherry is the ball that hides what is behind the pair.
        cherry.SetInnerCentre(grids[0].Item1);
        return cherry;
    }

    // 1 at the top pole, falling off quickly: dimples where a stem sits.
    static float Pole(float v) => MathF.Pow(Math.Max(0f, MathF.Sin(v)), 12f);
    static float BottomPole(float v) => MathF.Pow(Math.Max(0f, -MathF.Sin(v)), 12f);
    static float Noise(float v, float u, float fv, float fu) =>
        MathF.Sin(v * fv + 1.3f) * MathF.Sin(u * fu + 0.7f) * MathF.Sin((v + u) * (fv * 0.5f + 1f));

    static Vector3 Strawberry(float v, float u)
    {
        // Wide shoulders near the top, narrowing to a rounded point below.
        float t = (MathF.Sin(v) + 1f) / 2f; // 0 bottom .. 1 top
        float radius = 0.5f * MathF.Pow(MathF.Sin(MathF.PI * Math.Clamp(0.15f + 0.8f * t, 0f, 1f)), 0.6f) * (0.35f + 0.75f * t);
        float y = -0.55f + 1.0f * t;
        var ring = new Vector3(MathF.Cos(u), 0, MathF.Sin(u));
        return ring * Math.Min(radius, 0.5f) * (1f - 0.04f * Pole(v)) + new Vector3(0, y * 0.95f, 0);
    }

    static float StrawberrySeeds(float v, float u)
    {
        // A staggered lattice of small pale-dark seeds.
        float a = MathF.Sin(u * 14f + v * 9f), c = MathF.Sin(u * 14f - v * 9f);
        return a * c > 0.82f ? 0.45f : 1f;
    }

    static Vector3 Plum(float v, float u)
    {
        var d = Dir(v, u);
        float groove = 1f - 0.05f * MathF.Pow(MathF.Abs(MathF.Cos(u)), 24f);
        return new Vector3(d.X * 0.48f, d.Y * 0.52f, d.Z * 0.44f) * groove * (1f - 0.1f * Pole(v));
    }

    static float PlumSuture(float v, float u) => 1f - 0.35f * MathF.Pow(MathF.Abs(MathF.Cos(u)), 40f) - 0.1f * Pole(v);

    static Vector3 Lemon(float v, float u)
    {
        // Long along x, with a small nub at each end.
        var d = Dir(v, u);
        var p = new Vector3(d.Y * 0.55f, d.X * 0.40f, d.Z * 0.40f);
        float tip = MathF.Pow(MathF.Abs(d.Y), 18f);
        return p + new Vector3(MathF.Sign(d.Y) * tip * 0.08f, 0, 0);
    }

    static float Pores(float v, float u) => 0.95f + 0.05f * Noise(v, u, 40f, 37f);

    static Vector3 Apple(float v, float u)
    {
        // Round with a deep dimple at the stem and a smaller one below, a little wider at the shoulders.
        var d = Dir(v, u);
        float r = 0.5f * (1f - 0.28f * Pole(v) - 0.12f * BottomPole(v)) * (1f + 0.05f * MathF.Sin(v));
        return new Vector3(d.X * r, d.Y * r * 0.9f, d.Z * r);
    }

    static float AppleBlush(float v, float u) => 0.85f + 0.15f * MathF.Sin(u) + 0.05f * Noise(v, u, 9f, 7f);

    static Vector3 Orange(float v, float u)
    {
        float dimples = 1f + 0.012f * Noise(v, u, 60f, 55f);
        return Dir(v, u) * 0.5f * dimples * (1f - 0.06f * Pole(v));
    }

    static float OrangeDimples(float v, float u) => 0.9f + 0.1f * Noise(v, u, 60f, 55f);

    static Vector3 Pear(float v, float u)
    {
        // Round ends, a wide bottom and a waist that narrows smoothly into a smaller top.
        float t = (MathF.Sin(v) + 1f) / 2f; // 0 bottom .. 1 top
        float envelope = MathF.Pow(Math.Max(0f, MathF.Sin(MathF.PI * t)), 0.7f);
        float x = Math.Clamp((t - 0.35f) / 0.45f, 0f, 1f);
        float waist = 1f - 0.42f * x * x * (3f - 2f * x);
        var ring = new Vector3(MathF.Cos(u), 0, MathF.Sin(u));
        return ring * 0.5f * envelope * waist + new Vector3(0, -0.5f + 1.1f * t, 0);
    }

    static float Freckles(float v, float u) => Noise(v, u, 50f, 47f) > 0.8f ? 0.7f : 0.95f + 0.05f * MathF.Sin(v * 3f);

    static Vector3 Peach(float v, float u)
    {
        var d = Dir(v, u);
        float crease = 1f - 0.07f * MathF.Pow(MathF.Max(0f, MathF.Cos(u)), 30f) * MathF.Cos(v);
        return d * 0.5f * crease * (1f - 0.12f * Pole(v));
    }

    static float PeachCrease(float v, float u) =>
        (0.75f + 0.25f * MathF.Sin(u + 1f)) * (1f - 0.3f * MathF.Pow(MathF.Max(0f, MathF.Cos(u)), 30f));

    static Vector3 Pineapple(float v, float u)
    {
        // A tall barrel with flat ends.
        var d = Dir(v, u);
        float bump = 1f + 0.03f * MathF.Abs(MathF.Sin(u * 9f + v * 8f) * MathF.Sin(u * 9f - v * 8f));
        return new Vector3(d.X * 0.44f * bump, MathF.Sign(d.Y) * MathF.Pow(MathF.Abs(d.Y), 0.7f) * 0.5f, d.Z * 0.44f * bump);
    }

    static float PineappleScales(float v, float u)
    {
        // A diamond lattice of darker seams between paler scales.
        float a = MathF.Abs(MathF.Sin(u * 9f + v * 8f)), c = MathF.Abs(MathF.Sin(u * 9f - v * 8f));
        return Math.Min(a, c) < 0.2f ? 0.5f : 1f;
    }

    static Vector3 Coconut(float v, float u)
    {
        var d = Dir(v, u);
        float rough = 1f + 0.02f * Noise(v, u, 30f, 70f);
        return new Vector3(d.X * 0.47f, d.Y * 0.5f, d.Z * 0.47f) * rough;
    }

    static float CoconutFibres(float v, float u)
    {
        float fibre = 0.8f + 0.2f * Noise(v, u, 20f, 90f);
        // Three dark eyes round the top.
        for (int k = 0; k < 3; k++)
        {
            float du = Wrap(u - (0.4f + k * 2.094f)), dv = v - 1.0f;
            if (du * du * 0.35f + dv * dv < 0.012f) return 0.2f;
        }
        return fibre;
    }

    static float Wrap(float a) => MathF.IEEERemainder(a, 2 * MathF.PI);

    static Vector3 Melon(float v, float u)
    {
        var d = Dir(v, u);
        return new Vector3(d.X * 0.5f, d.Y * 0.46f, d.Z * 0.5f) * (1f - 0.04f * Pole(v));
    }

    static float MelonStripes(float v, float u)
    {
        float stripe = MathF.Sin(u * 8f + 0.6f * MathF.Sin(v * 5f));
        return stripe > 0.25f ? 0.42f : 1f;
    }

    /// <summary>A rows × columns grid of points closed round its columns, with normals taken from the grid itself.</summary>
    sealed class MeshGrid
    {
        readonly int _rows, _columns;
        readonly Vector3[] _p;
        readonly Color[] _c;
        readonly Vector2[] _uv;

        public MeshGrid(int rows, int columns)
        {
            _rows = rows;
            _columns = columns;
            int n = (rows + 1) * (columns + 1);
            _p = new Vector3[n];
            _c = new Color[n];
            _uv = new Vector2[n];
        }

        int Index(int i, int j) => i * (_columns + 1) + j;

        /// <summary>Rows at the ends wider than this are an opening, covered with a flat lid; narrower ones are a pole.</summary>
        const float PoleSpread = 0.05f;
        readonly bool[] _lid = new bool[2];

        /// <summary>
        /// Makes the grid a closed skin: the seam column the same place twice, the end rows one point each (the
        /// markings and dimples of a skin would otherwise leave pinholes there), and an end row that is a real
        /// opening (the strawberry's shoulders) covered with a lid, so nothing behind the fruit shows through it.
        /// </summary>
        public void CloseEnds()
        {
            for (int i = 0; i <= _rows; i++) _p[Index(i, _columns)] = _p[Index(i, 0)];
            for (int end = 0; end < 2; end++)
            {
                int i = end == 0 ? 0 : _rows;
                var mean = Vector3.Zero;
                for (int j = 0; j < _columns; j++) mean += _p[Index(i, j)];
                mean /= _columns;
                float spread = 0;
                for (int j = 0; j < _columns; j++) spread = MathF.Max(spread, Vector3.Distance(_p[Index(i, j)], mean));
                if (spread >= PoleSpread) { _lid[end] = true; continue; }
                for (int j = 0; j <= _columns; j++) _p[Index(i, j)] = mean;
            }
        }

        public void Set(int i, int j, Vector3 p, Color c, Vector2 uv)
        {
            int k = Index(i, j);
            _p[k] = p;
            _c[k] = c;
            _uv[k] = uv;
        }

        public Mesh Build(string name)
        {
            var normals = new Vector3[_p.Length];
            var indices = new List<int>(_rows * _columns * 6);
            for (int i = 0; i < _rows; i++)
                for (int j = 0; j < _columns; j++)
                {
                    int a = Index(i, j), b = Index(i, j + 1), c = Index(i + 1, j + 1), d = Index(i + 1, j);
                    AddTriangle(indices, normals, a, c, b);
                    AddTriangle(indices, normals, a, d, c);
                }
            // The seam column is the same place twice: both share one normal.
            for (int i = 0; i <= _rows; i++)
            {
                int first = Index(i, 0), last = Index(i, _columns);
                var n = normals[first] + normals[last];
                normals[first] = normals[last] = n;
            }
            // The poles: every vertex of the top and bottom rows is one point.
            foreach (int i in new[] { 0, _rows })
            {
                var sum = Vector3.Zero;
                for (int j = 0; j <= _columns; j++) sum += normals[Index(i, j)];
                for (int j = 0; j <= _columns; j++) normals[Index(i, j)] = sum;
            }
            for (int k = 0; k < normals.Length; k++)
                normals[k] = normals[k].LengthSquared() > 1e-12f ? Vector3.Normalize(normals[k]) : Vector3.UnitY;
            if (!_lid[0] && !_lid[1]) return new Mesh(name, _p, normals, _uv, indices.ToArray(), _c);

            // A lid has corners of its own, flat-shaded, so the skin's rim keeps its rounded shading.
            var p = new List<Vector3>(_p); var nl = new List<Vector3>(normals); var uv = new List<Vector2>(_uv); var cl = new List<Color>(_c);
            for (int end = 0; end < 2; end++)
            {
                if (!_lid[end]) continue;
                int i = end == 0 ? 0 : _rows;
                var mean = Vector3.Zero;
                var shade = Vector4.Zero;
                for (int j = 0; j < _columns; j++) { mean += _p[Index(i, j)]; shade += _c[Index(i, j)].ToVector4(); }
                mean /= _columns;
                shade /= _columns;
                var up = Vector3.Normalize(mean - Centre);
                int centre = p.Count;
                p.Add(mean); nl.Add(up); uv.Add(new Vector2(0.5f, end)); cl.Add(new Color(shade.X, shade.Y, shade.Z, shade.W));
                int first = p.Count;
                for (int j = 0; j <= _columns; j++) { p.Add(_p[Index(i, j)]); nl.Add(up); uv.Add(_uv[Index(i, j)]); cl.Add(_c[Index(i, j)]); }
                for (int j = 0; j < _columns; j++)
                {
                    int a = first + j, b = first + j + 1;
                    var cross = Vector3.Cross(p[a] - p[centre], p[b] - p[centre]);
                    if (Vector3.Dot(cross, up) < 0) (a, b) = (b, a);
                    indices.Add(centre); indices.Add(a); indices.Add(b);
                }
            }
            return new Mesh(name, p.ToArray(), nl.ToArray(), uv.ToArray(), indices.ToArray(), cl.ToArray());
        }

        void AddTriangle(List<int> indices, Vector3[] normals, int a, int b, int c)
        {
            var cross = Vector3.Cross(_p[b] - _p[a], _p[c] - _p[a]);
            if (cross.LengthSquared() < 1e-14f) return;
            // Face outward: away from the centre of the shape's bulk.
            var mid = (_p[a] + _p[b] + _p[c]) / 3f;
            if (Vector3.Dot(cross, mid - Centre) < 0) { (b, c) = (c, b); cross = -cross; }
            indices.Add(a); indices.Add(b); indices.Add(c);
            normals[a] += cross; normals[b] += cross; normals[c] += cross;
        }

        Vector3 Centre
        {
            get
            {
                if (_centre is { } known) return known;
                var sum = Vector3.Zero;
                foreach (var p in _p) sum += p;
                _centre = sum / _p.Length;
                return _centre.Value;
            }
        }
        Vector3? _centre;

        public static Mesh Join(string name, List<Mesh> parts)
        {
            var p = new List<Vector3>(); var n = new List<Vector3>(); var uv = new List<Vector2>(); var c = new List<Color>(); var idx = new List<int>();
            foreach (var m in parts)
            {
                int start = p.Count;
                p.AddRange(m.Vertices); n.AddRange(m.Normals); uv.AddRange(m.Uvs);
                c.AddRange(m.Colors ?? Enumerable.Repeat(Color.White, m.Vertices.Length).ToArray());
                foreach (int i in m.Indices) idx.Add(start + i);
            }
            return new Mesh(name, p.ToArray(), n.ToArray(), uv.ToArray(), idx.ToArray(), c.ToArray());
        }
    }
}
