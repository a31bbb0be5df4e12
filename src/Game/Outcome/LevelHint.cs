using FruitVolley.Engine;

namespace FruitVolley.Game;

/// <summary>
/// The level's hint card: what this level is about in a picture and a line or two. It opens by itself the first
/// time the level is entered (the seen flag, HintSeen1 to HintSeen5, is saved at once, so it does not come back
/// after a crash either) and again from the HUD's "?" button. The level stands still while it is open; a tap on
/// its button, beside the card or Esc closes it.
/// </summary>
public class LevelHint : Component
{
    public SceneObject? card;
    public UiText? title;
    public UiText? lines;
    public UiImage? picture;
    /// <summary>Whose seen flag it is; 0 takes the build index of the scene it is in.</summary>
    [AtLeast(0)] public int level = 0;
    public string titleKey = "";
    public string linesKey = "";
    public Sprite? pictureSprite;
    public FeedbackPlayer? openFeed;

    public bool IsOpen => card.IsAlive() && card.ActiveSelf;

    int Level => level > 0 ? level : World.ActiveSceneIndex;

    public static string SeenKey(int level) => "HintSeen" + level;

    protected override void OnStarted()
    {
        int n = Level;
        if (n < 1 || n > qel_GameManager.LevelCount) return;
        var store = World.Store;
        // An old store has no flag: never seen.
        if (store.GetInt(SeenKey(n), 0) != 0) return;
        store.SetInt(SeenKey(n), 1);
        if (!store.Flush()) SaveProblemNotice.TellIfAny(this);
        Open();
    }

    public void Open()
    {
        if (!card.IsAlive() || IsOpen) return;
        if (title.IsAlive() && titleKey.Length > 0) { title.key = titleKey; title.Refresh(); }
        if (lines.IsAlive() && linesKey.Length > 0) { lines.key = linesKey; lines.Refresh(); }
        if (picture.IsAlive() && pictureSprite != null) picture.sprite = pictureSprite;
        card.SetActive(true);
        if (openFeed.IsAlive()) openFeed.Play();
        World.Pause.Hold(this);
        PlayFigures.Count(World, PlayFigures.HintsShown);
    }

    public void Close()
    {
        if (!IsOpen) return;
        card!.SetActive(false);
        World.Pause.Release(this);
    }

    protected override void OnDisabled() => World.Pause.Release(this);
}
