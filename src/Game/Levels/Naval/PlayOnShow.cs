using FruitVolley.Engine;

namespace FruitVolley.Game;

/// <summary>
/// Every time the object is shown: starts its particle effect (a fire lit on a ship, a shell's smoke trail) and
/// plays a clip through the sound manager, so the effects toggle mutes it. The clip skips the showing the object
/// is created with, so a level's loading is not a burst of sounds.
/// </summary>
public class PlayOnShow : Component
{
    public AudioClip? clip;

    bool _shownBefore;

    protected override void OnEnabled()
    {
        GetComponent<ParticleEffect>()?.Play();
        if (_shownBefore && clip != null) SoundManager.Instance?.PlayRandomizedSound(clip);
        _shownBefore = true;
    }
}
