using System.Globalization;
using Platform;
using Platform.UI;
using Vorel;

namespace Quest.UI;

/// <summary>
/// The deck list: one deck in front (stepped with the arrows), its girls and MP, and the entry button of the mode:
/// alone (MP and item checks, then the battle), a room owner (the room is made), or a guest (random or friends).
/// </summary>
public sealed class DeckList : QuestPanel
{
    [SerializeField, Required] private Text _name = null!;
    [SerializeField, Required] private DeckItem _deck = null!;
    [SerializeField, Required] private Text _cost = null!;
    [SerializeField, Required] private SoloEntryButton _solo = null!;
    [SerializeField, Required] private OwnerEntryButton _owner = null!;
    [SerializeField, Required] private GuestEntryButton _guest = null!;

    private QuestFSM? _state;
    private QuestData? _data;
    private int _index;

    public int Sequence => _data is { DeckSequences.Length: > 0 } d ? d.DeckSequences[_index] : 0;

    public void Setup(QuestFSM state, QuestData data)
    {
        _state = state;
        _data = data;
        // A room made from the lobby takes the lobby's deck once; after a refused creation the page asks as usual.
        var lobbyDeck = state.RoomCreateMode && !state.GuestEntry ? state.RoomCreateDeck : 0;
        state.RoomCreateDeck = 0;
        var start = lobbyDeck > 0 ? lobbyDeck
            : state.InitialDeckSequence > 0 ? state.InitialDeckSequence : DeckSelectData.ShowQuestDeckSequence(state.SelectQuestId);
        state.InitialDeckSequence = 0;
        _index = Math.Max(0, Array.IndexOf(data.DeckSequences, start));
        var guest = state.GuestEntry;
        var multi = data.FindUserAreaByAreaId(state.SelectAreaId)?.area?.is_multi == true;
        _guest.SetActive(guest);
        _owner.SetActive(!guest && multi);
        _solo.SetActive(!guest && !multi);
        var quest = data.FindUserQuestByQuestId(state.SelectQuestId);
        _solo.Setup(state, data, quest);
        _owner.Setup(state, data, quest);
        Show();
        if (lobbyDeck > 0 && multi && Sequence == lobbyDeck) BtnOwner();
    }

    private void Show()
    {
        if (_state is null) return;
        _state.DeckSequence = Sequence;
        var deck = UserData.FindUserDeckBySequence(Sequence);
        _name.Value = deck?.name ?? "編成がありません";
        if (QuestManager.Asset is { } asset) _deck.Setup(deck, asset.DeckAsset);
        _cost.Value = string.Create(CultureInfo.InvariantCulture, $"消費MP {deck?.using_mp ?? 0}   MP {UserManager.RealMp}/{UserManager.MaxMP}");
        _solo.Setup(deck);
        _owner.Setup(deck);
        _guest.Setup(_state, deck);
    }

    public SoloEntryButton Solo => _solo;
    public OwnerEntryButton Owner => _owner;

    public void BtnNext() => Step(1);
    public void BtnPrevious() => Step(-1);

    private void Step(int by)
    {
        if (_data is not { DeckSequences.Length: > 0 } d) return;
        _index = (_index + by + d.DeckSequences.Length) % d.DeckSequences.Length;
        Show();
    }

    /// <summary>A deck without a first girl cannot go out: said at once, nothing sent.</summary>
    private Model.UserDeck? Ready()
    {
        var deck = UserData.FindUserDeckBySequence(Sequence);
        if (deck?.user_weapons is { Length: > 0 } w && w[0] is not null) return deck;
        SceneFront.TryShowWarn("編成の先頭に魔剣を設定してください");
        return null;
    }

    /// <summary>The supply panel over the page; the deck shows its refilled girls when it closes.</summary>
    public void BtnSupply()
    {
        if (UserData.FindUserDeckBySequence(Sequence) is { } deck) QuestManager.UIFront?.DeckSupply.Open(deck, Show);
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
