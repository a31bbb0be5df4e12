using FruitVolley.Engine;

namespace FruitVolley.Game;

/// <summary>A button sound on a UI control; the scene binds <see cref="PlayButtonSound"/> to its click.</summary>
public class ButtonSoundHandler : Component
{
    // 按钮音效的Index
    public int buttonSoundIndex = 0;

    public void PlayButtonSound() => SoundManager.Instance?.PlayButtonSound(buttonSoundIndex);
}
