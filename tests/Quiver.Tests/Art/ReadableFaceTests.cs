using Quiver.Engine;
using Quiver.Art;
using Quiver.Settings;
using Quiver.Tests.Support;

namespace Quiver.Tests.Art;

/// <summary>The colour-blind face: every ring's value printed on it and every boundary drawn so it reads without colour.</summary>
public class ReadableFaceTests
{
    // Contrast ratio of two colours as in the web's accessibility guidelines (1 = none, 21 = black on white).
    private static double Contrast(Color a, Color b)
    {
        static double Lum(Color c)
        {
            static double Ch(float v) => v <= 0.03928 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
            return 0.2126 * Ch(c.r) + 0.7152 * Ch(c.g) + 0.0722 * Ch(c.b);
        }
        double x = Lum(a), y = Lum(b);
        return (Math.Max(x, y) + 0.05) / (Math.Min(x, y) + 0.05);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_setting_decides_whether_a_face_prints_its_values(bool setting, bool printed)
    {
        using var host = new TestHost();
        PlayerSettings.ColourBlindTargets = setting;
        var face = TargetFace.Build(new GameObject("Holder").transform, 0.61f, withStand: false);
        var values = face.GetComponentsInChildren<Text>().Where(t => t.gameObject.name.StartsWith("Value")).ToList();
        if (!printed) { Assert.Empty(values); return; }
        // 1 to 9 left and right of the centre, the 10 once in the middle.
        for (int p = 1; p <= 10; p++)
            Assert.Equal(p == 10 ? 1 : 2, values.Count(t => t.text == p.ToString()));
    }

    [Fact]
    public void Values_and_boundaries_stand_out_from_the_rings_they_sit_on()
    {
        for (int p = 1; p <= 10; p++)
            Assert.True(Contrast(TargetFace.ValueColor(p), TargetFace.RingColor(p)) >= 4.5, $"the value {p} on its ring");
        // A boundary line on ring p's outer edge meets ring p and ring p-1: it must stand out from at least one of them,
        // so the edge shows even between two rings of one colour.
        for (int p = 2; p <= 10; p++)
        {
            var line = TargetFace.ReadableLineColor(p);
            double best = Math.Max(Contrast(line, TargetFace.RingColor(p)), Contrast(line, TargetFace.RingColor(p - 1)));
            Assert.True(best >= 4.5, $"the boundary of ring {p}: contrast {best:0.0}");
        }
    }
}
