using System.Collections;
using System.Numerics;
using FruitVolley.Engine;

namespace FruitVolley.Game;

/// <summary>
/// The full-bar counter beside the score bar: a new picture and a burst for each full bar, the win emblem
/// that spins and pulses after the third, and a tap that opens the enlarged view or, once won, the ask window.
/// </summary>
public class GameStatusDisplay : Component
{
    public SceneObject? ExpandedView;
    public UI_ParticlesExplosion? particlesExplosion;
    public Sprite[] spritesThumb = Array.Empty<Sprite>();
    public Sprite[] spritesFull = Array.Empty<Sprite>();
    // 得分动画Feed
    public FeedbackPlayer? scoreFeed;
    // 点击动画Feed
    public FeedbackPlayer? clickFeed;
    // 展开-收缩动画Feed
    public FeedbackPlayer? expandFeed;
    public FeedbackPlayer? collapseFeed;
    // 展开询问窗口动画Feed
    public FeedbackPlayer? expandAskFeed;
    public FeedbackPlayer? collapseAskFeed;
    /// <summary>The count of full bars in the ring ("1/3"): what the pictures stand for, in numbers.</summary>
    public TextLabel? countLabel;
    // 满分动画
    public SceneObject? rotateObject;
    public float rotateSpeed = 10;
    public Curve? pianoCurve;
    [AtLeast(0)] public float duration = 2;
    public bool isActivated = false;
    public int scoreFull = -1;
    public bool isExpanded = false;
    public int UnlockLevel = 0;
    public float time = 0;
    // Which of the two is open while isExpanded: the ask window or the enlarged view.
    bool askOpen;

    /// <summary>One more full bar: feedback, burst, sound and the next pair of pictures.</summary>
    public void AddScoreFull()
    {
        if (scoreFull > 2) return;
        scoreFull += 1;
        ShowCount();
        if (scoreFeed.IsAlive())
        {
            scoreFeed.Play();
            if (particlesExplosion.IsAlive()) particlesExplosion.GenerateParticle();
        }
        if (scoreFull < spritesThumb.Length)
        {
            SoundManager.Instance?.PlayButtonSound(3);
            var own = GetComponent<UiImage>();
            if (own != null) own.sprite = spritesThumb[scoreFull];
            var big = ExpandedView.IsAlive() ? ExpandedView.GetComponent<UiImage>() : null;
            if (big != null && scoreFull < spritesFull.Length) big.sprite = spritesFull[scoreFull];
        }
    }

    /// <summary>The level is won: the emblem comes up and the next level is unlocked.</summary>
    public void GameWin()
    {
        Log.Info("游戏胜利");
        if (!isActivated)
        {
            StartRoutine(Pulse());
            isActivated = true;
        }
        if (rotateObject.IsAlive() && !rotateObject.ActiveSelf) rotateObject.SetActive(true);
        // The emblem sits on the ring and says WIN itself: a count left under it shows through the letters.
        if (rotateObject.IsAlive() && countLabel.IsAlive()) countLabel.Object.SetActive(false);

        UnlockLevel = Math.Min(World.ActiveSceneIndex + 1, qel_GameManager.LevelCount);
        var gm = qel_GameManager._instance;
        // The daily run plays a level by the date, open or not: winning one the player has not reached yet is no
        // step along the levels, or a first daily on level 5 would open them all.
        bool reached = !gm.IsAlive() || DailyRun.Current(World) == null || World.ActiveSceneIndex <= gm!.canGoScene;
        if (gm.IsAlive() && reached && gm.canGoScene < UnlockLevel)
        {
            gm.canGoScene = UnlockLevel;
            // Saved now, not when the player leaves: a crash in between would lock the level again.
            gm.SaveInventory();
        }
        OpenAsk();
    }

    // A won level asks at once instead of waiting for a tap on the ring a new player would not think of.
    void OpenAsk()
    {
        if (isExpanded && !askOpen) { collapseFeed?.Play(); isExpanded = false; }
        if (isExpanded) return;
        clickFeed?.Play();
        if (expandAskFeed.IsAlive()) expandAskFeed.Play();
        isExpanded = true;
        SetAskOpen(true);
    }

    /// <summary>The back key on the open question: answers "Play on" once; pressed again while it folds away, nothing.</summary>
    public void CloseAsk()
    {
        if (askOpen) ExpandView();
    }

    // The level waits for the answer: nothing plays on behind the question.
    void SetAskOpen(bool open)
    {
        askOpen = open;
        if (open) World.Pause.Hold(this);
        else World.Pause.Release(this);
    }

    protected override void OnDisabled() => World.Pause.Release(this);

    protected override void OnStarted()
    {
        Listen(qel_GameManager.OnGameOver, CloseOnGameOver);
        ShowCount();
    }

    // scoreFull counts from -1: none full yet reads 0/3.
    void ShowCount()
    {
        if (countLabel.IsAlive()) countLabel.text = FloatText.Format(Math.Clamp(scoreFull + 1, 0, 3)) + "/3";
    }

    // Settling or losing ends the question: the results come next and nothing stays in front of them.
    void CloseOnGameOver()
    {
        if (!isExpanded) return;
        if (askOpen) { if (collapseAskFeed.IsAlive()) collapseAskFeed.Play(); }
        else collapseFeed?.Play();
        isExpanded = false;
        SetAskOpen(false);
    }

    IEnumerator Pulse()
    {
        while (true)
        {
            float dt = Time.DeltaTime;
            bool shown = rotateObject.IsAlive();
            if (shown) rotateObject!.Transform.Rotate(new Vector3(0, 0, rotateSpeed * dt), Space.Self);
            time += dt;
            // A ping-pong between 0 and duration.
            float period = 2 * duration;
            float p = period > 0 ? time - period * MathF.Floor(time / period) : 0;
            p = duration - MathF.Abs(Math.Clamp(p, 0, period) - duration);
            float s = pianoCurve != null && duration > 0 ? pianoCurve.Evaluate(p / duration) : 1f;
            if (shown) rotateObject!.Transform.LocalScale = new Vector3(s, s, s);
            yield return null;
        }
    }

    /// <summary>Tap on the display.</summary>
    public void ExpandView()
    {
        SoundManager.Instance?.PlayButtonSound(0);
        clickFeed?.Play();
        if (scoreFull <= 1)
        {
            if (isExpanded) collapseFeed?.Play();
            else expandFeed?.Play();
        }
        else
        {
            Log.Info("展开询问窗口");
            if (isExpanded && !askOpen) { collapseFeed?.Play(); isExpanded = false; }
            if (isExpanded) { if (collapseAskFeed.IsAlive()) collapseAskFeed.Play(); }
            else if (expandAskFeed.IsAlive()) expandAskFeed.Play();
        }
        isExpanded = !isExpanded;
        SetAskOpen(isExpanded && scoreFull > 1);
    }
}
