using Quiver.Data;
using Quiver.Engine;
using Quiver.Play;
using Quiver.Tests.Support;

namespace Quiver.Tests.Tools;

/// <summary>
/// A seeded run without a window is a replay: the bot plays the same level the same way however long each
/// frame takes on the wall clock (a loaded machine), since every latency of the platform stand-ins is
/// counted in the frames' own seconds.
/// </summary>
public class SeededRunTests
{
    private static (int frames, int score, bool won) Play(int wallMsPerFrame)
    {
        // a first launch, as a fresh process meets it: the privacy policy, the consent form, then the ads' start
        using var host = new TestHost(new GameOptions { StartScene = "Scene1", Level = 1, Seed = 7, Autoplay = true }, firstLaunch: true) { ConsentForm = true };
        if (wallMsPerFrame > 0) GameApp.BeforeTick += _ => Thread.Sleep(wallMsPerFrame);
        int frames = 0;
        bool Decided() => GameManger.Instance is { } gm && (gm.LevelCompletePanel.activeSelf || gm.GameOverPanel.activeSelf);
        while (!Decided() && frames < 6000) { host.Step(); frames++; }
        Assert.True(Decided(), "the level was not decided");
        return (frames, GameManger.currentScore, GameManger.Instance!.LevelCompletePanel.activeSelf);
    }

    [Fact]
    public void The_same_seed_plays_the_same_level_however_slowly_the_frames_come()
    {
        var quick = Play(0);
        // about four seconds of wall clock, time enough for every stand-in's latency to pass in real time
        var slow = Play(4);
        Assert.Equal(quick, slow);
    }
}
