using System.Numerics;
using Quiver.Engine;
using Quiver.Framework;
using Quiver.Play;
using Quiver.Tests.Support;
using Xunit.Abstractions;
using Quiver.Data;

namespace Quiver.Tests.Scenes;

/// <summary>
/// Plays whole stages in the real stage scenes with a simple archer: each arrow is a straight sight line
/// from the eye to the centre of the level's face, turned by a random aim error, and what the line
/// strikes first is reported the way the weapon reports a strike (rings on layer 0, zones on 23).
/// It checks that the tables fit the targets: a steady archer wins every level, a careless one does not.
/// </summary>
public class LevelSimulationTests(ITestOutputHelper output)
{
    private static readonly int StrikeMask = ~Physics.LayerMask(9, 10);

    /// <summary>Plays one level; answers whether it was won and the final score.</summary>
    private static (bool won, int score) Play(string stage, int level, float aimErrorDegrees, Random rng)
    {
        using var host = TestHost.StartIn(stage, new GameOptions { Level = level, Seed = rng.Next() });
        var gm = GameManger.Instance;
        host.Click(TestHost.Obj("StartButton"));
        var eye = TestHost.Obj("PlayerCamera").transform.position;
        var active = new[] { gm.ArcheryTarget1, gm.ArcheryTarget2, gm.ArcheryTarget3, gm.BonusTarget }.Single(t => t.activeSelf);
        var centres = active.GetComponentsInChildren<ArcheryColorScore>().Where(r => r.scoreReward == 10).ToArray();
        while (WeaponShared.ArrowCount > 0)
        {
            WeaponShared.ArrowCount--;
            var aim = centres[rng.Next(centres.Length)].transform.position;
            var dir = Vector3.Normalize(aim - eye);
            var right = Vector3.Normalize(Vector3.Cross(dir, Vector3.UnitY));
            var up = Vector3.Cross(right, dir);
            float sigma = MathF.Tan(aimErrorDegrees * MathUtil.Deg2Rad);
            dir = Vector3.Normalize(dir + right * Gauss(rng) * sigma + up * Gauss(rng) * sigma);
            if (Physics.SegmentCast(eye, eye + dir * 200f, StrikeMask, out var hit))
            {
                if (hit.collider.gameObject.layer == 0) hit.collider.GetComponent<ArcheryColorScore>()?.ApplyDamage();
                else if (hit.collider.gameObject.layer == 23) hit.collider.GetComponent<ArrowMissed>()?.ApplyDamage();
            }
            host.Step(3);
        }
        gm.checkResult();
        host.Run(2.2f);
        Assert.True(gm.LevelCompletePanel.activeSelf ^ gm.GameOverPanel.activeSelf);
        return (gm.LevelCompletePanel.activeSelf, GameManger.currentScore);
    }

    private static int StableSeed(string text)
    {
        int h = 17;
        foreach (char c in text) h = unchecked(h * 31 + c);
        return h & 0xFFFF;
    }

    private static float Gauss(Random rng)
    {
        double u1 = 1.0 - rng.NextDouble(), u2 = rng.NextDouble();
        return (float)(Math.Sqrt(-2.0 * Math.Log(u1)) * Math.Cos(2.0 * Math.PI * u2));
    }

    [Theory]
    [InlineData("Scene1")]
    [InlineData("Scene2")]
    [InlineData("Scene3")]
    public void Steady_aim_wins_every_level_and_careless_aim_loses_some(string stage)
    {
        // A fixed seed per stage: string.GetHashCode changes from process to process, and with it which
        // arrows stray, so the careless count would differ from run to run.
        var rng = new Random(StableSeed(stage));
        var lost = new List<int>();
        var tables = LevelTables.For(stage);
        var line = new List<string>();
        for (int level = 1; level <= 21; level++)
        {
            var (won, score) = Play(stage, level, 0.15f, rng);
            if (!won) lost.Add(level);
            line.Add($"{level}:{score}/{tables.RequiredScore[level - 1]}");
        }
        output.WriteLine($"{stage} steady: " + string.Join(" ", line));
        Assert.True(lost.Count == 0, $"{stage}: a steady archer lost levels {string.Join(", ", lost)}");

        int carelessLosses = 0;
        line.Clear();
        for (int level = 1; level <= 21; level++)
        {
            var (won, score) = Play(stage, level, 1.5f, rng);
            if (!won) carelessLosses++;
            line.Add($"{level}:{score}/{tables.RequiredScore[level - 1]}");
        }
        output.WriteLine($"{stage} careless: " + string.Join(" ", line));
        // Bonus levels are always won; of the 18 others a careless archer loses most.
        Assert.InRange(carelessLosses, 9, 18);
    }
}
