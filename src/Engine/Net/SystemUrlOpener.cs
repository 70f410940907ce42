namespace Engine.Net;

/// <summary>
/// Opens http, https and mailto URLs with the desktop's opener (xdg-open on Linux, open on macOS,
/// rundll32 on Windows). Other schemes are refused, so outside text can never start a local program.
/// </summary>
public sealed class SystemUrlOpener(IProcessLauncher launcher, Logging.Log? log = null) : IUrlOpener
{
    public SystemUrlOpener()
        : this(new ProcessLauncher())
    {
    }

    public static bool IsAllowed(string? url, out Uri? uri)
        => Uri.TryCreate(url, UriKind.Absolute, out uri) &&
           (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeMailto);

    public bool Open(string url)
    {
        if (!IsAllowed(url, out var uri))
        {
            log?.Warning($"Refused to open '{url}': only http, https and mailto links are opened.");
            return false;
        }

        var text = uri!.AbsoluteUri;
        try
        {
            if (OperatingSystem.IsWindows())
            {
                launcher.Launch("rundll32", ["url.dll,FileProtocolHandler", text]);
            }
            else if (OperatingSystem.IsMacOS())
            {
                launcher.Launch("open", [text]);
            }
            else
            {
                launcher.Launch("xdg-open", [text]);
            }

            return true;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            log?.Error($"Could not open '{text}': {ex.Message}");
            return false;
        }
    }
}
