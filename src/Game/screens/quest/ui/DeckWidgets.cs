using System.Globalization;
using Platform;
using Platform.UI;
using Vorel;

namespace Quest.UI;

/// <summary>
/// The deck page: the chosen area, quest and difficulty, a snapping carousel with one deck view per deck, the power,
/// maturity and MP of the deck in front, the entry button of the play mode, and the supply and formation buttons.
/// </summary>
public sealed class DeckList : QuestPanel
{
    public const float QuestHeight = 270;
    public const float NoQuestHeight = 180;

    [SerializeField, Required] private SelectAreaItem _selectArea = null!;
    [SerializeField, Required] private SelectQuestItem _selectQuest = null!;
    [SerializeField, Required] private QuestLevel _questLevel = null!;
    [SerializeField, Required] private LayoutElement _questElement = null!;
    [SerializeField, Required] private SoloEntryButton _solo = null!;
    [SerializeField, Required] private OwnerEntryButton _owner = null!;
    [SerializeField, Required] private GuestEntryButton _guest = null!;
    [SerializeField, Required] private Text _powerText = null!;
    [SerializeField, Required] private Text _karmaText = null!;
    [SerializeField, Required] private GameObject _usingMp = null!;
    [SerializeField, Required] private Text _mpText = null!;
    [SerializeField, Required] private InfiniteScroll _infiniteScroll = null!;
    [SerializeField, Required] private FixedScrollRect _fixedScrollRect = null!;
    [SerializeField, Required] private FixedScrollPoint _fixedScrollPoint = null!;
    [SerializeField, Required] private Global.UI.ButtonEvent _supplyButton = null!;
    [SerializeField, Required] private GameObject _supplyButtonMask = null!;
    [SerializeField, Required] private Global.UI.ButtonEvent _formationButton = null!;
    [SerializeField, Required] private GameObject _formationButtonMask = null!;

    private QuestFSM? _state;
    private QuestData? _data;
    private int _index;

    public int Sequence => _data is { DeckSequences.Length: > 0 } d && _index >= 0 && _index < d.DeckSequences.Length ? d.DeckSequences[_index] : 0;
    public int Index => _index;
    public string Power => _powerText.Value;
    public string Karma => _karmaText.Value;
    public string Mp => _mpText.Value;
    public bool MpShown => _usingMp.ActiveSelf;
    public float QuestBlockHeight => _questElement.PreferredHeight;
    public QuestLevel Level => _questLevel;
    public FixedScrollRect Carousel => _fixedScrollRect;
    public SoloEntryButton Solo => _solo;
    public OwnerEntryButton Owner => _owner;
    public bool SupplyForbidden => _supplyButton.Taboo;

    /// <summary>The deck view showing the deck in front, or null while none does.</summary>
    public DeckItem? Centred => _infiniteScroll.FindObject(_fixedScrollRect.ScrollListIndex())?.GetComponent<DeckItem>();

    protected override void Awake()
    {
        _fixedScrollRect.OnFixedScroll.AddListener(e => OnFixedScroll(e.ItemIndex, e.ListIndex));
        _infiniteScroll.OnUpdateItem.AddListener(u => OnUpdateItem(u.Index, u.Item));
    }

    public void Setup(QuestFSM state, QuestData data)
    {
        _state = state;
        _data = data;
        var uArea = data.FindUserAreaByAreaId(state.SelectAreaId);
        _selectArea.Show(uArea, data);
        var uQuest = data.FindUserQuestByQuestId(state.SelectQuestId);
        _selectQuest.GameObject.SetActive(uQuest is not null);
        var difficulty = uQuest?.quest?.quest_difficulties?.FirstOrDefault(d => d?.difficulty == DifficultyData.Get(state.SelectQuestId));
        _questLevel.SetActive(difficulty is not null);
        if (uQuest is not null)
        {
            _selectQuest.Setup(uQuest);
            if (difficulty is not null)
            {
                _questLevel.Setup(difficulty, uQuest.user_quest_difficulties?.FirstOrDefault(u => u?.difficulty == difficulty.difficulty), null);
                _questLevel.Select(true).Complete();
            }
        }
        _questElement.PreferredHeight = uQuest is null ? NoQuestHeight : QuestHeight;
        _usingMp.SetActive(uQuest is not null && GameData.AutoQuestSupply);
        // No area: a guest on the way to a room; a co-op area: the room's owner; otherwise alone.
        var guest = state.GuestEntry || uArea is null;
        var multi = uArea?.area?.is_multi == true;
        _guest.SetActive(guest);
        _owner.SetActive(!guest && multi);
        _solo.SetActive(!guest && !multi);
        _solo.Setup(state, data, uQuest);
        _owner.Setup(state, data, uQuest);

        var n = data.DeckSequences.Length;
        var loops = n > 1;
        _fixedScrollRect.MovementType = loops ? MovementType.Unrestricted : MovementType.Clamped;
        _fixedScrollPoint.SetActive(loops);
        if (loops) _fixedScrollPoint.Setup(n);
        _infiniteScroll.Setup(n);
        if (QuestManager.Asset is { } asset) Coroutine.Start(CardsThenRefill(asset.DeckAsset));
        _index = StartIndex(state, data);
        _fixedScrollRect.FixedScrollPosition = _index >= 1 ? -_index : 0;
        _fixedScrollRect.ResetScrollNumber();
        OnFixedScroll(_fixedScrollRect.ScrollItemIndex(), _fixedScrollRect.ScrollListIndex());
        if (loops) _fixedScrollPoint.OnScrollChange(_index, 0);

        var tutee = GameData.IsTutee;
        _supplyButton.SetTaboo(tutee);
        _supplyButtonMask.SetActive(tutee);
        _formationButton.SetTaboo(tutee);
        _formationButtonMask.SetActive(tutee);
        // A room made from the lobby takes the lobby's deck once and goes on with it.
        if (_lobbyDeck > 0 && multi && Sequence == _lobbyDeck) BtnOwner();
        _lobbyDeck = 0;
    }

    private int _lobbyDeck;

    /// <summary>The deck handed in (or, for a room made from the lobby, the lobby's), else the one remembered for the quest.</summary>
    private int StartIndex(QuestFSM state, QuestData data)
    {
        _lobbyDeck = state.RoomCreateMode && !state.GuestEntry ? state.RoomCreateDeck : 0;
        state.RoomCreateDeck = 0;
        var handed = _lobbyDeck > 0 ? _lobbyDeck : state.InitialDeckSequence;
        state.InitialDeckSequence = 0;
        var at = handed >= 1 ? Array.IndexOf(data.DeckSequences, handed) : -1;
        if (at < 0) at = Array.IndexOf(data.DeckSequences, DeckSelectData.ShowQuestDeckSequence(state.SelectQuestId));
        return Math.Max(0, at);
    }

    // The cards take their frames and backgrounds once the party's card pictures are in.
    private System.Collections.IEnumerator CardsThenRefill(QuestEngine.DeckPictures pictures)
    {
        if (pictures.Cards.Loaded) yield break;
        yield return pictures.LoadCards();
        if (GameObject.ActiveInHierarchy) _infiniteScroll.Refresh();
    }

    /// <summary>The carousel's fill: the deck of that place in the deck order.</summary>
    public void OnUpdateItem(int index, GameObject cell)
    {
        var seqs = _data?.DeckSequences ?? [];
        var seq = index >= 0 && index < seqs.Length ? seqs[index] : 0;
        if (UserData.FindUserDeckBySequence(seq) is { } deck && cell.GetComponent<DeckItem>() is { } item && QuestManager.Asset is { } asset)
            item.Setup(deck, asset.DeckAsset);
    }

    /// <summary>A deck came to rest in front: its numbers, the entry buttons' say, and it becomes the quest's deck.</summary>
    public void OnFixedScroll(int itemIndex, int listIndex)
    {
        _ = listIndex;
        if (_state is null || _data is null) return;
        _index = itemIndex;
        var deck = UserData.FindUserDeckBySequence(Sequence);
        _powerText.Value = (deck?.deck_power ?? 0).ToString("#,0", CultureInfo.InvariantCulture);
        _karmaText.Value = (deck?.mature ?? 0).ToString(CultureInfo.InvariantCulture);
        _mpText.Value = (deck?.using_mp ?? 0).ToString(CultureInfo.InvariantCulture);
        if (_solo.GameObject.ActiveSelf) _solo.Setup(deck);
        if (_owner.GameObject.ActiveSelf) _owner.Setup(deck);
        if (_guest.GameObject.ActiveSelf) _guest.Setup(_state, deck);
        if (Sequence < 1) return;
        DeckSelectData.SetQuestDeckSequence(_state.SelectQuestId, Sequence);
        _state.DeckSequence = Sequence;
    }

    public void BtnNext() => Move(_fixedScrollRect.MoveNext);
    public void BtnPrevious() => Move(_fixedScrollRect.MovePrev);

    private void Move(Action move)
    {
        if ((_data?.DeckSequences.Length ?? 0) < 2) return;
        move();
        SoundController.PlaySE(Vorel.Sound.SE.TapNext);
    }

    // An entry while the carousel moves would go out with a deck that is not at rest in front.
    private bool Moving => _fixedScrollRect.IsDrag || _fixedScrollRect.IsPlaying;

    /// <summary>A deck without a first girl cannot go out: said at once, nothing sent.</summary>
    private Model.UserDeck? Ready()
    {
        if (Moving) return null;
        var deck = UserData.FindUserDeckBySequence(Sequence);
        if (deck?.user_weapons is { Length: > 0 } w && w[0] is not null) return deck;
        SceneFront.TryShowWarn("編成の先頭に魔剣を設定してください");
        return null;
    }

    /// <summary>The entry tap, passed to the shown entry button (a guest's with its mode: 1 random, 2 friend).</summary>
    public void BtnEntry(int state)
    {
        if (_guest.GameObject.ActiveSelf)
        {
            if (Ready() is not null) _guest.BtnEntry(state);
        }
        else if (_owner.GameObject.ActiveSelf) BtnOwner();
        else BtnSolo();
    }

    /// <summary>The supply panel over the page; the deck shows its refilled girls when it closes.</summary>
    public void BtnSupply()
    {
        if (UserData.FindUserDeckBySequence(Sequence) is { } deck) QuestManager.UIFront?.DeckSupply.Open(deck, () => OnFixedScroll(_index, _index));
    }

    /// <summary>To the party screen to edit the deck in front, with the way back to this page.</summary>
    public void BtnFormation()
    {
        if (_state is null || _data is null) return;
        var back = QuestMenu.EventReturn(_state, _data);
        back.sequence = _state.DeckSequence;
        var p = SceneParameter.data.party;
        p.previousQuest = back;
        p.state = Party.PartyState.Formation;
        p.keepBgm = _state.KeepBgm;
        p.sequence = _state.DeckSequence;
        p.previous = SceneSendKey.Quest;
        ShellEvents.TrySendEvent(SceneSendKey.Party);
    }

    public void BtnSolo()
    {
        if (Ready() is not null) _solo.BtnEntry();
    }

    public void BtnOwner()
    {
        if (Ready() is not null) _owner.BtnEntry();
    }

    public void BtnGuestRandom()
    {
        if (Ready() is not null) _guest.BtnRandom();
    }

    public void BtnGuestFriend()
    {
        if (Ready() is not null) _guest.BtnFriend();
    }
}

/// <summary>A special quest's item cost, asked before the entry goes on.</summary>
public static class EntryChecks
{
    public static void ItemCost(Model.Quest? quest, QuestData data, Action go)
    {
        if (quest is not { type: "special", cost: { } cost })
        {
            go();
            return;
        }
        var item = new Model.ItemQuantity { item_id = cost.item_id, item_name = QuestMenu.ItemName(cost.item_id), quantity = cost.quantity };
        var stock = data.FindItemQuantityByItemId(cost.item_id);
        if (QuestManager.UIFront?.ItemConfirm is { } dialog) dialog.Setup(item, stock, yes => { if (yes) go(); });
        else Log.Warning("The quest screen has no item confirm; the special quest is not entered");
    }
}

/// <summary>
/// The item a special quest costs: its icon owned and required, the counts, and an OK that only warns while the stock
/// falls short. The caller hears true (go on) or false (turned back) once, as the dialog starts closing.
/// </summary>
public sealed class ItemConfirm : ConfirmPanel
{
    public const string MessageText = "このクエストは「{0}」を\n使うことで挑戦できます。\n※魔力は消費しません。";
    public const string ShortText = "<color=yellow>{0}</color>が不足しています";

    private static readonly System.Text.CompositeFormat MessageFormat = System.Text.CompositeFormat.Parse(MessageText);
    private static readonly System.Text.CompositeFormat ShortFormat = System.Text.CompositeFormat.Parse(ShortText);

    [SerializeField, Required] private Text _message = null!;
    [SerializeField, Required] private Text _stockCount = null!;
    [SerializeField, Required] private Text _requireCount = null!;
    [SerializeField, Required] private RawImage _stackItem = null!;
    [SerializeField, Required] private RawImage _requireItem = null!;

    private readonly ItemTexture _items = new();
    private RVorelTexture? _icon;
    private float _iconAge = -1;
    private Action<bool>? _onAction;

    public string Message => _message.Value;
    public string Stock => _stockCount.Value;
    public string Require => _requireCount.Value;
    public string TabooMessage { get; private set; } = "";
    public bool IconShown => _stackItem.Enabled && _requireItem.Enabled;

    /// <summary>Short when the stock is below one or below what the quest takes (a cost of 0 with none owned is short too).</summary>
    public static bool IsShort(int stock, int quantity) => stock < 1 || stock < quantity;

    public void Setup(Model.ItemQuantity item, int stock, Action<bool> action)
    {
        _onAction = action;
        Open();
        var name = item.item_name ?? "";
        _message.Value = string.Format(CultureInfo.InvariantCulture, MessageFormat, name);
        _stockCount.Value = stock.ToString(CultureInfo.InvariantCulture);
        _requireCount.Value = item.quantity.ToString(CultureInfo.InvariantCulture);
        _stackItem.Enabled = _requireItem.Enabled = false;
        _icon = _items.LoadIcon(item.item_id, false, false);
        _iconAge = -1;
        ShowIcon();
        var isShort = IsShort(stock, item.quantity);
        TabooMessage = string.Format(CultureInfo.InvariantCulture, ShortFormat, name);
        SetSubmit(isShort, "btn_item_ok", "btn_item_short", new Color(0.63f, 0.19f, 0.13f, 1));
    }

    public void OnSubmit()
    {
        if (Close()) Answer(true);
    }

    public void OnCancel()
    {
        if (Close()) Answer(false);
    }

    private void Answer(bool yes)
    {
        var action = _onAction;
        _onAction = null;
        action?.Invoke(yes);
    }

    public void TabooSubmit() => SceneFront.TryShowWarn(TabooMessage);

    // The icon, once its picture is there, fades in over 0.3 s on both places.
    private void ShowIcon()
    {
        if (_iconAge < 0)
        {
            if (_icon is not { complete: true } || _icon.TryGetTexture() is not { } texture) return;
            // The dialog's layout gives the icons their size: item pictures come larger than its places.
            _stackItem.Texture = _requireItem.Texture = texture;
            _stackItem.Enabled = _requireItem.Enabled = true;
            _iconAge = 0;
        }
        var alpha = Math.Clamp(_iconAge / 0.3f, 0, 1);
        _stackItem.Color = _requireItem.Color = new Color(1, 1, 1, alpha);
    }

    protected override void Update()
    {
        if (_iconAge >= 0) _iconAge += Time.DeltaTime;
        ShowIcon();
        base.Update();
    }

    protected override void OnDisable()
    {
        _items.AllRelease();
        _icon = null;
        _iconAge = -1;
    }
}
