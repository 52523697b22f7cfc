using System.Globalization;
using System.Text;
using Platform;
using Platform.Animation;
using Platform.Tweening;
using Platform.UI;
using Vorel;

namespace Radaduzo.UI;

/// <summary>The cost confirmation: its answer is delivered once, when its hide animation has finished.</summary>
public sealed class DrawConfirm : Behaviour
{
    [SerializeField, Required] private Animator _animator = null!;
    [SerializeField, Required] private Text _message = null!;
    [SerializeField, Required] private Text _itemQuantity = null!;
    [SerializeField, Required] private Button _yes = null!;
    [SerializeField, Required] private Button _no = null!;

    private Action<bool>? _onClose;
    private bool _isYes;

    public string Message => _message.Value;
    public string Quantity => _itemQuantity.Value;
    public bool IsActive => GameObject.ActiveSelf;

    protected override void Awake()
    {
        _yes.OnClick.AddListener(BtnSubmit);
        _no.OnClick.AddListener(BtnCancel);
    }

    public void Show(int itemId, int before, int after, Action<bool> onClose)
    {
        _itemQuantity.Value = GachaRules.QuantityText(before, after);
        _message.Value = GachaRules.CostText(Vorel.MasterData.GetItem(itemId)?.name, before, after);
        _onClose = onClose;
        _isYes = false;
        GameObject.SetActive(true);
        _animator.SetBool("IsHide", false);
        _animator.Play("Show", 0, 0);
        RadaduzoManager.Front?.Receiver.SetKey("draw_confirm", true);
    }

    public void BtnSubmit() => Answer(true);

    public void BtnCancel() => Answer(false);

    private void Answer(bool yes)
    {
        if (_animator.GetBool("IsHide")) return;
        _isYes = yes;
        _animator.SetBool("IsHide", true);
    }

    protected override void Update()
    {
        var info = _animator.GetCurrentAnimatorStateInfo(0);
        if (!info.IsName("Hide") || info.NormalizedTime < 1) return;
        var close = _onClose;
        _onClose = null;
        GameObject.SetActive(false);
        RadaduzoManager.Front?.Receiver.SetKey("draw_confirm", false);
        close?.Invoke(_isYes);
    }

    public void SetActive(bool value) => GameObject.SetActive(value);
}

/// <summary>
/// The front canvas's touch blocker: a full-screen object that swallows taps while any window holding a key is open.
/// Each window adds and removes its own key, so one closing leaves the blocker up for the others.
/// </summary>
public sealed class TileReceiver : Behaviour
{
    private readonly HashSet<string> _receiverKey = new(StringComparer.Ordinal);

    public IReadOnlyCollection<string> Keys => _receiverKey;

    public void SetKey(string key, bool value)
    {
        if (value) _receiverKey.Add(key);
        else _receiverKey.Remove(key);
        CheckKey();
    }

    public void CheckKey() => GameObject.SetActive(_receiverKey.Count > 0);

    /// <summary>Forgets every key and leaves the blocker as it is; the next <see cref="CheckKey"/> hides it.</summary>
    public void ClearKey() => _receiverKey.Clear();
}

/// <summary>The front canvas: the touch blocker with its keys, the confirmation and the text windows (bonuses, rates, histories, tickets, spells).</summary>
public sealed class UIFront : RadaduzoWidget
{
    [SerializeField, Required] private TileReceiver _tileReceiver = null!;
    [SerializeField, Required] private DrawConfirm _confirm = null!;
    [SerializeField, Required] private DrawMessage _drawMessage = null!;
    [SerializeField, Required] private RectTransform _window = null!;
    [SerializeField, Required] private Text _windowTitle = null!;
    [SerializeField, Required] private Text _windowText = null!;
    [SerializeField, Required] private Button _windowClose = null!;
    [SerializeField, Required] private TicketList _list = null!;
    [SerializeField, Required] private GachaSheet _sheet = null!;
    [SerializeField, Required] private History _history = null!;
    [SerializeField, Required] private HistoryDetail _historyDetail = null!;
    [SerializeField, Required] private GachaInfo _info = null!;
    [SerializeField, Required] private ResultBonus _bonus = null!;
    [SerializeField, Required] private MaterialResult _materialResult = null!;
    [SerializeField, Required] private SpellSuccess _spellSuccess = null!;
    [SerializeField, Required] private SpellFailure _spellFailure = null!;
    [SerializeField, Required] private InjectorManager _injector = null!;

    private string _windowKey = "";
    private Action? _windowClosed;

    public DrawConfirm Confirm => _confirm;
    public DrawMessage DrawMessage => _drawMessage;
    public GachaSheet Sheet => _sheet;
    public SpellSuccess SpellSuccess => _spellSuccess;
    public SpellFailure SpellFailure => _spellFailure;
    /// <summary>The tutorial's girl card, copied from its bundle by the tutorial's load; none outside the tutorial.</summary>
    public External.TutorialGirlInfo? TutorialGirlInfo { get; set; }
    public History History => _history;
    public HistoryDetail HistoryDetail => _historyDetail;
    public bool WindowOpen => _window.GameObject.ActiveSelf;
    public string WindowText => _windowText.Value;
    public TileReceiver Receiver => _tileReceiver;
    public TicketList TicketList => _list;
    public GachaInfo Info => _info;
    public ResultBonus Bonus => _bonus;
    public MaterialResult MaterialResult => _materialResult;

    /// <summary>The front windows' own atlas pictures (the panel sheet's balloons and marks), from the screen's bundle.</summary>
    public InjectorManager Injector => _injector;

    /// <summary>What back and Escape close first: the window in front (a draw's detail over its history, then the rest).</summary>
    public bool CloseTop()
    {
        // The bonus box stands over the draw's result: back closes it, not the result behind.
        if (_bonus.IsActive) _bonus.OnClose();
        else if (_materialResult.IsOpen) _materialResult.BtnBack();
        else if (_historyDetail.IsOpen) _historyDetail.Close();
        else if (_history.IsOpen) _history.Close();
        else if (_info.IsActive) _info.BtnClose();
        else if (_spellSuccess.IsActive) _spellSuccess.BtnClose();
        else if (_spellFailure.IsActive) _spellFailure.BtnClose();
        else if (WindowOpen) CloseWindow();
        else if (_drawMessage.IsActive) _drawMessage.OnClose();
        else return false;
        return true;
    }

    protected override void Awake() => _windowClose.OnClick.AddListener(CloseWindow);

    /// <summary>On, the blocker shows again for the windows still open; off, it forgets them.</summary>
    public void SetActive(bool value)
    {
        GameObject.SetActive(value);
        if (value) _tileReceiver.CheckKey();
        else _tileReceiver.ClearKey();
    }

    public void HideAll()
    {
        _confirm.SetActive(false);
        _drawMessage.SetActive(false);
        _sheet.Hide();
        _sheet.InitSheet();
        if (TutorialGirlInfo is { } card)
        {
            card.KillAnim();
            card.GameObject.SetActive(false);
        }
        _sheet.GameObject.SetActive(false);
        _history.SetActive(false);
        _historyDetail.SetActive(false);
        _info.SetActive(false);
        _bonus.SetActive(false);
        _materialResult.Hide();
        _window.GameObject.SetActive(false);
        _list.SetActive(false);
        _windowClosed = null;
        _tileReceiver.ClearKey();
        _tileReceiver.CheckKey();
    }

    private void OpenWindow(string key, string title, string text, Action? closed = null)
    {
        _windowKey = key;
        _windowTitle.Value = title;
        _windowText.Value = text;
        _windowClosed = closed;
        _list.SetActive(false);
        _window.GameObject.SetActive(true);
        _tileReceiver.SetKey(key, true);
    }

    public void CloseWindow()
    {
        if (!WindowOpen) return;
        _window.GameObject.SetActive(false);
        _tileReceiver.SetKey(_windowKey, false);
        var closed = _windowClosed;
        _windowClosed = null;
        closed?.Invoke();
    }

    public void ShowBonus(IReadOnlyList<GachaRules.Bonus> rows, Action? closed = null)
    {
        _bonus.SetActive(true);
        _bonus.Setup(rows.Select(BonusContent.Of), closed);
    }

    public void ShowMessage(string text, Action? closed = null)
    {
        _drawMessage.Show(text, closed);
        _drawMessage.SetActive(true);
    }

    /// <summary>One drawn crystal's detail panel over the result; closing it hands the result back.</summary>
    public void ShowMateria(Model.UserMaterial materia, Action closed) =>
        _materialResult.Setup(materia, Asset?.ResultMateria.TryGetSprite(false), closed);

    /// <summary>The rate window, on its own: <paramref name="closed"/> runs once it has hidden itself.</summary>
    public void ShowInfo(Model.GachaDetail detail, Action closed) => _info.Setup(detail, closed);

    public void ShowHistory(Model.WeaponGachaHistoryResult history) => _history.Open(history);

    public void ShowHistory(Model.MaterialGachaHistoryResult history) => _history.Open(history);

    /// <summary>The ticket list: one row per stack the player holds.</summary>
    public void ShowTicketList(RadaduzoData data)
    {
        OpenWindow(TicketList.ReceiverKey, "チケット選択", data.ListTicketItemIds.Length == 0 ? "チケットを持っていません" : "", null);
        _list.SetActive(data.ListTicketItemIds.Length > 0);
        if (data.ListTicketItemIds.Length > 0) _list.Setup();
    }

    public void HideTicketList()
    {
        if (_windowKey == "ticket_list") CloseWindow();
    }

}
