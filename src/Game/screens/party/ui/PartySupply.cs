/*
 * Runs the party screen's MP supply panel with its cards and options pop-up, and the pop-up
 * listing a deck's party skills. Supply.Setup lays the deck's girls on the cards; which of them
 * are ticked is kept as ids in PartyManager.State.SupplyUserWeaponIds, not in the cards. A tap
 * edits those ids and raises SupplyCalculateCost, and CalculateCost rereads them to set the total,
 * the ticks and the execute button. Executing, going back to formation and closing the skills
 * likewise only write to that state. Both pop-ups close by setting IsHide on their animator, and
 * their Update switches the object off once the Hide state has played through.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Model;
using Platform;
using Platform.Tweening;
using Platform.UI;
using Vorel;
using Vorel.UI;

namespace Party.UI;

/// <summary>The MP supply panel: the deck's girls as cards to tick, the total cost and the player's MP pool.</summary>
public sealed class Supply : Behaviour
{
    /// <summary>The execute button's pictures in the card bundle: usable, then forbidden.</summary>
    public static readonly string[] ExecuteButtonSprite = ["supply_execute_0", "supply_execute_1"];

    /// <summary>
    /// Kept in deck order: card i shows the deck's girl i.
    /// </summary>
    [SerializeField, Required] private SupplyWeaponButton[] _weaponButtons = [];
    [SerializeField, Required] private Text _mpText = null!;
    [SerializeField, Required] private Image _mpBar = null!;
    [SerializeField, Required] private Text _costText = null!;
    [SerializeField, Required] private Button _executeButton = null!;
    [SerializeField, Required] private Image _executeImage = null!;
    [SerializeField, Required] private SupplyOption _option = null!;

    /// <summary>
    /// The MP last drawn, so the bar and text are rewritten only when it changes. -1 stands for
    /// nothing drawn yet and makes the next UpdateMp draw.
    /// </summary>
    private int _currentMp = -1;

    /// <summary>
    /// The cost as of the last CalculateCost. A tap on a card does not change it by itself, and
    /// BtnExecute compares the player's MP with this value.
    /// </summary>
    public int TotalCost { get; private set; }
    public IReadOnlyList<SupplyWeaponButton> WeaponButtons => _weaponButtons;
    public Button ExecuteButton => _executeButton;
    public SupplyOption Option => _option;
    public string CostShown => _costText.Value;
    public string MpShown => _mpText.Value;

    protected override void Awake()
    {
        _executeButton.OnClick.AddListener(BtnExecute);
        _executeButton.OnTaboo.AddListener(TabooExecute);
    }

    /// <summary>
    /// Hiding the panel also switches the options pop-up off at once, without its closing
    /// animation. Showing the panel leaves the pop-up as it is.
    /// </summary>
    public void SetActive(bool value)
    {
        GameObject.SetActive(value);
        if (!value) _option.SetActive(false);
    }

    /// <summary>Lays out the deck's girls; with auto-select every chargeable one is ticked, in deck order.</summary>
    public void Setup(int sequence)
    {
        if (PartyManager.State is not { } state) return;
        // A deck that is not found counts as one without girls, so every card becomes an empty
        // slot.
        var girls = UserData.FindUserDeckBySequence(sequence)?.user_weapons ?? [];
        var auto = GameData.AutoSelectSupply;
        // Deck and cards may differ in number. With five girls and three cards only the first
        // three are laid out; with two girls and three cards the last loop empties the third.
        var n = Math.Min(girls.Length, _weaponButtons.Length);
        var ids = state.SupplyUserWeaponIds;
        // The ids belong to the shared state and outlive this call, so ticks from the deck shown
        // before must go even when auto-select is off.
        ids.Clear();
        for (var i = 0; i < n; i++)
        {
            _weaponButtons[i].Setup(girls[i]);
            // ErrorMessage is the one the card's Setup has just worked out, so the two calls must
            // stay in this order. A girl who is hunting or needs no MP has a message and is not
            // ticked.
            if (girls[i] is { } girl && auto && _weaponButtons[i].ErrorMessage.Length == 0) ids.Add(girl.id);
        }
        for (var i = n; i < _weaponButtons.Length; i++) _weaponButtons[i].Setup(null);
        // UpdateMp compares only the current MP. Forgetting the remembered value makes it write
        // the bar and the text again, maximum included, even when the MP is unchanged.
        _currentMp = -1;
        UpdateMp();
        // Comes last because it matches the ids against the cards' UserWeaponId, and both have
        // only now been filled.
        CalculateCost();
    }

    /// <summary>
    /// Derives everything from the ticked ids, so it can be called again at any time. Two ticked
    /// girls costing 30 and 45 give a total of 75 and a usable button; no ticks give 0 and the
    /// forbidden one. An id whose girl is no longer found adds nothing.
    /// </summary>
    public void CalculateCost()
    {
        if (PartyManager.State is not { } state) return;
        var ids = state.SupplyUserWeaponIds;
        TotalCost = ids.Sum(id => UserData.FindUserWeaponById(id) is { } w ? w.SupplyCost() : 0);
        foreach (var button in _weaponButtons) button.SetupSelect(ids.Contains(button.UserWeaponId));
        _costText.Value = TotalCost.ToString(CultureInfo.InvariantCulture);
        var forbidden = TotalCost == 0;
        _executeButton.Taboo = forbidden;
        // Without the picture the button is only tinted, dark grey when forbidden and brown when
        // usable. With it the colour goes back to white, or a tint left by an earlier call would
        // stain the picture.
        if (PartyManager.Asset?.Cards.Get(ExecuteButtonSprite[forbidden ? 1 : 0]) is { } sprite)
        {
            _executeImage.Sprite = sprite;
            _executeImage.Color = Color.White;
            _executeImage.SetNativeSize();
        }
        else _executeImage.Color = forbidden ? CardLook.Hex(0x505050) : CardLook.Hex(0x783E00);
    }

    public void UpdateMp()
    {
        if (!UserManager.Ready || _currentMp == UserManager.RealMp) return;
        _currentMp = UserManager.RealMp;
        _mpBar.FillAmount = UserManager.RealMpRate;
        _mpText.Value = string.Create(CultureInfo.InvariantCulture, $"{UserManager.RealMp}/{UserManager.MaxMP}");
    }

    /// <summary>
    /// Looks every frame because the pool with its recovery can change without a tap here; UpdateMp
    /// returns early while the number stays the same.
    /// </summary>
    protected override void Update()
    {
        if (GameObject.ActiveInHierarchy) UpdateMp();
    }

    /// <summary>The record's MP (not the pool with its recovery) decides whether the recovery dialog opens instead.</summary>
    public void BtnExecute()
    {
        if (PartyManager.State is not { } state) return;
        // The bar shows RealMp, but this test uses Mp. With a record of 50, a shown pool of 90 and
        // a cost of 80 the recovery dialog opens. A cost equal to the record goes through.
        if (UserManager.Mp < TotalCost)
        {
            SceneFront.TryAction(front => front.ShowMpRecoveryConfirm(SupplyRecoveryConfirm.PopupType.Standard));
            return;
        }
        // Only raises a flag. The girls to supply are the ids already held by the same state, so
        // nothing needs to be passed along.
        state.SupplyExecute = true;
    }

    public void TabooExecute() => SceneFront.TryShowWarn(Vorel.Message.FloatingError("supply_not_exist"));

    public void StopEffect()
    {
        foreach (var button in _weaponButtons) button.StopEffect();
    }

    /// <summary>The supplied girls and, at the same index, each one's affection growth.</summary>
    public void ShowEffect(UserWeapon?[]? userWeapons, AffectionGrowth?[]? affectionGrowths)
    {
        // A missing array counts as empty, and null entries are passed over without shifting the
        // index that ties a girl to her growth.
        var supplied = userWeapons ?? [];
        for (var i = 0; i < supplied.Length; i++)
        {
            if (supplied[i] is not { } girl) continue;
            // Matched by id because the index here is that of the supplied list, not of the deck.
            // If only the third card's girl was supplied, she is entry 0 here and still sparkles
            // on the third card. A girl without a card is skipped.
            var button = _weaponButtons.FirstOrDefault(b => b.UserWeaponId == girl.id);
            // A growth array that is missing or too short gives null, which leaves the card with
            // the supply effect and no affection effect.
            button?.ShowEffect(affectionGrowths is not null && i < affectionGrowths.Length ? affectionGrowths[i] : null);
        }
    }
}

/// <summary>The supply header: back to formation, or the supply options.</summary>
public sealed class SupplyHeader : Behaviour
{
    [SerializeField, Required] private SupplyOption _option = null!;

    /// <summary>
    /// Writes the wanted screen state and leaves the panel itself untouched.
    /// </summary>
    public void BtnFormation()
    {
        if (PartyManager.State is { } state) state.PartyState = PartyState.Formation;
    }

    public void BtnOption()
    {
        _option.SetActive(true);
        _option.Setup();
    }
}

/// <summary>
/// One deck position of the supply panel: a girl to tick, or a locked or empty slot that only warns. A long press
/// opens her status.
/// </summary>
public sealed class SupplyWeaponButton : Behaviour
{
    /// <summary>
    /// These are message keys that also serve as the lock reason: Warning picks one, ErrorMessage
    /// keeps it, and BtnSelect shows its text when the locked card is tapped.
    /// </summary>
    public const string HuntingKey = "supply_hunting";
    public const string FullKey = "supply_full_charge";
    public const string EmptyKey = "supply_empty_slot";

    [SerializeField, Required] private SupplyWeapon _supplyWeapon = null!;
    [SerializeField, Required] private EmptyFrame _emptyFrame = null!;
    [SerializeField, Required] private RectTransform _effectRect = null!;
    [SerializeField, Required] private Button _button = null!;
    [SerializeField] private MemoryUpFx? _memoryUpFx = null;

    private readonly SupplyView.Parts.CardEffect _effect = new();
    /// <summary>
    /// Good for one click: LongSelect sets it, and the next BtnSelect clears it and does nothing
    /// else.
    /// </summary>
    private bool _longPressed;

    /// <summary>
    /// 0 for an empty slot. SetupSelect and LongSelect ignore a card with that id.
    /// </summary>
    public int UserWeaponId { get; private set; }
    public string ErrorMessage { get; private set; } = "";
    /// <summary>
    /// True for an empty slot as well as for a girl who cannot be supplied.
    /// </summary>
    public bool locked => ErrorMessage.Length > 0;
    public SupplyWeapon Card => _supplyWeapon;
    public EmptyFrame EmptyFrame => _emptyFrame;
    public Platform.Animation.Animator? EffectAnimator => _effect.Animator;
    public bool MemoryUpWaiting => _effect.MemoryUpWaiting;

    /// <summary>
    /// A LongTapEvent already on the button is reused and one is added only when there is none, so
    /// the button does not end up with two.
    /// </summary>
    protected override void Awake()
    {
        _button.OnClick.AddListener(BtnSelect);
        (_button.GameObject.GetComponent<Global.UI.LongTapEvent>() ?? _button.GameObject.AddComponent<Global.UI.LongTapEvent>()).OnEvent.AddListener(LongSelect);
    }

    /// <summary>The reason a girl cannot be ticked ("" when she can).</summary>
    public static string Warning(UserWeapon? w) =>
        w is null ? EmptyKey : w.hunting ? HuntingKey : w.SupplyCost() == 0 ? FullKey : "";

    public void Setup(UserWeapon? uWeapon)
    {
        UserWeaponId = uWeapon?.id ?? 0;
        // The first reason that applies wins: a girl out hunting whose supply cost is also 0 gets
        // the hunting message, not the full-charge one.
        ErrorMessage = Warning(uWeapon);
        if (uWeapon is null)
        {
            _emptyFrame.SetActive(true);
            _emptyFrame.SetLabel(false);
            _emptyFrame.SetLock(false);
            _supplyWeapon.SetActive(false);
            // The hidden card keeps the last girl's figures. That does no harm, because the next
            // girl laid here refills it before it can be read on screen.
            return;
        }
        var texture = PartyManager.Asset?.DeckPair.LoadGirlStand(uWeapon);
        _emptyFrame.SetActive(false);
        _supplyWeapon.SetActive(true);
        _supplyWeapon.Setup(uWeapon, texture);
        // An empty slot has already returned, so here locked can only mean hunting or full.
        _supplyWeapon.Lock(locked);
    }

    /// <summary>
    /// An empty slot has its card hidden and no girl to tick, so it is left alone.
    /// </summary>
    public void SetupSelect(bool selected)
    {
        if (UserWeaponId > 0) _supplyWeapon.Select(selected);
    }

    public void BtnSelect()
    {
        // The release that ends a long press is not a tap.
        if (_longPressed)
        {
            _longPressed = false;
            return;
        }
        PartySound.TapNext();
        if (PartyManager.State is not { } state) return;
        // A locked card warns and leaves the ids untouched, which keeps girls who cannot be
        // supplied out of the cost.
        if (locked)
        {
            SceneFront.TryShowWarn(Vorel.Message.FloatingError(ErrorMessage));
            return;
        }
        // Asks for a recount instead of doing it here. The tick and the total stay as they were
        // until CalculateCost next runs, by which time the ids below have changed.
        state.SupplyCalculateCost = true;
        var ids = state.SupplyUserWeaponIds;
        // Remove reports whether the id was there, so one line toggles it: with 7 and 9 ticked, a
        // tap on 7 leaves 9, and another tap brings 7 back.
        if (!ids.Remove(UserWeaponId)) ids.Add(UserWeaponId);
    }

    /// <summary>
    /// A locked girl can still be looked at. An empty slot returns before the flag is set, so the
    /// release that follows still counts as a tap and gives its warning.
    /// </summary>
    public void LongSelect()
    {
        if (UserWeaponId <= 0) return;
        _longPressed = true;
        PartySound.TapNext();
        WeaponStatus.StatusManager.ShowUserWeapon(UserWeaponId, null);
    }

    /// <summary>The supply effect at once (kept for later supplies); the affection effect a second later when she grew.</summary>
    public void ShowEffect(AffectionGrowth? affectionGrowth) =>
        _effect.Show(this, PartyManager.Asset?.SupplyEffectObject, PartyManager.Asset?.SupplyEffectSprite, _effectRect, affectionGrowth, _memoryUpFx);

    public void StopEffect() => _effect.Stop();

    /// <summary>
    /// Ends a running effect when the card is disabled, also when that comes from hiding the whole
    /// panel.
    /// </summary>
    protected override void OnDisable() => StopEffect();
}

/// <summary>
/// The sparkle a supplied card plays: the effect's animator on a sprite placed at the card's effect point, drawn with
/// the card's canvas just above it (the party and the quest deck choice make it the same way).
/// </summary>
public static class SupplyEffect
{
    /// <summary>
    /// Builds the effect as a child of effectRect and hands back only its animator, through which
    /// the caller controls it. The scale is applied evenly on all axes.
    /// </summary>
    public static Platform.Animation.Animator Create(Platform.Animation.AnimatorController controller, Platform.Rendering.Sprite? sprite, RectTransform effectRect, float scale)
    {
        var effect = AssetLoad.EffectAnimation.CreateObject(controller);
        // Its clip scales the effect's rectangle.
        effect.AddComponent<RectTransform>();
        // Relies on CreateObject having put both an Animator and a SpriteRenderer on the object; a
        // missing one would fail here.
        var animator = effect.GetComponent<Platform.Animation.Animator>()!;
        var renderer = effect.GetComponent<Platform.Rendering.SpriteRenderer>()!;
        renderer.Sprite = sprite;
        // Position and scale are set after parenting because they are relative to the effect
        // point; world placement is dropped for the same reason.
        effect.Transform.SetParent(effectRect, worldPositionStays: false);
        effect.Transform.LocalPosition = Vector3.Zero;
        effect.Transform.LocalScale = Vector3.One * scale;
        if (effectRect.GetComponentInParent<Canvas>() is { } canvas)
        {
            var root = canvas.RootCanvas;
            // A nested canvas that does not override sorting is drawn in its root's order, so the
            // root's number is the one to beat. With a root at 10 such a canvas gives 11; a nested
            // canvas overriding with 25 gives 26.
            renderer.SortingOrder = (canvas.OverrideSorting || canvas == root ? canvas.SortingOrder : root.SortingOrder) + 1;
            renderer.SortingLayerID = canvas.SortingLayerID;
            CanvasSprite.Attach(renderer);
        }
        Log.Debug($"Supply effect on {effectRect.Transform.Path}: {(sprite is null ? "no picture" : ShownLine)}");
        return animator;
    }

    /// <summary>Logged (after the card's path) once a supply effect with its picture is placed.</summary>
    public const string ShownLine = "sparkle shown";
}

/// <summary>
/// A girl's supply card: her stand, element background, rarity frame, MP gauge and health labels, ticked or masked.
/// Shared: the quest deck choice and the supply popup call the same four methods.
/// </summary>
public sealed class SupplyWeapon : PairCardBase
{
    [SerializeField] private Image? _typeImage = null;
    [SerializeField] private Image? _elementImage = null;
    [SerializeField] private AffectionIcon? _affectionIcon = null;
    [SerializeField, Required] private Image _mpBar = null!;
    [SerializeField, Required] private Image _buttonCheck = null!;
    [SerializeField, Required] private Text _lvText = null!;
    [SerializeField, Required] private Text _mpText = null!;
    [SerializeField, Required] private Text _mpPercent = null!;
    [SerializeField, Required] private Text _karmaText = null!;
    [SerializeField, Required] private RectTransform _mpGaugeRect = null!;
    [SerializeField, Required] private GameObject _selectMask = null!;
    [SerializeField, Required] private GameObject _lockMask = null!;
    [SerializeField, Required] private GameObject _repairLabel = null!;
    [SerializeField, Required] private GameObject _huntLabel = null!;
    [SerializeField, Required] private GameObject _lostLabel = null!;
    [SerializeField, Required] private GameObject _downLabel = null!;
    [SerializeField, Required] private GameObject _lpWarning = null!;
    [SerializeField, Required] private GameObject _lpDanger = null!;
    [SerializeField, Required] private GameObject _hpWarning = null!;
    [SerializeField, Required] private GameObject _hpDanger = null!;

    /// <summary>The check's pictures in the card bundle: not ticked, then ticked.</summary>
    public static readonly string[] CheckSprites = ["supply_check_0", "supply_check_1"];

    public SupplyWeapon() : base(0.3f) { }

    public Tweener<float>? GirlFade => ImageFade;

    protected override void Update() => SetupGirlImage(fade: true);

    private void SetupGirlImage(bool fade) => ShowPicture(fade);

    public bool Selected { get; private set; }
    public bool Locked => _lockMask.ActiveSelf;
    public bool SelectMaskShown => _selectMask.ActiveSelf;
    public float MpPercentX { get; private set; }

    /// <summary>The health labels shown, by name.</summary>
    public IReadOnlyList<string> LabelsShown =>
        [.. new[] { _repairLabel, _huntLabel, _lostLabel, _downLabel, _lpWarning, _lpDanger, _hpWarning, _hpDanger }.Where(l => l.ActiveSelf).Select(l => l.Name)];

    public IReadOnlyList<string> FiguresShown => [_lvText.Value, _mpText.Value, _mpPercent.Value, _karmaText.Value];

    /// <summary>
    /// Fills the card for one girl but touches neither the select mask nor the lock mask. Whoever
    /// reuses a card must therefore call Select and Lock for the new girl too.
    /// </summary>
    public void Setup(UserWeapon uWeapon, RVorelTexture? texture)
    {
        var master = uWeapon.TryGetWeapon();
        // A girl without master data still gets a card: the look falls back to rarity 1 and
        // element 1, the name is empty, and the icons below are looked up with 0 or an empty
        // rarity code.
        SetLook("weapon", master?.rarity ?? 1, master?.element_id ?? 1, CardLook.Elements);
        NameText.Text = master?.name ?? "";
        _lvText.Value = uWeapon.level.ToString(CultureInfo.InvariantCulture);
        _mpText.Value = CardLook.Thousands(uWeapon.max_mp);
        _mpPercent.Value = uWeapon.MpPercentView + "%";
        _karmaText.Value = uWeapon.mature.ToString(CultureInfo.InvariantCulture);
        var rate = uWeapon.MpRate;
        _mpBar.FillAmount = rate;
        // Measured after the percentage text has been written, since the preferred width depends
        // on it. The label's place then follows from that width, the gauge's width and the fill
        // rate; only X is moved.
        MpPercentX = CardLook.PercentX(_mpPercent.PreferredWidth, _mpGaugeRect.SizeDelta.X, rate);
        if (_mpPercent.GameObject.RectTransform is { } rt) rt.AnchoredPosition = rt.AnchoredPosition with { X = MpPercentX };
        SetIcon(_typeImage, IconAtlas.WeaponTypeLargeIcon(master?.weapon_type_id ?? 0));
        SetIcon(_elementImage, IconAtlas.ElementIcon(master?.element_id ?? 0));
        SetRarityIcon(IconAtlas.RarityDetailIcon(master?.rarity_code ?? ""));
        _affectionIcon?.Setup(uWeapon);
        // Each label is switched on or off from the same marks, so a reused card keeps none of the
        // last girl's. The marks also decide whether her stand is drawn grey.
        var marks = HealthMarks.Of(uWeapon);
        _repairLabel.SetActive(marks.Repair);
        _huntLabel.SetActive(marks.Hunt);
        _lpWarning.SetActive(marks.LpWarning);
        _lpDanger.SetActive(marks.LpDanger);
        _lostLabel.SetActive(marks.Lost);
        _hpWarning.SetActive(marks.HpWarning);
        _hpDanger.SetActive(marks.HpDanger);
        _downLabel.SetActive(marks.Down);
        StartPicture(texture, uWeapon.DeckPosition, uWeapon.DeckScale, marks.Gray ? CardLook.Gray : Color.White);
    }

    /// <summary>
    /// The mask works the other way round from the tick: it covers the card while the girl is not
    /// selected. False gives mask on and the first check picture, true gives mask off and the
    /// second.
    /// </summary>
    public void Select(bool value)
    {
        Selected = value;
        _selectMask.SetActive(!value);
        if (Cards?.Get(CheckSprites[value ? 1 : 0]) is { } sprite)
        {
            _buttonCheck.Sprite = sprite;
            _buttonCheck.Color = Color.White;
            _buttonCheck.SetNativeSize();
        }
        else _buttonCheck.Color = value ? CardLook.Hex(0x40C060) : CardLook.Hex(0x404040);
    }

    public void Lock(bool value) => _lockMask.SetActive(value);
}

/// <summary>
/// The supply options: auto-select, automatic supply before quests and the notice level. Kept on the device, then sent
/// once; a tap during the closing does nothing more.
/// </summary>
public sealed class SupplyOption : Behaviour
{
    public static readonly string[] ToggleSprites = ["supply_toggle_0", "supply_toggle_1"];
    public static readonly string[] ButtonSprites = ["supply_radio_0", "supply_radio_1"];

    [SerializeField, Required] private Platform.Animation.Animator _animator = null!;
    [SerializeField, Required] private Text _autoSelectText = null!;
    [SerializeField, Required] private Text _supplyNoticeText = null!;
    [SerializeField, Required] private Image _autoSelectSupply = null!;
    [SerializeField, Required] private Image _autoQuestSupply = null!;
    [SerializeField, Required] private Image _supplyNoticeLight = null!;
    [SerializeField, Required] private Image _supplyNoticeNormal = null!;
    [SerializeField, Required] private Image _supplyNoticeHeavy = null!;

    /// <summary>
    /// Working copies of the three options. Taps change only these, and GameData is written on
    /// submit, so cancelling leaves the saved options as they were.
    /// </summary>
    private bool _autoSelect;
    private bool _autoSupply;
    private int _autoNotice;

    public bool AutoSelect => _autoSelect;
    public bool AutoSupply => _autoSupply;
    public int AutoNotice => _autoNotice;
    public string AutoSelectShown => _autoSelectText.Value;
    public string NoticeShown => _supplyNoticeText.Value;

    public void SetActive(bool value)
    {
        GameObject.SetActive(value);
        if (!value) return;
        // IsHide must be cleared on every opening. While it is true HideWindow refuses to start
        // and Update waits to switch the object off again.
        _animator.SetBool("IsHide", false);
        _animator.Play("Show", 0, 0);
    }

    /// <summary>
    /// Replaces the working copies with the saved options and redraws them, so edits left from a
    /// cancelled visit are gone. It must run on each opening, as SetActive does not reload
    /// anything.
    /// </summary>
    public void Setup()
    {
        _autoSelect = GameData.AutoSelectSupply;
        _autoSupply = GameData.AutoQuestSupply;
        _autoNotice = GameData.AutoSupplyNotice;
        Toggle(_autoSelectSupply, _autoSelect);
        Toggle(_autoQuestSupply, _autoSupply);
        Radios();
        _autoSelectText.Value = OptionEngine.UI.SupplyOption.AutoSelectText(_autoSelect);
        _supplyNoticeText.Value = OptionEngine.UI.SupplyOption.SupplyNoticeText(_autoNotice);
    }

    public void BtnAutoSelect()
    {
        _autoSelect = !_autoSelect;
        Toggle(_autoSelectSupply, _autoSelect);
        _autoSelectText.Value = OptionEngine.UI.SupplyOption.AutoSelectText(_autoSelect);
    }

    public void BtnAutoSupply()
    {
        _autoSupply = !_autoSupply;
        Toggle(_autoQuestSupply, _autoSupply);
    }

    public void BtnAutoNotice(int value)
    {
        // The notice level runs from 0 to 2, light to heavy; a button passing 5 would give 2, and
        // -1 would give 0.
        _autoNotice = Math.Clamp(value, 0, 2);
        Radios();
        _supplyNoticeText.Value = OptionEngine.UI.SupplyOption.SupplyNoticeText(_autoNotice);
    }

    /// <summary>Starts the closing; false when it has already started.</summary>
    public bool HideWindow()
    {
        if (_animator.GetBool("IsHide")) return false;
        _animator.SetBool("IsHide", true);
        return true;
    }

    public void BtnCancel() => HideWindow();

    public void BtnSubmit()
    {
        // False means the closing has already begun, so a submit tapped after a cancel neither
        // saves nor sends the edits.
        if (!HideWindow()) return;
        GameData.AutoSelectSupply = _autoSelect;
        GameData.AutoQuestSupply = _autoSupply;
        GameData.AutoSupplyNotice = _autoNotice;
        // Kept on the device already; the server's copy follows with the next options sent if this one is lost.
        ApiCall.UpdateOptions(UserOptions.CreateRequestData(DeviceOptions.Instance), null);
    }

    protected override void Update()
    {
        if (!_animator.IsActiveAndEnabled || !_animator.GetBool("IsHide")) return;
        var info = _animator.GetCurrentAnimatorStateInfo(0);
        // The state's name is checked as well as its time, because just after IsHide is set the
        // animator may still be in Show, whose time can already be past 1. Without the name the
        // window would vanish before its hide played.
        if (info.IsName("Hide") && info.NormalizedTime >= 1) GameObject.SetActive(false);
    }

    /// <summary>
    /// Redraws all three, since lighting one level has to put out the one chosen before.
    /// </summary>
    private void Radios()
    {
        Toggle(_supplyNoticeLight, _autoNotice == 0, ButtonSprites);
        Toggle(_supplyNoticeNormal, _autoNotice == 1, ButtonSprites);
        Toggle(_supplyNoticeHeavy, _autoNotice == 2, ButtonSprites);
    }

    /// <summary>
    /// Index 0 of the pair is off and 1 is on; without a given pair the toggle pictures are used. A
    /// missing picture is replaced by a green or grey tint, which white clears once the picture can
    /// be had.
    /// </summary>
    private static void Toggle(Image image, bool on, string[]? pictures = null)
    {
        if (PartyManager.Asset?.Cards.Get((pictures ?? ToggleSprites)[on ? 1 : 0]) is { } sprite)
        {
            image.Sprite = sprite;
            image.Color = Color.White;
        }
        else image.Color = on ? CardLook.Hex(0x40C060) : CardLook.Hex(0x404040);
    }
}

/// <summary>The party skills popup: it pops in, and plays its hide before it goes; closing returns to formation.</summary>
public sealed class PopupCanvas : Behaviour
{
    [SerializeField, Required] private Platform.Animation.Animator _animator = null!;
    [SerializeField, Required] private PartySkillContent _content = null!;
    [SerializeField] private Image? _headerImage = null;

    public const string HeaderPicture = "skill_header";

    public PartySkillContent Content => _content;
    public Platform.Rendering.Sprite? HeaderSprite => _headerImage?.Sprite;
    /// <summary>
    /// False while the object is inactive, even if IsHide was left set, because a hide can only
    /// play on an active animator.
    /// </summary>
    public bool IsClosing => _animator.IsActiveAndEnabled && _animator.GetBool("IsHide");

    /// <summary>Rows of the skill list: a header whenever the category changes, then each skill.</summary>
    public static List<(string? Header, UserDeckSkill? Skill)> Group(UserDeckSkill?[]? skills)
    {
        // A header is added only where the category differs from the skill before, so the input's
        // order matters. Categories A, A, B, A give A, two skills, B, one skill, then A again with
        // the last one; equal categories that lie apart are not merged.
        var rows = new List<(string?, UserDeckSkill?)>();
        string? current = null;
        // Needed when the first skill has a null category: it equals the initial current, so
        // without this flag its group would get no header row.
        var first = true;
        foreach (var s in skills ?? [])
        {
            if (s is null) continue;
            if (first || s.category != current)
            {
                rows.Add((s.category, null));
                current = s.category;
                first = false;
            }
            rows.Add((null, s));
        }
        return rows;
    }

    /// <summary>Which faces are masked for a skill: a face is masked when its position does not take part.</summary>
    public static bool[] Masks(UserDeckSkill skill, int faces) =>
        [.. Enumerable.Range(0, faces).Select(i => !(skill.positions ?? []).Contains(i + 1))];

    public void SetActive(bool value)
    {
        GameObject.SetActive(value);
        if (!value) return;
        // The header keeps whatever picture the scene gave it when the card bundle has none to
        // offer.
        if (_headerImage is not null && PartyManager.Asset?.Cards.Get(HeaderPicture) is { } header)
        {
            _headerImage.Sprite = header;
            _headerImage.Color = Platform.Color.White;
        }
        _animator.SetBool("IsHide", false);
        _animator.Play("Show", 0, 0);
    }

    /// <summary>Formation hides the popup, unless its hide is still playing (it goes by itself at the end).</summary>
    public void HideUnlessClosing()
    {
        if (!IsClosing) GameObject.SetActive(false);
    }

    /// <summary>
    /// The content gets this pop-up's BtnClose, so closing from inside the list plays the same hide
    /// and resets the same state.
    /// </summary>
    public void Setup(UserDeckSkillList list, IReadOnlyList<RVorelTexture> icons) => _content.Setup(list, icons, BtnClose);

    public void BtnClose()
    {
        if (!_animator.GetBool("IsHide")) _animator.SetBool("IsHide", true);
        // Cleared at once, while the hide is still playing. IsHide is set first, so a
        // HideUnlessClosing that follows from this change finds the pop-up closing and does not
        // cut the animation short.
        if (PartyManager.State is { } state) state.SkillDeckSequence = 0;
    }

    protected override void Update()
    {
        if (!_animator.IsActiveAndEnabled || !_animator.GetBool("IsHide")) return;
        var info = _animator.GetCurrentAnimatorStateInfo(0);
        if (info.IsName("Hide") && info.NormalizedTime >= 1) GameObject.SetActive(false);
    }
}

/// <summary>
/// The party skills of a deck grouped under their categories, on a pooled list. Shared: other screens' popups fill
/// it with the same call.
/// </summary>
public sealed class PartySkillContent : Behaviour, IContentFiller
{
    private const int HeaderType = 0;
    private const int SkillType = 1;

    [SerializeField, Required] private ListScrollRect _scrollRect = null!;
    [SerializeField, Required] private GameObject _headerItem = null!;
    [SerializeField, Required] private GameObject _effectItem = null!;
    [SerializeField, Required] private GameObject _emptyItem = null!;

    /// <summary>
    /// A row without a skill is a header, even if its category text is null too. GetItemType and
    /// GetListItem both decide by the skill alone.
    /// </summary>
    private readonly List<(string? Header, UserDeckSkill? Skill)> _contents = [];
    /// <summary>
    /// The caller's own list, not a copy; it is read each time a skill row is filled, so it must
    /// stay usable as long as the rows are shown.
    /// </summary>
    private IReadOnlyList<RVorelTexture> _icons = [];
    private Action? _onClose;
    /// <summary>
    /// Set when the rows have changed but the list has not yet been filled with them.
    /// </summary>
    private bool _rebuild;

    public IReadOnlyList<(string? Header, UserDeckSkill? Skill)> Contents => _contents;
    public ListScrollRect ScrollRect => _scrollRect;

    /// <summary>
    /// Both objects serve only as templates that GetListItem clones for rows, so they must not show
    /// themselves.
    /// </summary>
    protected override void Awake()
    {
        _headerItem.SetActive(false);
        _effectItem.SetActive(false);
    }

    public void Setup(UserDeckSkillList list, IReadOnlyList<RVorelTexture> icons, Action? onClose)
    {
        _icons = icons;
        _onClose = onClose;
        _contents.Clear();
        _contents.AddRange(PopupCanvas.Group(list.user_deck_skills));
        _emptyItem.SetActive(_contents.Count == 0);
        _rebuild = true;
        // While the pop-up is inactive the filling waits, and OnEnable does it because _rebuild is
        // still set.
        if (IsActiveAndEnabled) Fill();
    }

    protected override void OnEnable()
    {
        if (_rebuild) Fill();
    }

    private void Fill()
    {
        _rebuild = false;
        // The list is initialised on the first fill only; later fills rebuild it around the new
        // rows.
        if (!_scrollRect.Initialized) _scrollRect.Initialize();
        else _scrollRect.RebuildContent();
    }

    public int GetItemCount() => _contents.Count;

    public int GetItemType(int index) => _contents[index].Skill is null ? HeaderType : SkillType;

    /// <summary>
    /// With no object to reuse, the template for the row's type is cloned. An object passed in must
    /// come from the same template, since with the other one the component lookup finds nothing and
    /// the row stays unfilled. A reused row is renamed and refilled for its new index.
    /// </summary>
    public GameObject? GetListItem(int index, int itemType, GameObject? obj)
    {
        obj ??= _scrollRect.InstantiateContent(itemType == HeaderType ? _headerItem : _effectItem);
        obj.Name = "Row" + index.ToString(CultureInfo.InvariantCulture);
        var (header, skill) = _contents[index];
        if (skill is null) obj.GetComponent<PartySkillHeader>()?.Setup(header ?? "");
        else obj.GetComponent<PartySkillEffect>()?.Setup(skill, _icons);
        return obj;
    }

    public void BtnClose() => _onClose?.Invoke();
}

/// <summary>A category's header row.</summary>
public sealed class PartySkillHeader : Behaviour
{
    [SerializeField, Required] private Text _header = null!;

    public string Shown => _header.Value;

    public void Setup(string text) => _header.Value = text;
}

/// <summary>One party skill: its owner, name, description and the deck's faces, those not taking part masked.</summary>
public sealed class PartySkillEffect : Behaviour
{
    public static readonly Color Inactive = new(0.5f, 0.5f, 0.5f, 1f);

    [SerializeField, Required] private Image _ownerTypeImage = null!;
    [SerializeField, Required] private Text _ownerTypeName = null!;
    [SerializeField, Required] private Text _ownerName = null!;
    [SerializeField, Required] private TickerText _skillName = null!;
    [SerializeField, Required] private Text _description = null!;
    /// <summary>
    /// Paired by index with the masks and with the icons given to Setup; either may be shorter than
    /// this array.
    /// </summary>
    [SerializeField, Required] private RawImage[] _girls = [];
    [SerializeField, Required] private GameObject[] _masks = [];

    public IReadOnlyList<RawImage> Girls => _girls;
    public IReadOnlyList<GameObject> MaskObjects => _masks;
    public string NameShown => _skillName.Text;

    public void Setup(UserDeckSkill skill, IReadOnlyList<RVorelTexture> icons)
    {
        Log.Debug($"[PartySkill] {skill.label_name} {skill.label_color} <color={skill.label_color}>■</color> {skill.name} {skill.description}");
        // The owner's label is shown only when its colour can be parsed. It is switched both ways
        // because a reused row may have had it hidden.
        if (Color.TryParseHex(skill.label_color, out var tint))
        {
            _ownerTypeImage.GameObject.SetActive(true);
            _ownerTypeImage.Color = tint;
            _ownerTypeName.Value = skill.label_name ?? "";
        }
        else _ownerTypeImage.GameObject.SetActive(false);
        _ownerName.Value = skill.owner_name ?? "";
        // Positions count from 1 and faces from 0, hence the i + 1 below: positions 1 and 3 with
        // three faces mask only the middle one. A skill without positions masks every face that is
        // shown.
        var positions = skill.positions ?? [];
        for (var i = 0; i < _girls.Length; i++)
        {
            var mask = i < _masks.Length ? _masks[i] : null;
            var texture = i < icons.Count ? icons[i].TryGetTexture() : null;
            // A face without a picture, or beyond the end of the icons, is hidden together with
            // its mask, or the mask would be left over an empty place.
            if (texture is null)
            {
                _girls[i].Enabled = false;
                mask?.SetActive(false);
                continue;
            }
            _girls[i].Texture = texture;
            _girls[i].Enabled = true;
            mask?.SetActive(!positions.Contains(i + 1));
        }
        _skillName.SetText(skill.name ?? "");
        _description.Value = skill.description ?? "";
        // A skill in which no position takes part is greyed. Black is set explicitly otherwise,
        // because a reused row may still carry the grey.
        var colour = positions.Length == 0 ? Inactive : Color.Black;
        _skillName.Color = colour;
        _description.Color = colour;
    }
}
