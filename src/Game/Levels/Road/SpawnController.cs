using FruitVolley.Engine;

namespace FruitVolley.Game;

/// <summary>Places copies of a template at designer-placed points when the level starts, each point with its own chance.</summary>
public class SpawnController : Component
{
    // 生成设置
    public SceneObject? prefabToSpawn;
    // 生成点数组（拖拽放置位置的空物体到这里）
    public Transform?[] spawnPoints = Array.Empty<Transform?>();
    // 生成概率（0=不生成，1=100%生成）
    [Between(0, 1)] public float spawnChance = 0.5f;
    // 场景可视化: kept for the designer's markers; the game draws nothing with them
    public Color gizmoColor = new(0, 1, 0, 1);
    public float gizmoSize = 0.5f;

    protected override void OnStarted()
    {
        RoadFigures.Show(World);
        if (prefabToSpawn == null)
        {
            Log.Error("未指定要生成的预制体！");
            return;
        }
        if (spawnPoints == null || spawnPoints.Length == 0)
        {
            Log.Error("没有设置生成点！");
            return;
        }
        foreach (var point in spawnPoints)
        {
            if (!point.IsAlive()) continue;
            if (ActorRandom.Value <= spawnChance) Clone(prefabToSpawn, point!.Position, point.Rotation);
        }
    }
}
