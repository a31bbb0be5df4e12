using System.Globalization;
using FruitVolley.Engine;

namespace FruitVolley.Game;

/// <summary>
/// The level selector on the menu's play button: arrows step through the unlocked levels, the button's
/// picture shows the selected one, and past the last unlocked level a closing page disables the button.
/// </summary>
public class SceneImageTransition : Component, ITextKeys
{
    public IEnumerable<string> TextKeys => ["menu.locked", "menu.lockedHow", "menu.allOpen", "menu.best", "menu.unlocked",
        "level.1.title", "level.2.title", "level.3.title", "level.4.title", "level.5.title"];

    public Sprite[] sprites = Array.Empty<Sprite>();
    public Sprite[] unLockSprites = Array.Empty<Sprite>();
    public Sprite? SpritesEnd;
    public int sceneImageIndex = 0;
    public FeedbackPlayer? GameSceneADD;
    public FeedbackPlayer? GameSceneSUB;
    public FeedbackPlayer? GameSceneADD_Over;
    public FeedbackPlayer? GameSceneSUB_Over;
    /// <summary>The button's caption, and the line under it that tells how to open a locked level.</summary>
    public TextLabel? playLabel;
    public TextLabel? lockNote;
    public string playText = "PLAY";
    public string lockedText = "LOCKED";
    /// <summary>On the card: the level's number and name, and its best score once it has one.</summary>
    public TextLabel? cardTitle;
    public TextLabel? cardBest;
    /// <summary>On the forward arrow while a level won open has not been stepped to yet.</summary>
    public SceneObject? newBadge;
    /// <summary>The store key of the highest level the selector has shown (stepped to) so far.</summary>
    public const string SeenKey = "LevelSeen";
    bool isButtonInterval;
    qel_SceneManager? sceneManager;
    Button? SceneManagerButton;
    bool canClick;
    bool isOver;
    int BsceneIndex;
    int McanGoScene;

    public bool IsOver => isOver;
    public int SelectedScene => BsceneIndex;

    protected override void OnStarted()
    {
        SceneManagerButton = GetComponent<Button>();
        sceneManager = GetComponent<qel_SceneManager>();
        canClick = SceneManagerButton?.interactable ?? false;
        BsceneIndex = sceneManager?.sceneIndex ?? 1;
        McanGoScene = CanGoScene();
        ChangeImageB();
        // The card's labels are built from formats, not keys: a new language reaches them only when asked.
        Listen(World.Text.Changed, Relabel);
    }

    void Relabel()
    {
        ShowLockNote(isOver);
        ShowCardLabels(isOver ? 0 : BsceneIndex);
    }

    /// <summary>A level is open that the player has not stepped to yet: the badge and the line under the card say so.</summary>
    public bool HasNewLevel => McanGoScene > SeenLevel && BsceneIndex < McanGoScene;

    int SeenLevel => World.Store.GetInt(SeenKey, 1);

    // The selector starts on its authored level; having once shown the newest open level counts as seen.
    void MarkSeen()
    {
        if (BsceneIndex > SeenLevel)
        {
            World.Store.SetInt(SeenKey, BsceneIndex);
            if (!World.Store.Flush()) SaveProblemNotice.TellIfAny(this);
        }
        bool fresh = HasNewLevel;
        if (newBadge.IsAlive() && newBadge.ActiveSelf != fresh) newBadge.SetActive(fresh);
    }

    static int CanGoScene()
    {
        var gm = qel_GameManager._instance;
        return gm.IsAlive() ? gm.canGoScene : 1;
    }

    public void AddSceneIndex()
    {
        if (isButtonInterval) return;
        isButtonInterval = true;
        CallLater("ButtonInterval", 0.3f);

        McanGoScene = CanGoScene();
        if (BsceneIndex < McanGoScene)
        {
            BsceneIndex++;
            Log.Info("sceneIndex:" + BsceneIndex);
            if (sceneManager != null) sceneManager.sceneIndex = BsceneIndex;
            GameSceneADD?.Play();
            ChangeImage(false);
            if (!canClick) SetClickable(true);
        }
        else
        {
            GameSceneADD_Over?.Play();
            isOver = true;
            ChangeImage(true);
            if (canClick) SetClickable(false);
        }
    }

    public void SubSceneIndex()
    {
        if (isButtonInterval) return;
        isButtonInterval = true;
        CallLater("ButtonInterval", 0.3f);

        if (BsceneIndex > 1)
        {
            if (isOver) isOver = false; // back from the closing page: the last unlocked level again
            else BsceneIndex--;
            Log.Info("sceneIndex:" + BsceneIndex);
            if (sceneManager != null) sceneManager.sceneIndex = BsceneIndex;
            GameSceneSUB?.Play();
            ChangeImage(false);
        }
        else
        {
            ChangeImageB();
            GameSceneSUB_Over?.Play();
        }
        if (!canClick) SetClickable(true);
    }

    void SetClickable(bool on)
    {
        canClick = on;
        if (SceneManagerButton != null) SceneManagerButton.interactable = on;
    }

    [CalledLater]
    public void ChangeImageB()
    {
        if (sceneManager == null) return;
        MarkSeen();
        ShowLockNote(false);
        sceneImageIndex = sceneManager.sceneIndex - 1;
        if (sceneImageIndex >= 0 && sceneImageIndex < sprites.Length)
        {
            Log.Info("sceneImageIndex" + sceneImageIndex);
            SetImage(sprites[sceneImageIndex]);
        }
        ShowCardLabels(sceneManager.sceneIndex);
    }

    // The card names its level; a closing page (0) has neither name nor best.
    void ShowCardLabels(int level)
    {
        var gm = qel_GameManager._instance;
        if (cardTitle.IsAlive())
            cardTitle.text = level > 0 ? World.Text.Get($"level.{level}.title", World.Log, $"Level {level}") : "";
        if (cardBest.IsAlive())
        {
            int best = level > 0 && gm.IsAlive() ? gm.BestScore(level) : 0;
            cardBest.text = best > 0 ? string.Format(CultureInfo.InvariantCulture, World.Text.Get("menu.best", World.Log, "BEST {0}"), best) : "";
        }
    }

    // The closing page says what it is: the next level locked and how to open it, or every level open.
    void ShowLockNote(bool over)
    {
        bool locked = over && McanGoScene < qel_GameManager.LevelCount;
        if (playLabel.IsAlive())
        {
            // The caption keeps its own key for the play text; on the lock page that key is kept quiet, or a
            // change of language would put PLAY back on a locked button.
            var keyed = playLabel.GetComponent<UiText>();
            if (keyed != null) keyed.Enabled = !locked;
            if (locked) playLabel.text = World.Text.Get("menu.locked", World.Log, lockedText);
            else if (keyed != null) keyed.Refresh();
            else playLabel.text = playText;
        }
        if (!lockNote.IsAlive()) return;
        lockNote.text = !over ? (HasNewLevel ? string.Format(CultureInfo.InvariantCulture,
                World.Text.Get("menu.unlocked", World.Log, "Level {0} unlocked: press the right arrow to choose it"), McanGoScene) : "")
            : locked ? string.Format(CultureInfo.InvariantCulture,
                World.Text.Get("menu.lockedHow", World.Log, "Level {0} is locked: win level {1} to open it"), McanGoScene + 1, McanGoScene)
            : World.Text.Get("menu.allOpen", World.Log, "Every level is open");
    }

    public void ChangeImage(bool Over)
    {
        ShowLockNote(Over);
        if (Over) ShowCardLabels(0);
        if (!Over) CallLater("ChangeImageB", 0.3f);
        else if (McanGoScene >= 5) ChangeImage_End();
        else ChangeImage_Over();
    }

    public void ChangeImage_End() => SetImage(SpritesEnd);

    public void ChangeImage_Over()
    {
        if (unLockSprites.Length == 0) { Log.Error($"{Object.Path}: no closing-page pictures"); return; }
        SetImage(unLockSprites[Random.Range(0, unLockSprites.Length)]);
    }

    [CalledLater]
    public void ButtonInterval() => isButtonInterval = false;

    void SetImage(Sprite? sprite)
    {
        var image = GetComponent<UiImage>();
        if (image != null && sprite != null) image.sprite = sprite;
    }
}
