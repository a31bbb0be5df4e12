using FruitVolley.Engine;

namespace FruitVolley.Game;

/// <summary>A piece of the feeding tower: a hard hit sounds, tells the tower which storey was hit and breaks the piece.</summary>
public class SubCollisionOptimization : Component
{
    public int Floor;
    [AtLeast(0)] public float CollForce = 1f;
    public SceneObject? explosion;
    public SceneObject? brokenObjects;
    public CollisionOptimization? collisionOptimization;
    public bool isDestroy = true;
    // 是否吸引动物
    public bool isAttractAnimal;
    public RandomRaycast? animalScript;

    protected override void OnContactEnter(Contact contact) => Hit(contact);

    /// <summary>The piece's contact handling, also run when its storey forwards a contact to it.</summary>
    public void Hit(Contact contact)
    {
        if (!BreakableProp.IsHard(contact, CollForce)) return;
        SoundManager.Instance?.PlayCallAudio(2);
        if (collisionOptimization.IsAlive()) collisionOptimization!.SubOnCollisionEnter(Floor);
        else Log.Error($"{Object.Path}: collisionOptimization is not set");
        BrokenCarrot();
    }

    public void BrokenCarrot()
    {
        if (brokenObjects != null) BreakableProp.Kick(this, brokenObjects, 0.5f, 10f);
        if (explosion != null) Clone(explosion, Transform.Position, Transform.Rotation);
        if (!isDestroy) return;
        if (isAttractAnimal) DieAndCallAnimal();
        Destroy(Object);
    }

    public void DieAndCallAnimal()
    {
        if (animalScript.IsAlive()) animalScript!.SpawnBird();
    }
}
