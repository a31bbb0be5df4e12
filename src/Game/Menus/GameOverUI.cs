using System.Collections;
using System.Globalization;
using System.Numerics;
using FruitVolley.Engine;

namespace FruitVolley.Game;

/// <summary>
/// The game-over screen: at the game-over event the frame comes up at once; three seconds later the
/// backdrop fades in, the panel grows and swings, and the labels show the score and its coin value.
/// It credits nothing: the coins are paid when the player leaves through a scene-change button.
/// </summary>
public class GameOverUI : Component, ITextKeys
{
    public IEnumerable<string> TextKeys => [WinTitleKey, LossTitleKey];

    public SceneObject? OverBackdrop;
    public SceneObject? OverCanvas;
    public SceneObject? UIPhyFrame;
    public Curve? Anim_OverCanvas;
    [AtLeast(0)] public float Anim_OverCanvasDuration = 0.5f;
    public bool isTestMode = true;
    public TextLabel? ScoreText;
    public TextLabel? GoldText;
    /// <summary>The panel's heading and the frame's banner: say whether the level was settled or lost.</summary>
    public TextLabel? TitleText;
    public TextLabel? FrameText;
    public string WinTitle = "Level complete";
    public string LossTitle = "Game over";
    public string WinTitleKey = "hud.levelComplete";
    public string LossTitleKey = "hud.lostTitle";
    public Color WinFrameColor = new(0.30f, 0.69f, 0.31f, 0.85f);
    bool isGameOverEvent;

    public bool IsGameOverEvent => isGameOverEvent;

    protected override void OnStarted()
    {
        Listen(qel_GameManager.OnGameOver, BFGameOver);
        if (!isTestMode && OverBackdrop.IsAlive() && OverBackdrop.ActiveSelf) OverBackdrop.SetActive(false);
    }

    public void BFGameOver()
    {
        if (isGameOverEvent) return;
        if (UIPhyFrame.IsAlive())
        {
            if (Settled)
            {
                var frame = UIPhyFrame.GetComponent<UiImage>();
                if (frame != null) frame.color = WinFrameColor;
            }
            UIPhyFrame.SetActive(true);
        }
        bool won = Settled;
        SetTitle(FrameText, won ? WinTitleKey : LossTitleKey, won ? WinTitle : LossTitle);
        SetTitle(TitleText, won ? WinTitleKey : LossTitleKey, won ? WinTitle : LossTitle);
        CallLater("GameOver", 3f);
        isGameOverEvent = true;
    }

    public void GameOver()
    {
        ShowBlack();
        StartRoutine(DarkBackdrop());
        StartRoutine(ScaleUp());
        StartRoutine(LinearVariation());
        ShowScoreAndGold();
    }

    public void ShowBlack()
    {
        if (!OverBackdrop.IsAlive()) return;
        if (OverBackdrop.ActiveSelf) Log.Info("已经激活过背景黑幕");
        else OverBackdrop.SetActive(true);
    }

    public IEnumerator DarkBackdrop()
    {
        var image = OverBackdrop.IsAlive() ? OverBackdrop.GetComponent<UiImage>() : null;
        float elapsed = 0f, duration = 0.4f;
        var start = new Color(0, 0, 0, 0);
        var end = new Color(0, 0, 0, 0.84f);
        do
        {
            elapsed += Time.DeltaTime;
            float t = Math.Clamp(elapsed / duration, 0f, 1f);
            if (image != null) image.color = new Color(start.r + (end.r - start.r) * t, start.g + (end.g - start.g) * t,
                start.b + (end.b - start.b) * t, start.a + (end.a - start.a) * t);
            yield return null;
        } while (elapsed < duration);
    }

    public IEnumerator ScaleUp()
    {
        var panel = OverCanvas.IsAlive() ? OverCanvas.Transform : null;
        float elapsed = 0f, duration = 0.3f;
        var start = Vector3.Zero;
        var end = Vector3.One;
        while (elapsed < duration)
        {
            elapsed += Time.DeltaTime;
            float t = Math.Clamp(elapsed / duration, 0f, 1f);
            if (panel != null) panel.LocalScale = start + (end - start) * t;
            yield return null;
        }
    }

    public IEnumerator LinearVariation()
    {
        float startTime = Time.GameTime;
        while (true)
        {
            float elapsed = Time.GameTime - startTime;
            if (elapsed >= Anim_OverCanvasDuration) yield break;
            float a = Anim_OverCanvas?.Evaluate(elapsed / Anim_OverCanvasDuration) ?? 0f;
            if (World.Settings.ReducedMotion) a = 0f; // the results come in without their swing
            if (OverCanvas.IsAlive()) OverCanvas.Transform.Rotation = Euler.ToQuaternion(0, 0, a);
            yield return null;
        }
    }

    public void ShowScoreAndGold()
    {
        var gm = qel_GameManager._instance;
        if (!gm.IsAlive()) return;
        float s = gm.gameScore;
        if (ScoreText.IsAlive()) ScoreText.text = FloatText.Format(s);
        // The label shows what leaving will pay, win bonus included, not an estimate of its own.
        if (GoldText.IsAlive()) GoldText.text = gm.CoinsToCredit().ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The coin label with the ad multiplier <paramref name="AdBonus"/>: what leaving will then pay.</summary>
    public void ShowAdBonus(float AdBonus)
    {
        if (!GoldText.IsAlive()) return;
        var gm = qel_GameManager._instance;
        int coins = gm.IsAlive() ? gm.CoinsToCredit(AdBonus) : 0;
        GoldText.text = coins.ToString(CultureInfo.InvariantCulture);
    }

    // A keyed label follows the language from now on under its new key; a plain one takes the text once.
    void SetTitle(TextLabel? label, string key, string english)
    {
        if (!label.IsAlive()) return;
        var keyed = label.GetComponent<UiText>();
        if (keyed != null)
        {
            label.text = english;
            keyed.key = key;
            keyed.Refresh();
        }
        else label.text = World.Text.Get(key, World.Log, english);
    }

    // Only the settle control raises the win bonus, so a bonus above 1 means the player settled a won level.
    static bool Settled => qel_GameManager._instance is { } gm && gm.IsAlive() && gm.ADDBonusWin > 1f;
}
