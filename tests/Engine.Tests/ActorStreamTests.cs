/*
 * Checks where an actor's ActorRandom gets its numbers: from a stream of its own when the world
 * has ActorStreams, and from the world's Random when it has none. Draws makes a new object on each
 * call, so two calls with one name give two actors.
 */
namespace FruitVolley.Engine.Tests;

public class ActorStreamTests
{
    sealed class Actor : Component { }
    sealed class Other : Component { }

    static List<float> Draws(World world, string name, int n)
    {
        var a = world.CreateObject(name).AddComponent<Actor>();
        return Enumerable.Range(0, n).Select(_ => a.ActorRandom.Value).ToList();
    }

    [Fact]
    public void With_streams_each_actor_draws_its_own_whatever_was_drawn_before()
    {
        List<float> Run(int worldSeed, int noise)
        {
            using var world = new World(seed: worldSeed);
            world.ActorStreams = new ActorStreams(77);
            for (int i = 0; i < noise; i++) _ = world.Random.Value;
            // Another kind of actor and another name draw in between.
            _ = world.CreateObject("Fox").AddComponent<Other>().ActorRandom.Value;
            _ = Draws(world, "Ship", noise);
            var first = Draws(world, "Fox", 5);
            var second = Draws(world, "Fox", 5);
            return [.. first, .. second];
        }
        // World seed and number of earlier draws both differ between the runs; only the stream
        // seed, 77, is shared, so equal lists must come from it.
        var a = Run(1, 3);
        Assert.Equal(a, Run(2, 40));
        Assert.NotEqual(a[..5], a[5..]); // the second fox has a stream of its own
    }

    [Fact]
    public void Without_streams_actors_draw_from_the_world_so_seeded_play_is_unchanged()
    {
        using var one = new World(seed: 5);
        using var two = new World(seed: 5);
        var actor = one.CreateObject("Fox").AddComponent<Actor>();
        Assert.Same(one.Random, actor.ActorRandom);
        // The second world has the same seed and no actor, so it supplies the expected sequence.
        Assert.Equal(Enumerable.Range(0, 4).Select(_ => two.Random.Value), Enumerable.Range(0, 4).Select(_ => actor.ActorRandom.Value));
    }
}
