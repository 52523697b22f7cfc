using System.Collections;
using System.Globalization;
using Platform;
using Platform.Rendering;
using Platform.UI;
using Vorel;

namespace QuestEngine.UI;

/// <summary>
/// The MP supply menu shown before an entry: the player's MP, one Diamond for a full recovery, and the entry.
/// The quest screen's copy and the other screens' copy differ only in when the entry button's picture is applied.
/// </summary>
public abstract class SupplyMenuBase : Behaviour
{
    public const string NoDiamondKey = "quest_supply_diamond";
    public const string MpFullKey = SupplyRecoveryConfirm.MpFullKey;

    public Text? mpText;
    public Text? beforeQuantity;
    public Text? afterQuantity;
    public Image? mpBar;
    public Button? supplyButton;
    public Button? entryButton;
    public Material? grayscale;

    private IEnumerator? _enumerator;
    private Action? _onEntry;
    private int _currentMp = -1;

    public string TabooMessage { get; private set; } = "";
    public bool Recovering => _enumerator is not null;

    /// <summary>Whether a missing picture still replaces the entry button's own.</summary>
    protected abstract bool AlwaysApplySprite { get; }

    protected override void Awake() => grayscale ??= Material.FromShader(Shader.Grayscale);

    public void Setup(Sprite? entrySprite, Action? action)
    {
        _onEntry = action;
        TabooMessage = "";
        if ((entrySprite is not null || AlwaysApplySprite) && entryButton?.GetComponent<Image>() is { } picture)
        {
            picture.Sprite = entrySprite;
            if (entrySprite is not null) picture.Color = Color.White;
            picture.SetNativeSize();
        }
        WriteDiamonds();
        _currentMp = -1;
        RefreshMp();
    }

    private void SetSupplyTaboo(bool taboo, string key)
    {
        if (supplyButton is null) return;
        supplyButton.Taboo = taboo;
        if (supplyButton.GetComponent<Image>() is { } image) image.Material = taboo ? grayscale : null;
        TabooMessage = taboo ? key : "";
    }

    private void WriteDiamonds()
    {
        var d = UserManager.Diamond;
        if (beforeQuantity is not null) beforeQuantity.Value = "×" + d.ToString(CultureInfo.InvariantCulture);
        if (afterQuantity is not null) afterQuantity.Value = "×" + Math.Max(0, d - 1).ToString(CultureInfo.InvariantCulture);
    }

    private void RefreshMp()
    {
        var mp = UserManager.RealMp;
        if (mp == _currentMp) return;
        _currentMp = mp;
        if (mpText is not null) mpText.Value = mp.ToString(CultureInfo.InvariantCulture) + "/" + UserManager.MaxMP.ToString(CultureInfo.InvariantCulture);
        if (mpBar is not null) mpBar.FillAmount = Math.Clamp(UserManager.RealMpRate, 0f, 1f);
        var offer = RecoveryConfirm.DecideMpRecovery(UserManager.Diamond, mp, UserManager.MaxMP);
        SetSupplyTaboo(offer != RecoveryConfirm.MpOffer.Offer, offer == RecoveryConfirm.MpOffer.MpFull ? MpFullKey : NoDiamondKey);
    }

    protected override void Update()
    {
        RefreshMp();
        if (_enumerator is not null && !_enumerator.MoveNext()) _enumerator = null;
    }

    public void BtnSupply()
    {
        if (_enumerator is not null) return;
        if (RecoveryConfirm.DecideMpRecovery(UserManager.Diamond, UserManager.RealMp, UserManager.MaxMP) != RecoveryConfirm.MpOffer.Offer)
        {
            _currentMp = -1;
            RefreshMp();
            BtnSupplyTaboo();
            return;
        }
        _enumerator = RoutineSteps.Flat(Recover());
        if (!_enumerator.MoveNext()) _enumerator = null;
    }

    public void BtnSupplyTaboo() => SceneFront.TryShowWarn(TabooMessage);

    /// <summary>Runs the entry once and forgets it.</summary>
    public void BtnEntry()
    {
        var entry = _onEntry;
        _onEntry = null;
        entry?.Invoke();
    }

    /// <summary>
    /// One Diamond for a full MP: the confirm, then the execute with its transaction id. A request that gives up
    /// (after its dialog) ends the routine, so the menu can be used again instead of waiting for ever.
    /// </summary>
    private IEnumerator Recover()
    {
        SceneFront.TryShowLoading(true, true);
        var failed = false;
        ApiCall.MpRecoveryConfirmResponse? confirm = null;
        ApiCall.ConfirmMpRecovery(Replies.Handle<ApiCall.MpRecoveryConfirmResponse>(r => confirm = r, () => failed = true));
        while (confirm is null && !failed) yield return null;
        Model.MpRecoveryResult? result = null;
        if (confirm is not null)
            ApiCall.ExecuteMpRecovery(confirm.transaction_id, Replies.Handle<Model.MpRecoveryResult>(r => result = r, () => failed = true));
        while (result is null && !failed) yield return null;
        if (result is not null)
        {
            UserManager.SetMpRecoveryResult(result);
            WriteDiamonds();
            RefreshMp();
        }
        SceneFront.TryShowLoading(false, true);
    }
}

/// <summary>The other screens' supply menu: the entry picture is always applied, none included.</summary>
public sealed class SupplyEntry : SupplyMenuBase
{
    protected override bool AlwaysApplySprite => true;
}

/// <summary>
/// An MP popup before an entry: its menu in an animated box. The entry runs at most once per showing and never
/// after the closing began; then the popup closes.
/// </summary>
public abstract class SupplyPopupBase : AnimatedBox
{
    private Action? _entryAction;

    public void SetActive(bool value) => GameObject.SetActive(value);

    protected void Begin(SupplyMenuBase? menu, Sprite? sprite, Action? entryAction, Action? closeAction)
    {
        if (Transform.Parent?.GameObject is { } canvas) canvas.SetActive(true);
        Open(closeAction);
        _entryAction = entryAction;
        menu?.Setup(sprite, EntryStep);
    }

    private void EntryStep()
    {
        if (IsClosing || !GameObject.ActiveSelf || _entryAction is not { } entry) return;
        _entryAction = null;
        entry();
        Close();
    }

    public void BtnClose() => Close();
}

/// <summary>The other screens' MP popup: it only hides after closing.</summary>
public sealed class ScarceMP : SupplyPopupBase
{
    public SupplyEntry? supplyEntry;

    public void Show(Sprite? sprite, Action? action) => Begin(supplyEntry, sprite, action, null);
}
