using Platform;

namespace Vorel;

/// <summary>What the recovery dialogs read and write of the player record (the player store provides it).</summary>
public interface IRecoveryPlayer
{
    int Diamond { get; }
    int RealMp { get; }
    int MaxMP { get; }
    float RealMpRate { get; }
    int Tp { get; }
    int MaxTp { get; }
    void SetMpRecoveryResult(Model.MpRecoveryResult result);
    void ConsumeDiamond(int count);
    void SetTpRecoveryResult(Model.TowerBattlePointRecoveryResult result);
}

/// <summary>
/// Shared flow of the two recovery dialogs: the blocker goes up while the confirm request runs, the
/// dialog opens on its reply, and the execute request carries the confirm's transaction id. A request that
/// fails (an error reply, or the error display leading to another screen) takes the blocker down again.
/// </summary>
public abstract class RecoveryConfirm
{
    /// <summary>What an MP recovery button may do.</summary>
    public enum MpOffer
    {
        Offer = 0,
        NoDiamond = 1,
        MpFull = 2,
    }

    /// <summary>
    /// Whether one Diamond may be offered for an MP recovery: never at full MP (the server refuses it before it
    /// takes the Diamond, so that refusal comes first), never without a Diamond.
    /// </summary>
    public static MpOffer DecideMpRecovery(int diamonds, int mp, int maxMp) =>
        mp >= maxMp ? MpOffer.MpFull : diamonds < 1 ? MpOffer.NoDiamond : MpOffer.Offer;

    /// <summary>The decision for the player record as it stands now.</summary>
    public static MpOffer DecideMpRecovery() =>
        DecideMpRecovery(Player.Diamond, Player.RealMp, Player.MaxMP);

    private static readonly EngineSlot<IRecoveryPlayer> PlayerSlot = new(new UserRecord());

    /// <summary>The player record (the player store's; tests put their own here, for their engine only).</summary>
    public static IRecoveryPlayer Player { get => PlayerSlot.Value; set => PlayerSlot.Value = value; }

    /// <summary>The player store's record.</summary>
    public sealed class UserRecord : IRecoveryPlayer
    {
        public int Diamond => UserManager.Diamond;
        public int RealMp => UserManager.RealMp;
        public int MaxMP => UserManager.MaxMP;
        public float RealMpRate => UserManager.RealMpRate;
        public int Tp => UserManager.Tp;
        public int MaxTp => UserManager.MaxTp;
        public void SetMpRecoveryResult(Model.MpRecoveryResult result) => UserManager.SetMpRecoveryResult(result);
        public void ConsumeDiamond(int count) => UserManager.ConsumeDiamond(count);
        public void SetTpRecoveryResult(Model.TowerBattlePointRecoveryResult result) => UserManager.SetTpRecoveryResult(result);
    }

    private bool _requesting;

    public TouchReceiver Receiver { get; } = new();
    public bool IsActive { get; private set; }
    public bool IsClose { get; private set; }
    public int TransactionId { get; protected set; }
    public string Message { get; protected set; } = "";

    protected static int Diamonds => Player.Diamond;

    /// <summary>Asks the server to confirm; false (with the toast) when the player has no Diamond.</summary>
    protected bool Begin(string lackText)
    {
        if (Diamonds < 1)
        {
            SceneFront.TryShowWarn(lackText);
            return false;
        }
        Receiver.SetActive(true);
        SceneFront.TryShowLoading(true, true);
        Requesting(true);
        return true;
    }

    /// <summary>The callback of a confirm or execute request: the reply's step, or the blocker down when none comes.</summary>
    protected ReplyHandler<T> OnReply<T>(Action<T> step) where T : Model.ApiResponse => Replies.Handle(step, NoReply);

    private void NoReply()
    {
        // A scene change may have taken the dialog down already.
        if (!_requesting && !IsActive) return;
        Arrived();
        Abandon();
    }

    /// <summary>A confirm or execute reply arrived.</summary>
    protected void Arrived()
    {
        Requesting(false);
        SceneFront.TryShowLoading(false, true);
    }

    protected void Open()
    {
        IsActive = true;
        IsClose = false;
    }

    /// <summary>Starts closing; false when it already closes (a second tap) or is not open (a tap after it was abandoned).</summary>
    protected bool StartClose()
    {
        if (!IsActive || IsClose) return false;
        IsClose = true;
        return true;
    }

    /// <summary>
    /// Set by the dialog's view: true once its closing animation has played to its end. Without a view the dialog
    /// closes in the frame it is told to.
    /// </summary>
    public Func<bool>? HideFinished { get; set; }

    /// <summary>One frame: a closing dialog finishes once its closing has played.</summary>
    internal void Step()
    {
        if (IsActive && IsClose && (HideFinished?.Invoke() ?? true)) Closed();
    }

    /// <summary>The closing animation has ended.</summary>
    public virtual void Closed()
    {
        Receiver.SetActive(false);
        IsActive = false;
        IsClose = false;
    }

    private void Requesting(bool value)
    {
        if (value == _requesting) return;
        _requesting = value;
        // A request that never calls back ends in the error display, which leaves for another scene or screen.
        if (value) Engine.Current.Scenes.SceneLoaded += OnSceneLoaded;
        else Engine.Current.Scenes.SceneLoaded -= OnSceneLoaded;
        if (value) SceneManager.Instance?.AddChangeSceneOnceEvent(OnScreenChange);
        else SceneManager.Instance?.RemoveChangeSceneOnceEvent(OnScreenChange);
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (mode == LoadSceneMode.Single) Fail();
    }

    private void OnScreenChange(SceneSendKey key) => Fail();

    private void Fail()
    {
        if (!_requesting) return;
        Requesting(false);
        Abandon();
    }

    protected void Abandon()
    {
        Receiver.SetActive(false);
        IsActive = false;
        IsClose = false;
    }
}

/// <summary>The MP recovery dialog for one Diamond.</summary>
public sealed class SupplyRecoveryConfirm : RecoveryConfirm
{
    public enum PopupType
    {
        Root = 0,
        Standard = 1,
    }

    public enum EventType
    {
        Non = 0,
        Show = 1,
        Close = 2,
        Submit = 3,
        Cancel = 4,
    }

    public const string LackMessage = "魔宝石ダイヤが不足しています";
    /// <summary>The warning key shown instead of the dialog while the MP is full.</summary>
    public const string MpFullKey = "quest_supply_mp_full";
    public const string StandardMessage = "<color=#783E00>MPが不足しています\n魔宝石ダイヤを</color><color=#FF0000>1</color><color=#783E00>個使用して\nMPを回復しますか？</color>";
    public const string RootMessage = "<color=#783E00>魔宝石ダイヤを</color><color=#FF0000>1</color><color=#783E00>個使用して\nMPを回復しますか？</color>";
    public const int DiamondItemId = 2003;

    private readonly Lock _eventsGate = new();
    private Action<EventType>? _events;

    public PopupType Type { get; private set; }
    public string DiamondText { get; private set; } = "";
    /// <summary>The stamina figure and gauge, read live from the record as the header reads them, so both always agree.</summary>
    public string MpText => Global.UI.UIHeader.MpFigure(Player.RealMp, Player.MaxMP);
    public float Gauge => Player.RealMpRate;

    /// <summary>The requests (tests replace them).</summary>
    public Action<ReplyHandler<ApiCall.MpRecoveryConfirmResponse>> ConfirmRequest { get; set; } = cb => ApiCall.ConfirmMpRecovery(cb);
    public Action<int, ReplyHandler<Model.MpRecoveryResult>> ExecuteRequest { get; set; } = (id, cb) => ApiCall.ExecuteMpRecovery(id, cb);

    public event Action<EventType> Events
    {
        add { lock (_eventsGate) _events += value; }
        remove { lock (_eventsGate) _events -= value; }
    }

    public void ClearEventCallback()
    {
        lock (_eventsGate) _events = null;
    }

    public void ExecEventCallback(EventType t) => _events?.Invoke(t);

    public void Show(PopupType type)
    {
        if (DecideMpRecovery() == MpOffer.MpFull)
        {
            SceneFront.TryShowWarn(MpFullKey);
            return;
        }
        if (!Begin(LackMessage)) return;
        ExecEventCallback(EventType.Show);
        Type = type;
        ConfirmRequest(OnReply<ApiCall.MpRecoveryConfirmResponse>(Setup));
    }

    private void Setup(ApiCall.MpRecoveryConfirmResponse reply)
    {
        Arrived();
        TransactionId = reply.transaction_id;
        Open();
        Message = Type == PopupType.Standard ? StandardMessage : RootMessage;
        DiamondText = "×" + Diamonds.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void Submit()
    {
        if (!StartClose()) return;
        // The MP may have filled while the dialog stood open: nothing is sent then.
        if (DecideMpRecovery() == MpOffer.MpFull)
        {
            SceneFront.TryShowWarn(MpFullKey);
            ExecEventCallback(EventType.Cancel);
            return;
        }
        SceneFront.TryShowLoading(true, true);
        ExecuteRequest(TransactionId, OnReply<Model.MpRecoveryResult>(reply =>
        {
            Arrived();
            Player.SetMpRecoveryResult(reply);
            ExecEventCallback(EventType.Submit);
        }));
    }

    public void Cancel()
    {
        if (!StartClose()) return;
        ExecEventCallback(EventType.Cancel);
    }

    public override void Closed()
    {
        base.Closed();
        ExecEventCallback(EventType.Close);
    }
}

/// <summary>The tower-point recovery dialog for one Diamond.</summary>
public sealed class TowerRecoveryConfirm : RecoveryConfirm
{
    public const int DiamondQuantity = 1;
    public const string LackMessage = "ダイヤが不足しています";
    public const string MessageFormat = "魔宝石ダイヤを<color=red>{0}</color>個使用して\nTPを<color=green>{1}</color>回復しますか？";

    public int TpBefore { get; private set; }
    public int TpAfter { get; private set; }
    public int ItemBefore { get; private set; }
    public int ItemAfter { get; private set; }

    public Action<ReplyHandler<Model.TowerBattlePointRecoveryConfirmResponse>> ConfirmRequest { get; set; } = cb => ApiCall.ConfirmTowerBattlePointRecovery(cb);
    public Action<int, ReplyHandler<Model.TowerBattlePointRecoveryResult>> ExecuteRequest { get; set; } = (id, cb) => ApiCall.ExecuteTowerBattlePointRecovery(id, cb);

    public void Show()
    {
        if (!Begin(LackMessage)) return;
        ConfirmRequest(OnReply<Model.TowerBattlePointRecoveryConfirmResponse>(SetupConfirm));
    }

    public void SetupConfirm(Model.TowerBattlePointRecoveryConfirmResponse reply)
    {
        Arrived();
        // Without a transaction there is nothing the execute could spend: the dialog stays shut.
        if (reply.transaction_id <= 0)
        {
            Log.Warning("TP recovery: the confirm gave no transaction");
            Abandon();
            return;
        }
        TransactionId = reply.transaction_id;
        Open();
        var maxTp = Player.MaxTp;
        Message = MessageFormat.Replace("{0}", DiamondQuantity.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal)
            .Replace("{1}", maxTp.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
        TpBefore = Player.Tp;
        TpAfter = TpBefore + maxTp;
        ItemBefore = Diamonds;
        ItemAfter = Diamonds - 1;
    }

    public void BtnSubmit()
    {
        if (!StartClose()) return;
        SceneFront.TryShowLoading(true, true);
        ExecuteRequest(TransactionId, OnReply<Model.TowerBattlePointRecoveryResult>(SubmitConfirm));
    }

    public void SubmitConfirm(Model.TowerBattlePointRecoveryResult reply)
    {
        Arrived();
        Player.ConsumeDiamond(1);
        Player.SetTpRecoveryResult(reply);
    }

    public void BtnCancel() => StartClose();
}
