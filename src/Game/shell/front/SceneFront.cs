using Platform;
using Platform.Rendering;

namespace Vorel;

/// <summary>
/// The front layer of the scene "Forefront": holder of every modal box, both loading displays, the warning
/// toasts and the quest chooser. Its static calls work with or without it: without it a one-button box's
/// callback runs at once, a select answers no (never an unasked yes), and the rest do nothing.
/// </summary>
public sealed partial class SceneFront : SingletonBehaviour<SceneFront>
{
    /// <summary>The fixed text of a forced update.</summary>
    public const string UpdateVersionMessage = "<color=#421D1DFF>最新のアプリに更新する必要があります。\n<color=#FF0000FF>アップデート</color>を行ってください。</color>";

    /// <summary>
    /// A yes-or-no question; <see cref="FrontDialog.Answer"/> calls back exactly once. A question whose text names
    /// its buttons gives their words (null keeps the box's はい and いいえ).
    /// </summary>
    public sealed class Select(string text, string title, TextAnchor anchor, Action<bool>? onSelect, string? yesLabel = null, string? noLabel = null)
        : FrontDialog(FrontDialogKind.Select, text, title, anchor)
    {
        private Action<bool>? _onSelect = onSelect;

        public string? YesLabel { get; } = yesLabel;
        public string? NoLabel { get; } = noLabel;

        protected override void Callback(bool yes)
        {
            var callback = _onSelect;
            _onSelect = null;
            callback?.Invoke(yes);
        }
    }

    private readonly QuestSelectPop _questSelect = new();

    public NowLoading Loading { get; } = new();

    /// <summary>Whether the indicator was left up over a finished load (read by the screen check).</summary>
    public LoadingWatch LoadingWatch { get; } = new();
    public TipsLoading TipsLoading { get; } = new();
    public Warn Warn { get; } = new();
    public Leaflet Leaflet { get; } = new();
    public QuestSelectPop QuestSelectPop => _questSelect;

    public SupplyRecoveryConfirm RecoveryBox { get; } = new();
    public TowerRecoveryConfirm TpRecovery { get; } = new();

    // The asset download dialogs and badge, when the scene data places them under the front layer.
    public AssetDownload? AssetDownload => GameObject.GetComponentInChildren<AssetDownload>(includeInactive: true);
    public AssetConfirm? AssetConfirm => GameObject.GetComponentInChildren<AssetConfirm>(includeInactive: true);
    public AssetProgress? AssetProgress => GameObject.GetComponentInChildren<AssetProgress>(includeInactive: true);
    public FileDownloading? Downloading => GameObject.GetComponentInChildren<FileDownloading>(includeInactive: true);

    /// <summary>The blocker under the quest chooser and the supply entry.</summary>
    public TouchReceiver Receiver { get; } = new();

    /// <summary>The blocker under the deck supply view.</summary>
    public TouchReceiver ViewReceiver { get; } = new();

    /// <summary>The item icons the front layer's boxes show.</summary>
    public ItemTexture ItemIcons { get; } = new();

    public GiftConfirm? GiftConfirm => GameObject.GetComponentInChildren<GiftConfirm>(includeInactive: true);
    public ContentGetBox? ContentBox => GameObject.GetComponentInChildren<ContentGetBox>(includeInactive: true);
    public FrontSupplyEntry? SupplyEntry => GameObject.GetComponentInChildren<FrontSupplyEntry>(includeInactive: true);
    public SupplyView.SupplyView? SupplyView => GameObject.GetComponentInChildren<SupplyView.SupplyView>(includeInactive: true);

    public FrontDialogs Dialogs => FrontDialogs.Of(this)!;

    /// <summary>The top and bottom bars of screens taller than their safe area.</summary>
    [SerializeField] private IPXFlame? _iPXFlame = null;

    public IPXFlame? IPXFlame => _iPXFlame;

    /// <summary>Warning texts waiting to be shown, oldest first.</summary>
    public IReadOnlyList<string> Warnings => [.. Warn.Queued];

    /// <summary>The questions not yet answered, oldest first.</summary>
    public IReadOnlyList<Select> PendingSelects => Dialogs.All.OfType<Select>().ToList();

    /// <summary>How often the event cameras were re-sorted (they come with the canvas toolkit).</summary>
    public int CameraSortCount { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        Receiver.SetActive(false);
        ViewReceiver.SetActive(false);
        Loading.SetActive(false);
        TipsLoading.SetActive(false);
        _iPXFlame?.SetActive(false);
        FrontDialogs.Of(this);
    }

    /// <summary>The reason this layer holds the frames unpaced (<see cref="Platform.Time.HoldUnpaced"/>).</summary>
    public const string UnpacedReason = "shaded loading indicator";

    /// <summary>
    /// While the indicator shows with its shade and no box asks the player anything, the screen beneath only waits on
    /// its loads, which step once a frame: the frames then come as fast as the loads make them, drawn at the asked rate.
    /// </summary>
    public bool HoldsFramesUnpaced => Loading.IsActive && Loading.IsShadow && Dialogs.Current is null
        && AssetConfirm is not { GameObject.ActiveInHierarchy: true } && AssetDownload is not { GameObject.ActiveInHierarchy: true };

    protected override void OnDestroy()
    {
        if (Engine.HasCurrent) Platform.Time.HoldUnpaced(UnpacedReason, false);
        base.OnDestroy();
    }

    protected override void Update()
    {
        var holds = HoldsFramesUnpaced;
        Platform.Time.HoldUnpaced(UnpacedReason, holds);
        LoadingWatch.Note(holds, holds && LoadingWatch.AnyLoadUnderWay(), Platform.Time.RealtimeSinceStartup);
        TipsLoading.Step();
        // The toasts are timed in frames shown: an unpaced load's ticks between them do not hurry them.
        if (!Platform.Time.IsTick) Warn.Step();
        _questSelect.Step();
        Leaflet.Step();
        RecoveryBox.Step();
        TpRecovery.Step();
    }

    public static void TryShowConfirm(string text, Action? onConfirm, TextAnchor anchor = TextAnchor.MiddleCenter)
    {
        if (!TryAction(front => front.ShowConfirm(text, onConfirm, anchor))) onConfirm?.Invoke();
    }

    /// <summary>Asks yes or no; without the front layer the answer is no at once, never an unasked yes.</summary>
    public static void TryShowSelect(string text, string title, Action<bool>? onSelect, TextAnchor anchor = TextAnchor.MiddleCenter)
    {
        if (!TryAction(front => front.ShowSelect(text, title, onSelect, anchor))) onSelect?.Invoke(false);
    }

    /// <summary>Asks with buttons of its own words, for a text that names them.</summary>
    public static void TryShowSelect(string text, string title, string yesLabel, string noLabel, Action<bool>? onSelect)
    {
        if (!TryAction(front => front.Dialogs.Open(new Select(text, title, TextAnchor.MiddleCenter, onSelect, yesLabel, noLabel)))) onSelect?.Invoke(false);
    }

    public static void TryShowAccident(string text, Action? onConfirm)
    {
        if (!TryAction(front => front.ShowAccident(text, onConfirm))) onConfirm?.Invoke();
    }

    public static void TryShowItemConfirm(string text, int itemId, string headerText, Action? onConfirm)
    {
        if (!TryAction(front => front.ShowItemConfirm(text, itemId, headerText, onConfirm))) onConfirm?.Invoke();
    }

    public static void TryShowUpdateVersion(bool force, Action? onClose) => TryShowUpdateVersion(UpdateVersionMessage, force, onClose);

    public static void TryShowUpdateVersion(string text, bool force, Action? onClose) =>
        TryAction(front => front.ShowUpdateVersion(text, force, onClose));

    /// <summary>The small loading indicator on or off with its shadow; the last call wins (no counting).</summary>
    public static void TryShowLoading(bool value, bool shadow) => TryAction(front => front.Loading.Show(value, shadow));

    public static void TryShowWarn(string text) => TryAction(front => front.ShowAlert(text));

    public static void TryShowWarn(string text, params object?[] args) => TryAction(front => front.ShowAlert(text, args));

    public static void TryShowQuestSelect(Model.UserAreaTree[]? areaTrees, Action? close, Action<int, int>? questSelect) =>
        TryAction(front => front.ShowQuestSelect(areaTrees, close, questSelect));

    public static void SetQuestSelectDataCache(Model.UserAreaTree[]? areaTree) => TryAction(front => front._questSelect.SetCacheData(areaTree));

    public static void ClearQuestSelectDataCache() => TryAction(front => front._questSelect.ClearCacheData());

    public static void RefreshCameraSort() => TryAction(front => front.CameraSortCount++);

    public void ShowConfirm(string text, Action? onConfirm, TextAnchor anchor) =>
        Dialogs.Open(new FrontDialogs.ConfirmDialog(text, anchor, onConfirm));

    public void ShowAccident(string text, Action? onConfirm) =>
        Dialogs.Open(new FrontDialogs.ConfirmDialog(text, TextAnchor.MiddleCenter, onConfirm, FrontDialogKind.Accident));

    public void ShowItemConfirm(string text, int itemId, string headerText, Action? onConfirm) =>
        Dialogs.Open(new FrontDialogs.ConfirmDialog(text, TextAnchor.MiddleCenter, onConfirm, FrontDialogKind.ItemConfirm, headerText, itemId));

    public void ShowSelect(string text, string title, Action<bool>? onSelect, TextAnchor anchor) =>
        Dialogs.Open(new Select(text, title, anchor, onSelect));

    public void ShowUpdateVersion(string text, bool force, Action? onClose) =>
        Dialogs.Open(new FrontDialogs.UpdateDialog(text, force, onClose));

    public void ShowMpRecoveryConfirm(SupplyRecoveryConfirm.PopupType type) => RecoveryBox.Show(type);

    public void ShowTpRecoveryConfirm() => TpRecovery.Show();

    public void ShowAlert(string text) => Warn.MessageEnqueue(text, null);

    public void ShowAlert(string text, object?[]? args) => Warn.MessageEnqueue(text, args);

    /// <summary>The supply entry over the blocker (a battle retried from its results); the blocker goes before close runs.</summary>
    public void ShowSupplyEntry(Action? entry, Action? close)
    {
        if (SupplyEntry is not { } popup)
        {
            Log.Warning("The front layer has no supply entry; the entry goes on without it");
            entry?.Invoke();
            close?.Invoke();
            return;
        }
        Receiver.SetActive(true);
        popup.Show(entry, () =>
        {
            Receiver.SetActive(false);
            close?.Invoke();
        });
    }

    /// <summary>The deck supply view over its blocker; close learns whether the player went back (true).</summary>
    public void ShowSupplyView(Model.UserDeck deck, Action<bool>? close, string? additionHeader)
    {
        if (SupplyView is not { } view)
        {
            Log.Warning("The front layer has no supply view; the player goes on to battle");
            close?.Invoke(false);
            return;
        }
        ViewReceiver.SetActive(true);
        view.Show(deck, cancel =>
        {
            close?.Invoke(cancel);
            ViewReceiver.SetActive(false);
            RefreshCameraSort();
        }, additionHeader);
        RefreshCameraSort();
    }

    /// <summary>Opens the quest chooser over the blocker; null area trees show the cached ones.</summary>
    public void ShowQuestSelect(Model.UserAreaTree[]? areaTrees, Action? close, Action<int, int>? select)
    {
        RefreshCameraSort();
        Receiver.SetActive(true);
        void Closed()
        {
            close?.Invoke();
            Receiver.SetActive(false);
            RefreshCameraSort();
        }
        if (areaTrees is null) _questSelect.ShowCache(Closed, select);
        else _questSelect.Show(areaTrees, Closed, select);
    }
}

/// <summary>A full-screen blocker: while active it swallows every touch aimed at what lies behind it.</summary>
public sealed class TouchReceiver
{
    public bool IsActive { get; private set; }

    public void SetActive(bool value) => IsActive = value;
}
