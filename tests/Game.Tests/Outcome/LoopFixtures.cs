/*
 * Builds a small menu and level scenes in code, so game-loop tests can run without the shipped
 * scenes. StartGame makes a world, hands it a LoopScenes that calls Menu or Level by build index,
 * and loads the menu. EnterLevel then presses the play button, steps the frames that load the
 * level and returns a LevelHud of the parts tests look at. Gain, Loss and Run drive the game from
 * there. Object names and the parent path of the end-screen buttons matter, since EnterLevel and
 * Hud search by them.
 */
using System.Numerics;
using FruitVolley.Engine;
using FruitVolley.Game;

namespace FruitVolley.Game.Tests;

/// <summary>Scenes built by code for the game-loop tests: a menu with both managers, and levels with the HUD.</summary>
sealed class LoopScenes : ISceneSource
{
    /// <summary>
    /// Takes the world first and the index second, the reverse of Build, which swaps them when it
    /// calls this.
    /// </summary>
    readonly Func<World, int, IReadOnlyList<SceneObject>> _build;
    public LoopScenes(Func<World, int, IReadOnlyList<SceneObject>> build) => _build = build;
    /// <summary>
    /// Build index 0 is the menu and 1 to 5 are the levels, which makes six.
    /// </summary>
    public int SceneCount => 6;
    public string SceneName(int buildIndex) => buildIndex == 0 ? "MainMenu" : "Level" + buildIndex;
    public IReadOnlyList<SceneObject> Build(int buildIndex, World world) => _build(world, buildIndex);
}

/// <summary>What a code-built level holds.</summary>
sealed class LevelHud
{
    /// <summary>
    /// The fields are references into the level loaded when Hud ran, so fetch a new LevelHud after
    /// another scene load.
    /// </summary>
    public required SliderControl Bar;
    public required Slider Up, Down;
    public required GameStatusDisplay Display;
    public required SceneObject Emblem;
    public required GameOverUI Screen;
    public required TextLabel ScoreText, GoldText;
    public required qel_SceneManager ToMenu, Retry, Next;
}

static class LoopFixtures
{
    public const float Frame = TestWorlds.Frame;
    /// <summary>
    /// Shared by the levels built here, so a test can compare a shown sprite with the entry it
    /// expects by reference.
    /// </summary>
    public static readonly Sprite[] Thumbs = { Pic("thumb0"), Pic("thumb1"), Pic("thumb2") };
    public static readonly Sprite[] Bigs = { Pic("big0"), Pic("big1"), Pic("big2") };

    public static Sprite Pic(string name) => new(name, 1, 1, new byte[] { 255, 255, 255, 255 });

    /// <summary>A fresh world with no class-wide game state left over from another test.</summary>
    public static World NewWorld(int seed = 1, PersistentStore? store = null)
    {
        // The world comes from TestWorlds.New with its own store, which is replaced only when the
        // caller passes one. Passing the same store to two worlds lets a test carry saved progress
        // from one to the other.
        var world = TestWorlds.New(seed);
        if (store != null) world.Store = store;
        return world;
    }

    /// <summary>Menu at 0 (game manager, sound manager, a play button to level 1), levels 1 to 5 with the HUD.</summary>
    public static World StartGame(out qel_GameManager gm, int maxScore = 100, int failScore = 100, int seed = 1, PersistentStore? store = null)
    {
        var world = NewWorld(seed, store);
        // The source has to be set before the load below, which builds scene 0 from it. The lambda
        // keeps maxScore and failScore, so a level loaded later gets the same limits.
        world.SceneSource = new LoopScenes((w, i) => i == 0 ? Menu(w) : Level(w, maxScore, failScore, i));
        world.LoadSceneNow(0);
        // One frame runs before the manager is read, so the caller receives a menu that has
        // already been stepped.
        world.Frame(Frame);
        gm = qel_GameManager._instance!;
        return world;
    }

    public static IReadOnlyList<SceneObject> Menu(World w)
    {
        var manager = w.CreateDetached("GameManager");
        var gm = manager.AddComponent<qel_GameManager>();
        gm.MaxType = FruitType.eleven;
        for (int i = 0; i < 3; i++)
        {
            var item = w.CreateDetached("Item" + i);
            // Items hang under the manager and are therefore left out of the returned array, which
            // lists root objects.
            item.Transform.SetParent(manager.Transform, false);
            var entry = item.AddComponent<ItemSystem>();
            entry.itemID = i;
            gm.items.Add(entry);
        }
        // EnterLevel finds this object by its name and changes its target, so the 1 here is just
        // the starting value.
        var play = w.CreateDetached("Play");
        play.AddComponent<qel_SceneManager>().sceneIndex = 1;
        return new[] { manager, SoundManagerObject(w), play };
    }

    /// <summary>The sound manager with its four sources and a clip in every slot.</summary>
    public static SceneObject SoundManagerObject(World w)
    {
        var root = w.CreateDetached("SoundManager");
        var sm = root.AddComponent<SoundManager>();
        // Gives a source its own child object, so the four sources can be told apart and belong to
        // one root.
        AudioSource Source(string name)
        {
            var o = w.CreateDetached(name);
            o.Transform.SetParent(root.Transform, false);
            return o.AddComponent<AudioSource>();
        }
        sm.musicSource = Source("Music");
        sm.backgroundMusic = Source("Ambience");
        sm.sfxSource = Source("Sfx");
        sm.advancedSfxSource = Source("AdvancedSfx");
        AudioClip Clip(string name) => w.Assets.Get<AudioClip>(name);
        sm.mergeClip = Clip("merge");
        // Slots go by position and may share a clip: "click" fills 0 and 2 here, and "explosion"
        // fills 4 and 5 of the next array. Keep the order when adding one.
        sm.buttonClip = new AudioClip?[] { Clip("click"), Clip("coin"), Clip("click"), Clip("fanfare"), Clip("coin_loss") };
        sm.callAudioSource = new AudioClip?[]
        {
            Clip("impact_hard"), Clip("thump"), Clip("wood_hit"), Clip("cannon"), Clip("explosion"), Clip("explosion"),
            Clip("splash"), Clip("whoosh"), Clip("metal_hit"), Clip("impact_soft"), Clip("pop"), Clip("fox"), Clip("bird"),
        };
        sm.scene0Music = Clip("music_menu");
        // One entry for each of the five levels; the menu's track is held apart in scene0Music.
        sm.sceneMusic = new AudioClip?[] { Clip("music_orchard"), Clip("music_harbour"), Clip("music_highway"), Clip("music_meadow"), Clip("music_riverside") };
        sm.sceneBackgroundMusic = new AudioClip?[] { Clip("amb_orchard"), Clip("amb_harbour"), Clip("amb_highway"), Clip("amb_meadow"), Clip("amb_riverside") };
        return root;
    }


    /// <summary>
    /// Builds the same HUD for any level. The index affects only the targets of the Retry and Next
    /// buttons, while maxScore and failScore set the limits of the bar.
    /// </summary>
    public static IReadOnlyList<SceneObject> Level(World w, int maxScore, int failScore, int index)
    {
        var hud = w.CreateDetached("HUD");
        // Unlike the bar's parts, these three are assigned to no field here, so their names are
        // what identifies them.
        TestWorlds.Child(hud, "gameCoinsTXT (1)").AddComponent<TextLabel>();
        TestWorlds.Child(hud, "gameCoinsCOLOR").AddComponent<TextLabel>();
        TestWorlds.Child(hud, "GameCoinsADD").AddComponent<FeedbackPlayer>();

        var barObj = TestWorlds.Child(hud, "HorizontalBar");
        var bar = barObj.AddComponent<SliderControl>();
        bar.maxScore = maxScore;
        bar.failScore = failScore;
        bar.Upslider = TestWorlds.Child(barObj, "Up").AddComponent<Slider>();
        bar.Downslider = TestWorlds.Child(barObj, "Down").AddComponent<Slider>();
        bar.scoreADDzz = TestWorlds.Child(barObj, "AddFeed").AddComponent<FeedbackPlayer>();
        bar.scoreSUB = TestWorlds.Child(barObj, "SubFeed").AddComponent<FeedbackPlayer>();

        var displayObj = TestWorlds.Child(barObj, "Status");
        displayObj.AddComponent<UiImage>();
        var display = displayObj.AddComponent<GameStatusDisplay>();
        display.ExpandedView = TestWorlds.Child(displayObj, "Expanded");
        display.ExpandedView.AddComponent<UiImage>();
        display.spritesThumb = Thumbs;
        display.spritesFull = Bigs;
        display.scoreFeed = TestWorlds.Child(displayObj, "ScoreFeed").AddComponent<FeedbackPlayer>();
        display.clickFeed = TestWorlds.Child(displayObj, "ClickFeed").AddComponent<FeedbackPlayer>();
        display.expandFeed = TestWorlds.Child(displayObj, "ExpandFeed").AddComponent<FeedbackPlayer>();
        display.collapseFeed = TestWorlds.Child(displayObj, "CollapseFeed").AddComponent<FeedbackPlayer>();
        var emblem = TestWorlds.Child(displayObj, "Emblem");
        // Starts hidden, so a test that finds it active knows the game switched it on.
        emblem.SetActive(false);
        display.rotateObject = emblem;
        display.pianoCurve = new Curve();
        // Two keys make the curve run from 1 at time 0 to 2 at time 1.
        display.pianoCurve.AddKey(0, 1);
        display.pianoCurve.AddKey(1, 2);
        // Hud reaches the display, and through it the emblem, by this link.
        bar.gameStatusDisplay = display;

        var screenObj = TestWorlds.Child(hud, "GameOver");
        var screen = screenObj.AddComponent<GameOverUI>();
        screen.UIPhyFrame = TestWorlds.Child(screenObj, "PhyFrame");
        screen.UIPhyFrame.SetActive(false);
        var backdrop = TestWorlds.Child(screenObj, "Backdrop");
        backdrop.AddComponent<UiImage>();
        // The panel with its texts and buttons lies under the backdrop, so hiding the backdrop
        // keeps the whole end screen out of view until the game shows it.
        backdrop.SetActive(false);
        screen.OverBackdrop = backdrop;
        // Hud looks the buttons up under "Backdrop/Panel/", so renaming or moving either object
        // makes that lookup fail.
        screen.OverCanvas = TestWorlds.Child(backdrop, "Panel");
        screen.OverCanvas.AddComponent<UiElement>();
        screen.Anim_OverCanvas = new Curve();
        screen.Anim_OverCanvas.AddKey(0, 0);
        screen.Anim_OverCanvas.AddKey(1, 10);
        screen.ScoreText = TestWorlds.Child(screen.OverCanvas, "Score").AddComponent<TextLabel>();
        screen.GoldText = TestWorlds.Child(screen.OverCanvas, "Gold").AddComponent<TextLabel>();
        qel_SceneManager Button(string name, int target, bool save)
        {
            var b = TestWorlds.Child(screen.OverCanvas!, name).AddComponent<qel_SceneManager>();
            b.sceneIndex = target;
            b.saveData = save;
            return b;
        }
        Button("ToMenu", 0, true);
        Button("Retry", index, true);
        // Next stops at the last level: from level 4 it leads to 5, and from level 5 it leads to 5
        // again.
        Button("Next", Math.Min(index + 1, 5), true);
        TestWorlds.Child(screen.OverCanvas, "Settle").AddComponent<ScoreSettlement>();
        return new[] { hud };
    }

    /// <summary>
    /// Finds the bar and the end screen by type and the buttons by path below the screen. It needs
    /// a loaded level: in the menu there is no bar, and the lookups end in a null reference.
    /// </summary>
    public static LevelHud Hud(World world)
    {
        var bar = world.FindFirst<SliderControl>()!;
        var screen = world.FindFirst<GameOverUI>()!;
        qel_SceneManager Button(string name) => screen.Object.Transform.Find("Backdrop/Panel/" + name)!.Object.GetComponent<qel_SceneManager>()!;
        return new LevelHud
        {
            Bar = bar, Up = bar.Upslider!, Down = bar.Downslider!, Display = bar.gameStatusDisplay!,
            Emblem = bar.gameStatusDisplay!.rotateObject!, Screen = screen, ScoreText = screen.ScoreText!, GoldText = screen.GoldText!,
            ToMenu = Button("ToMenu"), Retry = Button("Retry"), Next = Button("Next"),
        };
    }

    /// <summary>Presses the menu's play button (after pointing it at <paramref name="level"/>, unlocked) and runs the frame that loads it.</summary>
    public static LevelHud EnterLevel(World world, int level = 1)
    {
        // The play button exists in the menu scene alone, so call this while the menu is loaded;
        // from a level the search finds nothing and this line throws.
        var play = world.Find("Play")!.GetComponent<qel_SceneManager>()!;
        play.sceneIndex = level;
        var gm = qel_GameManager._instance!;
        // Raises the unlocked level but never lowers it: asking for level 3 with 1 unlocked sets
        // 3, while asking for level 1 with 3 unlocked leaves 3.
        if (gm.canGoScene < level) gm.canGoScene = level; // locked levels stay shut

        play.SceneChange();
        // The change is carried out as frames run, so Hud must wait for them; reading it straight
        // after SceneChange would still search the menu.
        world.Frame(Frame);
        world.Frame(Frame);
        return Hud(world);
    }

    /// <summary>A balance change the way the game makes one: the tallies, then the HUD refresh.</summary>
    public static void Gain(qel_GameManager gm, float amount)
    {
        // Both tallies change before ADDCoins, so the refresh works from the new values.
        gm.gameCoins += amount;
        gm.gameScore += amount;
        gm.ADDCoins();
    }

    /// <summary>
    /// Lowers the balance and leaves the score alone, unlike Gain: a gain of 10 followed by a loss
    /// of 4 moves the coins by 6 and the score by 10.
    /// </summary>
    public static void Loss(qel_GameManager gm, float amount)
    {
        gm.gameCoins -= amount;
        gm.CutCoins();
    }

    /// <summary>
    /// Steps the world by the same fixed frame length as the other helpers, so a duration in
    /// seconds becomes a repeatable run of frames.
    /// </summary>
    public static void Run(World world, float seconds) => TestFrames.RunFor(world, seconds, Frame);
}
