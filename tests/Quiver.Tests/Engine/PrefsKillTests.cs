using System.Diagnostics;
using Quiver.Engine;
using static Quiver.Tests.Engine.EngineHost;

namespace Quiver.Tests.Engine;

/// <summary>A process killed in the middle of saving leaves a preference file that reads whole.</summary>
public class PrefsKillTests
{
    /// <summary>The writer is built next to the tests: tests/Quiver.PrefsWriter/bin/{configuration}/{framework}/.</summary>
    private static string WriterDll()
    {
        var output = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string framework = output.Name, configuration = output.Parent!.Name;
        var testsDir = output.Parent!.Parent!.Parent!.Parent!.FullName;
        var dll = Path.Combine(testsDir, "Quiver.PrefsWriter", "bin", configuration, framework, "Quiver.PrefsWriter.dll");
        Assert.True(File.Exists(dll), "The preference writer was not built: " + dll);
        return dll;
    }

    private static Process StartWriter(string dll, string prefsPath)
    {
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add("exec");
        psi.ArgumentList.Add(dll);
        psi.ArgumentList.Add(prefsPath);
        return Process.Start(psi)!;
    }

    [Fact]
    public void Killing_a_process_while_it_saves_leaves_a_complete_consistent_file()
    {
        using var host = New();
        var dll = WriterDll();
        var rng = new Random(20261223);
        int lastRound = 0;
        for (int kill = 0; kill < 6; kill++)
        {
            using (var p = StartWriter(dll, host.PrefsPath))
            {
                // A writer that never gets going is killed after a while, which ends the read below.
                using var watchdog = new Timer(_ => { try { p.Kill(); } catch (InvalidOperationException) { } }, null, 30_000, Timeout.Infinite);
                var started = p.StandardOutput.ReadLine();
                if (started != "writing") Assert.Fail("the writer did not start saving: " + p.StandardError.ReadToEnd());
                Thread.Sleep(rng.Next(0, 60));
                p.Kill();
                p.WaitForExit();
            }

            host.Log.Clear();
            PlayerPrefs.Open(host.PrefsPath);
            Assert.DoesNotContain(host.Log, l => l.text.Contains("Preferences"));
            int n = PlayerPrefs.GetInt("n", -1);
            Assert.True(n > lastRound, $"round {n} after a kill, {lastRound} before");
            Assert.Equal(2 * n, PlayerPrefs.GetInt("twice", -1));
            Assert.Equal("round " + n + " " + new string('x', n % 300), PlayerPrefs.GetString("label", "?"));
            for (int k = 0; k < 40; k++) Assert.Equal(n, PlayerPrefs.GetInt($"k{k:00}", -1));
            lastRound = n;
            PlayerPrefs.Open(null); // the writer owns the file until the next kill
        }
    }
}
