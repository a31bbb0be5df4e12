using FruitVolley.Engine;

namespace FruitVolley.Game;

/// <summary>
/// A fruit of one kind. When it first touches a fruit of the same kind, both go and the game manager makes
/// one fruit of the next kind between them. Both fruits of a pair run this; exactly one of them creates.
/// </summary>
public class Talvo_Fruit : Component
{
    public FruitType fruitType = FruitType.one;

    // Creation order, to settle the pair whose coordinate sums are exactly equal.
    static long _fruitsMade;
    long _madeAs;

    protected override void OnCreated() => _madeAs = ++_fruitsMade;

    protected override void OnContactEnter(Contact contact)
    {
        var other = contact.Other;
        if (!other.CompareTag("Fruit")) return;
        var otherFruit = other.GetComponent<Talvo_Fruit>();
        var gm = qel_GameManager._instance;
        if (!gm.IsAlive()) return;
        if (gm.isCooling || otherFruit == null || otherFruit.fruitType != fruitType) return;

        var own = Transform.Position;
        var theirs = other.Transform.Position;
        float ownSum = (own.X + own.Y) + own.Z;
        float theirSum = (theirs.X + theirs.Y) + theirs.Z;
        // On a tie the older fruit creates; otherwise both would vanish and nothing would be made.
        bool creates = ownSum > theirSum || (ownSum == theirSum && _madeAs < otherFruit._madeAs);
        if (creates) gm.CombineNewFruit(fruitType, (own + theirs) * 0.5f);

        if (fruitType != gm.MaxType)
        {
            Destroy(other);
            Destroy(Object);
        }
    }
}
