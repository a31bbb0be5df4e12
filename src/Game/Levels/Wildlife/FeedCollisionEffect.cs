/*
 * One contact handler does all the work: a hit that passes the force test plays the sound, spawns
 * the explosion and the pieces at their placements, then destroys the prop.
 */
using System.Numerics;
using FruitVolley.Engine;

namespace FruitVolley.Game;

/// <summary>A feed prop (a sack, a basket): a hard hit bursts it into pieces that fly off along the blow.</summary>
public class FeedCollisionEffect : Component
{
    public SceneObject[] Pieces = Array.Empty<SceneObject>();
    /// <summary>
    /// Matched to Pieces by index; a piece without a live placement is logged and skipped, and the
    /// others still fly.
    /// </summary>
    public SceneObject[] PiecePos = Array.Empty<SceneObject>();
    [AtLeast(0)] public float PieceFlySpeed = 1.3f;
    public SceneObject? explosion;
    [AtLeast(0)] public float _triggerForce = 5f;

    protected override void OnContactEnter(Contact contact)
    {
        if (!BreakableProp.IsHard(contact, _triggerForce)) return;
        SoundManager.Instance?.PlayCallAudio(2);
        if (explosion != null) Clone(explosion, Transform.Position, Transform.Rotation);
        for (int i = 0; i < Pieces.Length; i++)
        {
            if (Pieces[i] == null) continue;
            if (i >= PiecePos.Length || !PiecePos[i].IsAlive())
            {
                Log.Error($"{Object.Path}: no placement in PiecePos for piece {i}");
                continue;
            }
            var place = PiecePos[i].Transform;
            var piece = Clone(Pieces[i], place.Position, place.Rotation);
            // The random push is at most half the blow's unit length, so a piece strays up to 30
            // degrees; normalizing again keeps its speed at PieceFlySpeed.
            var direction = Mathx.DirectionOrZero(Mathx.DirectionOrZero(contact.RelativeVelocity) + 0.5f * Random.InsideUnitSphere);
            if (piece.GetComponent<Body>() is { } body) body.Velocity = direction * PieceFlySpeed;
        }
        Destroy(Object);
    }
}
