namespace Quiver.Desktop.Rendering;

/// <summary>
/// Line breaking and best fit for a text in a box, given each character's advance per unit of font
/// size. With best fit, a word (a coin balance, say) is never broken across lines while shrinking can
/// still keep it whole; only at the smallest size is a word too long for the line broken by letters.
/// </summary>
internal static class TextFit
{
    /// <summary>
    /// Lays the text out at the largest size (from fontSize down to a quarter of it) that fits the box
    /// when best fit is on; fills spans with the lines (start, length) and answers the size.
    /// </summary>
    public static float Fit(string text, Func<char, float> advance, float fontSize, float boxW, float boxH,
        float lineSpacing, bool wrap, bool bestFit, List<(int start, int length)> spans)
    {
        float size = Math.Max(1f, fontSize);
        float minSize = Math.Max(4f, size * 0.25f);
        float spacing = lineSpacing <= 0 ? 1f : lineSpacing;
        while (true)
        {
            bool brokeWord = Wrap(text, advance, wrap ? boxW / size : float.MaxValue, spans);
            float maxW = 0;
            foreach (var s in spans) maxW = Math.Max(maxW, Measure(text.AsSpan(s.start, s.length), advance) * size);
            float h = size * (spans.Count + (spans.Count - 1) * (spacing - 1f));
            bool fits = !brokeWord && maxW <= boxW + 0.5f && h <= boxH + 0.5f;
            if (!bestFit || fits || size <= minSize) return size;
            size = Math.Max(minSize, size * 0.93f);
        }
    }

    public static float Measure(ReadOnlySpan<char> s, Func<char, float> advance)
    {
        float w = 0;
        for (int i = 0; i < s.Length; i++) w += advance(s[i]);
        return w;
    }

    /// <summary>
    /// Greedy word wrap at spaces; explicit newlines always break; a word longer than the line breaks by
    /// letters. Answers whether a word had to be broken.
    /// </summary>
    public static bool Wrap(string text, Func<char, float> advance, float maxW, List<(int start, int length)> spans)
    {
        spans.Clear();
        bool brokeWord = false;
        int i = 0;
        while (i <= text.Length)
        {
            int nl = text.IndexOf('\n', i);
            int end = nl < 0 ? text.Length : nl;
            int start = i;
            while (true)
            {
                int lastBreak = -1;
                float w = 0;
                int j = start;
                for (; j < end; j++)
                {
                    w += advance(text[j]);
                    if (text[j] == ' ') lastBreak = j;
                    if (w > maxW && j > start) break;
                }
                if (j >= end) { spans.Add((start, TrimEnd(text, start, end))); break; }
                int cut = lastBreak > start ? lastBreak : j;
                if (lastBreak <= start) brokeWord = true;
                spans.Add((start, TrimEnd(text, start, cut)));
                start = cut;
                while (start < end && text[start] == ' ') start++;
                if (start >= end) break;
            }
            i = end + 1;
            if (nl < 0) break;
        }
        if (spans.Count == 0) spans.Add((0, 0));
        return brokeWord;
    }

    private static int TrimEnd(string text, int start, int end)
    {
        while (end > start && (text[end - 1] == ' ' || text[end - 1] == '\r')) end--;
        return end - start;
    }
}
