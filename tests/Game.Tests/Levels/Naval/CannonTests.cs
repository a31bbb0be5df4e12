/*
 * Tests the player's cannon, its battery, the enemy cannon and the shell they fire, each in a
 * level without a whole sea fight. Fruits are dropped through real physics, so loading depends on
 * frames being run, while shots are called directly and checked at once. A loaded fruit is held by
 * the cannon until a shot uses it up and starts the cooldown. Shells are reused objects that stay
 * hidden between flights, so their active state shows whether a shot took place. Sound checks
 * compare start counts before and after, then the clip last started.
 */
using System.Numerics;
using FruitVolley.Engine;
using FruitVolley.Game;
using static FruitVolley.Game.Tests.LoopFixtures;
using static FruitVolley.Game.Tests.NavalFixtures;

namespace FruitVolley.Game.Tests;

public class CannonTests
{
    /// <summary>
    /// Looked up at each use, so a test gets the manager of the world it has just built; a level
    /// must be entered first.
    /// </summary>
    static SoundManager Sound => SoundManager.Instance!;

    /// <summary>
    /// The cannon's level is an upper limit that includes itself: level four takes one and four but
    /// refuses five.
    /// </summary>
    [Theory]
    // highest accepted kind, kind dropped in, loads?
    [InlineData(FruitType.four, FruitType.one, true)]
    [InlineData(FruitType.four, FruitType.four, true)]
    [InlineData(FruitType.four, FruitType.five, false)]
    [InlineData(FruitType.two, FruitType.three, false)]
    [InlineData(FruitType.one, FruitType.one, true)]
    public void A_fruit_loads_the_cannon_only_up_to_its_level_and_then_rests_in_its_mouth_out_of_play(FruitType level, FruitType kind, bool loads)
    {
        using var world = Level(out _, out var fruits);
        var cannon = Cannon(world, new Vector3(0, 5, 0));
        cannon.level = level;
        int loadSounds = Sound.sfxSource!.StartCount;

        var fruit = DropFruit(world, fruits, kind, cannon.Transform.Position);
        Run(world, 0.5f);

        Assert.Equal(loads, cannon.isLoaded);
        if (loads)
        {
            Assert.Same(fruit, cannon.loadedFruit);
            Assert.Same(cannon.Transform, fruit.Transform.Parent);
            Assert.Equal(Vector3.Zero, fruit.Transform.LocalPosition);
            // Without body and collider the fruit can neither fall out of the mouth nor bump into
            // anything.
            Assert.Null(fruit.GetComponent<Body>());
            Assert.Null(fruit.GetComponent<Collider>());
            Assert.Equal(loadSounds + 1, Sound.sfxSource.StartCount);
            Assert.Same(Sound.callAudioSource[8], Sound.sfxSource.LastStartedClip);
        }
        else
        {
            Assert.Null(fruit.Transform.Parent);
            // A refused fruit is not held up either: it must end more than one unit below the
            // cannon.
            Assert.True(fruit.Transform.Position.Y < cannon.Transform.Position.Y - 1, "the fruit fell on through");
        }
    }

    /// <summary>
    /// Two refusals in one run, with the cannons six units apart so that neither drop reaches the
    /// other. The impostor has the tag, a body and a collider, so only its missing fruit component
    /// can keep it out.
    /// </summary>
    [Fact]
    public void A_second_fruit_passes_a_loaded_cannon_and_a_fruit_tagged_object_without_a_fruit_never_loads()
    {
        using var world = Level(out _, out var fruits);
        var cannon = Cannon(world, new Vector3(0, 5, 0));
        var empty = Cannon(world, new Vector3(6, 5, 0), "Other");
        Load(world, fruits, cannon);
        var first = cannon.loadedFruit;

        var second = DropFruit(world, fruits, FruitType.two, cannon.Transform.Position + new Vector3(0.3f, 0, 0));
        var impostor = world.CreateObject("Impostor");
        impostor.Tag = "Fruit";
        impostor.Transform.Position = empty.Transform.Position + new Vector3(0, 1.2f, 0);
        impostor.AddComponent<Body>();
        impostor.AddComponent<SphereCollider>().radius = 0.3f;
        Run(world, 0.5f);

        Assert.Same(first, cannon.loadedFruit);
        Assert.NotNull(second.GetComponent<Body>());
        Assert.Null(second.Transform.Parent);
        Assert.False(empty.isLoaded);
        Assert.Null(impostor.Transform.Parent);
    }

    [Fact]
    public void A_shot_consumes_the_fruit_launches_the_shell_from_the_muzzle_and_cools_down()
    {
        using var world = Level(out _, out var fruits);
        var cannon = Cannon(world, new Vector3(0, 5, 0));
        cannon.speed = 4;
        // The direction is used as given, not brought to length one: (1, 0.5, 0) times speed 4
        // gives the (4, 2, 0) checked below.
        cannon.direction = new Vector3(1, 0.5f, 0);
        Load(world, fruits, cannon);
        var fruit = cannon.loadedFruit!;
        int shots = Sound.advancedSfxSource!.StartCount;

        // No frame runs before the next checks, so gravity and movement have not yet altered the
        // shell's position or velocity.
        cannon.Shoot();
        var shell = cannon.Bullet!;
        Assert.True(shell.ActiveSelf);
        Assert.Equal(cannon.particle!.Transform.Position, shell.Transform.Position);
        Assert.Equal(new Vector3(4, 2, 0), shell.GetComponent<Body>()!.Velocity);
        Assert.False(cannon.isLoaded);
        Assert.True(cannon.isCooling);
        Assert.True(cannon.myparticleSystem!.IsPlaying);
        Assert.Equal(shots + 1, Sound.advancedSfxSource.StartCount);
        Assert.Same(Sound.callAudioSource[3], Sound.advancedSfxSource.LastStartedClip);
        Assert.Equal(1, Figure(world, NavalFigures.ShellsFired));
        world.Frame(Frame);
        Assert.False(fruit.IsAlive());
    }

    [Fact]
    public void A_cannon_loaded_while_cooling_fires_only_after_the_cooldown()
    {
        using var world = Level(out _, out var fruits);
        var cannon = Cannon(world, new Vector3(0, 5, 0));
        cannon.coolDownTime = 2;
        Load(world, fruits, cannon);
        cannon.Shoot();
        Run(world, 0.2f);
        // Hidden by hand, so that an active shell later on can only come from a second shot.
        cannon.Bullet!.SetActive(false);

        Load(world, fruits, cannon);
        // Loading is allowed during the cooldown but firing is not, and the refused shot must not
        // use up the fruit.
        cannon.Shoot();
        Assert.True(cannon.isLoaded, "still cooling: the fruit stays");
        Assert.False(cannon.Bullet.ActiveSelf);

        // This wait and the earlier 0.2 s make 1.7 s of the 2 s cooldown; the frames run while
        // loading count toward the rest.
        Run(world, 1.5f);
        Assert.False(cannon.isCooling);
        cannon.Shoot();
        Assert.False(cannon.isLoaded);
        Assert.True(cannon.Bullet.ActiveSelf);
        Assert.Equal(2, Figure(world, NavalFigures.ShellsFired));
    }

    /// <summary>
    /// Each of the two empty cannons still costs its pause of 0.5 s, 1 s in all. The routine must
    /// therefore be running at 0.8 s and done at 1.2 s.
    /// </summary>
    [Fact]
    public void An_empty_battery_is_silent_but_still_takes_its_pauses()
    {
        using var world = Level(out _, out _);
        var host = world.CreateObject("Battery").AddComponent<CannonManager>();
        host.L_Cannon = new CannonScript?[] { Cannon(world, new Vector3(0, 5, 0), "A"), Cannon(world, new Vector3(3, 5, 0), "B") };
        host.interval = 0.5f;
        world.Frame(Frame);
        int shots = Sound.advancedSfxSource!.StartCount;

        var battery = host.StartRoutine(host.Shoots(host.L_Cannon));
        Run(world, 0.8f);
        Assert.False(battery.IsDone, "two pauses of 0.5 s");
        Run(world, 0.4f);
        Assert.True(battery.IsDone);

        Assert.Equal(shots, Sound.advancedSfxSource.StartCount);
        Assert.All(host.L_Cannon, c => Assert.False(c!.Bullet!.ActiveSelf));
        Assert.Equal(0, Figure(world, NavalFigures.ShellsFired));
    }

    /// <summary>
    /// A range may be given with either end first, as in 0 to -1, so the checks sort the ends with
    /// Min and Max.
    /// </summary>
    [Theory]
    // x range, y range
    [InlineData(0f, -1f, 0f, -1f)]
    [InlineData(0.6f, 0.85f, 0.55f, 0.85f)]
    [InlineData(-0.85f, -0.6f, 0.85f, 0.55f)]
    public void An_enemy_cannon_launches_from_itself_within_its_direction_ranges_in_a_plane_of_constant_z(float x1, float x2, float y1, float y2)
    {
        using var world = Level(out _, out _);
        var shell = Shell(world);
        var o = world.CreateObject("EnemyCannon");
        o.Transform.Position = new Vector3(2, 3, 4);
        var cannon = o.AddComponent<EnemyCannonScript>();
        cannon.bullet = shell;
        cannon.bulletSpeed = 10;
        cannon.bulletDirection_X = new Vector2(x1, x2);
        cannon.bulletDirection_Y = new Vector2(y1, y2);
        world.Frame(Frame);
        Assert.False(shell.ActiveSelf);

        var body = shell.GetComponent<Body>()!;
        // Forty shots sample the random direction. No frames run between them, so each velocity is
        // read as launched, and each shot counts, with no cooldown in the way.
        for (int i = 0; i < 40; i++)
        {
            cannon.Shoot();
            var v = body.Velocity;
            Assert.InRange(v.X, 10 * MathF.Min(x1, x2) - 1e-4f, 10 * MathF.Max(x1, x2) + 1e-4f);
            Assert.InRange(v.Y, 10 * MathF.Min(y1, y2) - 1e-4f, 10 * MathF.Max(y1, y2) + 1e-4f);
            Assert.Equal(0f, v.Z);
            // The cannon keeps the direction of its latest shot, which must explain the shell's
            // velocity exactly, up to rounding.
            Assert.True(Vector3.Distance(v, cannon.direction * 10) < 1e-4f, $"{v} is {cannon.direction} times the speed");
            Assert.Equal(o.Transform.Position, shell.Transform.Position);
            Assert.Equal(Quaternion.Identity, shell.Transform.Rotation);
        }
        Assert.Equal(40, Figure(world, NavalFigures.ShellsFired));
    }

    /// <summary>
    /// The shell flies along z 0 into the wall's face at x -0.5, while the crate stands aside at z
    /// 1.2, out of its path. From a burst near (-0.7, 5, 0) the crate is about 1.5 units away,
    /// inside the range of 3, so any speed it gains is the blast's and points toward positive z.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_shell_explodes_at_its_first_contact_and_hides_and_only_its_blast_pushes_bodies_away(bool blast)
    {
        using var world = Level(out _, out _);
        var wall = world.CreateObject("Wall");
        wall.Transform.Position = new Vector3(0, 5, 0);
        wall.AddComponent<BoxCollider>().size = new Vector3(1, 4, 4);
        var crate = world.CreateObject("Crate");
        crate.Transform.Position = new Vector3(-1.6f, 5, 1.2f);
        var crateBody = crate.AddComponent<Body>();
        crateBody.useGravity = false;
        crate.AddComponent<BoxCollider>().size = new Vector3(0.5f, 0.5f, 0.5f);
        var shell = Shell(world);
        var script = shell.GetComponent<BulletScript>()!;
        script.isExplodeRigidbody = blast;
        script.explosionRange = 3;
        script.explosionForce = 10;
        shell.Transform.Position = new Vector3(-2, 5, 0);
        world.Frame(Frame);
        int booms = Sound.advancedSfxSource!.StartCount;

        shell.GetComponent<Body>()!.Velocity = new Vector3(8, 0, 0);
        // The flight takes under 0.2 s at speed 8, so one second is a generous limit.
        Assert.True(RunUntil(world, () => !shell.ActiveSelf, 1f), "the shell hid at the wall");
        world.Frame(Frame);

        Assert.True(script.explosion!.IsPlaying);
        Assert.True(Vector3.Distance(script.explosion.Transform.Position, new Vector3(-0.7f, 5, 0)) < 0.5f, $"burst at {script.explosion.Transform.Position}");
        Assert.Equal(booms + 1, Sound.advancedSfxSource.StartCount);
        Assert.Same(Sound.callAudioSource[4], Sound.advancedSfxSource.LastStartedClip);
        if (blast) Assert.True(crateBody.Velocity.Length() > 0.5f && crateBody.Velocity.Z > 0, $"pushed away: {crateBody.Velocity}");
        else Assert.Equal(Vector3.Zero, crateBody.Velocity);
    }
}
