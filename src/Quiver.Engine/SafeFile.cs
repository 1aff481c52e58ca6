using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Quiver.Engine;

/// <summary>
/// How every file of the data folder is opened: only a regular file is read or appended to, it is opened
/// without blocking (a pipe put in a file's place would otherwise hold the game until someone writes to
/// it), nothing is read past a size limit (a link to an endless device cannot fill the memory), and a
/// file is replaced whole through a temporary file of its own name, flushed, renamed and with the folder
/// flushed too, so a crash leaves the old or the new file and never half of one.
/// </summary>
public static class SafeFile
{
    public enum ReadResult { Missing, Read, Unreadable }

    /// <summary>Reads the whole file if it is a regular file no larger than <paramref name="maxBytes"/>.</summary>
    public static ReadResult ReadAll(string path, long maxBytes, out byte[] data, out string? why)
    {
        data = Array.Empty<byte>();
        why = null;
        try
        {
            if (Directory.Exists(path)) { why = "it is a folder, not a file"; return ReadResult.Unreadable; }
            if (!File.Exists(path)) return ReadResult.Missing;
            using var fs = Open(path, write: false);
            if (fs == null) return ReadResult.Missing;
            if (!fs.CanSeek) { why = "it is not a regular file"; return ReadResult.Unreadable; }
            long length = fs.Length;
            if (length > maxBytes) { why = $"it is too large ({length} bytes, at most {maxBytes} are read)"; return ReadResult.Unreadable; }
            var buffer = new byte[length];
            int got = 0;
            while (got < length)
            {
                int n = fs.Read(buffer, got, (int)(length - got));
                if (n <= 0) break;
                got += n;
            }
            // A regular file gives exactly its length; a device keeps giving.
            if (got < length || fs.ReadByte() >= 0) { why = "it is not a regular file, or it changed while being read"; return ReadResult.Unreadable; }
            data = buffer;
            return ReadResult.Read;
        }
        catch (Exception e)
        {
            why = e.Message;
            return ReadResult.Unreadable;
        }
    }

    /// <summary>The file as text (UTF-8, a byte-order mark dropped), with the same care as <see cref="ReadAll"/>.</summary>
    public static ReadResult ReadText(string path, long maxBytes, out string text, out string? why)
    {
        var result = ReadAll(path, maxBytes, out var data, out why);
        text = result == ReadResult.Read ? new UTF8Encoding(false).GetString(data).TrimStart('\uFEFF') : "";
        return result;
    }

    /// <summary>Opens a regular file for appending (made if missing); null, with the reason, for anything else.</summary>
    public static FileStream? OpenAppend(string path, out string? why)
    {
        why = null;
        try
        {
            if (Directory.Exists(path)) { why = "it is a folder, not a file"; return null; }
            var fs = Open(path, write: true);
            if (fs == null) { why = "it cannot be made"; return null; }
            if (!fs.CanSeek) { fs.Dispose(); why = "it is not a regular file"; return null; }
            fs.Seek(0, SeekOrigin.End);
            return fs;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            why = e.Message;
            return null;
        }
    }

    /// <summary>Suffix of the temporary files a replacement writes (a unique tail follows it).</summary>
    public const string TempSuffix = ".tmp-";

    /// <summary>
    /// Replaces the file with new content: a temporary file of a name no one else uses is written and
    /// flushed to disk, renamed over the old one, and the folder is flushed so the rename itself lasts.
    /// </summary>
    public static void WriteAtomically(string path, Action<Stream> write)
    {
        // A link in the file's place is replaced by the file itself, and never followed: what it points
        // at may be anything (a device, another program's file), and the game only ever replaces its own.
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var tmp = full + TempSuffix + Guid.NewGuid().ToString("N")[..12];
        try
        {
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1 << 16))
            {
                write(fs);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, full, overwrite: true);
        }
        catch
        {
            try { File.Delete(tmp); } catch (Exception) { }
            throw;
        }
        if (!string.IsNullOrEmpty(dir)) FlushFolder(dir);
    }

    public static void WriteAtomically(string path, string text) =>
        WriteAtomically(path, s => s.Write(new UTF8Encoding(false).GetBytes(text)));

    private const int ENOENT = 2;

    [DllImport("libc", EntryPoint = "open", SetLastError = true, CharSet = CharSet.Ansi, BestFitMapping = false)]
    private static extern int open_unix([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static extern int fsync_unix(int fd);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    private static extern int close_unix(int fd);

    private static int Flags(bool write, bool directory = false)
    {
        if (OperatingSystem.IsMacOS())
            // O_WRONLY 0x1, O_APPEND 0x8, O_CREAT 0x200, O_NONBLOCK 0x4, O_CLOEXEC 0x1000000, O_DIRECTORY 0x100000
            return (write ? 0x1 | 0x8 | 0x200 : 0) | 0x4 | 0x1000000 | (directory ? 0x100000 : 0);
        // Linux: O_WRONLY 01, O_APPEND 02000, O_CREAT 0100, O_NONBLOCK 04000, O_CLOEXEC 02000000, O_DIRECTORY 0200000
        return (write ? 0x1 | 0x400 | 0x40 : 0) | 0x800 | 0x80000 | (directory ? 0x10000 : 0);
    }

    /// <summary>Opens without blocking, so a pipe in the file's place answers at once instead of waiting.</summary>
    private static FileStream? Open(string path, bool write)
    {
        if (OperatingSystem.IsWindows())
            return write
                ? new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, 1)
                : new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1);
        int fd = open_unix(path, Flags(write), Convert.ToInt32("644", 8));
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno == ENOENT && !write) return null;
            // ENXIO: a pipe with no reader on the other end, opened for writing without blocking
            throw new IOException(errno == 6 ? "it is a pipe, not a file" : $"cannot open it (error {errno})");
        }
        return new FileStream(new SafeFileHandle(fd, ownsHandle: true), write ? FileAccess.Write : FileAccess.Read, 1);
    }

    /// <summary>Makes a rename in the folder last through a power cut (where the system allows it).</summary>
    private static void FlushFolder(string dir)
    {
        if (OperatingSystem.IsWindows()) return; // the rename is journalled with the file there
        try
        {
            int fd = open_unix(dir, Flags(write: false, directory: true), 0);
            if (fd < 0) return;
            // best effort: a folder that cannot be flushed still holds the renamed file
            _ = fsync_unix(fd);
            _ = close_unix(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    /// <summary>Temporary files of replacements a killed run left behind beside the file.</summary>
    public static void RemoveLeftovers(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (string.IsNullOrEmpty(dir) || !Directory.Exists(dir)) return;
            foreach (var f in Directory.EnumerateFiles(dir, Path.GetFileName(full) + TempSuffix + "*"))
                try { File.Delete(f); } catch (Exception) { }
        }
        catch (Exception) { }
    }
}
