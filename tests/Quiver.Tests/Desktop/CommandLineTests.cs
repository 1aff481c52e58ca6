/*
 * Tests the command line in two ways. The first class runs Program.Main itself and reads its exit
 * code and error text, to show that bad values are refused and the limits let through. The second
 * compares the two readers behind it: QuickRead, which handles plain lines and returns null for
 * others, and FullParse, which reads whatever is left. Both work from the same OptionRules, and on
 * a line both accept they must give equal HostOptions.
 */
using Quiver.Desktop;
using Quiver.Desktop.Host;

namespace Quiver.Tests.Desktop;

/// <summary>
/// Each case goes through the whole entry point, so the exit code tells the outcomes apart:
/// UsageError for a refused value, 1 for a run that got past the checks and found no display.
/// </summary>
public class CommandLineTests
{
    /// <summary>Runs the game's entry point with no display, so a value wrongly let through ends at once (exit 1), never in a window.</summary>
    private static (int code, string error) Run(params string[] args)
    {
        // The display variables and the error writer belong to the whole process, so they are
        // saved first and put back in the finally block even if Main throws.
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        var stderr = Console.Error;
        var captured = new StringWriter();
        try
        {
            // Setting a variable to null removes it from the process environment.
            Environment.SetEnvironmentVariable("DISPLAY", null);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
            Console.SetError(captured);
            // A tuple is evaluated from left to right, so the captured text is read only after
            // Main has finished writing it.
            return (Program.Main(args), captured.ToString());
        }
        finally
        {
            Console.SetError(stderr);
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
        }
    }

    [Theory]
    [InlineData("--level 22", "--level: 22 is out of range (1 to 21)")]
    [InlineData("--level 0", "--level: 0 is out of range")]
    [InlineData("--level 100000", "--level: 100000 is out of range")]
    [InlineData("--scene Nowhere", "--scene: 'Nowhere' is not a name the game has")]
    [InlineData("--scene sandbox", "did you mean 'Sandbox'")]
    [InlineData("--scene scene1", "did you mean 'Scene1'")]
    [InlineData("--scene ''", "--scene needs a name")]
    [InlineData("--data-dir ''", "--data-dir: the path is empty")]
    [InlineData("--data-dir ' '", "--data-dir: the path is empty")]
    [InlineData("--screenshot ''", "--screenshot: the path is empty")]
    [InlineData("--every 10 ''", "--every: the path is empty")]
    [InlineData("--every 0 /tmp/x", "--every: '0' is not a whole number")]
    [InlineData("--screenshot-on StartPanel ''", "--screenshot-on: the path is empty")]
    [InlineData("--width 1 --height 1", "--width: 1 is out of range (640 to 16384)")]
    [InlineData("--height 359", "--height: 359 is out of range (360 to 16384)")]
    [InlineData("--aim-error NaN", "--aim-error: 'NaN' is not a number")]
    [InlineData("--quit-after -1", "--quit-after: -1 is out of range")]
    [InlineData("--keys 30:-1", "--keys: '-1' is not a key name")]
    [InlineData("--keys 30:Tab,40:999", "--keys: '999' is not a key name")]
    public void A_value_outside_what_the_game_has_is_refused_with_a_message_and_exit_code_2(string line, string message)
    {
        // '' stands for an empty value and ' ' for a blank one, as a shell would pass them.
        var args = line.Replace("' '", "\u0001").Split(' ').Select(a => a switch { "''" => "", "\u0001" => "   ", _ => a }).ToArray();
        var (code, error) = Run(args);
        Assert.Equal(Program.UsageError, code);
        Assert.Contains(message, error);
    }

    /// <summary>
    /// The values sit on the edges of the ranges: level 21 is the highest, 640 by 360 the smallest
    /// window.
    /// </summary>
    [Fact]
    public void Every_startable_scene_name_and_the_level_range_pass_the_checks()
    {
        // Let through, they reach the start of the run, which stops for want of a display (exit 1).
        foreach (var scene in Quiver.GameScenes.StartableNames)
            Assert.Equal(1, Run("--scene", scene, "--level", "21", "--width", "640", "--height", "360").code);
    }
}

/// <summary>
/// Guards the agreement of the two readers: an option that QuickRead accepts but reads differently
/// from FullParse would change its meaning with the form of the line.
/// </summary>
public class CommandLineScanTests
{
    // Every option's value as text, so two readings of a line can be compared whole.
    private static string Dump(HostOptions o) => string.Join("\n", typeof(HostOptions).GetProperties().Select(p => p.Name + "=" + p.GetValue(o) switch
    {
        System.Collections.IEnumerable list and not string => string.Join(";", list.Cast<object>()),
        Quiver.Tools.KeyScript k => "script",
        var v => v?.ToString(),
    }));

    [Theory]
    [InlineData("")]
    [InlineData("--data-dir /tmp/q --quit-after 0.3 --report-fps")]
    [InlineData("--data-dir /tmp/q --consent not-required --scene Scene2 --width 1920 --height 1080 --uncapped --quit-after 8 --report-fps")]
    [InlineData("--scene Scene1 --level 11 --autoplay --aim-error 0.5 --seed 7 --offline --dev --fullscreen --msaa OFF")]
    [InlineData("--screenshot /tmp/a.png --at-frame 30 --every 10 /tmp/frames --screenshot-on StartPanel /tmp/s.png --screenshot-on ArrowCamera /tmp/c.png --quit-after-shots")]
    [InlineData("--keys 90:Tab --ad-fill 0.5 --ad-latency 0.3-1.5 --memory-mb 2048 --language German --bare-loop --clear-colour FF00FF")]
    public void A_usual_line_is_read_by_the_plain_scan_exactly_as_the_full_parser_reads_it(string line)
    {
        // Splitting an empty string gives one empty argument, not none, so the line without
        // options is handled apart.
        var args = line.Length == 0 ? Array.Empty<string>() : line.Split(' ');
        var rules = Program.OptionRules();
        var quick = Program.QuickRead(rules, args);
        // Null would mean that the quick reader had declined the line, leaving nothing to compare.
        Assert.NotNull(quick);
        var (root, parsed) = Program.FullParse(rules, args);
        Assert.Empty(parsed.Errors);
        Assert.Equal(Dump(Program.Read(Program.ValuesOf(parsed, root))), Dump(quick));
    }

    /// <summary>
    /// These lines hold things the quick reader declines, among them an equals sign, a repeated
    /// option, a response file, a missing value and values that fail their checks.
    /// </summary>
    [Theory]
    [InlineData("--help")]
    [InlineData("--version")]
    [InlineData("--width=1920")]
    [InlineData("--fullscreen true")]
    [InlineData("--width 800 --width 900")]
    [InlineData("--seed -5")]
    [InlineData("@args.rsp")]
    [InlineData("--screenshot-on A a.png B b.png")]
    [InlineData("--at-frame 5")]
    [InlineData("--level 22")]
    [InlineData("--scene scene1")]
    [InlineData("--width")]
    public void Anything_else_is_left_to_the_full_parser(string line)
    {
        // Null says only that the line was declined, not that it is wrong: --width=1920 is here
        // beside --level 22.
        Assert.Null(Program.QuickRead(Program.OptionRules(), line.Split(' ')));
    }
}
