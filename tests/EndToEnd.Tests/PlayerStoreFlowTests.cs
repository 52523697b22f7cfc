/*
 * Runs the push-token registration, the launch-address forwarding, the skill-category refresh and
 * the master-data copy on a headless engine against a test server. Each test logs in, starts a
 * client call, steps frames until a condition holds, then checks what the client holds and which
 * requests the server recorded. Refusals are injected by path before the call that is to meet
 * them. Device state is static or on disk, so the constructor clears the files before a test and
 * OnDispose clears them and the launch address after it.
 */
using Platform;
using Vorel;
using Xunit;

namespace EndToEnd.Tests;

/// <summary>The player stores' own calls and the title's master-data step, against the test server.</summary>
public sealed class PlayerStoreFlowTests : ApiTest
{
    // The headless engine's data folder is shared by the end-to-end tests; these files start and end absent.
    private static readonly string[] Files =
        [LocalMasterData.FileName, VersionData.FileName, AndroidPlugins.PreferencesName + ".json"];

    /// <summary>
    /// The base constructor runs before this body, so the deletion also takes any of these files
    /// written while the base was being set up.
    /// </summary>
    public PlayerStoreFlowTests(ServerFixture fixture) : base(fixture) => DeleteFiles();

    private static void DeleteFiles()
    {
        foreach (var path in Files.Select(f => Path.Combine(VorelUtil.persistentDataPath, f)))
            if (File.Exists(path)) File.Delete(path);
    }

    protected override void OnDispose()
    {
        DeleteFiles();
        Platform.Device.LaunchUrl.Current = null;
    }

    [Fact]
    public void ThePushTokenIsRegisteredOnceAfterLogin()
    {
        AndroidPlugins.Push = new Platform.Device.PushClient("device-push-token");
        var app = new GameObject("AppToken").AddComponent<AppToken>();
        // Five frames before the login must send nothing, which ties the single request counted
        // later to the login and TokenSend.
        Host.Step(5);
        Assert.DoesNotContain(Server.Requests, r => r.Path == "/my/push_token");
        LogIn();
        AppToken.TokenSend = true;
        RunUntil(() => app.IsDestroyed, "the registration to end");
        var sent = Assert.Single(Server.Requests, r => r.Path == "/my/push_token");
        Assert.Equal("PUT", sent.Method);
        Assert.Equal("device-push-token", sent.Field("token"));
        Assert.Equal("device-push-token", AndroidPlugins.Analytics.PushToken);
        // Thirty more frames give a repeat time to show itself; without them the count of one
        // would only mean one so far.
        Host.Step(30);
        Assert.Single(Server.Requests, r => r.Path == "/my/push_token");
    }

    [Fact]
    public void TheLaunchAddressIsForwardedUnchanged()
    {
        Platform.Device.LaunchUrl.Current = "vorel://campaign?code=ABC-123";
        var scheme = new GameObject("Scheme").AddComponent<CustomUrlScheme>();
        LogIn();
        scheme.CheckEnable(true);
        scheme.CheckStart();
        RunUntil(() => scheme.PendingJobs == 0, "the forwarding");
        var sent = Assert.Single(Server.Requests, r => r.Path == "/send/launch_params");
        Assert.Equal("vorel://campaign?code=ABC-123", sent.Field("parameters"));
        // Only the code is searched for, not the whole address: its letters, digits and hyphen
        // read the same in a percent-encoded copy.
        Assert.DoesNotContain(Log.Entries, e => e.Message.Contains("ABC-123", StringComparison.Ordinal));
    }

    [Fact]
    public void ALaunchAddressTheServerRefusesDoesNotHoldUpTheJobsAfterIt()
    {
        Platform.Device.LaunchUrl.Current = "vorel://campaign?code=ABC-123";
        var scheme = new GameObject("Scheme").AddComponent<CustomUrlScheme>();
        LogIn();
        Server.Inject("/send/launch_params", new Vorel.TestServer.Fault { ErrorType = "Error", ErrorMessage = "受け付けません" });
        scheme.CheckEnable(true);
        // Two starts queue two jobs. The first meets the injected refusal, the second must still
        // be sent once the dialog is closed, hence the two requests counted below.
        scheme.CheckStart();
        scheme.CheckStart();
        Assert.Equal("受け付けません", WaitForDialog());
        Dialogs.PressOk();
        RunUntil(() => scheme.PendingJobs == 0, "both jobs");
        Assert.Equal(2, Server.Requests.Count(r => r.Path == "/send/launch_params"));
    }

    [Fact]
    public void SkillCategoriesArriveAfterTheUpdate()
    {
        LogIn();
        UserData.LateUpdateUserSkillCategories();
        RunUntil(() => UserData.UserSkillCategories.ContainsKey(11), "the skill categories");
        // The sequence is compared, so the update must come before the fetch and neither may
        // repeat; the prefix filter leaves out the login's requests.
        Assert.Equal(["/user_skill_categories/update", "/user_skill_categories/"],
            Server.Requests.Select(r => r.Path).Where(p => p.StartsWith("/user_skill", StringComparison.Ordinal)));
    }

    [Fact]
    public void ARefusedUpdateFetchesNoCategoriesAndTheNextCallAsksAgain()
    {
        LogIn();
        Server.Inject("/user_skill_categories/update", new Vorel.TestServer.Fault { ErrorType = "Error", ErrorMessage = "更新できません" });
        UserData.LateUpdateUserSkillCategories();
        Assert.Equal("更新できません", WaitForDialog());
        Dialogs.PressOk();
        // Past the pause before a fetch: none went out after the refusal.
        Host.StepSeconds(2.5);
        // The searched text has a space right after the last slash, so the update's own path
        // cannot match it and only a fetch would.
        Assert.False(Log.Contains(LogLevel.Debug, "/user_skill_categories/ key:"));
        Assert.Empty(UserData.UserSkillCategories);
        // The 10 minutes did not start: the next call asks again.
        UserData.LateUpdateUserSkillCategories();
        RunUntil(() => UserData.UserSkillCategories.ContainsKey(11), "the categories of the next call");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnErrorReplyToTheCategoriesNeitherReplacesNorEmptiesTheHeldOnes(bool errorOnly)
    {
        LogIn();
        UserData.SetUserSkillCategoryList(new Model.UserSkillCategoryList
        {
            user_skill_categories = [new Model.UserSkillCategory { id = 7, user_weapon_id = 99, category_ids = [4] }],
        });
        // Ends the 10-minute wait, so the call below goes to the server although categories are
        // already held.
        UserData.ClearUserSkillCategoriesUpdateCache();
        Server.Inject("/user_skill_categories/", new Vorel.TestServer.Fault { ErrorType = "Error", ErrorMessage = "取得できません", ErrorOnly = errorOnly });
        UserData.LateUpdateUserSkillCategories();
        Assert.Equal("取得できません", WaitForDialog());
        Dialogs.PressOk();
        // A few frames after the dialog closes, so that a late store of the error reply would show
        // in the check below.
        Host.Step(5);
        // The held entry has id 7 and user_weapon_id 99: the dictionary is keyed by the weapon,
        // not by the entry's own id.
        Assert.Equal([99], UserData.UserSkillCategories.Keys);
        // The 10 minutes did not restart: the next call asks again.
        UserData.LateUpdateUserSkillCategories();
        RunUntil(() => UserData.UserSkillCategories.ContainsKey(11), "the categories of the next call");
    }

    [Fact]
    public void TheMasterDataIsFetchedOnceAndThenTakenFromTheDeviceCopy()
    {
        LogIn();
        var set = Ask<Model.MasterDataSet>(ApiCall.GetMasterData, "the master data");
        LocalMasterData.Set(set!);
        MasterData.Set(set);
        Assert.Equal(7, MasterData.Version);

        VersionData.ClearCache();
        Assert.False(LocalMasterData.Unable);
        Assert.True(LocalMasterData.Version >= 7);
        var copy = LocalMasterData.Data;
        MasterData.Set(copy);
        Assert.Equal(7, MasterData.Version);
        Assert.Equal("ノーマル", MasterData.ConvertRarityIDToString(1));
        // The master data was set twice but requested once, so the second set came from the device
        // copy.
        Assert.Single(Server.Requests, r => r.Path == "/master_data");
    }
}
