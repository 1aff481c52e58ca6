/*
 * Exercises the log writer with the input that could spoil a log: line breaks inside a message, a
 * message of 20 million characters, and thousands of lines against a small size limit. The tests
 * write through a LogFile in the host's data folder, dispose it, and only then read the text back
 * with Lines.
 */
using Quiver.Desktop;
using Quiver.Engine;
using static Quiver.Tests.Engine.EngineHost;
using Quiver.Desktop.Diagnostics;

namespace Quiver.Tests.Desktop;

public class LogFileTests
{
    /// <summary>
    /// Splits on '\n' alone and drops empty pieces, so the newline that ends the file adds no extra
    /// line.
    /// </summary>
    private static string[] Lines(string path) => File.ReadAllText(path).Split('\n', StringSplitOptions.RemoveEmptyEntries);

    [Fact]
    public void A_message_with_line_breaks_or_control_characters_stays_one_line_and_cannot_forge_another()
    {
        using var host = New();
        var path = Path.Combine(host.DataDir, "quiver.log");
        using (var log = new LogFile(path))
        {
            log.Write(LogType.Warning, "Not opening 'http://x/\n2026-12-24 04:00:00.000 [Error] forged\r\u0007\u2028end'");
            log.Write(LogType.Log, "next");
        }
        var lines = Lines(path);
        Assert.Equal(2, lines.Length);
        Assert.Contains("http://x/\\n2026-12-24 04:00:00.000 [Error] forged\\r\\u0007\\u2028end'", lines[0]);
        Assert.EndsWith("[Log] next", lines[1]);
    }

    [Fact]
    public void A_huge_message_is_cut_in_the_engine_log_and_in_the_file()
    {
        using var host = New();
        var path = Path.Combine(host.DataDir, "quiver.log");
        var huge = new string('a', 20 * 1024 * 1024);
        using (var log = new LogFile(path))
        {
            // Debug is static and shared, so the handler must come off again before the log is
            // disposed.
            Debug.LineWritten += log.Write;
            Debug.LogWarning("Not opening '" + huge + "'");
            // From here the file holds two lines, one through the event and one direct.
            log.Write(LogType.Warning, huge); // straight to the file, past the engine's own cut
            Debug.LineWritten -= log.Write;
        }
        Assert.InRange(Debug.Recent[^1].text.Length, Debug.MaxLineLength, Debug.MaxLineLength + 64);
        Assert.EndsWith("more characters)", Debug.Recent[^1].text);
        var lines = Lines(path);
        Assert.Equal(2, lines.Length);
        Assert.All(lines, l => Assert.InRange(l.Length, 1, LogFile.MaxLineChars + 100));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_log_stays_within_its_limit_even_when_the_old_log_cannot_be_replaced(bool rotationFails)
    {
        using var host = New();
        var path = Path.Combine(host.DataDir, "quiver.log");
        // A folder with something in it can be neither overwritten by a file move nor removed by a
        // plain delete.
        if (rotationFails) Directory.CreateDirectory(Path.Combine(path + ".1", "in-the-way"));
        const long limit = 16 * 1024;
        using (var log = new LogFile(path, limit))
        {
            for (int i = 0; i < 2000; i++)
            {
                // The padding runs from 0 to 199 characters, about 199,000 in all, so the 16,384
                // byte limit is reached many times over.
                log.Write(LogType.Log, $"line {i} " + new string('x', i % 200));
                if (i % 97 == 0) Assert.InRange(new FileInfo(path).Length, 0, limit);
            }
            log.Write(LogType.Log, "last");
        }
        Assert.InRange(new FileInfo(path).Length, 1, limit);
        Assert.EndsWith("[Log] last", Lines(path)[^1]); // still writing at the end
        if (!rotationFails) Assert.InRange(new FileInfo(path + ".1").Length, 1, limit);
    }
}
