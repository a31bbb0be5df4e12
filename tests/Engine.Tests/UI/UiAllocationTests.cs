/*
 * Guards the UI's steady state against garbage: once warmed up, whole frames and label text
 * changes must allocate no managed memory. The first test builds a panel with buttons, a slider
 * and a scroll list, runs it until its buffers have grown, then measures further frames driven by
 * the same Step. The second looks at one label alone and checks that its byte buffer is reused and
 * still ends in the right place.
 */
using System.Numerics;
using FruitVolley.Engine;

namespace FruitVolley.Engine.Tests.UI;

public class UiAllocationTests
{
    /// <summary>
    /// Filling a cell does nothing, so any bytes measured come from the engine and not from this
    /// source.
    /// </summary>
    sealed class Numbers : IScrollListSource
    {
        public int CellCount => 50;
        public void FillCell(SceneObject cell, int index) { }
    }

    [Fact]
    public void SteadyUiFramesAllocateNothing()
    {
        using var f = new UiFixture();
        var panel = f.Element("Panel", Vector2.Zero, new Vector2(600, 400));
        var row = f.Element("Row", new Vector2(0, 100), new Vector2(500, 80), panel.Transform, image: false);
        row.Object.AddComponent<HorizontalLayout>().spacing = 5;
        for (int i = 0; i < 5; i++)
        {
            var b = f.Element("B" + i, Vector2.Zero, new Vector2(80, 60), row.Transform);
            b.Object.AddComponent<Button>();
            var label = f.Element("L", Vector2.Zero, new Vector2(80, 60), b.Transform, image: false).Object.AddComponent<TextLabel>();
            label.text = "Go";
        }
        var bar = f.Element("Bar", new Vector2(0, -50), new Vector2(400, 30), panel.Transform);
        var fill = f.Element("Fill", Vector2.Zero, Vector2.Zero, bar.Transform);
        var slider = bar.Object.AddComponent<Slider>();
        slider.fillRect = fill;
        var view = f.Element("List", new Vector2(0, -150), new Vector2(500, 100), panel.Transform);
        var list = view.Object.AddComponent<ScrollList>();
        var template = f.World.CreateDetached("Cell");
        template.AddComponent<UiElement>();
        template.AddComponent<UiImage>();
        list.cellTemplate = template;
        list.source = new Numbers();

        // Warm up: every cell made, every list grown, the pointer moving over buttons.
        for (int i = 0; i < 120; i++) Step(f, slider, i);
        // Carries on from the warm-up's count. Step repeats every 60 frames, so the 120 measured
        // frames replay pointer positions and slider values already seen twice, and nothing has a
        // new reason to grow.
        int frame = 120;
        long allocated = Allocations.Of(() => { for (int end = frame + 120; frame < end; frame++) Step(f, slider, frame); });
        Assert.True(allocated == 0, $"{allocated} bytes in 120 frames");
    }

    /// <summary>
    /// Changes something every frame, so an idle UI cannot pass by doing no work: the slider climbs
    /// from 0 to 59/60 and the pointer sweeps x from 400 to 872, then both jump back. At i = 90
    /// they stand at 0.5 and 640.
    /// </summary>
    static void Step(UiFixture f, Slider slider, int i)
    {
        slider.value = (i % 60) / 60f;
        f.Input.MoveTo(new Vector2(400 + (i % 60) * 8, 460));
        f.Frame();
    }

    // A clock or a score changing every second is drawn from the label's kept bytes, ended by a zero.
    [Theory]
    [InlineData("35", "34", false)]
    [InlineData("1000", "999", false)]
    [InlineData("得分 12", "得分 9", true)]
    public void A_label_changing_its_text_keeps_its_bytes(string first, string next, bool nonAscii)
    {
        using var world = new World();
        var label = world.CreateObject("Clock").AddComponent<TextLabel>();
        label.text = first;
        // This first call creates the buffer, which the second must hand back.
        var kept = label.TextBytes();
        label.text = next;
        // Read after the text is set, so only the encoding in TextBytes is measured.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var bytes = label.TextBytes();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Same(kept, bytes);
        // The buffer may be longer than the text: going from "1000" to "999" needs a zero at index
        // 3, or the old last digit would be read too.
        int end = Array.IndexOf(bytes, (byte)0);
        Assert.Equal(next, System.Text.Encoding.UTF8.GetString(bytes, 0, end));
        Assert.Equal(nonAscii, label.NonAscii);
        // A text that may outgrow the buffer is allowed a new one, so only the closing zero is
        // checked: 100 bytes of text put it at index 100.
        label.text = new string('x', 100);
        Assert.Equal(100, Array.IndexOf(label.TextBytes(), (byte)0));
    }
}
