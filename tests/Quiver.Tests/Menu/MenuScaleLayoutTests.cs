/*
 * Starts the menu scene with a stored UiScale of 90, 100 or 130 and tests the button rectangles of
 * two screens in turn, the daily reward first and the main menu after DailyCloseButton is clicked.
 * Check reads the event system's current candidates, so the screen under test must be open
 * beforehand. Faults from both passes gather in one list asserted at the end, so a failure names
 * the bad buttons of both screens.
 */
using Quiver.Engine;
using Quiver.Menu;
using Quiver.Tests.Support;

namespace Quiver.Tests.Menu;

/// <summary>The main menu and the daily reward at every interface scale the settings offer.</summary>
public class MenuScaleLayoutTests
{
    [Theory]
    [InlineData(90)]
    [InlineData(100)]
    [InlineData(130)]
    public void Every_button_is_whole_on_screen_and_clear_of_the_others(int scale)
    {
        using var host = TestHost.StartIn("Menu", prefsJson: "{\"version\":1,\"values\":{\"UiScale\":{\"int\":" + scale + "}}}");
        host.Step(3);
        Assert.True(MenuManager.Instance.DailyRewardPanel!.activeSelf);
        var faults = new List<string>();
        Check("daily reward", faults);
        host.Click("DailyCloseButton");
        host.Step(3);
        Check("main menu", faults);
        Assert.True(faults.Count == 0, $"at {scale} %:\n" + string.Join("\n", faults));
    }

    private static void Check(string screen, List<string> faults)
    {
        var buttons = EventSystem.current.focus.Candidates(EventSystem.current)
            .Select(b => (b.gameObject.name, r: UILayout.ScreenRect(b.gameObject.GetComponent<RectTransform>()!))).ToList();
        // An empty list would slip through both loops below without a fault.
        Assert.NotEmpty(buttons);
        foreach (var (name, r) in buttons)
            if (r.xMin < 0 || r.yMin < 0 || r.xMax > Screen.width || r.yMax > Screen.height) faults.Add($"{screen}: {name} runs off the screen ({r})");
        for (int i = 0; i < buttons.Count; i++)
            for (int j = i + 1; j < buttons.Count; j++)
            {
                var (a, b) = (buttons[i].r, buttons[j].r);
                // Strict comparisons let neighbours touch: spans 0 to 100 and 100 to 200 do not
                // overlap.
                if (a.xMin < b.xMax && b.xMin < a.xMax && a.yMin < b.yMax && b.yMin < a.yMax)
                    faults.Add($"{screen}: {buttons[i].name} overlaps {buttons[j].name}");
            }
    }
}
