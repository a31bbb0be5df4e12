using System.Numerics;
using FruitVolley.Engine;
using FruitVolley.Game;

namespace FruitVolley.App;

/// <summary>
/// The random player of --monkey: presses, taps, drags and releases at random places, half of its presses on a
/// live control (a shown, uncovered button or pad), with Esc and other keys now and then, and every few tens of
/// seconds a forced change to a random scene (locked levels too). It feeds the same pointer and keys as
/// --autoplay does, so whatever it breaks a player could break. Each pointer move, press, release and key is one
/// input event, counted in the --report figure "inputs".
/// </summary>
public sealed class Monkey : IInputSource
{
    const double MinSceneSeconds = 20, MaxSceneSeconds = 50;
    const int MaxDragFrames = 15;
    /// <summary>
    /// Chances per frame of a first and a second key other than Esc (a monkey mashes keys), and of Esc, which
    /// leaves a level and so is kept rare enough for levels to get played.
    /// </summary>
    const double KeyChance = 0.8, SecondKeyChance = 0.5, EscapeChance = 1.0 / 600;
    static readonly Key[] OtherKeys = { Key.Space, Key.Enter, Key.F11 };

    readonly ScriptedInput _pointer = new();
    readonly Random _random;
    readonly List<Vector2> _live = new();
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
        if (_random.NextDouble() < EscapeChance) { _pointer.PressKey(Key.Escape); _inputs++; }
        if (_random.NextDouble() < KeyChance) { _pointer.PressKey(OtherKeys[_random.Next(OtherKeys.Length)]); _inputs++; }
        if (_random.NextDouble() < SecondKeyChance) { _pointer.PressKey(OtherKeys[_random.Next(OtherKeys.Length)]); _inputs++; }
    }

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

    /// <summary>The scene changes the way a scene button changes it (game state, HUD), settling the coins half of the time.</summary>
    void ForceSceneChange(World world)
    {
        int count = world.SceneSource?.SceneCount ?? 0;
        if (count == 0 || world.IsSceneLoadPending) return;
        var change = world.CreateObject("MonkeySceneChange").AddComponent<qel_SceneManager>();
        change.sceneIndex = _random.Next(count);
        change.saveData = _random.Next(2) == 0;
        change.ignoreLock = true;
        change.SceneChange();
        world.Log.Info($"monkey: to scene {change.sceneIndex}");
    }

    float Between(double a, double b) => (float)(a + (b - a) * _random.NextDouble());
}
