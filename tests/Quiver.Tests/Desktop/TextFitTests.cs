using Quiver.Desktop.Rendering;

namespace Quiver.Tests.Desktop;

public class TextFitTests
{
    private static float Advance(char c) => c == ' ' ? 0.3f : 0.6f; // per unit of font size

    public static TheoryData<string, string, float, float, string[], float, float> Cases() => new()
    {
        // a ten-digit balance in a coin box sized for fewer digits: one smaller line, never two
        { "ten-digit balance", "1234567890", 160f, 60f, ["1234567890"], 20f, 26.7f },
        { "negative balance", "-1234567890", 160f, 60f, ["-1234567890"], 20f, 24.3f },
        // words still wrap at spaces at the full size when the lines fit
        { "sentence", "TOTAL COINS", 120f, 60f, ["TOTAL", "COINS"], 28f, 28f },
        // a word that does not fit even at the smallest size is broken, as a last resort
        { "word beyond any size", new string('9', 60), 40f, 60f, [.. Enumerable.Repeat(new string('9', 9), 6), new string('9', 6)], 7f, 7f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_word_is_shrunk_to_fit_its_box_before_it_is_broken(string what, string text, float boxW, float boxH, string[] lines, float minSize, float maxSize)
    {
        var spans = new List<(int start, int length)>();
        float size = TextFit.Fit(text, Advance, 28f, boxW, boxH, 1f, wrap: true, bestFit: true, spans);
        Assert.Equal(lines, spans.Select(s => text.Substring(s.start, s.length)));
        Assert.InRange(size, minSize, maxSize);
        Assert.All(spans, s => Assert.True(TextFit.Measure(text.AsSpan(s.start, s.length), Advance) * size <= boxW + 0.5f || size <= 7f, what));
    }
}
