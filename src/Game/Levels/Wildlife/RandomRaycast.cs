using System.Collections;
using System.Numerics;
using FruitVolley.Engine;

namespace FruitVolley.Game;

/// <summary>
/// Keeps animals coming: every few seconds it drops a ray onto a random point of its area and sends a diving bird
/// at the ground it found, or puts a fox there. Feeding props call a bird at once through <see cref="SpawnBird"/>.
/// </summary>
public class RandomRaycast : Component
{
    // 刷新间隔
    [AtLeast(0)] public Vector2 refreshInterval = new(5, 10);
    // 区域设置
    public BoxCollider? targetArea;
    // 导弹出生位置
    public SceneObject[] missileSpawn = Array.Empty<SceneObject>();
    // 随机参数
    public float heightOffset = 1f;
    // 是否考虑碰撞体旋转
    public bool considerRotation = true;
    // 输出结果
    public Vector3 hitPoint;
    public Vector3 rayOriginPoint;
    // 鸟预制体
    public SceneObject? BirdP;
    // 狐狸预制体
    public SceneObject? FoxP;
    // 动物刷新几率 (总和建议≤1)
    [AtLeast(0)] public Vector2 animalRefreshRate = new(0.5f, 0.5f);

    /// <summary>The layer rays look through.</summary>
    public const int IgnoreRaycastLayer = 2;

    // The bird waiting on each perch, and the ground points of birds ordered while every perch was taken.
    AdvancedMissile?[] _perched = Array.Empty<AdvancedMissile?>();
    // Room for a few birds waiting at once, so one queued in the middle of play allocates nothing.
    readonly Queue<Vector3> _waiting = new(8);
    readonly List<int> _free = new();

    // The pause between spawn tries is drawn anew each round: one wait object serves them all.
    readonly ReusableWait _refreshWait = new();

    protected override void OnStarted()
    {
        // The perches' bookkeeping made now, not at the first bird in the middle of play.
        Array.Resize(ref _perched, missileSpawn.Length);
        _free.EnsureCapacity(missileSpawn.Length);
        StartRoutine(StartRefresh());
    }

    protected override void OnDestroyed() => StopAllRoutines();

    protected override void OnFrame()
    {
        while (_waiting.Count > 0 && FreePerch() is int perch) Send(perch, _waiting.Dequeue());
    }

    /// <summary>Birds still waiting for a free perch.</summary>
    public int BirdsWaiting => _waiting.Count;

    public IEnumerator StartRefresh()
    {
        while (true)
        {
            yield return _refreshWait.For(ActorRandom.Range(refreshInterval.X, refreshInterval.Y));
            if (CalculateRaycast())
            {
                float r = ActorRandom.Range(0f, animalRefreshRate.X + animalRefreshRate.Y);
                if (r < animalRefreshRate.X) SpawnBird();
                else if (r < animalRefreshRate.X + animalRefreshRate.Y) SpawnFox();
            }
            else Log.Warning("射线未命中，跳过本次生成");
        }
    }

    /// <summary>
    /// Returns false without touching hitPoint or rayOriginPoint when the area is missing or the
    /// ray hits nothing, so both keep the values of the last hit.
    /// </summary>
    public bool CalculateRaycast()
    {
        if (!targetArea.IsAlive())
        {
            Log.Error("未指定区域碰撞体！");
            return false;
        }
        var origin = considerRotation ? GetRotatedRandomPoint() : GetSimpleRandomPoint(targetArea!.Bounds);
        if (!World.Physics.Raycast(origin, -Vector3.UnitY, out var hit, float.PositiveInfinity, ~LayerMask.Of(IgnoreRaycastLayer)))
            return false;
        hitPoint = hit.Point;
        rayOriginPoint = origin;
        return true;
    }

    public Vector3 GetSimpleRandomPoint(Bounds bounds)
    {
        var c = bounds.Center;
        var e = bounds.Extents;
        float x = ActorRandom.Range(c.X - e.X, c.X + e.X);
        float z = ActorRandom.Range(c.Z - e.Z, c.Z + e.Z);
        return new Vector3(x, c.Y + e.Y + heightOffset, z);
    }

    public Vector3 GetRotatedRandomPoint()
    {
        var box = targetArea!;
        float u = ActorRandom.Range(-0.5f, 0.5f) * box.size.X;
        float w = ActorRandom.Range(-0.5f, 0.5f) * box.size.Z;
        var point = box.Transform.TransformPoint(new Vector3(u, 0, w));
        point.Y += heightOffset;
        return point;
    }

    /// <summary>
    /// Sends one bird at the current <see cref="hitPoint"/> from a free perch. Birds ordered together would share
    /// a perch and burst on each other at launch, so a perch takes one bird until it has flown clear; an order
    /// that finds every perch taken waits for the first one to free.
    /// </summary>
    public void SpawnBird()
    {
        if (BirdP == null || missileSpawn.Length == 0)
        {
            Log.Error($"{Object.Path}: a bird needs BirdP and at least one perch in missileSpawn");
            return;
        }
        if (FreePerch() is int perch && _waiting.Count == 0) Send(perch, hitPoint);
        else _waiting.Enqueue(hitPoint);
    }

    /// <summary>A perch chosen at random among the live ones with no bird waiting on them, or none.</summary>
    int? FreePerch()
    {
        if (_perched.Length != missileSpawn.Length) Array.Resize(ref _perched, missileSpawn.Length);
        _free.Clear();
        for (int i = 0; i < missileSpawn.Length; i++)
        {
            var bird = _perched[i];
            if (bird.IsAlive() && !bird!.HasLeftPerch) continue;
            _perched[i] = null;
            if (missileSpawn[i].IsAlive()) _free.Add(i);
        }
        return _free.Count == 0 ? null : _free[ActorRandom.Range(0, _free.Count)];
    }

    void Send(int perchIndex, Vector3 target)
    {
        var p = missileSpawn[perchIndex].Transform.Position;
        int yaw = ActorRandom.Range(0, 360);
        var bird = Clone(BirdP!, p, Euler.ToQuaternion(-90, yaw, 0));
        bird.Transform.SetParent(Transform, keepWorldPose: true);
        if (bird.GetComponent<AdvancedMissile>() is { } missile)
        {
            missile.targetPosition = CreateTempTransform(target, "Target");
            missile.startPosition = CreateTempTransform(p, "Start");
            _perched[perchIndex] = missile;
        }
        else Log.Error("鸟预制体缺少AdvancedMissile组件！");
    }

    public void SpawnFox()
    {
        if (FoxP == null)
        {
            Log.Error($"{Object.Path}: a fox needs FoxP");
            return;
        }
        var fox = Clone(FoxP, hitPoint, Quaternion.Identity);
        fox.Transform.SetParent(Transform, keepWorldPose: true);
    }

    public SceneObject CreateTempTransform(Vector3 position, string name)
    {
        var marker = World.CreateObject(name, Transform);
        marker.Transform.Position = position;
        return marker;
    }
}
