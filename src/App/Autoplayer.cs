using System.Numerics;
using FruitVolley.Engine;
using FruitVolley.Game;

namespace FruitVolley.App;

/// <summary>
/// The built-in player of --autoplay. It plays only through the pointer, as a person does, at the screen
/// positions of UI elements found by name: in the main menu it presses the level-1 button; in a level it
/// presses the aim pad, drags for a random aim and releases, about every 1.5 s. It also keeps the play
/// figures of the --report line: fruits launched, merges, score, balance and saved coins.
/// </summary>
public sealed class Autoplayer : IInputSource
{
    // The plain level-1 button, or the level selector's play button (which starts at level 1).
    static readonly string[] MenuButtons = { "Level1Button", "PlayButton" };
    const string AimPad = "AimPad";
    const double ShotInterval = 1.5;
    const double HoldSeconds = 0.7;
    const double MenuPressInterval = 1.0;

    readonly ScriptedInput _pointer = new();
    readonly Random _random;
    readonly Action _countLaunch;

    enum Phase { Idle, Aiming, Releasing }
    Phase _phase;
    double _phaseStart, _nextAction;
    Vector2 _from, _to;

    long _launched, _merges;
    bool _wasCooling;
    float _lastScore = float.NaN, _lastCoins = float.NaN;
    long _lastGlobalCoins = long.MinValue, _reportedLaunched = -1, _reportedMerges = -1;

    public Autoplayer(int seed)
    {
        _random = new Random(seed);
        _countLaunch = () => _launched++;
        qel_LineRender.OnShoot.Subscribe(_countLaunch);
    }

    public void Poll(InputState state, World world)
    {
        double now = world.Time.GameTimeExact;
        if (world.ActiveSceneIndex == 0) PressMenuButton(world, now);
        else if (world.ActiveSceneIndex > 0) Shoot(world, now);
        _pointer.Poll(state, world);
        Tally(world);
    }

    void PressMenuButton(World world, double now)
    {
        if (_phase == Phase.Releasing) { _pointer.Release(); _phase = Phase.Idle; return; }
        if (_phase != Phase.Idle || now < _nextAction || world.IsSceneLoadPending) return;
        Vector2? found = null;
        foreach (var name in MenuButtons) found ??= world.Ui.FindElementOnScreen(name);
        if (found is not Vector2 button) return;
        _pointer.Press(button);
        _phase = Phase.Releasing;
        _nextAction = now + MenuPressInterval;
    }

    void Shoot(World world, double now)
    {
        switch (_phase)
        {
            case Phase.Idle:
                if (now < _nextAction) return;
                if (world.Ui.FindElementOnScreen(AimPad) is not Vector2 pad) return;
                _from = pad;
                // Sideways for yaw, mostly upward for pitch: a spread that lands on the table and beyond.
                _to = pad + new Vector2(Between(-160, 160), Between(-60, 110));
                _pointer.Press(_from);
                _phase = Phase.Aiming;
                _phaseStart = now;
                _nextAction = now + ShotInterval;
                break;
            case Phase.Aiming:
                float u = (float)Math.Clamp((now - _phaseStart) / HoldSeconds, 0, 1);
                _pointer.MoveTo(Vector2.Lerp(_from, _to, u));
                if (u >= 1) _phase = Phase.Releasing;
                break;
            case Phase.Releasing:
                _pointer.Release();
                _phase = Phase.Idle;
                break;
        }
    }

    float Between(float a, float b) => a + (b - a) * (float)_random.NextDouble();

    void Tally(World world)
    {
        var gm = qel_GameManager._instance;
        if (!gm.IsAlive()) return;
        // Each merge starts the manager's cool-down, so each rise of the flag is one merge.
        if (gm!.isCooling && !_wasCooling) _merges++;
        _wasCooling = gm.isCooling;

        // Only changed figures are written, so a quiet frame costs nothing.
        var report = world.Report;
        if (_launched != _reportedLaunched) report.Set("launched", _reportedLaunched = _launched);
        if (_merges != _reportedMerges) report.Set("merges", _reportedMerges = _merges);
        if (gm.gameScore != _lastScore) report.Set("gameScore", _lastScore = gm.gameScore);
        if (gm.gameCoins != _lastCoins) report.Set("gameCoins", _lastCoins = gm.gameCoins);
        if (gm.globalCoins != _lastGlobalCoins) report.Set("globalCoins", _lastGlobalCoins = gm.globalCoins);
    }
}
