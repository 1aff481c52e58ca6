/*
 * Checks how a row of text ending in a number is drawn in two pieces so that the numbers line up.
 * Split gives the index where the number starts, or -1 when the row must stay whole. NumberLeft
 * then places the number by its width so that it ends at a shared column.
 */
using Quiver.Desktop.Rendering;

namespace Quiver.Tests.Desktop;

public class NumberColumnTests
{
    [Theory]
    [InlineData("SCORE REQUIRED       30", "SCORE REQUIRED       ", "30")]
    [InlineData("MORE THAN 9 RINGS    3", "MORE THAN 9 RINGS    ", "3")]   // the 9 in the label stays in the label
    [InlineData("ARROW MISSED           1", "ARROW MISSED           ", "1")]
    [InlineData("SCORE REQUIRED       -5", "SCORE REQUIRED       ", "-5")]
    [InlineData("ARROW MISSED", null, null)]       // no number: drawn as one piece
    [InlineData("ARROW MISSED 1 ", null, null)]    // ends in a blank
    [InlineData("LEVEL2", null, null)]             // no blank before the number
    [InlineData("   30", null, null)]              // a number alone
    public void A_row_is_cut_into_its_exact_label_and_number(string text, string? label, string? number)
    {
        int at = NumberColumn.Split(text);
        if (label == null) { Assert.Equal(-1, at); return; }
        Assert.Equal(label, text[..at]);
        Assert.Equal(number, text[at..]);
    }

    [Fact]
    public void Rows_whose_blanks_differ_end_their_numbers_in_one_column()
    {
        // a monospaced face: every character one width
        const float cell = 0.6f;
        var rows = new[] { "SCORE REQUIRED       30", "MORE THAN 9 RINGS    3", "ARROW MISSED           1" };
        var plainEnds = rows.Select(r => r.Length * cell).Distinct().Count();
        // Guards the test itself: if the rows were equally long, their numbers would line up
        // without any help.
        Assert.True(plainEnds > 1, "the texts' own blanks already line the numbers up: nothing to show");
        var ends = rows.Select(r =>
        {
            int at = NumberColumn.Split(r);
            float width = (r.Length - at) * cell;
            // The number 30 is two cells, 1.2 wide, so it starts at 13.8 to end at 25 × 0.6 = 15.
            float left = NumberColumn.NumberLeft(25, cell, width);
            // The label keeps its place from 0 to at × cell, so a number starting further left
            // would be drawn over it.
            Assert.True(left >= at * cell, $"'{r}': the number would cover its label");
            return left + width;
        }).ToList();
        Assert.All(ends, e => Assert.Equal(25 * cell, e, 3));
    }
}
