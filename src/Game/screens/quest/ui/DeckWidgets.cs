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
    [SerializeField, Required] private GameObject _solo = null!;
    [SerializeField, Required] private GameObject _owner = null!;
    [SerializeField, Required] private GameObject _guest = null!;
    [SerializeField, Required] private GameObject _term = null!;

    private QuestFSM? _state;
    private QuestData? _data;
    private int _index;

    public int Sequence => _data is { DeckSequences.Length: > 0 } d ? d.DeckSequences[_index] : 0;

    public void Setup(QuestFSM state, QuestData data)
    {
        _state = state;
        _data = data;
        var start = state.InitialDeckSequence > 0 ? state.InitialDeckSequence : DeckSelectData.ShowQuestDeckSequence(state.SelectQuestId);
        state.InitialDeckSequence = 0;
        _index = Math.Max(0, Array.IndexOf(data.DeckSequences, start));
        var guest = state.GuestEntry;
        var multi = data.FindUserAreaByAreaId(state.SelectAreaId)?.area?.is_multi == true;
        _guest.SetActive(guest);
        _owner.SetActive(!guest && multi);
        _solo.SetActive(!guest && !multi);
        _term.SetActive(!guest && !multi && !string.IsNullOrEmpty(Condition));
        Show();
    }

    private void Show()
    {
        if (_state is null) return;
        _state.DeckSequence = Sequence;
        var deck = UserData.FindUserDeckBySequence(Sequence);
        _name.Value = deck?.name ?? "編成がありません";
        if (QuestManager.Asset is { } asset) _deck.Setup(deck, asset.DeckAsset);
        _cost.Value = string.Create(CultureInfo.InvariantCulture, $"消費MP {deck?.using_mp ?? 0}   MP {UserManager.RealMp}/{UserManager.MaxMP}");
    }

    private string? Condition => _state is null ? null : _data?.FindUserQuestByQuestId(_state.SelectQuestId)?.quest?.condition_text;

    /// <summary>The quest's entry condition in the notice.</summary>
    public void BtnTerm()
    {
        if (Condition is { Length: > 0 } text) QuestManager.UIFront?.TermsConfirm.Show(text);
    }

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
        if (_state is null || _data is null || Ready() is not { } deck) return;
        var state = _state;
        var quest = _data.FindUserQuestByQuestId(state.SelectQuestId)?.quest;
        EntryChecks.Run(deck, quest, _data, () =>
        {
            state.BattleEntry = true;
            SceneFront.TryShowLoading(true, true);
        });
    }

    public void BtnOwner()
    {
        if (_state is null || _data is null || Ready() is not { } deck) return;
        var state = _state;
        var quest = _data.FindUserQuestByQuestId(state.SelectQuestId)?.quest;
        state.RoomCategory = GameData.MultiSelectType == "Higher" ? ApiCall.RoomCategory.Senior : ApiCall.RoomCategory.Beginner;
        EntryChecks.Run(deck, quest, _data, () => state.RoomEntry = true);
    }

    public void BtnGuestRandom()
    {
        if (_state is not null && Ready() is not null) _state.SelectEntryType = EntryType.Random;
    }

    public void BtnGuestFriend()
    {
        if (_state is not null && Ready() is not null) _state.SelectEntryType = EntryType.Friend;
    }
}

/// <summary>What an entry button asks before it lets the player go: MP recovery when short, then a special quest's item cost.</summary>
public static class EntryChecks
{
    public static void Run(Model.UserDeck deck, Model.Quest? quest, QuestData data, Action go)
    {
        // The check is "at least": a deck that needs exactly the MP left is offered the recovery too.
        if (GameData.AutoQuestSupply && deck.using_mp >= UserManager.RealMp && QuestManager.UIFront is { } front)
        {
            front.SupplyEntry.Show(null, () => ItemCost(quest, data, go), null);
            return;
        }
        ItemCost(quest, data, go);
    }

    private static void ItemCost(Model.Quest? quest, QuestData data, Action go)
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
