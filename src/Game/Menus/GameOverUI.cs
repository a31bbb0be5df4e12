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
    public IEnumerable<string> TextKeys => [WinTitleKey, LossTitleKey, "results.inPlay", "results.fruitsLeft",
        "results.rate", "results.winBonus", "results.adBonus", "results.roundedDown", "results.newBest", "results.best"];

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
    /// <summary>The calculation the coin figure comes from, line by line: what each line is, and its figure.</summary>
    public TextLabel? BreakdownNames;
    public TextLabel? BreakdownValues;
    /// <summary>Beside the "=": says the coins are the last figure rounded down, when it has anything after the point.</summary>
    public TextLabel? RoundedDownText;
    /// <summary>"New best!" when this level's best was beaten, else the best to beat.</summary>
    public TextLabel? BestText;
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

    [CalledLater]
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

    public IEnumerator LinearVariation() => PanelSwing.Run(World, OverCanvas, Anim_OverCanvas, Anim_OverCanvasDuration);

    public void ShowScoreAndGold()
    {
        var gm = qel_GameManager._instance;
        if (!gm.IsAlive()) return;
        float s = gm.gameScore;
        if (ScoreText.IsAlive()) ScoreText.text = FloatText.Format(s);
        // The label shows what leaving will pay, win bonus included, not an estimate of its own.
        if (GoldText.IsAlive()) GoldText.text = gm.CoinsToCredit().ToString(CultureInfo.InvariantCulture);
        ShowBreakdown(gm, gm.ADBonus);
        ShowBest(gm);
    }

    /// <summary>
    /// The lines of the calculation <see cref="qel_GameManager.CoinsToCredit"/> pays: the score (split into what
    /// was scored in play and what the sweep paid for fruits left, when it paid any), x 3 %, x the win bonus when
    /// settled, x the ad bonus once chosen. Each figure is shown exactly, so each line is the one above times its
    /// multiplier as a player works it out; the coin label below them is the last one rounded down.
    /// </summary>
    public List<(string Name, string Value)> Breakdown(qel_GameManager gm, float adBonus)
    {
        var lines = new List<(string, string)>();
        float swept = Math.Clamp(gm.sweepScore, 0f, gm.gameScore);
        if (swept > 0)
        {
            lines.Add((Text("results.inPlay", "Score in play"), FloatText.Format(gm.gameScore - swept)));
            lines.Add((Text("results.fruitsLeft", "Fruits left on the table"), "+" + FloatText.Format(swept)));
        }
        // Each figure as the credit computes it (score x win, x 3 %, x ad), so the last one rounds down to the coins.
        lines.Add((Text("results.rate", "x 3 %"), Figure(gm.gameScore * 0.03f)));
        float value = LastFigure(gm, adBonus);
        if (gm.ADDBonusWin != 1f)
            lines.Add((string.Format(CultureInfo.InvariantCulture, Text("results.winBonus", "x {0} win bonus"), FloatText.Format(gm.ADDBonusWin)), Figure(gm.gameScore * gm.ADDBonusWin * 0.03f)));
        if (adBonus != 1f)
            lines.Add((string.Format(CultureInfo.InvariantCulture, Text("results.adBonus", "x {0} ad bonus"), FloatText.Format(adBonus)), Figure(value)));
        return lines;
    }

    static float LastFigure(qel_GameManager gm, float adBonus) => gm.gameScore * gm.ADDBonusWin * 0.03f * adBonus;

    // Whole scores times 0.03, 1.5 and 1.5 again need four decimals at most, so four show every figure exactly
    // (20.295, not 20.29 or 20.3) and drop only the float's own noise; never rounded up into the next whole coin.
    static string Figure(float value)
    {
        int whole = CoinMath.Truncate(value);
        int part = Math.Clamp((int)Math.Round(((double)value - whole) * 10000), 0, 9999);
        return part == 0 ? FloatText.Format(whole) : whole.ToString(CultureInfo.InvariantCulture) + "." + part.ToString("0000", CultureInfo.InvariantCulture).TrimEnd('0');
    }

    string Text(string key, string english) => World.Text.Get(key, World.Log, english);

    void ShowBreakdown(qel_GameManager gm, float adBonus)
    {
        if (!BreakdownNames.IsAlive() && !BreakdownValues.IsAlive()) return;
        var lines = Breakdown(gm, adBonus);
        if (BreakdownNames.IsAlive()) BreakdownNames.text = string.Join('\n', lines.Select(l => l.Name));
        if (BreakdownValues.IsAlive()) BreakdownValues.text = string.Join('\n', lines.Select(l => l.Value));
        // "0.45 = 0" reads as a sum gone wrong; "0.45 rounded down = 0" is what happens.
        if (RoundedDownText.IsAlive())
            RoundedDownText.text = Figure(LastFigure(gm, adBonus)).Contains('.') ? Text("results.roundedDown", "rounded down") : "";
    }

    void ShowBest(qel_GameManager gm)
    {
        if (!BestText.IsAlive()) return;
        int best = gm.BestScore(World.ActiveSceneIndex);
        BestText.text = gm.IsNewBest ? Text("results.newBest", "New best!")
            : best > 0 ? string.Format(CultureInfo.InvariantCulture, Text("results.best", "Best {0}"), best) : "";
    }

    /// <summary>The coin label with the ad multiplier <paramref name="AdBonus"/>: what leaving will then pay.</summary>
    public void ShowAdBonus(float AdBonus)
    {
        if (!GoldText.IsAlive()) return;
        var gm = qel_GameManager._instance;
        int coins = gm.IsAlive() ? gm.CoinsToCredit(AdBonus) : 0;
        GoldText.text = coins.ToString(CultureInfo.InvariantCulture);
        if (gm.IsAlive()) ShowBreakdown(gm, AdBonus);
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
