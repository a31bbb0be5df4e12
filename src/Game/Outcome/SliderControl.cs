using System.Numerics;
using FruitVolley.Engine;

namespace FruitVolley.Game;

/// <summary>
/// The two-sided score bar on "HorizontalBar": follows the level's balance, counts full upper bars
/// (the third wins) and ends the game when the lower bar fills, breaking apart under 2D physics.
/// </summary>
public class SliderControl : Component
{
    public Slider? Upslider;
    public Slider? Downslider;
    public int maxScore;
    public int failScore;
    public float score = 0;
    // 游戏状态显示
    public GameStatusDisplay? gameStatusDisplay;
    // Feed组件
    public FeedbackPlayer? scoreADDzz;
    public FeedbackPlayer? scoreSUB;
    public float sliderNum = 0;
    public float lastScore = 0;
    public int winScore = -1;

    /// <summary>Re-reads the balance after every gain or loss.</summary>
    public void SyncScore()
    {
        var gm = qel_GameManager._instance;
        if (!gm.IsAlive()) return;
        if (maxScore <= 0 || failScore <= 0)
        {
            // A zero range would divide by zero and fill the bar with NaN.
            Log.Error($"{Object.Path}: maxScore and failScore must be above 0");
            return;
        }

        float c = gm.gameCoins;
        if (c > lastScore) scoreADDzz?.Play();
        else scoreSUB?.Play();

        score += c - lastScore;
        // Once the game is over the sweep's payout moves the bar but fills no bar: a lost level stays lost.
        if (score >= maxScore && gm.gameState == GameState.GameOver) score = maxScore;
        else if (score >= maxScore)
        {
            winScore += 1;
            if (winScore >= 3)
            {
                score = maxScore; // the bar stays pinned full
            }
            else
            {
                score = 0; // any excess is dropped
                if (gameStatusDisplay.IsAlive())
                {
                    gameStatusDisplay.AddScoreFull();
                    if (winScore == 2) gameStatusDisplay.GameWin();
                }
            }
        }
        lastScore = c;

        if (score > 0)
        {
            sliderNum = score / maxScore;
            if (Upslider.IsAlive()) Upslider.value = sliderNum;
            if (Downslider.IsAlive()) Downslider.value = 0;
        }
        else
        {
            sliderNum = score / failScore;
            if (Downslider.IsAlive()) Downslider.value = -sliderNum;
            if (Upslider.IsAlive()) Upslider.value = 0;
            if (sliderNum <= -1) ActivateCollider();
        }
    }

    /// <summary>Ends the game and lets the bar and its pieces fall apart.</summary>
    public void ActivateCollider()
    {
        var gm = qel_GameManager._instance;
        if (gm.IsAlive()) gm.OnGameOverEvent();

        var capsule = GetComponent<CapsuleCollider2D>();
        if (capsule != null) capsule.Enabled = true;

        var body = Object.GetComponentInChildren<Body2D>(includeHidden: true);
        if (body != null)
        {
            body.WakeUp();
            float r = Random.Range(5000f, 10000f);
            body.AddTorque(r * 10f);
            body.AddForce(new Vector2(2f * r, 2f * r));
        }

        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).Object;
            var childCapsule = child.GetComponent<CapsuleCollider2D>();
            if (childCapsule != null) childCapsule.Enabled = true;
            var childBody = child.GetComponent<Body2D>();
            if (childBody != null)
            {
                childBody.WakeUp();
                float r2 = Random.Range(5000f, 10000f);
                childBody.AddTorque(r2 * 100f);
                childBody.AddForce(new Vector2(r2, 0f));
            }
        }
    }
}
