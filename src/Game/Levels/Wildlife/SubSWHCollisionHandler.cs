/*
 * Counts hard hits on one support, reporting the first to the shared SWHCollisionHandler, which
 * drops the load once enough supports have reported.
 */
using FruitVolley.Engine;

namespace FruitVolley.Game;

/// <summary>One support of the load: its first hard hit knocks it loose and tells the structure, the last destroys it.</summary>
public class SubSWHCollisionHandler : Component
{
    public int SubId;
    [AtLeast(0)] public float CollForce = 10f;
    public SceneObject? explosion;
    public SceneObject? hitEffect;
    public SWHCollisionHandler? SWHCollisionHandler;
    /// <summary>
    /// With 2, the first hit leaves 1, reports and frees the support; the second reaches 0 and
    /// destroys it.
    /// </summary>
    [AtLeast(0)] public int Hp = 2;
    bool isBroken;

    protected override void OnContactEnter(Contact contact)
    {
        if (!BreakableProp.IsHard(contact, CollForce)) return;
        Hp -= 1;
        SoundManager.Instance?.PlayCallAudio(0);
        if (Hp <= 0)
        {
            if (explosion != null) Clone(explosion, Transform.Position, Transform.Rotation);
            Destroy(Object);
            return;
        }
        // Later hits that leave Hp above 0 still show the effect but don't report again.
        if (!isBroken)
        {
            isBroken = true;
            if (SWHCollisionHandler.IsAlive()) SWHCollisionHandler!.SubTriggerEnter(SubId);
            else Log.Error($"{Object.Path}: SWHCollisionHandler is not set");
        }
        if (hitEffect != null) Clone(hitEffect, Transform.Position, Transform.Rotation);
        BreakableProp.GiveBody(Object);
    }
}
