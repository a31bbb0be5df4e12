using System.Numerics;
using Raylib_cs;

namespace FruitVolley.Engine;

/// <summary>
/// Input from the window: the left mouse button is the first touch (a real touch when the platform reports one),
/// and the keys the game uses. Positions become screen pixels with the origin at the bottom left and y up,
/// in the world's screen size (so they match the UI and the renderer even when the window's pixels differ).
/// Only made in a window: headless runs use <see cref="ScriptedInput"/>.
/// </summary>
public sealed class WindowInput : IInputSource
{
    static readonly (Key Key, KeyboardKey Raylib)[] Keys =
    {
        (Key.Escape, KeyboardKey.Escape), (Key.F11, KeyboardKey.F11), (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.F3, KeyboardKey.F3),
    };

    readonly List<Key> _pressed = new(4);
    bool _wasHeld;

    public WindowInput()
    {
        // Esc belongs to the game (closing panels, leaving a level), not to the window.
        Raylib.SetExitKey(KeyboardKey.Null);
    }

    public void Poll(InputState state, World world)
    {
        var screen = world.ScreenSize;
        float w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        bool touching = Raylib.GetTouchPointCount() > 0;
        var raw = touching ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        float sx = w > 0 ? screen.X / w : 1f, sy = h > 0 ? screen.Y / h : 1f;
        var position = new Vector2(raw.X * sx, screen.Y - raw.Y * sy);

        bool held = touching || Raylib.IsMouseButtonDown(MouseButton.Left);
        bool wentDown = held && !_wasHeld;
        bool wentUp = !held && _wasHeld;
        _wasHeld = held;
        state.SetPointer(position, held, wentDown, wentUp);

        _pressed.Clear();
        foreach (var (key, rl) in Keys)
            if (Raylib.IsKeyPressed(rl)) _pressed.Add(key);
        state.SetKeys(_pressed);
    }
}
