using System.Diagnostics;
using Quiver.Engine;
using Debug = Quiver.Engine.Debug;

namespace Quiver.Desktop.Host;

/// <summary>
/// Opens web addresses with the system's browser. Only absolute http/https addresses are passed on, as
/// one argument with no shell in between, so an address can never become a command.
/// </summary>
public static class UrlLauncher
{
    public static bool IsAllowed(string url, out Uri? uri) =>
        Uri.TryCreate(url, UriKind.Absolute, out uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    public static void Open(string url)
    {
        if (!IsAllowed(url, out var uri))
        {
            Debug.LogWarning($"Not opening '{url}': only http and https addresses are opened.");
            return;
        }
        var address = uri!.AbsoluteUri;
        try
        {
            ProcessStartInfo psi;
            if (OperatingSystem.IsWindows())
            {
                // The shell association is the browser; the address is the only thing handed over.
                psi = new ProcessStartInfo(address) { UseShellExecute = true };
            }
            else
            {
                psi = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
                psi.ArgumentList.Add(address);
            }
            using var p = Process.Start(psi);
            Debug.Log($"Opened {address}");
        }
        catch (Exception e)
        {
            Debug.LogWarning($"Could not open {address}: {e.Message}");
        }
    }
}
