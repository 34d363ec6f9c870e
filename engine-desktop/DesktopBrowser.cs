using System.Diagnostics;

namespace Engine.Platform.Desktop;

/// <summary>
/// Opens web addresses with the desktop's opener (xdg-open, open, or the Windows shell). The address
/// is passed as one argument, never through a shell, and only http and https addresses are opened.
/// </summary>
public sealed class DesktopBrowser : IBrowserService
{
    public bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning("browser: refusing to open an address that is not http or https");
            return false;
        }
        try
        {
            ProcessStartInfo start;
            if (OperatingSystem.IsWindows())
            {
                start = new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true };
            }
            else
            {
                start = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
                start.ArgumentList.Add(uri.AbsoluteUri);
            }
            using var process = Process.Start(start);
            return process is not null || start.UseShellExecute;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Warning($"browser: cannot open the address: {ex.Message}");
            return false;
        }
    }
}
