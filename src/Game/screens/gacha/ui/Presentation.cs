using System.Globalization;
using Platform;
using Platform.Animation;
using Platform.UI;
using Vorel;

namespace Radaduzo.UI;

/// <summary>One presentation panel: its animator and its texts.</summary>
public sealed class GirlPanel : Behaviour
{
    [SerializeField, Required] private Animator _animator = null!;
    [SerializeField, Required] private Text _name = null!;
    [SerializeField] private Text? _intro = null;

    public Animator Animator => _animator;
    public string ShownName => _name.Value;

    public void Setup(Model.UserWeapon weapon)
    {
        var master = Vorel.MasterData.GetWeapon(weapon.weapon_id);
        var karma = weapon.auto_limit_break ? "  限界突破+" + weapon.mature_diff.ToString(CultureInfo.InvariantCulture) : "";
        _name.Value = (master?.name ?? "") + "\n" + new string('★', Math.Clamp(master?.rarity ?? 1, 1, 4)) + (weapon.new_arrival ? "  NEW" : "") + karma;
        if (_intro is not null) _intro.Value = master?.intro ?? "";
    }

    public void SetActive(bool value)
    {
        GameObject.SetActive(value);
        if (value) _animator.Rebind();
    }
}

/// <summary>The effect canvas: the machine, the three rarity panels, the new-girl panel, the skip button and the tap receiver.</summary>
public sealed class UIEffect : Behaviour
{
    [SerializeField, Required] private Animator _machine = null!;
    [SerializeField, Required] private GirlPanel _girlAA = null!;
    [SerializeField, Required] private GirlPanel _girlS = null!;
    [SerializeField, Required] private GirlPanel _girlSS = null!;
    [SerializeField, Required] private GirlPanel _newGirl = null!;
    [SerializeField, Required] private Button _skip = null!;
    [SerializeField, Required] private Button _receiver = null!;

    public bool IsReceived { get; set; }
    public bool IsSkip { get; set; }

    public Animator Machine => _machine;
    public GirlPanel NewGirl => _newGirl;

    public GirlPanel? Panel(int rarity) => rarity switch { 2 => _girlAA, 3 => _girlS, >= 4 => _girlSS, _ => null };

    protected override void Awake()
    {
        _skip.OnClick.AddListener(() => IsSkip = true);
        _receiver.OnClick.AddListener(() => IsReceived = true);
    }

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void HideAll()
    {
        _machine.GameObject.SetActive(false);
        foreach (var p in new[] { _girlAA, _girlS, _girlSS, _newGirl }) p.GameObject.SetActive(false);
        _skip.GameObject.SetActive(false);
    }

    public void SetSkipActive(bool value) => _skip.GameObject.SetActive(value);

    public void SetMachineActive(bool value)
    {
        _machine.GameObject.SetActive(value);
        if (value) _machine.Rebind();
    }
}

/// <summary>The result canvas: one slot per drawn girl (a key, then her icon) and the result buttons.</summary>
public sealed class UIResult : Behaviour
{
    [SerializeField, Required] private Animator _animator = null!;
    [SerializeField, Required] private Animator[] _keys = [];
    [SerializeField, Required] private Text[] _keyLabels = [];
    [SerializeField, Required] private Button[] _icons = [];
    [SerializeField, Required] private Text[] _iconLabels = [];
    [SerializeField, Required] private RectTransform _buttons = null!;
    [SerializeField, Required] private Button _submit = null!;
    [SerializeField, Required] private Button _retry = null!;
    [SerializeField, Required] private Button _tutorialSubmit = null!;
    [SerializeField, Required] private Button _tutorialRetry = null!;

    private readonly Model.UserWeapon?[] _shown = new Model.UserWeapon?[10];
    private string _stateName = "";

    public int SlotCount => Math.Min(_keys.Length, _icons.Length);
    public string StateName => _stateName;
    public bool RetryShown => _retry.GameObject.ActiveInHierarchy;
    public bool SubmitShown => _submit.GameObject.ActiveInHierarchy;

    public Animator Key(int i) => _keys[i];

    public bool IconShown(int i) => _icons[i].GameObject.ActiveInHierarchy;

    protected override void Awake()
    {
        _submit.OnClick.AddListener(BtnSubmit);
        _retry.OnClick.AddListener(BtnRetry);
        _tutorialSubmit.OnClick.AddListener(BtnTutorialSubmit);
        _tutorialRetry.OnClick.AddListener(() => { if (RadaduzoManager.State is { } f) f.DrawApprove = true; });
        for (var i = 0; i < _icons.Length; i++)
        {
            var slot = i;
            _icons[i].OnClick.AddListener(() => OpenStatus(slot));
        }
    }

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void DisableButton() => _buttons.GameObject.SetActive(false);

    /// <summary>Prepares a key per drawn girl, coloured by her rarity; the opening state names how many slots are used.</summary>
    public void SetupKey(Model.GachaResult result)
    {
        var weapons = result.user_weapons ?? [];
        var n = Math.Min(weapons.Length, SlotCount);
        for (var i = 0; i < SlotCount; i++)
        {
            _icons[i].GameObject.SetActive(false);
            _keys[i].GameObject.SetActive(i < n);
            _shown[i] = null;
            if (i >= n) continue;
            var rarity = Vorel.MasterData.GetWeapon(weapons[i]?.weapon_id ?? 0)?.rarity ?? 1;
            _keyLabels[i].Value = rarity >= 4 ? "虹" : rarity == 3 ? "金" : "銀";
            _keyLabels[i].Color = rarity >= 4 ? new Color(0.9f, 0.4f, 0.9f) : rarity == 3 ? new Color(0.95f, 0.8f, 0.2f) : new Color(0.8f, 0.8f, 0.85f);
            _keys[i].Rebind();
        }
        _stateName = "Draw " + n.ToString(CultureInfo.InvariantCulture);
    }

    public void ShowIcon(int i, Model.UserWeapon weapon)
    {
        _keys[i].GameObject.SetActive(false);
        _icons[i].GameObject.SetActive(true);
        _shown[i] = weapon;
        var master = Vorel.MasterData.GetWeapon(weapon.weapon_id);
        _iconLabels[i].Value = (master?.base_name ?? master?.name ?? "") + "\n" + new string('★', Math.Clamp(master?.rarity ?? 1, 1, 4)) + (weapon.new_arrival ? "\nNEW" : "");
    }

    public System.Collections.IEnumerator PlayDraw(UIEffect effect)
    {
        effect.IsReceived = false;
        _animator.Play(_stateName, 0, 0);
        while (true)
        {
            var info = _animator.GetCurrentAnimatorStateInfo(0);
            if (info.IsName(_stateName) && info.NormalizedTime >= 1) yield break;
            if (effect.IsReceived)
            {
                _animator.Play(_stateName, 0, 1);
                yield break;
            }
            yield return null;
        }
    }

    /// <summary>The buttons after a paid or ticket draw: another draw only where the schedule's own rule allows it.</summary>
    public void SetButton(Model.GachaTopElement? element, bool noRetry)
    {
        var fsm = RadaduzoManager.State!;
        var data = RadaduzoManager.Data!;
        _buttons.GameObject.SetActive(true);
        _tutorialSubmit.GameObject.SetActive(fsm.isTutee);
        _tutorialRetry.GameObject.SetActive(fsm.isTutee);
        _retry.GameObject.SetActive(!fsm.isTutee && GachaRules.RetryShown(fsm.ScheduleType, data.FindGacha(fsm.GachaId), element,
            data.GachaTop?.diamond_amount ?? 0, noRetry, data.FindUserTicketItem(fsm.TicketItemId), fsm.TicketCount));
        _submit.GameObject.SetActive(!fsm.isTutee);
    }

    public void SetButton(bool submit, bool retry)
    {
        var tutee = RadaduzoManager.State?.isTutee ?? false;
        _buttons.GameObject.SetActive(true);
        _retry.GameObject.SetActive(retry && !tutee);
        _submit.GameObject.SetActive(submit && !tutee);
        _tutorialRetry.GameObject.SetActive(retry && tutee);
        _tutorialSubmit.GameObject.SetActive(submit && tutee);
    }

    public void BtnSubmit()
    {
        if (RadaduzoManager.State is not { } f) return;
        if (f.ScheduleType == ScheduleType.TicketV2) f.InitializeTicketItemId = f.TicketItemId;
        f.InitializeScheduleId = f.ScheduleId;
        f.DrawEffect = DrawEffect.None;
    }

    public void BtnRetry()
    {
        if (RadaduzoManager.State is not { } f) return;
        if (f.ScheduleType != ScheduleType.TicketV2)
        {
            f.DrawConfirm = true;
            return;
        }
        var have = RadaduzoManager.Data?.FindUserTicketItem(f.TicketItemId)?.quantity ?? 0;
        RadaduzoManager.Front?.Confirm.Show(f.TicketItemId, have, have - f.TicketCount, yes => f.DrawApprove = yes);
    }

    private void BtnTutorialSubmit() =>
        SceneFront.TryShowSelect(Message.Confirm("tutorial_radaduzo_confirm_message"), Message.Confirm("tutorial_radaduzo_confirm_title"), yes =>
        {
            if (!yes || RadaduzoManager.State is not { } f) return;
            SceneFront.TryShowLoading(true, true);
            f.DrawEffect = DrawEffect.None;
        });

    private void OpenStatus(int slot)
    {
        if (_shown[slot] is not { } weapon) return;
        var master = Vorel.MasterData.GetWeapon(weapon.weapon_id);
        RadaduzoManager.Front?.ShowMessage((master?.name ?? "") + "\n" + (master?.intro ?? ""));
    }
}
