using System.Numerics;
using Raylib_cs;

namespace FruitVolley.Engine;

/// <summary>
/// Input from the window: the left mouse button is the first touch (a real touch when the platform reports one),
/// and the keys the game uses. Positions become screen pixels with the origin at the bottom left and y up,
/// in the world's screen size (so they match the UI and the renderer even when the window's pixels differ).
/// Only made in a window: headless runs use <see cref="ScriptedInput"/>.
/// </summary>
public sealed class WindowInput : IInputSource, IDisposable
{
    static readonly (Key Key, KeyboardKey Raylib)[] Keys = KeyTable();

    /// <summary>Every keyboard key of ours with the window library's key of the same name (keypad Enter is Enter).</summary>
    static (Key, KeyboardKey)[] KeyTable()
    {
        var table = new List<(Key, KeyboardKey)> { (Key.Enter, KeyboardKey.KpEnter) };
        foreach (var key in Enum.GetValues<Key>())
        {
            var name = key.ToString();
            if (name.StartsWith("Pad", StringComparison.Ordinal)) continue;
            name = key switch
            {
                >= Key.Digit0 and <= Key.Digit9 => ((KeyboardKey)((int)KeyboardKey.Zero + (key - Key.Digit0))).ToString(),
                >= Key.Keypad0 and <= Key.Keypad9 => "Kp" + (key - Key.Keypad0),
                Key.KeypadDecimal => "KpDecimal", Key.KeypadDivide => "KpDivide", Key.KeypadMultiply => "KpMultiply",
                Key.KeypadMinus => "KpSubtract", Key.KeypadPlus => "KpAdd",
                _ => name,
            };
            if (!Enum.TryParse<KeyboardKey>(name, out var rl)) throw new InvalidOperationException($"no window key for {key}");
            table.Add((key, rl));
        }
        return table.ToArray();
    }

    static readonly (Key Key, GamepadButton Raylib)[] PadButtons =
    {
        (Key.PadConfirm, GamepadButton.RightFaceDown), (Key.PadBack, GamepadButton.RightFaceRight),
        (Key.PadLeftShoulder, GamepadButton.LeftTrigger1), (Key.PadRightShoulder, GamepadButton.RightTrigger1),
        (Key.PadUp, GamepadButton.LeftFaceUp), (Key.PadDown, GamepadButton.LeftFaceDown),
        (Key.PadLeft, GamepadButton.LeftFaceLeft), (Key.PadRight, GamepadButton.LeftFaceRight),
    };

    /// <summary>Stick travel below this is taken as the stick at rest (worn sticks drift).</summary>
    const float StickDeadZone = 0.2f;

    readonly List<Key> _pressed = new(16);
    readonly List<Key> _held = new(16);
    readonly WindowPointer _pointer = new();
    readonly X11ClickWatcher? _clicks = X11ClickWatcher.TryOpen();

    public WindowInput()
    {
        // Esc belongs to the game (closing panels, leaving a level), not to the window.
        Raylib.SetExitKey(KeyboardKey.Null);
    }

    public void Dispose() => _clicks?.Dispose();

    public void Poll(InputState state, World world)
    {
        var screen = world.ScreenSize;
        float w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        bool touching = Raylib.GetTouchPointCount() > 0;
        var raw = touching ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        float sx = w > 0 ? screen.X / w : 1f, sy = h > 0 ? screen.Y / h : 1f;
        var position = new Vector2(raw.X * sx, screen.Y - raw.Y * sy);

        bool held = touching || Raylib.IsMouseButtonDown(MouseButton.Left);
        Vector2? wholeClick = null;
        if (WholeClickBetweenPolls(held || _pointer.WasHeld, out var pressedOnScreen))
        {
            // The server's place of the press, in the window's pixels; the library's own position when it has none.
            var window = Raylib.GetWindowPosition();
            wholeClick = pressedOnScreen is (int px, int py)
                ? new Vector2((px - window.X) * sx, screen.Y - (py - window.Y) * sy)
                : position;
        }
        _pointer.Apply(state, position, held, wholeClick);

        _pressed.Clear();
        _held.Clear();
        // The window library queues every key that went down since the last poll, so a tap shorter than a
        // frame is still seen; its down-state alone would miss it.
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
            foreach (var (key, rl) in Keys)
                if ((int)rl == code && !_pressed.Contains(key)) _pressed.Add(key);
        foreach (var (key, rl) in Keys)
            if (Raylib.IsKeyDown(rl) && !_held.Contains(key)) _held.Add(key);

        var left = Vector2.Zero;
        var right = Vector2.Zero;
        float trigger = 0f;
        if (Raylib.IsGamepadAvailable(0))
        {
            foreach (var (key, rl) in PadButtons)
            {
                if (Raylib.IsGamepadButtonPressed(0, rl)) _pressed.Add(key);
                if (Raylib.IsGamepadButtonDown(0, rl)) _held.Add(key);
            }
            // Sticks report y down; the game's screen space is y up.
            left = Stick(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
            right = Stick(Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightY));
            // Triggers rest at -1 and read 1 fully pulled.
            trigger = Math.Clamp((Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger) + 1f) * 0.5f, 0f, 1f);
        }
        state.SetKeys(_pressed);
        state.SetHeldKeys(_held);
        state.SetGamepad(left, right, trigger);
    }

    /// <summary>
    /// A press and release that reached the window library in one poll leave its button state as it was; the
    /// server's own count of them still shows the click, which then counts as down and up in this frame.
    /// </summary>
    bool WholeClickBetweenPolls(bool libraryBusy, out (int X, int Y)? pressedAt)
    {
        pressedAt = null;
        if (_clicks == null) return false;
        _clicks.Read();
        bool onWindow = Raylib.IsWindowFocused() && Raylib.IsCursorOnScreen();
        // What the window library saw itself, or what happened elsewhere, is not ours to add.
        if (libraryBusy || !onWindow) { _clicks.Reset(); return false; }
        if (_clicks.Presses == 0 || _clicks.Releases == 0) return false;
        pressedAt = _clicks.LastPressAt;
        _clicks.Reset();
        return true;
    }

    static Vector2 Stick(float x, float y)
    {
        var v = new Vector2(x, y);
        return v.Length() < StickDeadZone ? Vector2.Zero : v;
    }
}
