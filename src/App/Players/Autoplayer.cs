using System.Numerics;
using FruitVolley.Engine;
using FruitVolley.Game;

namespace FruitVolley.App;

/// <summary>
/// The built-in player of --autoplay. It plays only through the pointer, as a person does, at the screen
/// positions of UI elements found by name: in the main menu it steps the level selector to the highest
/// unlocked level and presses play; in a level it presses the aim pad, drags for a random aim and releases,
/// about every 1.5 s; once the level is won it settles through the status display's ask window; on the
/// game-over screen it waits for the sweep to end and leaves through the menu button, which pays the coins. A level's
/// hint card it closes with its button.
/// In the menu's shop it buys the first aim line it can afford and puts it in use, else an item it can afford;
/// in a level it opens the item bar, picks an item it holds, fires it once and goes back to fruits.
/// In levels with targets of their own (<see cref="AimTargets"/>) half of the shots are aimed at one of them:
/// it keeps dragging until the predicted flight lands on the target, as a player watching the path would.
/// The play figures of the --report line are the game's own, counted whoever plays.
/// </summary>
public sealed partial class Autoplayer : IInputSource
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
    const string ShopButton = "ShopButton";
    const string ShopClose = "Close";
    const string ItemBarToggle = "ItemBarToggle";
    const string HintOk = "HintOk";
    /// <summary>Longest hold of an aimed shot before it is fired as it stands.</summary>
    const double AimedHoldSeconds = 2.0;

    /// <summary>
    /// What each level's own play is about, by build index: objects whose names start with one of these are
    /// aimed at, one drawn at random for each aimed shot.
    /// </summary>
    static readonly Dictionary<int, string[]> AimTargets = new()
    {
        // one line a level: its build index and the name prefixes of what to aim at
        [1] = ["TntCrate", "Post", "LaunchPad"],
        [2] = ["CannonL", "CannonR"],
        [3] = ["RandomBox"],
        [4] = ["FoxBody", "Carrot", "FeedSack", "FeedingTower", "BirdTable"],
        [5] = ["TntCrate", "Handcart", "GravityBomb"],
    };

    readonly ScriptedInput _pointer = new();
    readonly Random _random;

    enum Phase { Idle, Aiming, Releasing }
    Phase _phase;
    double _phaseStart, _nextAction;
    Vector2 _from, _to;
    SceneObject? _target;
    readonly List<SceneObject> _candidates = new();

    GameState _lastState;
    double _gameOverAt;
    bool _askOpened;

    // The shop, once per visit of the menu: open, buy, close.
    enum Shopping { Start, Open, Done }
    Shopping _shopping;
    int _skinToUse = -1;
    // One item per level: open the bar, pick the item, fire it, pick it again to go back to fruits, close.
    enum ItemStep { Start, Picked, Fired, Unpicked, Done }
    ItemStep _itemStep;
    int _itemPicked = -1, _itemCountAtPick;

    public Autoplayer(int seed) => _random = new Random(seed);

    public void Poll(InputState state, World world)
    {
        double now = world.Time.GameTimeExact;
        if (world.ActiveSceneIndex == 0) Menu(world, now);
        else if (world.ActiveSceneIndex > 0) Level(world, now);
        _pointer.Poll(state, world);
        WatchGameOver(world);
    }

    void Menu(World world, double now)
    {
        _askOpened = false;
        _itemStep = ItemStep.Start;
        if (Shop(world, now)) return;
        var gm = qel_GameManager._instance;
        var selector = world.FindFirst<SceneImageTransition>();
        // Forward to the highest unlocked level first, then in.
        bool further = gm.IsAlive() && selector != null && selector.SelectedScene < gm.canGoScene && !selector.IsOver;
        Tap(world, now, further ? ForwardArrow : PlayButton);
    }

    /// <summary>A click on the named element: down this frame, up the next; at most one per <see cref="MenuPressInterval"/>.</summary>
    bool Tap(World world, double now, string element)
    {
        if (FinishTap()) return false;
        if (_phase != Phase.Idle || now < _nextAction || world.IsSceneLoadPending) return false;
        if (world.Ui.FindElementOnScreen(element) is not Vector2 at) return false;
        _pointer.Press(at);
        _phase = Phase.Releasing;
        _nextAction = now + MenuPressInterval;
        return true;
    }

    /// <summary>Lets go of a tap or a shot pressed last frame; true when there was one.</summary>
    bool FinishTap()
    {
        if (_phase != Phase.Releasing) return false;
        _pointer.Release();
        _phase = Phase.Idle;
        return true;
    }

    /// <summary>Shops once per menu visit; true while it still has the pointer.</summary>
    bool Shop(World world, double now)
    {
        var gm = qel_GameManager._instance;
        if (_shopping == Shopping.Done || !gm.IsAlive()) return false;
        bool open = world.Ui.FindElementOnScreen(ShopClose) != null;
        if (_shopping == Shopping.Start)
        {
            if (open) _shopping = Shopping.Open;
            else Tap(world, now, ShopButton);
            return true;
        }
        if (!open) { _shopping = Shopping.Done; return false; }
        world.FindAll(_skins);
        // A skin bought is put in use with the next press on it.
        if (_skinToUse >= 0)
        {
            var bought = SkinButton(_skinToUse);
            if (bought == null || bought.isUseThisSkin) { _skinToUse = -1; return true; }
            Tap(world, now, SkinCell(_skinToUse));
            return true;
        }
        if (AffordableSkin(gm!) is SkinShopBotton skin)
        {
            if (Tap(world, now, SkinCell(skin._skinIndex))) _skinToUse = skin._skinIndex;
            return true;
        }
        if (AffordableItem(world, gm!, SavingFor(world)) is string item && !_boughtThisVisit)
        {
            if (Tap(world, now, item)) _boughtThisVisit = true;
            return true;
        }
        Tap(world, now, ShopClose);
        return true;
    }

    bool _boughtThisVisit;
    // The shop's skin buttons, found afresh each shopping frame into one list.
    readonly List<SkinShopBotton> _skins = new();

    SkinShopBotton? SkinButton(int index)
    {
        foreach (var b in _skins) if (b._skinIndex == index) return b;
        return null;
    }

    /// <summary>The affordable aim line not owned yet with the lowest index.</summary>
    SkinShopBotton? AffordableSkin(qel_GameManager gm)
    {
        SkinShopBotton? best = null;
        foreach (var b in _skins)
            if (!b.isUnlockSkin && b.SkinPrice <= gm.globalCoins && (best == null || b._skinIndex < best._skinIndex)) best = b;
        return best;
    }

    /// <summary>The price of the cheapest aim line not owned yet, which items must not eat into once one item was bought.</summary>
    int SavingFor(World world)
    {
        if (world.Report.Value(PlayFigures.ItemsBought) is not > 0) return 0;
        int cheapest = int.MaxValue;
        foreach (var b in _skins) if (!b.isUnlockSkin) cheapest = Math.Min(cheapest, b.SkinPrice);
        return cheapest == int.MaxValue ? 0 : cheapest;
    }

    // The shop's item buttons, found afresh each shopping frame into one list.
    readonly List<ItemDisplay> _displays = new();

    /// <summary>The name of the cheapest item button whose price the coins reach, keeping <paramref name="keep"/> coins.</summary>
    string? AffordableItem(World world, qel_GameManager gm, int keep)
    {
        string? best = null;
        int bestPrice = int.MaxValue;
        world.FindAll(_displays);
        foreach (var display in _displays)
        {
            int price = display.price;
            if (price <= gm.globalCoins - keep && price < bestPrice) { best = display.Name; bestPrice = price; }
        }
        return best;
    }

    void Level(World world, double now)
    {
        _shopping = Shopping.Start;
        _boughtThisVisit = false;
        var gm = qel_GameManager._instance;
        if (!gm.IsAlive()) return;
        // A hint card stands in front of everything: read, and on.
        if (_phase != Phase.Aiming && world.Ui.FindElementOnScreen(HintOk) != null)
        {
            Tap(world, now, HintOk);
            return;
        }
        if (gm.gameState == GameState.GameOver)
        {
            if (_phase == Phase.Aiming) { _pointer.Release(); _phase = Phase.Idle; return; }
            if (TakeAdBonus(world, now)) return;
            if (now - _gameOverAt >= GameOverWait) Tap(world, now, LeaveButton);
            else FinishTap();
            return;
        }
        // A won level: settle with the win bonus from the ask window (it opens by itself; a tap reopens it).
        var display = world.FindFirst<GameStatusDisplay>();
        if (display != null && display.scoreFull >= 2 && _phase != Phase.Aiming)
        {
            if (!_askOpened && !display.isExpanded) { if (Tap(world, now, StatusDisplay)) _askOpened = true; }
            else Tap(world, now, SettleButton);
            return;
        }
        if (_phase != Phase.Aiming && Items(world, now, gm)) return;
        Shoot(world, now);
    }

    /// <summary>Fires one held item per level through the item bar; true while it has the pointer.</summary>
    bool Items(World world, double now, qel_GameManager gm)
    {
        if (_itemStep == ItemStep.Done) return false;
        var bar = world.FindFirst<InventoryUI>();
        var launcher = world.FindFirst<qel_LineRender>();
        // The level may still be coming in; a launcher without item templates has nothing to fire.
        if (bar == null || launcher == null) return false;
        if (launcher.Items.Length == 0) { _itemStep = ItemStep.Done; return false; }
        switch (_itemStep)
        {
            case ItemStep.Start:
                if (!bar.IsOpen) { Tap(world, now, ItemBarToggle); return true; }
                int held = HeldItem(gm);
                if (held < 0 || world.Ui.FindElementOnScreen(ItemCell(held)) == null) { _itemStep = ItemStep.Unpicked; return true; }
                if (Tap(world, now, ItemCell(held)))
                {
                    _itemPicked = held;
                    _itemCountAtPick = gm.GetItemQuantity(held);
                    _itemStep = ItemStep.Picked;
                }
                return true;
            case ItemStep.Picked:
                if (FinishTap()) return true;
                // Shoot until the launcher has fired the item.
                if (gm.GetItemQuantity(_itemPicked) < _itemCountAtPick) _itemStep = ItemStep.Fired;
                return false;
            case ItemStep.Fired:
                if (!launcher.useItems) { _itemStep = ItemStep.Unpicked; return true; }
                Tap(world, now, ItemCell(_itemPicked));
                return true;
            case ItemStep.Unpicked:
                if (bar.IsOpen) { Tap(world, now, ItemBarToggle); return true; }
                if (FinishTap()) return true;
                _itemStep = ItemStep.Done;
                return false;
        }
        return false;
    }

    static int HeldItem(qel_GameManager gm)
    {
        foreach (int id in gm.NeeditemIDs) if (gm.GetItemQuantity(id) > 0) return id;
        return -1;
    }

    string ItemCell(int id) => Numbered("ItemCell", id);
    string SkinCell(int index) => Numbered("Skin", index);

    // Element names with a number ("ItemCell2", "Skin1"), made once each rather than every frame a tap waits.
    readonly Dictionary<(string, int), string> _numbered = new();
    string Numbered(string prefix, int n)
    {
        if (!_numbered.TryGetValue((prefix, n), out var name)) _numbered[(prefix, n)] = name = prefix + n;
        return name;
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
                _target = _random.NextDouble() < 0.5 ? PickTarget(world) : null;
                _pointer.Press(_from);
                _phase = Phase.Aiming;
                _phaseStart = now;
                _nextAction = now + ShotInterval;
                break;
            case Phase.Aiming:
                if (_target != null)
                {
                    if (SteerTowards(world, _target) || now - _phaseStart >= AimedHoldSeconds) _phase = Phase.Releasing;
                    break;
                }
                float u = (float)Math.Clamp((now - _phaseStart) / HoldSeconds, 0, 1);
                _pointer.MoveTo(Vector2.Lerp(_from, _to, u));
                if (u >= 1) _phase = Phase.Releasing;
                break;
            case Phase.Releasing:
                FinishTap();
                break;
        }
    }

    float Between(float a, float b) => a + (b - a) * (float)_random.NextDouble();

    /// <summary>How far a free flight at this speed and elevation (radians) goes before it has fallen by <paramref name="drop"/>.</summary>
    static float Reach(float speed, float g, float drop, float elevation)
    {
        float up = MathF.Sin(elevation) * speed, flat = MathF.Cos(elevation) * speed;
        float disc = up * up + 2 * g * drop;
        return disc < 0 || g <= 0 ? 0 : flat * (up + MathF.Sqrt(disc)) / g;
    }

    SceneObject? PickTarget(World world)
    {
        if (!AimTargets.TryGetValue(world.ActiveSceneIndex, out var prefixes)) return null;
        _candidates.Clear();
        // By index: a foreach over the list's interface would box its enumerator each shot.
        var objects = world.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (!o.IsAlive() || !o.ActiveInHierarchy) continue;
            foreach (var prefix in prefixes)
                if (o.Name.StartsWith(prefix, StringComparison.Ordinal)) { _candidates.Add(o); break; }
        }
        return _candidates.Count == 0 ? null : _candidates[_random.Next(_candidates.Count)];
    }

    /// <summary>
    /// One frame of aimed dragging: turns the launcher towards the target and raises or lowers it until the free
    /// flight from the launch point comes down at the target's height on the target. True once it is on target.
    /// </summary>
    bool SteerTowards(World world, SceneObject target)
    {
        var launcher = world.FindFirst<qel_LineRender>();
        var gun = world.FindFirst<GunControl>();
        if (!target.IsAlive() || launcher == null || gun == null || !launcher.Launch_point.IsAlive()) return true;
        var pose = launcher.Launch_point!.Transform;
        var start = pose.Position;
        var forward = pose.Forward;
        var goal = target.Transform.Position;

        var flatForward = new Vector3(forward.X, 0, forward.Z);
        var flatGoal = new Vector3(goal.X - start.X, 0, goal.Z - start.Z);
        if (flatForward.LengthSquared() < 1e-6f || flatGoal.LengthSquared() < 1e-6f) return true;
        var right = Vector3.Cross(Vector3.UnitY, flatForward);
        float yawError = MathF.Atan2(Vector3.Dot(flatGoal, Vector3.Normalize(right)), Vector3.Dot(flatGoal, Vector3.Normalize(flatForward))) * 180f / MathF.PI;

        // Where a launch now would come down at the target's height, and whether a higher launch goes further.
        float speed = launcher.intensity;
        float g = -world.Physics.Gravity.Y;
        float drop = start.Y - goal.Y;
        float elevation = MathF.Atan2(forward.Y, flatForward.Length());
        float reach = Reach(speed, g, drop, elevation);
        float slope = Reach(speed, g, drop, elevation + 0.02f) - reach;
        float distance = flatGoal.Length();
        float pitchError = Math.Clamp((distance - reach) * MathF.Sign(slope) * 8f, -30f, 30f);

        if (MathF.Abs(yawError) < 1f && MathF.Abs(distance - reach) < 0.3f) return true;
        float sensitivity = MathF.Abs(gun.sensitivity) < 1e-4f ? 1f : gun.sensitivity;
        var step = new Vector2(yawError, pitchError) * (0.5f / sensitivity);
        float most = 12f;
        if (step.Length() > most) step *= most / step.Length();
        _pointer.MoveBy(step);
        return false;
    }

    /// <summary>The game ending starts the wait for the game-over screen.</summary>
    void WatchGameOver(World world)
    {
        var gm = qel_GameManager._instance;
        if (!gm.IsAlive()) return;
        if (gm.gameState == GameState.GameOver && _lastState != GameState.GameOver) _gameOverAt = world.Time.GameTimeExact;
        _lastState = gm.gameState;
    }
}
