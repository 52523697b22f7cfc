using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.UI;

namespace Vorel.UI;

/// <summary>
/// Draws the next-quest chooser of the front layer: under the loading indicator until every area banner has
/// loaded, then one entry per proposed area (its banner, then a row per quest). A row answers the chooser with
/// its area and quest; the cancel button (also the back key) closes it. Banners are given back on close.
/// </summary>
public sealed class QuestSelectView : Behaviour
{
    public const float BannerHeight = 120f;
    public const float RowHeight = 64f;
    public const float Gap = 12f;

    /// <summary>Seconds the chooser waits for its banners before it opens without the missing ones.</summary>
    public const float BannerWait = 10f;

    [SerializeField, Required] private GameObject _receiver = null!;
    [SerializeField, Required] private GameObject _panel = null!;
    [SerializeField, Required] private RectTransform _list = null!;
    [SerializeField, Required] private Button _cancel = null!;

    private readonly AreaTexture _areaTexture = new();
    private readonly Dictionary<int, RVorelTexture> _banners = [];
    private bool _open;
    private bool _loading;
    private double _loadStart;

    private static readonly EngineSlot<Func<AreaTexture, int, RVorelTexture>> BannerSourceSlot = new(static (cache, id) => cache.LoadBanner(id, true, false));

    /// <summary>How a banner is asked for (by the area master's picture id); tests hand in pictures of their own.</summary>
    public static Func<AreaTexture, int, RVorelTexture> BannerSource { get => BannerSourceSlot.Value; set => BannerSourceSlot.Value = value; }

    private bool BannersComplete => _banners.Values.All(b => b.complete);

    private static QuestSelectPop? Pop => SceneFront.Instance?.QuestSelectPop;

    private Platform.Animation.Animator? Animator => _panel.GetComponent<Platform.Animation.Animator>();

    public bool Shown => _panel.ActiveSelf;

    private RectTransform? _content;
    private ScrollRect? _scroll;

    /// <summary>The entries' parent inside the scrolling list.</summary>
    public RectTransform Content => _content ??= BuildScroll();

    public ScrollRect? Scroll => _scroll;

    // However many areas the server proposes, the list scrolls through them inside its own box.
    private RectTransform BuildScroll()
    {
        _list.GameObject.AddComponent<Image>().Color = new Color(0, 0, 0, 0);
        _list.GameObject.AddComponent<RectMask2D>();
        var content = Node("Content", _list, Vector2.Zero, new Vector2(_list.SizeDelta.X, _list.SizeDelta.Y));
        _scroll = _list.GameObject.AddComponent<ScrollRect>();
        _scroll.Content = content;
        _scroll.Viewport = _list;
        _scroll.Horizontal = false;
        _scroll.MovementType = MovementType.Clamped;
        return content;
    }

    protected override void Awake()
    {
        _ = Content;
        _cancel.OnClick.AddListener(() => Pop?.OnSelectCancel());
        _receiver.SetActive(false);
        _panel.SetActive(false);
    }

    protected override void LateUpdate()
    {
        if (Pop is not { } pop) return;
        if (pop.IsOpened && !_open) Open(pop);
        else if (!pop.IsOpened && _open) Close();
        if (_loading && (BannersComplete || Time.IoSeconds - _loadStart > BannerWait))
        {
            if (!BannersComplete) Log.Warning("Quest chooser banners did not arrive; opening without them");
            _loading = false;
            SceneFront.TryShowLoading(false, false);
            Build(pop);
            _panel.SetActive(true);
            Animator?.SetBool(IsClose, false);
        }
    }

    private const string IsClose = "IsClose";

    // Closing plays the panel's "Hide"; a panel not shown yet (banners still loading) has nothing to play.
    private void StartHide()
    {
        if (Animator is { IsActiveAndEnabled: true } animator) animator.SetBool(IsClose, true);
    }

    private bool HidePlayed()
    {
        if (Animator is not { IsActiveAndEnabled: true } animator || !animator.GetBool(IsClose)) return true;
        var info = animator.GetCurrentAnimatorStateInfo(0);
        return info.IsName("Hide") && info.NormalizedTime >= 1f;
    }

    private void Open(QuestSelectPop pop)
    {
        _open = true;
        pop.HideStarted = StartHide;
        pop.HidePlayed = HidePlayed;
        _receiver.SetActive(true);
        _banners.Clear();
        foreach (var id in pop.BannerRequests) _banners.TryAdd(id, BannerSource(_areaTexture, id));
        _loading = true;
        _loadStart = Time.IoSeconds;
        SceneFront.TryShowLoading(true, false);
    }

    private void Close()
    {
        _open = false;
        if (Pop is { } pop) (pop.HideStarted, pop.HidePlayed) = (null, null);
        Animator?.SetBool(IsClose, false);
        if (_loading) SceneFront.TryShowLoading(false, false);
        _loading = false;
        _panel.SetActive(false);
        _receiver.SetActive(false);
        foreach (var child in Content.Children.ToArray()) Destroy(child.GameObject);
        _banners.Clear();
        _areaTexture.AllRelease();
    }

    // One entry per area tree; a tree without its area stays an empty entry.
    private void Build(QuestSelectPop pop)
    {
        var y = 0f;
        var trees = pop.Data ?? [];
        for (var i = 0; i < trees.Length; i++)
        {
            var tree = trees[i];
            var entry = Node($"Area{i}", Content, new Vector2(0, -y), new Vector2(_list.SizeDelta.X, 0));
            if (tree?.user_area is not { area: { } area } userArea) continue;
            var bannerRect = Node("Banner", entry, Vector2.Zero, new Vector2(_list.SizeDelta.X, BannerHeight));
            var banner = bannerRect.GameObject.AddComponent<RawImage>();
            banner.RaycastTarget = false;
            if (_banners.GetValueOrDefault(area.texture_id)?.TryGetTexture() is { } texture) banner.Texture = texture;
            else banner.Color = new Color(0.35f, 0.25f, 0.15f, 1f);
            // The name on a dark band along the banner's top, clear of the picture's own lettering.
            var name = Node("Name", bannerRect, Vector2.Zero, new Vector2(_list.SizeDelta.X, 36));
            name.GameObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.55f);
            name.GameObject.GetComponent<Image>()!.RaycastTarget = false;
            Label(Node("Label", name, Vector2.Zero, name.SizeDelta), area.name ?? "", 24, Color.White);
            var quests = tree.user_quests ?? [];
            for (var q = 0; q < quests.Length; q++)
            {
                var quest = quests[q];
                var row = Node($"Quest{q}", entry, new Vector2(0, -BannerHeight - q * RowHeight - 4), new Vector2(_list.SizeDelta.X - 40, RowHeight - 8));
                row.GameObject.AddComponent<Image>().Color = quest.cleared ? new Color(0.47f, 0.24f, 0f, 1f) : new Color(0.62f, 0.33f, 0.02f, 1f);
                var button = row.GameObject.AddComponent<Global.UI.ButtonEvent>();
                var areaId = userArea.area_id;
                var questId = quest.quest_id;
                button.OnClick.AddListener(() => pop.SelectQuest(areaId, questId));
                Label(Node("Label", row, Vector2.Zero, row.SizeDelta), quest.quest?.name ?? $"クエスト {questId}", 24, Color.White);
            }
            y += BannerHeight + quests.Length * RowHeight + Gap;
        }
        Content.SizeDelta = new Vector2(_list.SizeDelta.X, Math.Max(y, _list.SizeDelta.Y));
        Content.AnchoredPosition = Vector2.Zero;
        _scroll?.StopMovement();
    }

    private static RectTransform Node(string name, Transform parent, Vector2 pos, Vector2 size)
    {
        var go = new GameObject(name);
        var rect = go.AddComponent<RectTransform>();
        rect.SetParent(parent, worldPositionStays: false);
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 1f);
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.SizeDelta = size;
        rect.AnchoredPosition = pos;
        return rect;
    }

    private static void Label(RectTransform rect, string value, int size, Color color)
    {
        var text = rect.GameObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = color;
        text.Alignment = TextAnchor.MiddleCenter;
        text.RaycastTarget = false;
    }
}
