using System.Numerics;
using FruitVolley.Engine;

namespace FruitVolley.Game;

/// <summary>
/// The launcher ("弹道"). While the aim pad is held it draws the predicted flight of the next fruit up to the
/// first geometry it meets, with a marker there; on release it launches the next fruit (or the chosen item)
/// from the launch point and picks the next fruit.
/// </summary>
public class qel_LineRender : Component
{
    public LineRenderer? lineRenderer;
    // 线段点
    [AtLeast(0)] public int pointCount = 30;
    Vector3[] _Points = Array.Empty<Vector3>();
    Vector3[] points = Array.Empty<Vector3>();
    public SceneObject? Launch_point;
    public float intensity = 0;
    public float detail = 0.02f;
    public SceneObject?[] fruits = Array.Empty<SceneObject?>();
    public int index;
    // 物品
    public bool useItems = false;
    public SceneObject?[] Items = Array.Empty<SceneObject?>();
    public int itemIndex = 0;
    readonly Vector3[] ZeroPoints = Array.Empty<Vector3>();
    public int collisionMask = -1;
    public static readonly ClassEvent OnShoot = new();
    // 标记物
    public SceneObject? _markerInstance;
    public SceneObject? markerInstance;

    // The path of this frame; reused so that aiming allocates nothing.
    Vector3[] _path = Array.Empty<Vector3>();
    // What the path drawn was cast from: the world only changes for the cast at a physics step, so while the aim
    // holds still between steps the path drawn is still the path.
    bool _pathShown;
    long _pathStep;
    Vector3 _pathStart, _pathForward, _pathGravity;
    float _pathIntensity, _pathDetail;

    protected override void OnStarted()
    {
        if (_markerInstance != null)
        {
            markerInstance = Clone(_markerInstance, Vector3.Zero, Quaternion.Identity);
            markerInstance.SetActive(false);
        }
        _Points = new Vector3[Math.Max(0, pointCount)];
        _path = new Vector3[_Points.Length];
        // The line gets room for the longest path now, not in steps while the player aims.
        if (lineRenderer.IsAlive())
        {
            lineRenderer.positionCount = _path.Length;
            lineRenderer.positionCount = 0;
        }
        index = NextFruit();
    }

    /// <summary>The aim pad is held: show the path and the marker.</summary>
    public void AddLock()
    {
        points = _Points;
        _pathShown = false;
        if (markerInstance.IsAlive()) markerInstance.SetActive(true);
    }

    /// <summary>The aim pad was released: hide the path and the marker, then launch.</summary>
    public void AddUnLock()
    {
        if (markerInstance.IsAlive()) markerInstance.SetActive(false);
        points = ZeroPoints;
        _pathShown = false;
        if (fruits.Length > 0 && Launch_point.IsAlive()) Launch();
    }

    void Launch()
    {
        var gm = qel_GameManager._instance;
        if (!gm.IsAlive() || gm.gameState != GameState.Runing) return;

        SceneObject? template;
        // An item the player has none of is not handed out: the next fruit goes instead.
        if (useItems && HasItemTemplate(itemIndex) && gm.GetItemQuantity(itemIndex) > 0)
        {
            template = Items[itemIndex];
            gm.AddItem(itemIndex, -1);
            PlayFigures.Count(World, PlayFigures.ItemsFired);
        }
        else template = fruits[index];
        if (!template.IsAlive()) return;

        var launchPose = Launch_point!.Transform;
        var launched = Clone(template, launchPose.Position, launchPose.Rotation);
        var body = launched.GetComponent<Body>();
        if (body != null)
        {
            body.AddForce(launchPose.Forward * intensity, ForceMode.VelocityChange);
            body.AddTorque(Random.InsideUnitSphere * 10f, ForceMode.Force);
        }
        index = NextFruit();
        PlayFigures.Count(World, PlayFigures.Launched);
        OnShoot.Raise();
    }

    bool HasItemTemplate(int id) => id >= 0 && id < Items.Length && Items[id].IsAlive();

    // Kinds one to three only, and never past the end of a shorter list.
    // On the daily challenge, an order of its own: the same shots meet the same fruits.
    int NextFruit() => DailyRun.Current(World) is { } daily ? daily.NextFruit(Math.Min(3, fruits.Length)) : Random.Range(0, Math.Min(3, fruits.Length));

    protected override void OnFrame()
    {
        if (!lineRenderer.IsAlive()) return;
        if (points.Length == 0 || !Launch_point.IsAlive())
        {
            lineRenderer.positionCount = 0;
            _pathShown = false;
            return;
        }

        var launchPose = Launch_point.Transform;
        var physics = World.Physics;
        var start = launchPose.Position;
        var forward = launchPose.Forward;
        var gravity = physics.Gravity;
        if (_pathShown && _pathStep == physics.StepCount && _pathStart == start && _pathForward == forward
            && _pathGravity == gravity && _pathIntensity == intensity && _pathDetail == detail)
            return;
        _pathShown = true;
        _pathStep = physics.StepCount;
        _pathStart = start;
        _pathForward = forward;
        _pathGravity = gravity;
        _pathIntensity = intensity;
        _pathDetail = detail;
        int count = 0;
        var prev = start;
        _path[count++] = prev;
        bool landed = false;
        for (int i = 1; i < _Points.Length; i++)
        {
            float t = detail * i;
            // Free flight after t seconds of a body launched at `intensity` along the forward direction.
            var p = (start + (forward * intensity) * t) + t * (t * (gravity * 0.5f));
            // Against the world as last stepped: what the fruit will meet, without making the physics catch up
            // with every object for each of the path's pieces.
            if (physics.Linecast(prev, p, out var hit, collisionMask, sync: false))
            {
                _path[count++] = hit.Point;
                if (markerInstance.IsAlive()) markerInstance.Transform.Position = hit.Point + hit.Normal * 0.01f;
                landed = true;
                break;
            }
            _path[count++] = p;
            prev = p;
        }
        // A path that meets nothing has no landing point: a marker left at the last one would lie.
        if (markerInstance.IsAlive() && markerInstance.ActiveSelf != landed) markerInstance.SetActive(landed);
        lineRenderer.positionCount = count;
        lineRenderer.SetPositions(_path, count);
    }
}
