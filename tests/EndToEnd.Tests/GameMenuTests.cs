using GameMenu;
using GameMenu.UI;
using Vorel;
using Vorel.UI;

namespace EndToEnd.Tests;

/// <summary>The game menu against the local server: its buttons, outside pages, the title jump and the account reset.</summary>
public sealed class GameMenuTests(ServerFixture fixture) : MenuScreenTest(fixture)
{
    private static UIButton Panel => GameMenuManager.UI!.Button;

    private readonly List<Uri> _opened = [];

    private void OpenMenu()
    {
        Go(SceneSendKey.GameMenu);
        RunUntil(() => GameMenuManager.State?.CurrentState == "Show" && GameMenuManager.UI!.IsActive, "the menu");
    }

    /// <summary>
    /// The device's data files at a quiet moment: a finished download records its version in version.dat off the
    /// frame, so the list waits for the downloads and then for the queued writes (no half-written temporary shows).
    /// </summary>
    private List<string?> DataFiles()
    {
        RunUntil(() => AssetManager.Instance is { LoadCount: 0, WaitLoadTaskCount: 0 }, "the downloads to end");
        Assert.True(Platform.Saves.SaveWorker.Flush(Patience), "queued saves still unwritten");
        return [.. Directory.GetFiles(VorelUtil.persistentDataPath).Select(Path.GetFileName).Order()];
    }

    [Fact]
    public void The_menu_shows_what_the_login_allows_opens_web_pages_and_goes_back_home()
    {
        Platform.Browser.Opener = _opened.Add;
        EnterHome();
        // The login's options ask before a page opens; this player said not to.
        GameData.OpenUrlConfirm = false;
        OpenMenu();
        // The panel rises into its authored place as it fades in.
        const float place = -5;
        Assert.True(Panel.Alpha < 1 && Panel.GameObject.Rect().AnchoredPosition.Y < place, "the panel starts below, faded");
        RunUntil(() => Panel.Alpha >= 1, "the panel faded in");
        Assert.Equal(place, Panel.GameObject.Rect().AnchoredPosition.Y, 3);
        Assert.True(Panel.InviteShown);
        Assert.True(Panel.ResetShown);
        Assert.True(Panel.ComicShown);
        Assert.True(Panel.InfoAttentionShown);

        // The topics page; the mark follows the player record.
        UIButton.BtnInfo();
        RunUntil(() => _opened.Count == 1, "the topics page");
        Assert.Equal(Uri.UriSchemeHttps, _opened[0].Scheme);
        Assert.Contains(Server.Requests, r => r.Path == "/urls/topic" && r.Body?["id"]?.GetValue<string>() == "");
        UserManager.Data!.has_unread_topics = false;
        Host.Step(1);
        Assert.False(Panel.InfoAttentionShown);
        UIButton.OpenPage(ApiCall.GetHelpUrl);
        RunUntil(() => _opened.Count == 2, "the help page");

        // An address that is not http(s) never opens.
        VorelUtil.OpenURL("file:///etc/passwd");
        VorelUtil.OpenURL("javascript:alert(1)");
        Host.Step(2);
        Assert.Equal(2, _opened.Count);

        // The option button remembers the menu as the screen to return to.
        SceneParameter.data.option.previous = SceneSendKey.GameMenu;
        Go(SceneSendKey.Option);
        RunUntil(() => OptionEngine.OptionManager.State?.CurrentState == "Show", "the options");
        Back();
        RunUntil(() => Shown == SceneSendKey.GameMenu && GameMenuManager.State?.CurrentState == "Show", "the menu again");
        Back();
        RunUntil(() => Shown == SceneSendKey.Home, "home");
        RunUntil(() => GameMenuManager.State?.IsStandby == true, "the menu's standby");
    }

    [Fact]
    public void The_captions_are_the_bundles_pictures_loaded_for_each_visit_and_given_back_at_standby()
    {
        EnterHome();
        OpenMenu();
        var captions = Panel.Captions.ToArray();
        Assert.Equal(16, captions.Length);
        Assert.All(captions, c => Assert.Equal("btnlabel_" + c.Button.ToLowerInvariant(), c.Caption?.Name));
        var asset = GameMenuManager.Asset!;
        var first = asset.buttonLabels!;
        Assert.Equal(16, first.Length);
        Assert.Null(asset.FindButtonLabel("btnlabel_none"));

        Back();
        RunUntil(() => Shown == SceneSendKey.Home && GameMenuManager.State?.IsStandby != false, "home, the menu standing by");
        Assert.Null(GameMenuManager.Asset?.buttonLabels);
        Assert.Null(GameMenuManager.Asset?.FindButtonLabel("btnlabel_info"));

        // The next visit loads them again.
        OpenMenu();
        Assert.NotSame(first, GameMenuManager.Asset!.buttonLabels);
        Assert.All(Panel.Captions, c => Assert.NotNull(c.Caption));
    }

    [Fact]
    public void Declining_either_reset_question_or_a_refusal_leaves_files_and_session_and_yes_deletes_exactly_the_two_files()
    {
        var login = EnterHome();
        OpenMenu();
        GameData.UserPolicyVersion = 3;
        DeckSelectData.DetailRecord = true;
        var before = DataFiles();
        Assert.Contains(PersonalData.FileName, before);
        Assert.Contains(GameData.FileName, before);

        UIButton.BtnReset();
        Assert.Equal(UIButton.ResetQuestion, WaitForDialog());
        Dialogs.PressNo();
        UIButton.BtnReset();
        WaitForDialog();
        Dialogs.PressOk();
        Assert.Equal(UIButton.ResetConfirmQuestion, WaitForDialog());
        Dialogs.PressNo();
        Host.Step(2);
        Assert.DoesNotContain(Server.Requests, r => r.Path == "/my/account");

        // The server refuses.
        var account = Server.Store.FindAccount(PersonalData.UUID)!;
        Server.Store.Transact(account, s => s.Player["account_resettable"] = false);
        UIButton.BtnReset();
        WaitForDialog();
        Dialogs.PressOk();
        WaitForDialog();
        Dialogs.PressOk();
        Assert.Equal(UIButton.ResetRefused, WaitForDialog());
        Dialogs.PressOk();
        Host.Step(2);
        Assert.True(ApiCall.Loggedin);
        Assert.Equal(before, DataFiles());

        Server.Store.Transact(account, s => s.Player["account_resettable"] = true);
        UIButton.BtnReset();
        WaitForDialog();
        Dialogs.PressOk();
        WaitForDialog();
        Dialogs.PressOk();
        Assert.Equal(UIButton.ResetAccepted, WaitForDialog());
        Dialogs.PressOk();
        Assert.False(ApiCall.Loggedin);
        Assert.Null(PersonalData.UUID);
        Assert.Equal(Tutorial.Tutee.Skip, GameData.TuteeStep);
        Assert.Equal(3, GameData.UserPolicyVersion);
        Assert.True(DeckSelectData.DetailRecord);
        // Only the two files went (the terms version and the tutorial step are written anew into a fresh settings file).
        var after = DataFiles();
        Assert.DoesNotContain(PersonalData.FileName, after);
        // The cleared weapon-house choice writes its own small file.
        Assert.Equal(before.Where(f => f != PersonalData.FileName), after.Where(f => f != WeaponHouseData.FileName));
        Assert.NotEqual(0, login.user_id);
        RunUntil(() => Platform.SceneManager.GetSceneByName("Title") is not null, "the title");
    }

    public static TheoryData<string> MenuRequests => new() { "/urls/topic", "/urls/comic", "/urls/help", "/urls/support", "/my/account" };

    private static void Press(string path)
    {
        switch (path)
        {
            case "/urls/topic": UIButton.BtnInfo(); break;
            case "/urls/comic": UIButton.OpenPage(ApiCall.GetComicUrl); break;
            case "/urls/help": UIButton.OpenPage(ApiCall.GetHelpUrl); break;
            case "/urls/support": UIButton.OpenPage(ApiCall.GetSupportUrl); break;
            default: UIButton.ResetExecute(true); break;
        }
    }

    [Theory]
    [MemberData(nameof(MenuRequests))]
    public void Each_failed_request_of_the_menu_shows_its_dialog_and_opens_or_resets_nothing(string path)
    {
        var (sawDialog, quiet) = (false, 0);
        var sweep = new ErrorSweep(() => Host, Server)
        {
            NewRun = () =>
            {
                StartNewRun();
                _opened.Clear();
                EnterHome();
                Platform.Browser.Opener = _opened.Add;
                GameData.OpenUrlConfirm = false;
                OpenMenu();
                (sawDialog, quiet) = (false, 0);
            },
            Start = () => Press(path),
            Include = r => r.Path == path,
            Drive = () => sawDialog |= Dialogs.Current is not null,
            // Done: the page opened or the reset was agreed to; or, after a failure's dialog, nothing more happens.
            Finished = () => _opened.Count == 1 || Dialogs.Current?.Text == UIButton.ResetAccepted
                || (sawDialog && Dialogs.Current is null && ++quiet > 90),
            Dialogs = () => SceneFront.Instance?.Dialogs,
            NothingStored = c =>
            {
                Assert.True(ApiCall.Loggedin);
                Assert.NotNull(PersonalData.UUID);
                Assert.Empty(_opened);
            },
        };
        Assert.Equal([path], sweep.Run().Select(c => c.Path).Distinct());
    }
}
