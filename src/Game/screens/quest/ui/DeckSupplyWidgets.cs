/*
 * Runs one supply session, from Open to BtnClose. Refresh derives the cost, the MP text and the
 * button's state from the selection, so each change to the selection is followed by a call to it.
 * BtnSupply sends the picked ids, and the reply comes back through Supplied or Failed; until then
 * _sending blocks both a second request and closing. DeckList passes Open a callback that redraws
 * the deck in front after the panel closes.
 */
using System.Globalization;
using Platform;
using Platform.UI;
using Vorel;

namespace Quest.UI;

/// <summary>
/// The deck page's supply: the deck's girls on the quest engine's supply panel, the picked ones refilled from the
/// player's MP in one request, then the supply effect on each. The selection is kept here, not in the panel.
/// </summary>
public sealed class DeckSupply : QuestPanel
{
    [SerializeField, Required] private QuestEngine.UI.SupplyDeck _supplyDeck = null!;
    [SerializeField, Required] private Text _cost = null!;
    [SerializeField, Required] private Text _mp = null!;
    [SerializeField, Required] private Button _supply = null!;

    private readonly HashSet<int> _selected = [];
    private Model.UserDeck? _deck;
    private Action? _onClose;
    private bool _sending;

    public QuestEngine.UI.SupplyDeck SupplyDeck => _supplyDeck;
    public IReadOnlyCollection<int> Selected => _selected;
    public int TotalCost { get; private set; }

    public void Open(Model.UserDeck deck, Action? onClose)
    {
        if (Transform.Parent?.GameObject is { } canvas) canvas.SetActive(true);
        _deck = deck;
        _onClose = onClose;
        _sending = false;
        _selected.Clear();
        // Empty slots, girls marked as hunting and girls with nothing to refill are left out of
        // the automatic pick.
        if (GameData.AutoSelectSupply)
            foreach (var girl in deck.user_weapons ?? [])
                if (girl is { hunting: false } && girl.SupplyCost() > 0) _selected.Add(girl.id);
        SetActive(true);
        _supplyDeck.StopEffect();
        Refresh();
        if (QuestManager.Asset is { } asset)
        {
            Coroutine.Start(asset.DeckAsset.LoadSupplyEffect());
            Coroutine.Start(CardsThenRefresh(asset.DeckAsset));
        }
    }

    // The cards take their frames and backgrounds once the party's card pictures are in.
    private System.Collections.IEnumerator CardsThenRefresh(QuestEngine.DeckPictures pictures)
    {
        if (pictures.Cards.Loaded) yield break;
        yield return pictures.LoadCards();
        // The panel may have been closed while the pictures loaded, so only a visible one is
        // redrawn.
        if (GameObject.ActiveInHierarchy) Refresh();
    }

    private void Refresh()
    {
        if (_deck is null || QuestManager.Asset is not { } asset) return;
        _supplyDeck.Setup(_deck, _selected, asset.DeckAsset, Toggle);
        // An id without a stored weapon adds 0; costs of 12 and 30 give 42.
        TotalCost = _selected.Sum(id => UserData.FindUserWeaponById(id)?.SupplyCost() ?? 0);
        _cost.Value = string.Create(CultureInfo.InvariantCulture, $"消費MP {TotalCost}");
        _mp.Value = string.Create(CultureInfo.InvariantCulture, $"MP {UserManager.RealMp}/{UserManager.MaxMP}");
        _supply.Taboo = TotalCost == 0;
    }

    private void Toggle(int userWeaponId)
    {
        // Remove returns false when the id was not selected, and only then is it added.
        if (!_selected.Remove(userWeaponId)) _selected.Add(userWeaponId);
        Refresh();
    }

    public void BtnSupply()
    {
        if (_sending || _deck is null || TotalCost == 0) return;
        // MP equal to the cost is enough: 42 MP pays for 42, 41 only warns.
        if (UserManager.RealMp < TotalCost)
        {
            SceneFront.TryShowWarn("MPが不足しています");
            return;
        }
        _sending = true;
        SceneFront.TryShowLoading(true, true);
        // A HashSet promises no order, so the ids are sorted before sending.
        ApiCall.SupplyUserWeapon([.. _selected.Order()], Replies.Handle<Model.SupplyResult>(Supplied, Failed));
    }

    public void BtnSupplyTaboo() => SceneFront.TryShowWarn("補給する魔剣を選択してください");

    private void Supplied(Model.SupplyResult reply)
    {
        UserManager.SetSupplyResult(reply);
        UserData.UpdateUserWeapons(reply.user_weapons);
        // Runs after UpdateUserWeapons so the lookup finds the refilled girls; they replace the
        // old entries in the deck's own array, which Refresh then draws.
        if (_deck?.user_weapons is { } girls)
            for (var i = 0; i < girls.Length; i++)
                if (girls[i] is { } g && UserData.FindUserWeaponById(g.id) is { } fresh) girls[i] = fresh;
        _selected.Clear();
        Refresh();
        _supplyDeck.ShowEffect(reply.user_weapons, reply.affection_growths);
        // Success ends the same way as failure: the sending flag and the loading display are
        // cleared.
        Failed();
    }

    private void Failed()
    {
        _sending = false;
        SceneFront.TryShowLoading(false, true);
    }

    public void BtnClose()
    {
        if (_sending) return;
        _supplyDeck.StopEffect();
        SetActive(false);
        var close = _onClose;
        // Cleared before the call, so the callback runs once per Open and one set by reopening
        // inside it survives.
        _onClose = null;
        close?.Invoke();
    }
}
