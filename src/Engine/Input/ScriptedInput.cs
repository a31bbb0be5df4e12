using System.Numerics;

namespace FruitVolley.Engine;

/// <summary>
/// Input for headless runs and tests: the pointer is moved, pressed and released by code between frames.
/// A press and a release given before the same frame both take effect in that frame.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    Vector2 _position;
    bool _held, _wentDown, _wentUp;
    readonly List<Key> _keys = new();
    readonly List<Key> _heldKeys = new();
    Vector2 _leftStick, _rightStick;
    float _rightTrigger;

    public Vector2 Position => _position;
    public bool Held => _held;

    public void MoveTo(Vector2 position) => _position = position;
    public void MoveBy(Vector2 delta) => _position += delta;
    public void Press(Vector2 position) { _position = position; _held = true; _wentDown = true; }
    public void Press() => Press(_position);
    public void Release() { if (_held || _wentDown) _wentUp = true; _held = false; }
    /// <summary>A tap: the key goes down and up before the next frame.</summary>
    public void PressKey(Key key) => _keys.Add(key);

    /// <summary>The key goes down and stays down until <see cref="ReleaseKey"/>.</summary>
    public void HoldKey(Key key)
    {
        if (_heldKeys.Contains(key)) return;
        _heldKeys.Add(key);
        _keys.Add(key);
    }

    public void ReleaseKey(Key key) => _heldKeys.Remove(key);

    public void SetGamepad(Vector2 leftStick, Vector2 rightStick, float rightTrigger)
    {
        _leftStick = leftStick;
        _rightStick = rightStick;
        _rightTrigger = rightTrigger;
    }

    public void Poll(InputState state, World world)
    {
        state.SetPointer(_position, _held, _wentDown, _wentUp);
        state.SetKeys(_keys);
        state.SetHeldKeys(_heldKeys);
        state.SetGamepad(_leftStick, _rightStick, _rightTrigger);
        _wentDown = _wentUp = false;
        _keys.Clear();
    }
}
