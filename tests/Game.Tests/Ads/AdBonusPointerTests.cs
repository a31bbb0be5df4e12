/*
 * Checks the step that turns a pointer position into a coin multiplier, then the look of the
 * strip's pictures. Screen brings a game to its game-over panel and wires an AdReward to a
 * pointer, a row of stations and the coin label. The tests move the pointer, call
 * FindClosestPositionIndex themselves and expect AddScore, ADBonus and the label to agree. The
 * picture tests need no game: they put a RouletteSimulatorUI over a few images, run frames and
 * read back positions and, in one of them, colours.
 */
using System.Numerics;
using FruitVolley.Engine;
using FruitVolley.Game;
using static FruitVolley.Game.Tests.LoopFixtures;

namespace FruitVolley.Game.Tests;

/// <summary>The ad bonus: the station nearest the pointer multiplies the coin label and becomes the ad bonus.</summary>
public class AdBonusPointerTests
{
    /// <summary>A level whose game-over screen shows 15 coins (score 500), and a strip of stations 10 apart along x.</summary>
    static (World world, qel_GameManager gm, AdReward reward, SceneObject pointer, TextLabel gold) Screen(int stations = 7)
    {
        var world = StartGame(out var gm);
        var hud = EnterLevel(world);
        gm.gameScore = 500;
        gm.OnGameOverEvent();
        // The panel starts to open 3 seconds after the event, so 3.1 gets just past that. The 15
        // asserted next (500 * 0.03) is the base of the labels expected below.
        Run(world, 3.1f);
        Assert.Equal("15", hud.GoldText.text);
        var pointer = world.CreateObject("Pointer");
        var reward = world.CreateObject("Strip").AddComponent<AdReward>();
        // Station n stands at x = (n - 1) * 10. All share y = 5 while the tests keep the pointer
        // at y = 0, so only x decides which is nearest.
        reward.position = Enumerable.Range(0, stations).Select(i => new Vector3(i * 10, 5, 0)).ToArray();
        reward.Target = pointer;
        reward.gameOverUI = hud.Screen;
        return (world, gm, reward, pointer, hud.GoldText);
    }

    /// <summary>
    /// The label is 15 times the multiplier with the fraction cut off: 15 * 1.5 = 22.5 shows "22".
    /// </summary>
    [Theory]
    // stations, pointer x, multiplier (ADBonus), coin label after
    [InlineData(7, 30f, 4f, "60")]     // station 4, the middle
    [InlineData(7, 25f, 3f, "45")]     // exactly halfway between 3 and 4: the lower station
    [InlineData(7, -8f, 1.5f, "22")]   // before the first station
    [InlineData(7, 61f, 1.5f, "22")]   // station 7
    [InlineData(7, 14f, 2f, "30")]     // station 2
    [InlineData(8, 70f, 1f, "15")]     // an eighth station has no multiplier: the first call keeps 1
    public void The_nearest_station_sets_the_multiplier(int stations, float x, float multiplier, string label)
    {
        var (world, gm, reward, pointer, gold) = Screen(stations);
        // Hands the world from the tuple to a using, so it is disposed even when an assertion
        // throws.
        using var _ = world;
        pointer.Transform.Position = new Vector3(x, 0, 0);
        reward.FindClosestPositionIndex();
        Assert.Equal(multiplier, reward.AddScore);
        Assert.Equal(multiplier, gm.ADBonus);
        Assert.Equal(label, gold.text);
    }

    [Fact]
    public void An_eighth_station_keeps_the_last_multiplier_chosen_and_the_label_always_shows_what_is_credited()
    {
        var (world, gm, reward, pointer, gold) = Screen(stations: 8);
        using var _ = world;
        pointer.Transform.Position = new Vector3(10, 0, 0);
        reward.FindClosestPositionIndex();
        Assert.Equal("30", gold.text);
        // The label now reads 30. Reaching 60 proves the factor 4 is applied to the 15 coins
        // earned; applied to the figure shown it would give 120.
        pointer.Transform.Position = new Vector3(30, 0, 0);
        reward.FindClosestPositionIndex();
        Assert.Equal("60", gold.text);
        Assert.Equal(4f, gm.ADBonus);
        pointer.Transform.Position = new Vector3(70, 0, 0);
        reward.FindClosestPositionIndex();
        Assert.Equal(4f, gm.ADBonus);
        Assert.Equal("60", gold.text); // a second call does not compound on the figure shown

        // The settlement pays what the label says.
        int before = gm.globalCoins;
        // The payment is checked as a difference, so coins already in the balance do not matter.
        gm.CountCoins();
        Assert.Equal(before + 60, gm.globalCoins);
    }

    /// <summary>
    /// NoTarget clears the reference, while DestroyedTarget leaves AdReward holding a reference to
    /// an object that has been destroyed.
    /// </summary>
    public enum Missing { EmptyArray, NoArray, NoTarget, DestroyedTarget }

    [Theory]
    [InlineData(Missing.EmptyArray)]
    [InlineData(Missing.NoArray)]
    [InlineData(Missing.NoTarget)]
    [InlineData(Missing.DestroyedTarget)]
    public void Missing_stations_or_pointer_log_the_error_and_change_nothing(Missing what)
    {
        var (world, gm, reward, pointer, gold) = Screen();
        using var _ = world;
        switch (what)
        {
            case Missing.EmptyArray: reward.position = Array.Empty<Vector3>(); break;
            case Missing.NoArray: reward.position = null; break;
            case Missing.NoTarget: reward.Target = null; break;
            case Missing.DestroyedTarget: pointer.Destroy(); world.Frame(Frame); break;
        }
        // Capturing starts after the setup, so the list compared below holds only what this one
        // call logs: exactly one error.
        using var log = world.Log.Capture();
        reward.FindClosestPositionIndex();
        Assert.Equal(new[] { "你妈的，位置数组为空或目标对象未设置" }, log.Texts(LogLevel.Error));
        Assert.Equal("15", gold.text);
        Assert.Equal(1f, gm.ADBonus);
    }

    /// <summary>
    /// Heights traced: distance 0 gives 100 * 0.5 + 0.5 = 50.5; 0.3 counts as 1 and gives 99 * 0.5
    /// + 0.5 = 50; -2 counts as 2 and gives 98 * 0.5 + 0.5 = 49.5. The height replaces the
    /// picture's old y of -4 and is not added to it.
    /// </summary>
    [Theory]
    // picture's distance from the target along x, alpha, height (defaults: 0.5 per unit of 100 - distance, 0.05, offset 0.5)
    [InlineData(0f, 1f, 50.5f)]
    [InlineData(0.3f, 0f, 50f)]     // rounded up to 1: already transparent
    [InlineData(-2f, 0f, 49.5f)]
    public void The_strip_fades_and_lowers_pictures_by_their_distance_from_the_target(float dx, float alpha, float height)
    {
        using var world = TestWorlds.New();
        var strip = world.CreateObject("Strip");
        var look = strip.AddComponent<RouletteSimulatorUI>();
        var target = world.CreateObject("Target");
        target.Transform.Position = new Vector3(3, 7, 0);
        look.targetPosition = target.Transform;
        var row = world.CreateObject("Row", strip.Transform);
        var picture = world.CreateObject("Picture", row.Transform); // at any depth
        var image = picture.AddComponent<UiImage>();
        // The starting alpha of 0.5 is none of the expected values, so a picture left untouched
        // fails, and the three unequal colour parts show that only alpha is written.
        image.color = new Color(0.2f, 0.4f, 0.6f, 0.5f);
        picture.Transform.Position = new Vector3(3 + dx, -4, 2);
        var hidden = world.CreateObject("Hidden", strip.Transform);
        var hiddenImage = hidden.AddComponent<UiImage>();
        // Placed exactly at the target's x, where an active picture would be lifted to 50.5;
        // staying at -4 and white shows that inactive objects are passed over.
        hidden.Transform.Position = new Vector3(3, -4, 0);
        hidden.SetActive(false);

        world.Frame(TestWorlds.Frame);

        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, alpha), image.color);
        Assert.Equal(new Vector3(3 + dx, height, 2), picture.Transform.Position);
        Assert.Equal(new Vector3(3, -4, 0), hidden.Transform.Position);
        Assert.Equal(Color.White, hiddenImage.color);
    }
}

/// <summary>
/// Pictures get their height anew each frame, so a rounding error that fed into the next frame
/// would make them creep although nothing moves.
/// </summary>
public class AdStripRestTests
{
    [Fact]
    public void Once_the_pointer_stops_the_pictures_rest_on_a_turned_and_scaled_strip()
    {
        using var world = TestWorlds.New();
        // The panel grows and swings in: a strip in a turned, scaled frame, where each round trip into its frame and
        // back loses a little.
        var panel = world.CreateObject("Panel");
        panel.Transform.Position = new Vector3(640.37f, 361.91f, 0);
        panel.Transform.EulerAngles = new Vector3(0, 0, 3.7f);
        panel.Transform.LocalScale = new Vector3(0.973f, 0.973f, 1);
        var strip = world.CreateObject("Strip", panel.Transform);
        strip.Transform.LocalPosition = new Vector3(0.3f, -96.2f, 0);
        var look = strip.AddComponent<RouletteSimulatorUI>();
        look.heightIncreasePerUnitDistance = 0.05f;
        look.opacityDecreasePerUnitDistance = 700;
        look.heightOffset = -5;
        var pointer = world.CreateObject("Pointer", panel.Transform);
        pointer.Transform.LocalPosition = new Vector3(137.3f, -140, 0);
        look.targetPosition = pointer.Transform;
        var tiles = new List<SceneObject>();
        for (int i = 0; i < 7; i++)
        {
            var tile = world.CreateObject("Station" + i, strip.Transform);
            tile.AddComponent<UiImage>();
            tile.Transform.LocalPosition = new Vector3(-210.13f + 70.07f * i, 0, 0);
            tiles.Add(tile);
        }
        world.Frame(TestWorlds.Frame);
        // The reference is taken after one frame, once the strip has placed its pictures.
        var rest = tiles.Select(t => t.Transform.Position).ToArray();
        for (int f = 0; f < 120; f++) world.Frame(TestWorlds.Frame);
        // Compared without a tolerance: a drift in the last bit of one coordinate over the 120
        // frames is enough to fail.
        Assert.Equal(rest, tiles.Select(t => t.Transform.Position).ToArray());
    }
}
