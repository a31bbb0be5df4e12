/*
 * Measures sixty mixer frames, once silent and once recording, and requires that they allocate no
 * managed memory after one warm-up frame has run outside the measured delegate.
 */
using FruitVolley.Engine;
using static FruitVolley.Engine.Tests.Audio.AudioTestKit;

namespace FruitVolley.Engine.Tests.Audio;

/// <summary>The mixer runs every frame: once warm it makes no garbage, silent or recording.</summary>
public class AudioAllocationTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Mixing_a_frame_allocates_nothing(bool recording)
    {
        var (world, source) = SourceInWorld(Constant(1f));
        using var _ = world;
        var audio = world.Audio;
        if (recording) audio.StartRecording();
        source.loop = true;
        source.Play();
        for (int i = 0; i < 4; i++) source.PlayOneShot(Constant(2f));
        audio.PlayOneShot(Constant(2f));
        audio.Advance(Dt); // warm

        long allocated = Allocations.Of(() =>
        {
            for (int i = 0; i < 60; i++)
            {
                // The pitch climbs from 1.00 to 1.59, so the looping clip moves on by a different
                // amount in each measured frame.
                source.pitch = 1f + i * 0.01f;
                audio.Advance(Dt);
            }
        });
        Assert.Equal(0, allocated);
    }
}
