using System.Runtime.InteropServices;

namespace Quiver.Desktop.Host;

/// <summary>
/// Quiver.exe is a windowed program, so Windows gives it no console of its own. Started from a command
/// prompt, it borrows that one, so --help, --version and the messages of a refused command line are
/// seen there; output already sent elsewhere (a pipe, a file) is left alone.
/// </summary>
internal static partial class WindowsConsole
{
    private const int AttachParentProcess = -1;
    private const int StdOutput = -11, StdError = -12;

    public static void BorrowParents()
    {
        if (!OperatingSystem.IsWindows()) return;
        try
        {
            if (GetStdHandle(StdOutput) != 0 && GetStdHandle(StdError) != 0) return;
            if (!AttachConsole(AttachParentProcess)) return;
            // the writers made before the console was there point nowhere: make them again
            Console.SetOut(new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = true });
            Console.SetError(new StreamWriter(Console.OpenStandardError()) { AutoFlush = true });
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or IOException) { }
    }

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);

    [LibraryImport("kernel32.dll")]
    private static partial nint GetStdHandle(int which);
}
