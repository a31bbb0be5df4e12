using FruitVolley.Engine;

namespace FruitVolley.Game;

/// <summary>Keeps a scene's own audio source (an engine hum, a burst) muted whenever the player has turned effects off.</summary>
public class SfxToggleFollower : Component
{
    public AudioSource? source;

    protected override void OnFrame()
    {
        if (!source.IsAlive()) return;
        var sm = SoundManager.Instance;
        source!.mute = sm != null && !sm.sfxOn;
    }
}
