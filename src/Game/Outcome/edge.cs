using FruitVolley.Engine;

namespace FruitVolley.Game;

/// <summary>A solid boundary: removes whatever touches it (except "NotDeletable"); a fruit costs balance, an animal pays.</summary>
public class edge : Component
{
    protected override void OnContactEnter(Contact contact)
    {
        var other = contact.Other;
        var gm = qel_GameManager._instance;
        if (other.CompareTag("Fruit"))
        {
            if (gm.IsAlive())
            {
                gm.gameCoins -= 7 * (BoundaryAmounts.KindOf(other) + 1);
                gm.CutCoins();
            }
            other.Destroy();
        }
        if (other.CompareTag("Animal"))
        {
            if (gm.IsAlive())
            {
                gm.gameCoins += 50;
                gm.ADDCoins();
            }
            other.Destroy();
        }
        if (!other.CompareTag("NotDeletable")) other.Destroy();
    }
}

/// <summary>The fruit kind a boundary charges for.</summary>
internal static class BoundaryAmounts
{
    public static int KindOf(SceneObject obj)
    {
        var fruit = obj.GetComponent<Talvo_Fruit>() ?? obj.GetComponentInParent<Talvo_Fruit>();
        return fruit == null ? 0 : (int)fruit.fruitType;
    }
}
