/*
 * Keeps the settings panel's open state and its own copies of the music and effects switches.
 * OnStarted takes the switches from the sound manager, if one is live, and sets the icons to
 * match. After that a click flips the local copy, redraws its icon pair and passes the new value
 * on, so a change made elsewhere does not show here.
 */
using System.Numerics;
using FruitVolley.Engine;

namespace FruitVolley.Game;

/// <summary>The settings panel: opens and closes, and toggles music and effects with on/off icons.</summary>
public class AudioButton : Component
{
    [Authored] FeedbackPlayer? expandFeed = null;
    [Authored] FeedbackPlayer? collapseFeed = null;
    [Authored] SceneObject? musicOpen = null;
    [Authored] SceneObject? musicClose = null;
    [Authored] SceneObject? soundOpen = null;
    [Authored] SceneObject? soundClose = null;
    bool isMusicOpen = true;
    bool isSoundOpen = true;
    static readonly Vector3 OpenScalel = new(1, 1, 1);
    static readonly Vector3 CloseScale = new(0, 0, 0);
    bool isExpand = false;

    public bool IsMusicOpen => isMusicOpen;
    public bool IsSoundOpen => isSoundOpen;
    public bool IsExpand => isExpand;

    protected override void OnStarted()
    {
        var sm = SoundManager.Instance;
        if (sm != null)
        {
            isMusicOpen = sm.musicOn;
            isSoundOpen = sm.sfxOn;
        }
        ShowToggle(musicOpen, musicClose, isMusicOpen);
        ShowToggle(soundOpen, soundClose, isSoundOpen);
    }

    public void OnButtonClick()
    {
        SoundManager.Instance?.PlayButtonSound(0);
        if (isExpand)
        {
            collapseFeed?.Play();
            SetExpanded(false);
        }
        else
        {
            expandFeed?.Play();
            SetExpanded(true);
        }
    }

    // A level stands still behind its settings; the menu has nothing to stop.
    void SetExpanded(bool open)
    {
        isExpand = open;
        // Opening in scene 0 also takes the Release branch, so no hold is made there.
        if (open && World.ActiveSceneIndex > 0) World.Pause.Hold(this);
        else World.Pause.Release(this);
    }

    /// <summary>
    /// Without this, disabling an open panel would leave its hold on the level.
    /// </summary>
    protected override void OnDisabled() => World.Pause.Release(this);

    public void OnMusicButtonClick()
    {
        // Logged before the flip, so true reports music being turned off.
        Log.Info(isMusicOpen ? "关闭音乐" : "打开音乐");
        isMusicOpen = !isMusicOpen;
        ShowToggle(musicOpen, musicClose, isMusicOpen);
        SoundManager.Instance?.PlayMusic(isMusicOpen);
    }

    public void OnSoundButtonClick()
    {
        isSoundOpen = !isSoundOpen;
        ShowToggle(soundOpen, soundClose, isSoundOpen);
        SoundManager.Instance?.PlaySfx(isSoundOpen);
    }

    /// <summary>
    /// Hides an icon by zero scale, not by deactivating it: on gives onIcon 1 and offIcon 0.
    /// Missing icons are skipped.
    /// </summary>
    static void ShowToggle(SceneObject? onIcon, SceneObject? offIcon, bool on)
    {
        if (onIcon.IsAlive()) onIcon.Transform.LocalScale = on ? OpenScalel : CloseScale;
        if (offIcon.IsAlive()) offIcon.Transform.LocalScale = on ? CloseScale : OpenScalel;
    }
}
