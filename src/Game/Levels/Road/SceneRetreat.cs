using FruitVolley.Engine;

namespace FruitVolley.Game;

/// <summary>
/// Scrolls scenery along its parent's x axis towards an end marker and puts each piece back at a start marker
/// when it arrives, so the road seems to run past. Pieces and markers share one parent.
/// </summary>
public class SceneRetreat : Component
{
    // 移动对象
    public Transform?[] obj1 = Array.Empty<Transform?>();
    // 目标设置
    public Transform? commonTarget;
    public Transform? teleportPoint;
    // 移动参数 (1 to 100)
    [AtLeast(0)] public float moveSpeed = 3;
    // at least 0.01
    [AtLeast(0)] public float arrivalThreshold = 0.1f;
    float _targetX;
    float _teleportX;
    float _sqrThreshold;

    protected override void OnStarted()
    {
        if (!commonTarget.IsAlive() || !teleportPoint.IsAlive())
        {
            Log.Error($"{Object.Path} (SceneRetreat): needs both commonTarget and teleportPoint; the scenery stays still");
            Enabled = false;
            return;
        }
        _targetX = commonTarget!.LocalPosition.X;
        _teleportX = teleportPoint!.LocalPosition.X;
        _sqrThreshold = arrivalThreshold * arrivalThreshold;
    }

    protected override void OnFrame()
    {
        foreach (var piece in obj1)
            if (piece.IsAlive()) MoveObject(piece!);
    }

    public void MoveObject(Transform objTrans)
    {
        var p = objTrans.LocalPosition;
        float x = Mathx.MoveTowards(p.X, _targetX, moveSpeed * Time.DeltaTime);
        objTrans.LocalPosition = new(x, p.Y, p.Z);
        float d = x - _targetX;
        if (d * d <= _sqrThreshold) objTrans.LocalPosition = new(_teleportX, p.Y, p.Z);
    }
}
