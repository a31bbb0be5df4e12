using System.Numerics;

namespace FruitVolley.Engine;

public enum TouchPhase { Began, Moved, Stationary, Ended }

/// <summary>One touch. Screen pixels, origin bottom left, y up.</summary>
public readonly record struct Touch(int Id, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);

/// <summary>
/// Keys the game listens to. A gamepad's buttons count as keys too (Pad...), so the desktop controls read the
/// keyboard and the pad the same way.
/// </summary>
public enum Key
{
    Escape, F11, Space, Enter,
    Tab, Left, Right, Up, Down, W, A, S, D, Q, E,
    PadConfirm, PadBack, PadLeftShoulder, PadRightShoulder, PadUp, PadDown, PadLeft, PadRight,
    F3,
    // The rest of the keyboard, for the player's own key bindings.
    B, C, F, G, H, I, J, K, L, M, N, O, P, R, T, U, V, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    F1, F2, F4, F5, F6, F7, F8, F9, F10, F12,
    Backspace, Insert, Delete, Home, End, PageUp, PageDown,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    Minus, Equal, LeftBracket, RightBracket, Semicolon, Apostrophe, Comma, Period, Slash, Backslash, Grave,
    Keypad0, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9,
    KeypadDecimal, KeypadDivide, KeypadMultiply, KeypadMinus, KeypadPlus,
}

/// <summary>
/// This frame's input. The left mouse button is the first touch. Positions are screen pixels with the origin
/// at the bottom left and y up, so an upward drag has a positive vertical movement.
/// </summary>
public sealed class InputState
{
    readonly HashSet<Key> _pressed = new();
    readonly HashSet<Key> _held = new();
    readonly List<Key> _typed = new();

    public Vector2 PointerPosition { get; private set; }
    public Vector2 PointerDelta { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PointerWentDown { get; private set; }
    public bool PointerWentUp { get; private set; }
    /// <summary>Where the pointer was when it went down (or last was) this frame; a press and release within one frame still has a down position.</summary>
    public Vector2 PointerDownPosition { get; private set; }

    /// <summary>Nothing from the player this frame: the pointer still and up, no key or button, the sticks and trigger at rest.</summary>
    public bool Quiet => PointerDelta == Vector2.Zero && !PointerHeld && !PointerWentDown && !PointerWentUp
        && _pressed.Count == 0 && _held.Count == 0 && _typed.Count == 0
        && LeftStick == Vector2.Zero && RightStick == Vector2.Zero && RightTrigger == 0;

    /// <summary>Touches counted as the platform would: a finger that lifted this frame still counts this frame.</summary>
    public int TouchCount => PointerHeld || PointerWentUp ? 1 : 0;

    public Touch GetTouch(int index)
    {
        if (index != 0 || TouchCount == 0) throw new ArgumentOutOfRangeException(nameof(index), "no such touch");
        var phase = PointerWentDown ? TouchPhase.Began : PointerWentUp ? TouchPhase.Ended : PointerDelta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
        return new Touch(0, PointerPosition, PointerDelta, phase);
    }

    /// <summary>The key went down this frame (a tap too short for any frame to see it held still counts).</summary>
    public bool KeyPressed(Key key) => _pressed.Contains(key);

    /// <summary>The key is down now.</summary>
    public bool KeyHeld(Key key) => _held.Contains(key);

    /// <summary>The first gamepad's sticks (y up, each axis -1 to 1) and right trigger (0 to 1); zero without a pad.</summary>
    public Vector2 LeftStick { get; private set; }
    public Vector2 RightStick { get; private set; }
    public float RightTrigger { get; private set; }

    public void SetGamepad(Vector2 leftStick, Vector2 rightStick, float rightTrigger)
    {
        LeftStick = leftStick;
        RightStick = rightStick;
        RightTrigger = rightTrigger;
    }

    /// <summary>Sets the keys that are down now. Called by the input source.</summary>
    public void SetHeldKeys(List<Key> heldNow)
    {
        _held.Clear();
        for (int i = 0; i < heldNow.Count; i++) _held.Add(heldNow[i]);
    }

    /// <summary>Sets this frame's pointer. Called by the input source.</summary>
    public void SetPointer(Vector2 position, bool held, bool wentDown, bool wentUp)
    {
        PointerDelta = wentDown ? Vector2.Zero : position - PointerPosition;
        PointerPosition = position;
        PointerHeld = held;
        PointerWentDown = wentDown;
        PointerWentUp = wentUp;
        if (wentDown) PointerDownPosition = position;
    }

    public void SetKeys(IEnumerable<Key> pressedThisFrame)
    {
        _pressed.Clear();
        _typed.Clear();
        foreach (var k in pressedThisFrame) { _pressed.Add(k); _typed.Add(k); }
    }

    /// <summary>Same, without boxing an enumerator (called every frame).</summary>
    public void SetKeys(List<Key> pressedThisFrame)
    {
        _pressed.Clear();
        _typed.Clear();
        for (int i = 0; i < pressedThisFrame.Count; i++) { _pressed.Add(pressedThisFrame[i]); _typed.Add(pressedThisFrame[i]); }
    }

    /// <summary>
    /// The keys as the keyboard sent them this frame, before the player's bindings turned them into the game's
    /// keys (the settings panel reads these while it waits for a key to bind).
    /// </summary>
    public IReadOnlyList<Key> KeysTyped => _typed;

    /// <summary>Sets <see cref="KeysTyped"/> apart from the game's keys; call after <see cref="SetKeys(List{Key})"/>.</summary>
    public void SetKeysTyped(List<Key> typed)
    {
        _typed.Clear();
        for (int i = 0; i < typed.Count; i++) _typed.Add(typed[i]);
    }

    public void ClearKeys() { _pressed.Clear(); _typed.Clear(); }

    static readonly Key[] AllKeys = Enum.GetValues<Key>();

    /// <summary>The keys that went down this frame, in key order (fills a caller's list: nothing allocated).</summary>
    public void CopyPressedKeys(List<Key> into)
    {
        into.Clear();
        if (_pressed.Count == 0) return;
        foreach (var k in AllKeys) if (_pressed.Contains(k)) into.Add(k);
    }

    /// <summary>The keys down now, in key order.</summary>
    public void CopyHeldKeys(List<Key> into)
    {
        into.Clear();
        if (_held.Count == 0) return;
        foreach (var k in AllKeys) if (_held.Contains(k)) into.Add(k);
    }
}

/// <summary>Fills <see cref="InputState"/> once per frame: the window's mouse and keyboard, or a script.</summary>
public interface IInputSource
{
    void Poll(InputState state, World world);
}
