using System.Collections;
using System.Numerics;
using Platform;
using Platform.UI;
using Vorel;

namespace Quest.UI;

/// <summary>
/// The area list drawn over the world map: a tap on an area plays the area-select animation and, once the screen
/// has turned white, chooses that area as a tap on its list row would.
/// </summary>
public sealed class AreaMap : QuestPanel
{
    public const float MaskOutSeconds = 0.3f;

    [SerializeField, Required] private QuestEngine.UI.WorldMap _worldMap = null!;
    [SerializeField, Required] private QuestEngine.UI.SelectArea _selectArea = null!;
    [SerializeField, Required] private QuestEngine.UI.WhiteMask _whiteMask = null!;
    [SerializeField, Required] private RowList _rows = null!;
    [SerializeField, Required] private RectTransform _selected = null!;
    [SerializeField, Required] private Text _selectedName = null!;
    [SerializeField, Required] private Text _blurLabel = null!;

    private QuestFSM? _state;
    private Routine? _routine;
    private bool _blur;
    private Vector2 _selectedHome;

    public RowList Rows => _rows;
    public QuestEngine.UI.WorldMap WorldMap => _worldMap;
    public QuestEngine.UI.WhiteMask WhiteMask => _whiteMask;
    public bool Playing { get; private set; }

    protected override void Awake() => _selectedHome = _selected.AnchoredPosition;

    public void Open(QuestFSM state, QuestData data)
    {
        if (Transform.Parent?.GameObject is { } canvas) canvas.SetActive(true);
        _state = state;
        SetActive(true);
        Playing = false;
        _selectArea.Reset();
        _selected.GameObject.SetActive(false);
        _whiteMask.SetAlpha(0);
        _rows.Clear();
        // The whole world, whichever filter tab the list rests on.
        foreach (var userArea in data.AreaList?.user_areas ?? [])
        {
            if (userArea is not { locked: false, area: { } area }) continue;
            var id = userArea.area_id;
            var areaId = id;
            _rows.Add(FormattableString.Invariant($"Area{id}"), area.name ?? "", () => Choose(areaId, area.name ?? ""));
        }
        _blur = false;
        _routine?.Stop();
        _routine = Coroutine.Start(Load());
    }

    private IEnumerator Load()
    {
        // Drawn as soon as it opens; the halves fill in once their looks have loaded.
        _worldMap.SetActive(true);
        yield return _worldMap.LoadMap();
        _worldMap.SetBlur(_blur);
        _blurLabel.Value = _blur ? "通常表示" : "ぼかし";
        if (QuestEngine.UI.WorldMap.Loaded) Log.Debug(MapShownLine);
    }

    /// <summary>Logged once the map's halves show their looks (a missing look is warned of instead).</summary>
    public const string MapShownLine = "World map: both halves shown";

    public void BtnBlur()
    {
        if (Playing) return;
        _blur = !_blur;
        _worldMap.SetBlur(_blur);
        _blurLabel.Value = _blur ? "通常表示" : "ぼかし";
    }

    public void BtnClose()
    {
        if (Playing) return;
        Close();
    }

    private void Close()
    {
        _routine?.Stop();
        _routine = null;
        SetActive(false);
    }

    private void Choose(int areaId, string name)
    {
        if (Playing || _state is null) return;
        Playing = true;
        _selectedName.Value = name;
        _selected.AnchoredPosition = _selectedHome;
        _selected.LocalScale = Vector3.One;
        _selected.LocalRotation = Quaternion.Identity;
        _selected.GameObject.SetActive(true);
        _routine?.Stop();
        _routine = Coroutine.Start(Fly(areaId));
    }

    private IEnumerator Fly(int areaId)
    {
        var sequence = _selectArea.Play();
        while (sequence.IsActive && sequence.IsPlaying) yield return null;
        _selectArea.Reset();
        _selected.GameObject.SetActive(false);
        var state = _state;
        Playing = false;
        SetActive(false);
        // The white hands over to the quest list, which takes the place of the map.
        if (state is not null) state.SelectAreaId = areaId;
    }
}
