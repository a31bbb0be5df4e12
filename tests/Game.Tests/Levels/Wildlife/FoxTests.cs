/*
 * Tests the fox's behaviour: the hunger bands its fullness falls into, hunting and chewing fruit,
 * being knocked over and waking in a panic. Each test starts from a meadow with a floor, a game
 * manager and fruit templates, adds one fox with a chosen fullness and steps the world for a set
 * time. A tick lowers the fullness and then runs the band it landed in, and flags keep a band from
 * running again on later ticks. Log lines serve as the record of which band or event ran and how
 * often.
 */
using System.Numerics;
using FruitVolley.Engine;
using FruitVolley.Game;
using QEL;
using static FruitVolley.Game.Tests.WildlifeFixtures;

namespace FruitVolley.Game.Tests;

public class FoxTests
{
    /// <summary>
    /// The fixture's Count compares whole lines, so these must equal the fox's log text character
    /// for character.
    /// </summary>
    const string Hungry = "狐狸超级需要吃东西!", Moderate = "狐狸需要吃东西!", Full = "狐狸吃饱了!";

    static World Meadow(out qel_GameManager gm, out SceneObject[] fruits)
    {
        var world = FruitFixtures.WithFruits(out gm, out fruits);
        Floor(world);
        return world;
    }

    /// <summary>
    /// The band is chosen after the drain: 21 becomes 20 and is hungry, 81 becomes 80 and is
    /// moderate, 82 becomes 81 and is full. At 0 the fullness stays at 0. The speed of 9 and radius
    /// of 3 set beforehand match neither of the other bands, so finding them unchanged shows that
    /// the full band leaves both alone.
    /// </summary>
    [Theory]
    // fullness at start, band line of the first tick, agent speed, detection radius (the template's own are 9 and 3)
    [InlineData(50f, Moderate, 2f, 2.5f)]
    [InlineData(21f, Hungry, 2.4f, 4.5f)]
    [InlineData(81f, Moderate, 2f, 2.5f)]
    [InlineData(82f, Full, 9f, 3f)]
    [InlineData(0f, Hungry, 2.4f, 4.5f)]
    public void The_first_tick_drains_one_and_runs_the_band_it_lands_in(float start, string line, float speed, float radius)
    {
        using var world = Meadow(out _, out _);
        using var log = world.Log.Capture();
        var fox = Fox(world, Vector3.Zero, start, setup: f => { f.navMA!.speed = 9; f.DetectSphere!.radius = 3; });

        world.Frame(Step);

        Assert.Equal(MathF.Max(start - 1, 0), fox.fullness);
        Assert.Equal(1, log.Count(line));
        // The three counts add up to one, so no second band ran in the same tick.
        Assert.Equal(1, log.Count(Hungry) + log.Count(Moderate) + log.Count(Full));
        Assert.Equal(speed, fox.navMA!.speed, 4);
        Assert.Equal(radius, fox.DetectSphere!.radius);
    }

    [Fact]
    public void A_fox_that_stays_at_zero_is_hungry_once_and_the_moderate_band_does_not_clear_it()
    {
        using var world = Meadow(out _, out _);
        using var log = world.Log.Capture();
        var fox = Fox(world, Vector3.Zero, 1);

        // The first tick takes 1 to 0, and the later ones stay at 0 without logging the hungry
        // line again.
        Run(world, 3.5f);
        Assert.Equal(0f, fox.fullness);
        Assert.Equal(1, log.Count(Hungry));

        // A value set by hand loses one at the next tick, so 61 is judged as 60.
        fox.fullness = 61;
        Run(world, 1f);
        Assert.Equal(1, log.Count(Moderate));
        Assert.Equal(2f, fox.navMA!.speed);

        // Back at 20 or below: the hungry flag is still set, so nothing runs and the speed stays.
        fox.fullness = 16;
        Run(world, 2f);
        Assert.Equal(1, log.Count(Hungry));
        Assert.Equal(2f, fox.navMA.speed);

        // The full band clears it; hungry again runs again.
        fox.fullness = 95;
        Run(world, 1f);
        Assert.Equal(1, log.Count(Full));
        fox.fullness = 10;
        Run(world, 1f);
        Assert.Equal(2, log.Count(Hungry));
    }

    [Fact]
    public void A_full_fox_eats_what_comes_within_reach_without_walking_and_walks_again_once_drained_to_80()
    {
        using var world = Meadow(out var gm, out var fruits);
        using var log = world.Log.Capture();
        var fox = Fox(world, Vector3.Zero, 100);
        var fruit = FruitFixtures.Place(world, fruits[0], new Vector3(0, 0.5f, 1.2f));

        // The fruit lies within the mouth's reach, so the fox takes it without walking. A held
        // fruit hangs under the mouth and has lost its body, so physics no longer moves it.
        Run(world, 0.5f);
        Assert.True(fox.isEating);
        Assert.Same(fox.Mouth!.Transform, fruit.Transform.Parent);
        Assert.Null(fruit.GetComponent<Body>());
        Assert.Equal(1, log.Count("狐狸吃到水果!"));

        Run(world, 5f);
        Assert.False(fruit.IsAlive());
        Assert.False(fox.isEating);
        Assert.False(fox.navMA!.HasPath);
        // The fox starts at 100 and gains 10 from the fruit, so it stays above 80 throughout and
        // the full band runs just once.
        Assert.Equal(1, log.Count(Full));
        Assert.Equal(0, log.Count(Moderate));
        Assert.True(fox.Transform.Position.Length() < 1e-3f, $"the fox moved to {fox.Transform.Position}");

        // Above 80 it rests; the tick that lands on 80 runs the moderate band and sends it off again.
        fox.fullness = 81;
        Run(world, 1f);
        Assert.Equal(1, log.Count(Moderate));
        Assert.True(fox.navMA.HasPath);
    }

    /// <summary>
    /// Both figures grow with the kind: 2 coins and 10 fullness for one, 5 and 11 times that for
    /// five and eleven. With eleven the fox ends at 99 + 110 = 209, so its fullness is not capped
    /// at 100.
    /// </summary>
    [Theory]
    // kind, coins it costs, fullness it adds
    [InlineData(FruitType.one, 2f, 10f)]
    [InlineData(FruitType.five, 10f, 50f)]
    [InlineData(FruitType.eleven, 22f, 110f)]
    public void Swallowing_costs_coins_and_fills_the_fox_by_the_fruits_kind(FruitType kind, float cost, float gain)
    {
        using var world = Meadow(out var gm, out var fruits);
        gm.gameCoins = 100;
        // One tick only (at start): the fullness then moves by the swallow alone.
        var fox = Fox(world, Vector3.Zero, 100, setup: f => f.FullnessDI_time = 1000);
        var fruit = FruitFixtures.Place(world, fruits[(int)kind], new Vector3(0, 0.5f, 1.2f));

        // The coins are still untouched after 4.5 seconds, so the cost falls due at the swallow
        // and not when the fruit is picked up.
        Run(world, 4.5f);
        Assert.True(fruit.IsAlive());
        Assert.Equal(100f, gm.gameCoins);

        Run(world, 1f);
        Assert.False(fruit.IsAlive());
        Assert.Equal(100f - cost, gm.gameCoins);
        Assert.Equal(99f + gain, fox.fullness);
        Assert.Equal("1", world.Report.Get("eatenByFoxes"));
    }

    [Fact]
    public void Of_two_fruits_at_the_same_distance_the_one_that_entered_first_is_hunted()
    {
        using var world = Meadow(out _, out var fruits);
        // Without an agent the fox stays put and both fruits remain 1.5 away. A mouth range of 0.5
        // keeps it from picking either up, so the choice of target can be read.
        var fox = Fox(world, Vector3.Zero, 50, agent: false, setup: f => f.MouthRange = 0.5f);
        // The first made starts outside and comes in after the second.
        var early = FruitFixtures.Place(world, fruits[0], new Vector3(-6, 0.5f, 0));
        var late = FruitFixtures.Place(world, fruits[1], new Vector3(1.5f, 0.5f, 0));
        Run(world, 0.2f);
        early.Transform.Position = new Vector3(-1.5f, 0.5f, 0);

        Run(world, 1.2f);

        Assert.Equal(new[] { late, early }, fox.detect);
        Assert.Same(late, fox.FoodTarget);
    }

    [Theory]
    [InlineData(15f, true)]
    [InlineData(14.9f, false)]
    public void A_blow_at_the_threshold_knocks_the_fox_over_and_one_just_below_does_nothing(float speed, bool knocked)
    {
        using var world = Meadow(out _, out _);
        using var log = world.Log.Capture();
        // Starting at 100 puts the fox in the full band, where it rests at the origin in the line
        // of the ball.
        var fox = Fox(world, Vector3.Zero, 100, setup: f => f.FullnessDI_time = 1000);
        Run(world, 0.1f);

        Throw(world, new Vector3(-3, 0.35f, 0), new Vector3(speed, 0, 0));
        Run(world, 0.5f);

        Assert.Equal(knocked, !fox.navMA!.Enabled);
        Assert.Equal(knocked ? 1 : 0, log.Count("狐狸受撞击!"));
        Assert.Equal(knocked, fox.IsCallPending("navMAWakeupTime"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Waking_up_turns_the_fox_upright_first_unless_it_is_upright_then_it_panics(bool tilted)
    {
        using var world = Meadow(out _, out _);
        using var log = world.Log.Capture();
        // With no body or collider, no contact can turn the fox, so its rotation comes from the
        // test and its own code.
        var fox = Fox(world, Vector3.Zero, 50, body: false);
        Run(world, 0.1f);
        fox.navMA!.Enabled = false;
        fox.Transform.Rotation = tilted ? Euler.ToQuaternion(80, 30, 0) : Quaternion.Identity;

        // An upright fox panics within this call. A tilted one first turns back over several
        // frames, with its agent still off, and panics once it is upright.
        fox.navMAWakeupTime();
        Assert.Equal(!tilted, fox.hasWarnedStunned);
        Assert.Equal(!tilted, fox.navMA.Enabled);

        int frames = 0;
        while (!fox.hasWarnedStunned && frames++ < 200) world.Frame(Step);
        // The rotation ends at exactly identity, so the turn of 30 degrees goes as well as the
        // tilt of 80.
        Assert.Equal(Quaternion.Identity, fox.Transform.Rotation);
        Assert.True(fox.navMA.Enabled);
        Assert.True(fox.hasWarnedStunned);
        Assert.Equal(1, log.Count("狐狸受惊!"));
        Assert.Equal(fox.Escape_Range, fox.Range);
        Assert.Equal(3f, fox.navMA.speed, 4);

        Run(world, 6.2f);
        Assert.Equal(1, log.Count("狐狸脱离惊吓!"));
        Assert.False(fox.hasWarnedStunned);
        // The flags were cleared: the next tick runs the band again and brings back its speed.
        Run(world, 1f);
        // The fullness never left the moderate band, so a second line can appear only because the
        // scare cleared the flag.
        Assert.Equal(2, log.Count(Moderate));
        Assert.Equal(2f, fox.navMA.speed, 4);
    }

    [Fact]
    public void When_every_fruit_has_left_the_routine_stops_and_the_next_one_starts_chewing_from_zero()
    {
        using var world = Meadow(out _, out var fruits);
        // Already chewing: every tick with the fruit in reach counts.
        var fox = Fox(world, Vector3.Zero, 100, setup: f => { f.isEating = true; f.FullnessDI_time = 1000; });
        var fruit = FruitFixtures.Place(world, fruits[0], new Vector3(0, 0.5f, 1.2f));
        Run(world, 1.5f);
        Assert.NotNull(fox.fruitDetectionCoroutine);

        // The routine is kept in a local because the fox's field becomes null once it stops, and
        // IsDone must still be read.
        var routine = fox.fruitDetectionCoroutine!;
        fruit.Transform.Position = new Vector3(0, 0.5f, 8);
        Run(world, 0.1f);
        Assert.Null(fox.fruitDetectionCoroutine);
        Assert.True(routine.IsDone);

        // Two chews were counted before it left; a counter that went on would swallow after three more.
        fruit.Transform.Position = new Vector3(0, 0.5f, 1.2f);
        // A swallow takes five chews. Counting from zero, 3.5 seconds are too short for the fifth,
        // and the extra second brings it.
        Run(world, 3.5f);
        Assert.True(fruit.IsAlive());
        Run(world, 1f);
        Assert.False(fruit.IsAlive());
    }

    [Fact]
    public void Destroying_the_fox_takes_its_whole_template_with_it()
    {
        using var world = Meadow(out _, out _);
        var fox = Fox(world, Vector3.Zero, 50);
        // The fox component sits on a child of the template's root, so destroying its object alone
        // has to bring down the parent too.
        var root = fox.Transform.Parent!.Object;
        Run(world, 0.1f);

        fox.Object.Destroy();
        Run(world, 0.1f);

        Assert.False(root.IsAlive());
    }
}
