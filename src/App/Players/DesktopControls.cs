using System.Numerics;
using FruitVolley.Engine;

namespace FruitVolley.App;

/// <summary>
/// Keyboard and gamepad play, turned into the same pointer the mouse drives, so the game's rules see one kind of
/// input. The keys are the player's (<see cref="KeyBindings"/>; the defaults named here). In a level: Space (or the
/// right trigger) holds the aim pad, the arrows or WASD (or the left stick) drag the aim while it is held, letting
/// go fires; Q and E (or the right stick) drag the camera round from an empty spot. Everywhere: the arrows, the
/// D-pad or a flick of the left stick move the focus between buttons, Enter or the pad's confirm button taps the
/// focused one, the pad's back button is Esc. The game itself sees the bound keys as its own (a back key bound to
/// Backspace arrives as Esc). The mouse works as before, and using it hides the focus ring.
/// </summary>
public sealed class DesktopControls : IInputSource, IDisposable
{
    const string AimPad = "AimPad";
    /// <summary>Pixels a second that a held aim key drags the pointer; a stick at full tilt drags half as fast again.</summary>
    public const float AimSpeed = 240f;
    public const float OrbitSpeed = 420f;
    const float StickFlick = 0.6f;

    static readonly Key[] AllKeys = Enum.GetValues<Key>();

    readonly IInputSource _source;
    readonly InputState _raw = new();
    readonly List<Key> _pressed = new();
    readonly List<Key> _held = new();
    readonly List<Key> _typed = new();
    KeyBindings _keys = new();

    enum Mode { None, Aim, Orbit }
    Mode _mode;
    Vector2 _virtual;
    bool _virtualDown, _virtualUp;
    // A tap on the focused element: down this frame, up the next.
    bool _tapPending;
    bool _triggerWasHeld, _stickWasFlicked;
    // After keyboard play the mouse counts again only from its next press.
    bool _mouseWaitsForRelease;
    Vector2 _lastMouse;

    public DesktopControls(IInputSource source) => _source = source;

    /// <summary>The device layer underneath (what a recording records).</summary>
    public IInputSource Source => _source;

    public void Dispose() => (_source as IDisposable)?.Dispose();

    public void Poll(InputState state, World world)
    {
        _source.Poll(_raw, world);
        _keys = world.Settings.Keys;
        float dt = Math.Clamp(world.Time.DeltaTime, 0f, GameClock.MaxFrameTime);
        if (dt <= 0f) dt = 1f / 60f;
        _virtualDown = _virtualUp = false;

        bool mouseUsed = _raw.PointerWentDown || Vector2.Distance(_raw.PointerPosition, _lastMouse) > 2f;
        _lastMouse = _raw.PointerPosition;
        if (mouseUsed && _mode == Mode.None && !_tapPending) world.Ui.Focus.Visible = false;

        if (_keys.Capturing)
        {
            // The settings panel waits for a key: no key acts, and a held aim or turn lets go.
            if (_mode != Mode.None) _virtualUp = true;
            _mode = Mode.None;
            _tapPending = false;
        }
        else if (_tapPending)
        {
            _tapPending = false;
            _virtualUp = true;
        }
        else
        {
            switch (_mode)
            {
                case Mode.None: Idle(world); break;
                case Mode.Aim: Aim(dt); break;
                case Mode.Orbit: Orbit(dt); break;
            }
        }

        Keys();
        bool virtualActive = _mode != Mode.None || _virtualDown || _virtualUp;
        if (virtualActive)
        {
            state.SetPointer(_virtual, _mode != Mode.None, _virtualDown, _virtualUp);
            _mouseWaitsForRelease = true;
        }
        else if (_mouseWaitsForRelease && _raw.PointerHeld && !_raw.PointerWentDown)
            state.SetPointer(_raw.PointerPosition, false, false, false);
        else
        {
            _mouseWaitsForRelease = false;
            state.SetPointer(_raw.PointerPosition, _raw.PointerHeld, _raw.PointerWentDown, _raw.PointerWentUp);
        }
        state.SetKeys(_pressed);
        state.SetKeysTyped(_typed);
        state.SetHeldKeys(_held);
        state.SetGamepad(_raw.LeftStick, _raw.RightStick, _raw.RightTrigger);
    }

    bool AimHeld => _raw.KeyHeld(_keys[KeyAction.Aim]) || _raw.RightTrigger > 0.5f;

    void Idle(World world)
    {
        bool mouseBusy = _raw.PointerHeld || _raw.PointerWentUp;
        bool triggerRose = _raw.RightTrigger > 0.5f && !_triggerWasHeld;
        _triggerWasHeld = _raw.RightTrigger > 0.5f;
        var ui = world.Ui;

        if (!mouseBusy && (_raw.KeyPressed(_keys[KeyAction.Aim]) || triggerRose) && ReachableCentre(ui, AimPad) is Vector2 pad)
        {
            _mode = Mode.Aim;
            _virtual = pad;
            _virtualDown = true;
            // A tap shorter than a frame still fires, straight ahead.
            if (!AimHeld) { _mode = Mode.None; _tapPending = true; }
            return;
        }

        if (!mouseBusy && world.ActiveSceneIndex > 0 && OrbitInput() != Vector2.Zero && EmptySpot(ui) is Vector2 spot)
        {
            _mode = Mode.Orbit;
            _virtual = spot;
            _virtualDown = true;
            return;
        }

        var step = NavigationStep();
        // A focused slider takes left and right as steps of a tenth, and no tap (that would jump it to the middle).
        var slider = ui.Focus.Visible ? ui.Focus.Focused?.GetComponent<Slider>() : null;
        if (slider != null && step.X != 0 && MathF.Abs(step.X) >= MathF.Abs(step.Y)) slider.Step(MathF.Sign(step.X) * 0.1f);
        else if (step != Vector2.Zero)
        {
            ui.Focus.Move(step);
            ui.Focus.Visible = true;
        }
        bool confirm = _raw.KeyPressed(_keys[KeyAction.Confirm]) || _raw.KeyPressed(Key.PadConfirm)
            // In a screen without the aim pad, the aim key confirms as well.
            || (_raw.KeyPressed(_keys[KeyAction.Aim]) && ui.FindElement(AimPad) == null);
        if (confirm && !mouseBusy && slider == null)
        {
            var focused = ui.Focus.Focused;
            if (focused == null) { ui.Focus.Move(Vector2.Zero); ui.Focus.Visible = true; return; }
            _virtual = focused.ScreenRect.Center;
            _virtualDown = true;
            _tapPending = true;
        }
    }

    void Aim(float dt)
    {
        var keys = Direction(Key.Left, Key.Right, Key.Down, Key.Up)
            + Direction(_keys[KeyAction.AimLeft], _keys[KeyAction.AimRight], _keys[KeyAction.AimDown], _keys[KeyAction.AimUp]);
        if (keys != Vector2.Zero) keys = Vector2.Normalize(keys);
        _virtual += (keys * AimSpeed + _raw.LeftStick * AimSpeed * 1.5f) * dt;
        if (!AimHeld)
        {
            _mode = Mode.None;
            _virtualUp = true;
            _triggerWasHeld = false;
        }
    }

    void Orbit(float dt)
    {
        var move = OrbitInput();
        if (move == Vector2.Zero)
        {
            _mode = Mode.None;
            _virtualUp = true;
            return;
        }
        _virtual += move * OrbitSpeed * dt;
    }

    /// <summary>Q and E turn the camera round; the right stick turns it and raises or lowers it.</summary>
    Vector2 OrbitInput()
    {
        if (_keys.Capturing) return _raw.RightStick;
        float turn = (_raw.KeyHeld(_keys[KeyAction.OrbitRight]) ? 1f : 0f) - (_raw.KeyHeld(_keys[KeyAction.OrbitLeft]) ? 1f : 0f);
        return new Vector2(turn, 0) + _raw.RightStick;
    }

    Vector2 Direction(Key left, Key right, Key down, Key up) => new(
        (_raw.KeyHeld(right) ? 1f : 0f) - (_raw.KeyHeld(left) ? 1f : 0f),
        (_raw.KeyHeld(up) ? 1f : 0f) - (_raw.KeyHeld(down) ? 1f : 0f));

    /// <summary>One focus step per key press, D-pad press or flick of the left stick.</summary>
    Vector2 NavigationStep()
    {
        var step = Vector2.Zero;
        if (_raw.KeyPressed(Key.Left) || _raw.KeyPressed(Key.PadLeft)) step.X -= 1;
        if (_raw.KeyPressed(Key.Right) || _raw.KeyPressed(Key.PadRight)) step.X += 1;
        if (_raw.KeyPressed(Key.Up) || _raw.KeyPressed(Key.PadUp)) step.Y += 1;
        if (_raw.KeyPressed(Key.Down) || _raw.KeyPressed(Key.PadDown)) step.Y -= 1;
        var stick = _raw.LeftStick;
        bool flicked = stick.Length() > StickFlick;
        if (flicked && !_stickWasFlicked)
            step += MathF.Abs(stick.X) > MathF.Abs(stick.Y) ? new Vector2(MathF.Sign(stick.X), 0) : new Vector2(0, MathF.Sign(stick.Y));
        _stickWasFlicked = flicked;
        return step;
    }

    void Keys()
    {
        _pressed.Clear();
        _held.Clear();
        _typed.Clear();
        foreach (var k in AllKeys)
        {
            if (_raw.KeyPressed(k)) { _typed.Add(k); Add(_pressed, GameKey(k)); }
            if (_raw.KeyHeld(k)) Add(_held, GameKey(k));
        }
        if (_keys.Capturing) { _pressed.Clear(); _held.Clear(); return; }
        // The pad's back button is the back key; so are the shoulder buttons for the item cycling Tab does.
        if (_raw.KeyPressed(Key.PadBack)) Add(_pressed, Key.Escape);
        if (_raw.KeyPressed(Key.PadLeftShoulder) || _raw.KeyPressed(Key.PadRightShoulder)) Add(_pressed, Key.Tab);
    }

    static void Add(List<Key> keys, Key? key)
    {
        if (key is Key k && !keys.Contains(k)) keys.Add(k);
    }

    /// <summary>
    /// What the game sees of a key: a bound key as its action's own key (Backspace bound to back is Esc), a game
    /// key that was bound away as nothing, any other key as itself.
    /// </summary>
    Key? GameKey(Key typed)
    {
        if (_keys.ActionOf(typed) is KeyAction action) return KeyBindings.GameKey(action);
        if (KeyBindings.ActionOfGameKey(typed) is KeyAction) return null;
        return typed;
    }

    /// <summary>The centre of the named element when a tap there would reach it (no panel over it).</summary>
    static Vector2? ReachableCentre(UiSystem ui, string name)
    {
        if (ui.FindElementOnScreen(name) is not Vector2 at) return null;
        var hit = ui.Raycast(at);
        for (var t = hit?.Transform; t != null; t = t.Parent)
            if (t.Object.Name == name) return at;
        return null;
    }

    /// <summary>A point over the diorama with no UI element under it, where a drag turns the camera.</summary>
    static Vector2? EmptySpot(UiSystem ui)
    {
        var screen = ui.World.ScreenSize;
        ReadOnlySpan<Vector2> tries = [new(0.5f, 0.55f), new(0.5f, 0.7f), new(0.35f, 0.6f), new(0.65f, 0.6f), new(0.5f, 0.4f)];
        foreach (var f in tries)
        {
            var p = screen * f;
            if (ui.Raycast(p) == null) return p;
        }
        return null;
    }
}
