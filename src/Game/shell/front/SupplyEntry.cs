using System.Globalization;
using Platform;
using Platform.UI;

namespace Vorel;

/// <summary>
/// The front layer's copy of the MP supply popup shown before a battle is retried: the player's MP and Diamonds,
/// a supply button that spends one Diamond on a recovery, and the entry button. The entry runs at most once per
/// opening and never after the closing began; the close action runs each time the popup has finished closing.
/// </summary>
public sealed class FrontSupplyEntry : AnimatedBox
{
    public const string NoDiamondKey = "quest_supply_diamond";
    public const string MpFullKey = SupplyRecoveryConfirm.MpFullKey;

    public Text? mpText;
    public Text? beforeQuantity;
    public Text? afterQuantity;
    public Image? mpBar;
    public Button? supplyButton;
    public Button? entryButton;

    private Action? _entryAction;
    private bool _recovering;
    private int _currentMp = -1;

    /// <summary>The warning key of a forbidden supply button; empty while it is allowed.</summary>
    public string TabooMessage { get; private set; } = "";

    protected override void Awake()
    {
        supplyButton?.OnClick.AddListener(BtnSupply);
        supplyButton?.OnTaboo.AddListener(BtnSupplyTaboo);
        entryButton?.OnClick.AddListener(BtnEntry);
    }

    public void Show(Action? entryAction, Action? closeAction)
    {
        Open(closeAction);
        _entryAction = entryAction;
        Setup();
    }

    private static IRecoveryPlayer? Player => RecoveryConfirm.Player;

    private void Setup()
    {
        WriteDiamonds();
        _currentMp = -1;
        RefreshMp();
    }

    private void WriteDiamonds()
    {
        var d = Player?.Diamond ?? 0;
        if (beforeQuantity is not null) beforeQuantity.Value = "×" + d.ToString(CultureInfo.InvariantCulture);
        if (afterQuantity is not null) afterQuantity.Value = "×" + Math.Max(0, d - 1).ToString(CultureInfo.InvariantCulture);
    }

    private void RefreshMp()
    {
        if (Player is not { } player || player.RealMp == _currentMp) return;
        _currentMp = player.RealMp;
        if (mpText is not null) mpText.Value = $"{_currentMp.ToString(CultureInfo.InvariantCulture)}/{player.MaxMP.ToString(CultureInfo.InvariantCulture)}";
        if (mpBar is not null) mpBar.FillAmount = Math.Clamp(player.RealMpRate, 0f, 1f);
        TabooMessage = RecoveryConfirm.DecideMpRecovery() switch
        {
            RecoveryConfirm.MpOffer.MpFull => MpFullKey,
            RecoveryConfirm.MpOffer.NoDiamond => NoDiamondKey,
            _ => "",
        };
        if (supplyButton is not null) supplyButton.Taboo = TabooMessage.Length > 0;
    }

    protected override void Update()
    {
        RefreshMp();
        base.Update();
    }

    /// <summary>The entry: once, only while the popup is up and not closing; then it closes.</summary>
    public void BtnEntry()
    {
        if (IsClosing || !GameObject.ActiveSelf || _entryAction is not { } entry) return;
        _entryAction = null;
        entry();
        Close();
    }

    public void BtnSupplyTaboo() => SceneFront.TryShowWarn(TabooMessage);

    /// <summary>One Diamond for a full MP: the confirm request, then the execute with its transaction id.</summary>
    public void BtnSupply()
    {
        if (_recovering || IsClosing) return;
        if (RecoveryConfirm.DecideMpRecovery() != RecoveryConfirm.MpOffer.Offer)
        {
            _currentMp = -1;
            RefreshMp();
            BtnSupplyTaboo();
            return;
        }
        _recovering = true;
        SceneFront.TryShowLoading(true, true);
        ApiCall.ConfirmMpRecovery(Replies.Handle<ApiCall.MpRecoveryConfirmResponse>(
            confirm => ApiCall.ExecuteMpRecovery(confirm.transaction_id, Replies.Handle<Model.MpRecoveryResult>(Recovered, Failed)), Failed));
    }

    private void Recovered(Model.MpRecoveryResult result)
    {
        Player?.SetMpRecoveryResult(result);
        WriteDiamonds();
        RefreshMp();
        Failed();
    }

    private void Failed()
    {
        _recovering = false;
        SceneFront.TryShowLoading(false, true);
    }
}
