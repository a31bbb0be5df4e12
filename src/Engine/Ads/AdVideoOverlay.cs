/*
 * Plays the timed advert that AdService.Show puts up, and reports to the service how it went. The
 * constructor builds the whole element tree once; after that the service's AfterInput calls
 * Advance with the frame's delta, which moves _time on and has Pose work out the moving parts from
 * it. The buttons and Esc lead to Skip or Close, and both endings run through Close, which
 * destroys the tree and makes the service let go of the overlay. The service queues the listener
 * callbacks for a later frame, so none of them runs inside these methods.
 */
using System.Globalization;
using System.Numerics;

namespace FruitVolley.Engine;

/// <summary>
/// The stand-in's "video": a full-screen panel over everything, with a little animated advert (bouncing balls, a
/// turning star, a sliding headline), a countdown, a skip button after a moment and a close button at the end.
/// Clicking the picture counts as a click on the ad. It lives on its own canvas above every other one and is kept
/// across scene changes until it closes. Element names, for players that find them on screen: "AdVideo",
/// "AdCountdown", "AdSkip", "AdClose".
/// </summary>
public sealed class AdVideoOverlay
{
    public const int SortOrder = 30000;
    /// <summary>
    /// Has to stay above GroundTop: static initialisers run in textual order, and GroundTop reads
    /// this one. With a height of 495 it comes to 130 - 247.5 = -117.5; declared below, this would
    /// still be zero when read.
    /// </summary>
    static readonly Vector2 VideoSize = new(880, 495);
    const float GroundHeight = 130;
    /// <summary>The ground's top, from the video's centre.</summary>
    static readonly float GroundTop = GroundHeight - VideoSize.Y / 2;

    readonly AdService _service;
    readonly float _length, _skipAfter;
    readonly SceneObject _root;
    readonly SceneObject _skip, _close, _done, _countdownBadge;
    readonly TextLabel _countdown, _headline;
    readonly UiImage _progress, _video;
    readonly UiElement[] _balls = new UiElement[3];
    readonly UiElement _star, _headlineBox, _sun;
    float _time;
    /// <summary>
    /// Starts at -1, which the countdown cannot reach, so the first Pose always writes the label.
    /// </summary>
    int _shownLeft = -1;
    /// <summary>
    /// Both go from false to true once and never back. Finished without closed means the video has
    /// ended and waits for the close button; closed without finished means it was skipped, or its
    /// ad was disposed of while playing.
    /// </summary>
    bool _finished, _closed;

    public RewardVideoAd Ad { get; }
    /// <summary>Seconds of the video played so far.</summary>
    public float Time => _time;
    public bool SkipShown => _skip.ActiveSelf;
    public bool CloseShown => _close.ActiveSelf;
    public bool Finished => _finished;
    public SceneObject Root => _root;

    /// <summary>
    /// The service stores the new overlay only after this returns, so nothing here may call Close:
    /// OverlayClosed would ignore an overlay it does not hold yet.
    /// </summary>
    internal AdVideoOverlay(AdService service, RewardVideoAd ad, float length, float skipAfter, bool demo)
    {
        _service = service;
        Ad = ad;
        // The floor of half a second keeps Pose from dividing by zero and gives the clamp below a
        // valid upper bound, so _length must be set first. A length of 0 with skipAfter 2.5 gives
        // 0.5 for both.
        _length = Math.Max(0.5f, length);
        _skipAfter = Math.Clamp(skipAfter, 0f, _length);
        var world = service.World;
        var assets = world.Assets;
        Sprite? S(string name) => assets.TryGet<Sprite>(name);

        _root = world.CreateDetached("AdVideoOverlay");
        var canvas = _root.AddComponent<Canvas>();
        canvas.sortOrder = SortOrder;
        // Another company's player in a real build: it keeps its own size whatever the game's interface size.
        canvas.followsInterfaceSize = false;
        _root.AddComponent<UiElement>();

        // The backdrop catches every pointer event, so nothing under it hears the player.
        var backdrop = Element(_root, "AdBackdrop", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, raycast: true);
        Image(backdrop, S("White"), new Color(0.04f, 0.05f, 0.09f, 0.94f));

        var video = Element(_root, "AdVideo", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 10), VideoSize, raycast: true);
        _video = Image(video, S("RoundRect/24"), new Color(0.45f, 0.76f, 0.97f));
        // Each click is reported, during the video and after its end, and the video neither pauses
        // nor closes for it.
        video.AddComponent<Button>().onClick.AddListener(() => { if (!_closed) _service.Clicked(Ad); });
        var haze = Element(video, "Haze", new(0, 1), new(1, 1), Vector2.Zero, new(0, 200));
        haze.GetComponent<UiElement>()!.pivot = new(0.5f, 1);
        Image(haze, S("RoundRect/24"), new Color(1f, 1f, 1f, 0.28f));
        var ground = Element(video, "Ground", new(0, 0), new(1, 0), new(0, 0), new(0, GroundHeight));
        ground.GetComponent<UiElement>()!.pivot = new(0.5f, 0);
        Image(ground, S("RoundRect/24"), new Color(0.42f, 0.78f, 0.33f));

        _sun = Element(video, "Sun", new(0.5f, 0.5f), new(0.5f, 0.5f), new(240, 150), new(100, 100)).GetComponent<UiElement>()!;
        Image(_sun.Object, S("Circle"), new Color(1f, 0.84f, 0.23f));
        _star = Element(video, "Star", new(0.5f, 0.5f), new(0.5f, 0.5f), new(-340, 150), new(110, 110)).GetComponent<UiElement>()!;
        Image(_star.Object, S("Star"), new Color(1f, 0.95f, 0.4f));

        _headlineBox = Element(video, "Headline", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 120), new(560, 84)).GetComponent<UiElement>()!;
        Image(_headlineBox.Object, S("RoundRect/20"), new Color(1f, 1f, 1f, 0.88f));
        _headline = Label(_headlineBox.Object, "Line", "FRESH SQUEEZE", 54, new Color(0.93f, 0.35f, 0.12f), new(540, 76));
        var tagline = Element(video, "Tagline", new(0.5f, 0), new(0.5f, 0), new(0, 40), new(760, 50));
        Label(tagline, "Text", "Juice you can bounce. Tap to find out more", 28, Color.White, new(760, 50));

        var ballColours = new[] { new Color(1f, 0.55f, 0.15f), new Color(0.93f, 0.22f, 0.27f), new Color(0.55f, 0.85f, 0.2f) };
        // One colour per ball: a longer _balls array needs more entries here, or the loop runs
        // past the end. The balls are 90, 78 and 66 across, and Pose gives them their places.
        for (int i = 0; i < _balls.Length; i++)
        {
            var ball = Element(video, "Ball" + i, new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(90 - i * 12, 90 - i * 12));
            Image(ball, S("Circle"), ballColours[i]);
            var shine = Element(ball, "Shine", new(0.5f, 0.5f), new(0.5f, 0.5f), new(-14, 14), new(26, 26));
            Image(shine, S("Circle"), new Color(1, 1, 1, 0.55f));
            _balls[i] = ball.GetComponent<UiElement>()!;
        }
        var tag = Element(video, "AdTag", new(0, 1), new(0, 1), new(70, -26), new(110, 36));
        Image(tag, S("RoundRect/12"), new Color(0, 0, 0, 0.45f));
        Label(tag, "Text", demo ? "DEMO AD" : "AD", 22, Color.White, new(110, 36));

        // The anchors span the video's width and the size is added to that span, so -40 makes the
        // bar 880 - 40 = 840 wide, 20 clear of each side.
        var bar = Element(video, "Progress", new(0, 0), new(1, 0), new(0, 6), new(-40, 8));
        bar.GetComponent<UiElement>()!.pivot = new(0.5f, 0);
        Image(bar, S("RoundRect/4"), new Color(0, 0, 0, 0.35f));
        var fill = Element(bar, "Fill", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        _progress = Image(fill, S("White"), new Color(1f, 0.84f, 0.23f));

        _countdownBadge = Element(_root, "AdCountdown", new(0.5f, 0.5f), new(0.5f, 0.5f), new(VideoSize.X / 2 - 40, VideoSize.Y / 2 - 30), new(56, 56));
        Image(_countdownBadge, S("Circle"), new Color(0, 0, 0, 0.55f));
        _countdown = Label(_countdownBadge, "Seconds", "", 30, Color.White, new(56, 56));

        _skip = Element(_root, "AdSkip", new(0.5f, 0.5f), new(0.5f, 0.5f), new(VideoSize.X / 2 - 70, -VideoSize.Y / 2 - 44), new(140, 54), raycast: true);
        Image(_skip, S("RoundRect/18"), new Color(1, 1, 1, 0.9f));
        Label(_skip, "Text", "Skip  >>", 28, new Color(0.15f, 0.15f, 0.2f), new(140, 54));
        _skip.AddComponent<Button>().onClick.AddListener(Skip);
        // Being hidden also blocks Esc, since Skip checks that this button is active.
        _skip.SetActive(false);

        _done = Element(_root, "AdReward", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, -VideoSize.Y / 2 - 44), new(420, 54));
        Image(_done, S("RoundRect/18"), new Color(0.3f, 0.69f, 0.31f, 0.95f));
        Label(_done, "Text", "Reward earned!", 30, Color.White, new(420, 54));
        _done.SetActive(false);

        // Placed from the screen's centre, while the video sits 10 above it. The button's centre
        // is at (450, 267.5) and the video's top right corner at (440, 257.5), so it straddles
        // that corner.
        _close = Element(_root, "AdClose", new(0.5f, 0.5f), new(0.5f, 0.5f), new(VideoSize.X / 2 + 10, VideoSize.Y / 2 + 20), new(64, 64), raycast: true);
        Image(_close, S("Circle"), new Color(0.93f, 0.33f, 0.24f));
        var x = Element(_close, "Icon", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(34, 34));
        Image(x, S("Icon/Close"), Color.White);
        _close.AddComponent<Button>().onClick.AddListener(Close);
        _close.SetActive(false);

        world.Bring(_root);
        // Only Close tells the service that the video is gone. If a scene change took the root
        // away, the service would still hold this overlay and go on dropping the game's keys.
        world.KeepAcrossScenes(_root);
        // Sets the picture for time 0. It touches the labels, balls, star, sun and progress fill,
        // so it must come after all of them are built.
        Pose();
    }

    // ---------------------------------------------------------------- the timeline

    internal void Advance(float dt)
    {
        if (_closed) return;
        // A negative step counts as none, and the time stops exactly at _length, so the end test
        // below is sure to be met and the picture stands still afterwards.
        _time = Math.Min(_length, _time + Math.Max(0f, dt));
        // If _skipAfter equals _length, the button is turned on here and off again just below in
        // the same call, so it is never offered.
        if (!_finished && _time >= _skipAfter && !_skip.ActiveSelf) _skip.SetActive(true);
        if (!_finished && _time >= _length)
        {
            _finished = true;
            _skip.SetActive(false);
            _countdownBadge.SetActive(false);
            _done.SetActive(true);
            _close.SetActive(true);
            // The reward is reported when the video ends, not when it is closed; _finished, set
            // above, keeps this to one report per video.
            _service.VideoCompleted(Ad);
        }
        Pose();
    }

    void Pose()
    {
        float t = _time;
        // Rounds up, so a 6 second video shows 6 until a full second has passed and 1 during the
        // last one. The text is set only when the number changes.
        int left = (int)MathF.Ceiling(_length - t);
        if (left != _shownLeft) _countdown.text = (_shownLeft = left).ToString(CultureInfo.InvariantCulture);
        _progress.fillAmount = Math.Clamp(t / _length, 0f, 1f);
        for (int i = 0; i < _balls.Length; i++)
        {
            // Each ball hops along the ground at its own pace, squashing a little where it lands.
            float phase = t * (1.6f + 0.35f * i) + i * 1.3f;
            float hop = MathF.Abs(MathF.Sin(phase));
            float x = -260 + i * 220 + 50 * MathF.Sin(t * 0.7f + i);
            // Half the ball's height above the ground line: -117.5 + 45 = -72.5 for the first
            // ball. At the top of a hop it is 150 higher.
            float rest = GroundTop + _balls[i].sizeDelta.Y * 0.5f;
            _balls[i].anchoredPosition = new Vector2(x, rest + 150 * hop);
            // Runs from 0.85 on the ground up to 1 at a hop of 0.15, so the shape does not jump
            // there. Width makes up for height: at 0.85 high the ball is 1.15 wide.
            float squash = hop < 0.15f ? 0.85f + hop : 1f;
            _balls[i].Transform.LocalScale = new Vector3(2f - squash, squash, 1f);
        }
        _star.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -t * 1.8f);
        _sun.Transform.LocalScale = Vector3.One * (1f + 0.06f * MathF.Sin(t * 3f));
        // The headline slides in over the first second, then breathes.
        float slide = Math.Clamp(t / 0.8f, 0f, 1f);
        // Eases out, fast at first and slow at the end. At 0.4 seconds the slide is 0.5, which
        // becomes 0.75 and puts the headline at -225; from 0.8 seconds on it stays at 0.
        slide = 1f - (1f - slide) * (1f - slide);
        _headlineBox.anchoredPosition = new Vector2(-900 * (1f - slide), 120);
        _headlineBox.Transform.LocalScale = Vector3.One * (1f + 0.04f * MathF.Sin(t * 4f));
        _headline.color = _finished ? new Color(0.3f, 0.6f, 0.2f) : new Color(0.93f, 0.35f, 0.12f);
    }

    // ---------------------------------------------------------------- the buttons

    /// <summary>The skip button: ends the video unwatched and closes it.</summary>
    public void Skip()
    {
        if (_closed || _finished || !_skip.ActiveSelf) return;
        // Reported before closing, because callbacks are delivered in the order they were posted:
        // the listener hears of the skip first, then of the close.
        _service.VideoSkipped(Ad);
        Close();
    }

    /// <summary>The close button (at the end), or the service disposing of a playing ad.</summary>
    public void Close()
    {
        if (_closed) return;
        // Set before the calls below, so that a second Close, a late click or another Advance does
        // nothing. Closing in mid-play reports neither a completion nor a skip, only the close.
        _closed = true;
        _root.Destroy();
        _service.OverlayClosed(this);
    }

    /// <summary>Esc: skips when skipping is offered, closes once the video has ended.</summary>
    internal void Back()
    {
        // Before the skip button is up this does nothing, as Skip turns the call away.
        if (_finished) Close();
        else Skip();
    }

    // ---------------------------------------------------------------- building

    static SceneObject Element(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size, bool raycast = false)
    {
        var obj = parent.World.CreateDetached(name);
        obj.Transform.SetParent(parent.Transform, false);
        var e = obj.AddComponent<UiElement>();
        e.anchorMin = anchorMin;
        e.anchorMax = anchorMax;
        e.anchoredPosition = position;
        e.sizeDelta = size;
        // Off unless asked for, so labels and decorations let the pointer through to the button or
        // picture they lie on.
        e.raycastTarget = raycast;
        return obj;
    }

    static UiImage Image(SceneObject obj, Sprite? sprite, Color color)
    {
        var image = obj.AddComponent<UiImage>();
        image.sprite = sprite;
        image.color = color;
        return image;
    }

    static TextLabel Label(SceneObject parent, string name, string text, float size, Color color, Vector2 box)
    {
        var obj = Element(parent, name, new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, box);
        var label = obj.AddComponent<TextLabel>();
        label.text = text;
        label.fontSize = size;
        label.color = color;
        label.alignment = TextAlign.Middle;
        // Only pure white text gets an outline. It is decided once, here, so a later colour
        // change, such as the headline's in Pose, leaves it as it is.
        label.outline = color != Color.White ? false : true;
        return label;
    }
}
