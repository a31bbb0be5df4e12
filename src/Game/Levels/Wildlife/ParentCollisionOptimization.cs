using FruitVolley.Engine;

namespace FruitVolley.Game;

/// <summary>
/// On a storey of the tower: once the storey moves as one body its contacts come here, and a hard one is handed
/// to the touched piece, once per contact point.
/// </summary>
public class ParentCollisionOptimization : Component
{
    [AtLeast(0)] public float CollForce = 5f;

    protected override void OnContactEnter(Contact contact) => Forward(contact);

    /// <summary>Hands a hard contact to the piece of each of its points, in order.</summary>
    internal void Forward(Contact contact)
    {
        if (!BreakableProp.IsHard(contact, CollForce)) return;
        var points = contact.Points;
        for (int i = 0; i < points.Count; i++)
        {
            var piece = points[i].ThisCollider.Object;
            if (piece == Object) continue;
            piece.GetComponent<SubCollisionOptimization>()?.Hit(contact);
        }
    }
}
