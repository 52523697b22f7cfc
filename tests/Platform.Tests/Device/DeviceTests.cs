/*
 * Exercises the desktop implementations of device services: opening links and mail, battery and
 * machine facts, the preferences file and the launch address from the command line. The device
 * under test gets its data, cache and power-supply paths inside a scratch folder, and a
 * RecordingLauncher in place of a real browser, so tests can count what would have been opened.
 * Preferences tests check what was saved by opening a second PreferencesFile on the same path.
 */
using Platform.Device;

namespace Platform.Tests.Device;

/// <summary>
/// Takes the place of the system's link handler: it records each address, or throws when Fail is
/// set, in which case nothing is recorded.
/// </summary>
public sealed class RecordingLauncher
{
    public List<Uri> Opened { get; } = [];
    public bool Fail { get; set; }

    public void Launch(Uri uri)
    {
        // Process.Start reports a missing handler with this exception type, so the device meets
        // the failure it would see on a real desktop.
        if (Fail) throw new System.ComponentModel.Win32Exception("no browser");
        Opened.Add(uri);
    }
}

public sealed class DesktopDeviceTests : ScratchFolder
{
    private readonly RecordingLauncher _launcher = new();
    private readonly DesktopDevice _device;

    public DesktopDeviceTests()
    {
        // The power folder is not created here; a test that wants a battery makes it, and the
        // others see a machine without one.
        _device = new DesktopDevice(Path.Combine(Dir, "data"), Path.Combine(Dir, "cache"), "2.3.4", _launcher.Launch,
            powerSupplyRoot: Path.Combine(Dir, "power"));
    }

    [Theory]
    [InlineData("https://example.com/help?x=1", true)]
    [InlineData("http://127.0.0.1:8080/topics", true)]
    [InlineData("HTTPS://Example.com/", true)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("mailto:a@example.com", false)]
    [InlineData("vorel://open", false)]
    [InlineData("ftp://example.com/x", false)]
    [InlineData("/relative/path", false)]
    [InlineData("https://", false)]
    [InlineData("", false)]
    public void Only_http_and_https_addresses_are_opened_and_both_outcomes_are_logged(string url, bool opens)
    {
        using var log = new LogCapture();
        Assert.Equal(opens, _device.OpenUrl(url));
        Assert.Equal(opens ? 1 : 0, _launcher.Opened.Count);
        Assert.True(opens ? log.Contains(LogLevel.Info, "Opening") : log.Contains(LogLevel.Warning, "Refused to open"));
    }

    [Fact]
    public void A_missing_browser_is_a_logged_false()
    {
        // The launcher now throws inside OpenUrl, which must turn the exception into false and
        // carry its message into the warning.
        _launcher.Fail = true;
        using var log = new LogCapture();
        Assert.False(_device.OpenUrl("https://example.com"));
        Assert.True(log.Contains(LogLevel.Warning, "no browser"));
    }

    [Fact]
    public void Mail_links_escape_their_parts_and_do_not_log_the_body()
    {
        using var log = new LogCapture();
        // The subject and body contain "&" and "=", which would start new mail fields if left
        // bare. Escaped, "ID: 123" and its line break become ID%3A%20123%0A.
        Assert.True(_device.OpenMail("support@example.com", "引き継ぎ & ID", "ID: 123\nパスワード: hunter2&x=1"));
        var uri = Assert.Single(_launcher.Opened);
        Assert.Equal("mailto", uri.Scheme);
        Assert.StartsWith("mailto:support@example.com?subject=", uri.AbsoluteUri, StringComparison.Ordinal);
        Assert.Contains("body=ID%3A%20123%0A", uri.AbsoluteUri, StringComparison.Ordinal);
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains("hunter2", StringComparison.Ordinal));

        // A "?" in the address would open the header part of the link and let the caller's text
        // add a bcc, so it is refused. The launcher still holds only the first mail afterwards.
        Assert.False(_device.OpenMail("a@example.com?bcc=x@evil.example", "s", "b"));
        Assert.False(_device.OpenMail("not-an-address", "s", "b"));
        Assert.Single(_launcher.Opened);
    }

    /// <summary>
    /// The capacity is a percentage, so "42" reads as 0.42. A mains supply is not a battery: the
    /// level falls back to 1 and the status to Unknown.
    /// </summary>
    [Theory]
    [InlineData("BAT0", "Battery", "42", "Discharging", 0.42f, BatteryStatus.Discharging)]
    [InlineData("BAT1", "Battery", "100", "Full", 1f, BatteryStatus.Full)]
    [InlineData("BAT0", "Battery", "77", "Charging", 0.77f, BatteryStatus.Charging)]
    [InlineData("AC", "Mains", "", "", 1f, BatteryStatus.Unknown)]
    public void Battery_comes_from_the_power_supply_folder(string name, string type, string capacity, string status, float level, BatteryStatus state)
    {
        var dir = Path.Combine(Dir, "power", name);
        Directory.CreateDirectory(dir);
        // The values end in a line break, as the kernel's own files do, so the reader has to cope
        // with it before parsing or comparing.
        File.WriteAllText(Path.Combine(dir, "type"), type + "\n");
        File.WriteAllText(Path.Combine(dir, "capacity"), capacity + "\n");
        File.WriteAllText(Path.Combine(dir, "status"), status + "\n");
        Assert.Equal(level, _device.BatteryLevel, 3);
        Assert.Equal(state, _device.BatteryStatus);
    }

    [Fact]
    public void Machine_facts_are_plausible()
    {
        Assert.Equal(1f, _device.BatteryLevel); // no power-supply folder at all
        Assert.True(_device.FreeSpaceBytes > 0);
        Assert.True(Directory.Exists(_device.DataPath));
        Assert.True(_device.UsedMemoryBytes > 1024 * 1024);
        Assert.Equal("2.3.4", _device.AppVersion);
        Assert.False(string.IsNullOrEmpty(_device.OperatingSystem));
        Assert.StartsWith("Desktop", _device.DeviceModel, StringComparison.Ordinal);
        Assert.EndsWith(DesktopPaths.AppFolder, DesktopPaths.UserDataPath(), StringComparison.Ordinal);
        Assert.EndsWith(DesktopPaths.AppFolder, DesktopPaths.UserCachePath(), StringComparison.Ordinal);
        _device.Clipboard.Text = "招待コード ABC";
        Assert.Equal("招待コード ABC", _device.Clipboard.Text);

        // Opening the store page only writes to the log on the desktop; the launcher stays unused.
        using var log = new LogCapture();
        _device.OpenStorePage("https://store.example/app");
        Assert.True(log.Contains(LogLevel.Info, "Store page requested: https://store.example/app"));
        Assert.Empty(_launcher.Opened);
    }

    [Fact]
    public void Preferences_keep_ints_and_strings_across_instances()
    {
        var path = Path.Combine(Dir, "prefs.json");
        var prefs = new PreferencesFile(path);
        // Reading a missing key returns the caller's default and does not create the file.
        Assert.Equal(1, prefs.GetInt("gcm_enabled", 1));
        Assert.Null(prefs.GetString("url_scheme", null));
        Assert.False(File.Exists(path));

        prefs.SetInt("notification_sound", 3);
        prefs.SetString("url_scheme", "vorel://invite?code=AB");
        // A key holds one value of one type. The later SetInt replaces the text, so reading "swap"
        // as a string below yields the default "d".
        prefs.SetString("swap", "text");
        prefs.SetInt("swap", 9);

        // There is no explicit save call: each set has already reached the disk when the second
        // instance reads it.
        var again = new PreferencesFile(path);
        Assert.Equal(3, again.GetInt("notification_sound", 0));
        Assert.Equal("vorel://invite?code=AB", again.GetString("url_scheme", null));
        Assert.Equal(9, again.GetInt("swap", 0));
        Assert.Equal("d", again.GetString("swap", "d"));
        // The deletion is made through one instance, and the other learns of it by reloading from
        // the file.
        again.DeleteKey("url_scheme");
        prefs.Reload();
        Assert.False(prefs.HasKey("url_scheme"));
    }

    [Fact]
    public void Preferences_write_only_what_changes()
    {
        var path = Path.Combine(Dir, "prefs.json");
        var prefs = new PreferencesFile(path);
        prefs.SetInt("gcm_enabled", 1);
        prefs.SetString("url_scheme", "vorel://a");
        // Deleting the file turns it into a probe: if it exists again after a set, that set wrote
        // to disk.
        File.Delete(path);
        // The values it holds: nothing to write (the file stays gone).
        prefs.SetInt("gcm_enabled", 1);
        prefs.SetString("url_scheme", "vorel://a");
        Assert.False(File.Exists(path));
        // The same text as another type is a change, and the write carries every value.
        prefs.SetString("gcm_enabled", "1");
        // The new file must hold url_scheme too, although only gcm_enabled was set after the
        // deletion. The text "1" is not converted for GetInt, which returns its default of 7.
        var again = new PreferencesFile(path);
        Assert.Equal("1", again.GetString("gcm_enabled", null));
        Assert.Equal(7, again.GetInt("gcm_enabled", 7));
        Assert.Equal("vorel://a", again.GetString("url_scheme", null));
    }

    /// <summary>
    /// Three degrees of damage: text that is not JSON, valid JSON with the wrong root, and the
    /// right shape with a value of the wrong type.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("[1,2]")]
    [InlineData("""{"ints":{"a":"text"}}""")]
    public void A_damaged_preferences_file_reads_empty_and_is_kept_aside(string content)
    {
        var path = Path.Combine(Dir, "prefs.json");
        File.WriteAllText(path, content);
        using var log = new LogCapture();
        var prefs = new PreferencesFile(path);
        Assert.Equal(5, prefs.GetInt("a", 5));
        Assert.True(log.Contains(LogLevel.Error, "could not be read"));
        // The first write after a failed read replaces the damaged file, so its old text must
        // survive unchanged in the .corrupt copy.
        prefs.SetInt("b", 1);
        Assert.Equal(content, File.ReadAllText(path + ".corrupt"));
        Assert.Equal(1, new PreferencesFile(path).GetInt("b", 0));
        // Both the preferences and the copy of their damage are the owner's alone.
        if (OperatingSystem.IsWindows()) return;
        // Distinct reduces the two modes to one entry, so the assertion holds only if both files
        // are readable and writable by their owner and by nobody else.
        Assert.Equal([UnixFileMode.UserRead | UnixFileMode.UserWrite], new[] { path, path + ".corrupt" }.Select(File.GetUnixFileMode).Distinct());
    }

    /// <summary>
    /// The last --url wins when it is given twice. A flag without a value, text that is no address,
    /// an embedded line break and a file address all give null.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--scene", "Title", "--url", "vorel://open?id=5" }, "vorel://open?id=5")]
    [InlineData(new[] { "--url", "https://a.example/x", "--url", "vorel://b" }, "vorel://b")]
    [InlineData(new[] { "--scene", "Title" }, null)]
    [InlineData(new[] { "--url" }, null)]
    [InlineData(new[] { "--url", "no address" }, null)]
    [InlineData(new[] { "--url", "vorel://a\nb" }, null)]
    [InlineData(new[] { "--url", "file:///etc/passwd" }, null)]
    public void The_launch_address_comes_from_the_command_line(string[] args, string? expected) =>
        Assert.Equal(expected, LaunchUrl.FromArguments(args));
}
