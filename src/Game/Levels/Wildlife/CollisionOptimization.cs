using FruitVolley.Engine;

namespace FruitVolley.Game;

/// <summary>
/// The four-storey feeding tower, static until hit: the first hit on a storey makes it and every storey above it
/// one moving body each; the hit that takes a storey's health to 0 breaks it into loose pieces.
/// </summary>
public class CollisionOptimization : Component
{
    // 各楼层子物体
    public SceneObject[] A_Objects = Array.Empty<SceneObject>();
    public SceneObject[] B_Objects = Array.Empty<SceneObject>();
    public SceneObject[] C_Objects = Array.Empty<SceneObject>();
    public SceneObject[] Top_Objects = Array.Empty<SceneObject>();
    // 各楼层主物体
    public SceneObject? A_ParentObject;
    public SceneObject? B_ParentObject;
    public SceneObject? C_ParentObject;
    public SceneObject? Top_ParentObject;
    [AtLeast(0)] public int Health = 2;
    int A_Heath, B_Heath, C_Heath, Top_Heath;
    // Nothing clears these yet; a storey that is not alive ignores hits.
    bool A_alive = true, B_alive = true, C_alive = true, Top_alive = true;

    public int HealthOf(int floor) => floor switch { 1 => A_Heath, 2 => B_Heath, 3 => C_Heath, 4 => Top_Heath, _ => 0 };

    protected override void OnEnabled()
    {
        if (_healthSet) return;
        _healthSet = true;
        A_Heath = B_Heath = C_Heath = Top_Heath = Health;
    }
    bool _healthSet;

    public void SubOnCollisionEnter(int floor)
    {
        Log.Info("触发碰撞");
        if (!A_alive && !B_alive && !C_alive && !Top_alive) return;
        Log.Info("物体全部活着");
        switch (floor)
        {
            case 1: Log.Info("碰撞到A楼层"); break;
            case 2: Log.Info("碰撞到B楼层"); break;
            case 3: Log.Info("碰撞到C楼层"); break;
            case 4: Log.Info("碰撞到顶层"); break;
            default: return;
        }
        if (!IsAlive(floor)) return;
        // The hit storey takes the damage; every storey above it is moved with it.
        for (int f = floor; f <= 4; f++)
        {
            if (!IsAlive(f)) continue;
            int damage = f == floor ? 1 : 0;
            switch (f)
            {
                case 1: HandleCollision(ref A_Heath, A_Objects, A_ParentObject, damage, A_alive); break;
                case 2: HandleCollision(ref B_Heath, B_Objects, B_ParentObject, damage, B_alive); break;
                case 3: HandleCollision(ref C_Heath, C_Objects, C_ParentObject, damage, C_alive); break;
                case 4: HandleCollision(ref Top_Heath, Top_Objects, Top_ParentObject, damage, Top_alive); break;
            }
        }
    }

    bool IsAlive(int floor) => floor switch { 1 => A_alive, 2 => B_alive, 3 => C_alive, 4 => Top_alive, _ => false };

    public void HandleCollision(ref int isHealth, SceneObject[] objects, SceneObject? parentObject, int damage, bool isAlive)
    {
        if (isHealth < 0) return;
        isHealth -= damage;
        if (isHealth == 0)
        {
            foreach (var piece in objects)
                if (piece.IsAlive()) BreakableProp.GiveBody(piece);
            if (parentObject.IsAlive() && parentObject!.GetComponent<Body>() is { } body)
            {
                body.Enabled = false;
                Destroy(body);
            }
        }
        else if (isHealth > 0 && parentObject.IsAlive()) BreakableProp.GiveBody(parentObject!);
    }
}
