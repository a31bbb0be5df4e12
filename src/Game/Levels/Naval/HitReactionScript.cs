using FruitVolley.Engine;

namespace FruitVolley.Game;

/// <summary>On a collider of the main ship: tells the ship which side a shell struck.</summary>
public class HitReactionScript : Component
{
    public MainShipControl? shipSwayScript;
    // 判断是否是BulletTag
    public string bulletTag = "Bullet";

    protected override void OnContactEnter(Contact contact)
    {
        if (!shipSwayScript.IsAlive()) return;
        foreach (var point in contact.Points)
            if (point.OtherCollider.Object.CompareTag(bulletTag))
                shipSwayScript!.Hit(point.Normal.X > 0);
    }
}
