/*
 * Checks four small scene components one at a time: the loading percentage, the timed move to the
 * menu, the spinning effect that restores the clock, and the plain rotation. A test builds just
 * the objects its component needs in a new TestHost, steps some frames and reads the result back.
 * The effect depends on the ArcheryBar statics, which are set before the first frame.
 */
using Quiver.Engine;
using Quiver.Play;
using Quiver.Tests.Support;

namespace Quiver.Tests.Play;

public class SceneBehaviourTests
{
    /// <summary>
    /// 45.6 gives 46, so the value is rounded and not cut off.
    /// </summary>
    [Theory]
    [InlineData(0.456f, "46%")]
    [InlineData(1f, "100%")]
    [InlineData(0f, "0%")]
    public void Loading_text_shows_the_fill_as_a_whole_percentage(float fill, string expected)
    {
        using var host = new TestHost();
        var go = new GameObject("Bar");
        // The object stays inactive until the image and the text are bound.
        go.SetActive(false);
        var fa = go.AddComponent<FillAmount>();
        fa.LoadingImg = go.AddComponent<Image>();
        fa.LoadingText = new GameObject("Percent").AddComponent<Text>();
        go.SetActive(true);
        fa.LoadingImg.fillAmount = fill;
        host.Step();
        Assert.Equal(expected, fa.LoadingText.text);
    }

    [Fact]
    public void Loading_scene_moves_on_to_the_menu_after_one_and_a_half_seconds()
    {
        using var host = new TestHost();
        SceneManager.Register("Loading", 1, _ => new GameObject("Loader").AddComponent<Loading>());
        SceneManager.Register("Menu", 2, _ => new GameObject("MenuRoot"));
        SceneManager.LoadSceneAsync("Loading");
        Assert.True(host.RunUntil(() => SceneManager.GetActiveScene().name == "Loading" && !SceneManager.isLoading, 20));
        float started = Time.time;
        Assert.True(host.RunUntil(() => SceneManager.isLoading, 200));
        // The wait ends on a frame boundary, so it may overrun by up to one and a half frames; the
        // small allowance below 1.5 covers float rounding.
        Assert.InRange(Time.time - started, 1.5f - 1e-4f, 1.5f + TestHost.Frame * 1.5f);
        Assert.True(host.RunUntil(() => SceneManager.GetActiveScene().name == "Menu", 20));
    }

    [Theory]
    [InlineData(false, true, true, 1f)]   // nothing struck: it spins, the clock is left alone
    [InlineData(true, true, false, 1f)]    // struck and ready again: normal speed
    [InlineData(true, false, false, 0.4f)] // struck, camera still busy: nothing
    public void Effects_spin_until_a_strike_then_restore_the_clock(bool focusTarget, bool canFire, bool spins, float timeScale)
    {
        using var host = new TestHost();
        var go = new GameObject("Sparkle");
        var fx = go.AddComponent<EffectsScript>();
        fx.rotate = new System.Numerics.Vector3(0, 5f, 0);
        ArcheryBar.FocusTarget = focusTarget;
        ArcheryBar.canFire = canFire;
        // The scale of 0.4 differs from normal speed, so a clock left alone can be told from a
        // restored one.
        Time.timeScale = 0.4f;
        host.Step(2);
        // Two frames at 5 degrees give 10, even though the clock runs at 0.4.
        Assert.Equal(spins ? 10f : 0f, go.transform.localEulerAngles.Y, 3);
        Assert.Equal(focusTarget ? timeScale : 0.4f, Time.timeScale);
    }

    [Fact]
    public void Rotate_turns_one_degree_per_frame_whatever_the_frame_length()
    {
        using var host = new TestHost();
        var go = new GameObject("Spinner");
        go.AddComponent<Rotate>();
        // Ten long frames still give 10 degrees, because the turn does not depend on elapsed time.
        host.Step(10, 0.1f);
        Assert.Equal(10f, go.transform.localEulerAngles.Y, 3);
    }
}
