using System.Globalization;
using Platform;
using System.Numerics;
using Platform.Rendering;
using Platform.Tweening;
using Platform.UI;
using Vorel;

namespace Quest.UI;

/// <summary>The dungeon's menu above the quest list: the map button and the dungeon's item stock.</summary>
public sealed class QuestMenu : QuestPanel
{
    [SerializeField, Required] private Text _title = null!;
    [SerializeField, Required] private GameObject _mapButton = null!;
    [SerializeField, Required] private DungeonItemQuantity _items = null!;

    private QuestFSM? _state;

    public Global.UI.Navigation.Width NavigationWidth { get; private set; } = Global.UI.Navigation.Width.Long;

    public void Setup(QuestFSM state, QuestData data)
    {
        _state = state;
        var area = data.FindUserAreaByAreaId(state.SelectAreaId)?.area;
        var dungeon = data.DungeonList?.user_dungeons is { Length: > 0 } d ? d[0]?.dungeon : null;
        _title.Value = $"{area?.name}  {dungeon?.name}";
        var map = data.DungeonList?.show_map == true;
        _mapButton.SetActive(map);
        var stock = (data.QuestList?.item_quantities ?? []).Where(q => q is { quantity: > 0 }).ToArray();
        _items.SetActive(stock.Length > 0);
        _items.Restart();
        NavigationWidth = (map ? 1 : 0) + (stock.Length > 0 ? 1 : 0) < 2 ? Global.UI.Navigation.Width.Long : Global.UI.Navigation.Width.Short210;
    }

    internal static string ItemName(int itemId) => MasterData.GetItem(itemId)?.name ?? FormattableString.Invariant($"アイテム{itemId}");

    public void BtnMap()
    {
        if (_state is not null) _state.OpenDungeonMap = true;
    }
}

/// <summary>The quest page: the quests of the chosen area, every one the quest list gives.</summary>
public sealed class QuestList : QuestPanel
{
    [SerializeField, Required] private ScrollQuest _scrollQuest = null!;

    public ScrollQuest Rows => _scrollQuest;

    public void Setup(QuestFSM state, QuestData data) => _scrollQuest.Setup(state, data);
}

/// <summary>The difficulties of the chosen quest and the entry buttons of the area's kind (alone, or co-op random or friends).</summary>
public sealed class QuestDifficulty : QuestPanel
{
    [SerializeField, Required] private Text _title = null!;
    [SerializeField, Required] private RowList _rows = null!;
    [SerializeField, Required] private GameObject _solo = null!;
    [SerializeField, Required] private GameObject _random = null!;
    [SerializeField, Required] private GameObject _friend = null!;

    private QuestFSM? _state;
    private int _questId;

    public int Chosen => DifficultyData.Get(_questId);

    public void Setup(QuestFSM state, QuestData data)
    {
        _state = state;
        _questId = state.SelectQuestId;
        var quest = data.FindUserQuestByQuestId(_questId)?.quest;
        var multi = data.FindUserAreaByAreaId(state.SelectAreaId)?.area?.is_multi == true;
        _title.Value = quest?.name ?? "";
        _solo.SetActive(!multi);
        _random.SetActive(multi);
        _friend.SetActive(multi);
        Draw(quest);
    }

    private void Draw(Model.Quest? quest)
    {
        _rows.Clear();
        foreach (var d in quest?.quest_difficulties ?? [])
        {
            if (d is null) continue;
            var chosen = DifficultyData.Get(_questId) == d.difficulty;
            var text = string.Create(CultureInfo.InvariantCulture, $"{(chosen ? "▶ " : "")}難易度 {d.difficulty}   推奨Lv {d.level}");
            _rows.Add(FormattableString.Invariant($"Difficulty{d.difficulty}"), text, () =>
            {
                DifficultyData.Set(_questId, d.difficulty);
                Draw(quest);
            });
        }
    }

    public void BtnSingle() => Choose(EntryType.Single);
    public void BtnRandom() => Choose(EntryType.Random);
    public void BtnFriend() => Choose(EntryType.Friend);

    private void Choose(EntryType type)
    {
        if (_state is not null) _state.SelectEntryType = type;
    }
}

/// <summary>
/// The dungeon map over the quest list: the player's marker drops in at the previous position, the next positions'
/// markers drop in one after another, then the player's marker walks to the current position again and again.
/// Positions are the markers' anchored positions on the map, as the server sends them.
/// </summary>
public sealed class DungeonMap : QuestPanel
{
    public const float Drop = 20f;
    public const float DropSeconds = 0.3f;
    public const float StepSeconds = 0.1f;
    public const float WalkUnit = 300f;
    public const float WalkRest = 0.5f;

    [SerializeField, Required] private Text _title = null!;
    [SerializeField, Required] private RawImage _mapImage = null!;
    [SerializeField, Required] private RectTransform _playerIcon = null!;
    [SerializeField, Required] private RectTransform _nextTemplate = null!;

    private readonly List<RectTransform> _nextIcons = [];
    private readonly List<RectTransform> _icons = [];
    private QuestFSM? _state;
    private Sequence? _iconTween;
    private Sequence? _moveTween;

    public Vector2 StartPosition { get; private set; }
    public Vector2 EndPosition { get; private set; }
    public RectTransform PlayerIcon => _playerIcon;
    public IReadOnlyList<RectTransform> NextIcons => _nextIcons;
    public Sequence? MoveTween => _moveTween;

    public void Setup(Model.UserDungeonList list, Texture? mapTexture, QuestFSM state)
    {
        _state = state;
        _title.Value = (list.user_dungeons is { Length: > 0 } d ? d[0]?.dungeon?.name : null) ?? "地図";
        if (_nextIcons.Count == 0) _nextIcons.Add(_nextTemplate);
        _icons.Clear();
        _icons.Add(_playerIcon);
        EndPosition = At(list.current_position) ?? Vector2.Zero;
        StartPosition = At(list.previous_position) ?? EndPosition;
        var next = (list.next_positions ?? []).Select(At).OfType<Vector2>().ToList();
        _mapImage.Texture = mapTexture;
        _mapImage.Enabled = mapTexture is not null;
        _iconTween?.Kill();
        var scale = (float)list.current_position_scale;
        var appear = Tweens.Sequence().AppendInterval(StepSeconds).Append(DropIn(_playerIcon, StartPosition, scale));
        while (_nextIcons.Count < next.Count)
        {
            var copy = Instantiate(_nextTemplate.GameObject, _nextTemplate.Parent).RectTransform!;
            copy.LocalPosition = System.Numerics.Vector3.Zero;
            _nextIcons.Add(copy);
        }
        foreach (var icon in _nextIcons) icon.GameObject.SetActive(false);
        var drops = Tweens.Sequence();
        var nextScale = (float)list.next_positions_scale;
        for (var i = 0; i < next.Count; i++)
        {
            var icon = _nextIcons[i];
            icon.GameObject.SetActive(true);
            _icons.Add(icon);
            drops.Insert(StepSeconds * i, DropIn(icon, next[i], nextScale));
        }
        if (next.Count > 0) appear.AppendInterval(StepSeconds).Append(drops);
        appear.Pause();
        _iconTween = appear;
    }

    private static Vector2? At(Model.MapPosition? p) => p is null ? null : new Vector2((float)p.x, (float)p.y);

    /// <summary>Placed a little above its point, white and clear, then falling into place as it turns opaque.</summary>
    private static Sequence DropIn(RectTransform icon, Vector2 to, float scale)
    {
        icon.AnchoredPosition = new Vector2(to.X, to.Y + Drop * scale);
        icon.LocalScale = System.Numerics.Vector3.One * scale;
        var image = icon.GameObject.GetComponent<Image>();
        if (image is not null) image.Color = new Color(1, 1, 1, 0);
        var drop = Tweens.Sequence().Append(icon.DOAnchorPos(to, DropSeconds));
        if (image is not null) drop.Join(image.DOFade(1f, DropSeconds));
        return drop;
    }

    public Sequence? ShowIcons()
    {
        _iconTween?.Play();
        return _iconTween;
    }

    public void MovePlayer()
    {
        _playerIcon.AnchoredPosition = StartPosition;
        var seconds = Math.Max(1f, Vector2.Distance(StartPosition, EndPosition) / WalkUnit);
        _moveTween?.Kill();
        _moveTween = Tweens.Sequence()
            .Append(_playerIcon.DOAnchorPos(EndPosition, seconds))
            .AppendInterval(WalkRest)
            .SetEase(Ease.InOutSine)
            .SetLoops(-1);
    }

    // Lower markers are drawn over higher ones.
    protected override void Update()
    {
        foreach (var icon in _icons.OrderBy(i => i.AnchoredPosition.Y)) icon.SetAsFirstSibling();
    }

    public new void SetActive(bool value)
    {
        base.SetActive(value);
        if (value) return;
        _iconTween?.Kill();
        _moveTween?.Kill();
        _iconTween = null;
        _moveTween = null;
    }

    public void OnClose()
    {
        if (_state is not null) _state.OpenDungeonMap = false;
    }

    public void BtnClose() => OnClose();
}
