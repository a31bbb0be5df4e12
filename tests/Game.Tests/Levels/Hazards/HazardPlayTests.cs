/*
 * Plays two hazards, a crate bomb and a stream, inside whole shipped levels entered through the
 * menu. The nested Game adds spawning of template clones and running by seconds to the shipped
 * game. Each test enters its level, spawns objects, steps frames and then judges the outcome by
 * positions and report figures. Both finish by requiring an error-free log, so an outcome reached
 * with errors still fails.
 */
using System.Numerics;
using FruitVolley.Engine;
using FruitVolley.Game;

namespace FruitVolley.Game.Tests;

/// <summary>The shipped Orchard and Riverside, entered from the shipped main menu.</summary>
public class HazardPlayTests
{
    sealed class Game() : ShippedGame(seed: 4)
    {
        public void Enter(int level) => EnterLevel(level, unlockTo: 5);

        /// <summary>
        /// Clones a named template, unrotated, at a world position. The template must exist, and it
        /// needs a body only when a non-zero velocity is given.
        /// </summary>
        public SceneObject Spawn(string template, Vector3 at, Vector3 velocity = default)
        {
            var obj = World.Clone(World.Templates.Get(template)!, at, Quaternion.Identity);
            if (velocity != default) obj.GetComponent<Body>()!.Velocity = velocity;
            return obj;
        }

        /// <summary>
        /// Counts 60 frames to a second, so 3 s is 180 frames.
        /// </summary>
        public void Seconds(float s) => Frame((int)MathF.Round(s * 60));
    }

    /// <summary>
    /// Height is ignored, so a fruit that only rises or drops does not count as scattered.
    /// </summary>
    static float Across(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    [Fact]
    public void A_crate_bomb_fired_onto_the_orchard_table_arms_on_landing_explodes_and_scatters_the_fruits_near_it()
    {
        using var game = new Game();
        game.Enter(1);
        Assert.Equal(1, game.World.ActiveSceneIndex);
        Assert.Equal("0", game.World.Report.Get("explosions"));
        var land = new Vector3(-0.5f, 0.25f, -1.2f);
        var fruits = new[]
        {
            game.Spawn("Fruit_one", land + new Vector3(1.1f, 0.2f, 0)),
            game.Spawn("Fruit_two", land + new Vector3(-1.1f, 0.25f, 0.2f)),
            game.Spawn("Fruit_three", land + new Vector3(0.2f, 0.3f, 1.1f)),
        };
        // The fruits settle first, so that their own settling is not taken for the blast's work.
        game.Seconds(1);
        var rest = fruits.Select(f => f.Transform.Position).ToArray();

        // Lobbed in from the launcher's side, coming down on the free middle of the table.
        var bomb = game.Spawn("Item_CrateBomb", land + new Vector3(0, 2.5f, -2.5f), new Vector3(0, 0, 3.5f));
        var crate = bomb.GetComponent<qel_TNTTes>()!;
        // Waits at most 120 frames (2 s); the 2.5 units to the landing point take about 0.71 s at
        // speed 3.5.
        for (int i = 0; i < 120 && crate.is_active; i++) game.Frame();
        Assert.False(crate.is_active);
        var blastAt = bomb.Transform.Position;
        game.Seconds(3);

        Assert.False(bomb.IsAlive());
        Assert.True(long.Parse(game.World.Report.Get("explosions")!) >= 1);
        for (int i = 0; i < fruits.Length; i++)
            Assert.True(!fruits[i].IsAlive() || Across(fruits[i].Transform.Position, blastAt) > Across(rest[i], blastAt) + 0.5f,
                $"fruit {i} stayed near the blast: {rest[i]} -> {fruits[i].Transform.Position}");
        Assert.Equal(0, game.World.Log.ErrorCount);
    }

    [Fact]
    public void Something_dropped_in_the_riverside_stream_is_carried_downstream_to_the_mill_pool()
    {
        using var game = new Game();
        game.Enter(5);
        Assert.Equal(5, game.World.ActiveSceneIndex);
        var stream = Assert.Single(game.World.FindAll<WaterControl>());
        var pool = stream.direction!.Transform.Position;

        var fruit = game.Spawn("Fruit_two", new Vector3(0, 0.6f, -3f));
        game.Seconds(1);
        Assert.Contains(fruit.GetComponent<Collider>()!, stream.collidersInWater);
        float start = fruit.Transform.Position.Z;
        var trail = new List<string>();
        // The trail holds one position per second and serves only as the failure message.
        for (int i = 0; i < 8 && fruit.IsAlive(); i++) { game.Seconds(1); trail.Add(fruit.Transform.Position.ToString()); }

        Assert.True(fruit.IsAlive(), string.Join(" ", trail));
        Assert.True(fruit.Transform.Position.Z > start + 4f, $"from z {start} to {fruit.Transform.Position}");
        Assert.True(Vector3.Distance(fruit.Transform.Position, pool) < 1.5f, $"at {fruit.Transform.Position}, the pool at {pool}");
        Assert.Equal(0, game.World.Log.ErrorCount);
    }
}
