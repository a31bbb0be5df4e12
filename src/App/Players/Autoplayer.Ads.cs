using FruitVolley.Engine;

namespace FruitVolley.App;

/// <summary>
/// The autoplayer's ad bonus: once the game-over screen is up it presses the ad button (which stops the pointer
/// and takes its multiplier), watches the video to the end and closes it, then leaves as before.
/// </summary>
public sealed partial class Autoplayer
{
    const string AdButton = "AdButton";
    const string AdClose = "AdClose";
    /// <summary>The screen comes up three seconds after the game ends; the pointer gets a moment to swing.</summary>
    const double AdButtonAfter = 3.0 + 1.3;
    /// <summary>How long to wait for a video after the press before leaving without one (ads off, a failed load).</summary>
    const double AdWaitSeconds = 3.0;

    double _adBonusFor = double.NaN, _adPressedAt;
    bool _adPressed, _adSeen;

    /// <summary>One frame of the ad bonus on the game-over screen; true while it has the pointer.</summary>
    bool TakeAdBonus(World world, double now)
    {
        if (_adBonusFor != _gameOverAt) { _adBonusFor = _gameOverAt; _adPressed = _adSeen = false; }
        if (FinishTap()) return true;
        if (world.Ads.Overlay is { } video)
        {
            // The whole video, then its close button.
            _adSeen = true;
            if (video.CloseShown) Tap(world, now, AdClose);
            return true;
        }
        if (_adPressed) return !_adSeen && now - _adPressedAt < AdWaitSeconds;
        if (now - _gameOverAt < AdButtonAfter || world.Ui.FindElementOnScreen(AdButton) == null) return false;
        if (Tap(world, now, AdButton)) { _adPressed = true; _adPressedAt = now; }
        return true;
    }
}
