using System.Numerics;
using FruitVolley.Engine;
using FruitVolley.Game;

namespace FruitVolley.App;

/// <summary>
/// The random player of --monkey: presses, taps, drags and releases at random places, half of its presses on a
/// live control (a shown, uncovered button or pad), with Esc and other keys now and then, and every few tens of
/// seconds a forced change to a random scene (locked levels too). It stands in for the mouse, keyboard and
/// gamepad below the desktop controls, so its keys aim, orbit and move the focus as a player's would, and it feeds
/// the same pointer as --autoplay does. Each pointer move, press, release, key going down or up and gamepad
/// change is one input event, counted in the --report figure "inputs".
/// </summary>
public sealed class Monkey : IInputSource
{
    const double MinSceneSeconds = 20, MaxSceneSeconds = 50;
    const int MaxDragFrames = 15;
    /// <summary>
    /// Chances per frame of a first and a second key tap other than Esc (a monkey mashes keys), of a key going down
    /// or coming up, of Esc (or the pad's back button), which leaves a level and so is kept rare enough for levels
    /// to get played, and of the gamepad's sticks and trigger moving.
    /// </summary>
    const double KeyChance = 0.8, SecondKeyChance = 0.5, HoldChance = 0.05, LetGoChance = 0.08, EscapeChance = 1.0 / 600, PadChance = 0.03;
    // The keys the default bindings, the arrows and the pad use (the rest of the keyboard does nothing then).
    static readonly Key[] OtherKeys = Enum.GetValues<Key>().Where(k => k <= Key.F3 && k is not (Key.Escape or Key.PadBack)).ToArray();

    readonly ScriptedInput _pointer = new();
    readonly Random _random;
    readonly List<Vector2> _live = new();
    readonly List<Key> _held = new();
    int _dragFramesLeft;
    Vector2 _dragVelocity;
    double _nextSceneChange = double.NaN;
    long _inputs, _reportedInputs = -1;

    public Monkey(int seed) => _random = new Random(seed);

    /// <summary>Input events sent so far.</summary>
    public long Inputs => _inputs;

    public void Poll(InputState state, World world)
    {
        double now = world.Time.GameTimeExact;
        if (double.IsNaN(_nextSceneChange)) _nextSceneChange = now + Between(MinSceneSeconds, MaxSceneSeconds);
        else if (now >= _nextSceneChange)
        {
            _nextSceneChange = now + Between(MinSceneSeconds, MaxSceneSeconds);
            ForceSceneChange(world);
        }

        Pointer(world);
        Keys();
        _pointer.Poll(state, world);

        if (_inputs != _reportedInputs) world.Report.Set("inputs", _reportedInputs = _inputs);
    }

    void Pointer(World world)
    {
        if (_dragFramesLeft > 0)
        {
            // A drag wanders with a little jitter and sometimes ends with a flick.
            _dragVelocity += new Vector2(Between(-6, 6), Between(-6, 6));
            MoveTo(world, _pointer.Position + _dragVelocity);
            if (--_dragFramesLeft == 0) { _pointer.Release(); _inputs++; }
            return;
        }
        double r = _random.NextDouble();
        if (r < 0.2) { MoveTo(world, RandomPoint(world)); return; } // a hover
        var at = PressPoint(world);
        if (at != _pointer.Position) _inputs++;
        _pointer.Press(at);
        _inputs++;
        if (r < 0.75) { _pointer.Release(); _inputs++; return; } // a tap: down and up in one frame
        _dragFramesLeft = _random.Next(2, MaxDragFrames + 1);
        _dragVelocity = new Vector2(Between(-25, 25), Between(-25, 25));
    }

    void Keys()
    {
        if (_random.NextDouble() < EscapeChance) { _pointer.PressKey(_random.Next(2) == 0 ? Key.Escape : Key.PadBack); _inputs++; }
        if (_random.NextDouble() < KeyChance) { _pointer.PressKey(AnyKey()); _inputs++; }
        if (_random.NextDouble() < SecondKeyChance) { _pointer.PressKey(AnyKey()); _inputs++; }
        // Held keys aim and orbit through the keyboard controls.
        if (_random.NextDouble() < HoldChance)
        {
            var key = AnyKey();
            if (!_held.Contains(key)) { _held.Add(key); _pointer.HoldKey(key); _inputs++; }
        }
        if (_held.Count > 0 && _random.NextDouble() < LetGoChance)
        {
            int i = _random.Next(_held.Count);
            _pointer.ReleaseKey(_held[i]);
            _held.RemoveAt(i);
            _inputs++;
        }
        if (_random.NextDouble() < PadChance)
        {
            // Half of the time back to rest, so the sticks are not always tilted.
            bool rest = _random.Next(2) == 0;
            _pointer.SetGamepad(rest ? Vector2.Zero : Stick(), rest ? Vector2.Zero : Stick(), rest ? 0f : (float)_random.NextDouble());
            _inputs++;
        }
    }

    Key AnyKey() => OtherKeys[_random.Next(OtherKeys.Length)];
    Vector2 Stick() => new(Between(-1, 1), Between(-1, 1));

    /// <summary>Half of the presses go to a live control, the rest anywhere on the screen.</summary>
    Vector2 PressPoint(World world)
    {
        if (_random.Next(2) == 0)
        {
            _live.Clear();
            world.Ui.FindLiveControls(_live);
            if (_live.Count > 0) return _live[_random.Next(_live.Count)];
        }
        return RandomPoint(world);
    }

    void MoveTo(World world, Vector2 to)
    {
        // Slightly past the edges as well: a real pointer leaves the window.
        var size = world.ScreenSize;
        to = Vector2.Clamp(to, new Vector2(-20), size + new Vector2(20));
        if (to == _pointer.Position) return;
        _pointer.MoveTo(to);
        _inputs++;
    }

    Vector2 RandomPoint(World world) => new(Between(0, world.ScreenSize.X), Between(0, world.ScreenSize.Y));

    /// <summary>The scene changes the way a scene button changes it (game state, HUD), settling the coins half of the time, at the next frame.</summary>
    void ForceSceneChange(World world)
    {
        int count = world.SceneSource?.SceneCount ?? 0;
        if (count == 0 || world.IsSceneLoadPending) return;
        int scene = _random.Next(count);
        bool save = _random.Next(2) == 0;
        // A command, not a call: it runs before the next frame's input, so a recording of the session carries it.
        world.Commands.Handler ??= SessionReplays.RunCommand; // a monkey in a test world has no host to set it
        world.Commands.Issue($"scene {scene} {(save ? "save" : "keep")}");
    }

    float Between(double a, double b) => (float)(a + (b - a) * _random.NextDouble());
}
