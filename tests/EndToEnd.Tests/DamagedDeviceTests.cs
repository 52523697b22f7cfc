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

    [Fact]
    public void An_id_the_device_fails_to_keep_after_the_server_accepted_it_is_told_not_a_silent_wait()
    {
        // The check before the request passes; the file's place is taken while the registration is under way.
        Server.Inject("/register", new Vorel.TestServer.Fault { Rewrite = _ => Directory.CreateDirectory(PersonalFile) });
        Boot();
        RunUntil(() => Boxes?.Current is not null, "the cannot-save dialog");
        Assert.Equal(ActionRegister.UnwritableMessage, Boxes!.Current!.Text);
        Assert.True(string.IsNullOrEmpty(PersonalData.UUID));
    }
}
