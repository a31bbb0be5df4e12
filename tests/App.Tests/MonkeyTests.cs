/*
 * Drives small made-up scenes with the Monkey, a seeded source of random input, and checks how
 * much it does and that it can be repeated. MonkeyWorld builds the world, loads the first scene
 * and installs the monkey as input source. Clicks counts button presses across scenes, while
 * InputLog writes down the input of each frame for comparing two runs.
 */
using System.Numerics;
using FruitVolley.App;
using FruitVolley.Engine;

namespace FruitVolley.App.Tests;

[Collection("scene singletons")]
public class MonkeyTests
{

    sealed class Clicks : Component
    {
        /// <summary>
        /// Static because each scene has its own Clicks component and the total must outlast them.
        /// The test has to reset it before it starts.
        /// </summary>
        public static int count;
        public void Count() => count++;
    }

    /// <summary>What the game saw of the input each frame.</summary>
    sealed class InputLog : Component
    {
        [RuntimeOnly] public List<string> frames = new();
        protected override void OnFrame()
        {
            var i = World.Input;
            // One line per frame with position, held state, both edges and two keys, so a
            // difference in any of them makes two runs unequal.
            frames.Add($"{i.PointerPosition} {i.PointerHeld} {i.PointerWentDown} {i.PointerWentUp} {i.KeyPressed(Key.Escape)} {i.KeyPressed(Key.Space)}");
        }
    }

    /// <summary>Three scenes, each a canvas with one small button (a 40 px square: a random tap almost never finds it).</summary>
    static World MonkeyWorld(int seed, out Monkey monkey)
    {
        var world = new World(seed: seed);
        // Builds new detached objects on each call, since the same function serves all three
        // scenes and may be asked for a scene more than once.
        SceneObject[] Scene(World w)
        {
            var canvas = w.CreateDetached("Canvas");
            canvas.AddComponent<Canvas>();
            var b = w.CreateDetached("Button");
            b.Transform.SetParent(canvas.Transform, false);
            var e = b.AddComponent<UiElement>();
            e.anchoredPosition = new Vector2(300, -200);
            e.sizeDelta = new Vector2(40, 40);
            b.AddComponent<UiImage>();
            var counter = b.AddComponent<Clicks>();
            b.AddComponent<Button>().onClick.AddListener(counter.Count);
            var log = w.CreateDetached("Log");
            log.AddComponent<InputLog>();
            return new[] { canvas, log };
        }
        world.SceneSource = new CodeScenes().Add("A", Scene).Add("B", Scene).Add("C", Scene);
        world.LoadSceneNow(0);
        // The monkey gets the same seed as the world, so a run depends on one number.
        world.InputSource = monkey = new Monkey(seed);
        return world;
    }

    [Fact]
    public void The_monkey_taps_live_buttons_often_mashes_keys_and_changes_scene_every_few_tens_of_seconds()
    {
        Clicks.count = 0;
        using var world = MonkeyWorld(3, out var monkey);
        int backs = 0;
        world.Ui.BackRequested.Subscribe(() => backs++);
        var scenes = new HashSet<int>();
        const int frames = 60 * 400;
        for (int f = 0; f < frames; f++)
        {
            world.Frame(1f / 60f);
            scenes.Add(world.ActiveSceneIndex);
        }

        // 400 seconds with a change every 20 to 50 seconds gives 8 to 20 loads; the 1 is the first
        // load in MonkeyWorld. The range is therefore 9 to 21.
        Assert.InRange(world.SceneLoadCount, 1 + 400 / 50, 1 + 400 / 20);
        Assert.Equal(3, scenes.Count);
        // Half of the presses go to live controls, so a button this small is still hit every few frames.
        Assert.True(Clicks.count > frames / 20, $"{Clicks.count} clicks in {frames} frames");
        // Going back must happen, but rarely: at most 240 times in 24000 frames.
        Assert.InRange(backs, 1, frames / 100);
        Assert.True(monkey.Inputs > 2 * frames, $"{monkey.Inputs} input events in {frames} frames");
        // The report must carry the monkey's own count, written without culture-specific signs.
        Assert.Equal(monkey.Inputs.ToString(System.Globalization.CultureInfo.InvariantCulture), world.Report.Get("inputs"));
        Assert.Equal(0, world.Log.ErrorCount);
    }

    [Fact]
    public void One_seed_gives_the_same_input_every_run_and_another_seed_does_not()
    {
        List<string> Run(int seed)
        {
            using var world = MonkeyWorld(seed, out _);
            var log = world.FindFirst<InputLog>()!;
            // 600 frames are 10 seconds of game time, compared frame by frame.
            for (int f = 0; f < 600; f++) world.Frame(1f / 60f);
            return log.frames;
        }
        var first = Run(11);
        // A second world with the same seed must repeat the list exactly; the third run guards
        // against a monkey that ignores its seed.
        Assert.Equal(first, Run(11));
        Assert.NotEqual(first, Run(12));
    }
}
