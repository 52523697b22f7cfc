/*
 * Shows the hunts and lets the player send a deck on one, over a list, a confirm page and a deck
 * choice. A page is filled by its Setup and moves on by sending a MissionSendKey to
 * MissionManager.State, not by opening the next page itself. The choices travel in that state: a
 * list cell writes MissionId, the deck carousel writes DeckSeq, and the start and the party
 * buttons read DeckSeq back. Running hunts count down in Update, both in the list cells and in
 * MissionInfo, which keep the last shown second and rewrite the text only when it changes.
 */
using System.Globalization;
using Platform.Rendering;
using Platform;
using Platform.UI;
using Vorel;

namespace MissionEngine;

/// <summary>The GUI root: the hunt list, the confirm page and the deck choice.</summary>
public sealed class MissionGUI : Behaviour
{
    [SerializeField, Required] private UIMission _uiMission = null!;
    [SerializeField, Required] private UIConfirm _uiConfirm = null!;
    [SerializeField, Required] private UIDeckSelect _uiDeckSelect = null!;

    public UIMission Mission => _uiMission;
    public UIConfirm Confirm => _uiConfirm;
    public UIDeckSelect Deck => _uiDeckSelect;

    public void SetActive(bool value) => GameObject.SetActive(value);
}

/// <summary>The screen's front canvas: its pop-up over the pages, with the touch blocker behind it while it is open.</summary>
public sealed class UIFront : Vorel.UI.FrontCanvasBase
{
    [SerializeField, Required] private Vorel.UI.PopupMessage _popupMessage = null!;

    public Vorel.UI.PopupMessage PopupMessage => _popupMessage;
}

internal static class Stars
{
    /// <summary>
    /// Pads to three digits: 7 gives "007", while 1234 stays "1234".
    /// </summary>
    public static string Number(int n) => n.ToString("D3", CultureInfo.InvariantCulture);

    /// <summary>Star i lit when i is below the difficulty, each at its picture's size.</summary>
    public static void Show(IReadOnlyList<Image> stars, int difficulty, Sprite? on, Sprite? off)
    {
        // With five stars and difficulty 3, stars 0 to 2 are lit and 3 and 4 are not. A difficulty
        // of 0 lights none, and one above the count lights them all.
        for (var i = 0; i < stars.Count; i++) Mark(stars[i], i < difficulty ? on : off);
    }

    /// <summary>A mark at its picture's size; none hides it.</summary>
    public static void Mark(Image image, Sprite? sprite)
    {
        image.Sprite = sprite;
        image.Enabled = sprite is not null;
        if (sprite is not null) image.SetNativeSize();
    }

    /// <summary>
    /// Compares by reference, so it counts only stars carrying this very sprite. With no lit sprite
    /// the result is 0, because Mark has switched those images off.
    /// </summary>
    public static int Lit(IReadOnlyList<Image> stars, Sprite? on) => stars.Count(s => s.Enabled && ReferenceEquals(s.Sprite, on));
}

/// <summary>The hunt list: a recycling list of one cell per hunt mission, each named "Mission{id}".</summary>
public sealed class UIMission : Behaviour, IContentFiller
{
    [SerializeField, Required] private ListScrollRect _scrollRect = null!;
    [SerializeField, Required] private GameObject _listObject = null!;
    [SerializeField, Required] private GameObject _itemObject = null!;

    /// <summary>The cells on screen, in list order.</summary>
    public IReadOnlyList<MissionScrollParts> Cells =>
        [.. _scrollRect.VisibleObjs.Where(v => v.obj is not null && v.obj.ActiveSelf).OrderBy(v => v.index).Select(v => v.obj!.GetComponent<MissionScrollParts>()!)];
    public bool ListShown => _listObject.ActiveSelf;
    public ListScrollRect Scroll => _scrollRect;
    /// <summary>How many missions the list was last built for.</summary>
    public int Built { get; private set; } = -1;

    /// <summary>
    /// The item object is only the pattern that cells are cloned from, so it must not show as a
    /// cell itself.
    /// </summary>
    protected override void Awake() => _itemObject.SetActive(false);

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Setup()
    {
        var missions = MissionManager.Data?.Missions ?? [];
        Built = missions.Count;
        _listObject.SetActive(missions.Count > 0);
        // With no missions the list object is already hidden, so the scroll view is left
        // untouched.
        if (missions.Count == 0) return;
        // Movement left over from an earlier swipe would carry the rebuilt list away from its top,
        // which is position 1.
        _scrollRect.StopMovement();
        _scrollRect.RebuildWhenShown(0);
        _scrollRect.VerticalNormalizedPosition = 1;
    }

    /// <summary>
    /// Counts the current data rather than Built, and GetListItem checks its index against the same
    /// list.
    /// </summary>
    public int GetItemCount() => MissionManager.Data?.Missions.Count ?? 0;

    public int GetItemType(int index) => 0;

    /// <summary>
    /// A null obj asks for a new cell; otherwise an old one is filled again for another hunt. An
    /// index outside the list hands obj back unchanged, which may be null.
    /// </summary>
    public GameObject? GetListItem(int index, int itemType, GameObject? obj)
    {
        var missions = MissionManager.Data?.Missions ?? [];
        if (index < 0 || index >= missions.Count) return obj;
        if (obj is null)
        {
            obj = _scrollRect.InstantiateContent(_itemObject);
            var made = obj.GetComponent<MissionScrollParts>()!;
            // Added only when the cell is made. Adding it on each reuse would make one tap send
            // the event several times. The handler reads the cell's hunt id at the tap, so it
            // stays right after reuse.
            made.Button.OnClick.AddListener(made.OnClickButton);
        }
        var m = missions[index];
        obj.Name = "Mission" + m.ID.ToString(CultureInfo.InvariantCulture);
        obj.GetComponent<MissionScrollParts>()!.Setup(m);
        return obj;
    }
}

/// <summary>One hunt in the list: number, name, stars, the time needed or left, the deck out on it.</summary>
public sealed class MissionScrollParts : Behaviour
{
    [SerializeField, Required] private Text _numberText = null!;
    [SerializeField, Required] private Text _nameText = null!;
    [SerializeField, Required] private Image _timeLabel = null!;
    [SerializeField, Required] private Text _timeText = null!;
    [SerializeField, Required] private Image[] _levels = [];
    [SerializeField, Required] private GameObject _clearIcon = null!;
    [SerializeField, Required] private Image _partyIcon = null!;
    [SerializeField, Required] private GameObject _grayMask = null!;
    [SerializeField, Required] private Button _button = null!;
    [SerializeField] private Sprite? _labelTileLeft = null;
    [SerializeField] private Sprite? _labelNeedTime = null;
    [SerializeField] private Sprite? _iconDifficultyOn = null;
    [SerializeField] private Sprite? _iconDifficultyOff = null;
    [SerializeField] private Sprite[] _iconActiveParties = [];
    [SerializeField] private Sprite[] _iconRetireParties = [];

    private int _missionId;
    /// <summary>
    /// Null while the hunt is not running, which keeps Update away from the text.
    /// </summary>
    private Vorel.Timer? _countdown;
    /// <summary>
    /// The seconds last written to the time text, compared in Update.
    /// </summary>
    private int _deltaTime;
    private string _party = "";

    public Button Button => _button;
    public int MissionId => _missionId;
    public string TimeText => _timeText.Value;
    /// <summary>What the time label's picture says.</summary>
    public string TimeLabel => _timeLabel.Sprite is not null && ReferenceEquals(_timeLabel.Sprite, _labelTileLeft) ? "残り時間" : "所要時間";
    /// <summary>What the party mark's picture says, "" while none is shown.</summary>
    public string PartyText => _partyIcon.GameObject.ActiveSelf ? _party : "";
    public Sprite? PartySprite => _partyIcon.GameObject.ActiveSelf ? _partyIcon.Sprite : null;
    public int LitStars => Stars.Lit(_levels, _iconDifficultyOn);

    /// <summary>
    /// Cells are reused, so both branches set the mask, the party mark, the label and the time; a
    /// value set in only one would linger from the previous hunt.
    /// </summary>
    public void Setup(Mission mission)
    {
        _missionId = mission.ID;
        _numberText.Value = Stars.Number(mission.Number);
        _nameText.Value = mission.Name;
        if (!mission.Running)
        {
            // A countdown left from the cell's previous hunt would otherwise overwrite the needed
            // time on the next Update.
            _countdown = null;
            _grayMask.SetActive(false);
            _partyIcon.GameObject.SetActive(false);
            _timeText.Value = MissionTime.ToStringView(mission.Duration);
            Stars.Mark(_timeLabel, _labelNeedTime);
        }
        else
        {
            _countdown = mission.Countdown;
            _deltaTime = mission.TimeLeft;
            _timeText.Value = MissionTime.ToStringView(_deltaTime);
            Stars.Mark(_timeLabel, _labelTileLeft);
            _grayMask.SetActive(true);
            // A missing deck becomes 0, which gets no mark because sequences start at 1.
            var seq = mission.UserDeck()?.sequence ?? 0;
            var retiring = mission.Status == "returning";
            var icons = retiring ? _iconRetireParties : _iconActiveParties;
            // Deck 2 takes icons[1]. The upper bound is that of the chosen set, so the active and
            // retiring sets may differ in length.
            var icon = seq >= 1 && seq <= icons.Length ? icons[seq - 1] : null;
            // A deck without a mark of its own still greys the cell; the mark stays away rather than naming another deck.
            if (icon is null) Log.Warning($"No party mark for deck {seq.ToString(CultureInfo.InvariantCulture)} of hunt {mission.ID.ToString(CultureInfo.InvariantCulture)}");
            _partyIcon.GameObject.SetActive(icon is not null);
            Stars.Mark(_partyIcon, icon);
            _party = (retiring ? "帰還中 第" : "派遣中 第") + seq.ToString(CultureInfo.InvariantCulture) + "部隊";
        }
        Stars.Show(_levels, mission.Difficulty, _iconDifficultyOn, _iconDifficultyOff);
        _clearIcon.SetActive(mission.ClearCount > 0);
    }

    // Counts only while time is left; once up it shows 00:00:00 until the list is rebuilt.
    protected override void Update()
    {
        if (_countdown is not { timeLeft: >= 1 } countdown) return;
        var left = Math.Max(0, countdown.TimeLeftSeconds);
        // Update runs every frame but the value changes once a second, so the text is not
        // formatted again in between.
        if (left == _deltaTime) return;
        _deltaTime = left;
        _timeText.Value = MissionTime.ToStringView(left);
    }

    public void OnClickButton()
    {
        if (MissionManager.State is not { } state) return;
        // Stored before the event is sent, so that whatever handles Confirm finds the tapped hunt.
        state.MissionId = _missionId;
        state.SendEvent(MissionSendKey.Confirm);
        SoundController.PlaySE(Vorel.Sound.SE.TapNext);
    }
}

/// <summary>One hunt on the confirm page and the deck choice, with its countdown.</summary>
public sealed class MissionInfo : Behaviour
{
    [SerializeField, Required] private Text _numberText = null!;
    [SerializeField, Required] private Text _nameText = null!;
    /// <summary>
    /// This and the conditions text are optional, and Setup skips whichever is not assigned, so a
    /// page can use the class without them.
    /// </summary>
    [SerializeField] private Text? _description = null;
    [SerializeField] private Text? _successConditionsDescription = null;
    [SerializeField, Required] private Image _timeLabel = null!;
    [SerializeField, Required] private Text _timeText = null!;
    [SerializeField, Required] private Image[] _levels = [];
    [SerializeField, Required] private Image _magicCost = null!;
    [SerializeField] private Sprite? _labelTimeLeft = null;
    [SerializeField] private Sprite? _labelNeedTime = null;
    [SerializeField] private Sprite? _iconDifficultyOn = null;
    [SerializeField] private Sprite? _iconDifficultyOff = null;
    [SerializeField] private Sprite[] _iconNeedMp = [];

    private Vorel.Timer _countdown;
    /// <summary>
    /// Seconds last shown, or -1 when nothing is counting. _countdown may only be read while this
    /// is 0 or more.
    /// </summary>
    private int _deltaTime = -1;

    /// <summary>
    /// Raised by Step once per countdown, when it reaches 0; UIConfirm hides its buttons on it.
    /// </summary>
    public event Action? TimeUp;

    public string TimeText => _timeText.Value;
    public string TimeLabel => _timeLabel.Sprite is not null && ReferenceEquals(_timeLabel.Sprite, _labelTimeLeft) ? "残り時間" : "所要時間";
    public bool Counting => _deltaTime >= 0;
    public Sprite? CostSprite => _magicCost.Enabled ? _magicCost.Sprite : null;
    public int LitStars => Stars.Lit(_levels, _iconDifficultyOn);

    public void Setup(Mission mission)
    {
        _numberText.Value = Stars.Number(mission.Number);
        _nameText.Value = mission.Name;
        if (_description is not null) _description.Value = mission.Description;
        if (_successConditionsDescription is not null) _successConditionsDescription.Value = mission.SuccessConditionsDescription;
        // A grade past the authored ones shows no mark rather than a wrong one.
        Stars.Mark(_magicCost, mission.Cost >= 1 && mission.Cost <= _iconNeedMp.Length ? _iconNeedMp[mission.Cost - 1] : null);
        if (!mission.Running)
        {
            // Also ends the countdown of a hunt shown here before, so that its TimeUp cannot come
            // for this one.
            _deltaTime = -1;
            _timeText.Value = MissionTime.ToStringView(mission.Duration);
            Stars.Mark(_timeLabel, _labelNeedTime);
        }
        else
        {
            _countdown = mission.Countdown;
            _deltaTime = mission.TimeLeft;
            _timeText.Value = MissionTime.ToStringView(_deltaTime);
            Stars.Mark(_timeLabel, _labelTimeLeft);
        }
        Stars.Show(_levels, mission.Difficulty, _iconDifficultyOn, _iconDifficultyOff);
    }

    /// <summary>One countdown step; at 0 the countdown stops and the confirm page loses its buttons.</summary>
    public void Step()
    {
        // Covers both a hunt that is not running and a countdown already reported, so TimeUp does
        // not repeat every frame.
        if (_deltaTime < 0) return;
        var left = Math.Max(0, _countdown.TimeLeftSeconds);
        if (left != _deltaTime)
        {
            _deltaTime = left;
            _timeText.Value = MissionTime.ToStringView(left);
        }
        if (_deltaTime != 0) return;
        // Reset before the event, so that a handler calling Setup keeps the new countdown. From 1
        // second left, the next change writes 0 to the text, sets -1 here and then raises TimeUp.
        _deltaTime = -1;
        TimeUp?.Invoke();
    }

    protected override void Update() => Step();
}

/// <summary>The confirm page of one hunt: its info, rewards and drops, and the entry or come-back button.</summary>
public sealed class UIConfirm : Behaviour
{
    [SerializeField, Required] private MissionInfo _missionInfo = null!;
    [SerializeField, Required] private ConfirmReward _confirmReward = null!;
    [SerializeField, Required] private GameObject _entryButton = null!;
    [SerializeField, Required] private GameObject _returnButton = null!;

    public MissionInfo Info => _missionInfo;
    public ConfirmReward Reward => _confirmReward;
    public bool EntryShown => _entryButton.ActiveSelf;
    public bool ReturnShown => _returnButton.ActiveSelf;

    /// <summary>
    /// Subscribed once here, not in Setup, which runs for every hunt shown and would add a further
    /// handler each time.
    /// </summary>
    protected override void Awake() => _missionInfo.TimeUp += HideMissionButton;

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Setup(Mission mission)
    {
        _missionInfo.Setup(mission);
        _confirmReward.AddReward(mission);
        _entryButton.SetActive(!mission.Running);
        // Only a hunt in status "start" can be called back, so one already "returning" shows
        // neither button.
        _returnButton.SetActive(mission.Running && mission.Status == "start");
        // Takes a step at once, so a hunt with 0 seconds left loses its buttons within this call.
        // It has to follow the two SetActive calls, which would show them again.
        _missionInfo.Step();
    }

    public void OnEntry() => MissionManager.State?.SendEvent(MissionSendKey.Select);

    public const string ReturnTitle = "確認", ReturnMessage = "本当に任務から帰還しますか？";

    /// <summary>
    /// Only asks; the Cancel event is sent from the answer, and just for yes. The state is looked
    /// up again then, because it may have gone while the pop-up was open.
    /// </summary>
    public void OnReturn() =>
        MissionManager.UIFront?.PopupMessage.Show(ReturnTitle, ReturnMessage, (bool yes) =>
        {
            if (yes) MissionManager.State?.SendEvent(MissionSendKey.Cancel);
        });

    public void HideMissionButton()
    {
        _entryButton.SetActive(false);
        _returnButton.SetActive(false);
    }
}

/// <summary>The reward row: rewards first, then the possible drops with a question mark.</summary>
public sealed class ConfirmReward : Behaviour
{
    [SerializeField, Required] private GameObject _template = null!;

    private readonly List<ConfirmItem> _items = [];

    public IReadOnlyList<ConfirmItem> Items => _items;

    public void AddReward(Mission mission)
    {
        // Removes the clones of the previous hunt. The template is not in the list, so it survives
        // for the next copies.
        foreach (var i in _items) Destroy(i.GameObject);
        _items.Clear();
        _template.SetActive(false);
        foreach (var id in mission.RewardItems) CreateItem(id, false);
        foreach (var id in mission.DropItems) CreateItem(id, true);
    }

    private void CreateItem(int id, bool isQuestion)
    {
        var clone = Instantiate(_template, _template.Transform.Parent);
        clone.Name = "Item" + id.ToString(CultureInfo.InvariantCulture);
        // The clone is taken from a hidden template and has to be switched on.
        clone.SetActive(true);
        var item = clone.GetComponent<ConfirmItem>()!;
        item.Setup(id, isQuestion);
        _items.Add(item);
    }
}

public sealed class ConfirmItem : Behaviour
{
    [SerializeField, Required] private Text _itemIcon = null!;
    [SerializeField, Required] private GameObject _question = null!;
    [SerializeField] private MissionEngine.UI.PictureSlot? _icon = null;

    public int ItemId { get; private set; }
    public bool IsQuestion => _question.ActiveSelf;

    /// <summary>
    /// An item missing from the master data is named by its number: 12 gives "アイテム12".
    /// </summary>
    public static string ItemName(int id) => MasterData.GetItem(id)?.name ?? "アイテム" + id.ToString(CultureInfo.InvariantCulture);

    public void Setup(int itemId, bool isQuestion)
    {
        ItemId = itemId;
        _itemIcon.Value = ItemName(itemId);
        _icon?.Show(MissionManager.Asset?.Items.LoadIcon(itemId, true, false));
        _question.SetActive(isQuestion);
    }
}

/// <summary>
/// The deck choice: a snapping carousel of the decks that may go hunting (looping, with page dots, when there are
/// several), their levels and magic power, the party buttons and the start.
/// </summary>
public sealed class UIDeckSelect : Behaviour
{
    [SerializeField, Required] private MissionInfo _missionInfo = null!;
    [SerializeField, Required] private GameObject _usingMp = null!;
    [SerializeField, Required] private Text _mpText = null!;
    [SerializeField, Required] private InfiniteScroll _infiniteScroll = null!;
    [SerializeField, Required] private FixedScrollRect _fixedScrollRect = null!;
    [SerializeField, Required] private FixedScrollPoint _fixedScrollPoint = null!;
    [SerializeField, Required] private GameObject _paginate = null!;
    [SerializeField, Required] private Text _leaderLevelText = null!;
    [SerializeField, Required] private Text _totalLevelText = null!;
    [SerializeField, Required] private Button _button = null!;
    [SerializeField, Required] private Image _buttonImage = null!;

    public const string NoDeckMessage = "ミッションに出発できる部隊がありません。\n第2部隊以降を編成してください。";

    /// <summary>
    /// Reasons why the centred deck may not start, replaced each time a deck is centred and shown
    /// by MissionTaboo.
    /// </summary>
    private string[] _entryTabooMessages = [];
    /// <summary>
    /// Null until Setup; until then the party buttons and the start do nothing.
    /// </summary>
    private Mission? _mission;
    /// <summary>
    /// A place in Sequences, not a deck number: with decks 2, 3 and 4 offered, index 1 is deck 3.
    /// </summary>
    private int _index;

    public int Index => _index;
    public bool PaginateShown => _paginate.ActiveSelf;
    public Button StartButton => _button;
    public FixedScrollRect Carousel => _fixedScrollRect;
    public FixedScrollPoint Dots => _fixedScrollPoint;
    public string LeaderLevel => _leaderLevelText.Value;
    public string TotalLevel => _totalLevelText.Value;

    /// <summary>The deck view showing the centred deck, or null when none does.</summary>
    public QuestEngine.UI.Deck? Centred => _infiniteScroll.FindObject(_fixedScrollRect.ScrollListIndex())?.GetComponent<QuestEngine.UI.Deck>();

    public void SetActive(bool value) => GameObject.SetActive(value);

    /// <summary>
    /// Read afresh on each use, so callers check their index against the list as it is now.
    /// </summary>
    private int[] Sequences => MissionManager.Data?.DeckSequences ?? [];

    protected override void Awake()
    {
        _fixedScrollRect.OnFixedScroll.AddListener(e => OnFixedScroll(e.ItemIndex, e.ListIndex));
        _infiniteScroll.OnUpdateItem.AddListener(u => OnUpdateItem(u.Index, u.Item));
    }

    /// <summary>
    /// The order matters: the carousel is sized before it is positioned, the centred deck is then
    /// read from that position, and the dots come last because they need the index set by
    /// OnFixedScroll.
    /// </summary>
    public void Setup(Mission mission)
    {
        _missionInfo.Setup(mission);
        _usingMp.SetActive(GameData.AutoQuestSupply);
        _mission = mission;
        var n = Sequences.Length;
        // A single deck has nothing to loop to, so the carousel is clamped and the dots are
        // hidden.
        var loops = n > 1;
        _fixedScrollRect.MovementType = loops ? MovementType.Unrestricted : MovementType.Clamped;
        _paginate.SetActive(loops);
        _fixedScrollPoint.SetActive(loops);
        if (loops) _fixedScrollPoint.Setup(n);
        _infiniteScroll.Setup(n);
        // A remembered deck that is no longer offered leaves the choice on its first deck.
        var remembered = DeckSelectData.ShowMissionDeckSequence(mission.ID);
        // Remembered sequences below 3 are not looked up, and IndexOf gives -1 for a deck no
        // longer offered; both end at place 0. With decks 2, 3 and 4, a remembered 4 gives place
        // 2.
        var at = remembered >= 3 ? Array.IndexOf(Sequences, remembered) : -1;
        // The position runs against the index, so place 2 is position -2.
        _fixedScrollRect.FixedScrollPosition = -Math.Max(0, at);
        _fixedScrollRect.ResetScrollNumber();
        // Called directly so that the texts, the button and DeckSeq are filled without waiting for
        // a scroll event.
        OnFixedScroll(_fixedScrollRect.ScrollItemIndex(), _fixedScrollRect.ScrollListIndex());
        if (loops) _fixedScrollPoint.OnScrollChange(_index, 0);
    }

    public void OnNext() => Move(_fixedScrollRect.MoveNext);
    public void OnPrevious() => Move(_fixedScrollRect.MovePrev);

    private void Move(Action move)
    {
        // With fewer than two decks there is nowhere to move, so the sound stays away too.
        if (Sequences.Length < 2) return;
        move();
        SoundController.PlaySE(Vorel.Sound.SE.TapNext);
    }

    /// <summary>The deck at the centre changed.</summary>
    public void OnFixedScroll(int itemIndex, int listIndex)
    {
        _ = listIndex;
        var seqs = Sequences;
        _index = itemIndex;
        // Reached when no deck is offered, as no index fits an empty list. The texts are cleared
        // so that they do not describe a deck shown earlier.
        if (itemIndex < 0 || itemIndex >= seqs.Length)
        {
            _button.Taboo = true;
            _buttonImage.Color = new Color(0.45f, 0.45f, 0.45f, 1f);
            _mpText.Value = "";
            _leaderLevelText.Value = "";
            _totalLevelText.Value = "";
            // Only deck 1, which never goes hunting: the start is refused with a reason.
            _entryTabooMessages = [NoDeckMessage];
            return;
        }
        var seq = seqs[itemIndex];
        var deck = MissionData.GetUserDeck(seq);
        _mpText.Value = (deck?.using_mp ?? 0).ToString(CultureInfo.InvariantCulture);
        _leaderLevelText.Value = DeckRules.GetLeaderLevel(deck).ToString(CultureInfo.InvariantCulture);
        _totalLevelText.Value = DeckRules.GetTotalLevel(deck).ToString(CultureInfo.InvariantCulture);
        // Comparing with true makes a missing deck refused as well as one that may not hunt.
        var refused = deck?.can_hunt != true;
        _button.Taboo = refused;
        _buttonImage.Color = refused ? new Color(0.45f, 0.45f, 0.45f, 1f) : new Color(0.82f, 0.5f, 0.19f, 1f);
        _entryTabooMessages = deck?.condition_error_messages ?? [];
        // Keeps the choice per hunt, which Setup asks for when the page is filled again. A refused
        // deck is kept too.
        DeckSelectData.SetMissionDeckSequence(_mission?.ID ?? 0, seq);
        // From here SendParty and MissionStart know the centred deck; they do not read the
        // carousel.
        if (MissionManager.State is { } state) state.DeckSeq = seq;
    }

    /// <summary>The carousel's fill: the deck of that place in the offered list.</summary>
    public void OnUpdateItem(int index, GameObject obj)
    {
        var seqs = Sequences;
        // The carousel may ask for a place outside the offered decks; its view is then left as it
        // is.
        if (index < 0 || index >= seqs.Length || MissionManager.Asset is not { } asset) return;
        if (MissionData.GetUserDeck(seqs[index]) is { } deck && obj.GetComponent<QuestEngine.UI.Deck>() is { } view) view.Setup(deck, asset.DeckAsset);
    }

    public void OnSelectDeck() => SendParty(Party.PartyState.Formation);
    public void BtnSupply() => SendParty(Party.PartyState.Supply);

    /// <summary>
    /// Opens the party scene on the centred deck, in the formation or the supply state, through the
    /// shared scene parameters.
    /// </summary>
    private void SendParty(Party.PartyState state)
    {
        if (_mission is null || MissionManager.State is not { } s) return;
        // The way back: this hunt's id with the name of the Select key, the same key that the
        // confirm page sends on entry.
        var back = new MissionParameter { missionId = _mission.ID, missionSendKey = nameof(MissionSendKey.Select) };
        var p = SceneParameter.data.party;
        p.state = state;
        p.keepBgm = true;
        p.sequence = s.DeckSeq;
        p.invisibleDeckScroll = false;
        p.previous = SceneSendKey.Mission;
        p.visibleMissionIndicator = true;
        p.previousMission = back;
        p.invisibleFirstDeck = true;
        p.successConditionsDescription = _mission.SuccessConditionsDescription;
        // Sent last, because the event hands over to the party scene and the parameters must be
        // complete by then.
        ShellEvents.TrySendEvent(SceneSendKey.Party);
    }

    /// <summary>
    /// Starts at once when DeckRules.Warning returns null. Otherwise the warning is put as a
    /// question, and only yes sends Start.
    /// </summary>
    public void MissionStart()
    {
        if (_mission is null || MissionManager.State is not { } state) return;
        var deck = MissionData.GetUserDeck(state.DeckSeq);
        if (DeckRules.Warning(deck, _mission) is not { } warning)
        {
            state.SendEvent(MissionSendKey.Start);
            return;
        }
        SceneFront.TryShowSelect(warning, "", yes =>
        {
            if (yes) MissionManager.State?.SendEvent(MissionSendKey.Start);
        });
    }

    /// <summary>
    /// Shows each stored reason as its own warning, and nothing when the list is empty.
    /// </summary>
    public void MissionTaboo()
    {
        foreach (var m in _entryTabooMessages) SceneFront.TryShowWarn(m);
    }
}
