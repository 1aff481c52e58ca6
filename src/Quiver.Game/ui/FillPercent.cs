using System.Globalization;
using Quiver.Engine;

namespace Quiver.Widgets;

/// <summary>Writes a bar's fill as a percentage on its label, rebuilt only when the whole percent changes.</summary>
public sealed class FillPercent : Behaviour
{
    private Image? fill;
    private Text? label;
    private int shown = -1;

    public FillPercent Bind(Image bar, Text text) { fill = bar; label = text; return this; }

    protected override void LateUpdate()
    {
        if (fill == null || label == null) return;
        int p = Math.Clamp((int)MathF.Round(fill.fillAmount * 100f), 0, 100);
        if (p == shown) return;
        shown = p;
        label.text = p.ToString(CultureInfo.InvariantCulture) + "%";
    }
}
