using System.Collections;
using System.Globalization;
using Api;
using Api.Wire;
using Platform;
using Platform.Graphs;
using Vorel;

namespace TitleEngine;

/// <summary>The base of the title graph's tasks: each finds the title's manager on its way in.</summary>
public abstract class TitleActionTask : ScreenTask<TitleManager>
{
    // A device file that cannot be written stops the title's task; without a word the title would wait for ever.
    protected override void OnDropped(Exception e)
    {
        if (e is SaveWriteException) ActionRegister.TellUnwritable();
    }
}

public sealed class ActionInit : TitleActionTask
{
    protected override string DefaultLabel => "Init";

    protected override void OnExecute()
    {
        var ui = Manager.Parts.UI;
        ui.CompanyLogo.SetActive(false);
        ui.TitleMenu.SetActive(false);
        ui.UserChanged.SetActive(false);
        ui.SettingFPS.SetActive(false);
        ui.UserPolicy.SetActive(false, false);
        SceneFront.TryShowLoading(false, true);
        EndAction(true);
    }
}

public sealed class ActionStartup : TitleActionTask
{
    public const float FirstVolumeBGM = 0.5f;
    public const float FirstVolumeVoice = 1.0f;
    public const float FirstVolumeSE = 0.58f;
    public const float FirstVolumeDavu = 1.0f;

    protected override string DefaultLabel => "Startup";

    // Boot has usually ended by now: then the title goes on in this frame rather than a routine's next.
    protected override void OnExecute()
    {
        if (!Initialize.completed)
        {
            Run(Startup());
            return;
        }
        Apply();
        EndAction(true);
    }

    private IEnumerator Startup()
    {
        while (!Initialize.completed) yield return null;
        Apply();
    }

    private void Apply()
    {
        if (string.IsNullOrEmpty(PersonalData.UUID))
        {
            GameData.VolumeBGM = FirstVolumeBGM;
            GameData.VolumeVoice = FirstVolumeVoice;
            GameData.VolumeSE = FirstVolumeSE;
            GameData.VolumeDavu = FirstVolumeDavu;
        }
        else if (GameData.Takeover)
        {
            TitleReset.ResetData();
        }
        SoundController.ApplySavedVolumes(DeviceOptions.Instance);
        var ui = Manager.Parts.UI;
        ui.SetAppVersion(AppVersion.VersionName);
        ui.SetUserCode(PersonalData.UserCode);
        AppToken.TokenSend = false;
        Notification.OptionCopyPrefs();
        // A returning player's start installs the device's master copy after the tap: it is decoded while the title shows.
        if (!string.IsNullOrEmpty(PersonalData.UUID))
        {
            LocalMasterData.Prefetch();
            LogoVoices.Prefetch();
        }
        // The login's and the push token's codecs are built by reflection: built on a worker under the splash, not in
        // the frames of the login.
        if (CodeWarmUp.AheadOfScreens)
            CodeWarmUp.Start([], () => WireMapping.Prepare(typeof(ApiCall.LoginRequest), typeof(Model.LoginResult),
                typeof(ApiCall.UpdatePushTokenRequest), typeof(Model.EmptyResponse)));
    }
}

public sealed class ActionSplashHide : TitleActionTask
{
    protected override string DefaultLabel => "SplashHide";

    // A splash that cannot start hiding never calls back, so the task ends by itself then.
    protected override void OnExecute()
    {
        if (SplashImage.Instance is { } splash && splash.PlayHide(() => EndAction(true))) return;
        EndAction(true);
    }
}

public sealed class ActionLoading : TitleActionTask
{
    public bool show;
    public bool unlocking = true;

    protected override string DefaultLabel => "Loading [" + (show ? "s" : "h") + "]\n" + (unlocking ? "(unlocking)" : "(mascot)");

    protected override void OnExecute()
    {
        if (unlocking) Manager.Parts.UI.SetLoading(show);
        else SceneFront.TryShowLoading(show, true);
        EndAction(true);
    }
}

/// <summary>Asks whether to run at 60 frames a second; the answer is saved and applied at once.</summary>
public sealed class ActionSettingFPS : TitleActionTask
{
    protected override string DefaultLabel => "SettingFPS";

    protected override void OnExecute() => Manager.Parts.UI.SettingFPS.Show(SetHighFPS);

    public void SetHighFPS(bool value)
    {
        GameData.HighFPS = value;
        Setting.LowFPSMode();
        EndAction(true);
    }
}

/// <summary>Follows a "this client is newer than the released one" verdict: the review server and staging assets, once per run.</summary>
internal static class ReviewSwitch
{
    private static readonly EngineLocal<System.Runtime.CompilerServices.StrongBox<bool>> Run = new(static () => new(false));

    public static bool Switched
    {
        get => Run.Value.Value;
        private set => Run.Value.Value = value;
    }

    /// <summary>True when the client switched now and must send its request again.</summary>
    public static bool Follow(Model.VersionCheckResult? verdict, string request)
    {
        if (verdict is not { new_version: true }) return false;
        if (Switched)
        {
            // A server that keeps saying so would otherwise be asked again for ever.
            Log.Warning($"{request}: the review server also reports a newer client; going on");
            return false;
        }
        Switched = true;
        if (VorelConfig.Api.ReviewURL.Length > 0) VorelConfig.Api.URL = VorelConfig.Api.ReviewURL;
        if (VorelConfig.Asset.StagingURL.Length > 0) VorelConfig.Asset.URL = VorelConfig.Asset.StagingURL;
        AssetController.VersionUpdate();
        return true;
    }
}

public sealed class ActionRegister : TitleActionTask
{
    public const int InService = 200;
    public const string MaintenanceScene = RequestManager.MaintenanceScene;

    private bool _success;

    protected override string DefaultLabel => "Register";

    /// <summary>A new device id: a GUID as 32 lower-case hexadecimal digits.</summary>
    public static string NewKey() => Guid.NewGuid().ToString("N");

    public const string UnwritableMessage = "端末にデータを保存できませんでした。\n端末の空き容量と保存先を確かめてから、\nもう一度お試しください。";
    public const string LostTitle = "データを読み込めません";
    public const string LostMessage = "この端末のユーザデータが破損しているため、\nこれまでのデータで始められません。\n\nパスワード発行をしていれば、\n「データ引き継ぎ」でデータを戻せます。\n\n新しく始めると、別のユーザになります。";
    public const string TakeoverLabel = "データ引き継ぎ";
    public const string NewStartLabel = "新しく始める";

    private sealed class RunState
    {
        public bool Answered;
        public bool OpenTakeover;
        // The id of a registration sent whose answer the device failed to keep: the next try sends it again.
        public string? PendingKey;
    }

    // The answer outlives a title reload in the same run (a refused registration), so she is asked once.
    private static readonly EngineLocal<RunState> Lost = new();

    /// <summary>True once after the player chose the takeover for a damaged device file: the title menu opens it.</summary>
    public static bool TakeTakeoverChoice()
    {
        var chosen = Lost.Value.OpenTakeover;
        Lost.Value.OpenTakeover = false;
        return chosen;
    }

    private TitleState State => Manager.Parts.State;

    protected override void OnExecute()
    {
        State.UserRegister = string.IsNullOrEmpty(PersonalData.UUID);
        if (!State.UserRegister)
        {
            EndAction(true);
            return;
        }
        _success = false;
        Run(Register(), () => _success);
    }

    private static bool KeepKey(string key)
    {
        try
        {
            PersonalData.UUID = key;
        }
        catch (SaveWriteException e)
        {
            Log.Error($"Register: the device id could not be kept: {e.Message}");
            return false;
        }
        Lost.Value.PendingKey = null;
        try
        {
            PersonalData.PendingUUID = null;
        }
        catch (SaveWriteException e)
        {
            // Harmless: a kept id is never registered again.
            Log.Warning($"Register: the sent id could not be cleared: {e.Message}");
        }
        return true;
    }

    /// <summary>
    /// The id to register with, kept on the device before it is sent: one an earlier try sent (this run's, else the
    /// file's) or, when <paramref name="fresh"/> or there is none, a new one. The server answers an id it knows with its account, so an answer the device failed to keep
    /// is got back, not made again. False (logged) when it cannot be kept: nothing is sent then.
    /// </summary>
    private static bool PendingKey(bool fresh, out string key)
    {
        key = (fresh ? null : Lost.Value.PendingKey ?? (PersonalData.AccountUnreadable ? null : PersonalData.PendingUUID)) ?? NewKey();
        Lost.Value.PendingKey = key;
        try
        {
            PersonalData.PendingUUID = key;
            return true;
        }
        catch (SaveWriteException e)
        {
            Log.Error($"Register: the id to register with could not be kept: {e.Message}");
            return false;
        }
    }

    /// <summary>Tells that the device cannot keep its id and restarts the title on the answer; never ends.</summary>
    private static IEnumerable<object?> Unwritable()
    {
        TellUnwritable();
        while (true) yield return null;
    }

    /// <summary>Tells that the device cannot keep its files; the answer starts the title again.</summary>
    internal static void TellUnwritable() =>
        SceneFront.TryShowConfirm(UnwritableMessage, () => ShellEvents.LoadScene(UI.UserChanged.TitleManager));

    private IEnumerator Register()
    {
        // An id the device cannot keep would leave an account on the server that nothing logs in to.
        if (PersonalData.Instance.WriteProblem() is not null)
        {
            foreach (var wait in Unwritable()) yield return wait;
            yield break;
        }
        // The device held an account it can no longer read: a new one is made only when she says so.
        if (!Lost.Value.Answered && PersonalData.AccountUnreadable)
        {
            bool? answer = null;
            SceneFront.TryShowSelect(LostMessage, LostTitle, TakeoverLabel, NewStartLabel, a => answer = a);
            while (answer is null) yield return null;
            Lost.Value.Answered = true;
            Lost.Value.OpenTakeover = answer.Value;
            Log.Warning(answer.Value
                ? "The device's id is unreadable; a device account is registered for the takeover"
                : "The device's id is unreadable; the player starts anew");
        }
        if (!PendingKey(fresh: false, out var key))
        {
            foreach (var wait in Unwritable()) yield return wait;
            yield break;
        }
        while (true)
        {
            State.VersionUpdate = false;
            var reply = Replies.Wait<Model.RegisterResult>(cb => ApiCall.Register(key, AppVersion.VersionName, cb));
            yield return reply;
            // A refused registration leaves the device unregistered: the title starts over and registers anew.
            if (reply.Failed)
            {
                foreach (var wait in ActionDataLoad.StartOver()) yield return wait;
                yield break;
            }
            var r = reply.Value!;
            VorelTime.Initialize();
            if (r.service_status is not { status_code: InService })
            {
                RequestManager.ShowMaintenance(r.service_status?.maintenance_message ?? "");
                while (true) yield return null;
            }
            // The review server is another server: it gets an id of its own.
            if (ReviewSwitch.Follow(r.version_check_result, "Register"))
            {
                if (PendingKey(fresh: true, out key)) continue;
                foreach (var wait in Unwritable()) yield return wait;
                yield break;
            }
            if (r.version_check_result is { need_update: true })
            {
                State.VersionUpdate = true;
                _success = false;
                yield break;
            }
            if (!KeepKey(key))
            {
                foreach (var wait in Unwritable()) yield return wait;
                yield break;
            }
            Tutorial.TutorialManager.Init();
            _success = true;
            yield break;
        }
    }
}

public sealed class ActionLogin : TitleActionTask
{
    private bool _success;

    protected override string DefaultLabel => "Login";

    private TitleState State => Manager.Parts.State;

    protected override void OnExecute()
    {
        State.LoginError = "";
        _success = false;
        // The device id is a credential: it goes to the server only, never to a log or to analytics.
        RunNow(Login(PersonalData.UUID ?? ""), () => _success);
    }

    private IEnumerator Login(string key)
    {
        while (true)
        {
            State.VersionUpdate = false;
            var device = Platform.Device.Device.Current;
            var reply = Replies.Wait<Model.LoginResult>(cb => ApiCall.Login(key, device.DeviceModel, device.OperatingSystem, AppVersion.VersionName, cb));
            yield return reply;
            // Refused without a reason (or failed): the error state shows the refusal and returns to the title.
            if (reply.Failed) yield break;
            var r = reply.Value!;
            if (!string.IsNullOrEmpty(r.error_reason))
            {
                State.LoginError = r.error_reason;
                yield break;
            }
            VorelTime.Initialize();
            if (ReviewSwitch.Follow(r.version_check_result, "Login")) continue;
            if (r.version_check_result is { need_update: true })
            {
                State.VersionUpdate = true;
                yield break;
            }
            State.AgreementVersion = r.agreement_version;
            Manager.Parts.Data.SetLoginResult(r);
            if (GameData.Takeover) GameData.Takeover = false;
            Manager.Parts.UI.SetUserCode(r.user_code);
            AppToken.TokenSend = true;
            CustomUrlScheme.TryAction(scheme =>
            {
                scheme.CheckEnable(true);
                scheme.CheckStart();
            });
            BlurFilter.SetBlurLoginParameter(r);
            Global.UI.Location.SetBlurLoginParameter(r);
            _success = true;
            yield break;
        }
    }
}

/// <summary>After a refused login: the changed-account panel for "TakenOver", the error display for any other reason.</summary>
public sealed class ActionError : TitleActionTask
{
    public const string TakenOver = "TakenOver";
    public const string RefusedMessage = "ログインできませんでした。\nタイトルに戻ります。";

    protected override string DefaultLabel => "Error";

    protected override void OnExecute()
    {
        var reason = Manager.Parts.State.LoginError;
        // The logo shows while the login is in flight: a refusal takes it down.
        Manager.Parts.UI.CompanyLogo.SetActive(false);
        if (reason.Contains(TakenOver, StringComparison.Ordinal))
        {
            var ui = Manager.Parts.UI;
            ui.ActiveReceiver(true);
            ui.UserChanged.SetActive(true);
            ui.UserChanged.Setup(PersonalData.UserCode);
            return;
        }
        Log.Warning($"Login refused: {reason}");
        SceneFront.TryShowConfirm(RefusedMessage, () => ShellEvents.LoadScene(UI.UserChanged.TitleManager));
    }
}

public sealed class ActoinUpgrade : TitleActionTask
{
    protected override string DefaultLabel => "Upgrade";

    protected override void OnExecute()
    {
        Manager.Parts.UI.CompanyLogo.SetActive(false);
        SceneFront.TryShowUpdateVersion(true, null);
    }
}

public sealed class ActionUserPolicy : TitleActionTask
{
    public enum Type
    {
        Check = 0,
        Confirm = 1,
    }

    // Authored as "kind": the graph format keeps "type" for the task's class.
    [SerializeField] private Type _kind;

    public Type Kind { get => _kind; set => _kind = value; }

    protected override string DefaultLabel => "Policy" + _kind;

    /// <summary>Whether the accepted terms version covers the required one.</summary>
    public static bool Accepted(int accepted, int required) => accepted >= required;

    protected override void OnExecute()
    {
        if (_kind == Type.Check)
        {
            EndAction(Accepted(GameData.UserPolicyVersion, Manager.Parts.State.AgreementVersion));
            return;
        }
        Manager.Parts.UI.UserPolicy.SetActive(true, GameData.UserPolicyVersion > 0);
    }

    protected override void OnUpdate()
    {
        if (_kind != Type.Confirm || Manager.Parts.UI.UserPolicy.IsActive) return;
        GameData.UserPolicyVersion = Manager.Parts.State.AgreementVersion;
        EndAction(true);
    }
}

public sealed class ActionLogo : TitleActionTask
{
    public enum Type
    {
        Load = 0,
        Show = 1,
    }

    public const int LogoAudioId = 2;

    /// <summary>How long the logo waits for its voices: an asset host that never answers must not hold the title.</summary>
    public const float VoiceWaitSeconds = 5f;

    // Authored as "kind": the graph format keeps "type" for the task's class.
    [SerializeField] private Type _kind;

    private int _counter;
    private int _expected;
    private float _waited;

    public Type Kind { get => _kind; set => _kind = value; }

    protected override string DefaultLabel => _kind + "Logo";

    /// <summary>The voices the logo calls: the login's, or the saved title-call voice with <paramref name="audioId"/>.</summary>
    public static Model.LoginResult_Voice[] VoicesOf(Model.LoginResult_Voice[]? voices, int audioId) =>
        voices is { Length: > 0 } ? voices : [new Model.LoginResult_Voice { voice_asset_id = GameData.TitleCallVoiceId, voice_id = audioId }];

    /// <summary>Whether the voice wait is over: every load called back, or the wait ran out.</summary>
    public static bool VoicesReady(int counter, int expected, float waited) => counter >= expected || waited >= VoiceWaitSeconds;

    protected override void OnExecute()
    {
        if (_kind == Type.Load)
        {
            _counter = 0;
            _waited = 0;
            var voices = VoicesOf(Manager.Parts.Data.Login?.voices, LogoAudioId);
            _expected = voices.Length;
            LogoVoices.Remember(voices);
            foreach (var voice in voices)
                SoundController.LoadVoice(() => _counter++, voice.voice_asset_id, voice.voice_id);
            // Cached voices call back in this step: the logo then follows at once.
            if (!VoicesReady(_counter, _expected, _waited)) Run(WaitVoices());
            else EndAction(true);
            return;
        }
        var logo = Manager.Parts.UI.CompanyLogo;
        logo.SetActive(true);
        logo.SetVoice(VoicesOf(Manager.Parts.Data.Login?.voices, LogoAudioId));
        logo.PlayShow();
        Moments.Mark("logo start");
        WarmHomeRoad();
        // The menu's picture and sounds load while the logo shows, so the menu follows the logo at once (its own
        // preloads then find them cached and call back in their first step).
        Manager.Parts.Asset.PrefetchMenuPicture(Manager.Parts.Data.Login?.title_picture_id ?? 0);
        ActionMenu.PreloadSounds(Manager.Parts.Data.Login, static () => { });
        StepShow();
    }

    private IEnumerator WaitVoices()
    {
        while (!VoicesReady(_counter, _expected, _waited))
        {
            yield return null;
            _waited += Time.UnscaledDeltaTime;
        }
        if (_counter < _expected) Log.Warning($"Logo: {_expected - _counter} of {_expected} voices not loaded after {VoiceWaitSeconds} s; the logo goes on without them");
    }

    private static bool _warmed;

    // The logo leaves the main thread mostly idle: the home road's code compiles meanwhile, not after the tap.
    private static void WarmHomeRoad()
    {
        if (_warmed || !CodeWarmUp.AheadOfScreens) return;
        _warmed = true;
        CodeWarmUp.StartScenes(Engine.Current.Content, ["Root", "GlobalMenu", "Home"], [typeof(ActionLogo).Assembly, typeof(Engine).Assembly]);
        // The codecs of the records the tap fetches are built by reflection; building them here keeps that off the tap.
        CodeWarmUp.Start([], () => WireMapping.Prepare(typeof(Model.MyData), typeof(Model.InformationData)));
    }

    protected override void OnUpdate()
    {
        if (_kind == Type.Load) base.OnUpdate();
        else StepShow();
    }

    private void StepShow()
    {
        var logo = Manager.Parts.UI.CompanyLogo;
        if (logo.IsFinished)
        {
            logo.SetActive(false);
            Moments.Mark("logo end");
            EndAction(true);
            return;
        }
        // A touch cuts "Show" short; one during "Hide" changes nothing.
        if (logo.Touched && logo.IsShow) logo.PlayHide();
    }
}

/// <summary>The special event's start picture and movie, fetched before the menu.</summary>
public sealed class ActionDownload : TitleActionTask
{
    protected override string DefaultLabel => "Download";

    protected override void OnExecute()
    {
        // Nothing to fetch (the usual case): the menu follows in this frame.
        var login = Manager.Parts.Data.Login;
        if (string.IsNullOrEmpty(login?.april_fool_movie_file_name) && string.IsNullOrEmpty(login?.april_fool_movie_start_image_url))
        {
            EndAction(true);
            return;
        }
        Run(Download());
    }

    private IEnumerator Download()
    {
        var url = Manager.Parts.Data.Login?.april_fool_movie_start_image_url;
        if (!string.IsNullOrEmpty(url))
        {
            // A picture that cannot be fetched leaves the special button without one; the title goes on.
            var fetched = false;
            Manager.Parts.Asset.LoadImageEnqueue(url, () => fetched = true);
            while (!fetched) yield return null;
        }
        var name = Manager.Parts.Data.Login?.april_fool_movie_file_name;
        if (string.IsNullOrEmpty(name)) yield break;
        // A movie name from the server becomes part of a path: it must stay one plain name.
        if (!SafePath.IsSafeSegment(name))
        {
            Log.Warning($"Movie name refused: {name}");
            yield break;
        }
        var done = false;
        AssetLoad.Downloader.FileSave(VorelConfig.Asset.URL + VorelConfig.Asset.MovieFilePath + Uri.EscapeDataString(name), -1, false, () => done = true);
        while (!done) yield return null;
    }
}

public sealed class ActionMenu : TitleActionTask
{
    public enum Type
    {
        Load = 0,
        Show = 1,
    }

    public const int MenuAudioId = 1;

    // Authored as "kind": the graph format keeps "type" for the task's class.
    [SerializeField] private Type _kind;

    public Type Kind { get => _kind; set => _kind = value; }

    protected override string DefaultLabel => "Menu" + _kind;

    protected override void OnExecute()
    {
        if (_kind == Type.Load)
        {
            // Under the logo the picture and sounds were cached: the first step often finishes, and the menu shows this frame.
            RunNow(LoadMenu());
            return;
        }
        ShowMenu();
        EndAction(true);
    }

    /// <summary>The effects the menu's buttons sound, preloaded in this order.</summary>
    public static readonly int[] MenuSounds = [(int)Vorel.Sound.SE.TapNext, (int)Vorel.Sound.SE.TapBack, (int)Vorel.Sound.SE.KeyOpen];

    public IEnumerator LoadMenu()
    {
        var login = Manager.Parts.Data.Login;
        var counter = 0;
        var expected = PreloadSounds(login, () => counter++);
        yield return Manager.Parts.Asset.LoadMenuPicture(login?.title_picture_id ?? 0);
        // The sound layer calls back even for a missing clip; the bound only keeps a stuck bundle from holding the title.
        for (var waited = 0f; !ActionLogo.VoicesReady(counter, expected, waited); waited += Time.UnscaledDeltaTime)
            yield return null;
        if (counter < expected) Log.Warning($"Title menu: {counter} of {expected} sound loads called back; the menu goes on");
    }

    /// <summary>Preloads the menu's voices, its music and its effects, in that order; returns how many calls back will come.</summary>
    public static int PreloadSounds(Model.LoginResult? login, Action onEach)
    {
        var voices = ActionLogo.VoicesOf(login?.title_voices, MenuAudioId);
        foreach (var voice in voices) SoundController.LoadVoice(onEach, voice.voice_asset_id, voice.voice_id);
        SoundController.LoadBGM(onEach, (int)Vorel.Sound.BGM.Title);
        SoundController.LoadSE(onEach, MenuSounds);
        return voices.Length + 2;
    }

    public void ShowMenu()
    {
        var parts = Manager.Parts;
        var menu = parts.UI.TitleMenu;
        menu.SetActive(true);
        menu.EnableMenu(false);
        menu.EnableTouch(false);
        menu.SetPicture(parts.Asset.MenuPictureId, parts.Asset.MenuPicture);
        menu.SetVoice(ActionLogo.VoicesOf(parts.Data.Login?.title_voices, MenuAudioId));
        SoundController.PlayBGM(Vorel.Sound.BGM.Title);
    }
}

public sealed class ActionGameStart : TitleActionTask
{
    public const float StartSeconds = 0.3f;

    private float _countTime;

    protected override string DefaultLabel => "GameStart";

    /// <summary>Whether the special start button shows instead of the touch area.</summary>
    public static bool SpecialStart(Model.LoginResult? login, bool tutee) =>
        login is { april_fool_reward_received: false } && !string.IsNullOrEmpty(login.april_fool_movie_start_image_url) && !tutee;

    protected override void OnExecute()
    {
        var ui = Manager.Parts.UI;
        ui.ActiveReceiver(false);
        var menu = ui.TitleMenu;
        menu.EnableMenu(true);
        if (SpecialStart(Manager.Parts.Data.Login, GameData.IsTutee))
        {
            menu.EnableButton(true);
            menu.SetButtonPicture(Manager.Parts.Asset.GetImage(Manager.Parts.Data.Login!.april_fool_movie_start_image_url)?.texture);
        }
        else menu.EnableTouch(true);
        menu.GameStart = false;
        _countTime = 0;
        if (ActionRegister.TakeTakeoverChoice()) UI.TitleMenu.BtnTakeover();
        Moments.Mark("title interactive");
        StartupCompilation.EndRecording();
    }

    protected override void OnUpdate()
    {
        if (!Manager.Parts.UI.TitleMenu.GameStart) return;
        if (_countTime > StartSeconds)
        {
            EndAction(true);
            return;
        }
        _countTime += Time.DeltaTime;
    }
}

public sealed class ActionDataLoad : TitleActionTask
{
    public enum Type
    {
        Master = 0,
        MyData = 1,
    }

    // Authored as "kind": the graph format keeps "type" for the task's class.
    [SerializeField] private Type _kind;

    public Type Kind { get => _kind; set => _kind = value; }

    protected override string DefaultLabel => "Load" + _kind;

    protected override void OnExecute() => RunNow(_kind == Type.MyData ? MyDataLoad() : MasterLoad());

    /// <summary>The saved step after the server's record of the tutorial has been read.</summary>
    public static Tutorial.Tutee StepAfterRecord(Tutorial.Tutee saved, int serverStage) =>
        saved == Tutorial.Tutee.GotoRadaduzo && serverStage == (int)Tutorial.Tutee.TutorialRadaduzoEnd ? Tutorial.Tutee.TutorialRadaduzoEnd : saved;

    /// <summary>Whether the device copy serves: usable, and at least as new as the player's record needs.</summary>
    public static bool UseDeviceCopy(bool unable, int deviceVersion, int needed) => !unable && deviceVersion >= needed;

    /// <summary>A refused load leaves nothing to go on with: the title starts over, and this state never ends.</summary>
    internal static IEnumerable<object?> StartOver()
    {
        ShellEvents.LoadScene(UI.UserChanged.TitleManager);
        while (true) yield return null;
    }

    public static IEnumerator MyDataLoad()
    {
        var reply = Replies.Wait<Model.MyData>(cb =>
        {
            if (GameData.IsTutee) ApiCall.GetMyData(cb);
            else ApiCall.GetHomeMyData(cb);
        });
        yield return reply;
        if (reply.Failed)
        {
            foreach (var wait in StartOver()) yield return wait;
            yield break;
        }
        var data = reply.Value!;
        UserManager.SetMyData(data);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Tutorial step {0}, server stage {1}", GameData.TuteeStep, data.tutorial_progress_stage));
        GameData.TuteeStep = StepAfterRecord(GameData.TuteeStep, data.tutorial_progress_stage);
        // An account whose tutorial the server has seen finished is not led through it again.
        if (GameData.IsTutee && data.tutorial_progress_stage == (int)Tutorial.Tutee.End) Tutorial.TutorialManager.EndOnDevice();
    }

    public static IEnumerator MasterLoad()
    {
        if (UseDeviceCopy(LocalMasterData.Unable, LocalMasterData.Version, UserManager.MasterDataVersion))
        {
            var started = Time.RealtimeSinceStartup;
            while (LocalMasterData.Prefetching) yield return null;
            // A copy whose version is stored but whose data is gone is fetched again rather than installed as nothing.
            if (LocalMasterData.Instance.FileExists(LocalMasterData.dataKey) && LocalMasterData.Data is { } copy)
            {
                MasterData.Set(copy);
                Log.Info(string.Format(CultureInfo.InvariantCulture, "Master Load Total Time:{0}", Time.RealtimeSinceStartup - started));
                yield break;
            }
            Log.Warning("The device's master data copy holds no data; asking the server");
        }
        var reply = Replies.Wait<Model.MasterDataSet>(ApiCall.GetMasterData);
        yield return reply;
        if (reply.Failed)
        {
            foreach (var wait in StartOver()) yield return wait;
            yield break;
        }
        var set = reply.Value!;
        LocalMasterData.Set(set);
        MasterData.Set(set);
    }
}
