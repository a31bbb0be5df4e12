/*
 * Builds small worlds with code-made fruits, so that tests need no shipped assets. WithFruits
 * makes the templates, hands them to a manager in scene 0, loads that scene and runs a frame
 * before it reads the manager; Place then clones a template into the world.
 */
using System.Numerics;
using FruitVolley.Engine;
using FruitVolley.Game;

namespace FruitVolley.Game.Tests;

/// <summary>Plain fruit templates made by code: a tagged sphere body per kind, weightless unless asked.</summary>
static class FruitFixtures
{
    public const float Radius = 0.5f;

    public static SceneObject[] Templates(World world, bool gravity = false)
    {
        var list = new SceneObject[11];
        // The index is also the kind: template k carries (FruitType)k, so tests can pick a fruit
        // by its number.
        for (int k = 0; k < list.Length; k++)
        {
            var t = world.CreateDetached("Fruit" + k);
            t.Tag = "Fruit";
            var body = t.AddComponent<Body>();
            body.useGravity = gravity;
            body.mass = 1;
            t.AddComponent<SphereCollider>().radius = Radius;
            t.AddComponent<Talvo_Fruit>().fruitType = (FruitType)k;
            world.Templates.Add(t.Name, t);
            list[k] = t;
        }
        return list;
    }

    /// <summary>A world whose scene 0 holds a manager with fruit templates; the level state is Runing.</summary>
    public static World WithFruits(out qel_GameManager gm, out SceneObject[] templates, bool gravity = false, int seed = 1)
    {
        var world = TestWorlds.New(seed);
        // A local is needed besides the out parameter, since a lambda may not capture an out
        // parameter.
        var fruits = Templates(world, gravity);
        templates = fruits;
        world.SceneSource = new CodeScenes().Add(w => new[] { TestWorlds.ManagerObject(w, fruits: fruits) });
        world.LoadSceneNow(0);
        world.Frame(TestWorlds.Frame);
        gm = qel_GameManager._instance!;
        // Set after the first frame, because the launcher fires nothing in the Ready state.
        gm.gameState = GameState.Runing;
        return world;
    }

    public static SceneObject Place(World world, SceneObject template, Vector3 position, bool kinematic = false)
    {
        var fruit = world.Clone(template, position, Quaternion.Identity);
        // A kinematic fruit stays where it is put, as forces and contacts don't move it.
        if (kinematic) fruit.GetComponent<Body>()!.isKinematic = true;
        return fruit;
    }

    public static List<Talvo_Fruit> Fruits(World world) => world.FindAll<Talvo_Fruit>();
}
