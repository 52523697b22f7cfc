/*
 * Drives the quest screen's pages from a chosen area to an entry: the dungeon menu, the quest
 * list, the difficulty page and the dungeon map. Each page's Setup takes the shared QuestFSM, most
 * of them with QuestData, and fills its widgets from the server replies held there. Button
 * handlers mostly write a choice or a flag back into that state instead of opening a page
 * themselves; the event and leaflet buttons call out directly. The chosen difficulty lives outside
 * the widgets in DifficultyData, keyed by quest id. DungeonMap needs Setup first, then ShowIcons
 * to start the paused marker drops.
 */
using System.Globalization;
using Platform;
using System.Numerics;
using Platform.Rendering;
using Platform.Tweening;
using Platform.UI;
using Vorel;

namespace Quest.UI;

/// <summary>
/// The dungeon's menu above the quest list: the event top (areas of an event), the dungeon map, the dungeon's item
/// stock and the quest list's leaflet.
/// </summary>
public sealed class QuestMenu : QuestPanel
{
    [SerializeField, Required] private Text _title = null!;
    [SerializeField, Required] private GameObject _mapButton = null!;
    [SerializeField, Required] private GameObject _topButton = null!;
    [SerializeField, Required] private GameObject _leafletButton = null!;
    [SerializeField, Required] private DungeonItemQuantity _dungeonItem = null!;

    private QuestFSM? _state;
    private QuestData? _data;
    /// <summary>
    /// Kept from Setup for BtnEventTop; null when the selected area id is not among the user's
    /// areas, and then the event button does nothing.
    /// </summary>
    private Model.Area? _area;

    public Global.UI.Navigation.Width NavigationWidth { get; private set; } = Global.UI.Navigation.Width.Long;
    public bool TopShown => _topButton.ActiveSelf;
    public bool LeafletShown => _leafletButton.ActiveSelf;

    public void Setup(QuestFSM state, QuestData data)
    {
        (_state, _data) = (state, data);
        _area = data.FindUserAreaByAreaId(state.SelectAreaId)?.area;
        // Only the first dungeon of the list names the page; an empty list or a null entry leaves
        // that half of the title blank.
        var dungeon = data.DungeonList?.user_dungeons is { Length: > 0 } d ? d[0]?.dungeon : null;
        _title.Value = $"{_area?.name}  {dungeon?.name}";
        var top = _area is { event_id: > 0 };
        var map = data.DungeonList?.show_map == true;
        // Tests for null, not for length: an empty list still activates the ticker and counts
        // towards the navigation width, while ItemTicker itself keeps the text hidden until items
        // arrive.
        var items = data.QuestList?.item_quantities is not null;
        _topButton.SetActive(top);
        _mapButton.SetActive(map);
        _dungeonItem.SetActive(items);
        // Puts the ticker's index back to -1, so its next step begins with the first item of this
        // dungeon and not at a position left from the previous list.
        _dungeonItem.Restart();
        _leafletButton.SetActive(data.QuestList?.leaflet is not null);
        // Counts the wide entries shown: the event top alone gives 1 and keeps Long, the event top
        // with the map gives 2 and takes Short210. The leaflet button does not count.
        NavigationWidth = Width(top, map, items);
    }

    /// <summary>The navigation bar leaves room for two of the menu's wide entries, or keeps its long form.</summary>
    public static Global.UI.Navigation.Width Width(bool top, bool map, bool items) =>
        (top ? 1 : 0) + (map ? 1 : 0) + (items ? 1 : 0) < 2 ? Global.UI.Navigation.Width.Long : Global.UI.Navigation.Width.Short210;

    /// <summary>
    /// Also serves ItemTicker when a reply carries no item name. An id unknown to the master data
    /// yields a label with the bare number, formatted the same in every culture.
    /// </summary>
    internal static string ItemName(int itemId) => MasterData.GetItem(itemId)?.name ?? FormattableString.Invariant($"アイテム{itemId}");

    public void BtnDungeonMap()
    {
        // Only raises the flag in the shared state; DungeonMap.OnClose lowers it again.
        if (_state is not null) _state.OpenDungeonMap = true;
    }

    public void BtnLeafLet()
    {
        if (_data?.QuestList?.leaflet is not { } leaflet || SceneFront.Instance is not { } front) return;
        front.Leaflet.Show(leaflet.id, leaflet.title ?? "", leaflet.index, false, null);
    }

    /// <summary>To the event of the chosen area, with what brings the player back to this quest.</summary>
    public void BtnEventTop()
    {
        // The pattern repeats the condition under which Setup shows the button, so a call without
        // an event area ends here before any scene parameter is written.
        if (_state is null || _data is null || _area is not { event_id: > 0 } area) return;
        var back = EventReturn(_state, _data);
        if (area.is_rider_event)
        {
            // Rider events go to the Tribute scene and other events to EventVenue. In both
            // branches the parameters are filled before the event is sent, because the target
            // scene is to find them on arrival.
            var p = SceneParameter.data.tribute;
            p.eventId = area.event_id;
            p.previous = SceneSendKey.Quest;
            p.previousQuest = back;
            ShellEvents.TrySendEvent(SceneSendKey.Tribute);
            return;
        }
        var venue = SceneParameter.data.eventVenue;
        venue.eventId = area.event_id;
        venue.previous = SceneSendKey.Quest;
        venue.previousQuest = back;
        ShellEvents.TrySendEvent(SceneSendKey.EventVenue);
    }

    /// <summary>The quest screen as it stands, for the event screen to come back to.</summary>
    public static QuestParameter EventReturn(QuestFSM state, QuestData data)
    {
        var p = new QuestParameter();
        // Reset comes before the assignments, since it would otherwise wipe them; whatever is not
        // assigned below keeps the value Reset gives it.
        p.Reset();
        p.keepBgm = state.KeepBgm;
        p.guest = state.GuestEntry;
        p.areaId = state.SelectAreaId;
        p.questId = state.SelectQuestId;
        p.sequence = state.SelectDeckSequence;
        p.entryType = state.SelectEntryType;
        p.searchAreaIds = data.SearchAreaIds;
        p.searchAreaName = data.SearchAreaName;
        return p;
    }
}

/// <summary>The chosen area's card above the quest list and the difficulty page, timed from the area list's arrival.</summary>
public sealed class SelectAreaItem : Behaviour
{
    [SerializeField, Required] private AreaItem _areaItem = null!;

    private QuestData? _data;

    public AreaItem AreaItem => _areaItem;

    public void Setup(Model.UserArea uArea, QuestData data)
    {
        // Stored before the card is filled, because the card receives TimerSeconds as a callback
        // and that method reads this field.
        _data = data;
        _areaItem.Setup(uArea, TimerSeconds, QuestManager.Asset?.Areas, QuestManager.Asset);
    }

    /// <summary>Shown, with the area-item layer once, and filled; hidden when the area is not known.</summary>
    public void Show(Model.UserArea? uArea, QuestData data)
    {
        GameObject.SetActive(uArea is not null);
        if (uArea is null) return;
        // Asks for the extra layer before filling, so the card's Setup runs with the layer already
        // dealt with. An unknown area returns earlier and gets no layer.
        QuestManager.Asset?.CheckExternalLayer(_areaItem);
        Setup(uArea, data);
    }

    /// <summary>
    /// Seconds since the area list was loaded, rounded down to whole seconds: 12.9 elapsed gives
    /// 12. Handed over as a method, so the card can read a fresh value each time; 0 until Setup has
    /// run.
    /// </summary>
    public float TimerSeconds() => _data is null ? 0 : MathF.Floor(_data.LoadAreaElapsedTimeInSeconds);
}

/// <summary>The chosen quest's card on the difficulty page.</summary>
public sealed class SelectQuestItem : Behaviour
{
    [SerializeField, Required] private QuestItem _questItem = null!;

    public QuestItem QuestItem => _questItem;

    public void Setup(Model.UserQuest uQuest) => _questItem.Setup(uQuest);
}

/// <summary>The quest page: the chosen area's card over the quests of that area, every one the quest list gives.</summary>
public sealed class QuestList : QuestPanel
{
    [SerializeField, Required] private SelectAreaItem _selectAreaItem = null!;
    [SerializeField, Required] private ScrollQuest _scrollQuest = null!;

    public ScrollQuest Rows => _scrollQuest;
    public SelectAreaItem SelectArea => _selectAreaItem;

    public void Setup(QuestFSM state, QuestData data)
    {
        // An unknown area id hides only the card; the rows below are still shown and set up.
        _selectAreaItem.Show(data.FindUserAreaByAreaId(state.SelectAreaId), data);
        _scrollQuest.SetActive(true);
        _scrollQuest.Setup(state, data);
    }
}

/// <summary>
/// One difficulty's label: its plate and focus glow by difficulty, the elements its enemies bring, and the clear mark
/// (perfect or won) of the player's best result. Chosen, it glows and slides to its focus place.
/// </summary>
public sealed class QuestLevel : Behaviour
{
    public const float SelectSeconds = 0.3f;

    [SerializeField, Required] private Image _clearIcon = null!;
    [SerializeField] private string[] _clearSprites = [];
    [SerializeField] private GameObject[] _elementIcons = [];
    [SerializeField, Required] private Image _labelImage = null!;
    [SerializeField] private string[] _labelSprites = [];
    [SerializeField, Required] private Image _focusImage = null!;
    [SerializeField] private string[] _focusSprites = [];
    [SerializeField, Required] private RectTransform _rectTransform = null!;
    /// <summary>
    /// The label's resting place when not chosen; Select slides between this and the focus
    /// position, both authored in the scene.
    /// </summary>
    [SerializeField] private Vector2 _startPosition = Vector2.Zero;
    [SerializeField] private Vector2 _focusPosition = Vector2.Zero;

    private Action<QuestLevel>? _onClick;

    public int Difficulty { get; private set; }
    public string LabelSprite { get; private set; } = "";
    public string FocusSprite { get; private set; } = "";
    public string ClearSprite { get; private set; } = "";
    public bool ClearShown => _clearIcon.GameObject.ActiveSelf;
    public float FocusAlpha => _focusImage.Color.A;
    public Vector2 Position => _rectTransform.AnchoredPosition;
    public Vector2 FocusPosition => _focusPosition;
    public IReadOnlyList<GameObject> ElementIcons => _elementIcons;

    public void SetActive(bool value) => GameObject.SetActive(value);

    /// <summary>The picture of a difficulty among n: difficulty 1 first, out-of-range values held at the ends.</summary>
    public static int SpriteIndex(int difficulty, int count) => Math.Clamp(difficulty, 1, Math.Max(1, count)) - 1;

    public void Setup(Model.QuestDifficulty questDifficulty, Model.UserQuestDifficulty? userDifficulty, Action<QuestLevel>? onClick)
    {
        _onClick = onClick;
        Difficulty = questDifficulty.difficulty;
        // The inner maximum in SpriteIndex keeps the clamp's bounds valid for an empty array. With
        // 3 sprites, difficulty 5 gives index 2 and difficulty 0 gives index 0. With none it still
        // gives 0, hence the length checks before indexing.
        var index = SpriteIndex(Difficulty, _labelSprites.Length);
        LabelSprite = _labelSprites.Length > 0 ? _labelSprites[index] : "";
        // The index was held to the label array, so it is held again to the focus array: index 3
        // with only 3 focus sprites takes the last one, 2.
        FocusSprite = _focusSprites.Length > 0 ? _focusSprites[Math.Min(index, _focusSprites.Length - 1)] : "";
        Paint(_labelImage, LabelSprite);
        // The glow's alpha belongs to the fade in Select; painting it opaque would light the label
        // whether or not it is chosen.
        Paint(_focusImage, FocusSprite, keepAlpha: true);
        var elements = questDifficulty.elements ?? [];
        // Icon i stands for element flag i; icons beyond the end of a shorter or missing flag
        // array are hidden.
        for (var i = 0; i < _elementIcons.Length; i++) _elementIcons[i].SetActive(i < elements.Length && elements[i]);
        var won = userDifficulty?.Win == true;
        _clearIcon.GameObject.SetActive(won);
        // Sprite 0 marks a win and sprite 1 a perfect one; with a single sprite both use index 0.
        // A true win implies that the user record is not null.
        ClearSprite = !won || _clearSprites.Length == 0 ? "" : _clearSprites[Math.Min(userDifficulty!.Perfect ? 1 : 0, _clearSprites.Length - 1)];
        if (won) Paint(_clearIcon, ClearSprite);
    }

    private static void Paint(Image image, string sprite, bool keepAlpha = false)
    {
        // Without the mark sheet or the named picture the image is left entirely as it was, colour
        // and size included.
        if (QuestManager.Asset?.Marks.Get(sprite) is not { } picture) return;
        image.Sprite = picture;
        image.Color = new Color(1, 1, 1, keepAlpha ? image.Color.A : 1);
        image.SetNativeSize();
    }

    public void BtnSelect() => _onClick?.Invoke(this);

    /// <summary>The glow fades and the label slides together; returned playing.</summary>
    public Sequence Select(bool selected) =>
        Tweens.Sequence()
            .Append(_focusImage.DOFade(selected ? 1f : 0f, SelectSeconds).SetEase(Ease.Linear))
            .Join(_rectTransform.DOAnchorPos(selected ? _focusPosition : _startPosition, SelectSeconds).SetEase(Ease.OutSine));
}

/// <summary>The chosen area and quest, one label per difficulty of the quest, and the entry buttons of the area's kind.</summary>
public sealed class QuestDifficulty : QuestPanel
{
    [SerializeField, Required] private SelectAreaItem _selectAreaItem = null!;
    [SerializeField, Required] private SelectQuestItem _selectQuestItem = null!;
    [SerializeField] private QuestLevel[] _questLevels = [];
    [SerializeField, Required] private GameObject _singleButton = null!;
    [SerializeField, Required] private GameObject _randomButton = null!;
    [SerializeField, Required] private Button _friendButton = null!;
    [SerializeField, Required] private GameObject _friendLocked = null!;

    private QuestFSM? _state;
    private int _questId;
    /// <summary>
    /// The running animation of a label change, held so that it can be killed before another one
    /// drives the same labels.
    /// </summary>
    private Sequence? _focusTween;

    /// <summary>
    /// Read from DifficultyData on each call, so it follows a tap at once and does not wait for the
    /// labels to finish sliding.
    /// </summary>
    public int Chosen => DifficultyData.Get(_questId);
    public IReadOnlyList<QuestLevel> Levels => _questLevels;
    public SelectAreaItem SelectArea => _selectAreaItem;
    public SelectQuestItem SelectQuest => _selectQuestItem;
    public Sequence? FocusTween => _focusTween;
    public bool FriendForbidden => _friendButton.Taboo;

    /// <summary>
    /// Subscribed once here and not in Setup, which runs again for each quest and would stack up
    /// listeners, giving several warnings for one tap.
    /// </summary>
    protected override void Awake() => _friendButton.OnTaboo.AddListener(BtnFriendTaboo);

    public void Setup(QuestFSM state, QuestData data)
    {
        // Comes first, because a sequence still running from the previous quest would go on moving
        // labels that are about to be placed anew.
        StopFocusTween();
        _state = state;
        _questId = state.SelectQuestId;
        var uArea = data.FindUserAreaByAreaId(state.SelectAreaId);
        _selectAreaItem.Show(uArea, data);
        var uQuest = data.FindUserQuestByQuestId(_questId);
        _selectQuestItem.GameObject.SetActive(uQuest is not null);
        if (uQuest is not null) _selectQuestItem.Setup(uQuest);
        // Null entries are dropped. An unknown quest gives an empty array, which hides all labels
        // and leaves the stored choice alone.
        var difficulties = (uQuest?.quest?.quest_difficulties ?? []).OfType<Model.QuestDifficulty>().ToArray();
        var chosen = DifficultyData.Get(_questId);
        // A stored difficulty that this quest does not offer is replaced by the first one and
        // saved: stored 3 with difficulties 1 and 2 becomes 1. This must precede the loop, which
        // lights the label matching the choice.
        if (difficulties.Length > 0 && difficulties.All(d => d.difficulty != chosen))
        {
            chosen = difficulties[0].difficulty;
            DifficultyData.Set(_questId, chosen);
        }
        for (var j = 0; j < _questLevels.Length; j++)
        {
            var level = _questLevels[j];
            level.SetActive(j < difficulties.Length);
            if (j >= difficulties.Length) continue;
            var d = difficulties[j];
            // The player's result is matched by difficulty number, not by position; without a
            // match it is null and the label shows no clear mark.
            level.Setup(d, uQuest?.user_quest_difficulties?.FirstOrDefault(u => u?.difficulty == d.difficulty), BtnQuestLevel);
            // Completing the tween at once puts each label in its final place and glow, so the
            // page opens settled instead of animating.
            level.Select(d.difficulty == chosen).Complete();
        }
        // A multi area offers the random and friend entries, any other area, or an unknown one,
        // only the single entry.
        var multi = uArea?.area?.is_multi == true;
        _singleButton.SetActive(!multi);
        _randomButton.SetActive(multi);
        _friendButton.GameObject.SetActive(multi);
        var forbidden = uQuest?.quest?.prohibit_limited == true;
        _friendButton.Taboo = forbidden;
        _friendLocked.SetActive(forbidden);
    }

    public void BtnQuestLevel(QuestLevel level)
    {
        DifficultyData.Set(_questId, level.Difficulty);
        StopFocusTween();
        var all = Tweens.Sequence();
        // All visible labels take part, not just the tapped one, so that the label chosen before
        // fades and slides back in the same sequence.
        foreach (var l in _questLevels.Where(l => l.GameObject.ActiveSelf)) all.Join(l.Select(l.Difficulty == level.Difficulty));
        _focusTween = all;
    }

    public void StopFocusTween()
    {
        _focusTween?.Kill();
        _focusTween = null;
    }

    /// <summary>
    /// Hides the base method instead of overriding it, so the tween is stopped only when the call
    /// is made through the QuestDifficulty type.
    /// </summary>
    public new void SetActive(bool value)
    {
        if (!value) StopFocusTween();
        base.SetActive(value);
    }

    public void BtnSingle() => Choose(EntryType.Single);
    public void BtnRandom() => Choose(EntryType.Random);
    public void BtnFriend() => Choose(EntryType.Friend);

    public void BtnFriendTaboo() => SceneFront.TryShowWarn(Message.FloatingError("quest_cant_play_friend"));

    private void Choose(EntryType type)
    {
        // Records the choice in the shared state and nothing more; ignored before Setup.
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
    /// <summary>
    /// Height of the fall in map units at scale 1; DropIn multiplies it by the marker's scale.
    /// </summary>
    public const float Drop = 20f;
    public const float DropSeconds = 0.3f;
    public const float StepSeconds = 0.1f;
    public const float WalkUnit = 300f;
    public const float WalkRest = 0.5f;

    [SerializeField, Required] private Platform.Animation.Animator _animator = null!;
    [SerializeField, Required] private Text _title = null!;
    [SerializeField, Required] private RawImage _mapImage = null!;
    [SerializeField, Required] private RectTransform _playerIcon = null!;
    [SerializeField, Required] private RectTransform _nextTemplate = null!;

    /// <summary>
    /// A pool that only grows: the template itself comes first, followed by its copies, and a map
    /// with fewer next positions hides the surplus.
    /// </summary>
    private readonly List<RectTransform> _nextIcons = [];
    /// <summary>
    /// The markers in use on the present map, the player's first; Update sorts just these for
    /// drawing.
    /// </summary>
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
        // A missing current position falls back to the map's origin, and a missing previous one to
        // the current, so the player's marker then drops at its destination.
        EndPosition = At(list.current_position) ?? Vector2.Zero;
        StartPosition = At(list.previous_position) ?? EndPosition;
        // Missing points are dropped here, so the markers match the remaining positions without
        // gaps.
        var next = (list.next_positions ?? []).Select(At).OfType<Vector2>().ToList();
        _mapImage.Texture = mapTexture;
        _mapImage.Enabled = mapTexture is not null;
        // The old sequence drives the same pooled markers, so it is killed before DropIn places
        // them again.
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
            // Drops overlap, each starting 0.1 s after the one before. With 3 next positions they
            // start at 0.5, 0.6 and 0.7 s, after the 0.1 s wait, the player's 0.3 s drop and
            // another 0.1 s, and the last ends at 1.0 s.
            drops.Insert(StepSeconds * i, DropIn(icon, next[i], nextScale));
        }
        if (next.Count > 0) appear.AppendInterval(StepSeconds).Append(drops);
        // Held until ShowIcons, so the markers do not fall before the caller asks for them.
        appear.Pause();
        _iconTween = appear;
    }

    private static Vector2? At(Model.MapPosition? p) => p is null ? null : new Vector2((float)p.x, (float)p.y);

    /// <summary>Placed a little above its point, white and clear, then falling into place as it turns opaque.</summary>
    private static Sequence DropIn(RectTransform icon, Vector2 to, float scale)
    {
        // Position and alpha are set immediately, not by the tween, so a marker waiting for its
        // turn is already raised and invisible. At scale 0.5 it starts 10 units above its point.
        icon.AnchoredPosition = new Vector2(to.X, to.Y + Drop * scale);
        icon.LocalScale = System.Numerics.Vector3.One * scale;
        var image = icon.GameObject.GetComponent<Image>();
        if (image is not null) image.Color = new Color(1, 1, 1, 0);
        var drop = Tweens.Sequence().Append(icon.DOAnchorPos(to, DropSeconds));
        if (image is not null) drop.Join(image.DOFade(1f, DropSeconds));
        return drop;
    }

    /// <summary>"IsShow" fades the map in or out; the routine waits on <see cref="Played"/> between the steps.</summary>
    public void SetShow(bool value) => _animator.SetBool("IsShow", value);

    /// <summary>The animator rests at the end of that state.</summary>
    public bool Played(string state)
    {
        var info = _animator.GetCurrentAnimatorStateInfo(0);
        // The name check matters because a normalized time of 1 or more could belong to the state
        // before; both must hold for the wait to end.
        return info.IsName(state) && info.NormalizedTime >= 1;
    }

    public Sequence? ShowIcons()
    {
        // Returns the sequence for the caller to wait on, or null when no Setup has run since the
        // map was last hidden.
        _iconTween?.Play();
        return _iconTween;
    }

    public void MovePlayer()
    {
        _playerIcon.AnchoredPosition = StartPosition;
        // 300 units per second but at least one second: 900 units take 3 s, 150 units take 1 s.
        // The minimum also gives a duration above zero when start and end coincide.
        var seconds = Math.Max(1f, Vector2.Distance(StartPosition, EndPosition) / WalkUnit);
        _moveTween?.Kill();
        // Loops without end, each round being the walk and a half-second rest, until it is killed
        // by the next MovePlayer or by hiding the map.
        _moveTween = Tweens.Sequence()
            .Append(_playerIcon.DOAnchorPos(EndPosition, seconds))
            .AppendInterval(WalkRest)
            .SetEase(Ease.InOutSine)
            .SetLoops(-1);
    }

    // Lower markers are drawn over higher ones.
    protected override void Update()
    {
        // Going up by height and sending each to the front of the sibling list leaves the highest
        // marker first, hence drawn first: heights 10, 30, 50 end in the order 50, 30, 10.
        // Repeated each frame because the markers move.
        foreach (var icon in _icons.OrderBy(i => i.AnchoredPosition.Y)) icon.SetAsFirstSibling();
    }

    public new void SetActive(bool value)
    {
        base.SetActive(value);
        if (value) return;
        // The walk has no end of its own, so hiding the map must kill it. Clearing the fields
        // keeps ShowIcons from replaying a dead sequence.
        _iconTween?.Kill();
        _moveTween?.Kill();
        _iconTween = null;
        _moveTween = null;
    }

    public void OnClose()
    {
        // Lowers only the flag; the animation and the killing of the tweens are left to SetShow
        // and SetActive.
        if (_state is not null) _state.OpenDungeonMap = false;
    }

    public void BtnClose() => OnClose();
}
