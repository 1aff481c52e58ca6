/*
 * Keeps process-wide device facts in settable statics, which hold desktop defaults until
 * overwritten and again after Reset.
 */
namespace Quiver.Engine;

public static class SystemInfo
{
    /// <summary>Device memory in megabytes.</summary>
    public static int systemMemorySize { get; set; } = 8192;
    public static string deviceModel { get; set; } = "Desktop";
    public static string deviceUniqueIdentifier { get; set; } = "desktop";
    public static string operatingSystem { get; set; } = Environment.OSVersion.ToString();


    /// <summary>
    /// Repeats the property initialisers by hand, so a default changed above must change here too.
    /// </summary>
    internal static void Reset()
    {
        systemMemorySize = 8192;
        deviceModel = "Desktop";
        deviceUniqueIdentifier = "desktop";
        operatingSystem = Environment.OSVersion.ToString();
    }
}
