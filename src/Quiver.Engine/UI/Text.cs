namespace Quiver.Engine;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>Faces of the game's text; Mono is a bold face whose characters all take the same width (rows that line up in columns).</summary>
public enum FontStyle { Normal, Bold, Mono }

/// <summary>A line or block of text. Size is in canvas units.</summary>
public sealed class Text : Graphic
{
    private string value = "";
    public int fontSize = 28;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    public FontStyle fontStyle = FontStyle.Bold;
    public float lineSpacing = 1f;
    /// <summary>Shrinks the text to fit its rectangle instead of spilling out.</summary>
    public bool resizeTextForBestFit = true;
    /// <summary>Wraps long lines at word boundaries within the rectangle's width.</summary>
    public bool wrap = true;
    /// <summary>A soft drop shadow behind the letters (alpha 0 for none).</summary>
    public Color shadowColor = new(0, 0, 0, 0.35f);
    public Color outlineColor = Color.clear;
    /// <summary>
    /// Above 0, a one-line text ending in a number after blanks ("SCORE    30") is drawn as a table row: the
    /// number right-aligned this many digit widths from the start, the label where it always starts, so
    /// rows whose blanks differ still line their numbers up. The text itself stays as it is.
    /// </summary>
    public int numberColumn;

    /// <summary>Bumped whenever the text changes, so the renderer measures again only then.</summary>
    public int version { get; private set; }

    public Text() { raycastTarget = false; }

    public string text
    {
        get => value;
        set
        {
            var v = value ?? "";
            if (v == this.value) return;
            this.value = v;
            version++;
        }
    }
}
