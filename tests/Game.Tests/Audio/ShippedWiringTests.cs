/*
 * Inspects the shipped scenes for sounds that are missing or bound to nothing, listing offenders
 * by path or level. Enter loads a scene and waits until the button guard is open; Own then picks
 * that scene's live objects. Two ways of checking are used: clicking each button and watching the
 * guard close, and reading the wired calls out of the components by reflection.
 */
using System.Reflection;
using FruitVolley.Engine;
using FruitVolley.Game;

namespace FruitVolley.Game.Tests;

/// <summary>The shipped scenes' wiring: every button sounds, every sound handler and swing is bound, impacts and zones sound.</summary>
public class ShippedWiringTests
{
    public static TheoryData<int> Scenes => new() { 0, 1, 2, 3, 4, 5 };

    /// <summary>
    /// Filtering by scene index leaves out objects that belong to another scene, and destroyed ones
    /// are dropped as well.
    /// </summary>
    static List<SceneObject> Own(World world, int scene) =>
        world.Objects.Where(o => !o.IsDestroyed && o.SceneIndex == scene).ToList();

    /// <summary>Every wired call of every component of the scene: who calls what on which object.</summary>
    static List<WiredCall> Calls(IEnumerable<SceneObject> objects)
    {
        // Climbs from the concrete type to just below Component. DeclaredOnly reads each level
        // separately, which finds private fields of base classes and counts no field twice.
        var calls = new List<WiredCall>();
        foreach (var obj in objects)
            foreach (var component in obj.Components)
                for (var t = component.GetType(); t != null && t != typeof(Component); t = t.BaseType)
                    foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                        if (f.FieldType == typeof(WiredEvent) && f.GetValue(component) is WiredEvent wired) calls.AddRange(wired.calls);
        return calls;
    }

    /// <summary>
    /// The wait is capped at 30 frames, so a caller that needs the guard open must still check it.
    /// </summary>
    static void Enter(ShippedGame game, int scene)
    {
        game.World.LoadSceneNow(scene);
        game.Frame();
        // The button sounds' repeat guard of the last click runs out first.
        for (int i = 0; i < 30 && SoundManager.Instance!.IsButtonGuarded; i++) game.Frame();
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_button_plays_a_sound_when_clicked(int scene)
    {
        using var game = new ShippedGame(seed: 1);
        Enter(game, scene);
        // Paths are kept instead of objects, because each click is tried on a freshly loaded scene
        // where the old objects are gone.
        var paths = Own(game.World, scene).Where(o => o.GetComponent<Button>() != null).Select(o => o.Path).ToList();
        Assert.NotEmpty(paths);
        var silent = new List<string>();
        foreach (var path in paths)
        {
            Enter(game, scene);
            // A guard still closed from earlier would make a silent button look as if it had
            // sounded.
            Assert.False(SoundManager.Instance!.IsButtonGuarded);
            // Single also demands that no two live objects of the scene share this path.
            var button = Own(game.World, scene).Single(o => o.Path == path).GetComponent<Button>()!;
            button.onClick.Invoke();
            // Playing a button sound closes the guard, so a guard still open means the click asked
            // for none.
            if (!SoundManager.Instance!.IsButtonGuarded) silent.Add(path);
            game.Frame(); // a scene change the click asked for lands before the scene is entered afresh
        }
        Assert.Empty(silent);
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_sound_handler_and_opening_swing_is_bound_to_something(int scene)
    {
        using var game = new ShippedGame(seed: 1);
        Enter(game, scene);
        var objects = Own(game.World, scene);
        var calls = Calls(objects);
        // The target is matched by reference, so a call wired to the same component on another
        // object does not count.
        bool Bound(SceneObject target, string component, string operation) =>
            calls.Any(c => c.target == target && c.component == component && c.operation == operation);

        var handlers = objects.Where(o => o.GetComponent<ButtonSoundHandler>() != null).ToList();
        // Assert.All passes on an empty list, so the list must be shown to hold something first.
        Assert.NotEmpty(handlers);
        Assert.All(handlers, o => Assert.True(Bound(o, nameof(ButtonSoundHandler), nameof(ButtonSoundHandler.PlayButtonSound)), $"{o.Path}: its button sound is bound to nothing"));
        var swings = objects.Where(o => o.GetComponent<qel_LinearValue>() != null).ToList();
        Assert.NotEmpty(swings);
        Assert.All(swings, o => Assert.True(Bound(o, nameof(qel_LinearValue), nameof(qel_LinearValue.StartClick)), $"{o.Path}: its opening swing is bound to nothing"));
    }

    [Fact]
    public void Every_fruit_sounds_on_a_hard_impact_and_every_level_has_a_sounding_zone()
    {
        using var game = new ShippedGame(seed: 1);
        var fruits = game.Gm.fruits.Where(f => f != null).ToList();
        Assert.NotEmpty(fruits);
        Assert.All(fruits, f => Assert.NotNull(f!.GetComponent<CollisionAudio>()));
        for (int level = 1; level <= qel_GameManager.LevelCount; level++)
        {
            Enter(game, level);
            var zones = Own(game.World, level).Where(o => o.GetComponent<TriggerAudio>() != null).ToList();
            Assert.True(zones.Count > 0, $"level {level} has no zone sound");
            // One trigger among a zone's colliders is enough; others may be solid.
            Assert.All(zones, z => Assert.Contains(z.GetComponents<Collider>(), c => c.isTrigger));
        }
    }
}
