using FruitVolley.Engine;

namespace FruitVolley.Game;

/// <summary>A carrot in the ground: a few hard hits break it; it throws a piece into the air and may call a bird.</summary>
public class CarrotScript : Component
{
    public SceneObject? carrot;
    [AtLeast(0)] public float _triggerForce = 2f;
    public SceneObject? explosion;
    [AtLeast(0)] public int health = 1;
    // 音效
    public int soundId = 2;
    // 是否吸引动物
    public bool isAttractAnimal;
    public RandomRaycast? animalScript;
    bool _isTrigger;

    protected override void OnContactEnter(Contact contact)
    {
        if (!BreakableProp.IsHard(contact, _triggerForce) || _isTrigger) return;
        health -= 1;
        if (health > 0) return;
        SoundManager.Instance?.PlayCallAudio(soundId);
        _isTrigger = true;
        BrokenCarrot();
    }

    public void BrokenCarrot()
    {
        if (carrot != null) BreakableProp.Kick(this, carrot, 0.5f, 3f);
        if (explosion != null) Clone(explosion, Transform.Position, Transform.Rotation);
        if (isAttractAnimal) DieAndCallAnimal();
        Destroy(Object);
    }

    public void DieAndCallAnimal()
    {
        if (animalScript.IsAlive()) animalScript!.SpawnBird();
    }
}
