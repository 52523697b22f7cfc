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
        var stock = data.FindItemQuantityByItemId(cost.item_id);
        var name = QuestMenu.ItemName(cost.item_id);
        if (stock < cost.quantity)
        {
            SceneFront.TryShowWarn(string.Create(CultureInfo.InvariantCulture, $"{name}が不足しています（所持 {stock}）"));
            return;
        }
        SceneFront.TryShowSelect(string.Create(CultureInfo.InvariantCulture, $"{name}を{cost.quantity}個消費して出撃しますか？\n所持数 {stock} → {stock - cost.quantity}"),
            "アイテム消費", yes => { if (yes) go(); });
    }
}
