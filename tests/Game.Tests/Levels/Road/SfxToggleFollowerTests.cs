/*
 * Checks that a level sound source follows the effects toggle of the sound manager that InLevel
 * sets up, running one frame after each switch so the follower has had its turn before mute is
 * read.
 */
using FruitVolley.Engine;
using FruitVolley.Game;
using static FruitVolley.Game.Tests.LoopFixtures;
using static FruitVolley.Game.Tests.RoadFixtures;

namespace FruitVolley.Game.Tests;

public class SfxToggleFollowerTests
{
    [Fact]
    public void A_scene_s_own_sound_goes_quiet_and_comes_back_with_the_effects_toggle()
    {
        using var world = InLevel();
        var truck = world.CreateObject("Truck");
        var hum = truck.AddComponent<AudioSource>();
        truck.AddComponent<SfxToggleFollower>().source = hum;

        SoundManager.Instance!.PlaySfx(false);
        world.Frame(Frame);
        Assert.True(hum.mute);

        SoundManager.Instance.PlaySfx(true);
        world.Frame(Frame);
        Assert.False(hum.mute);
    }
}
