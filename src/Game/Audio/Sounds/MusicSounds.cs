/*
 * Renders the looping scene tunes from note strings. Recipes pairs each key with a lambda that
 * builds a Song and hands it to Compose with a fixed seed. Compose first checks that the parts
 * agree in length, then draws lead, echo, bass, optional arpeggio, chords and drums into one
 * ClipSynth and wraps the ringing tail. The Instrument fields are shared between tunes, which
 * adjust them through with-copies and so leave the shared values unchanged.
 */
using FruitVolley.Engine;
using static FruitVolley.Game.GameSounds;

namespace FruitVolley.Game;

/// <summary>The scene music: short looping tunes, one per scene, each a few bars of melody over bass, soft chords,
/// an optional arpeggio and light drums. Notes are eighths ("-" holds, "." rests); chords last a bar.</summary>
sealed class MusicSounds : ISoundGroup
{
    /// <summary>
    /// A malformed tune throws when its lambda runs, not when this table is built. Where a part is
    /// joined from several strings, the space at the join matters: without it "-" and "C6" would
    /// fuse into one token and the part would come up a step short.
    /// </summary>
    public SoundRecipes Recipes() => new()
    {
        // C major, bright and bouncy: 8 bars at 128 bpm (15 s).
        ["music_menu"] = n => Compose(n, new Song(128f, 8, Bell,
            "E5 - G5 - C6 - G5 E5  A5 - G5 E5 C5 - E5 -  F5 - A5 - C6 - A5 F5  G5 - - D5 G5 A5 B5 - " +
            "C6 - B5 C6 G5 - E5 -  A5 - C6 - E5 - A5 G5  F5 A5 C6 A5 G5 F5 E5 D5  D5 - B4 - G4 - B4 D5",
            Bass,
            "C3 - G3 - C3 - G3 -  A2 - E3 - A2 - E3 -  F2 - C3 - F2 - C3 -  G2 - D3 - G2 - D3 - " +
            "C3 - G3 - C3 - G3 -  A2 - E3 - A2 - E3 -  F2 - C3 - F2 - C3 -  G2 - D3 - G2 - B2 -",
            ["C4 E4 G4", "A3 C4 E4", "F3 A3 C4", "G3 B3 D4", "C4 E4 G4", "A3 C4 E4", "F3 A3 C4", "G3 B3 D4"],
            "k . h . s . h h", 0.35f), 41),

        // G major, plucked and skipping, woodblock ticks: 8 bars at 132 bpm (14.5 s).
        ["music_orchard"] = n => Compose(n, new Song(132f, 8, Marimba,
            "G5 . B5 . D6 - B5 .  C6 . E6 . G5 - E5 .  D6 . C6 B5 A5 - F#5 .  G5 - B5 - G5 . D5 . " +
            "E5 . G5 . B5 - G5 .  C6 . B5 . A5 - G5 .  F#5 . A5 . D6 - C6 A5  B5 - G5 - . . D5 .",
            PluckBass,
            "G2 . D3 . G2 . D3 .  C3 . G3 . C3 . G3 .  D3 . A3 . D3 . A2 .  G2 . D3 . G2 . B2 . " +
            "E2 . B2 . E3 . B2 .  C3 . G3 . C3 . G2 .  D3 . A3 . D3 . F#2 .  G2 . D3 . G2 . D3 .",
            ["G3 B3 D4", "C4 E4 G4", "D4 F#4 A4", "G3 B3 D4", "E3 G3 B3", "C4 E4 G4", "D4 F#4 A4", "G3 B3 D4"],
            "k . t . s t t .", 0.35f), 42),

        // F major, a swaying three-beat shanty on a reedy squeezebox: 8 bars of 3/4 at 132 bpm (10.9 s).
        ["music_harbour"] = n => Compose(n, new Song(132f, 6, Accordion,
            "C5 - F5 - A5 -  G5 - E5 - C5 -  D5 - F5 - A5 G5  F5 - D5 - Bb4 - " +
            "A4 - C5 - F5 -  E5 - G5 - C6 -  Bb5 - A5 - G5 -  G5 - E5 - C5 -",
            Bass,
            "F2 - - - C3 -  C3 - - - G2 -  D3 - - - A2 -  Bb2 - - - F2 - " +
            "F2 - - - C3 -  C3 - - - G2 -  Bb2 - - - F2 -  C3 - - - G2 -",
            ["F3 A3 C4", "C4 E4 G4", "D4 F4 A4", "Bb3 D4 F4", "F3 A3 C4", "C4 E4 G4", "Bb3 D4 F4", "C4 E4 G4"],
            "k . h . h .", 0.3f, echo: 0.15f), 43),

        // D major, driving eighths for the road: 8 bars at 144 bpm (13.3 s).
        ["music_highway"] = n => Compose(n, new Song(144f, 8, ChipLead,
            "D5 F#5 A5 - A5 - F#5 A5  E5 A5 C#6 - B5 A5 E5 -  F#5 - D5 F#5 B5 - A5 F#5  G5 - B5 - D6 - B5 - " +
            "A5 - F#5 - D5 E5 F#5 A5  C#6 - B5 A5 E5 - C#5 E5  D5 F#5 B5 - A5 - F#5 -  G5 A5 B5 - A5 - . .",
            PluckBass,
            "D2 D2 D3 D2 D2 D2 D3 D2  A2 A2 A3 A2 A2 A2 A3 A2  B2 B2 B3 B2 B2 B2 B3 B2  G2 G2 G3 G2 G2 G2 G3 G2 " +
            "D2 D2 D3 D2 D2 D2 D3 D2  A2 A2 A3 A2 A2 A2 A3 A2  B2 B2 B3 B2 B2 B2 B3 B2  G2 G2 G3 G2 A2 A2 A3 A2",
            ["D4 F#4 A4", "C#4 E4 A4", "B3 D4 F#4", "B3 D4 G4", "D4 F#4 A4", "C#4 E4 A4", "B3 D4 F#4", "B3 D4 G4"],
            "k h s h k k s h", 0.4f, echo: 0.2f), 44),

        // C major, a lazy flute over a harp: 4 bars at 96 bpm (10 s).
        ["music_meadow"] = n => Compose(n, new Song(96f, 8, Flute,
            "E5 - - G5 C6 - B5 -  D5 - - G5 B5 - A5 G5  C5 - E5 - A5 - G5 E5  F5 - A5 - G5 - - -",
            Bass with { gain = 0.5f },
            "C3 - - - G2 - - -  G2 - - - D3 - - -  A2 - - - E3 - - -  F2 - - - G2 - - -",
            ["C4 E4 G4", "G3 B3 D4", "A3 C4 E4", "F3 A3 C4"],
            "t . . . t . . .", 0.2f, Harp,
            "C4 E4 G4 C5 G4 E4 C4 E4  G3 B3 D4 G4 D4 B3 G3 B3  A3 C4 E4 A4 E4 C4 A3 C4  F3 A3 C4 F4 G3 B3 D4 G4", 0.3f), 45),

        // Bb major, flowing marimba and harp like running water: 6 bars at 108 bpm (13.3 s).
        ["music_riverside"] = n => Compose(n, new Song(108f, 8, Marimba,
            "D5 - F5 - Bb5 - A5 F5  G5 - D5 - Bb4 - D5 -  Eb5 - G5 - Bb5 - G5 Eb5  F5 - A5 - C6 - A5 - " +
            "G5 - Eb5 - C5 - Eb5 G5  A5 - F5 - C5 - . .",
            Bass with { gain = 0.5f },
            "Bb2 - - - F2 - - -  G2 - - - D3 - - -  Eb2 - - - Bb2 - - -  F2 - - - C3 - - - " +
            "C3 - - - G2 - - -  F2 - - - A2 - - -",
            ["Bb3 D4 F4", "G3 Bb3 D4", "Eb4 G4 Bb4", "F3 A3 C4", "C4 Eb4 G4", "F3 A3 C4"],
            "k . h . . . h .", 0.25f, Harp,
            "Bb3 D4 F4 D4 Bb3 D4 F4 D4  G3 Bb3 D4 Bb3 G3 Bb3 D4 Bb3  Eb4 G4 Bb4 G4 Eb4 G4 Bb4 G4  F3 A3 C4 A3 F3 A3 C4 A3 " +
            "C4 Eb4 G4 Eb4 C4 Eb4 G4 Eb4  F3 A3 C4 A3 F3 A3 C4 Eb4", 0.3f), 46),
    };

    static readonly Instrument Bell = new(Wave.Triangle, new Envelope(0.004f, 0.2f, 0.3f, 0.15f), 0.45f);
    /// <summary>
    /// The third envelope value is zero, so a note dies away by itself even where the melody holds
    /// it.
    /// </summary>
    static readonly Instrument Marimba = new(Wave.Sine, new Envelope(0.002f, 0.25f, 0f, 0.05f), 0.6f);
    static readonly Instrument ChipLead = new(Wave.Square, new Envelope(0.006f, 0.12f, 0.55f, 0.08f), 0.3f, 0f, 5.5f, 9f, 0.4f);
    static readonly Instrument Flute = new(Wave.Sine, new Envelope(0.04f, 0.1f, 0.8f, 0.12f), 0.5f, 0f, 5f, 14f);
    static readonly Instrument Accordion = new(Wave.Square, new Envelope(0.02f, 0.08f, 0.8f, 0.08f), 0.28f, 9f, 0f, 0f, 0.25f);
    static readonly Instrument Bass = new(Wave.Triangle, new Envelope(0.005f, 0.15f, 0.55f, 0.06f), 0.6f);
    static readonly Instrument PluckBass = new(Wave.Saw, new Envelope(0.004f, 0.12f, 0.2f, 0.05f), 0.45f, 0f, 0f, 0f, 0.12f);
    /// <summary>
    /// This gain is meant for a whole chord; Compose divides it among the notes.
    /// </summary>
    static readonly Instrument SoftPad = new(Wave.Saw, new Envelope(0.15f, 0.3f, 0.7f, 0.3f), 0.12f, 7f, 0f, 0f, 0.08f);
    static readonly Instrument Harp = new(Wave.Triangle, new Envelope(0.003f, 0.3f, 0f, 0.1f), 0.22f);

    /// <summary>
    /// The melody, bass line and arpeggio span the whole tune, chords has one entry per bar, and
    /// drums is a single bar that is repeated. The echo is a fraction of the lead's gain.
    /// </summary>
    sealed record Song(float bpm, int stepsPerBar, Instrument lead, string melody, Instrument bass, string bassLine,
        string[] chords, string drums, float drumGain, Instrument? arp = null, string? arpLine = null, float echo = 0.25f);

    /// <summary>
    /// Throws InvalidOperationException with the clip name when the parts do not line up, before
    /// any sound is drawn.
    /// </summary>
    static AudioClip Compose(string name, Song song, int seed)
    {
        // Length of an eighth note in seconds: a beat is 60 / bpm and holds two. At 128 bpm this
        // is 0.234 s, so 64 steps last 15 s.
        float step = 60f / song.bpm / 2f;
        int steps = Count(song.melody);
        // Parts of unequal length would drift out of line with the bars and the loop point. A
        // melody of 63 steps at 8 per bar leaves 7 over and is refused.
        if (steps % song.stepsPerBar != 0 || Count(song.bassLine) != steps || (song.arpLine != null && Count(song.arpLine) != steps))
            throw new InvalidOperationException($"{name}: parts are not whole bars of the same length");
        int bars = steps / song.stepsPerBar;
        // The bar loop below indexes chords by bar number, so a shorter array would run out of
        // range and extra chords would go unheard.
        if (song.chords.Length != bars) throw new InvalidOperationException($"{name}: one chord per bar");
        float loop = steps * step;

        // The 1.5 s past the loop leaves room for the echo, which is the melody again three steps
        // late. At 96 bpm, the slowest tune here, that delay is 0.94 s; at 60 bpm it would use up
        // the whole tail.
        var s = new ClipSynth(loop + 1.5f, LongRate, seed)
            .Sequence(song.lead, song.bpm, song.melody)
            .Sequence(song.lead with { gain = song.lead.gain * song.echo }, song.bpm, song.melody, at: step * 3f)
            .Sequence(song.bass, song.bpm, song.bassLine);
        // The arpeggio sounds only when both its instrument and its line are given.
        if (song.arp is Instrument arp && song.arpLine != null) s.Sequence(arp, song.bpm, song.arpLine);
        float bar = step * song.stepsPerBar;
        for (int b = 0; b < bars; b++)
        {
            var notes = song.chords[b].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            // Dividing by the square root of the note count keeps chords of different sizes about
            // equally loud: three notes get about 0.069 each. Notes last 0.9 of the bar, so their
            // release begins before the next chord.
            foreach (var note in notes)
                s.PlayNote(SoftPad with { gain = SoftPad.gain / MathF.Sqrt(notes.Length) }, Note.Hz(note), b * bar, bar * 0.9f);
            // The pattern restarts on each bar, and an empty string means no drums.
            if (song.drums.Length > 0) s.Drums(song.bpm, song.drums, song.drumGain, at: b * bar);
        }
        // The wrap length must be the exact sum of the steps, or the beat would stumble at each
        // repeat.
        return s.WrapTails(loop).ToClip(name, MusicPeak);
    }

    /// <summary>
    /// Holds and rests count as steps, so "C5 - . ." is 4. Dropping empty entries lets double
    /// spaces separate bars without adding steps.
    /// </summary>
    static int Count(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries).Length;
}
