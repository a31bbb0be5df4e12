/*
 * Drives one aim pad with a scripted pointer and counts the press and release events it raises.
 * The press event repeats on each frame of a hold, while the release event comes once per lift.
 * Each test builds its own pad in its own world, so the locking of one test does not reach
 * another.
 */
using System.Numerics;
using FruitVolley.Engine;
using FruitVolley.Game;

namespace FruitVolley.Game.Tests;

public class AimPadTests
{
    static readonly Vector2 PadCentre = new(1100, 150);

    /// <summary>
    /// A world holding only a canvas and the pad, with listeners that count into Presses and
    /// Releases.
    /// </summary>
    sealed class Pad : IDisposable
    {
        public readonly World World = TestWorlds.New();
        public readonly ScriptedInput Input = new();
        public int Presses, Releases;

        public Pad()
        {
            World.InputSource = Input;
            var canvas = World.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            var obj = World.CreateObject("AimPad", canvas.Transform);
            var element = obj.AddComponent<UiElement>();
            // Anchored to the corner, so the element's position and the pointer's share PadCentre.
            element.anchorMin = element.anchorMax = new Vector2(0, 0);
            element.anchoredPosition = PadCentre;
            element.sizeDelta = new Vector2(200, 200);
            obj.AddComponent<UiImage>();
            var pad = obj.AddComponent<aimUI>();
            pad.OnPress.AddListener(() => Presses++);
            pad.OnRelease.AddListener(() => Releases++);
        }

        public void Frame() => World.Frame(TestWorlds.Frame);

        /// <summary>Down and up before any frame sees the pointer down.</summary>
        public void Tap()
        {
            Input.Press(PadCentre);
            Input.Release();
            Frame();
            Frame();
        }

        public void Hold(int frames, Vector2 drag = default)
        {
            Input.Press(PadCentre);
            for (int i = 0; i < frames; i++)
            {
                Frame();
                // Moving after the frame makes the drag show from the next frame on; seven moves
                // of (6, 3) total (42, 21), less than half the pad's side.
                Input.MoveBy(drag);
            }
            Input.Release();
            Frame();
        }

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void Holding_for_n_frames_fires_the_press_event_n_times_and_the_release_event_once()
    {
        using var pad = new Pad();
        pad.Hold(7, drag: new Vector2(6, 3));
        Assert.Equal((7, 1), (pad.Presses, pad.Releases));
    }

    [Theory]
    [InlineData(0, 5)]
    [InlineData(1, 5)]
    [InlineData(2, 0)]   // two taps too short for any frame lock the press event for good
    [InlineData(3, 0)]
    public void Taps_too_short_for_a_frame_fire_only_the_release_and_two_of_them_stop_the_press_event(int taps, int pressesAfter)
    {
        using var pad = new Pad();
        for (int i = 0; i < taps; i++) pad.Tap();
        Assert.Equal((0, taps), (pad.Presses, pad.Releases));

        pad.Hold(5);
        // After two taps the hold gives (0, 3): no press, yet its release still counts. After one
        // tap it gives (5, 2).
        Assert.Equal((pressesAfter, taps + 1), (pad.Presses, pad.Releases));
    }
}
