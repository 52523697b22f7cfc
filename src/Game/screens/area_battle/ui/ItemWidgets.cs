using System.Collections;
using System.Globalization;
using Global.UI;
using Model;
using Platform;
using Platform.Animation;
using Platform.Rendering;
using Platform.Tweening;
using Platform.UI;
using Vorel;

namespace AreaBattle.UI;

using Item = global::Model.Item;

/// <summary>
/// The battle item dialog: the duel's items, chosen up to the number of effect slots, each slot filled in the order of
/// choosing; the battle button starts the duel with them.
/// </summary>
public sealed class ItemSelect : RowList<BattleItem>
{
    public const string ChooseMessage = "使うアイテムを選択してください";

    [SerializeField, Required] private GameObject _emptyMpIcon = null!;
    [SerializeField, Required] private Text _effectCount = null!;
    [SerializeField, Required] private Text _effectMax = null!;
    [SerializeField, Required] private ItemEffect[] _effects = [];
    [SerializeField, Required] private ButtonEvent _usedButton = null!;
    // "Show", then "Idle"; "IsClose" plays "Hide".
    [SerializeField, Required] private Animator _animator = null!;

    public IReadOnlyList<ItemEffect> Effects => _effects;
    public int Slots => _effects.Length;
    public string EffectCount => _effectCount.Value;
    public bool BattleRefused => _usedButton.IsTaboo;

    protected override int Count => Data?.UserItems?.Length ?? 0;

    protected override void Fill(BattleItem row, int index) => row.Setup(Data!.UserItems![index]);

    public void EmptyMP(bool value) => _emptyMpIcon.SetActive(value);

    private BattleMatch? _match;

    /// <summary>The list from the start; its battle button follows the match's, which it starts.</summary>
    public void Setup(BattleMatch match)
    {
        _match = match;
        _effectMax.Value = _effects.Length.ToString(CultureInfo.InvariantCulture);
        Rebuild();
        Refresh();
    }

    /// <summary>No item chosen: the slots empty and the battle button off.</summary>
    public void Clear()
    {
        Data?.SelectItemIds.Clear();
        foreach (var e in _effects) e.SetActive(false);
        foreach (var row in Rows) row.Select(false);
        Refresh();
    }

    /// <summary>A chosen item is put back; another takes the next free slot while there is one.</summary>
    public void Select(Item? item)
    {
        if (item is null || Data is not { } data) return;
        if (data.SelectItemIds.Contains(item.id))
        {
            if (Array.Find(_effects, e => e.GameObject.ActiveSelf && e.ItemId == item.id) is { } slot) slot.SetActive(false);
            data.SelectItemIds.Remove(item.id);
        }
        else if (Array.Find(_effects, e => !e.GameObject.ActiveSelf) is { } free && data.SelectItemIds.Count < _effects.Length)
        {
            free.SetActive(true);
            free.Setup(item);
            data.SelectItemIds.Add(item.id);
        }
        foreach (var row in Rows) row.Select(data.SelectItemIds.Contains(row.ItemId));
        Refresh();
    }

    private void Refresh()
    {
        var shown = _effects.Count(e => e.GameObject.ActiveSelf);
        _effectCount.Value = shown.ToString(CultureInfo.InvariantCulture);
        EnableButton(shown > 0 && _match?.CanBattle == true);
    }

    public void EnableButton(bool value)
    {
        Look.Allow(_usedButton, value, Look.Battle);
    }

    public IEnumerator Open()
    {
        _animator.SetBool(AnimatedBox.CloseParameter, false);
        _animator.Play("Show", 0, 0);
        while (!IsOpened) yield return null;
    }

    public IEnumerator Close()
    {
        SetClose(true);
        while (!IsClosed) yield return null;
    }

    public void SetClose(bool value)
    {
        if (_animator.IsActiveAndEnabled) _animator.SetBool(AnimatedBox.CloseParameter, value);
    }

    /// <summary>Its opening has played to its end.</summary>
    public bool IsOpened => StateEnded("Show") || _animator.GetCurrentAnimatorStateInfo(0).IsName("Idle");

    /// <summary>Its closing has played to its end (a dialog already down counts as closed).</summary>
    public bool IsClosed => !_animator.IsActiveAndEnabled || StateEnded("Hide");

    private bool StateEnded(string state)
    {
        var info = _animator.GetCurrentAnimatorStateInfo(0);
        return !_animator.IsInTransition(0) && info.IsName(state) && info.NormalizedTime >= 1;
    }

    public void OnClose() => State?.SendEvent(Task.EventKey.ItemClose);

    public void OnReset() => Clear();

    public void OnEntry()
    {
        if (BattleRefused) return;
        if (Data?.MyRanking is { } ranking) FrontCanvas.Entry(ranking.using_mp, EntryAction, Asset);
        else EntryAction();
    }

    public void EntryAction()
    {
        SceneFront.TryShowLoading(true, true);
        State?.SendEvent(Task.EventKey.Entry);
    }

    public void OnTaboo()
    {
        if (!_effects.Any(e => e.GameObject.ActiveSelf))
        {
            SceneFront.TryShowConfirm(ChooseMessage, null);
            return;
        }
        var message = Data?.MyRanking?.condition_error_message;
        if (!string.IsNullOrEmpty(message)) SceneFront.TryShowConfirm(message, null);
    }
}

/// <summary>One item row: its icon, name, effect and what will be left.</summary>
public sealed class BattleItem : AreaBattleWidget
{
    public static readonly Color Chosen = new(0.9f, 0.7f, 0.25f, 1f);
    public static readonly Color Plain = new(0.18f, 0.2f, 0.3f, 1f);

    [SerializeField, Required] private Image _flameImage = null!;
    [SerializeField, Required] private RawImage _itemIcon = null!;
    [SerializeField, Required] private Text _itemName = null!;
    [SerializeField, Required] private Text _itemCount = null!;
    [SerializeField, Required] private Text _effectValue = null!;
    [SerializeField, Required] private Text _effectType = null!;
    [SerializeField, Required] private Image _effectTypeImage = null!;
    [SerializeField, Required] private ButtonEvent _buttonEvent = null!;
    // "On" chosen, "Off" not, following "selected".
    [SerializeField, Required] private Animator _animator = null!;

    public const string SelectedParameter = "selected";
    public const float IconFade = 0.3f;

    // The sheet's pictures: the row's plates (normal, chosen) and the condition's word, "text_item_indication_" + condition.
    public const string FrameSprite = "item_frame";
    public const string ChosenFrameSprite = "item_frame_selected";
    public const string IndicationPrefix = "text_item_indication_";

    private Item? _item;
    private int _quantity;
    private RVorelTexture? _icon;
    private Tween? _iconTween;

    public int ItemId => _item?.id ?? 0;
    public string CountText => _itemCount.Value;
    public bool Selected { get; private set; }
    public bool Refused => _buttonEvent.IsTaboo;

    public void Setup(UserItem userItem)
    {
        _item = MasterData.GetItem(userItem.item_id);
        _quantity = userItem.quantity;
        _iconTween.TryPlayingKill();
        _itemIcon.Enabled = false;
        _icon = _item is null ? null : Asset?.ItemIcons.LoadIcon(_item.id, true, false);
        _itemName.Value = AreaBattleRules.Plain(_item?.name);
        _effectValue.Value = (_item?.condition_effect_percentage ?? 0).ToString(CultureInfo.InvariantCulture) + "%UP";
        _effectType.Value = ConditionName(_item?.condition_type);
        // The sheet's word stands in for the text once it is there.
        var word = Sheet(Asset, IndicationPrefix + Condition(_item?.condition_type));
        Look.Icon(_effectTypeImage, word);
        _effectType.GameObject.SetActive(word is null);
        _buttonEvent.SetTaboo(_quantity < 1);
        var selected = Data?.SelectItemIds.Contains(ItemId) == true;
        Select(selected);
        // A refilled row stands at once where its choice puts it.
        if (_animator.IsActiveAndEnabled) _animator.Play(selected ? "On" : "Off", 0, 1);
    }

    public static string Condition(string? condition) => (condition ?? "").ToLowerInvariant();

    public static Sprite? Sheet(AreaBattleAsset? asset, string name) => asset?.ExternalSprite(name);

    public string? TypeSprite => _effectTypeImage.Enabled ? _effectTypeImage.Sprite?.Name : null;
    public string? FrameShown => _flameImage.Sprite?.Name;

    public static string ConditionName(string? condition) => condition?.ToLowerInvariant() switch
    {
        "attack" => "攻撃",
        "defense" => "防御",
        "critical" => "会心",
        "speed" => "速さ",
        _ => condition ?? "",
    };

    /// <summary>A chosen row shows what will be left after the battle.</summary>
    public void Select(bool value)
    {
        Selected = value;
        var plate = Sheet(Asset, value ? ChosenFrameSprite : FrameSprite);
        _flameImage.Sprite = plate;
        _flameImage.Color = plate is not null ? Color.White : value ? Chosen : Plain;
        _itemCount.Value = "×" + (value ? _quantity - 1 : _quantity).ToString(CultureInfo.InvariantCulture);
        if (_animator.IsActiveAndEnabled) _animator.SetBool(SelectedParameter, value);
    }

    public float IconAlpha => _itemIcon.Enabled ? _itemIcon.Color.A : 0;

    /// <summary>The row's animator stands in "On" (chosen) and has played it.</summary>
    public bool LooksChosen => _animator.GetCurrentAnimatorStateInfo(0) is var info && info.IsName("On") && info.NormalizedTime >= 1;

    protected override void Update()
    {
        if (_itemIcon.Enabled || _icon is not { complete: true } h || h.texture is null) return;
        _itemIcon.Texture = h.texture;
        _itemIcon.Enabled = true;
        // Fades in, to a faint picture for an item the player has none of.
        _iconTween.TryPlayingKill();
        _itemIcon.SetAlpha(0);
        _iconTween = _itemIcon.DOFade(_quantity < 1 ? 0.3f : 1f, IconFade);
    }

    public void OnSelect()
    {
        if (Refused) return;
        AreaBattleManager.Front?.ItemSelect.Select(_item);
    }
}

/// <summary>One effect slot: the chosen item's condition and raise.</summary>
public sealed class ItemEffect : AreaBattleWidget
{
    [SerializeField, Required] private Text _typeText = null!;
    [SerializeField, Required] private Text _valueText = null!;
    [SerializeField, Required] private Image _baseImage = null!;
    [SerializeField, Required] private Image _typeIcon = null!;

    // The sheet's pictures by condition: the slot's base and its type icon.
    public const string BasePrefix = "bg_pvp_item_set_";
    public const string IconPrefix = "icon_pvp_item_set_";
    public static readonly Color PlainBase = new(0.38f, 0.25f, 0.06f, 1f);

    public int ItemId { get; private set; }
    public string Value => _valueText.Value;
    public (string? Base, string? Icon) Sprites => (_baseImage.Sprite?.Name, _typeIcon.Enabled ? _typeIcon.Sprite?.Name : null);

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Setup(Item item)
    {
        ItemId = item.id;
        _valueText.Value = item.condition_effect_percentage.ToString(CultureInfo.InvariantCulture) + "  <size=76%>%</size><size=92%>UP</size>";
        _typeText.Value = BattleItem.ConditionName(item.condition_type);
        var condition = BattleItem.Condition(item.condition_type);
        var plate = BattleItem.Sheet(Asset, BasePrefix + condition);
        _baseImage.Sprite = plate;
        _baseImage.Color = plate is not null ? Color.White : PlainBase;
        var icon = BattleItem.Sheet(Asset, IconPrefix + condition);
        Look.Icon(_typeIcon, icon);
        _typeText.GameObject.SetActive(icon is null);
        // Slots show in the order of choosing.
        Transform.SetAsLastSibling();
    }
}
