using Platform;
using Platform.UI;
using Vorel;

namespace OptionEngine.UI;

/// <summary>
/// The options' debug page, shown only in a development run: the saved battle-debug switch, and buttons that delete
/// device files and the picture cache or write a test error to the log.
/// </summary>
public sealed class DebugOption : OptionPage
{
    public const string StoryDeleted = "ストーリーのデータを削除しました";
    public const string LeafletDeleted = "リーフレットのデータを削除しました";
    public const string MemoryDeleted = "オモイデのデータを削除しました";
    public const string ImagesDeleted = "一部画像データを削除しました";
    public const string ForcedError = "force output error from option.";

    [SerializeField, Required] private Image _battleDebugButton = null!;

    public override IReadOnlyList<(OptionSetting Setting, Image Picture)> Switches => [];

    public bool BattleDebugShown => ShowsOn(_battleDebugButton);

    protected override void Refresh() => ToggleButton(GameData.BattleDebugMode, _battleDebugButton);

    public void OnBattleDebugMode()
    {
        var value = !GameData.BattleDebugMode;
        GameData.BattleDebugMode = value;
        ToggleButton(value, _battleDebugButton);
    }

    // A file that is not there is already deleted: the message shows all the same.
    public void OnDeleteStoryData() => Deleted(Vorel.StoryData.Instance.DeleteFile, StoryDeleted);

    public void OnDeleteLeafletData() => Deleted(LeafletData.Instance.DeleteFile, LeafletDeleted);

    public void OnDeleteMemoryData() => Deleted(WeaponHouseData.Instance.DeleteFile, MemoryDeleted);

    public void OnDeleteImages() => Deleted(AssetLoad.Downloader.DeleteImages, ImagesDeleted);

    public void OnOpenConsole() { }

    public void OnOutputError() => Log.Error(ForcedError);

    private static void Deleted(Action delete, string message)
    {
        delete();
        SceneFront.TryShowConfirm(message, null);
    }
}
