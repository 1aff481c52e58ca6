namespace Quiver.Desktop.Rendering;

/// <summary>
/// A row of a little table written as one string, "LABEL   NUMBER": its label is drawn where the row
/// starts and its number right-aligned at a fixed column, so rows whose own blanks differ still put their
/// numbers in one column. The string itself is drawn exactly as it is, only in two pieces.
/// </summary>
internal static class NumberColumn
{
    /// <summary>Where a line's trailing number starts (after the blanks that end its label), or -1 when it has none.</summary>
    public static int Split(ReadOnlySpan<char> line)
    {
        int end = line.Length;
        int start = end;
        while (start > 0 && char.IsAsciiDigit(line[start - 1])) start--;
        if (start > 0 && line[start - 1] == '-') start--;
        if (start == end || start == 0 || line[start - 1] != ' ') return -1;
        // a label before the blanks, or it is a number alone
        return line[..start].IsWhiteSpace() ? -1 : start;
    }

    /// <summary>Left edge of the number, per unit of font size, when its right edge sits <paramref name="cells"/> digit widths from the row's start.</summary>
    public static float NumberLeft(int cells, float digitWidth, float numberWidth) => cells * digitWidth - numberWidth;
}
