using System.Diagnostics;

namespace Platform;

/// <summary>Opens web pages in the device's browser. Only absolute http and https addresses are opened.</summary>
public static class Browser
{
    private static readonly EngineSlot<Action<Uri>> OpenerSlot = new(OpenWithSystem);

    /// <summary>What actually opens a page; a host or a test may replace it for its engine.</summary>
    public static Action<Uri> Opener { get => OpenerSlot.Value; set => OpenerSlot.Value = value; }

    /// <summary>Opens the address; false (logged) for anything but an absolute http or https address.</summary>
    public static bool Open(string? url)
    {
        if (!TryParseWebAddress(url, out var uri))
        {
            Log.Warning($"Not opened: '{url}' is not an http or https address");
            return false;
        }
        Opener(uri);
        return true;
    }

    public static bool TryParseWebAddress(string? url, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url.Trim(), UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(parsed.Host)) return false;
        uri = parsed;
        return true;
    }

    /// <summary>
    /// The system's URL opener with the address as its only argument; no shell ever parses the address.
    /// </summary>
    public static ProcessStartInfo OpenerCommand(Uri uri)
    {
        var program = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var info = new ProcessStartInfo(program) { UseShellExecute = false };
        info.ArgumentList.Add(uri.AbsoluteUri);
        return info;
    }

    private static void OpenWithSystem(Uri uri)
    {
        if (!TryParseWebAddress(uri.OriginalString, out _))
        {
            Log.Warning($"Not opened: '{uri}' is not an http or https address");
            return;
        }
        try
        {
            using var _ = Process.Start(OpenerCommand(uri));
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Warning($"The browser could not be opened: {e.Message}");
        }
    }
}
