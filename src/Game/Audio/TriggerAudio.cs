using FruitVolley.Engine;

namespace FruitVolley.Game;

/// <summary>An advanced sound whenever something enters this trigger zone.</summary>
public class TriggerAudio : Component
{
    // 音效Index
    public int _soundIndex = 6;

    protected override void OnTriggerEnter(Collider other) => SoundManager.Instance?.PlayAdvancedSound(_soundIndex);
}
