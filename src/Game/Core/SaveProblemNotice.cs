using System.Numerics;
using FruitVolley.Engine;

namespace FruitVolley.Game;

/// <summary>
/// Tells the player once per run, in a band along the top of the screen, that progress cannot be saved and why.
/// The game goes on meanwhile; the band takes no clicks and goes away by itself. The same band says where a
/// session that went wrong keeps its recording.
/// </summary>
public class SaveProblemNotice : Component
{
    public const string NoticeName = "SaveProblemNotice";
    public const string RecordingHostName = "RecordingNotice";
    [AtLeast(0)] public float showSeconds = 8f;

    bool _told;
    SceneObject? _band;
    float _shownFor;
    volatile string? _pending;

    /// <summary>
    /// A notice that waits, for the whole run, to say where this session's recording is kept once something has
    /// gone wrong (<see cref="TellRecordingKept"/>). It and its band are left out of the world's fingerprint, since
    /// only the live session has them: a playback of the session must still end on the same world.
    /// </summary>
    public static SaveProblemNotice ForRecording(World world)
    {
        var host = world.CreateObject(RecordingHostName);
        host.DrawingOnly = true;
        world.KeepAcrossScenes(host);
        return host.AddComponent<SaveProblemNotice>();
    }

    /// <summary>Shows, at the next frame, where the recording is; may be called from anywhere, as often as errors come.</summary>
    public void TellRecordingKept(string path) => _pending ??= $"Something went wrong. This session's recording is kept: {path}";

    /// <summary>Shows the store's problem, if it has one and the player has not been told yet. <paramref name="host"/> lives for the whole run.</summary>
    public static void TellIfAny(Component host)
    {
        var reason = host.World.Store.ProblemReason;
        if (reason == null) return;
        var notice = host.GetComponent<SaveProblemNotice>() ?? host.Object.AddComponent<SaveProblemNotice>();
        notice.Show(reason);
    }

    /// <summary>The text shown, if the band is up.</summary>
    public string? ShownText => _band.IsAlive() ? _band!.Transform.GetChild(0).Object.GetComponent<TextLabel>()?.text : null;

    void Show(string reason) => ShowBand($"Progress cannot be saved: {reason}. You can play on, but nothing will be kept.");

    void ShowBand(string text)
    {
        if (_told) return;
        _told = true;
        _shownFor = 0;
        _band = World.CreateObject(NoticeName);
        _band.DrawingOnly = Object.DrawingOnly;
        World.KeepAcrossScenes(_band);
        var canvas = _band.AddComponent<Canvas>();
        canvas.sortOrder = 10000; // above every scene's own UI
        var back = World.CreateObject("Band", _band.Transform);
        back.DrawingOnly = Object.DrawingOnly;
        var element = back.AddComponent<UiElement>();
        // The recording's band runs along the bottom, so both can show at once (a save problem is itself an error).
        float edge = Object.DrawingOnly ? 0 : 1;
        element.anchorMin = new Vector2(0, edge);
        element.anchorMax = new Vector2(1, edge);
        element.pivot = new Vector2(0.5f, edge);
        element.sizeDelta = new Vector2(0, 44);
        element.raycastTarget = false;
        back.AddComponent<UiImage>().color = new Color(0.1f, 0.1f, 0.12f, 0.85f);
        var label = back.AddComponent<TextLabel>();
        label.text = text;
        label.fontSize = 22;
        label.color = new Color(1f, 0.85f, 0.4f);
        // The label sits on the band's own element; ShownText reads it through the band's first child.
    }

    protected override void OnFrame()
    {
        if (_pending is { } text && !_told) ShowBand(text);
        if (!_band.IsAlive()) return;
        _shownFor += Time.DeltaTime;
        if (_shownFor >= showSeconds) { Destroy(_band!); _band = null; }
    }
}
