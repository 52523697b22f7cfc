/*
 * Drives the screen on which a player invests items to raise a guild emblem, previewing the result
 * before it is sent. Setup snapshots the emblem's level, experience and parameter rows; taps and
 * typing then change the pending amount and go through Refresh, which caps it with the arithmetic
 * in EmblemPreview and redraws the level, gauge, effects and button locks. Icons load in the
 * background and are polled from Update. The item chooser works on a list passed to it and reports
 * a choice through a callback once its closing animation has ended. Submitting writes the item and
 * amount into the guild state.
 */
using System.Globalization;
using System.Numerics;
using Model;
using Platform;
using Platform.Animation;
using Platform.Rendering;
using Platform.Tweening;
using Platform.UI;
using Vorel;
using Color = Platform.Color;

namespace Guild.UI;

/// <summary>
/// The reinforcement preview's arithmetic: one unit invested is one point of experience, capped by what is left to the
/// last level and by what is held; the gauge counts whole levels gained in its integer part.
/// </summary>
public static class EmblemPreview
{
    /// <summary>The experience at which the emblem stands at its highest level (the last row up to its cap).</summary>
    public static int Maximum(IReadOnlyList<GuildEmblemParameterChange> rows, int maxLevel) =>
        rows.Where(r => r.level <= maxLevel).Select(r => r.min_exp).DefaultIfEmpty(0).Max();

    /// <summary>
    /// Clamps the wish to the experience left, then to the stock. A wish of 5000 at 900 of 3000
    /// experience with 1500 held becomes 2100, then 1500. The subtraction is done in long so that
    /// it cannot overflow, and a negative remainder or stock counts as 0.
    /// </summary>
    public static int Additive(long additive, int current, int maximum, int held) =>
        (int)Math.Min(Math.Clamp(additive, 0, Math.Max(0, (long)maximum - current)), Math.Max(0, held));

    /// <summary>
    /// Both ends of a row's range are inclusive, so where two rows share a boundary the earlier one
    /// in the list wins. Gives null when the total falls in no row; Refresh has a fallback for
    /// that.
    /// </summary>
    public static GuildEmblemParameterChange? RowAt(IReadOnlyList<GuildEmblemParameterChange> rows, long total) =>
        rows.FirstOrDefault(r => r.min_exp <= total && total <= r.max_exp);

    /// <summary>
    /// Experience 150 in a row from 100 to 300 gives 0.25. A row whose ends are equal divides by 1
    /// instead of 0. The result is not clamped, so a caller that needs 0 to 1 must do it.
    /// </summary>
    public static float Fraction(long exp, int min, int max) => (float)(exp - min) / Math.Max(1, max - min);

    /// <summary>
    /// Adds the levels gained to the fraction within the reached row: a quarter into level 5, seen
    /// from level 3, gives 2.25. SetGaugeScale takes the number apart again.
    /// </summary>
    public static float Gauge(long total, GuildEmblemParameterChange row, int level) => Fraction(total, row.min_exp, row.max_exp) + (row.level - level);

    /// <summary>
    /// Half a second per level of gauge, capped at 1.5 seconds from a gauge of 3 upwards; 2.25
    /// takes 1.125 seconds. The argument is the target gauge, not the distance from where the bar
    /// stands.
    /// </summary>
    public static float TweenSeconds(float gauge) => Math.Min(1.5f, gauge * 0.5f);

    /// <summary>An amount step's refusal: the floating-error key, or none when the step may be taken.</summary>
    public static string? StepRefusal(int number, bool limit, bool itemChosen, int held, int additive)
    {
        // Checked first, so a finished emblem refuses a step even when no item is chosen.
        if (limit) return "emblem_item_maximum";
        // Without an item the step stays allowed, because BtnItemElement answers such a tap by
        // opening the item chooser.
        if (!itemChosen) return null;
        // ALL needs at least one held unit beyond those already set.
        if (number < 1) return held > additive ? null : "emblem_item_short";
        // A +N step needs its full N in stock: with 1500 held and 1000 set, +1000 is refused
        // although 500 are left. The sum is made in long to avoid overflow.
        return held >= (long)additive + number ? null : "emblem_item_short";
    }
}

/// <summary>One amount button: +N, or ALL for a step below 1; forbidden with the warning its refusal names.</summary>
public sealed class EmblemReinforceItem : Behaviour
{
    /// <summary>
    /// Matched to the buttons by their order under the node in EmblemReinforce.Setup; the entry
    /// below 1 is the ALL button.
    /// </summary>
    public static readonly int[] InvestNumList = [100, 1000, 10000, 50000, 100000, -1];

    [SerializeField, Required] private Global.UI.ButtonEvent _button = null!;
    [SerializeField, Required] private GameObject _mask = null!;
    [SerializeField, Required] private Image _reinforceItemIcon = null!;
    [SerializeField, Required] private Text _investNum = null!;

    /// <summary>
    /// The finished warning text for a tap while forbidden, or null when the step is allowed.
    /// </summary>
    public string? Message { get; private set; }
    public int ItemId { get; private set; }
    public int Number { get; private set; }
    public bool IsAll => Number < 1;
    public bool IsAdd => Number > 0;
    public bool IsTaboo => _button.Taboo;
    public string Label => _investNum.Value;
    public Global.UI.ButtonEvent Button => _button;

    public void Setup(int itemId, int index)
    {
        ItemId = itemId;
        // A button beyond the end of the list gets 0, which IsAll also reads as ALL.
        Number = index < InvestNumList.Length ? InvestNumList[index] : 0;
        _investNum.Value = IsAll ? "ALL" : "+" + Number.ToString("#,0", CultureInfo.InvariantCulture);
        // Hidden until SetItemType supplies a sprite, which EmblemReinforce.Refresh does for its
        // buttons.
        _reinforceItemIcon.Enabled = false;
    }

    public void SetItemType(int itemId, Sprite? icon)
    {
        ItemId = itemId;
        _reinforceItemIcon.Sprite = icon;
        _reinforceItemIcon.Enabled = icon is not null;
    }

    /// <summary>
    /// Mask, button lock and warning are set together so that what is seen, what a tap does and
    /// what it says agree.
    /// </summary>
    public void SetTaboo(bool value, string? message)
    {
        _mask.SetActive(value);
        _button.Taboo = value;
        Message = message;
    }
}

/// <summary>One effect line of the preview, coloured when it differs from the present level's.</summary>
public sealed class EmblemReinforceSkill : Behaviour
{
    [SerializeField, Required] private Text _uiText = null!;
    /// <summary>
    /// Index 0 colours an unchanged line, index 1 a changed one; a missing entry leaves the text's
    /// colour as it is.
    /// </summary>
    [SerializeField] private Color[] _textColor = [];

    public bool Changed { get; private set; }
    public string TextShown => _uiText.Value;

    public void Setup(string text, bool changed)
    {
        Changed = changed;
        _uiText.Value = text;
        var i = changed ? 1 : 0;
        if (i < _textColor.Length) _uiText.Color = _textColor[i];
    }

    public void SetActive(bool value) => GameObject.SetActive(value);
}

/// <summary>
/// The reinforcement form of one emblem: the item to invest and how much, the level, gauge, experience to the next
/// level and effects the investment would reach. Submitting hands the item and amount to the graph.
/// </summary>
public sealed class EmblemReinforce : Behaviour, IBaseUI
{
    [SerializeField, Required] private Image _emblemIcon = null!;
    [SerializeField, Required] private Text _emblemName = null!;
    [SerializeField, Required, DistanceField] private Text _beforeLevelText = null!;
    [SerializeField, Required, DistanceField] private Text _beforeMaxLevelText = null!;
    [SerializeField, Required, DistanceField] private Text _afterLevelText = null!;
    [SerializeField, Required, DistanceField] private Text _afterMaxLevelText = null!;
    [SerializeField, Required, DistanceField] private Text _nextExpText = null!;
    [SerializeField, Required, DistanceField] private Text _numberText = null!;
    [SerializeField, Required, DistanceField] private Text _amountText = null!;
    [SerializeField, Required] private GameObject _nextExpObject = null!;
    /// <summary>
    /// The bar of the experience already earned; _expAddRect is the one that shows the previewed
    /// total.
    /// </summary>
    [SerializeField, Required] private Image _expBarRect = null!;
    [SerializeField, Required] private Image _expAddRect = null!;
    [SerializeField, Required] private Global.UI.ButtonEvent _submitButton = null!;
    [SerializeField, Required] private Global.UI.ButtonEvent _resetButton = null!;
    [SerializeField, Required] private GameObject _resetMask = null!;
    [SerializeField, Required] private Global.UI.ButtonEvent _itemChangeButton = null!;
    /// <summary>
    /// Index 0 is for an unchanged level, index 1 for a level the investment would raise.
    /// </summary>
    [SerializeField] private Color[] _levelFontColors = [];
    [SerializeField, Required] private Image _selectItemIcon = null!;
    [SerializeField, Required] private Transform _emblemReinforceItemNode = null!;
    /// <summary>
    /// Stands in the item slot while no item is chosen (id 0).
    /// </summary>
    [SerializeField] private Sprite? _investItemChangeIcon = null;
    [SerializeField, Required] private GameObject _investNumFrame = null!;
    [SerializeField, Required] private GameObject _investMessageFrame = null!;
    [SerializeField, Required] private InputField _inputItemNumField = null!;
    [SerializeField, Required] private GameObject _inputMask = null!;
    [SerializeField, Required] private EmblemReinforceSkill _firstSkill = null!;
    [SerializeField, Required] private GuildEmblemTrail _emblemTrail = null!;
    /// <summary>
    /// Indexed by the emblem's position less one, as positions count from 1; Setup clamps positions
    /// outside the array.
    /// </summary>
    [SerializeField] private Color[] _trailColors = [];

    /// <summary>
    /// Starts with the line placed in the scene; SetAfterSkillEffects adds copies as needed and
    /// hides spare ones rather than destroying them.
    /// </summary>
    private readonly List<EmblemReinforceSkill> _skills = [];
    /// <summary>
    /// Icons still loading, by item id. SetTexture moves a finished one to _reinforceItemSprite,
    /// which is kept from one Setup to the next.
    /// </summary>
    private readonly Dictionary<int, RVorelTexture> _reinforceItemTexture = [];
    private readonly Dictionary<int, Sprite> _reinforceItemSprite = [];
    private readonly List<EmblemReinforceItem> _investReinforceItems = [];
    private readonly AwaitedIcon _emblemTexture = new();
    private GuildEmblemParameterChange[] _parameters = [];
    private List<int> _investItemIds = [];
    /// <summary>
    /// Effect lines of the present level, the baseline against which previewed lines are marked as
    /// changed.
    /// </summary>
    private string[] _effects = [];
    private Tween? _gaugeTween;
    /// <summary>
    /// Experience ceiling, present experience and present level as Setup found them; Refresh reads
    /// these and not the emblem, so a changed emblem needs a new Setup.
    /// </summary>
    private int _maximum;
    private int _current;
    private int _level;

    public int CurrentSelectItemId { get; private set; }
    /// <summary>
    /// Units set to be invested. Tap handlers may put an uncapped number here, so they must call
    /// Refresh, which brings it back into range.
    /// </summary>
    public int Additive { get; private set; }
    /// <summary>
    /// Held stock of the chosen item, read anew from the guild data at each Refresh.
    /// </summary>
    public int Amount { get; private set; }
    /// <summary>
    /// True when the emblem already stands at its ceiling, and also when the previewed level has no
    /// row after it, so no further step can be added.
    /// </summary>
    public bool Limit { get; private set; }
    /// <summary>
    /// The gauge value now drawn, which is also the starting point of the next tween.
    /// </summary>
    public float GaugeScale { get; private set; }
    public Tween? GaugeTween => _gaugeTween;
    public Model.GuildEmblem? Emblem { get; private set; }
    public IReadOnlyList<EmblemReinforceItem> AmountButtons => _investReinforceItems;
    public IReadOnlyList<EmblemReinforceSkill> Skills => _skills;
    public string AfterLevel => _afterLevelText.Value;
    public string BeforeLevel => _beforeLevelText.Value;
    public Color AfterLevelColor => _afterLevelText.Color;
    public bool NextExpShown => _nextExpObject.ActiveSelf;
    public string NextExp => _nextExpText.Value;
    public string AmountShown => _amountText.Value;
    public bool SubmitTaboo => _submitButton.Taboo;
    public bool ChangeItemTaboo => _itemChangeButton.Taboo;
    public bool NumberFrameShown => _investNumFrame.ActiveSelf;
    public bool MessageFrameShown => _investMessageFrame.ActiveSelf;
    public float PresentBar => _expBarRect.FillAmount;
    public bool PresentBarShown => _expBarRect.GameObject.ActiveSelf;
    public float AddBar => _expAddRect.FillAmount;
    public GuildEmblemTrail Trail => _emblemTrail;

    /// <summary>
    /// The submit button's own colour, taken in Awake before Refresh can grey it, and put back when
    /// submitting is allowed.
    /// </summary>
    private Color _submitColor = Color.White;

    protected override void Awake()
    {
        _skills.Add(_firstSkill);
        _submitColor = _submitButton.GetComponent<Image>()?.Color ?? Color.White;
    }

    private static GuildData? Data => GuildManager.Data;

    /// <summary>
    /// With reset the item choice starts over; without it the chosen item stays and the quantity
    /// display is narrowed to that item. In both cases the amount returns to 0.
    /// </summary>
    public void Setup(Model.GuildEmblem guildEmblem, GuildEmblemParameterChangeList list, bool reset)
    {
        var items = Data?.GetEmblemReinforceItems() ?? [];
        var cycler = GuildManager.UIBase?.ItemQuantity;
        if (reset)
        {
            cycler?.Setup(items);
            // A single available item is chosen at once and the change button locked, since there
            // is nothing to switch to. With none or several, id 0 means that no item is chosen
            // yet.
            CurrentSelectItemId = items.Count == 1 ? items[0].item_id : 0;
            _itemChangeButton.Taboo = items.Count == 1;
        }
        else cycler?.Setup(items.Where(i => i.item_id == CurrentSelectItemId).ToList());
        Emblem = guildEmblem;
        _parameters = (list.guild_emblem_parameter_changes ?? []).Where(r => r is not null).ToArray();
        var present = _parameters.FirstOrDefault(r => r.level == guildEmblem.level);
        // With no rows up to the cap this is 0, so an emblem with 0 or more experience counts as
        // finished and Refresh sets Limit.
        _maximum = EmblemPreview.Maximum(_parameters, guildEmblem.max_level);
        _investItemIds = Data?.GetEmblemReinforceItemIds() ?? [];
        Additive = 0;
        _level = guildEmblem.level;
        _current = guildEmblem.exp;
        Amount = GetItemAmount(CurrentSelectItemId);
        _investReinforceItems.Clear();
        for (var i = 0; i < _emblemReinforceItemNode.ChildCount; i++)
            if (_emblemReinforceItemNode.GetChild(i).GameObject.GetComponent<EmblemReinforceItem>() is { } button)
            {
                // The index is the number of buttons found so far, so a child without the
                // component uses up no step. Refresh supplies the real item id later.
                button.Setup(0, _investReinforceItems.Count);
                _investReinforceItems.Add(button);
            }
        // Shows the name literally, so markup characters in it are not interpreted.
        _emblemName.SupportRichText = false;
        _emblemName.Value = guildEmblem.emblem?.name ?? "";
        _beforeLevelText.Value = _level.ToString(CultureInfo.InvariantCulture);
        _beforeMaxLevelText.Value = _afterMaxLevelText.Value = "/" + guildEmblem.max_level.ToString(CultureInfo.InvariantCulture);
        _numberText.Value = Amount.ToString("#,0", CultureInfo.InvariantCulture);
        _inputItemNumField.SetTextWithoutNotify("");
        // A tween left from an earlier emblem would go on writing its own values over the gauge
        // set below.
        _gaugeTween?.Kill();
        _gaugeTween = null;
        // An emblem whose level has no row starts with an empty gauge.
        var f = present is null ? 0 : EmblemPreview.Fraction(_current, present.min_exp, present.max_exp);
        _expBarRect.FillAmount = Math.Clamp(f, 0, 1);
        SetGaugeScale(f);
        _effects = present?.effect_texts ?? [];
        var asset = GuildManager.Instance?.Parts.Asset;
        _emblemTrail.SetImage(asset?.BaseAsset.EmblemReinforce, asset?.BaseAsset.EmblemReinforceLine, asset?.BaseAsset.EmblemReinforceMask);
        // The trail takes the colour of the emblem's slot.
        if (_trailColors.Length > 0) _emblemTrail.SetColor(_trailColors[Math.Clamp(guildEmblem.emblem?.position ?? 1, 1, _trailColors.Length) - 1]);
        // Skips ids whose sprite is already at hand, so reopening the form does not load them
        // again.
        foreach (var id in _investItemIds.Where(id => id > 0 && !_reinforceItemSprite.ContainsKey(id)))
            if (asset is not null) _reinforceItemTexture[id] = asset.LoadItemIcon(id);
        _emblemTexture.Await(guildEmblem.emblem is { } e && asset is not null ? asset.LoadEmblemIcon(e.position, e.texture_id, true) : null, _emblemIcon);
        // Runs before Refresh so that icons which are already loaded appear at once. It may call
        // Refresh itself, so the fields Refresh reads must be set by this point.
        SetTexture();
        Refresh(true, false);
    }

    /// <summary>
    /// Gives 0 both for an item that is not in the list and while there is no guild data.
    /// </summary>
    public int GetItemAmount(int itemId) => Data?.GetEmblemReinforceItems().FirstOrDefault(i => i.item_id == itemId)?.quantity ?? 0;

    public string GetItemName(int itemId) => Data?.GetEmblemReinforceItems().FirstOrDefault(i => i.item_id == itemId)?.item_name ?? "";

    /// <summary>
    /// An item whose icon is still loading yields null, and the callers then switch the image off;
    /// the change icon is the fallback for id 0 alone.
    /// </summary>
    public Sprite? GetInvestItemIcon(int itemId) => _reinforceItemSprite.GetValueOrDefault(itemId) ?? (itemId == 0 ? _investItemChangeIcon : null);

    /// <summary>
    /// At 1 or more the preview lies in a later level, so the bar of present experience is hidden
    /// and the remainder fills the other: 2.25 hides the first and fills the second to 0.25. Also
    /// the setter of the gauge tween, so it runs for intermediate values too.
    /// </summary>
    public void SetGaugeScale(float scale)
    {
        _expBarRect.GameObject.SetActive(scale < 1);
        _expAddRect.FillAmount = scale % 1;
        GaugeScale = scale;
    }

    /// <summary>
    /// Recomputes the whole preview from Additive and the chosen item. Pass updateForm as false
    /// when the change came from typing, so the field is not rewritten under the player; isTween
    /// animates the gauge instead of setting it.
    /// </summary>
    public void Refresh(bool updateForm, bool isTween)
    {
        Amount = GetItemAmount(CurrentSelectItemId);
        _numberText.Value = Amount.ToString("#,0", CultureInfo.InvariantCulture);
        var chosen = CurrentSelectItemId > 0;
        _investNumFrame.SetActive(chosen);
        _investMessageFrame.SetActive(!chosen);
        // Without a chosen item the stock counts as 0, which also brings the amount to 0. This
        // must precede the preview below, which builds on the capped value.
        Additive = EmblemPreview.Additive(Additive, _current, _maximum, chosen ? Amount : 0);
        if (updateForm) _inputItemNumField.SetTextWithoutNotify(Additive.ToString(CultureInfo.InvariantCulture));
        _amountText.Value = "× " + Additive.ToString("#,0", CultureInfo.InvariantCulture);
        var icon = GetInvestItemIcon(CurrentSelectItemId);
        _selectItemIcon.Sprite = icon;
        _selectItemIcon.Enabled = icon is not null;
        foreach (var b in _investReinforceItems) b.SetItemType(CurrentSelectItemId, icon);
        Limit = _current >= _maximum;
        string[]? texts = null;
        if (_current < _maximum)
        {
            var total = (long)_current + Additive;
            // A total that falls between rows takes the last row in list order that starts at or
            // below it, which relies on the rows being in ascending order.
            var row = EmblemPreview.RowAt(_parameters, total) ?? _parameters.LastOrDefault(r => r.min_exp <= total);
            var afterLevel = row?.level ?? _level;
            SetAfterLevel(afterLevel, afterLevel > _level);
            _gaugeTween?.Kill();
            _gaugeTween = null;
            // With no row to measure against, the gauge stays where it is.
            var g = row is null ? GaugeScale : EmblemPreview.Gauge(total, row, _level);
            // Starts from the drawn value, so a tap during a running tween continues from there
            // without a jump.
            if (isTween) _gaugeTween = Tweens.To(() => GaugeScale, SetGaugeScale, g, EmblemPreview.TweenSeconds(g));
            else SetGaugeScale(g);
            if (_parameters.FirstOrDefault(r => r.level == afterLevel + 1) is { } next)
            {
                _nextExpObject.SetActive(true);
                // Counted from the previewed total: with the next level at 3000 and a total of
                // 2400, it shows 600.
                _nextExpText.Value = (next.min_exp - total).ToString("#,0", CultureInfo.InvariantCulture);
            }
            else
            {
                _nextExpObject.SetActive(false);
                // No row follows the previewed level, so the amount buttons below must refuse with
                // the maximum warning.
                Limit = true;
            }
            texts = row?.effect_texts;
        }
        else
        {
            // At the ceiling the level and effects stay the present ones, and the gauge keeps what
            // Setup gave it.
            SetAfterLevel(_level, false);
            _nextExpObject.SetActive(false);
        }
        SetAfterSkillEffects(texts);
        var name = GetItemName(CurrentSelectItemId);
        // Comes after Limit and Additive are settled, since both decide whether a step is refused.
        foreach (var b in _investReinforceItems)
        {
            var refusal = EmblemPreview.StepRefusal(b.Number, Limit, chosen, Amount, Additive);
            b.SetTaboo(refusal is not null, refusal is null ? null : Vorel.Message.FloatingError(refusal, name));
        }
        _resetMask.SetActive(Additive == 0);
        _resetButton.Taboo = !(chosen && Additive > 0);
        _submitButton.Taboo = Additive == 0;
        _submitButton.SetColor(_submitButton.Taboo ? Color.Gray : _submitColor);
        // Typing is closed when nothing is held; that includes no item being chosen, as its amount
        // is 0.
        _inputMask.SetActive(Amount <= 0);
        _inputItemNumField.Interactable = Amount > 0;
    }

    private void SetAfterLevel(int level, bool risen)
    {
        _afterLevelText.Value = level.ToString(CultureInfo.InvariantCulture);
        var i = risen ? 1 : 0;
        if (i < _levelFontColors.Length) _afterLevelText.Color = _levelFontColors[i];
    }

    public void SetAfterSkillEffects(string[]? texts)
    {
        // Null means nothing to preview, so the present lines are shown and none is marked as
        // changed.
        texts ??= _effects;
        for (var i = 0; i < texts.Length; i++)
        {
            if (_skills.Count <= i)
            {
                // More lines than the form has yet: the first line is cloned under the same
                // parent.
                var copy = EngineObject.Instantiate(_firstSkill.GameObject, _firstSkill.GameObject.Transform.Parent);
                _skills.Add(copy.GetComponent<EmblemReinforceSkill>()!);
            }
            _skills[i].SetActive(true);
            // Lines are compared by position, and a line beyond the present level's count is new
            // and so counts as changed.
            _skills[i].Setup(texts[i], i >= _effects.Length || texts[i] != _effects[i]);
        }
        // Hides lines left over from a longer list; they are reused when needed.
        for (var i = texts.Length; i < _skills.Count; i++) _skills[i].SetActive(false);
    }

    public void SetTexture()
    {
        _emblemTexture.TryShow(false, 0, _emblemIcon);
        // Walks a copy, because finished entries are removed from the dictionary inside the loop.
        foreach (var (id, handle) in _reinforceItemTexture.ToList())
        {
            // An icon that is unfinished or gives no sprite stays in the dictionary and is tried
            // again on the next frame.
            if (!handle.complete || (handle.sprite ?? handle.CreateSprite(false)) is not { } sprite) continue;
            _reinforceItemSprite[id] = sprite;
            _reinforceItemTexture.Remove(id);
            // Redraws so that the icon appears on the slot and the buttons; the typed number is
            // left alone.
            if (id == CurrentSelectItemId) Refresh(false, false);
        }
    }

    protected override void Update() => SetTexture();

    // ---- the player's taps ----

    public void BtnItemElement(EmblemReinforceItem item)
    {
        if (item.IsTaboo)
        {
            BtnItemElementTaboo(item);
            return;
        }
        // No item is chosen yet, so the tap leads to the chooser instead of adding an amount.
        if (item.ItemId <= 0)
        {
            BtnChangeInvestItem();
            return;
        }
        // ALL asks for the whole stock and +N adds to the present amount, summed in long and held
        // to the int range. Refresh then caps the result to the experience left.
        Additive = item.IsAll ? Amount : (int)Math.Min(int.MaxValue, (long)Additive + item.Number);
        Refresh(true, true);
    }

    public void BtnItemElementTaboo(EmblemReinforceItem item)
    {
        if (!string.IsNullOrEmpty(item.Message)) SceneFront.TryShowWarn(item.Message);
    }

    public void OnInputItemNum()
    {
        // Empty or non-numeric text leaves the amount as it was, so clearing the field to type
        // anew does not reset it.
        if (!long.TryParse(_inputItemNumField.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var typed)) return;
        // A negative number becomes 0. Refresh caps a large one, but the field keeps the typed
        // digits while _amountText shows the capped amount.
        Additive = (int)Math.Clamp(typed, 0, int.MaxValue);
        Refresh(false, true);
    }

    public void OnInputItemNumTaboo()
    {
        // The maximum is named ahead of the missing amount, as setting an amount would not help
        // there. With an amount set and room left, no warning appears.
        if (Limit) SceneFront.TryShowWarn(Vorel.Message.FloatingError("emblem_item_maximum", GetItemName(CurrentSelectItemId)));
        else if (Additive == 0) SceneFront.TryShowWarn(Vorel.Message.FloatingError("emblem_item_not_set", GetItemName(CurrentSelectItemId)));
    }

    public void BtnResetInvestAmount()
    {
        if (_resetButton.Taboo)
        {
            SceneFront.TryShowWarn(Vorel.Message.FloatingError("emblem_item_not_set", GetItemName(CurrentSelectItemId)));
            return;
        }
        Additive = 0;
        Refresh(true, true);
    }

    public List<EmblemReinforceListItem.ListItemData> GetSelectListItemData() =>
        (Data?.GetEmblemReinforceItems() ?? []).Select(q =>
        {
            // The chooser's rows get their own ItemQuantity, filled through Copy, rather than the
            // instance held in the guild data.
            var copy = new ItemQuantity();
            copy.Copy(q);
            return new EmblemReinforceListItem.ListItemData { ItemQuantity = copy, Icon = GetInvestItemIcon(q.item_id) };
        }).ToList();

    public void BtnChangeInvestItem()
    {
        if (_itemChangeButton.Taboo || GuildManager.UIFront?.ItemChooser is not { } chooser) return;
        // Decides whether guild-owned items may be picked; an unknown membership counts as a plain
        // member.
        var officer = Data?.MyGuild?.guild_user?.IsAdmin() ?? false;
        chooser.SetActive(true);
        chooser.Setup(GetSelectListItemData(), CurrentSelectItemId, officer, OnChangeReinforceItem);
    }

    public void OnChangeReinforceItem(int itemId)
    {
        var cycler = GuildManager.UIBase?.ItemQuantity;
        cycler?.SetActive(true);
        cycler?.Setup((Data?.GetEmblemReinforceItems() ?? []).Where(i => i.item_id == itemId).ToList());
        // Refresh reads the new item's stock, so this 0 is not what is shown. Additive is carried
        // over and capped anew: 1000 set with 300 of the new item held becomes 300.
        Amount = 0;
        CurrentSelectItemId = itemId;
        Refresh(true, true);
    }

    public void BtnSubmit()
    {
        if (_submitButton.Taboo)
        {
            TabooSubmit();
            return;
        }
        if (CurrentSelectItemId <= 0 || Additive <= 0 || GuildManager.State is not { } state) return;
        // The handover is these two values on the guild state; the form sends no request and does
        // not close itself here.
        state.ReinforceItemId = CurrentSelectItemId;
        state.ItemAmount = Additive;
    }

    public void TabooSubmit()
    {
        var name = GetItemName(CurrentSelectItemId);
        if (Limit) SceneFront.TryShowWarn(Vorel.Message.FloatingError("emblem_item_maximum", name));
        else if (Additive == 0) SceneFront.TryShowWarn(Vorel.Message.FloatingError("emblem_item_not_set", name));
    }
}

/// <summary>A dialog's closing: "IsClose" once, then the dialog ends when its "Hide" state has played through.</summary>
public sealed class DialogClose(Animator animator)
{
    public const string IsClose = "IsClose", HideState = "Hide";

    /// <summary>
    /// Set from the first Close until the next Open; it is what makes a second Close do nothing.
    /// </summary>
    private bool _closing;

    public bool Closing => _closing;

    /// <summary>
    /// Must run each time the dialog is shown: it clears the closing flag and restarts the Show
    /// state from its beginning, since Ended would otherwise still report the last closing.
    /// </summary>
    public void Open()
    {
        _closing = false;
        animator.SetBool(IsClose, false);
        if (animator.HasController) animator.Play("Show", 0, 0);
    }

    /// <summary>
    /// True for the call that starts the closing, false for a repeat while it is under way.
    /// </summary>
    public bool Close()
    {
        if (_closing) return false;
        _closing = true;
        animator.SetBool(IsClose, true);
        return true;
    }

    public bool Ended()
    {
        if (!_closing) return false;
        // Without a controller there is no animation to wait for, so the dialog ends at the first
        // check.
        if (!animator.HasController) return true;
        var info = animator.GetCurrentAnimatorStateInfo(0);
        // Both tests are needed: just after Close the animator may still be in another state,
        // whose time can already have passed 1.
        return info.IsName(HideState) && info.NormalizedTime >= 1;
    }
}

/// <summary>
/// The item chooser of the reinforcement form: the reinforce items with their held amounts; none held, or the guild's
/// item for a plain member, cannot be picked (a tap on one says why and closes it). The choice reaches the form after the
/// closing has played.
/// </summary>
public sealed class EmblemReinforceItemConfirm : GuildWidget, IContentFiller
{
    [SerializeField, Required] private Animator _animator = null!;
    [SerializeField, Required] private ListScrollRect _listScroller = null!;
    [SerializeField, Required] private GameObject _listItemTemplate = null!;

    private readonly List<EmblemReinforceListItem.ListItemData> _reinforceItemList = [];
    /// <summary>
    /// Called at most once per Setup; Update clears it before calling.
    /// </summary>
    private Action<int>? _closeCallback;
    private DialogClose? _close;

    public bool EnableUseGuildItem { get; private set; }
    /// <summary>
    /// Tells Update at the end of the closing whether a choice was made or the dialog was merely
    /// dismissed.
    /// </summary>
    public bool PressSubmit { get; private set; }
    public int SelectItemId { get; private set; }
    public bool IsOpen => GameObject.ActiveSelf;
    public IReadOnlyList<EmblemReinforceListItem> Rows => _listScroller.VisibleItems<EmblemReinforceListItem>();

    /// <summary>
    /// Built on first use, because a field initialiser cannot read _animator.
    /// </summary>
    private DialogClose Close_ => _close ??= new DialogClose(_animator);

    protected override void Awake() => _listItemTemplate.SetActive(false);

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Setup(List<EmblemReinforceListItem.ListItemData> itemList, int currentItemId, bool usableGuildItem, Action<int>? callback)
    {
        EnableUseGuildItem = usableGuildItem;
        _closeCallback = callback;
        SelectItemId = currentItemId;
        PressSubmit = false;
        _reinforceItemList.Clear();
        _reinforceItemList.AddRange(itemList);
        // Clears an earlier closing, so Update does not hide the dialog again at once.
        Close_.Open();
        _listScroller.RebuildWhenShown();
        _listScroller.MarkRefreshContent();
    }

    public EmblemReinforceListItem.SelectState CheckSelectItemState(EmblemReinforceListItem.ListItemData data)
    {
        // An empty stock is reported ahead of missing rights, so it holds for officers too. After
        // that, an item found among the guild's shared ones is refused unless guild items may be
        // used.
        if (data.ItemQuantity.quantity < 1) return EmblemReinforceListItem.SelectState.NotHavingItem;
        if (EnableUseGuildItem) return EmblemReinforceListItem.SelectState.Ok;
        return Data?.FindGuildSharedItemByItemId(data.ItemQuantity.item_id) is not null
            ? EmblemReinforceListItem.SelectState.DisableUseGuildItem : EmblemReinforceListItem.SelectState.Ok;
    }

    public int GetItemCount() => _reinforceItemList.Count;

    public int GetItemType(int index) => 0;

    public GameObject? GetListItem(int index, int itemType, GameObject? obj)
    {
        // An index outside the list hands back what was given, possibly null.
        if (index < 0 || index >= _reinforceItemList.Count) return obj;
        var made = obj is null;
        var row = _listScroller.RowFor(obj, _listItemTemplate, index);
        // Listeners are attached when a row is made, not when it is reused, or one tap would fire
        // several times. They hold the row component, whose State and ItemData are read at the tap
        // and so fit whatever item it then shows.
        if (made && row.GetComponent<EmblemReinforceListItem>() is { } item)
        {
            item.Button.OnClick.AddListener(() => OnSelectItem(item));
            item.Button.OnTaboo.AddListener(() => OnSelectItemTaboo(item));
        }
        // Needed because Awake switches the template off.
        row.SetActive(true);
        var data = _reinforceItemList[index];
        row.GetComponent<EmblemReinforceListItem>()!.Setup(data, data.ItemQuantity.item_id == SelectItemId, CheckSelectItemState(data));
        return row;
    }

    public void OnSelectItem(EmblemReinforceListItem row)
    {
        // Guards against a row that cannot be picked even if its button lets the tap through.
        if (row.State != EmblemReinforceListItem.SelectState.Ok)
        {
            OnSelectItemTaboo(row);
            return;
        }
        PressSubmit = true;
        SelectItemId = row.ItemData?.ItemQuantity.item_id ?? 0;
        Close();
    }

    /// <summary>A row that cannot be picked says why and closes the chooser, the form's item left as it was.</summary>
    public void OnSelectItemTaboo(EmblemReinforceListItem row)
    {
        if (row.State == EmblemReinforceListItem.SelectState.DisableUseGuildItem)
            SceneFront.TryShowWarn(Vorel.Message.FloatingError("emblem_disable_select_item"));
        else if (row.State == EmblemReinforceListItem.SelectState.NotHavingItem)
            SceneFront.TryShowWarn(Vorel.Message.FloatingError("item_short", row.ItemData?.ItemQuantity.item_name ?? ""));
        else return;
        // A choice already closing it stands.
        if (!Close_.Closing) OnCloseBtn();
    }

    public void OnCloseBtn()
    {
        // Also drops a choice whose closing is still playing, because Update reads this flag at
        // the end.
        PressSubmit = false;
        Close();
    }

    public void Close() => Close_.Close();

    protected override void Update()
    {
        if (!Close_.Ended()) return;
        // Taken and cleared first, so the callback cannot run twice, even if it opens the chooser
        // again.
        var callback = _closeCallback;
        _closeCallback = null;
        if (PressSubmit && callback is not null) callback(SelectItemId);
        GameObject.SetActive(false);
    }
}

/// <summary>One row of the item chooser: icon, name, description, held amount; masked when it cannot be picked.</summary>
public sealed class EmblemReinforceListItem : Behaviour
{
    /// <summary>
    /// Ok is the state that can be picked; Setup masks and locks a row in either of the others.
    /// </summary>
    public enum SelectState { DisableUseGuildItem = -2, NotHavingItem = -1, Ok = 0 }

    public sealed class ListItemData
    {
        public ItemQuantity ItemQuantity { get; init; } = new();
        public Sprite? Icon { get; init; }
    }

    [SerializeField, Required] private Image _icon = null!;
    [SerializeField, Required] private Text _name = null!;
    [SerializeField, Required] private Text _description = null!;
    [SerializeField, Required] private Text _amount = null!;
    [SerializeField, Required] private Global.UI.ButtonEvent _buttonEvent = null!;
    [SerializeField, Required] private GameObject _selectCheck = null!;
    [SerializeField, Required] private GameObject _selectMask = null!;

    public ListItemData? ItemData { get; private set; }
    public bool IsSelected { get; private set; }
    public SelectState State { get; private set; }
    public string NameShown => _name.Value;
    public bool Masked => _selectMask.ActiveSelf;
    public Global.UI.ButtonEvent Button => _buttonEvent;

    /// <summary>
    /// Fills a new or reused row, so it sets the mask, lock, icon and check mark in both directions
    /// and nothing is left from the item shown before.
    /// </summary>
    public void Setup(ListItemData data, bool isCurrentSelect, SelectState state)
    {
        State = state;
        ItemData = data;
        _name.Value = data.ItemQuantity.item_name ?? "";
        _description.Value = data.ItemQuantity.description ?? "";
        _amount.Value = data.ItemQuantity.quantity.ToString(CultureInfo.InvariantCulture);
        _icon.Sprite = data.Icon;
        _icon.Enabled = data.Icon is not null;
        _icon.PreserveAspect = true;
        _selectMask.SetActive(state != SelectState.Ok);
        _buttonEvent.Taboo = state != SelectState.Ok;
        SetIsSelected(isCurrentSelect);
    }

    public void SetIsSelected(bool isSelected)
    {
        IsSelected = isSelected;
        _selectCheck.SetActive(isSelected);
    }
}
