using Platform;
using Platform.Graphs;
using Takeover;
using TitleEngine;
using Vorel;

namespace EndToEnd.Tests;

/// <summary>A device whose account file is damaged or cannot be written, started against the local server.</summary>
public sealed class DamagedDeviceTests : ApiTest
{
    public DamagedDeviceTests(ServerFixture fixture) : base(fixture)
    {
        GameContent.Register();
        Server.Road.Reset();
    }

    protected override void OnDispose()
    {
        BuildSettings.Current = Fixture.Settings;
        Server.Road.Reset();
    }

    private string? TitleState => Platform.SceneManager.GetSceneByName("Title") is null
        ? null
        : TitleManager.Instance?.GetComponent<GraphOwner>()?.CurrentRootStateName;

    private void Boot() => Host.Engine.Scenes.LoadSceneAsync(Initialize.BootScene, LoadSceneMode.Single);

    private static FrontDialogs? Boxes => SceneFront.Instance?.Dialogs;

    private int Count(string path) => Server.Requests.Count(r => r.Path == path);

    private string PersonalFile => Path.Combine(Scratch, "data", PersonalData.FileName);

    public static TheoryData<string> Damages => ["cut", "random", "empty"];

    /// <summary>Damages the file as a failing device would.</summary>
    internal static void Damage(string path, string how)
    {
        var bytes = File.ReadAllBytes(path);
        switch (how)
        {
            case "cut": File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]); break;
            case "random": File.WriteAllBytes(path, new Random(7).GetItems<byte>(Enumerable.Range(0, 256).Select(b => (byte)b).ToArray(), bytes.Length)); break;
            case "empty": File.WriteAllBytes(path, []); break;
            default: throw new ArgumentOutOfRangeException(nameof(how), how, null);
        }
    }

    /// <summary>Registers a fresh device and issues its takeover credentials; returns them with the account's id.</summary>
    private (int UserId, string Code, string Password) RegisterAndIssue()
    {
        Boot();
        RunUntil(() => TitleState == "PolicyConfirm", "the terms");
        var account = Server.Store.FindAccount(PersonalData.UUID!)!;
        var issued = Ask<Model.UserAccount>(ApiCall.UpdateUserAccount, "the credentials");
        return (account.UserId, issued.user_code!, issued.password!);
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_account_file_asks_before_a_new_account_and_starting_anew_registers_exactly_one(string how)
    {
        RegisterAndIssue();
        var accounts = Server.Store.AccountCount;
        StartNewRun();
        Damage(PersonalFile, how);
        Server.ClearLog();
        Boot();
        RunUntil(() => Boxes?.Current is not null, "the damaged-file question");
        Assert.Equal(ActionRegister.LostMessage, Boxes!.Current!.Text);
        Assert.Equal(ActionRegister.LostTitle, Boxes!.Current!.Title);
        // Asked, not answered: nothing is registered meanwhile.
        Host.Step(30);
        Assert.Equal(0, Count("/register"));
        Assert.Equal(accounts, Server.Store.AccountCount);

        Boxes!.PressNo();
        RunUntil(() => TitleState == "PolicyConfirm", "the new account's terms");
        Assert.Equal(1, Count("/register"));
        Assert.Equal(accounts + 1, Server.Store.AccountCount);
        // The damaged bytes are kept beside the new file.
        Assert.True(File.Exists(PersonalFile + ".corrupt"));
        Assert.Matches("^[0-9a-f]{32}$", PersonalData.UUID);
    }

    [Fact]
    public void Choosing_the_takeover_on_a_damaged_account_file_opens_it_and_brings_the_old_account_back()
    {
        var (userId, code, password) = RegisterAndIssue();
        StartNewRun();
        GameContent.Register();
        Damage(PersonalFile, "cut");
        Server.ClearLog();
        Boot();
        RunUntil(() => Boxes?.Current is not null, "the damaged-file question");
        Boxes!.PressOk();
        RunUntil(() => TitleState == "PolicyConfirm", "the device account's terms");
        TitleManager.UI!.UserPolicy!.ConfirmOkButton();
        RunUntil(() => TitleState == "SettingFPS" && TitleManager.UI!.SettingFPS.IsActive, "the frame-rate question");
        TitleManager.UI!.SettingFPS.NoBtn();
        // The title menu opens the takeover at once, on its own road.
        RunUntil(() => TakeoverManager.UI is { Attention.IsActive: true }, "the takeover's attention panel");
        var canvas = TakeoverManager.UI!;
        canvas.Attention.OnButton(true);
        RunUntil(() => canvas.UserInput.IsActive, "the input panel");
        canvas.UserInput.KeyInput.Text = code;
        canvas.UserInput.PassInput.Text = password;
        canvas.UserInput.OnButton(true);
        RunUntil(() => canvas.Confirm.IsActive, "the confirm panel");
        canvas.Confirm.OnButton(true);
        RunUntil(() => canvas.Result.IsActive, "the result panel");
        canvas.Result.OnButton(true);
        RunUntil(() => Boxes?.Current is not null, "the takeover's closing words");
        Assert.Equal(Takeover.Task.ActionResult.DoneMessage, Boxes!.Current!.Text);
        Boxes.PressOk();
        RunUntil(() => TitleState == "GameStart", "the title again");
        Assert.Equal(userId, Server.Store.FindAccount(PersonalData.UUID!)!.UserId);
        Assert.Equal(1, Count("/register"));
    }

    [Fact]
    public void An_account_file_that_cannot_be_written_is_told_registers_nothing_and_registers_once_it_can()
    {
        Directory.CreateDirectory(PersonalFile);
        var accounts = Server.Store.AccountCount;
        Boot();
        RunUntil(() => Boxes?.Current is not null, "the cannot-save dialog");
        Assert.Equal(ActionRegister.UnwritableMessage, Boxes!.Current!.Text);
        Assert.Equal(0, Count("/register"));
        Assert.Equal(accounts, Server.Store.AccountCount);
        Assert.Contains(Log.Entries, e => e.Level >= LogLevel.Error && e.Message.Contains("folder stands in place", StringComparison.Ordinal));

        // The player frees the place and answers: the title tries again and keeps the account it makes.
        Directory.Delete(PersonalFile);
        Boxes!.PressOk();
        RunUntil(() => TitleState == "PolicyConfirm", "the terms");
        Assert.Equal(1, Count("/register"));
        Assert.Equal(accounts + 1, Server.Store.AccountCount);
        Assert.NotNull(Server.Store.FindAccount(PersonalData.UUID!));
    }

    /// <summary>
    /// The check before the request passes; the device's writes fail while the registration is under way (its temporary
    /// file's place is taken, as a full disk would fail them). She is told; a retry in the same run and the next start
    /// on the mended folder each get the account the server made, and the server holds that one only.
    /// </summary>
    [Theory]
    [InlineData("retry in the run")]
    [InlineData("next start")]
    public void An_id_the_device_fails_to_keep_after_the_server_accepted_it_is_told_and_the_same_account_comes_back(string how)
    {
        var temp = PersonalFile + ".tmp";
        var accounts = Server.Store.AccountCount;
        Server.Inject("/register", new Vorel.TestServer.Fault { Rewrite = _ => Directory.CreateDirectory(temp) });
        Boot();
        RunUntil(() => Boxes?.Current is not null, "the cannot-save dialog");
        Assert.Equal(ActionRegister.UnwritableMessage, Boxes!.Current!.Text);
        Assert.True(string.IsNullOrEmpty(PersonalData.UUID));
        Assert.Equal(accounts + 1, Server.Store.AccountCount);
        var made = Server.Store.FindAccount(PersonalData.PendingUUID)!.UserId;

        // While the device still cannot write, another try sends nothing it could not keep.
        Boxes.PressOk();
        RunUntil(() => Boxes?.Current is not null, "the cannot-save dialog again");
        Assert.Equal(accounts + 1, Server.Store.AccountCount);

        Directory.Delete(temp);
        if (how == "next start")
        {
            StartNewRun();
            GameContent.Register();
            Boot();
        }
        else Boxes!.PressOk();
        RunUntil(() => TitleState == "PolicyConfirm", "the terms");
        Assert.Equal(accounts + 1, Server.Store.AccountCount);
        Assert.Equal(made, Server.Store.FindAccount(PersonalData.UUID!)!.UserId);
    }

    private static bool SceneLoaded(string name) => Platform.SceneManager.GetSceneByName(name) is not null;

    /// <summary>
    /// Plays a start until the root scene or a question about the device's files; other dialogs are answered on the
    /// way. Returns how it ended: "home", or the text of the question; null is a start that went nowhere.
    /// </summary>
    private string? PlayTheStart(List<string> told)
    {
        string? end = null;
        var ok = Host.RunUntilReal(() =>
        {
            if (SceneLoaded("Home") && !SceneLoaded("Title")) end = "home";
            else if (Boxes?.Current is { } box)
            {
                if (box.Text is ActionRegister.LostMessage or ActionRegister.UnwritableMessage) end = box.Text;
                else
                {
                    told.Add(box.Text);
                    Boxes.PressOk();
                }
            }
            else if (TitleState == "PolicyConfirm" && TitleManager.UI?.UserPolicy is { } policy) policy.ConfirmOkButton();
            else if (TitleState == "SettingFPS" && TitleManager.UI?.SettingFPS is { IsActive: true } fps) fps.NoBtn();
            else if (TitleState == "GameStart" && TitleManager.UI?.TitleMenu is { TouchEnabled: true } menu) menu.OnTouch();
            return end is not null;
        }, TimeSpan.FromSeconds(40));
        return ok ? end : null;
    }

    /// <summary>
    /// Makes the file one the program cannot change: its mode, and for root (whom no mode stops) the immutable flag, as
    /// a read-only medium would. Undone with <paramref name="on"/> false.
    /// </summary>
    private static void ReadOnly(string path, bool on)
    {
        // The mode before the flag is set and after it is taken off: a file with the flag takes no mode.
        if (!on) Immutable(path, false);
        if (OperatingSystem.IsWindows()) File.SetAttributes(path, on ? FileAttributes.ReadOnly : FileAttributes.Normal);
        else File.SetUnixFileMode(path, on ? UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead : UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        if (on) Immutable(path, true);
    }

    private static void Immutable(string path, bool on)
    {
        if (!Environment.IsPrivilegedProcess || OperatingSystem.IsWindows()) return;
        using var chattr = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("chattr", [on ? "+i" : "-i", path]) { RedirectStandardError = true });
        chattr!.WaitForExit();
    }

    /// <summary>Whether <see cref="ReadOnly"/> stops a write on this machine (no chattr, or a file system without the flag, would not).</summary>
    private static bool ReadOnlyWorks(string probe)
    {
        File.WriteAllText(probe, "x");
        try
        {
            ReadOnly(probe, true);
            File.AppendAllText(probe, "y");
            return false;
        }
        catch (Exception e) when (e is UnauthorizedAccessException or IOException or System.ComponentModel.Win32Exception)
        {
            return true;
        }
        finally
        {
            try { ReadOnly(probe, false); } catch (System.ComponentModel.Win32Exception) { }
            File.Delete(probe);
        }
    }

    private static void CopyFolder(string from, string to)
    {
        if (Directory.Exists(to)) Directory.Delete(to, recursive: true);
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)), overwrite: true);
    }

    /// <summary>
    /// Each file a first start leaves on the device (its bundles too), damaged in turn five ways (cut, random, empty, a
    /// folder in its place, read-only), then the program started on it: it reaches home
    /// with the same account, or asks about the account file; it never waits without end and makes no account it
    /// cannot keep.
    /// </summary>
    [Fact]
    public void Each_device_file_damaged_in_turn_is_recovered_or_told_and_never_hangs_or_orphans_an_account()
    {
        Boot();
        Assert.Equal("home", PlayTheStart([]));
        var key = PersonalData.UUID;
        var data = Path.Combine(Scratch, "data");
        var cache = Path.Combine(Scratch, "cache");
        var keptData = Path.Combine(Scratch, "kept-data");
        var keptCache = Path.Combine(Scratch, "kept-cache");
        StartNewRun();
        CopyFolder(data, keptData);
        CopyFolder(cache, keptCache);
        var files = Directory.GetFiles(data, "*", SearchOption.AllDirectories).Concat(Directory.GetFiles(cache, "*", SearchOption.AllDirectories))
            .Where(f => !f.EndsWith(".tmp", StringComparison.Ordinal) && !f.EndsWith(".corrupt", StringComparison.Ordinal)).ToList();
        // Every file a first start to home writes, by name, and the bundles it saved.
        string[] written =
        [
            PersonalData.FileName, GameData.FileName, LocalMasterData.FileName, VersionData.FileName, DeckSelectData.FileName,
            AndroidPlugins.PreferencesName + ".json", AssetManager.VersionCacheFile, LogoVoices.FileName,
        ];
        Assert.All(written, name => Assert.Contains(files, f => Path.GetFileName(f) == name));
        Assert.Contains(files, f => Path.GetDirectoryName(f) == AssetManager.Directory);
        var readOnly = ReadOnlyWorks(Path.Combine(Scratch, "read-only-probe"));
        var faults = new List<string>();
        foreach (var file in files)
            foreach (var how in new[] { "cut", "random", "empty", "folder", "read-only" })
            {
                if (how == "read-only" && !readOnly) continue;
                CopyFolder(keptData, data);
                CopyFolder(keptCache, cache);
                if (how == "folder")
                {
                    File.Delete(file);
                    Directory.CreateDirectory(file);
                }
                else if (how == "read-only") ReadOnly(file, true);
                else Damage(file, how);
                var accounts = Server.Store.AccountCount;
                StartNewRun();
                GameContent.Register();
                Boot();
                var told = new List<string>();
                var end = PlayTheStart(told);
                var what = $"{Path.GetFileName(file)} {how}";
                var account = Path.GetFileName(file) == PersonalData.FileName;
                // A folder in a file's place may stop the start with the cannot-save message, which the player can act on.
                var fine = end switch
                {
                    null => false,
                    ActionRegister.UnwritableMessage => how is "folder" or "read-only",
                    ActionRegister.LostMessage => account,
                    // A read-only account file still names her account: nothing on the way home writes it.
                    _ => (!account || how == "read-only") && PersonalData.UUID == key,
                };
                if (!fine) faults.Add($"{what}: ended at '{end ?? "nothing"}' (title state {TitleState}, told {string.Join(" / ", told)})");
                if (Server.Store.AccountCount != accounts) faults.Add($"{what}: {Server.Store.AccountCount - accounts} accounts made");
                StartNewRun();
                if (how == "read-only") ReadOnly(file, false);
            }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
