using System.Numerics;
using FruitVolley.Engine;
using FruitVolley.Game;

namespace FruitVolley.App;

/// <summary>
/// The built-in player of --autoplay. It plays only through the pointer, as a person does, at the screen
/// positions of UI elements found by name: in the main menu it steps the level selector to the highest
/// unlocked level and presses play; in a level it presses the aim pad, drags for a random aim and releases,
/// about every 1.5 s; once the level is won it settles through the status display's ask window; on the
/// game-over screen it waits for the sweep to end and leaves through the menu button, which pays the coins.
/// It also keeps the play figures of the --report line: fruits launched, merges, score, balance, saved coins,
/// game-over events and the highest unlocked level.
/// </summary>
public sealed class Autoplayer : IInputSource
{
    const string PlayButton = "PlayButton";
    const string ForwardArrow = "ArrowNext";
    const string StatusDisplay = "GameStatus";
    const string SettleButton = "SettleButton";
    const string LeaveButton = "MenuButton";
    /// <summary>After the screen is up, time for the sweeping boundary to collect what is left.</summary>
    const double GameOverWait = 3.0 + 3.0;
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
    long _gameOvers, _reportedGameOvers = -1, _reportedUnlocked = -1;
    GameState _lastState;
    double _gameOverAt;
    bool _askOpened;

    public Autoplayer(int seed)
    {
        _random = new Random(seed);
        _countLaunch = () => _launched++;
        qel_LineRender.OnShoot.Subscribe(_countLaunch);
    }

    public void Poll(InputState state, World world)
    {
        double now = world.Time.GameTimeExact;
        if (world.ActiveSceneIndex == 0) Menu(world, now);
        else if (world.ActiveSceneIndex > 0) Level(world, now);
        _pointer.Poll(state, world);
        Tally(world);
    }

    void Menu(World world, double now)
    {
        _askOpened = false;
        var gm = qel_GameManager._instance;
        var selector = world.FindFirst<SceneImageTransition>();
        // Forward to the highest unlocked level first, then in.
        bool further = gm.IsAlive() && selector != null && selector.SelectedScene < gm!.canGoScene && !selector.IsOver;
        Tap(world, now, further ? ForwardArrow : PlayButton);
    }

    /// <summary>A click on the named element: down this frame, up the next; at most one per <see cref="MenuPressInterval"/>.</summary>
    bool Tap(World world, double now, string element)
    {
        if (_phase == Phase.Releasing) { _pointer.Release(); _phase = Phase.Idle; return false; }
        if (_phase != Phase.Idle || now < _nextAction || world.IsSceneLoadPending) return false;
        if (world.Ui.FindElementOnScreen(element) is not Vector2 at) return false;
        _pointer.Press(at);
        _phase = Phase.Releasing;
        _nextAction = now + MenuPressInterval;
        return true;
    }

    void Level(World world, double now)
    {
        var gm = qel_GameManager._instance;
        if (!gm.IsAlive()) return;
        if (gm!.gameState == GameState.GameOver)
        {
            if (_phase == Phase.Aiming) { _pointer.Release(); _phase = Phase.Idle; return; }
            if (now - _gameOverAt >= GameOverWait) Tap(world, now, LeaveButton);
            else if (_phase == Phase.Releasing) { _pointer.Release(); _phase = Phase.Idle; }
            return;
        }
        // A won level: open the ask window and settle with the win bonus.
        var display = world.FindFirst<GameStatusDisplay>();
        if (display != null && display.scoreFull >= 2 && _phase != Phase.Aiming)
        {
            if (!_askOpened) { if (Tap(world, now, StatusDisplay)) _askOpened = true; }
            else Tap(world, now, SettleButton);
            return;
        }
        Shoot(world, now);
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
                if (AimAtBox(world) is Vector2 drag) _to = pad + drag;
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

    // ------------------------------------------------------------ aiming aid: the road level's random boxes
    // Every other shot in a level with random boxes goes at one of them in turn, so that a run breaks some.
    // The random aim is drawn first all the same, so other levels play exactly as without the aid.
    const int BoxShotEvery = 2;
    long _shots;

    /// <summary>The drag that aims the turret at a box, or null for a random shot.</summary>
    Vector2? AimAtBox(World world)
    {
        if (++_shots % BoxShotEvery != 0) return null;
        var boxes = world.FindAll<RandomBox>();
        var gun = world.FindFirst<GunControl>();
        var launcher = world.FindFirst<qel_LineRender>();
        if (boxes.Count == 0 || gun == null || gun.sensitivity == 0 || launcher == null || !launcher.Launch_point.IsAlive()) return null;

        var target = boxes[(int)(_shots / BoxShotEvery % boxes.Count)].Transform.Position;
        var from = launcher.Launch_point!.Transform.Position;
        float dx = target.X - from.X, dz = target.Z - from.Z, h = target.Y - from.Y;
        float d = MathF.Sqrt(dx * dx + dz * dz);
        float v = launcher.intensity, g = -world.Physics.Gravity.Y;
        float disc = v * v * v * v - g * (g * d * d + 2 * h * v * v);
        if (d < 0.5f || v <= 0 || g <= 0 || disc < 0) return null;

        const float Deg = 180f / MathF.PI;
        float yaw = MathF.Atan2(dx, dz) * Deg;
        // The high arc: it drops steeply onto the box, over the truck's boards, and hits hard.
        float elevation = MathF.Atan((v * v + MathF.Sqrt(disc)) / (g * d)) * Deg;
        // The launch point leans up from the barrel by itself; the drag adds the rest.
        var restForward = Vector3.Transform(Vector3.UnitZ, launcher.Launch_point.Transform.LocalRotation);
        float restElevation = MathF.Asin(Math.Clamp(restForward.Y, -1f, 1f)) * Deg;
        return new Vector2(yaw, elevation - restElevation) / gun.sensitivity;
    }

    float Between(float a, float b) => a + (b - a) * (float)_random.NextDouble();

    void Tally(World world)
    {
        var gm = qel_GameManager._instance;
        if (!gm.IsAlive()) return;
        // Each merge starts the manager's cool-down, so each rise of the flag is one merge.
        if (gm!.isCooling && !_wasCooling) _merges++;
        _wasCooling = gm.isCooling;
        // A game ends once however often the event is raised: count the state turning to GameOver.
        if (gm.gameState == GameState.GameOver && _lastState != GameState.GameOver)
        {
            _gameOvers++;
            _gameOverAt = world.Time.GameTimeExact;
        }
        _lastState = gm.gameState;

        // Only changed figures are written, so a quiet frame costs nothing.
        var report = world.Report;
        if (_launched != _reportedLaunched) report.Set("launched", _reportedLaunched = _launched);
        if (_merges != _reportedMerges) report.Set("merges", _reportedMerges = _merges);
        if (gm.gameScore != _lastScore) report.Set("gameScore", _lastScore = gm.gameScore);
        if (gm.gameCoins != _lastCoins) report.Set("gameCoins", _lastCoins = gm.gameCoins);
        if (gm.globalCoins != _lastGlobalCoins) report.Set("globalCoins", _lastGlobalCoins = gm.globalCoins);
        if (_gameOvers != _reportedGameOvers) report.Set("gameOvers", _reportedGameOvers = _gameOvers);
        if (gm.canGoScene != _reportedUnlocked) report.Set("unlocked", _reportedUnlocked = gm.canGoScene);
    }
}
