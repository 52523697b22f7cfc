using Platform.Graphs;
using Vorel;

namespace GiftEngine;

/// <summary>The gift box: the presents the server holds for the player, received one at a time or all at once.</summary>
public sealed class GiftManager : ScreenManager<GiftManager, State, GiftData, GiftAsset, UI.GiftList, UI.GiftScene>
{
    public const string SceneName = "Gift";

    public static UI.GiftList? List => UI;

    protected override ScreenChrome Chrome => new(Global.BackButtonKey.Gift, Global.NavigationKey.Gift);

    protected override void OnStandby() => Parts.Data.ClearData();
}

/// <summary>The gift box's graph: which gift the player asked to receive.</summary>
public sealed class State : ScreenGraphState
{
    /// <summary>The value of <see cref="ReceiveGift"/> that asks for every gift at once.</summary>
    public const string BulkReceive = "Bulk";

    private static readonly GraphVar<string> ReceiveGiftVar = new("gift_gid");

    /// <summary>The key of the gift to receive, <see cref="BulkReceive"/> for all of them, or null when nothing is asked.</summary>
    public string? ReceiveGift { get => Get(ReceiveGiftVar); set => Set(ReceiveGiftVar, value); }

    public bool IsStandby => Owner?.CurrentRootStateName == "Standby";
}

public sealed class GiftData : ScreenData
{
    /// <summary>The box as last fetched, in the server's order; null before the first fetch and after leaving.</summary>
    public Model.UserGift[]? Gifts { get; private set; }

    /// <summary>The gifts receive-all may take: those not marked important.</summary>
    public int ImportantPresentCount => Gifts?.Count(g => !g.important) ?? 0;

    public void SetUserGiftList(Model.UserGiftList list) => Gifts = list.user_gifts;

    public Model.UserGift? Find(string? gid) => gid is null ? null : Gifts?.FirstOrDefault(g => g.gid == gid);

    public void ClearData() => Gifts = null;
}
