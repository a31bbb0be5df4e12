/*
 * Follows a wooden post from single hits to its breaking, and the stake left behind. The Post
 * builder sets up the whole object before bringing it into the world, and tests call Struck with a
 * relative speed. A hit counts only from the threshold up and outside a short cooldown; the tenth
 * counted hit replaces the post with clones of its two templates.
 */
using System.Numerics;
using FruitVolley.Engine;
using FruitVolley.Game;
using static FruitVolley.Game.Tests.HazardFixtures;

namespace FruitVolley.Game.Tests;

public class PostTests
{
    static Tactical Post(World world)
    {
        var o = world.CreateDetached("Post");
        o.Transform.Position = new Vector3(1, 0.7f, 2);
        o.Transform.LocalScale = new Vector3(0.4f, 0.7f, 0.4f);
        o.AddComponent<CylinderCollider>();
        o.AddComponent<MeshRenderer>().mesh = Primitives.Cylinder();
        var post = o.AddComponent<Tactical>();
        post.explosion = Effect(world, o, "Chips");
        post.Wood = Template(world, "Top");
        post.WoodenStake = Template(world, "Stake", body: false);
        var foot = world.CreateDetached("Foot");
        foot.Transform.SetParent(o.Transform, false);
        // The parent's scale applies: one unit down times 0.7 puts the foot at height 0.7 - 0.7 =
        // 0, so its world position is (1, 0, 2).
        foot.Transform.LocalPosition = new Vector3(0, -1, 0);
        post.ImpactPosition = foot;
        world.Bring(o);
        return post;
    }

    /// <summary>
    /// The threshold itself, 0.5, counts; 0.4999 does not, and leaves the effect and the sound
    /// alone too.
    /// </summary>
    [Theory]
    // relative speed, counted, call sound asked for
    [InlineData(0.5f, true)]
    [InlineData(0.4999f, false)]
    [InlineData(9f, true)]
    public void A_hit_counts_from_its_threshold_up_and_one_below_plays_no_sound(float speed, bool counted)
    {
        using var world = InLevel();
        var post = Post(world);
        Frames(world, 1);
        int calls = CallSource.StartCount;

        post.Struck(speed);

        Assert.Equal(counted ? 1 : 0, post.Hits);
        Assert.Equal(counted, post.explosion!.IsPlaying);
        Assert.Equal(counted ? 1 : 0, CallSource.StartCount - calls);
    }

    [Fact]
    public void Two_hits_within_the_cooldown_count_once_though_both_ask_for_the_knock()
    {
        using var world = InLevel();
        var post = Post(world);
        Frames(world, 1);

        post.Struck(3f);
        Frames(world, 2); // 0.04 s
        post.Struck(3f);
        Assert.Equal(1, post.Hits);
        Frames(world, 4); // 0.12 s after the first
        post.Struck(3f);
        Assert.Equal(2, post.Hits);
    }

    [Fact]
    public void The_tenth_counted_hit_breaks_the_post_into_a_flying_top_and_a_stake_of_half_its_size_at_the_foot()
    {
        using var world = InLevel();
        var post = Post(world);
        // Must be measured now, as the post is gone by the time the stake is checked against it.
        var size = post.GetComponent<MeshRenderer>()!.Bounds.Size;
        for (int i = 0; i < 9; i++)
        {
            post.Struck(1f);
            // A pause of 0.12 s outlasts the cooldown, so all nine hits count and the next is the
            // tenth.
            Run(world, 0.12f);
        }
        Assert.True(post.IsAlive());
        Assert.Equal(0, Figure(world, HazardFigures.PostsBroken));

        post.Struck(1f);
        Frames(world, 1);

        Assert.False(post.IsAlive());
        Assert.Equal(1, Figure(world, HazardFigures.PostsBroken));
        var stake = Assert.Single(world.Objects, o => o.Name == "Stake" && o.IsAlive());
        Assert.Equal(new Vector3(0.4f, 1.4f, 0.4f), size, new Vector3Comparer(0.001f));
        // Half of (0.4, 1.4, 0.4) is (0.2, 0.7, 0.2).
        Assert.Equal(size * 0.5f, stake.Transform.LocalScale, new Vector3Comparer(0.001f));
        Assert.Equal(new Vector3(1, 0, 2), stake.Transform.Position, new Vector3Comparer(0.001f));
        var top = Assert.Single(world.Objects, o => o.Name == "Top" && o.IsAlive());
        // At 9 units a second one step of 0.02 s adds 0.18, which puts the top near 0.68.
        Assert.True(top.GetComponent<Body>()!.Velocity.Y > 9f);
        // Cloned half a unit above the foot, then one step of flight.
        Assert.InRange(top.Transform.Position.Y, 0.5f, 0.75f);
    }

    [Fact]
    public void A_stake_plays_its_damage_when_it_appears_and_not_again_when_shown_again()
    {
        using var world = InLevel();
        var o = world.CreateDetached("Stake");
        var stake = o.AddComponent<WoodenStake>();
        stake.Damage = Effect(world, o, "Splinters");
        world.Bring(o);
        Frames(world, 1);
        Assert.True(stake.Damage.IsPlaying);

        // An effect tied to being shown, and not to the first start, would play again here.
        o.SetActive(false);
        o.SetActive(true);
        Frames(world, 1);
        Assert.False(stake.Damage.IsPlaying);
        stake.DestroyB();
        Frames(world, 1);
        Assert.False(stake.Damage.IsAlive());
    }
}
