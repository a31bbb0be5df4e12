/*
 * Checks the synthesiser by numbers alone, with no world or mixer: note names against frequencies,
 * envelope levels at chosen times, and rendered clips by measuring their samples. Calls on
 * ClipSynth are chained and end in ToClip, whose Samples and Length are then examined.
 */
using FruitVolley.Engine;

namespace FruitVolley.Engine.Tests.Audio;

/// <summary>The synthesiser: notes, envelopes, tones, filtered noise and looping tunes come out as asked.</summary>
public class SynthTests
{
    [Theory]
    [InlineData("A4", 440f)]
    [InlineData("C5", 523.25f)]
    [InlineData("F#4", 369.99f)]
    [InlineData("Bb3", 233.08f)]
    [InlineData("E2", 82.41f)]
    public void Note_names_give_equal_tempered_frequencies(string note, float hz)
    {
        Assert.InRange(Note.Hz(note), hz - 0.01f, hz + 0.01f);
    }

    [Theory]
    [InlineData(0.00f, 0f)]
    [InlineData(0.05f, 0.5f)]   // halfway up the attack
    [InlineData(0.10f, 1f)]
    [InlineData(0.30f, 0.6f)]   // decayed to the sustain
    [InlineData(1.00f, 0.6f)]   // held
    [InlineData(1.25f, 0.3f)]   // halfway through the release
    [InlineData(1.60f, 0f)]
    public void An_envelope_rises_falls_holds_and_releases(float t, float level)
    {
        // Attack 0.1 s, decay 0.2 s, sustain level 0.6 and release 0.5 s. With the note held for 1
        // s, the release runs from 1 to 1.5 s, so at 1.25 s the level is half of 0.6.
        var env = new Envelope(0.1f, 0.2f, 0.6f, 0.5f);
        Assert.Equal(level, env.At(t, held: 1f), 3);
    }

    [Fact]
    public void A_struck_envelope_rings_out_however_short_the_note()
    {
        var hit = Envelope.Hit(0.2f);
        Assert.True(hit.At(0.1f, held: 0f) > 0.4f);
        Assert.Equal(0.2f + 0.002f + 0.01f, hit.Total(0f), 4);
    }

    [Fact]
    public void A_tone_has_the_frequency_asked_for()
    {
        var clip = new ClipSynth(1f).Tone(Wave.Sine, 441f, 0f, 1f, 1f, new Envelope(0f, 0f, 1f, 0f)).ToClip("t");
        int crossings = 0;
        var s = clip.Samples;
        // A sine rises through zero once a period, so one second at 441 Hz gives 441 crossings,
        // give or take one at the ends.
        for (int i = 1; i < s.Length; i++) if (s[i - 1] < 0 && s[i] >= 0) crossings++;
        Assert.InRange(crossings, 440, 442);
    }

    [Fact]
    public void Filtered_noise_keeps_its_band()
    {
        // Energy of the sample-to-sample difference is high for hiss and low for rumble.
        float Roughness(NoiseFilter f, float hz)
        {
            var s = new ClipSynth(0.5f, seed: 3).Noise(0f, 0.5f, 1f, new Envelope(0f, 0f, 1f, 0f), f, hz, hz).ToClip("n").Samples;
            double d = 0, e = 0;
            for (int i = 1; i < s.Length; i++) { d += (s[i] - s[i - 1]) * (s[i] - s[i - 1]); e += s[i] * s[i]; }
            // Dividing by the signal's energy makes the measure independent of loudness. Slow
            // waves give nearly 0, while samples that alternate between x and -x give 4.
            return (float)(d / e);
        }
        Assert.True(Roughness(NoiseFilter.LowPass, 300f) < 0.05f);
        Assert.True(Roughness(NoiseFilter.HighPass, 8000f) > 1.5f);
    }

    [Fact]
    public void A_looping_tune_folds_its_ringing_end_onto_its_start()
    {
        var bell = new Instrument(Wave.Sine, Envelope.Hit(0.5f), 1f);
        var clip = new ClipSynth(1.5f, 22050).Sequence(bell, 120f, "A4 . . C5").WrapTails(1f).ToClip("tune");
        Assert.Equal(1f, clip.Length, 3);
        Assert.True(MathF.Abs(clip.Samples[200]) > 0.01f, "the last note's ring is heard at the start");
    }
}
