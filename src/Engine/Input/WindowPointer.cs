using System.Numerics;

namespace FruitVolley.Engine;

/// <summary>
/// Turns what one poll of the window saw of the left button into this frame's pointer. The window library keeps
/// the button's state at each poll and its own last pointer position; a whole click it missed (press and release
/// in one poll) comes from the server's count instead, at the place the server saw the press. That place wins
/// over the library's position, which may still be from before the move that came with the click.
/// </summary>
internal sealed class WindowPointer
{
    bool _wasHeld;

    /// <summary>The library's button state at the last poll.</summary>
    public bool WasHeld => _wasHeld;

    /// <param name="position">the library's pointer position (screen pixels, y up)</param>
    /// <param name="held">the library's button state now</param>
    /// <param name="wholeClickAt">where a click the library missed was pressed, or null when there was none</param>
    public void Apply(InputState state, Vector2 position, bool held, Vector2? wholeClickAt)
    {
        bool wentDown = held && !_wasHeld;
        bool wentUp = !held && _wasHeld;
        if (wholeClickAt is Vector2 at)
        {
            wentDown = wentUp = true;
            position = at;
        }
        _wasHeld = held;
        state.SetPointer(position, held, wentDown, wentUp);
    }
}
