using System.Globalization;
using System.Numerics;
using Platform;
using Platform.UI;
using Vorel.UI;

namespace Vorel.QuestSelectPopParts;

/// <summary>
/// One entry of the next-quest chooser: the area's banner cell, then a row per quest cloned from the hidden row
/// template beside it. Rows are kept when the entry is reused, so a shorter area only hides the surplus.
/// </summary>
public sealed class AreaContent : Behaviour
{
    [SerializeField, Required] private RectTransform _rect = null!;
    [SerializeField, Required] private Quest.UI.AreaItem _areaItem = null!;
    [SerializeField, Required] private Quest.UI.QuestItem _questItemSource = null!;

    private readonly List<Quest.UI.QuestItem> _questItems = [];
    private DateTime _loadAreaTime;
    private Model.UserAreaTree? _data;

    /// <summary>A quest row was chosen: area id, quest id.</summary>
    public event Action<int, int>? SelectCallback;

    public Quest.UI.AreaItem AreaItem => _areaItem;
    public IReadOnlyList<Quest.UI.QuestItem> QuestItems => _questItems;
    public Model.UserAreaTree? Data => _data;

    /// <summary>Seconds since the last set-up on the server's clock, fractional; the banner's timers count from there.</summary>
    public double LoadAreaElapsedTimeInSeconds => (ServerClock.UtcNow - _loadAreaTime).TotalSeconds;

    protected override void Awake() => _questItemSource.GameObject.SetActive(false);

    public void Setup(Model.UserAreaTree? areaTree, AreaTexture? areaTexture, Quest.UI.IAraeTagAsset? araeTag)
    {
        _data = areaTree;
        _loadAreaTime = ServerClock.UtcNow;
        var hasArea = areaTree?.user_area?.area is not null;
        // A reused entry must not keep the last area's banner and rows when this tree has no area.
        _areaItem.GameObject.SetActive(hasArea);
        if (!hasArea)
        {
            foreach (var row in _questItems) row.GameObject.SetActive(false);
            _rect.SizeDelta = new Vector2(_rect.SizeDelta.X, 0);
            return;
        }
        var userArea = areaTree!.user_area!;
        var area = userArea.area!;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "set up area content ID:{0} AreaID:{1} Texture:{2}", userArea.id, userArea.area_id, area.texture_id));
        _areaItem.Setup(userArea, () => MathF.Floor((float)LoadAreaElapsedTimeInSeconds), areaTexture, araeTag);
        var quests = areaTree.user_quests ?? [];
        var count = Math.Max(quests.Length, _questItems.Count);
        for (var i = 0; i < count; i++)
        {
            if (i >= quests.Length)
            {
                _questItems[i].GameObject.SetActive(false);
                continue;
            }
            var row = i < _questItems.Count ? _questItems[i] : MakeRow(i);
            if (quests[i] is { } quest) row.Setup(quest);
            row.GameObject.SetActive(true);
        }
        // Hidden rows still count: a reused entry keeps the height of the most rows it has held.
        var height = GetAreaItemSize().Y + (_questItems.Count > 0 ? GetQuestItemSize().Y * _questItems.Count : 0);
        _rect.SizeDelta = new Vector2(_rect.SizeDelta.X, height);
        LayoutRebuilder.ForceRebuildLayoutImmediate(_rect);
    }

    private Quest.UI.QuestItem MakeRow(int index)
    {
        var source = _questItemSource.GameObject;
        var copy = Instantiate(source, source.Transform.Parent);
        copy.Name = "Quest" + index.ToString(CultureInfo.InvariantCulture);
        var item = copy.GetComponent<Quest.UI.QuestItem>()!;
        copy.GetComponent<Button>()?.OnClick.AddListener(() => OnSelectQuest(copy));
        _questItems.Add(item);
        return item;
    }

    public Vector2 GetAreaItemSize() => _areaItem.GameObject.Rect().SizeDelta;

    /// <summary>The first row's size (the template's while none is made).</summary>
    public Vector2 GetQuestItemSize() => (_questItems.Count > 0 ? _questItems[0].GameObject : _questItemSource.GameObject).Rect().SizeDelta;

    public void OnSelectQuest(GameObject item)
    {
        var index = _questItems.FindIndex(q => q.GameObject == item);
        if (index < 0 || _data?.user_area is not { } userArea) return;
        if (_data.user_quests is not { } quests || index >= quests.Length || quests[index] is not { } quest) return;
        if (QuestSelectPop.TryLeaveForStory(quest)) return;
        SelectCallback?.Invoke(userArea.area_id, quest.quest_id);
    }

    public void ClearCallback() => SelectCallback = null;

    public void SetActive(bool active) => GameObject.SetActive(active);
}

/// <summary>An area and the quests shown under it.</summary>
public sealed class AreaContentData(Model.UserArea area, IEnumerable<Model.UserQuest> quests)
{
    public Model.UserArea Area { get; } = area;
    public Model.UserQuest[] Quests { get; } = [.. quests];

    // Entries are built from area trees; this form gives nothing.
    public static AreaContentData[]? Generate(Model.UserArea[]? areas, Model.UserQuest[]? quests) => null;
}
