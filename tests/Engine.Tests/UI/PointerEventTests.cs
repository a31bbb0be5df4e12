/*
 * Drives the pointer and keyboard through a UiFixture and checks which elements receive events, in
 * what order and with what data. Input given through f.Input is handled when a frame runs, so the
 * tests queue moves, presses and releases, call Frame, and then often compare a list to which
 * recorder components append "name:event" lines. The canvas is 1280 x 720 with y upwards, so an
 * element at position (0, 0) has its centre at (640, 360). Tests that get their fixture from
 * TwoElements own it and dispose it through a using variable.
 */
using System.Numerics;
using FruitVolley.Engine;

namespace FruitVolley.Engine.Tests.UI;

public class PointerEventTests
{
    static readonly Vector2 Centre = new(640, 360);

    /// <summary>Two overlapping 200 x 200 squares, A at the centre and B 150 px to its right.</summary>
    static (UiFixture f, List<string> log) TwoElements(out UiElement a, out UiElement b)
    {
        // A covers x 540 to 740 and B 690 to 890, both y 260 to 460, so x 560 hits A alone, 700
        // hits both and 820 hits B alone.
        var f = new UiFixture();
        var log = new List<string>();
        a = f.Element("A", Vector2.Zero, new Vector2(200, 200));
        b = f.Element("B", new Vector2(150, 0), new Vector2(200, 200));
        // Both recorders write to one list, which is what lets a test check the order of events
        // across elements.
        a.Object.AddComponent<EventRecorder>().log = log;
        b.Object.AddComponent<EventRecorder>().log = log;
        f.Frame();
        return (f, log);
    }

    /// <summary>
    /// Press and release both come before the next frame, and neither may be lost. The marker
    /// writes its line from OnFrame, so a single A:frame at the end shows that the click was
    /// delivered before components updated.
    /// </summary>
    [Fact]
    public void ATapBeforeOneFrameArrivesAsDownUpClickBeforeTheFrameUpdates()
    {
        var (f, log) = TwoElements(out var a, out _);
        using var fixture = f;
        a.Object.AddComponent<FrameMarker>().log = log;
        f.Frame();
        // Drops the lines of the frames run so far, so that the comparison covers only the tap.
        log.Clear();
        f.Tap(new Vector2(560, 360));
        Assert.Equal(new[] { "A:enter", "A:down", "A:up", "A:click", "A:frame" }, log);
    }

    /// <summary>
    /// A press belongs to the element it began on: A gets the up although the pointer is over B, B
    /// gets an enter but no up, and no click is sent since press and release were on different
    /// elements.
    /// </summary>
    [Fact]
    public void ReleaseElsewhereSendsUpToThePressedElementAndNoClick()
    {
        var (f, log) = TwoElements(out _, out _);
        using var fixture = f;
        f.Input.Press(new Vector2(560, 360));
        f.Frame();
        f.Input.MoveTo(new Vector2(820, 360)); // onto B only
        f.Frame();
        f.Input.Release();
        f.Frame();
        Assert.Equal(new[] { "A:enter", "A:down", "A:exit", "B:enter", "A:up" }, log);
    }

    [Fact]
    public void LeavingAndComingBackBeforeReleaseStillClicks()
    {
        var (f, log) = TwoElements(out _, out _);
        using var fixture = f;
        f.Input.Press(new Vector2(560, 360));
        f.Frame();
        f.Input.MoveTo(new Vector2(560, 600)); // off everything
        f.Frame();
        // The move back and the release are handled in the same frame, in that order: the enter
        // comes first, and the release then finds the pressed element under the pointer again.
        f.Input.MoveTo(new Vector2(560, 360));
        f.Input.Release();
        f.Frame();
        Assert.Equal(new[] { "A:enter", "A:down", "A:exit", "A:enter", "A:up", "A:click" }, log);
    }

    [Fact]
    public void TheTopmostElementWins()
    {
        var (f, log) = TwoElements(out var a, out var b);
        using var fixture = f;
        // The overlap (x 690..740) belongs to B, drawn later.
        f.Tap(new Vector2(700, 360));
        Assert.Equal(new[] { "B:enter", "B:down", "B:up", "B:click" }, log);
        // RaycastAll lists hits from the top down, so the first is the element that takes the tap.
        Assert.Equal(new[] { b, a }, f.World.Ui.RaycastAll(new Vector2(700, 360)));
    }

    [Fact]
    public void AHigherSortOrderCanvasIsOnTopWhateverItsAge()
    {
        using var f = new UiFixture();
        var low = f.Element("Low", Vector2.Zero, new Vector2(100, 100));
        var top = f.World.CreateObject("Overlay");
        top.AddComponent<Canvas>();
        var high = f.Element("High", Vector2.Zero, new Vector2(100, 100), top.Transform);
        // High sits on the newer canvas, yet Low wins once the older canvas has sort order 5.
        // CanvasOrderChanged tells the UI about the new order before the frame.
        f.Canvas.sortOrder = 5;
        f.World.Ui.CanvasOrderChanged();
        f.Frame();
        Assert.Same(low, f.World.Ui.Raycast(Centre));
        Assert.Same(high, f.World.Ui.RaycastAll(Centre)[1]);
    }

    public static TheoryData<string> WaysToHide => new() { "inactive", "parentInactive", "noRaycast", "imageDisabled", "canvasInactive" };

    /// <summary>
    /// Each way takes B out of the overlap at x 700, so the tap falls through to A. Switching off
    /// the canvas hides A as well, and the log stays empty.
    /// </summary>
    [Theory, MemberData(nameof(WaysToHide))]
    public void HiddenElementsAreIgnored(string how)
    {
        var (f, log) = TwoElements(out var a, out var b);
        using var fixture = f;
        switch (how)
        {
            case "inactive": b.Object.SetActive(false); break;
            case "parentInactive":
                // B itself stays active; only its new parent is switched off.
                var holder = f.World.CreateObject("Holder", f.Canvas.Transform);
                b.Transform.SetParent(holder.Transform, false);
                holder.SetActive(false);
                break;
            case "noRaycast": b.raycastTarget = false; break;
            case "imageDisabled": b.Object.GetComponent<UiImage>()!.Enabled = false; break;
            case "canvasInactive": f.Canvas.Object.SetActive(false); break;
        }
        f.Tap(new Vector2(700, 360));
        var expected = how == "canvasInactive" ? Array.Empty<string>() : new[] { "A:enter", "A:down", "A:up", "A:click" };
        Assert.Equal(expected, log);
    }

    /// <summary>
    /// The container is larger, comes later and covers the point, but has no image, so the hit goes
    /// to the element behind it.
    /// </summary>
    [Fact]
    public void AnElementWithoutImageOrLabelDoesNotCatchThePointer()
    {
        using var f = new UiFixture();
        var below = f.Element("Below", Vector2.Zero, new Vector2(100, 100));
        f.Element("Container", Vector2.Zero, new Vector2(1000, 600), image: false);
        f.Frame();
        Assert.Same(below, f.World.Ui.Raycast(Centre));
    }

    [Fact]
    public void EventsGoToTheNearestHandlerUpTheTree()
    {
        using var f = new UiFixture();
        var log = new List<string>();
        var panel = f.Element("Panel", Vector2.Zero, new Vector2(300, 300));
        panel.Object.AddComponent<EventRecorder>().log = log;
        var icon = f.Element("Icon", Vector2.Zero, new Vector2(50, 50), panel.Transform);
        f.Frame();
        f.Tap(Centre);
        Assert.Equal(new[] { "Panel:enter", "Panel:down", "Panel:up", "Panel:click" }, log);
        // The event names the element that was hit, the icon, and not the panel whose handler
        // received it.
        Assert.Same(icon, panel.Object.GetComponent<EventRecorder>()!.last.Element);
    }

    /// <summary>
    /// The element's centre is 50 below the top edge, at y 670, so it covers 620 to 720. A press at
    /// 650 hits it only when y runs upwards; counted from the top, 650 would be near the bottom of
    /// the window.
    /// </summary>
    [Fact]
    public void PositionsAreYUpAndAnUpwardDragHasPositiveMovement()
    {
        using var f = new UiFixture();
        var log = new List<string>();
        var top = f.Element("Top", new Vector2(0, -50), new Vector2(100, 100));
        top.anchorMin = top.anchorMax = new Vector2(0.5f, 1); // at the top of the screen
        var rec = top.Object.AddComponent<EventRecorder>();
        rec.log = log;
        f.Frame();
        f.Input.Press(new Vector2(640, 650));
        f.Frame();
        Assert.Equal(new[] { "Top:enter", "Top:down" }, log);
        Assert.Equal(new Vector2(640, 650), rec.last.Position);
        f.Input.MoveBy(new Vector2(0, 30));
        f.Frame();
        Assert.Equal(30f, f.World.Input.GetTouch(0).DeltaPosition.Y);
        Assert.Equal(1, f.World.Input.TouchCount);
    }

    [Fact]
    public void AButtonClickFiresItsClickListUnlessNotInteractable()
    {
        using var f = new UiFixture();
        var e = f.Element("Play", Vector2.Zero, new Vector2(200, 80));
        var button = e.Object.AddComponent<Button>();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        f.Frame();
        f.Tap(Centre);
        Assert.Equal(1, clicks);
        // With interactable off the same tap must not reach the listener, so the count stays at 1.
        button.interactable = false;
        f.Tap(Centre);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void APressedButtonIsTintedAndShrunkWhileDrawnOnly()
    {
        using var f = new UiFixture();
        var e = f.Element("Play", Vector2.Zero, new Vector2(200, 80));
        var button = e.Object.AddComponent<Button>();
        // Without a fade the pressed colour is reached within the one frame that the test runs.
        button.fadeDuration = 0;
        var image = e.Object.GetComponent<UiImage>()!;
        f.Frame();
        f.Input.Press(Centre);
        f.Frame();
        Assert.Equal(button.pressedColor, image.DrawnColor);
        Assert.Equal(button.pressScale, button.VisualScale);
        // The press effect shows in DrawnColor and VisualScale only. The element's own scale and
        // colour stay as they were set, so a release has nothing to restore there.
        Assert.Equal(Vector3.One, e.Transform.LocalScale);
        Assert.Equal(Color.White, image.color);
        f.Input.Release();
        f.Frame();
        Assert.Equal(1f, button.VisualScale);
    }

    [Fact]
    public void AFailingHandlerIsLoggedAndTheOthersStillRun()
    {
        using var f = new UiFixture();
        var log = new List<string>();
        var e = f.Element("E", Vector2.Zero, new Vector2(100, 100));
        // The thrower is added ahead of the recorder on the same object, so the recorder's click
        // shows that the exception did not stop delivery.
        e.Object.AddComponent<Thrower>();
        e.Object.AddComponent<EventRecorder>().log = log;
        f.Frame();
        f.Tap(Centre);
        Assert.Contains("E:click", log);
        Assert.True(f.World.Log.ErrorCount >= 1);
    }

    [Fact]
    public void EscRaisesBackRequested()
    {
        using var f = new UiFixture();
        int backs = 0;
        f.World.Ui.BackRequested.Subscribe(() => backs++);
        f.Frame();
        f.Input.PressKey(Key.Escape);
        f.Frame();
        // A second frame without a new key press must not raise the request again.
        f.Frame();
        Assert.Equal(1, backs);
    }

    [Fact]
    public void PointerOverUiAndFindingElementsByName()
    {
        using var f = new UiFixture();
        var e = f.Element("NextButton", new Vector2(100, 0), new Vector2(100, 50));
        // With the pivot at its lower left corner the button covers 740 to 840 by 360 to 410. Its
        // centre is (790, 385), and that is what the lookup returns, not the pivot's position.
        e.pivot = new Vector2(0, 0);
        f.Input.MoveTo(new Vector2(10, 10));
        f.Frame();
        Assert.False(f.World.Ui.IsPointerOverUi);
        Assert.Equal(new Vector2(790, 385), f.World.Ui.FindElementOnScreen("NextButton"));
        f.Input.MoveTo(new Vector2(790, 385));
        f.Frame();
        Assert.True(f.World.Ui.IsPointerOverUi);
        e.Object.SetActive(false);
        f.Frame();
        Assert.Null(f.World.Ui.FindElementOnScreen("NextButton"));
    }

    [Fact]
    public void APanelHangingFromItsOpenerKeepsPressesOnItsBackgroundToItself()
    {
        using var f = new UiFixture();
        var log = new List<string>();
        // A button with its panel below it, as a settings gear opens its page.
        var opener = f.Element("Opener", new Vector2(0, 200), new Vector2(100, 100));
        opener.Object.AddComponent<EventRecorder>().log = log;
        f.Element("Panel", new Vector2(0, -250), new Vector2(400, 300), opener.Transform);
        f.Frame();

        // The opener covers 590 to 690 by 510 to 610 and the panel 440 to 840 by 160 to 460. The
        // panel is a child of the opener but lies outside its square, and it has no handler of its
        // own, so simply passing events up the tree would press the opener.
        f.Tap(new Vector2(640 + 150, 310)); // the panel's background
        Assert.DoesNotContain(log, l => l is "Opener:down" or "Opener:up" or "Opener:click");

        f.Tap(new Vector2(640, 560)); // the opener itself
        Assert.Contains("Opener:click", log);
    }

    /// <summary>
    /// Writes a line from OnFrame into the list it shares with the recorders, which places the
    /// frame update among the pointer events.
    /// </summary>
    sealed class FrameMarker : Component
    {
        [RuntimeOnly] public List<string> log = new();
        protected internal override void OnFrame() => log.Add($"{Name}:frame");
    }

    /// <summary>
    /// Plays a failing handler: its exception has to end up in the world's error log and go no
    /// further.
    /// </summary>
    sealed class Thrower : Component, IPointerClickHandler
    {
        public void OnPointerClick(PointerEvent e) => throw new InvalidOperationException("boom");
    }

    /// <summary>
    /// Keeps what the latest drag event reported under the pointer; null means that no element was
    /// there or that no drag has come yet.
    /// </summary>
    sealed class DragWatcher : Component, IDragHandler
    {
        public UiElement? under;
        public void OnDrag(PointerEvent e) => under = e.ElementUnderPointer;
    }

    /// <summary>
    /// The pointer is pressed on A at (600, 360) and then moved. The drag goes to A wherever the
    /// pointer is and carries the element now under it, so (850, 360) gives B and (100, 100) gives
    /// null.
    /// </summary>
    [Theory]
    [InlineData(560f, 360f, "A")] // back on the pressed element
    [InlineData(850f, 360f, "B")]
    [InlineData(100f, 100f, null)] // over nothing
    public void A_release_and_a_drag_say_what_is_under_the_pointer_and_nothing_when_nothing_is(float x, float y, string? expected)
    {
        var (f, _) = TwoElements(out var a, out _);
        using var fixture = f;
        var drag = a.Object.AddComponent<DragWatcher>();
        f.Input.Press(new Vector2(600, 360));
        f.Frame();
        f.Input.MoveTo(new Vector2(x, y));
        f.Frame();
        Assert.Equal(expected, drag.under?.Name);
        f.Input.Release();
        f.Frame();
        var up = a.Object.GetComponent<EventRecorder>()!.last;
        // Element stays the pressed one, while ElementUnderPointer follows the pointer to where it
        // was released.
        Assert.Same(a, up.Element);
        Assert.Equal(expected, up.ElementUnderPointer?.Name);
    }
}
