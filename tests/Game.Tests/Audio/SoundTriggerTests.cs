/*
 * Tests the two components that turn clicks into sound manager calls: the settings panel and the
 * button sound handler. The panel test runs as one sequence in which each click flips the state
 * left by the one before. Icons show their state by scale, 1 for visible and 0 for hidden.
 */
using System.Numerics;
using FruitVolley.Engine;
using FruitVolley.Game;
using static FruitVolley.Game.Tests.LoopFixtures;

namespace FruitVolley.Game.Tests;

public class SoundTriggerTests
{
    static SoundManager Sound => SoundManager.Instance!;

    [Fact]
    public void The_settings_panel_toggles_music_and_effects_and_swaps_their_icons()
    {
        using var world = StartGame(out _);
        var panel = world.CreateObject("Settings");
        var icons = new[] { "MusicOn", "MusicOff", "SoundOn", "SoundOff" }.Select(n => world.CreateObject(n)).ToArray();
        // Kept out of the world until its icon fields are filled, since the panel sets the icons
        // when it starts.
        var detached = world.CreateDetached("Panel");
        var buttons = detached.AddComponent<AudioButton>();
        SetPrivate(buttons, "musicOpen", icons[0]);
        SetPrivate(buttons, "musicClose", icons[1]);
        SetPrivate(buttons, "soundOpen", icons[2]);
        SetPrivate(buttons, "soundClose", icons[3]);
        // Must come before the panel is brought in, to prove it reads the manager's state and does
        // not assume sound is on.
        Sound.PlaySfx(false);
        world.Bring(detached);
        world.Frame(Frame);
        using var log = world.Log.Capture();

        // Effects were off before the panel started: its icons say so.
        Assert.Equal((1f, 0f, 0f, 1f), (icons[0].Transform.LocalScale.X, icons[1].Transform.LocalScale.X, icons[2].Transform.LocalScale.X, icons[3].Transform.LocalScale.X));

        buttons.OnMusicButtonClick();
        Assert.False(Sound.musicOn);
        Assert.True(Sound.musicSource!.mute);
        Assert.Equal((0f, 1f), (icons[0].Transform.LocalScale.X, icons[1].Transform.LocalScale.X));
        buttons.OnMusicButtonClick();
        // The texts say "turn off music" and "turn on music", one for each click in order.
        Assert.Equal(new[] { "关闭音乐", "打开音乐" }, log.Texts(LogLevel.Info));

        // Effects were switched off at the top, so a single click turns them on.
        buttons.OnSoundButtonClick();
        Assert.True(Sound.sfxOn);
        Assert.False(Sound.sfxSource!.mute);
        Assert.Equal((1f, 0f), (icons[2].Transform.LocalScale.X, icons[3].Transform.LocalScale.X));

        // Read after the toggles, so only the expanding click is counted.
        int clicks = Sound.sfxSource.StartCount;
        buttons.OnButtonClick();
        Assert.True(buttons.IsExpand);
        Assert.Equal(clicks + 1, Sound.sfxSource.StartCount);
    }

    [Fact]
    public void A_button_sound_handler_plays_its_index()
    {
        using var world = StartGame(out _);
        var handler = world.CreateObject("Button").AddComponent<ButtonSoundHandler>();
        handler.buttonSoundIndex = 4;
        handler.PlayButtonSound();
        Assert.Same(Sound.buttonClip[4], Sound.sfxSource!.LastStartedClip);
    }

    /// <summary>
    /// Looks only at non-public instance fields of the target's own type; a renamed field yields
    /// null and the call throws.
    /// </summary>
    static void SetPrivate(object target, string field, object value) =>
        target.GetType().GetField(field, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.SetValue(target, value);
}
