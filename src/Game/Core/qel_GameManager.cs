using System.Globalization;
using System.Numerics;
using FruitVolley.Engine;

namespace FruitVolley.Game;

/// <summary>
/// The one game manager, made with the main menu and kept for the whole run: the state of the game, the
/// level's balance and score, the saved coins and unlocked level, the merge of two fruits into the next kind,
/// the item inventory and the active aim-line skin. Everyone else reaches it through <see cref="_instance"/>.
/// </summary>
public class qel_GameManager : Component
{
    public static qel_GameManager? _instance;

    public FruitType MaxType = FruitType.three;
    public SceneObject?[] fruits = Array.Empty<SceneObject?>();
    public float gameCoins = 0;
    public TextLabel? gameCoinsColor;
    public TextLabel? gameCoinsTXT;
    public GameState gameState = GameState.Ready;
    public float gameScore = 0;
    public int canGoScene = 1;
    /// <summary>Levels sit at build indices 1 to this.</summary>
    public const int LevelCount = 5;
    public SliderControl? SliderControl;
    // Feed
    public FeedbackPlayer? GameCoinsADD;
    /// <summary>The burst played where two fruits merged, tinted with the new fruit's colour.</summary>
    public SceneObject? mergeEffect;
    public int globalCoins = 0;
    public float ADBonus = 1;
    public float ADDBonusWin = 1;
    public static readonly ClassEvent OnGameOver = new();
    public static readonly ClassEvent OnGameStart = new();
    public int skinIndex = 0;
    public Material?[] skinMaterials = Array.Empty<Material?>();
    // 合成冷却时间
    [AtLeast(0)] public float coolDownTime = 0.2f;
    public bool isCooling = false;
    // 物品管理
    public List<ItemSystem?> items = new();
    public List<int> NeeditemIDs = new();
    public RewardAdManager? rewardAdManager;
    /// <summary>The part of <see cref="gameScore"/> the end-of-level sweep paid for fruits left on the table.</summary>
    [RuntimeOnly] public float sweepScore;
    // The level being played (0 in the menu) and its best score as it stood when the level began.
    int _level;
    int _bestBefore;
    static readonly string[] BestKeys = { "", "Best1", "Best2", "Best3", "Best4", "Best5" };


    protected override void OnCreated()
    {
        // A copy that comes with a later load of the main menu leaves the first one in charge.
        if (_instance.IsAlive() && _instance != this)
        {
            Destroy(Object);
            return;
        }
        _instance = this;
        World.KeepAcrossScenes(Object);
        PlayFigures.Show(World);
    }

    PlayFigures.Tallies _tallied = new() { GameScore = float.NaN, GameCoins = float.NaN, GlobalCoins = long.MinValue, Unlocked = long.MinValue };

    protected override void OnLateFrame() => PlayFigures.Tally(World, this, ref _tallied);

    protected override void OnStarted()
    {
        LoadInventory();
        // A save folder that cannot take the file is known from the start: say so now, not at the first settlement.
        SaveProblemNotice.TellIfAny(this);
        Listen(World.SceneLoaded, OnSceneLoaded);
        Listen(World.Quitting, OnQuitting);
        // The balance label is built from a format, not a key: it takes a new language only when asked.
        Listen(World.Text.Changed, () => { if (gameCoinsTXT.IsAlive()) ShowScoreLabels(); });
        World.Time.TargetFrameRate = 1145;
    }

    /// <summary>Binds the HUD of the level just loaded.</summary>
    public void FindGameObject()
    {
        gameCoinsColor = FindObject("gameCoinsCOLOR")?.GetComponent<TextLabel>();
        gameCoinsTXT = FindObject("gameCoinsTXT (1)")?.GetComponent<TextLabel>();
        SliderControl = FindObject("HorizontalBar")?.GetComponent<SliderControl>();
        GameCoinsADD = FindObject("GameCoinsADD")?.GetComponent<FeedbackPlayer>();
        if (gameCoinsTXT.IsAlive()) ShowScoreLabels();
    }

    void ShowScoreLabels()
    {
        gameCoinsTXT!.text = FloatText.Format(gameScore);
        // The second line is the balance the bar shows, labelled: not the score a second time. A full bar starts the
        // bar again from the middle, so after one the level's running total would read positive beside a red bar.
        float balance = SliderControl.IsAlive() ? SliderControl!.score : gameCoins;
        if (gameCoinsColor.IsAlive())
            gameCoinsColor.text = string.Format(CultureInfo.InvariantCulture, World.Text.Get("hud.balance", World.Log, "BALANCE {0}"), FloatText.Format(balance));
    }

    // Quitting in a level is leaving it: its score is paid and saved as the menu button would pay it.
    void OnQuitting()
    {
        if (World.ActiveSceneIndex > 0) CountCoins();
    }

    public void OnSceneLoaded(SceneInfo scene, LoadMode mode)
    {
        _level = scene.BuildIndex >= 1 && scene.BuildIndex <= LevelCount ? scene.BuildIndex : 0;
        _bestBefore = _level > 0 ? BestScore(_level) : 0;
        sweepScore = 0;
        TallyItems();
        OnGameStart.Raise();
    }

    /// <summary>Creates the next kind of fruit where two fruits of <paramref name="currentType"/> met.</summary>
    public void CombineNewFruit(FruitType currentType, Vector3 position)
    {
        if (currentType == MaxType) return;
        int next = (int)currentType + 1;
        // A template list shorter than MaxType + 1 is a scene mistake; the fruits just vanish then.
        if (next >= fruits.Length || !fruits[next].IsAlive())
        {
            Log.Error($"{Object.Path} (qel_GameManager).fruits: no template for kind {(FruitType)next}; the merged fruits are lost");
            return;
        }
        var template = fruits[next]!;

        var fruit = Clone(template, position, template.Transform.Rotation);
        var body = fruit.GetComponent<Body>();
        if (body != null)
        {
            body.AddForce(Vector3.UnitY * 3f, ForceMode.VelocityChange);
            body.AddTorque(Random.InsideUnitSphere * 10f, ForceMode.Force);
        }
        Pop(fruit, position);

        float gain = 6 * next;
        gameCoins += gain;
        gameScore += gain;
        ADDCoins();

        var sound = SoundManager.Instance;
        sound?.PlayRandomizedSound(sound.mergeClip);

        isCooling = true;
        CallLater("CoolDown", coolDownTime);
        PlayFigures.Count(World, PlayFigures.Merges);
    }

    [CalledLater]
    void CoolDown() => isCooling = false;

    // A merge should be seen: a burst in the new fruit's colour and a swell of the new fruit.
    void Pop(SceneObject fruit, Vector3 position)
    {
        fruit.AddComponent<MergePunch>();
        if (!mergeEffect.IsAlive()) return;
        var burst = Clone(mergeEffect, position, Quaternion.Identity).GetComponent<ParticleEffect>();
        var skin = fruit.GetComponentInChildren<MeshRenderer>()?.material;
        if (burst == null || skin == null) return;
        var c = skin.color;
        burst.startColor = new Color(c.r, c.g, c.b, 1f);
        burst.endColor = new Color(c.r, c.g, c.b, 0f);
    }

    /// <summary>Refreshes the coin labels, the score bar and the gain feedback after a gain.</summary>
    public void ADDCoins()
    {
        if (!RefreshHud()) return;
        if (GameCoinsADD.IsAlive()) GameCoinsADD.Play();
    }

    /// <summary>Refreshes the coin labels and the score bar after a loss.</summary>
    public void CutCoins()
    {
        // Every loss (a fruit off the table, into a fox) comes through here.
        PlayFigures.Count(World, PlayFigures.Losses);
        if (!RefreshHud()) return;
        SoundManager.Instance?.PlayButtonSound(4);
    }

    bool RefreshHud()
    {
        KeepBest();
        // No main label means no level HUD (the main menu, or the level's objects are gone).
        if (!gameCoinsTXT.IsAlive()) return false;
        // The bar first: the balance label reads it.
        if (SliderControl.IsAlive()) SliderControl.SyncScore();
        ShowScoreLabels();
        return true;
    }

    /// <summary>The coins <see cref="CountCoins"/> will pay for this level with the ad multiplier
    /// <paramref name="adBonus"/> (the stored one when left out), win bonus included.</summary>
    public int CoinsToCredit(float? adBonus = null)
    {
        float scoreWithWin = gameScore * ADDBonusWin;
        float coinValue = scoreWithWin * 0.03f;
        float paid = coinValue * (adBonus ?? ADBonus);
        return CoinMath.Truncate(paid);
    }

    /// <summary>Pays the level's score into the saved coins, with the win and ad bonuses, and saves.</summary>
    public void CountCoins()
    {
        globalCoins = CoinMath.Add(globalCoins, CoinsToCredit());
        ADBonus = 1;
        ADDBonusWin = 1;
        gameCoins = 0;
        gameScore = 0;
        SaveInventory();
    }

    /// <summary>The store key of a level's best score: Best1 to Best5.</summary>
    public static string BestKey(int level) => BestKeys[Math.Clamp(level, 1, LevelCount)];

    /// <summary>The best score saved for a level (0 before it was ever played).</summary>
    public int BestScore(int level) => level >= 1 && level <= LevelCount ? World.Store.GetInt(BestKeys[level], 0) : 0;

    /// <summary>Whether this level's score beats the best it had when the level began.</summary>
    public bool IsNewBest => _level > 0 && gameScore > _bestBefore;

    // The score only rises within a level; the store takes it as it passes the best, the next save keeps it.
    void KeepBest()
    {
        if (_level == 0 || World.ActiveSceneIndex != _level) return;
        int score = CoinMath.Truncate(gameScore);
        if (score > BestScore(_level)) World.Store.SetInt(BestKeys[_level], score);
    }

    public void OnGameOverEvent()
    {
        // Bar and settle button may both ask in one game: it ends once.
        if (gameState != GameState.GameOver) PlayFigures.Count(World, PlayFigures.GameOvers);
        gameState = GameState.GameOver;
        OnGameOver.Raise();
    }

    public void ShowRewardAd()
    {
        if (rewardAdManager.IsAlive()) rewardAdManager.RewardVideoAd();
    }

    // ---------------------------------------------------------------- saved progress and inventory

    void LoadInventory()
    {
        var store = World.Store;
        globalCoins = store.GetInt("Coins", 12);
        // A damaged or hand-edited save still opens level 1 and opens nothing past the last level.
        canGoScene = Math.Clamp(store.GetInt("CanGoScene", 1), 1, LevelCount);
        Log.Info("读取通关信息：" + canGoScene.ToString(CultureInfo.InvariantCulture));
        foreach (var e in items)
        {
            if (e == null) continue;
            int quantity = store.GetInt(e.itemID.ToString(CultureInfo.InvariantCulture), 5);
            // The entry with ID k sits at position k; an ID outside the list keeps its value on its own entry.
            var slot = e.itemID >= 0 && e.itemID < items.Count && items[e.itemID] != null ? items[e.itemID]! : e;
            slot.quantity = quantity;
        }
    }

    /// <summary>
    /// Writes coins, unlocked levels and item counts in one atomic save. Settling calls it, and so does whatever
    /// changes them outside a level's score: a purchase, a win's unlock. A crash must not undo half a purchase.
    /// </summary>
    public void SaveInventory()
    {
        var store = World.Store;
        store.SetInt("Coins", globalCoins);
        store.SetInt("CanGoScene", canGoScene);
        Log.Info("保存通关信息：" + canGoScene.ToString(CultureInfo.InvariantCulture));
        foreach (var e in items)
            if (e != null) store.SetInt(e.itemID.ToString(CultureInfo.InvariantCulture), e.quantity);
        // The store logged the cause; the player hears of it once, and the run goes on in memory.
        if (!store.Flush()) SaveProblemNotice.TellIfAny(this);
    }

    /// <summary>Rebuilds the list of owned item IDs.</summary>
    public void TallyItems()
    {
        NeeditemIDs.Clear();
        foreach (var e in items)
            if (e != null && e.quantity > 0) NeeditemIDs.Add(e.itemID);
    }

    public void AddItem(int itemID, int Quantity)
    {
        var entry = FindItem(itemID);
        if (entry != null) entry.quantity += Quantity;
    }

    public int GetItemQuantity(int itemID) => FindItem(itemID)?.quantity ?? 0;

    ItemSystem? FindItem(int itemID)
    {
        foreach (var e in items)
            if (e != null && e.itemID == itemID) return e;
        return null;
    }
}
