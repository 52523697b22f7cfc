using System.Collections;
using System.Globalization;
using System.Text;
using Api;
using Platform;
using Platform.Graphs;
using Vorel;

namespace DownloaderEngine;

/// <summary>Prepares the screen: music, gauge, tips, closes every bundle, then asks once before downloading.</summary>
public sealed class DownloaderSetupAction : DownloaderActionTask
{
    protected override string DefaultLabel => "Setup";

    /// <summary>The tutorial's last download shows the introduction pages instead of tips.</summary>
    public static bool IsLastDownload(bool tutee, Tutorial.Tutee step) =>
        tutee && step is Tutorial.Tutee.DownloadLast or Tutorial.Tutee.Short_DownloadLast;

    protected override void OnExecute()
    {
        Setting.HighFPSMode();
        Run(Setup());
    }

    /// <summary>Her stand, damaged stand and name pictures and her voice, so her page shows at once; a missing one is only logged.</summary>
    private static IEnumerator LoadGirl(int id, Assets assets)
    {
        if (MasterData.GetWeapon(id) is not { } weapon)
        {
            Log.Warning($"Downloading weapon {id} is not in the master data");
            yield break;
        }
        // The screen's assets hold these until the tutorial goes on (a picture let go here would be unloaded).
        RVorelTexture[] pictures = [assets.LoadGirl(id, false), assets.LoadGirl(id, true), assets.LoadGirlName(weapon.base_id)];
        var voiced = false;
        SoundController.LoadVoice(() => voiced = true, weapon.voice_id, 3);
        // Waits on the loads ending, not on completion: a picture that cannot load leaves her page without it.
        while (!voiced || pictures.Any(p => p is HandleBase { loading: true })) yield return null;
        foreach (var p in pictures.Where(p => !p.complete)) Log.Warning($"A picture of introduced weapon {id} did not load");
    }

    internal static void SetBadgeLock(bool value)
    {
        if (SceneFront.Instance?.Downloading is { } badge) badge.Lock = value;
    }

    private IEnumerator Setup()
    {
        var music = false;
        SoundController.LoadBGM(() => music = true, (int)Vorel.Sound.BGM.MyPage);
        Screen.SleepTimeout = Screen.NeverSleep;
        var confirm = Manager.ConfirmFrame;
        var dialog = confirm.Dialog;
        confirm.SetActive(false);
        dialog.SetActive(false);
        var ui = Manager.Parts.UI;
        var gauge = ui.Gauge;
        gauge.SetPosition(DownloadGauge.Pos.Normal);
        gauge.SetCurrent(0);
        gauge.SetMaximum(FileManager.Files.Count);
        gauge.SetGauge(0);
        ui.ResetBG();
        ui.SetHeadingActive(true);
        ui.GirlInfo.SetActive(false);
        var last = IsLastDownload(GameData.IsTutee, GameData.TuteeStep);
        Manager.Parts.State.isLastDownload = last;
        if (last)
        {
            SceneFront.TryShowLoading(true, true);
            ui.Messsage.SetActive(false);
            gauge.SetActive(false);
            // Each page carries her name where the heading stands.
            ui.SetHeadingActive(false);
            var assets = Manager.Parts.Asset;
            yield return assets.LoadUIParts();
            ui.ChangeBG(assets.GetUiParts(Assets.PartsNameBG)?.Texture, null);
            ui.GirlInfo.SetFinishSprite(assets.GetUiParts(Assets.PartsNameStartButton));
            var ids = MasterData.DownloadingWeaponIds ?? [];
            foreach (var id in ids)
            {
                yield return LoadGirl(id, assets);
            }
            ui.GirlInfo.Setup(ids);
            ui.GirlInfo.Show();
            gauge.SetPosition(DownloadGauge.Pos.LastDownload);
            gauge.SetActive(true);
        }
        else
        {
            var tips = Replies.Wait<Model.TipList>(ApiCall.GetTips);
            ui.Messsage.SetActive(true);
            gauge.SetActive(true);
            yield return tips;
            // Without tips the message area keeps what it shows; the download goes on.
            if (tips.Arrived) ui.Messsage.SetTips(tips.Value!.tips);
        }
        while (!music) yield return null;
        SoundController.PlayBGM(Vorel.Sound.BGM.MyPage);
        // The screen shows its own gauge: the corner badge would repeat it.
        SetBadgeLock(true);
        var closed = false;
        AssetManager.Instance.AssetAllCLose(() => closed = true);
        while (!closed) yield return null;
        SceneFront.TryShowLoading(false, true);
        if (FileManager.IsAllFile) yield break;
        confirm.SetActive(true);
        var answered = false;
        dialog.CloseCallback += () => answered = true;
        dialog.Show(FileManager.TotalSize(FileManager.Files), FileManager.Files.Count);
        confirm.SetBackground(true);
        while (!answered) yield return null;
        confirm.SetBackground(false);
    }
}

/// <summary>
/// Opens and closes each listed bundle in turn (which downloads it). A bundle that still differs from the version
/// list afterwards failed: the failures are counted and offered again before the screen goes on.
/// </summary>
public sealed class DownloaderDownloadAction : DownloaderActionTask
{
    public const string RetryQuestion = "{0}件のデータをダウンロードできませんでした。\nもう一度ダウンロードしますか？";

    private static readonly CompositeFormat RetryFormat = CompositeFormat.Parse(RetryQuestion);

    private int _fileIndex;

    public List<string> Failed { get; } = [];

    protected override string DefaultLabel => "Download";

    protected override void OnExecute()
    {
        _fileIndex = 0;
        Run(DownloadAll());
    }

    private IEnumerator DownloadAll()
    {
        var names = FileManager.Files.ToList();
        while (true)
        {
            Failed.Clear();
            foreach (var name in names) yield return AssetDownload(name);
            if (Failed.Count == 0) yield break;
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "{0} downloads failed: {1}", Failed.Count, string.Join(", ", Failed)));
            bool? again = null;
            SceneFront.TryShowSelect(string.Format(CultureInfo.InvariantCulture, RetryFormat, Failed.Count), string.Empty, yes => again = yes);
            while (again is null) yield return null;
            // Those not fetched keep their old version and are listed again at the next start.
            if (again == false) yield break;
            names = [.. Failed];
            _fileIndex = FileManager.Files.Count - names.Count;
        }
    }

    private IEnumerator AssetDownload(string name)
    {
        yield return null;
        _fileIndex++;
        var gauge = Manager.Parts.UI.Gauge;
        var total = FileManager.Files.Count;
        var finished = _fileIndex - 1;
        gauge.SetGauge(DownloadGauge.Overall(finished, 0, total));
        var opened = false;
        var load = AssetController.Open(name, () => opened = true);
        while (!opened)
        {
            if (load.progress > 0) gauge.SetGauge(DownloadGauge.Overall(finished, load.progress, total));
            yield return null;
        }
        if (AssetController.VersionModified(name)) Failed.Add(name);
        var closed = false;
        AssetController.Close(name, () => closed = true);
        while (!closed) yield return null;
        gauge.SetCurrent(_fileIndex);
        gauge.SetGauge(DownloadGauge.Overall(_fileIndex, 0, total));
    }
}

/// <summary>Gives the screen back and leaves: to the root scene, or back into the tutorial.</summary>
public sealed class DownloaderFinishAction : DownloaderActionTask
{
    public const string RootScene = "Root";
    public const string TutorialScene = "Tutorial";

    protected override string DefaultLabel => "Finish";

    protected override void OnExecute()
    {
        Screen.SleepTimeout = Screen.SystemSetting;
        DownloaderSetupAction.SetBadgeLock(false);
        var all = FileManager.IsAllFile;
        FileManager.ClearFiles();
        if (!TitleEngine.Task.ActionFinish.GoesToTutorial())
        {
            ShellEvents.LoadScene(RootScene);
            return;
        }
        if (Manager.Parts.State.isLastDownload)
        {
            // The player leaves the introduction by its finish button.
            var girls = Manager.Parts.UI.GirlInfo;
            girls.ClearFinishButtonEvent();
            girls.FinishButtonTapEvent += TutorialStep;
            girls.ShowFinishButton();
            var gauge = Manager.Parts.UI.Gauge;
            gauge.SetActive(false);
            gauge.SetPosition(DownloadGauge.Pos.Normal);
            return;
        }
        if (all) LoadTutorial();
        else TutorialStep();
    }

    public static void LoadTutorial()
    {
        DownloaderManager.Asset?.Clear();
        ShellEvents.LoadScene(TutorialScene);
    }

    public static void TutorialStep()
    {
        DownloaderManager.UI?.GirlInfo.ClearFinishButtonEvent();
        LoadTutorial();
        Tutorial.TutorialManager.StepNext();
    }
}
