using System.Collections;
using Platform;
using Vorel;

namespace ShopEngine.Task;

/// <summary>
/// Buys the set the player tapped: the quantity dialog, then one buy request (or, for diamonds, a confirm and its
/// execute), the new-girl presentation for a girl not yet owned, and the result popup. The list is fetched again after.
/// In the secret shop's girl lists it buys the tapped girl's photo for rubies, or unlocks her voices for diamonds
/// (a confirm and its execute), each after its own question and with its result popup.
/// </summary>
public sealed class ActionTrade : ShopActionTask
{
    public const string NoTransaction = "購入を確認できませんでした。時間をおいてもう一度お試しください。";

    public enum Kind
    {
        Item = 0,
        Photo = 1,
        Voice = 2,
    }

    private bool _closed;
    private bool _traded;

    /// <summary>What the graph's node trades: the tapped set, or the photo or voices of the tapped girl.</summary>
    public Kind Goods { get; set; } = Kind.Item;

    protected override string DefaultLabel => "Trade [" + Goods + "]";

    private string _title = "";

    protected override void OnExecute()
    {
        base.OnExecute();
        _traded = false;
        // Every dialog of the trade is titled with the open shop's name.
        _title = Data.GetShop(State.ShopId)?.name ?? "";
        // A photo or voice trade ends in success only when something was bought: the graph fetches the list again then.
        RunNow(Goods switch { Kind.Photo => GirlTrade(PhotoTrade()), Kind.Voice => GirlTrade(VoiceTrade()), _ => Trade() }, () => _traded || Goods == Kind.Item);
    }

    private IEnumerator GirlTrade(IEnumerator trade)
    {
        yield return trade;
        State.WeaponId = 0;
        // The list comes back as it stands unless something was bought, which the refresh fetches behind the indicator.
        if (!_traded) SceneFront.TryShowLoading(false, true);
    }

    private IEnumerator PhotoTrade()
    {
        if (MasterData.GetWeapon(State.WeaponId) is not { } weapon || Data.GetUserWeapon(weapon) is not { } girl) yield break;
        var name = weapon.name ?? "";
        bool? confirmed = null;
        if (UserManager.Ruby < weapon.picture_price)
        {
            yield return Popup(p => p.ShowPhotoWarning(_title, name, weapon.picture_price, Closed));
            yield break;
        }
        View.PhotoConfirm.ShowPhoto(_title, name, ShopData.Ruby, "ルビー", weapon.picture_price, yes => confirmed = yes);
        while (confirmed is null) yield return null;
        if (confirmed != true) yield break;
        SceneFront.TryShowLoading(true, true);
        var wait = Replies.Wait<Model.BuyPictureResult>(done => ApiCall.BuyUserWeaponPicture(girl.id, weapon.evolve_count, done));
        yield return wait;
        SceneFront.TryShowLoading(false, true);
        if (!wait.Arrived) yield break;
        var result = wait.Value!;
        if (!ResultUpdate(result))
        {
            yield return Popup(p => p.ShowError(_title, result.error_message ?? "", Closed));
            yield break;
        }
        _traded = true;
        View.RefreshHeader(Data, State, GirlList.Photo);
        yield return Popup(p =>
        {
            p.ShowPhoto(_title, name, Closed);
            PlayTradeVoice();
        });
    }

    private IEnumerator VoiceTrade()
    {
        if (MasterData.GetWeapon(State.WeaponId) is not { } weapon || Data.GetUserWeapon(weapon) is not { } girl) yield break;
        if (Data.GetLockedVoice(weapon) is not { count: >= 1 } locked) yield break;
        var name = weapon.name ?? "";
        if (UserManager.Diamond < locked.needed_diamond)
        {
            yield return Popup(p => p.ShowVoiceWarning(_title, name, locked.needed_diamond, Closed));
            yield break;
        }
        bool? confirmed = null;
        View.PhotoConfirm.ShowVoice(_title, name, locked.count, ShopData.Diamond, "ダイヤ", locked.needed_diamond, yes => confirmed = yes);
        while (confirmed is null) yield return null;
        if (confirmed != true) yield break;
        SceneFront.TryShowLoading(true, true);
        var confirm = Replies.Wait<ApiCall.PaymentConfirmResponse>(done => ApiCall.ConfirmUnlockWeaponVoice(girl.id, done));
        yield return confirm;
        if (!confirm.Arrived)
        {
            SceneFront.TryShowLoading(false, true);
            yield break;
        }
        // Her voices are only ever unlocked under the server's transaction; without one nothing is bought.
        if (confirm.Value!.transaction_id < 1)
        {
            var message = confirm.Value.error_message;
            yield return Popup(p => p.ShowError(_title, string.IsNullOrEmpty(message) ? NoTransaction : message!, Closed));
            yield break;
        }
        var wait = Replies.Wait<Model.WeaponVoiceUnlockResult>(done => ApiCall.ExecuteUnlockWeaponVoice(girl.id, confirm.Value.transaction_id, done));
        yield return wait;
        SceneFront.TryShowLoading(false, true);
        if (!wait.Arrived) yield break;
        var result = wait.Value!;
        if (!ResultUpdate(result))
        {
            yield return Popup(p => p.ShowError(_title, result.error_message ?? "", Closed));
            yield break;
        }
        _traded = true;
        View.RefreshHeader(Data, State, GirlList.Voice);
        yield return Popup(p =>
        {
            p.ShowVoice(_title, name, locked.count, Closed);
            PlayTradeVoice();
        });
    }

    // The set is let go once the purchase is over, so the list shown again does not ask for it a second time.
    private IEnumerator Trade()
    {
        yield return ItemTrade();
        State.ShopItemId = 0;
    }

    private IEnumerator WaitClosed()
    {
        while (!_closed) yield return null;
    }

    private IEnumerator ItemTrade()
    {
        var id = State.ShopItemId;
        var item = Data.ShopItems.FirstOrDefault(i => i.ItemId == id);
        if (item is null)
        {
            Log.Warning($"Shop: no set {id} in the list shown");
            State.ShopItemId = 0;
            yield break;
        }
        var (answered, submit, quantity) = (false, false, 0);
        View.Confirm.Show(_title, item, Data, (ok, count) => (answered, submit, quantity) = (true, ok, count));
        while (!answered) yield return null;
        if (!submit)
        {
            State.ShopItemId = 0;
            yield break;
        }
        SceneFront.TryShowLoading(true, true);
        var transaction = 0;
        if (item.TradeDiamond)
        {
            var confirm = Replies.Wait<ApiCall.ConfirmBuyShopItemSetResponse>(done => ApiCall.ConfirmBuyShopItemSet(item.ItemId, quantity, done));
            yield return confirm;
            if (!confirm.Arrived) yield break;
            transaction = confirm.Value!.transaction_id;
            // A diamond purchase is only ever executed under the server's transaction; without one nothing is bought.
            if (transaction < 1)
            {
                yield return Popup(p => p.ShowError(_title, string.IsNullOrEmpty(confirm.Value.error_message) ? NoTransaction : confirm.Value.error_message!, Closed));
                yield break;
            }
        }
        var wait = transaction >= 1
            ? Replies.Wait<Model.BuyResult>(done => ApiCall.ExecuteBuyShopItemSet(item.ItemId, quantity, transaction, done))
            : Replies.Wait<Model.BuyResult>(done => ApiCall.BuyShopItemSet(item.ItemId, quantity, done));
        yield return wait;
        if (!wait.Arrived) yield break;
        var result = wait.Value!;
        if (!ResultUpdate(result))
        {
            yield return Popup(p => p.ShowError(_title, result.error_message ?? "", Closed));
            yield break;
        }
        View.RefreshHeader(Data, State, null);
        yield return Asset.LoadResultCutin(result);
        SceneFront.TryShowLoading(false, true);
        if (result.character_asset_id > 0)
        {
            var thanked = false;
            View.Cutin.Show(result, Asset, () => thanked = true);
            while (!thanked) yield return null;
        }
        if (item.WeaponId >= 1 && item.WeaponMature < 1 && MasterData.GetWeapon(item.WeaponId) is { } weapon)
        {
            var shown = false;
            NewGirl.NewGirlManager.Show(weapon, () => shown = true);
            while (!shown) yield return null;
        }
        yield return Popup(p =>
        {
            if (string.IsNullOrEmpty(result.message)) p.ShowTrade(_title, item, quantity, Closed);
            else p.ShowMessage(_title, result.message!, Closed);
            if (result.character_asset_id == 0) PlayTradeVoice();
        });
        Asset.UnloadResultCutin();
    }

    /// <summary>The secret shop's keeper says a word on a trade she did not thank with her cut-in.</summary>
    private void PlayTradeVoice()
    {
        var voice = Data.GetShop(State.ShopId)?.secret == true ? MenuVoice.Play(MenuVoice.UNDER_SHOP_TRADE) : null;
        LastVoice.Value.Voice = voice is null ? default : (voice.BundleId, voice.AudioId);
    }

    /// <summary>The last trade's word from the keeper (asset, audio), (0, 0) when she said nothing.</summary>
    public static (int Asset, int Audio) TradeVoice => LastVoice.Value.Voice;

    private sealed class Said { public (int, int) Voice; }

    private static readonly EngineLocal<Said> LastVoice = new();

    // The list is fetched again behind the loading indicator.
    private void Closed()
    {
        _closed = true;
        SceneFront.TryShowLoading(true, true);
    }

    // The result popup on the shop's front layer; the trade ends once its closing has played.
    private IEnumerator Popup(Action<UI.PopupSuccess> show)
    {
        SceneFront.TryShowLoading(false, true);
        _closed = false;
        show(View.Success);
        yield return WaitClosed();
    }
}
