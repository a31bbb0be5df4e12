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
        var detached = world.CreateDetached("Panel");
        var buttons = detached.AddComponent<AudioButton>();
        SetPrivate(buttons, "musicOpen", icons[0]);
        SetPrivate(buttons, "musicClose", icons[1]);
        SetPrivate(buttons, "soundOpen", icons[2]);
        SetPrivate(buttons, "soundClose", icons[3]);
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
        Assert.Equal(new[] { "关闭音乐", "打开音乐" }, log.Texts(LogLevel.Info));

        buttons.OnSoundButtonClick();
        Assert.True(Sound.sfxOn);
        Assert.False(Sound.sfxSource!.mute);
        Assert.Equal((1f, 0f), (icons[2].Transform.LocalScale.X, icons[3].Transform.LocalScale.X));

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

    static void SetPrivate(object target, string field, object value) =>
        target.GetType().GetField(field, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.SetValue(target, value);
}

public class ImpactSoundTests
{
    static SoundManager Sound => SoundManager.Instance!;

    static (SceneObject Ball, Body Body) Ball(World world, Vector3 at)
    {
        var o = world.CreateDetached("Ball");
        var body = o.AddComponent<Body>();
        o.AddComponent<SphereCollider>().radius = 0.3f;
        o.AddComponent<CollisionAudio>();
        o.Transform.Position = at;
        world.Bring(o);
        return (o, body);
    }

    static void Floor(World world)
    {
        var f = world.CreateObject("Floor");
        f.AddComponent<BoxCollider>().size = new Vector3(20, 1, 20);
        f.Transform.Position = new Vector3(0, -0.5f, 0);
    }

    [Theory]
    // drop speed (units per second downward), sound?
    [InlineData(2f, false)]
    [InlineData(4.5f, false)]
    [InlineData(8f, true)]
    public void Only_a_hard_impact_plays_call_sound_zero(float speed, bool plays)
    {
        using var world = StartGame(out _);
        Floor(world);
        var (_, body) = Ball(world, new Vector3(0, 0.35f, 0));
        body.useGravity = false;
        body.Velocity = new Vector3(0, -speed, 0);
        int before = Sound.sfxSource!.StartCount;

        Run(world, 0.3f);

        Assert.Equal(plays ? before + 1 : before, Sound.sfxSource.StartCount);
        if (plays) Assert.Same(Sound.callAudioSource[0], Sound.sfxSource.LastStartedClip);
    }

    [Fact]
    public void A_second_hard_impact_within_the_cool_down_is_silent_and_one_after_it_plays()
    {
        using var world = StartGame(out _);
        Floor(world);
        var (ball, body) = Ball(world, new Vector3(0, 0.35f, 0));
        body.useGravity = false;
        void Hit()
        {
            body.Velocity = Vector3.Zero;
            ball.Transform.Position = new Vector3(0, 0.6f, 0);
            body.Velocity = new Vector3(0, -8, 0);
        }
        int before = Sound.sfxSource!.StartCount;
        Hit();
        Run(world, 0.2f);
        Hit();
        Run(world, 0.2f);
        Assert.Equal(before + 1, Sound.sfxSource.StartCount);
        Run(world, 0.3f);
        Hit();
        Run(world, 0.2f);
        Assert.Equal(before + 2, Sound.sfxSource.StartCount);
    }

    [Fact]
    public void A_body_entering_a_sound_zone_plays_its_advanced_sound()
    {
        using var world = StartGame(out _);
        var zone = world.CreateDetached("Splash");
        var box = zone.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(4, 1, 4);
        zone.AddComponent<TriggerAudio>();
        world.Bring(zone);
        var (_, body) = Ball(world, new Vector3(0, 2, 0));
        int before = Sound.advancedSfxSource!.StartCount;

        Run(world, 1f);

        Assert.Equal(before + 1, Sound.advancedSfxSource.StartCount);
        Assert.Same(Sound.callAudioSource[6], Sound.advancedSfxSource.LastStartedClip);
    }
}
