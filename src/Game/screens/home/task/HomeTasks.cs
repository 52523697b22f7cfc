using System.Collections;
using Api;
using Platform;
using Global;
using Vorel;
using SceneManager = Vorel.SceneManager;

namespace HomeEngine.Task;

/// <summary>A home page task: the back button does nothing while it runs.</summary>
public abstract class HomeActionTask : ScreenTask<HomeManager>
{
    protected virtual bool BindBack => true;

    protected override void OnExecute()
    {
        if (BindBack) Global.Manager.SetBackAction(BackButtonKey.Home, OnBack);
        OnStart();
    }

    protected virtual void OnStart() { }

    protected virtual void OnBack() { }
}

/// <summary>A task of the load phase, before the screen is shown.</summary>
public abstract class HomeLoadTask : ScreenTask<HomeManager>;

/// <summary>A task of the setup phase, after the switch to the screen.</summary>
public abstract class HomeSetupTask : ScreenTask<HomeManager>;

public sealed class ActionLoadStart : HomeLoadTask
{
    protected override string DefaultLabel => "LoadStart";

    protected override void OnExecute()
    {
        SceneFront.TryShowLoading(true, true);
        EndAction(true);
    }
}

/// <summary>The player record: the one the login just stored, else a fresh one from the server.</summary>
public sealed class ActionLoadMyData : HomeLoadTask
{
    protected override string DefaultLabel => "LoadMyData";

    protected override void OnExecute() => Run(Load());

    private IEnumerator Load()
    {
        Model.MyData record;
        if (UserManager.IsLogin && UserManager.Data is { } stored)
        {
            record = stored;
            UserManager.IsLogin = false;
        }
        else
        {
            var wait = Replies.Wait<Model.MyData>(ApiCall.GetHomeMyData);
            yield return wait;
            if (!wait.Arrived)
            {
                EndAction(false);
                yield break;
            }
            record = wait.Value!;
            UserManager.SetMyData(record);
        }
        Manager.Parts.Data.SetMyData(record);
        if (record.current_area is { } area && GameData.ChatArea != area.id)
        {
            GameData.ChatArea = area.id;
            // The old area's messages and cursor go: the next area fetch is a full one.
            LogChatEngine.ChatManager.ClearType(LogChatEngine.ChatType.Area);
        }
        if (GameData.SelectArea != record.normal_area_id) GameData.SelectArea = record.normal_area_id;
    }
}

/// <summary>New master data, only when the record names a newer version than the one held.</summary>
public sealed class ActionLoadMaster : HomeLoadTask
{
    protected override string DefaultLabel => "LoadMaster";

    protected override void OnExecute()
    {
        if (MasterData.Version >= (Manager.Parts.Data.MyData?.master_data_version ?? -1)) EndAction(true);
        else Run(Load());
    }

    private IEnumerator Load()
    {
        var wait = Replies.Wait<Model.MasterDataSet>(ApiCall.GetMasterData);
        yield return wait;
        if (!wait.Arrived)
        {
            EndAction(false);
            yield break;
        }
        LocalMasterData.Set(wait.Value!);
        MasterData.Set(wait.Value!);
    }
}

/// <summary>An app older than the server's version stops the chain at the forced update.</summary>
public sealed class ActionAppVersion : HomeLoadTask
{
    protected override string DefaultLabel => "AppVersion";

    protected override void OnExecute()
    {
        var version = Manager.Parts.Data.MyData?.app_version;
        if (string.IsNullOrEmpty(version) || !AppVersion.UpdateCheck(version))
        {
            EndAction(true);
            return;
        }
        SceneFront.TryShowUpdateVersion(true, null);
        SceneFront.TryShowLoading(false, true);
    }
}

public sealed class ActionAssetVersion : HomeLoadTask
{
    protected override string DefaultLabel => "AssetVersion";

    protected override void OnExecute() => AssetController.VersionUpdate();

    protected override void OnUpdate()
    {
        if (!AssetController.UpdateLock()) EndAction(true);
    }
}

/// <summary>The leader's picture and the web pictures of the home icons (waited for) and banners (queued).</summary>
public sealed class ActionLoadAsset : HomeLoadTask
{
    protected override string DefaultLabel => "LoadAsset";

    protected override void OnExecute() => RunNow(Load());

    private IEnumerator Load()
    {
        var (_, data, asset, ui) = Manager.Parts;
        var record = data.MyData!;
        var broken = record.leader_user_weapon?.IsBreak() ?? false;
        // Until the player picks an assistant, the leader is the one on the home page.
        if (GameData.AssistantUserWeaponId <= 0 && record.leader_user_weapon is { } first)
            GameData.SetAssistantUserWeapon(first, record.weapon_texture_id, first.weapon_voice_id, (float)record.weapon_pivot_x, (float)record.weapon_pivot_y);
        // Each load waits on its own bundle or download: side by side, the wait is the longest one, not their sum.
        var loads = new List<IEnumerator> { asset.LoadHomeIcons(ui.Home.Injector.GetNameList(true)) };
        var married = record.leader_user_weapon is { married: true };
        if (married || record.decoration_texture_id > 0) loads.Add(asset.LoadDecoration(record.decoration_texture_id, married));
        else asset.UnloadDecorationTexture();
        if (record.is_kinemo) loads.Add(AssetLoad.LoadSteps.Serial([asset.LoadModelAsset(record.weapon_texture_id, broken), asset.LoadMotionAsset(record.weapon_texture_id, broken)]));
        else if (record.weapon_texture_id > 0) loads.Add(asset.LoadGirl(record.weapon_texture_id, broken));
        loads.Add(asset.LoadEventDecorationSprites(record.guild_icon_replace_texture_name, record.shop_icon_replace_texture_name));
        loads.Add(IconPictures(asset, record));
        // The days-left badges of the page's banners.
        loads.Add(asset.LoadTopicCategory([]));
        yield return AssetLoad.LoadSteps.Together([.. loads]);
        Moments.Trace("home assets loaded");
    }

    // The home icons' web pictures are waited for; the scroll banners are queued behind them.
    private static IEnumerator IconPictures(HomeAsset asset, Model.MyData record)
    {
        var images = (record.home_icons ?? []).Select(icon => asset.LoadBannerEnqueue(icon?.image_url)).OfType<HandleBase>().ToList();
        foreach (var image in images)
            while (image.loading) yield return null;
        foreach (var banner in record.scroll_banners ?? []) asset.LoadBannerEnqueue(banner?.image_url);
    }
}

/// <summary>A story sheet the record names replaces the home screen once it has been switched to.</summary>
public sealed class ActionScenario : HomeLoadTask
{
    protected override string DefaultLabel => "Scenario";

    protected override void OnExecute()
    {
        var sheet = Manager.Parts.Data.MyData?.scenario_sheet_name;
        if (string.IsNullOrEmpty(sheet))
        {
            EndAction(true);
            return;
        }
        Run(Play(sheet));
    }

    private IEnumerator Play(string sheet)
    {
        UserManager.ScenarioType = ScenarioType.Epilogue;
        UserManager.PrologueName = null;
        UserManager.EpilogueName = sheet;
        Manager.Root.LoadFinish();
        while (!Manager.Root.IsShown) yield return null;
        ShellEvents.LoadScene(VorelManager.SceneName);
        while (true) yield return null;
    }
}

/// <summary>Marks the screen ready and waits for the root's switch to it.</summary>
public sealed class ActionLoadFinish : HomeLoadTask
{
    protected override string DefaultLabel => "LoadFinish";

    protected override void OnExecute() => Manager.Root.LoadFinish();

    protected override void OnUpdate()
    {
        if (Manager.Root.IsShown) EndAction(true);
    }
}

/// <summary>Ends the chain: voices on, home music, supply notices; or, with finished hunts, the hunt screen's results.</summary>
public sealed class ActionSetupFinish : HomeSetupTask
{
    protected override string DefaultLabel => "Finish";

    protected override void OnExecute()
    {
        var record = Manager.Parts.Data.MyData!;
        if (GameData.HomeMissionResult)
        {
            HomeManager.GirlVoiceEnable(!record.hunting_finished);
            if (record.hunting_finished)
            {
                Run(HuntResults(record));
                return;
            }
        }
        else HomeManager.GirlVoiceEnable(true);
        HomeSound.PlayBgm(UserManager.HomeBgmId);
        UserManager.ShowSupplyAttention();
        SceneFront.TryShowLoading(false, true);
        EndAction(true);
    }

    private IEnumerator HuntResults(Model.MyData record)
    {
        record.hunting_finished = false;
        SceneFront.TryShowLoading(false, true);
        // The hunt screen confirms every finished hunt, shows its result and sends the player home again.
        Log.Info("Finished hunts: opening the hunt screen's results");
        SceneParameter.data.mission.isMissionResult = true;
        SceneManager.TrySendEvent(SceneSendKey.Mission);
        while (true) yield return null;
    }
}
