using Quiver.Data;
using Quiver.Engine;
using Quiver.Framework;
using Quiver.Scenes;
using Quiver.Tests.Support;

namespace Quiver.Tests.Scenes;

/// <summary>The practice range hands out endless arrows; the ones loosed stay stuck, but only the latest.</summary>
public class BowRangeSceneTests
{
    [Fact]
    public void Only_the_latest_arrows_stay_stuck_however_many_are_loosed()
    {
        using var host = TestHost.StartIn(BowRangeScene.Name, new GameOptions { Seed = 2 });
        var kept = TestHost.FindComponent<BowRangeScene.ArrowsKept>()!;
        var loosed = new List<GameObject>();
        TestHost.FindComponent<BowWeapon>()!.onReleased += a => loosed.Add(a.gameObject);
        int shots = BowRangeScene.ArrowsKept.Limit + 5;
        for (int i = 0; i < shots; i++)
        {
            Input.SetKey(KeyCode.Space, true);
            host.Step(40);
            Input.SetKey(KeyCode.Space, false);
            // the bow comes back a moment after each strike
            host.Step(100);
        }
        Assert.Equal(shots, loosed.Count);
        // the oldest are gone, every later one is still there, and they are what is kept
        Assert.All(loosed.Take(shots - BowRangeScene.ArrowsKept.Limit), a => Assert.True(a.IsDestroyed));
        var latest = loosed.Skip(shots - BowRangeScene.ArrowsKept.Limit).ToList();
        Assert.All(latest, a => Assert.False(a.IsDestroyed));
        Assert.Equal(latest, kept.Kept);
    }
}
