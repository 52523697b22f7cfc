using System.Globalization;
using Platform;
using Platform.UI;
using Vorel;

namespace Quest.UI;

/// <summary>The dungeon's menu above the quest list: the map button and the dungeon's item stock.</summary>
public sealed class QuestMenu : QuestPanel
{
    [SerializeField, Required] private Text _title = null!;
    [SerializeField, Required] private GameObject _mapButton = null!;
    [SerializeField, Required] private Text _items = null!;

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
        _items.GameObject.SetActive(stock.Length > 0);
        _items.Value = string.Join("  ", stock.Select(q => string.Create(CultureInfo.InvariantCulture, $"{ItemName(q!.item_id)}×{q.quantity}")));
        NavigationWidth = (map ? 1 : 0) + (stock.Length > 0 ? 1 : 0) < 2 ? Global.UI.Navigation.Width.Long : Global.UI.Navigation.Width.Short210;
    }

    internal static string ItemName(int itemId) => MasterData.GetItem(itemId)?.name ?? FormattableString.Invariant($"アイテム{itemId}");

    public void BtnMap()
    {
        if (_state is not null) _state.OpenDungeonMap = true;
    }
}

/// <summary>The quests of the dungeon; a tap chooses one.</summary>
public sealed class QuestList : QuestPanel
{
    [SerializeField, Required] private RowList _rows = null!;

    public RowList Rows => _rows;

    public void Setup(QuestFSM state, QuestData data)
    {
        _rows.Clear();
        foreach (var q in data.QuestList?.user_quests ?? [])
        {
            if (q?.quest is not { } quest) continue;
            var stars = new string('★', q.StarCount) + new string('☆', 3 - q.StarCount);
            var mark = quest.scenario_only ? "［ストーリー］" : quest.type == "special" ? "［特別］" : "";
            var text = $"{mark}{quest.name}  {stars}{(q.is_next ? "  NEW" : "")}";
            _rows.Add(FormattableString.Invariant($"Quest{q.quest_id}"), text, () =>
            {
                state.ScenarioEntry = quest.scenario_only;
                state.SelectQuestId = q.quest_id;
            });
        }
    }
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

/// <summary>The dungeon map over the quest list; its close button clears the request.</summary>
public sealed class DungeonMap : QuestPanel
{
    [SerializeField, Required] private Text _title = null!;
    [SerializeField, Required] private RectTransform _current = null!;
    [SerializeField, Required] private RectTransform _next = null!;

    private QuestFSM? _state;

    public void Setup(Model.UserDungeonList list, QuestData data, QuestFSM state)
    {
        _state = state;
        _title.Value = (list.user_dungeons is { Length: > 0 } d ? d[0]?.dungeon?.name : null) ?? "地図";
        Place(_current, list.current_position);
        Place(_next, list.next_positions is { Length: > 0 } n ? n[0] : null);
    }

    // Map positions are fractions of the map's 500 × 500 area.
    private static void Place(RectTransform marker, Model.MapPosition? at)
    {
        marker.GameObject.SetActive(at is not null);
        if (at is not null) marker.AnchoredPosition = new System.Numerics.Vector2((float)(at.x - 0.5) * 500, (float)(0.5 - at.y) * 500);
    }

    public void BtnClose()
    {
        if (_state is not null) _state.OpenDungeonMap = false;
    }
}
