using System.Globalization;
using Model;
using Platform;
using Platform.Animation;
using Platform.Rendering;
using Platform.UI;
using Vorel;
using Vorel.UI;

namespace Party.UI;

/// <summary>The base canvas: deck scroll, formation panel and supply panel.</summary>
public sealed class BaseCanvas : Behaviour
{
    [SerializeField, Required] private DeckScroll _deckScroll = null!;
    [SerializeField, Required] private Formation _formation = null!;
    [SerializeField, Required] private Supply _supply = null!;

    public DeckScroll DeckScroll => _deckScroll;
    public Formation Formation => _formation;
    public Supply Supply => _supply;

    public void SetActive(bool value) => GameObject.SetActive(value);
}

/// <summary>
/// The deck buttons, three to a page, on a snapping carousel; pages loop when there is more than one, and the arrows
/// turn them.
/// </summary>
public sealed class DeckScroll : Behaviour
{
    [SerializeField, Required] private FixedScrollRect _scrollRect = null!;
    [SerializeField, Required] private InfiniteScroll _infiniteScroll = null!;
    [SerializeField, Required] private GameObject _leftControl = null!;
    [SerializeField, Required] private GameObject _rightControl = null!;

    public int Pages { get; private set; }

    /// <summary>The page in view (0 at the first).</summary>
    public int Page => InfiniteScroll.Wrap(-_scrollRect.FixedScrollPosition, Math.Max(1, Pages));

    public FixedScrollRect ScrollRect => _scrollRect;

    /// <summary>Slots: the larger of the decks held and the decks allowed; pages of three, rounded up.</summary>
    public static int PageCount(int decks, int maxDecks) => (Math.Max(decks, maxDecks) + Constants.DecksPerPage - 1) / Constants.DecksPerPage;

    /// <summary>The deck for a slot index: a held deck, a placeholder slot (id 0) not opened yet, or none.</summary>
    public static UserDeck? SlotDeck(IReadOnlyList<UserDeck?> decks, int slots, int index) =>
        index < 0 ? null : index < decks.Count ? decks[index] : index < slots ? new UserDeck { id = 0, sequence = index + 1 } : null;

    protected override void Awake() => _infiniteScroll.OnUpdateItem.AddListener(u => OnUpdateImage(u.Index, u.Item));

    public void SetActive(bool value)
    {
        if (value && PartyManager.Data?.InvisibleDockScroll == true) return;
        GameObject.SetActive(value);
    }

    public void Setup(int sequence)
    {
        if (PartyManager.Data is not { } data || data.InvisibleDockScroll) return;
        var decks = UserData.UserDecks;
        Pages = PageCount(decks.Length, data.MaxDeckCount);
        _scrollRect.MovementType = Pages > 1 ? MovementType.Unrestricted : MovementType.Clamped;
        _leftControl.SetActive(Pages > 1);
        _rightControl.SetActive(Pages > 1);
        _infiniteScroll.Setup(Pages);
        var index = Array.FindIndex(decks, d => d?.sequence == sequence);
        _scrollRect.FixedScrollPosition = -(Math.Max(0, index) / Constants.DecksPerPage);
        Refresh();
    }

    public void Refresh()
    {
        if (PartyManager.Data?.InvisibleDockScroll != false) return;
        _infiniteScroll.Refresh();
    }

    /// <summary>The carousel's fill: the three slots of a page (held decks, unopened slots, or nothing past the end).</summary>
    public void OnUpdateImage(int page, GameObject obj)
    {
        if (PartyManager.Data is not { } data || data.InvisibleDockScroll) return;
        var decks = UserData.UserDecks;
        var slots = Math.Max(decks.Length, data.MaxDeckCount);
        if (slots == 0 || obj.GetComponent<DeckScrollContent>() is not { } content) return;
        var page3 = new UserDeck?[Constants.DecksPerPage];
        for (var k = 0; k < page3.Length; k++) page3[k] = SlotDeck(decks, slots, page * Constants.DecksPerPage + k);
        content.Setup(page3);
    }

    public void BtnNext() => _scrollRect.MoveNext();

    public void BtnPrev() => _scrollRect.MovePrev();
}

/// <summary>One page of the deck carousel.</summary>
public sealed class DeckScrollContent : Behaviour
{
    [SerializeField, Required] private DeckScrollItem[] _items = [];

    public IReadOnlyList<DeckScrollItem> Items => _items;

    public void Setup(IReadOnlyList<UserDeck?> decks)
    {
        for (var k = 0; k < _items.Length; k++)
        {
            var deck = k < decks.Count ? decks[k] : null;
            _items[k].GameObject.SetActive(k < decks.Count);
            if (k < decks.Count) _items[k].Setup(deck);
        }
    }
}

/// <summary>
/// One deck button: its frame and number pictures, its leader's face; forbidden for an unopened slot and for deck 1 when
/// the caller refuses it.
/// </summary>
public sealed class DeckScrollItem : Behaviour
{
    // Stand-ins for the frame pictures when their bundle is missing.
    public static readonly Color Shown = CardLook.Hex(0xE0A030);
    public static readonly Color Open = CardLook.Hex(0x6A4A20);
    public static readonly Color Closed = CardLook.Hex(0x3A3A3A);

    public const string NumberPrefix = "soubi_";

    [SerializeField, Required] private Button _button = null!;
    [SerializeField, Required] private Image _frameImage = null!;
    [SerializeField, Required] private Image _sequenceImage = null!;
    [SerializeField, Required] private RawImage _iconImage = null!;
    // The deck's number as text, only while its picture is missing.
    [SerializeField] private Text? _label = null;

    // At its native size; the scene scales the icon's object to the button.
    private readonly DelayedPicture _iconFade = new();

    public int Sequence { get; private set; }
    public bool IconShown => _iconImage.Enabled;
    public Sprite? FrameShown => _frameImage.Sprite;
    public Sprite? SequenceShown => _sequenceImage.Enabled ? _sequenceImage.Sprite : null;
    public string LabelShown => _label?.Value ?? "";

    /// <summary>[0] an open deck, [1] the deck shown now, [2] an empty, unopened or refused slot.</summary>
    public Sprite?[] FrameSprites => [Pictures?.Get("deck_frame_0"), Pictures?.Get("deck_frame_1"), Pictures?.Get("deck_frame_2")];

    /// <summary>The deck-number pictures, found by name.</summary>
    public IEnumerable<Sprite> SequenceSprites => Pictures?.All ?? [];

    private static Vorel.BundleSprites? Pictures => PartyManager.Asset?.Decks;

    public bool InvisibleDeck => PartyManager.Data?.InvisibleFirstDeck == true && Sequence == 1;

    protected override void Awake()
    {
        _button.OnClick.AddListener(BtnSelect);
        _button.OnTaboo.AddListener(TabooSelect);
    }

    /// <summary>The frame (0 open, 1 shown now, 2 empty, unopened or refused) and the number picture's name (null: none).</summary>
    public static (int Frame, string? Number) Look(UserDeck? deck, bool invisibleDeck, int shownSequence)
    {
        if (deck is null) return (2, null);
        var name = NumberPrefix + deck.sequence.ToString(CultureInfo.InvariantCulture);
        if (deck.id < 1 || invisibleDeck) return (2, name);
        return deck.sequence == shownSequence ? (1, name + "_on") : (0, name);
    }

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Setup(UserDeck? deck)
    {
        _sequenceImage.Enabled = false;
        Sequence = deck?.sequence ?? 0;
        var (frame, number) = Look(deck, InvisibleDeck, PartyManager.State?.DeckSequence ?? 0);
        var frameSprite = FrameSprites[frame];
        _frameImage.Sprite = frameSprite;
        _frameImage.Color = frameSprite is not null ? Color.White : frame switch { 1 => Shown, 0 => Open, _ => Closed };
        _button.Taboo = deck is null || frame == 2;
        var sprite = number is null ? null : SequenceSprites.FirstOrDefault(s => s.Name == number);
        if (sprite is not null)
        {
            _sequenceImage.Sprite = sprite;
            _sequenceImage.Enabled = true;
            _sequenceImage.SetNativeSize();
        }
        if (_label is not null)
        {
            _label.Value = deck is null || sprite is not null ? "" : "装備" + Sequence.ToString(CultureInfo.InvariantCulture);
            _label.Color = InvisibleDeck ? CardLook.Gray : Color.White;
        }
        var leader = deck?.user_weapons is [{ } girl, ..] ? girl : null;
        _iconImage.Color = InvisibleDeck ? CardLook.Gray : Color.White;
        _iconFade.Start(_iconImage, null, leader is null ? null : PartyManager.Asset?.ListPair.LoadGirlIcon(leader));
    }

    protected override void Update() => _iconFade.Step(_iconImage, null, fade: true);

    public void BtnSelect()
    {
        if (PartyManager.State is { } state) state.DeckSequence = Sequence;
    }

    public void TabooSelect() =>
        SceneFront.TryShowWarn(InvisibleDeck ? "任務では装備1を使用できません" : Vorel.Message.FloatingError("deck_unopened"));
}

/// <summary>The formation panel: deck figures, the tabs, the three rows and the header buttons.</summary>
public sealed class Formation : Behaviour
{
    [SerializeField, Required] private Text _powerText = null!;
    [SerializeField, Required] private Text _karmaText = null!;
    [SerializeField, Required] private Text _tabLabel = null!;
    [SerializeField, Required] private Deck _deck = null!;
    [SerializeField, Required] private PairTabMenu _tab = null!;
    [SerializeField, Required] private GameObject _generalIndicator = null!;
    [SerializeField, Required] private GameObject _missionIndicator = null!;
    [SerializeField, Required] private Text _leaderLevelText = null!;
    [SerializeField, Required] private Text _totalLevelText = null!;
    [SerializeField, Required] private Text _successConditionsDescription = null!;

    public int Sequence { get; private set; }

    public Deck Deck => _deck;
    public PairTabMenu Tab => _tab;
    /// <summary>The tab the deck view's animator stands on (its integer parameter).</summary>
    public int AnimatedType => _deck.AnimatedType;
    public DeckWeapon Weapons => _deck.Weapons;
    public DeckJob Jobs => _deck.Jobs;
    public DeckPicture Pictures => _deck.Pictures;
    public string PowerShown => _powerText.Value;

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Setup(int sequence, PairType type)
    {
        Sequence = sequence;
        var deck = UserData.FindUserDeckBySequence(sequence);
        _deck.Setup(deck, type);
        var data = PartyManager.Data;
        var mission = data?.VisibleMissionIndicator == true;
        _generalIndicator.SetActive(!mission);
        _missionIndicator.SetActive(mission);
        if (mission)
        {
            var (leader, total) = MissionLevels(deck);
            _leaderLevelText.Value = leader.ToString(CultureInfo.InvariantCulture);
            _totalLevelText.Value = total.ToString(CultureInfo.InvariantCulture);
            _successConditionsDescription.Value = data!.SuccessConditionsDescription ?? "";
        }
        else
        {
            _powerText.Value = CardLook.Thousands(deck?.deck_power ?? 0);
            _karmaText.Value = (deck?.mature ?? 0).ToString(CultureInfo.InvariantCulture);
        }
        ChangeType(type);
    }

    /// <summary>The hunt mission's figures: the leader's level and the deck's total; an empty position counts 0.</summary>
    public static (int Leader, int Total) MissionLevels(UserDeck? deck)
    {
        var girls = deck?.user_weapons ?? [];
        return (girls.Length > 0 ? girls[0]?.level ?? 0 : 0, girls.Sum(g => g?.level ?? 0));
    }

    public bool MissionShown => _missionIndicator.ActiveSelf;
    public string LeaderLevelShown => _leaderLevelText.Value;
    public string TotalLevelShown => _totalLevelText.Value;

    public void ChangeType(PairType type)
    {
        _deck.Setup(type);
        _tab.Setup(type);
        _tabLabel.Value = type switch
        {
            PairType.Weapon => "魔剣を選ぶ枠をタップしてください",
            PairType.Job => "ソウルを選ぶ枠をタップしてください",
            PairType.Picture => "ブレイドグラフを選ぶ枠をタップしてください",
            _ => "装備の確認",
        };
    }

    public void BtnConfirm() => PairTabMenu.SetTab(PairType.None);

    public void BtnWeapon() => PairTabMenu.SetTab(PairType.Weapon);

    public void BtnJob() => PairTabMenu.SetTab(PairType.Job);

    public void BtnPicture() => PairTabMenu.SetTab(PairType.Picture);

    public void BtnSKill()
    {
        var deck = UserData.FindUserDeckBySequence(Sequence);
        if (deck?.user_weapons is not [{ }, ..])
        {
            SceneFront.TryShowWarn(Vorel.Message.FloatingError("skill_confirm_deck_empty"));
            return;
        }
        if (PartyManager.State is { } state) state.SkillDeckSequence = Sequence;
    }
}

/// <summary>The deck view: the three rows of the deck shown and the animator that brings the chosen tab's row forward.</summary>
public sealed class Deck : Behaviour
{
    [SerializeField, Required] private DeckWeapon _deckWeapon = null!;
    [SerializeField, Required] private DeckJob _deckJob = null!;
    [SerializeField, Required] private DeckPicture _deckPicture = null!;
    // Its "equip_pair_type" follows the tab; the authored transitions animate a tab change.
    [SerializeField] private Animator? _animator = null;

    public const string TypeParameter = "equip_pair_type";

    public int AnimatedType => _animator?.GetInteger(TypeParameter) ?? -1;
    public DeckWeapon Weapons => _deckWeapon;
    public DeckJob Jobs => _deckJob;
    public DeckPicture Pictures => _deckPicture;

    public void SetActive(bool value) => GameObject.SetActive(value);

    /// <summary>Fills the rows from the deck and jumps to the end pose of the tab: a new deck does not animate.</summary>
    public void Setup(UserDeck? uDeck, PairType pairType)
    {
        if (uDeck is not null)
        {
            uDeck.EnlargePairArray();
            _deckWeapon.Setup(uDeck.user_weapons!);
            _deckJob.Setup(uDeck.user_jobs!);
            _deckPicture.Setup(uDeck.user_pictures!, uDeck.user_weapons!);
        }
        Setup(pairType);
        _animator?.Play(pairType == PairType.None ? "None" : pairType.ToString(), 0, 1f);
    }

    /// <summary>A tab change: the animator's transitions carry the rows to the new tab.</summary>
    public void Setup(PairType pairType)
    {
        if (_animator is not null && _animator.GetInteger(TypeParameter) != (int)pairType) _animator.SetInteger(TypeParameter, (int)pairType);
    }
}

/// <summary>The formation's header buttons: the equipment memo, the memory-crystal screen and MP supply.</summary>
public sealed class FormationHeader : Behaviour
{
    public void BtnNote()
    {
        var p = SceneParameter.data;
        p.note.sequence = PartyManager.State?.DeckSequence ?? 0;
        p.note.previousParty = CreatePartyParameter();
        ShellEvents.TrySendEvent(SceneSendKey.Note);
    }

    /// <summary>The memory-crystal screen, which hands the party parameter back on its way out.</summary>
    public void BtnMaterial()
    {
        // Without that screen the party stays as it is, and no parameter is left for a screen that never opens.
        if (!SceneSendKey.Materia.IsBuilt())
        {
            Log.Warning("The memory-crystal screen is not built yet: the party screen stays");
            return;
        }
        var p = SceneParameter.data;
        p.materia.previous = SceneSendKey.Party;
        p.materia.previousParty = CreatePartyParameter();
        ShellEvents.TrySendEvent(SceneSendKey.Materia);
    }

    public void BtnSupply()
    {
        if (PartyManager.State is { } state) state.PartyState = PartyState.Supply;
    }

    /// <summary>The parameter that brings the player back to this deck in this mode, with the same way back.</summary>
    public static PartyParameter CreatePartyParameter()
    {
        var state = PartyManager.State;
        var data = PartyManager.Data;
        return new PartyParameter
        {
            sequence = state?.DeckSequence ?? 0,
            keepBgm = state?.KeepBgm ?? false,
            invisibleDeckScroll = data?.InvisibleDockScroll ?? false,
            visibleMissionIndicator = data?.VisibleMissionIndicator ?? false,
            invisibleFirstDeck = data?.InvisibleFirstDeck ?? false,
            successConditionsDescription = data?.SuccessConditionsDescription,
            previous = state?.PreviousScene ?? SceneSendKey.FormationMenu,
            previousQuest = data?.QuestParameter,
            previousTower = data?.TowerParameter,
            previousGuild = data?.GuildParameter,
            previousMission = data?.MissionParameter,
        };
    }
}

/// <summary>The four tabs: confirm on the left shape, weapon and soul on the centre one, blade graph on the right.</summary>
public sealed class PairTabMenu : Behaviour
{
    // Stand-ins for the tab pictures when their bundle is missing.
    public static readonly Color TabOn = CardLook.Hex(0xE0A030);
    public static readonly Color TabOff = CardLook.Hex(0x504030);

    [SerializeField, Required] private Image _confirmButton = null!;
    [SerializeField, Required] private Image _weaponButton = null!;
    [SerializeField, Required] private Image _jobButton = null!;
    [SerializeField, Required] private Image _pictureButton = null!;

    // [0] not chosen, [1] chosen; read from the tab bundle at each set-up, since leaving the screen releases its pictures
    // and a visit after the first loads new ones.
    private Sprite?[] _leftTab = [null, null];
    private Sprite?[] _centerTab = [null, null];
    private Sprite?[] _rightTab = [null, null];

    /// <summary>The pictures on the confirm, weapon, job and picture tabs, in that order.</summary>
    public IReadOnlyList<string?> Shown => [.. new[] { _confirmButton, _weaponButton, _jobButton, _pictureButton }.Select(b => b.Sprite?.Name)];

    public IReadOnlyList<Sprite?> LeftTab => _leftTab;
    public IReadOnlyList<Sprite?> CenterTab => _centerTab;
    public IReadOnlyList<Sprite?> RightTab => _rightTab;

    public void Setup(PairType type)
    {
        var tabs = PartyManager.Asset?.Tabs is { Loaded: true } loaded ? loaded : null;
        _leftTab = [tabs?.Get("left", false), tabs?.Get("left", true)];
        _centerTab = [tabs?.Get("center", false), tabs?.Get("center", true)];
        _rightTab = [tabs?.Get("right", false), tabs?.Get("right", true)];
        Show(_confirmButton, _leftTab, type == PairType.None);
        Show(_weaponButton, _centerTab, type == PairType.Weapon);
        Show(_jobButton, _centerTab, type == PairType.Job);
        Show(_pictureButton, _rightTab, type == PairType.Picture);
    }

    private static void Show(Image button, Sprite?[] pictures, bool chosen)
    {
        var sprite = pictures[chosen ? 1 : 0];
        button.Sprite = sprite;
        button.Color = sprite is not null ? Color.White : chosen ? TabOn : TabOff;
    }

    public static void SetTab(PairType type)
    {
        if (PartyManager.State is { } state) state.EquipPairType = type;
    }

    public void BtnConfirm() => SetTab(PairType.None);

    public void BtnWeapon() => SetTab(PairType.Weapon);

    public void BtnJob() => SetTab(PairType.Job);

    public void BtnPicture() => SetTab(PairType.Picture);
}

/// <summary>
/// Stacks the deck view's three rows while it animates: "sortType" (driven by the deck view's animator) 1 puts the job
/// row on top, 2 the picture row, anything else the weapon row; the others keep the order weapon, job, picture below it.
/// The rows keep the places among their siblings they had, only their order among themselves changes.
/// </summary>
public sealed class DeckSubling : Behaviour
{
    [SerializeField, Required] private RectTransform _weaponRect = null!;
    [SerializeField, Required] private RectTransform _jobRect = null!;
    [SerializeField, Required] private RectTransform _pictureRect = null!;
    [SerializeField] private Platform.Widgets.UIWidget[] _weaponWidgets = [];
    [SerializeField] private Platform.Widgets.UIWidget[] _jobWidgets = [];
    [SerializeField] private Platform.Widgets.UIWidget[] _pictureWidgets = [];

    private int[] _places = [];

    public float sortType;

    public int SortShown { get; private set; } = -1;

    protected override void OnEnable() => SetSort((int)MathF.Floor(sortType));

    // Animators have applied their values by LateUpdate.
    protected override void LateUpdate() => SetSort((int)MathF.Floor(sortType));

    /// <summary>The rows bottom to top for a sort type.</summary>
    public static int[] Order(int type) => type switch
    {
        1 => [0, 2, 1],
        2 => [0, 1, 2],
        _ => [2, 1, 0],
    };

    public void SetSort(int type)
    {
        if (type == SortShown) return;
        SortShown = type;
        RectTransform[] rows = [_weaponRect, _jobRect, _pictureRect];
        Platform.Widgets.UIWidget[][] widgets = [_weaponWidgets, _jobWidgets, _pictureWidgets];
        // The rows share their parent with other objects: they trade the places they hold among themselves.
        _places = [.. rows.Select(r => r.GetSiblingIndex()).Order()];
        var order = Order(type);
        // From the lowest place up, so a move never shifts a row already placed.
        for (var i = 0; i < order.Length; i++) SetDepth(rows[order[i]], widgets[order[i]], i);
    }

    /// <summary>Puts a row at stacking place <paramref name="depth"/> (0 at the bottom) and its widgets' touch depth above it.</summary>
    public void SetDepth(RectTransform trans, Platform.Widgets.UIWidget[] widgets, int depth)
    {
        trans.SetSiblingIndex(_places.Length > depth ? _places[depth] : depth);
        foreach (var widget in widgets) widget.Depth = depth + 10;
    }
}
