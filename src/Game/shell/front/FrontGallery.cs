using System.Collections;
using Platform;
using Platform.UI;

namespace Vorel.Debug;

/// <summary>
/// The front layer's choosers at work (scene GalleryFront): the real "Forefront" over a page of buttons that open
/// the next-quest chooser on five sample areas, the leaflet viewer, the gift box and the content box; what the player answered
/// is written under the buttons.
/// </summary>
public sealed class FrontGallery : Behaviour
{
    public const int LeafletAssetId = 3;

    [SerializeField, Required] private Button _quest = null!;
    [SerializeField, Required] private Button _leaflet = null!;
    [SerializeField, Required] private Button _gift = null!;
    [SerializeField, Required] private Button _content = null!;
    [SerializeField, Required] private Text _result = null!;

    public string Result => _result.Value;

    /// <summary>Five areas whose banners are in the placeholder bundles, more than the chooser shows at once.</summary>
    public static Model.UserAreaTree[] SampleAreas() =>
    [
        Area(1, 1, "始まりの森", (101, "森の入口", true), (102, "木漏れ日の小道", false), (103, "古木の広場", false)),
        Area(2, 2, "霧の湖", (201, "湖畔の霧", false)),
        Area(3, 3, "風の丘", (301, "丘の麓", false), (302, "風車の道", false)),
        Area(4, 4, "灰の谷", (401, "谷の入口", false)),
        Area(5, 5, "星の塔", (501, "塔の一階", false), (502, "塔の屋上", false)),
    ];

    private static Model.UserAreaTree Area(int areaId, int textureId, string name, params (int Id, string Name, bool Cleared)[] quests) => new()
    {
        user_area = new Model.UserArea { id = areaId, area_id = areaId, area = new Model.Area { id = areaId, texture_id = textureId, name = name } },
        user_quests = [.. quests.Select(q => new Model.UserQuest { quest_id = q.Id, cleared = q.Cleared, quest = new Model.Quest { id = q.Id, name = q.Name } })],
    };

    protected override void Start()
    {
        _quest.OnClick.AddListener(() => SceneFront.TryShowQuestSelect(SampleAreas(),
            () => _result.Value += " 閉じました",
            (area, quest) =>
            {
                _result.Value = $"エリア {area} クエスト {quest} を選びました";
                Log.Info($"Gallery chose area {area} quest {quest}");
            }));
        _leaflet.OnClick.AddListener(() => SceneFront.TryAction(front =>
            front.Leaflet.Show(LeafletAssetId, "遊び方", 0, true, () => _result.Value += "\nリーフレットを読みました")));
        _gift.OnClick.AddListener(() => SceneFront.TryAction(front => front.GiftConfirm?.Show(
            new Model.ReceiveGiftResult { quantity = 3 }, new Model.UserGift { name = "MP回復薬", message = "いつも遊んでくれてありがとう！" }, null,
            () => _result.Value = "プレゼントを受け取りました")));
        _content.OnClick.AddListener(() => SceneFront.TryAction(front =>
        {
            if (front.ContentBox is not { } box) return;
            box.Show(null, (Platform.Rendering.Texture2D?)null, "ストーリー報酬", "「ダイヤ×50」を\n手に入れました", () => _result.Value = "報酬を2つ受け取りました");
            box.Enqueue(null, "ストーリー報酬", "「MP回復薬×2」を\n手に入れました");
        }));
        // A tap before the front layer is up would find no box to open and be lost: the buttons wait for it.
        SetButtons(false);
        Coroutine.Start(Prepare());
    }

    private void SetButtons(bool on)
    {
        foreach (var button in new[] { _quest, _leaflet, _gift, _content }) button.Interactable = on;
    }

    private IEnumerator Prepare()
    {
        if (Platform.SceneManager.GetSceneByName(Initialize.FrontScene) is null)
        {
            var op = Platform.SceneManager.LoadSceneAsync(Initialize.FrontScene, LoadSceneMode.Additive);
            while (!op.IsDone) yield return null;
        }
        // Banners and leaflet pages need the asset list.
        AssetController.VersionUpdate();
        while (AssetController.UpdateLock()) yield return null;
        SetButtons(true);
    }
}
