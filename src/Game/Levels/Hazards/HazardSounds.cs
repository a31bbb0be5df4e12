using FruitVolley.Engine;

namespace FruitVolley.Game;

/// <summary>The hazard levels' own clips: a crate knocked, a post cracking, a launch pad firing and a cart rumbling.</summary>
sealed class HazardSounds : ISoundGroup
{
    public SoundRecipes Recipes() => new()
    {
        // A hollow wooden box struck: a low body resonance with a dry click on top.
        ["crate_knock"] = n => new ClipSynth(0.35f, seed: 71)
            .Strike(180f, [1f, 1.9f, 3.2f], 0f, 0.22f, 0.9f)
            .Noise(0f, 0.02f, 0.5f, Envelope.Hit(0.03f), NoiseFilter.BandPass, 1800f, 1200f, 1.5f)
            .Tone(Wave.Sine, 120f, 80f, 0f, 0.1f, 0.6f, Envelope.Hit(0.12f))
            .ToClip(n, GameSounds.EffectPeak),

        // A post giving way: a sharp split, fibres tearing, and a creak as the top leans over.
        ["post_crack"] = n => new ClipSynth(0.8f, seed: 72)
            .Noise(0f, 0f, 1f, Envelope.Hit(0.025f), NoiseFilter.HighPass, 2600f, 2600f)
            .Noise(0.02f, 0.25f, 0.45f, new Envelope(0.005f, 0.15f, 0.3f, 0.1f), NoiseFilter.BandPass, 2400f, 900f, 2f)
            .Strike(240f, [1f, 2.6f, 4.4f], 0.01f, 0.2f, 0.6f)
            .Tone(Wave.Saw, 210f, 150f, 0.25f, 0.4f, 0.1f, new Envelope(0.05f, 0.1f, 0.6f, 0.15f), brightness: 0.2f)
            .ToClip(n, GameSounds.EffectPeak),

        // A spring-loaded pad letting go: a quick rising twang over a puff of air.
        ["pad_launch"] = n => new ClipSynth(0.5f, seed: 73)
            .Tone(Wave.Triangle, 220f, 880f, 0f, 0.18f, 0.7f, Envelope.Hit(0.25f))
            .Noise(0f, 0.2f, 0.5f, new Envelope(0.01f, 0.15f, 0.2f, 0.1f), NoiseFilter.BandPass, 600f, 2400f, 0.8f)
            .Tone(Wave.Sine, 90f, 60f, 0f, 0.1f, 0.6f, Envelope.Hit(0.12f))
            .ToClip(n, GameSounds.EffectPeak),

        // Iron wheels rolling on rails: a low grumble with the clack of the rail joints.
        ["cart_rumble"] = n => new ClipSynth(1.2f, seed: 74)
            .Noise(0f, 1.1f, 0.7f, new Envelope(0.08f, 0.2f, 0.8f, 0.25f), NoiseFilter.LowPass, 260f, 180f, 0.8f)
            .Tone(Wave.Saw, 55f, 48f, 0f, 1.1f, 0.25f, new Envelope(0.08f, 0.2f, 0.7f, 0.25f), brightness: 0.1f)
            .Strike(900f, [1f, 2.7f], 0.2f, 0.08f, 0.35f)
            .Strike(900f, [1f, 2.7f], 0.55f, 0.08f, 0.3f)
            .Strike(900f, [1f, 2.7f], 0.9f, 0.08f, 0.25f)
            .ToClip(n, GameSounds.EffectPeak),
    };
}

/// <summary>Plays a clip of the scene's own when its object is struck hard enough (or, with <see cref="onTrigger"/>, when something enters it), then rests; silent while effects are off.</summary>
public class HitSound : Component
{
    public AudioClip? clip;
    [AtLeast(0)] public float minSpeed = 1f;
    public bool onTrigger;
    [AtLeast(0)] public float coolDown = 0.25f;
    [AtLeast(0)] public float volume = 1f;
    double _quietUntil = double.MinValue;

    protected override void OnContactEnter(Contact contact)
    {
        if (!onTrigger && contact.RelativeVelocity.Length() >= minSpeed) Play();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (onTrigger) Play();
    }

    void Play()
    {
        if (clip == null || Time.GameTimeExact < _quietUntil) return;
        if (SoundManager.Instance is { sfxOn: false }) return;
        _quietUntil = Time.GameTimeExact + coolDown;
        World.Audio.PlayOneShot(clip, volume);
    }
}
