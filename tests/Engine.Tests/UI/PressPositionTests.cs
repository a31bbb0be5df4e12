using System.Numerics;
using FruitVolley.Engine;

namespace FruitVolley.Engine.Tests.UI;

/// <summary>A press lands on what is under the pointer when it is pressed, even right after a move.</summary>
public class PressPositionTests
{
    static readonly Vector2 OnA = new(540, 360), OnB = new(840, 360);

    /// <summary>A at the left, B at the right, well apart; the pointer rests on A.</summary>
    static UiFixture RestingOnA(List<string> log)
    {
        var f = new UiFixture();
        f.Element("A", new Vector2(-100, 0), new Vector2(150, 150)).Object.AddComponent<EventRecorder>().log = log;
        f.Element("B", new Vector2(200, 0), new Vector2(150, 150)).Object.AddComponent<EventRecorder>().log = log;
        f.Input.MoveTo(OnA);
        f.Frame();
        f.Frame();
        log.Clear();
        return f;
    }

    [Fact]
    public void AMoveAndAPressInOneFramePressTheControlUnderTheNewPosition()
    {
        var log = new List<string>();
        using var f = RestingOnA(log);
        f.Input.MoveTo(OnB);
        f.Input.Press();
        f.Input.Release();
        f.Frame();
        Assert.Equal(new[] { "A:exit", "B:enter", "B:down", "B:up", "B:click" }, log);
    }

    /// <summary>The window's reading: the library still has the pointer on A and missed the click, the server saw it pressed on B.</summary>
    sealed class StaleWindow : IInputSource
    {
        public readonly WindowPointer Pointer = new();
        public Vector2 LibraryPosition;
        public Vector2? WholeClickAt;
        public void Poll(InputState state, World world)
        {
            Pointer.Apply(state, LibraryPosition, held: false, WholeClickAt);
            WholeClickAt = null;
        }
    }

    [Fact]
    public void AClickTheWindowLibraryMissedLandsWhereTheServerSawItPressed()
    {
        var log = new List<string>();
        using var f = RestingOnA(log);
        var window = new StaleWindow { LibraryPosition = OnA };
        f.World.InputSource = window;
        f.Frame();
        log.Clear();

        window.WholeClickAt = OnB;
        f.Frame();
        Assert.Equal(new[] { "A:exit", "B:enter", "B:down", "B:up", "B:click" }, log);

        // The library catches up with the move on the next poll: no second press, nothing more on A.
        log.Clear();
        window.LibraryPosition = OnB;
        f.Frame();
        Assert.Empty(log);
    }
}
