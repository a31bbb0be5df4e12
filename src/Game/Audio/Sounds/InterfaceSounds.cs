/*
 * Renders the interface effects and the two outcome jingles as short one-shot clips. Simple
 * effects are single chains of tones and noise inside the table that Recipes returns, while
 * Fanfare and Fail play named notes through Instrument values. Either way the layers go into one
 * ClipSynth, and ToClip comes last with the name and peak level.
 */
using FruitVolley.Engine;
using static FruitVolley.Game.GameSounds;

namespace FruitVolley.Game;

/// <summary>The interface and the outcomes: pops, clicks, coins, the fanfare and the fail.</summary>
sealed class InterfaceSounds : ISoundGroup
{
    /// <summary>
    /// Later notes are offset by hand: the coin's second note starts at 0.075 s, just after the
    /// first one's 0.07 s, so the pair reads as a quick upward jump.
    /// </summary>
    public SoundRecipes Recipes() => new()
    {
        ["pop"] = n => new ClipSynth(0.16f, seed: 11)
            .Tone(Wave.Sine, 380f, 980f, 0f, 0.05f, 1f, Envelope.Hit(0.1f))
            .Tone(Wave.Triangle, 760f, 1900f, 0f, 0.04f, 0.25f, Envelope.Hit(0.05f))
            .Noise(0f, 0f, 0.15f, Envelope.Hit(0.006f), NoiseFilter.HighPass, 3000f, 3000f)
            .ToClip(n, EffectPeak),

        ["merge"] = n => new ClipSynth(0.6f, seed: 12)
            .Tone(Wave.Sine, 420f, 1250f, 0f, 0.08f, 0.7f, Envelope.Hit(0.12f))
            .Tone(Wave.Triangle, Note.Hz("C6"), 0.03f, 0.07f, 0.5f, Envelope.Hit(0.12f))
            .Tone(Wave.Triangle, Note.Hz("G6"), 0.11f, 0.08f, 0.55f, Envelope.Hit(0.3f))
            .Tone(Wave.Sine, Note.Hz("G7"), 0.11f, 0.05f, 0.15f, Envelope.Hit(0.2f))
            .Tone(Wave.Sine, Note.Hz("E7"), 0.17f, 0.05f, 0.1f, Envelope.Hit(0.25f))
            .ToClip(n, EffectPeak),

        ["click"] = n => new ClipSynth(0.06f, seed: 13)
            .Tone(Wave.Square, 1800f, 1500f, 0f, 0.01f, 0.6f, Envelope.Hit(0.025f), brightness: 0.5f)
            .Noise(0f, 0f, 0.35f, Envelope.Hit(0.008f), NoiseFilter.HighPass, 4000f, 4000f)
            .ToClip(n, 0.7f),

        ["coin"] = n => new ClipSynth(0.55f, seed: 14)
            .Tone(Wave.Square, Note.Hz("B5"), 0f, 0.07f, 0.45f, new Envelope(0.002f, 0.02f, 0.8f, 0.01f), brightness: 0.45f)
            .Tone(Wave.Square, Note.Hz("E6"), 0.075f, 0.05f, 0.45f, new Envelope(0.002f, 0.35f, 0f, 0.05f), brightness: 0.45f)
            .Tone(Wave.Sine, Note.Hz("E7"), 0.075f, 0.05f, 0.12f, Envelope.Hit(0.2f))
            .ToClip(n, EffectPeak),

        ["coin_loss"] = n => new ClipSynth(0.6f, seed: 15)
            .Tone(Wave.Triangle, Note.Hz("G5"), 0f, 0.08f, 0.5f, Envelope.Pluck)
            .Tone(Wave.Triangle, Note.Hz("E5"), 0.1f, 0.08f, 0.5f, Envelope.Pluck)
            .Tone(Wave.Square, Note.Hz("C5"), Note.Hz("A4"), 0.2f, 0.22f, 0.35f, new Envelope(0.005f, 0.1f, 0.6f, 0.12f), 7f, 25f, 0.3f)
            .ToClip(n, EffectPeak),

        ["fanfare"] = n => Fanfare(n),
        ["fail"] = n => Fail(n),
    };

    /// <summary>
    /// Three rising notes lead into a held C major chord with bell notes over it.
    /// </summary>
    static AudioClip Fanfare(string name)
    {
        var brass = new Instrument(Wave.Saw, new Envelope(0.02f, 0.1f, 0.75f, 0.12f), 0.5f, 6f, 5.5f, 10f, 0.35f);
        var bell = new Instrument(Wave.Triangle, Envelope.Pluck, 0.35f);
        var s = new ClipSynth(1.7f, seed: 25);
        string[] run = ["C5", "E5", "G5"];
        // Notes start at 0, 0.12 and 0.24 s and last 0.09 s, leaving a 0.03 s gap that keeps them
        // separate.
        for (int i = 0; i < run.Length; i++)
        {
            s.PlayNote(brass, Note.Hz(run[i]), i * 0.12f, 0.09f);
            // Doubling the frequency puts the bell one octave above the brass.
            s.PlayNote(bell, Note.Hz(run[i]) * 2f, i * 0.12f, 0.09f);
        }
        // The chord begins at 0.36 s, the next 0.12 s slot after the run. Gain drops to 0.3 on a
        // copy of the brass because four notes sound at once.
        foreach (var chordNote in new[] { "C5", "E5", "G5", "C6" })
            s.PlayNote(brass with { gain = 0.3f }, Note.Hz(chordNote), 0.36f, 0.8f);
        // The single drum step lands with the chord; with one step in the pattern, the tempo of
        // 500 has no later hit to place.
        s.PlayNote(bell, Note.Hz("C7"), 0.36f, 0.4f)
         .PlayNote(bell, Note.Hz("G6"), 0.5f, 0.3f)
         .PlayNote(bell, Note.Hz("E7"), 0.62f, 0.4f)
         .Drums(500f, "k", 0.6f, at: 0.36f);
        return s.ToClip(name, EffectPeak);
    }

    /// <summary>
    /// Falls by semitones from G4 to E4. Notes start 0.27 s apart and last 0.22 s, except the final
    /// one, which is held for 0.6 s with vibrato and ends at 1.41 s, inside the 1.6 s buffer.
    /// </summary>
    static AudioClip Fail(string name)
    {
        var horn = new Instrument(Wave.Saw, new Envelope(0.02f, 0.08f, 0.8f, 0.1f), 0.6f, 5f, 0f, 0f, 0.3f);
        var s = new ClipSynth(1.6f, seed: 26)
            .PlayNote(horn, Note.Hz("G4"), 0f, 0.22f)
            .PlayNote(horn, Note.Hz("F#4"), 0.27f, 0.22f)
            .PlayNote(horn, Note.Hz("F4"), 0.54f, 0.22f)
            .PlayNote(horn with { vibratoHz = 6f, vibratoCents = 35f }, Note.Hz("E4"), 0.81f, 0.6f);
        return s.ToClip(name, 0.75f);
    }
}
