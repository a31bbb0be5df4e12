/*
 * Checks that a label follows the language in use, falls back to English for a missing key, and
 * keeps its own text when English lacks the key too. The tests get a started label from Label,
 * switch language with Text.Apply, and count the warnings.
 */
using FruitVolley.Engine;
using Xunit;

namespace FruitVolley.Game.Tests;

/// <summary>Labels that take their text from the text table, in a small world of their own.</summary>
public class UiTextTests
{
    /// <summary>
    /// The Chinese table leaves out "shop" on purpose, to reach the English fallback. The caller
    /// owns the returned world and must dispose of it.
    /// </summary>
    static (World world, TextLabel label) Label(string key)
    {
        var world = TestWorlds.New();
        world.Text.Set("en", new() { ["play"] = "PLAY", ["shop"] = "SHOP" });
        world.Text.Set("zh", new() { ["play"] = "开始" });
        world.Text.CjkFontAvailable = true;
        var obj = world.CreateObject("Label");
        obj.SetActive(false); // fields first, as a scene sets them
        var label = obj.AddComponent<TextLabel>();
        label.text = "authored";
        obj.AddComponent<UiText>().key = key;
        obj.SetActive(true);
        world.Frame(TestWorlds.Frame);
        return (world, label);
    }

    [Fact]
    public void A_language_switch_changes_the_label_and_back()
    {
        var (world, label) = Label("play");
        Assert.Equal("PLAY", label.text);
        world.Text.Apply("zh", world.Log);
        Assert.Equal("开始", label.text);
        world.Text.Apply("en", world.Log);
        Assert.Equal("PLAY", label.text);
        Assert.Equal(0, world.Log.WarningCount);
        world.Dispose();
    }

    /// <summary>
    /// Chinese is applied twice with English between, yet one warning is expected, so a missing key
    /// is remembered across switches.
    /// </summary>
    [Fact]
    public void A_key_missing_from_the_language_shows_the_English_text_and_says_so_once()
    {
        var (world, label) = Label("shop");
        using var log = world.Log.Capture();
        world.Text.Apply("zh", world.Log);
        Assert.Equal("SHOP", label.text);
        world.Text.Apply("en", world.Log);
        world.Text.Apply("zh", world.Log);
        Assert.Equal("SHOP", label.text);
        Assert.Equal(new[] { "text/zh.json has no \"shop\"; showing the English text" }, log.Texts(LogLevel.Warning));
        world.Dispose();
    }

    /// <summary>
    /// "nowhere" is in neither table, so English warns at start-up and Chinese after the switch,
    /// which makes two.
    /// </summary>
    [Fact]
    public void A_key_missing_everywhere_keeps_the_labels_own_text_once_logged()
    {
        var (world, label) = Label("nowhere");
        Assert.Equal("authored", label.text);
        world.Text.Apply("zh", world.Log);
        Assert.Equal("authored", label.text);
        Assert.Equal(2, world.Log.WarningCount); // once in each language
        world.Dispose();
    }
}
