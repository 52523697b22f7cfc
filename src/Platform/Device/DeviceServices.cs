using System.Net.NetworkInformation;
using System.Runtime.InteropServices;

namespace Platform.Device;

public enum BatteryStatus
{
    Unknown = 0,
    Charging = 1,
    Discharging = 2,
    NotCharging = 3,
    Full = 4,
}

public enum NetworkReachability
{
    NotReachable = 0,
    ReachableViaCarrierDataNetwork = 1,
    ReachableViaLocalAreaNetwork = 2,
}

/// <summary>The system clipboard (the window host's, or one in memory without a window).</summary>
public interface IClipboard
{
    string Text { get; set; }
}

public sealed class MemoryClipboard : IClipboard
{
    public string Text { get; set; } = "";
}

/// <summary>What the game asks of the device it runs on.</summary>
public interface IDevice
{
    string DataPath { get; }
    string CachePath { get; }

    /// <summary>Free bytes where <see cref="DataPath"/> lives; -1 when it cannot be told (logged).</summary>
    long FreeSpaceBytes { get; }

    /// <summary>Bytes of memory the process uses.</summary>
    long UsedMemoryBytes { get; }

    /// <summary>Charge 0..1 (1 on a machine without a battery).</summary>
    float BatteryLevel { get; }
    BatteryStatus BatteryStatus { get; }
    NetworkReachability Reachability { get; }
    IClipboard Clipboard { get; }
    string DeviceModel { get; }
    string OperatingSystem { get; }
    string AppVersion { get; }

    /// <summary>Opens an http or https address in the browser; anything else is refused. Both are logged.</summary>
    bool OpenUrl(string url);

    /// <summary>Opens a new mail to <paramref name="to"/>; the subject and body are not logged (they may hold account details).</summary>
    bool OpenMail(string to, string subject, string body);

    /// <summary>The app's store page: logged, since a desktop build has no store.</summary>
    void OpenStorePage(string url);

    void Vibrate();
}

/// <summary>Per-user folders of the desktop build.</summary>
public static class DesktopPaths
{
    public const string AppFolder = "Vorel";

    /// <summary>%LOCALAPPDATA%\Vorel, ~/Library/Application Support/Vorel, or $XDG_DATA_HOME/Vorel (~/.local/share/Vorel).</summary>
    public static string UserDataPath() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), AppFolder);

    /// <summary>$XDG_CACHE_HOME/Vorel (~/.cache/Vorel) on Linux; a Cache folder beside the data elsewhere.</summary>
    public static string UserCachePath()
    {
        if (!RuntimeInformation.IsOSPlatform(OSPlatform.Linux)) return Path.Combine(UserDataPath(), "Cache");
        var xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        var root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg :
            Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache");
        return Path.Combine(root, AppFolder);
    }
}

/// <summary>The desktop stand-in for the phone: real folders, disk, memory, battery and network; a logged store page.</summary>
public sealed class DesktopDevice : IDevice
{
    private readonly string _powerSupplyRoot;
    private readonly Action<Uri>? _open;

    /// <param name="open">What opens a checked address; <see cref="Browser.Opener"/> when null.</param>
    public DesktopDevice(string dataPath, string cachePath, string appVersion, Action<Uri>? open = null,
        IClipboard? clipboard = null, string powerSupplyRoot = "/sys/class/power_supply")
    {
        DataPath = dataPath;
        CachePath = cachePath;
        AppVersion = appVersion;
        _open = open;
        Clipboard = clipboard ?? new MemoryClipboard();
        _powerSupplyRoot = powerSupplyRoot;
    }

    public string DataPath { get; }
    public string CachePath { get; }
    public string AppVersion { get; }
    public IClipboard Clipboard { get; set; }

    public long FreeSpaceBytes
    {
        get
        {
            try
            {
                Directory.CreateDirectory(DataPath);
                return new DriveInfo(DataPath).AvailableFreeSpace;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
            {
                Log.Warning($"Free space of '{DataPath}' could not be read: {e.Message}");
                return -1;
            }
        }
    }

    public long UsedMemoryBytes => Environment.WorkingSet;

    public float BatteryLevel => ReadBattery().Level;
    public BatteryStatus BatteryStatus => ReadBattery().Status;

    public NetworkReachability Reachability => NetworkInterface.GetIsNetworkAvailable()
        ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;

    public string DeviceModel => $"Desktop {RuntimeInformation.OSArchitecture}";
    public string OperatingSystem => RuntimeInformation.OSDescription;

    public bool OpenUrl(string url)
    {
        if (!Browser.TryParseWebAddress(url, out var uri) || string.IsNullOrEmpty(uri.Host))
        {
            Log.Warning($"Refused to open '{Shorten(url)}': only http and https addresses are opened");
            return false;
        }
        Log.Info($"Opening {uri.AbsoluteUri}");
        return Launch(uri);
    }

    public bool OpenMail(string to, string subject, string body)
    {
        if (string.IsNullOrWhiteSpace(to) || to.IndexOfAny(['?', '&', '\r', '\n', '/']) >= 0 || !to.Contains('@', StringComparison.Ordinal))
        {
            Log.Warning("Refused to open a mail link: the address is not a plain mail address");
            return false;
        }
        var link = $"mailto:{Uri.EscapeDataString(to).Replace("%40", "@", StringComparison.Ordinal)}" +
            $"?subject={Uri.EscapeDataString(subject)}&body={Uri.EscapeDataString(body)}";
        Log.Info($"Opening a mail to {to}");
        return Launch(new Uri(link));
    }

    public void OpenStorePage(string url) => Log.Info($"Store page requested: {Shorten(url)}");

    public void Vibrate() { }

    private bool Launch(Uri uri)
    {
        try
        {
            (_open ?? Browser.Opener)(uri);
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warning($"No program could open the address: {e.Message}");
            return false;
        }
    }

    private static string Shorten(string? text) => text is null ? "(null)" : text.Length <= 200 ? text : text[..200] + "…";

    // Linux reports batteries under /sys/class/power_supply/*/ with "type" Battery; other systems count as mains-powered.
    private (float Level, BatteryStatus Status) ReadBattery()
    {
        try
        {
            if (!Directory.Exists(_powerSupplyRoot)) return (1f, BatteryStatus.Unknown);
            foreach (var dir in Directory.EnumerateDirectories(_powerSupplyRoot).Order(StringComparer.Ordinal))
            {
                if (ReadText(dir, "type") != "Battery") continue;
                var level = int.TryParse(ReadText(dir, "capacity"), out var c) ? Math.Clamp(c, 0, 100) / 100f : 1f;
                var status = ReadText(dir, "status") switch
                {
                    "Charging" => BatteryStatus.Charging,
                    "Discharging" => BatteryStatus.Discharging,
                    "Not charging" => BatteryStatus.NotCharging,
                    "Full" => BatteryStatus.Full,
                    _ => BatteryStatus.Unknown,
                };
                return (level, status);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Debug($"Battery state could not be read: {e.Message}");
        }
        return (1f, BatteryStatus.Unknown);
    }

    private static string? ReadText(string dir, string file)
    {
        var p = Path.Combine(dir, file);
        return File.Exists(p) ? File.ReadAllText(p).Trim() : null;
    }
}

/// <summary>The device the game runs on; hosts and tests replace it.</summary>
public static class Device
{
    private static IDevice? _current;

    public static IDevice Current
    {
        get => _current ??= new DesktopDevice(DesktopPaths.UserDataPath(), DesktopPaths.UserCachePath(),
            System.Reflection.Assembly.GetEntryAssembly()?.GetName().Version?.ToString(3) ?? "0.0.0");
        set => _current = value;
    }
}
