/*
 * Checks how text is laid out from two faces, a main one and a fallback: which face a character
 * takes, how wide and high the text is, and where each letter lands. FaceOf answers 0 for the main
 * face and 1 for the fallback, and the walker reports the same numbers through Face. Measure and
 * the walker are two routes to one layout, so some tests run both and compare them. The fake faces
 * give fixed advances at different base sizes, which makes widths simple to work out by hand.
 */
using FruitVolley.Engine;
using Xunit;

namespace FruitVolley.Engine.Tests;

public class MixedFaceTextTests
{
    sealed class FakeFace : IGlyphFace
    {
        readonly Dictionary<int, float> _advances = new();
        public int BaseSize { get; }
        public FakeFace(int baseSize, string letters, float advance)
        {
            BaseSize = baseSize;
            // Runes are walked rather than chars so that a surrogate pair counts as one codepoint;
            // a repeated letter just overwrites its entry.
            foreach (var r in letters.EnumerateRunes()) _advances[r.Value] = advance;
        }
        public bool Has(int codepoint) => _advances.ContainsKey(codepoint);
        // A face's stand-in for what it lacks moves the pen nowhere, as a loaded face without the glyph does.
        public float Advance(int codepoint) => _advances.GetValueOrDefault(codepoint);
    }

    // Like the Chinese face on this machine: Chinese only, no digits, letters or space.
    static readonly FakeFace Chinese = new(64, "拥有每个金币", 64f);
    // The Latin face, rasterised at another size on purpose: widths must scale by each face's own base.
    static readonly FakeFace Latin = new(32, " 0123456789abcxyz", 16f);

    [Theory]
    [InlineData('拥', 0)]
    [InlineData('5', 1)]
    [InlineData(' ', 1)]
    [InlineData('x', 1)]
    [InlineData('é', 0)] // neither has it: the main face shows its stand-in
    public void Each_character_is_drawn_in_the_main_face_unless_only_the_fallback_has_it(char c, int face)
    {
        Assert.Equal(face, MixedFaceText.FaceOf(Chinese, Latin, c));
    }

    [Fact]
    public void A_character_both_faces_have_stays_in_the_main_face()
    {
        var both = new FakeFace(64, "拥5", 40f);
        Assert.Equal(0, MixedFaceText.FaceOf(both, Latin, '5'));
    }

    /// <summary>
    /// A letter is advance * size / base size wide: 64 * 20 / 64 = 20 and 16 * 20 / 32 = 10.
    /// Spacing goes between letters, also where the face changes, and not after the last one, so
    /// the second row is 63.
    /// </summary>
    [Theory]
    // size 20: Chinese letters 20 wide, Latin ones 10 wide; spacing 1 between letters.
    [InlineData("拥有", 20 + 1 + 20)]
    [InlineData("拥有 5", 20 + 1 + 20 + 1 + 10 + 1 + 10)]
    [InlineData("每个 10", 20 + 1 + 20 + 1 + 10 + 1 + 10 + 1 + 10)]
    [InlineData("12", 10 + 1 + 10)]
    [InlineData("", 0)]
    public void Mixed_text_is_measured_with_each_letters_own_face(string text, float width)
    {
        var size = MixedFaceText.Measure(text, Chinese, Latin, 20f, 1f);
        Assert.Equal(width, size.X, 3);
        // Empty text still has the height of one line.
        Assert.Equal(20f, size.Y, 3);
    }

    [Fact]
    public void Lines_are_measured_by_the_widest_and_stacked()
    {
        var size = MixedFaceText.Measure("拥有 5\n12", Chinese, Latin, 20f, 1f);
        Assert.Equal(20 + 1 + 20 + 1 + 10 + 1 + 10, size.X, 3);
        // The gap stands between lines, so two lines have one.
        Assert.Equal(20 + MixedFaceText.LineGap + 20, size.Y, 3);
    }

    [Theory]
    [InlineData("拥有 5")]
    [InlineData("每个 10 金币")]
    [InlineData("a\n拥有 5")]
    public void Drawn_letters_end_where_the_measure_says(string text)
    {
        float size = 24f, spacing = 1.5f;
        var measured = MixedFaceText.Measure(text, Chinese, Latin, size, spacing);
        float right = 0, bottom = 0;
        var faces = new List<int>();
        var walk = new MixedFaceText(text, Chinese, Latin, size, spacing);
        while (walk.Next())
        {
            var face = walk.Face == 0 ? (IGlyphFace)Chinese : Latin;
            // The walker gives a letter's left edge and the top of its line, with y growing
            // downwards, so the advance and the size are added to reach the far edges.
            right = MathF.Max(right, walk.X + face.Advance(walk.Codepoint) * size / face.BaseSize);
            bottom = MathF.Max(bottom, walk.Y + size);
            faces.Add(walk.Face);
        }
        Assert.Equal(measured.X, right, 3);
        Assert.Equal(measured.Y, bottom, 3);
        // Both faces must have been used, or the text would not exercise the switch between them.
        Assert.Contains(1, faces);
        Assert.Contains(0, faces);
    }

    /// <summary>
    /// The line widths are 21, 63, 0 and 10, so at 0.5 the first line starts at (63 - 21) / 2 = 21
    /// and the last at 26.5.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void Each_line_is_aligned_on_its_own_within_the_widest(float align)
    {
        const string text = "12\n拥有 5\n\nx";
        float size = 20f, spacing = 1f;
        var lines = text.Split('\n');
        float widest = MixedFaceText.Measure(text, Chinese, Latin, size, spacing).X;
        var left = new float[lines.Length];
        var right = new float[lines.Length];
        Array.Fill(left, float.MaxValue);
        var walk = new MixedFaceText(text, Chinese, Latin, size, spacing, align);
        while (walk.Next())
        {
            // The line index is recovered from y, which works only if the empty third line still
            // takes up its height, so that x comes out at index 3.
            int line = (int)MathF.Round(walk.Y / (size + MixedFaceText.LineGap));
            var face = walk.Face == 0 ? (IGlyphFace)Chinese : Latin;
            left[line] = MathF.Min(left[line], walk.X);
            right[line] = MathF.Max(right[line], walk.X + face.Advance(walk.Codepoint) * size / face.BaseSize);
        }
        for (int i = 0; i < lines.Length; i++)
        {
            // An empty line yields no letters, so its left is still float.MaxValue.
            if (lines[i].Length == 0) continue;
            float width = MixedFaceText.Measure(lines[i], Chinese, Latin, size, spacing).X;
            Assert.Equal((widest - width) * align, left[i], 3);
            Assert.Equal(width, right[i] - left[i], 3);
        }
    }

    [Fact]
    public void Measuring_and_walking_allocate_nothing()
    {
        const string text = "拥有 5\n每个 10";
        float sink = 0;
        // The closure and its delegate are created before Of is entered. FakeFace is a class, so
        // handing it over as IGlyphFace boxes nothing.
        long bytes = Allocations.Of(() =>
        {
            for (int n = 0; n < 100; n++)
            {
                sink += MixedFaceText.Measure(text, Chinese, Latin, 20f, 1f).X;
                var walk = new MixedFaceText(text, Chinese, Latin, 20f, 1f, 0.5f);
                while (walk.Next()) sink += walk.X;
            }
        });
        Assert.Equal(0, bytes);
        // Checking the sum keeps the measured work in use and shows that the loop really walked
        // letters.
        Assert.True(sink > 0);
    }
}
