using FruitVolley.Engine;
using Xunit;

namespace FruitVolley.Engine.Tests.UI;

/// <summary>A label's card hugs the text as drawn: its span widened by the padding, the element's height, never past the element.</summary>
public class TextBackingTests
{
    [Theory]
    // element -300 .. 300 wide, 46 high; text left edge and width; padding; expected card x range
    [InlineData(-200f, 400f, 20f, -220f, 220f)]   // centred text, room to spare
    [InlineData(-300f, 400f, 20f, -300f, 120f)]   // left-aligned text: the card stops at the element's left edge
    [InlineData(-276f, 552f, 22f, -298f, 298f)]   // text shrunk to fit (92 % of 600): the card just inside
    [InlineData(-300f, 600f, 22f, -300f, 300f)]   // text as wide as the element: the card is the element
    [InlineData(0f, 0f, 0f, 0f, 0f)]             // no text, no padding: an empty card
    public void The_card_spans_the_text_and_its_padding_inside_the_element(float textLeft, float textWidth, float padding, float x0, float x1)
    {
        var element = new Rect(-300f, -23f, 600f, 46f);
        var card = TextLabel.BackingRect(element, textLeft, textWidth, padding);
        Assert.Equal(x0, card.xMin, 3);
        Assert.Equal(x1, card.xMax, 3);
        Assert.Equal(element.yMin, card.yMin, 3);
        Assert.Equal(element.height, card.height, 3);
    }

    [Fact]
    public void A_label_has_no_card_unless_given_a_colour()
    {
        using var world = new World();
        var label = world.CreateObject("L").AddComponent<TextLabel>();
        Assert.Equal(0f, label.backingColor.a);
    }
}
