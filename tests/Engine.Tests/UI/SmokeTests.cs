/*
 * Taps one element at the screen's centre as a basic check that layout, input and event delivery
 * work together.
 */
using System.Numerics;
namespace FruitVolley.Engine.Tests.UI;
public class SmokeTests
{
    [Fact]
    public void TapClicks()
    {
        using var f = new UiFixture();
        var e = f.Element("B", new Vector2(0, 0), new Vector2(100, 50));
        var rec = e.Object.AddComponent<EventRecorder>();
        f.Frame();
        Assert.Equal(new Vector3(640, 360, 0), e.Transform.Position);
        f.Tap(new Vector2(640, 360));
        Assert.Equal(new[] { "B:enter", "B:down", "B:up", "B:click" }, rec.log);
    }
}
