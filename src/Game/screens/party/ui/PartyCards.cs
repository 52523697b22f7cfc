using System.Globalization;
using System.Numerics;
using Model;
using Platform;
using Platform.Animation;
using Platform.Rendering;
using Platform.Tweening;
using Platform.UI;
using Vorel;
using Vorel.UI;

namespace Party.UI;

/// <summary>Colours standing in for the card pictures: frames by rarity, backgrounds by element.</summary>
public static class CardLook
{
    public static readonly Color[] Frames = [Hex(0x8A8A8A), Hex(0x3A8A4A), Hex(0x3A5AB0), Hex(0xB08A2A), Hex(0xC04AA0)];
    public static readonly Color[] Elements = [Hex(0x6A2A20), Hex(0x203A6A), Hex(0x2A5A2A), Hex(0x6A6A3A), Hex(0x3A2A5A), Hex(0x4A4A4A)];
    public static readonly Color Empty = Hex(0x2A2A2A);
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f, 1f);

    public static Color Hex(uint rgb) => new((rgb >> 16 & 0xFF) / 255f, (rgb >> 8 & 0xFF) / 255f, (rgb & 0xFF) / 255f, 1f);

    /// <summary>The entry of a picture list for a rarity or element id: 1 is the first, anything beyond the list the last.</summary>
    public static int Index(int value, int count) => Math.Clamp(value, 1, Math.Max(1, count)) - 1;

    /// <summary>Where a percentage label rides on its gauge: at the filled end, never left of its own width.</summary>
    public static float PercentX(float preferredWidth, float gaugeWidth, float rate) => Math.Max(preferredWidth + 2, gaugeWidth * rate - 2);

    public static string Thousands(long value) => value.ToString("#,0", CultureInfo.InvariantCulture);
}

/// <summary>A girl's health marks, from her LP and HP grades and whether she is in the dock or out hunting.</summary>
public readonly record struct HealthMarks(bool Repair, bool Hunt, bool Black, bool LpWarning, bool LpDanger, bool Lost, bool HpWarning, bool HpDanger, bool Down)
{
    public bool Gray => Lost || Down;

    public static HealthMarks Of(UserWeapon w)
    {
        var lp = WeaponHealth.LpCheck(w.lp, w.max_lp);
        var hp = WeaponHealth.HpCheck(w.hp, w.max_hp);
        var lost = lp == WeaponHealth.Status.Broken && !w.in_dock;
        var down = hp == WeaponHealth.Status.Broken && !w.in_dock && !lost;
        return new(w.in_dock, w.hunting, w.in_dock || w.hunting, lp == WeaponHealth.Status.Warning, lp == WeaponHealth.Status.Danger, lost,
            hp == WeaponHealth.Status.Warning, hp == WeaponHealth.Status.Danger, down);
    }

    /// <summary>The marks as one short label ("" when she is well).</summary>
    public string Label() =>
        Repair ? "修理中" : Hunt ? "ミッション中" : Lost ? "ロスト" : Down ? "戦闘不能" : LpDanger ? "LP危険" : HpDanger ? "HP危険" : LpWarning ? "LP注意" : HpWarning ? "HP注意" : "";
}

/// <summary>The frame of an empty deck position: the label where a card may go, the lock where none may yet.</summary>
public sealed class EmptyFrame : Behaviour
{
    [SerializeField] private GameObject? _emptyLabel = null;
    [SerializeField] private GameObject? _lockMask = null;

    public bool LabelShown => _emptyLabel is { ActiveSelf: true } && GameObject.ActiveSelf;
    public bool LockShown => _lockMask is { ActiveSelf: true } && GameObject.ActiveSelf;

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void SetLabel(bool value) => _emptyLabel?.SetActive(value);

    public void SetLock(bool value) => _lockMask?.SetActive(value);
}

/// <summary>What the three deck cards share: the frame and background pictures, the name and the stand picture that fades in.</summary>
public abstract class PairCardBase : Behaviour
{
    [SerializeField, Required] private Image _background = null!;
    [SerializeField] private Image? _frameImage = null;
    [SerializeField, Required] private TickerText _nameText = null!;
    [SerializeField] private RawImage? _picture = null;
    [SerializeField] private Image? _rarityImage = null;
    // The first entry is the template the other stars are cloned from.
    [SerializeField] private List<GameObject> _rarityIcons = [];

    private readonly DelayedPicture _shown;

    // Deck cards fade their picture in quicker than list cells: the deck is what the player looks at.
    protected PairCardBase(float fadeSeconds = 0.1f) => _shown = new(fadeSeconds);

    /// <summary>The card pictures of a screen other than the party's that holds this card (the party's own when none).</summary>
    public CardPictures? Pictures { get; set; }

    protected CardPictures? Cards => Pictures ?? PartyManager.Asset?.Cards;

    public string NameShown => _nameText.Text;
    public bool PictureShown => _picture is { Enabled: true };
    public Sprite? FrameSprite => _frameImage is { Enabled: true } f ? f.Sprite : null;
    public Sprite? BackgroundSprite => _background.Sprite;
    protected TickerText NameText => _nameText;

    public virtual void SetActive(bool value) => GameObject.SetActive(value);

    /// <summary>
    /// The frame by rarity and the background by <paramref name="backgroundValue"/> (the weapon card's element, the
    /// others' rarity) from the screen's card pictures; without them the background takes the stand-in colour.
    /// </summary>
    protected void SetLook(string kind, int rarity, int backgroundValue, Color[] fallback)
    {
        var cards = Cards;
        var backgrounds = cards?.List(kind + "_bg") ?? [];
        if (backgrounds.Count > 0)
        {
            _background.Sprite = backgrounds[CardLook.Index(backgroundValue, backgrounds.Count)];
            _background.Color = Color.White;
        }
        else
        {
            _background.Sprite = null;
            _background.Color = fallback[CardLook.Index(backgroundValue, fallback.Length)];
        }
        if (_frameImage is null) return;
        var frames = cards?.List(kind + "_frame") ?? [];
        _frameImage.Sprite = frames.Count > 0 ? frames[CardLook.Index(rarity, frames.Count)] : null;
        _frameImage.Enabled = frames.Count > 0;
    }

    protected void SetRarityIcon(Sprite? sprite) => SetIcon(_rarityImage, sprite, nativeSize: true);

    public int RarityIconsShown => _rarityIcons.Count(i => i.ActiveSelf);

    /// <summary>One star per rarity step: missing stars are cloned from the first beside it, the rest hidden.</summary>
    public void SetRarity(int rarity)
    {
        if (_rarityIcons.Count == 0) return;
        var template = _rarityIcons[0];
        if (template.GetComponent<Image>() is { Sprite: null } star) star.Sprite = IconAtlas.JobRarityIcon(1);
        for (var i = 0; i < rarity; i++)
        {
            if (i >= _rarityIcons.Count)
            {
                var clone = Instantiate(template, template.Transform.Parent);
                clone.Name = template.Name + (i + 1).ToString(CultureInfo.InvariantCulture);
                _rarityIcons.Add(clone);
            }
            _rarityIcons[i].SetActive(true);
        }
        for (var i = Math.Max(rarity, 0); i < _rarityIcons.Count; i++) _rarityIcons[i].SetActive(false);
    }

    /// <summary>The card's picture at its deck placement; it shows once its handle has loaded (at once when it already has).</summary>
    protected void StartPicture(RVorelTexture? handle, Vector2 position, Vector3 scale, Color tint)
    {
        if (_picture is null) return;
        _picture.Color = tint;
        _picture.RectTransform.AnchoredPosition = position;
        _picture.Transform.LocalScale = scale;
        _shown.Start(_picture, null, handle);
    }

    /// <summary>Shows the picture once its handle has loaded, fading in when asked; each card names it after its picture.</summary>
    protected void ShowPicture(bool fade) => _shown.Step(_picture, null, fade);

    protected Tweener<float>? ImageFade => _shown.Fade;

    /// <summary>An icon at its native size when asked: the card's scene scales the icon's object down to the card.</summary>
    protected static void SetIcon(Image? image, Sprite? sprite, bool nativeSize = false)
    {
        if (image is null) return;
        image.Sprite = sprite;
        image.Enabled = sprite is not null;
        if (nativeSize && sprite is not null) image.SetNativeSize();
    }

    protected static void Set(Text? label, string value)
    {
        if (label is not null) label.Value = value;
    }
}

/// <summary>A weapon spirit's card: her stand, element background, rarity frame, gauges, figures and health marks.</summary>
public sealed class PairWeapon : PairCardBase
{
    [SerializeField] private ExternalIconSetter? _marriageIcon = null;
    [SerializeField] private Image? _typeImage = null;
    [SerializeField] private Image? _elementImage = null;
    [SerializeField] private AffectionIcon? _affectionIcon = null;
    [SerializeField] private GameObject? _blackMask = null;
    [SerializeField] private GameObject? _repairLabel = null;
    [SerializeField] private GameObject? _huntLabel = null;
    [SerializeField] private GameObject? _lostLabel = null;
    [SerializeField] private GameObject? _downLabel = null;
    [SerializeField] private GameObject? _lpWarning = null;
    [SerializeField] private GameObject? _lpDanger = null;
    [SerializeField] private GameObject? _hpWarning = null;
    [SerializeField] private GameObject? _hpDanger = null;
    [SerializeField] private Image? _hpBar = null;
    [SerializeField] private Text? _hpPercent = null;
    [SerializeField] private Image? _mpBar = null;
    [SerializeField] private Text? _mpPercent = null;
    [SerializeField] private Text? _lvText = null;
    [SerializeField] private Text? _powerText = null;
    [SerializeField] private Text? _hpText = null;
    [SerializeField] private Text? _mpText = null;
    [SerializeField] private Text? _lpText = null;
    [SerializeField] private Text? _karmaText = null;

    /// <summary>The health marks shown, in the order repair, hunt, lost, down, LP warning, LP danger, HP warning, HP danger.</summary>
    public IReadOnlyList<bool> MarksShown => [.. new[] { _repairLabel, _huntLabel, _lostLabel, _downLabel, _lpWarning, _lpDanger, _hpWarning, _hpDanger }.Select(o => o is { ActiveSelf: true })];

    public bool BlackShown => _blackMask is { ActiveSelf: true };
    public Color PictureTint { get; private set; } = Color.White;
    public AffectionIcon? Affection => _affectionIcon;
    public float PercentX { get; private set; }
    public float MpPercentX { get; private set; }
    public float MpFill => _mpBar?.FillAmount ?? 0;
    public bool MarriageShown => _marriageIcon?.image is { Enabled: true } && _marriageIcon.GameObject.ActiveInHierarchy;

    /// <summary>The figure labels (level, power, HP, MP, LP, karma), as shown.</summary>
    public IReadOnlyList<string> FiguresShown => [.. new[] { _lvText, _powerText, _hpText, _mpText, _lpText, _karmaText }.Select(t => t?.Value ?? "")];

    /// <summary>Shows or hides the card; the ring's image always goes off until her record turns it on again.</summary>
    public override void SetActive(bool value)
    {
        GameObject.SetActive(value);
        if (_marriageIcon?.image is { } ring) ring.Enabled = false;
    }

    public void Setup(UserWeapon w, RVorelTexture? texture)
    {
        var master = w.TryGetWeapon();
        SetLook("weapon", master?.rarity ?? 1, master?.element_id ?? 1, CardLook.Elements);
        NameText.Text = master?.name ?? "";
        // Values only: each card's scene puts the caption beside its label.
        Set(_lvText, w.level.ToString(CultureInfo.InvariantCulture));
        Set(_powerText, CardLook.Thousands(w.Power));
        Set(_hpText, CardLook.Thousands(w.max_hp));
        Set(_mpText, CardLook.Thousands(w.max_mp));
        Set(_lpText, string.Create(CultureInfo.InvariantCulture, $"{w.lp}/{w.max_lp}"));
        Set(_karmaText, w.mature.ToString(CultureInfo.InvariantCulture));
        PercentX = Gauge(_hpBar, _hpPercent, w.max_hp > 0 ? (float)w.hp / w.max_hp : 0f, w.HpPercentView + "%");
        MpPercentX = Gauge(_mpBar, _mpPercent, w.max_mp > 0 ? (float)w.mp / w.max_mp : 0f, w.MpPercentView + "%");
        _affectionIcon?.Setup(w);
        SetMarriage(w.married);
        SetIcon(_typeImage, IconAtlas.WeaponTypeLargeIcon(master?.weapon_type_id ?? 0), nativeSize: true);
        SetIcon(_elementImage, IconAtlas.ElementIcon(master?.element_id ?? 0), nativeSize: true);
        var code = master?.rarity_code ?? "";
        SetRarityIcon(IconAtlas.RarityDetailIcon(code) ?? IconAtlas.RarityIcon(code));
        var marks = HealthMarks.Of(w);
        ShowMarks(marks);
        NameText.Color = marks.Gray ? CardLook.Gray : Color.White;
        PictureTint = marks.Gray ? CardLook.Gray : Color.White;
        StartPicture(texture, w.DeckPosition, w.DeckScale, PictureTint);
    }

    private void ShowMarks(HealthMarks marks)
    {
        _blackMask?.SetActive(marks.Black);
        _repairLabel?.SetActive(marks.Repair);
        _huntLabel?.SetActive(marks.Hunt);
        _lostLabel?.SetActive(marks.Lost);
        _downLabel?.SetActive(marks.Down);
        _lpWarning?.SetActive(marks.LpWarning);
        _lpDanger?.SetActive(marks.LpDanger);
        _hpWarning?.SetActive(marks.HpWarning);
        _hpDanger?.SetActive(marks.HpDanger);
    }

    public Tweener<float>? GirlFade => ImageFade;

    protected override void Update() => SetupGirlImage(fade: true);

    private void SetupGirlImage(bool fade) => ShowPicture(fade);

    /// <summary>Puts another stand picture on the card (a look she changed into) at her deck placement.</summary>
    public void SetGirlImage(RVorelTexture? girlTexture, Vector2 position, Vector3 scale) => StartPicture(girlTexture, position, scale, Color.White);

    private void SetMarriage(bool married)
    {
        if (_marriageIcon is null) return;
        if (married && _marriageIcon.target == AssetLoad.ExternalIconPartsFile.Non) _marriageIcon.StartSetting(AssetLoad.ExternalIconPartsFile.marriage_ring, false, 0.1f);
        _marriageIcon.SetActive(married);
    }

    /// <summary>Fills a gauge and puts its percentage at the filled end; the label's x, or 0 without a gauge.</summary>
    private static float Gauge(Image? bar, Text? percent, float rate, string text)
    {
        if (bar is null) return 0;
        bar.FillAmount = rate;
        if (percent is null || bar.GameObject.RectTransform is not { } gauge) return 0;
        percent.Value = text;
        var x = CardLook.PercentX(percent.PreferredWidth, gauge.SizeDelta.X, rate);
        if (percent.GameObject.RectTransform is { } rt) rt.AnchoredPosition = new Vector2(x, 0);
        return x;
    }
}

/// <summary>A job's (soul's) card: its stand, the frame and background by rarity, name and level.</summary>
public sealed class PairJob : PairCardBase
{
    [SerializeField] private Text? _lvText = null;

    public Tweener<float>? JobFade => ImageFade;

    protected override void Update() => SetupJobImage(fade: true);

    private void SetupJobImage(bool fade) => ShowPicture(fade);

    public void Setup(UserJob j, RVorelTexture? texture)
    {
        var master = j.TryGetJob();
        SetLook("job", master?.rarity ?? 1, master?.rarity ?? 1, CardLook.Frames);
        NameText.Text = master?.name ?? "";
        Set(_lvText, j.level.ToString(CultureInfo.InvariantCulture));
        SetRarity(master?.rarity ?? 1);
        // The soul stands at a third of her size so she stays inside her card.
        StartPicture(texture, Vector2.Zero, new Vector3(0.33f, 0.33f, 1f), Color.White);
    }
}

/// <summary>A picture's card: the medium picture at its deck placement, the frame by rarity and its name.</summary>
public sealed class PairPicture : PairCardBase
{
    [SerializeField] private Text? _kindText = null;

    public Tweener<float>? PictureFade => ImageFade;

    protected override void Update() => SetupPictureImage(fade: true);

    private void SetupPictureImage(bool fade) => ShowPicture(fade);

    public void Setup(UserPicture p, RVorelTexture? texture)
    {
        var master = MasterData.GetPicture(p.picture_id);
        SetLook("picture", master?.rarity ?? 1, master?.rarity ?? 1, CardLook.Frames);
        NameText.Text = master?.name ?? "";
        Set(_kindText, "ブレイドグラフ");
        SetRarity(master?.rarity ?? 1);
        StartPicture(texture, master?.DeckPosition ?? Vector2.Zero, master?.DeckScale ?? Vector3.One, Color.White);
    }
}

/// <summary>
/// What the party screen's three holders share: a card or the empty frame at one position, the tap that chooses the
/// position (or first switches to its tab) and the long press that opens the detail.
/// </summary>
public abstract class PairButtonBase : Behaviour
{
    [SerializeField, Required] private EmptyFrame _emptyFrame = null!;
    [SerializeField, Required] private Button _buttonWidget = null!;
    [SerializeField] private Animator? _animator = null;

    private bool _longPressed;

    public int Position { get; set; }
    public abstract PairType Kind { get; }
    public EmptyFrame EmptyFrame => _emptyFrame;
    public Button Button => _buttonWidget;
    /// <summary>Whether the position takes a tap: the button widget shows only where a card may be chosen.</summary>
    public bool Tappable => _buttonWidget.GameObject.ActiveSelf;

    protected override void Awake()
    {
        _buttonWidget.OnClick.AddListener(BtnClick);
        (_buttonWidget.GameObject.GetComponent<Global.UI.LongTapEvent>() ?? _buttonWidget.GameObject.AddComponent<Global.UI.LongTapEvent>()).OnEvent.AddListener(BtnLong);
    }

    /// <summary>Shows the card (or the frame, with its label where a card may go and its lock where not) and the widget.</summary>
    protected void Show(PairCardBase card, bool filled, bool equip, bool label)
    {
        _emptyFrame.SetActive(!filled);
        if (!filled)
        {
            _emptyFrame.SetLabel(label);
            _emptyFrame.SetLock(!label);
        }
        card.SetActive(filled);
        _buttonWidget.GameObject.SetActive(equip);
    }

    /// <summary>In the card's own tab a tap chooses the position; in another tab it only switches to the card's tab.</summary>
    public void BtnClick()
    {
        // The release that ends a long press is not a tap.
        if (_longPressed)
        {
            _longPressed = false;
            return;
        }
        PartySound.TapNext();
        if (PartyManager.State is not { } state) return;
        if (state.EquipPairType == Kind) state.DeckPosition = Position;
        else state.EquipPairType = Kind;
    }

    public void BtnLong()
    {
        if (!OpenDetail()) return;
        _longPressed = true;
        PartySound.TapNext();
    }

    /// <summary>Opens the filled card's detail; false for an empty one.</summary>
    protected abstract bool OpenDetail();

    public void SetStatusBlend(float value) => _animator?.SetFloat("status_blend", value);
}

/// <summary>The party screen's weapon position: her card, the status overlay on a long press and her new look after it.</summary>
public sealed class PairWeaponButton : PairButtonBase
{
    [SerializeField, Required] private PairWeapon _pairWeapon = null!;

    public override PairType Kind => PairType.Weapon;
    public PairWeapon Card => _pairWeapon;
    public int UserWeaponId { get; private set; }
    public UserWeapon? UserWeapon { get; private set; }
    public bool LastSettingedEquipFlag { get; private set; }

    public void Setup(UserWeapon? w, bool equip)
    {
        LastSettingedEquipFlag = equip;
        UserWeaponId = w?.id ?? 0;
        UserWeapon = w;
        Show(_pairWeapon, w is not null, equip, equip);
        if (w is not null) _pairWeapon.Setup(w, PartyManager.Asset?.DeckPair.LoadGirlStand(w));
    }

    protected override bool OpenDetail()
    {
        if (UserWeaponId < 1) return false;
        var deck = PartyManager.State is { } state ? UserData.FindUserDeckBySequence(state.DeckSequence) : null;
        WeaponStatus.StatusManager.ShowUserWeapon(UserWeaponId, (step, current) => DeckNeighbour(deck, current, step), OnStatusClosed, null);
        return true;
    }

    /// <summary>The girl <paramref name="step"/> places from <paramref name="current"/> among the deck's, wrapping; none outside one.</summary>
    public static UserWeapon? DeckNeighbour(UserDeck? deck, UserWeapon current, int step)
    {
        var girls = (deck?.user_weapons ?? []).Where(g => g is not null).Select(g => UserData.FindUserWeaponById(g!.id) ?? g!).ToArray();
        var at = Array.FindIndex(girls, g => g.id == current.id);
        if (at < 0 || girls.Length == 0) return null;
        return girls[((at + step) % girls.Length + girls.Length) % girls.Length];
    }

    /// <summary>The look the card changes into after the status overlay: a form first, else a costume; none when unchanged.</summary>
    public static (int TexId, bool IsCostume)? LookChange(int reloadWeaponId, int reloadCostumeId, UserWeapon girl) =>
        reloadWeaponId > 0 && reloadWeaponId != girl.weapon_texture_id ? (reloadWeaponId, false)
        : reloadCostumeId > 0 && reloadCostumeId != girl.current_weapon_costume_id ? (reloadCostumeId, true)
        : null;

    // Runs as the overlay starts to close, while it still holds the ids of a look she changed into.
    private void OnStatusClosed()
    {
        if (PartyManager.Asset is null) return;
        var girl = UserData.FindUserWeaponById(UserWeaponId);
        if (girl is not null) Setup(girl, LastSettingedEquipFlag);
        if (WeaponStatus.StatusManager.Data is not { } data) return;
        if (girl is not null && LookChange(data.ReloadWeaponId, data.ReloadCostumeId, girl) is { } change) ChangeWeaponCostume(change.TexId, change.IsCostume);
        data.ReloadWeaponId = 0;
        data.ReloadCostumeId = 0;
    }

    /// <summary>Swaps her stand picture for another look and writes the look into her record.</summary>
    public void ChangeWeaponCostume(int texId, bool isCostume)
    {
        if (UserWeapon is not { } girl || PartyManager.Asset is not { } asset) return;
        asset.DeckPair.ReleaseGirlStand(girl.weapon_texture_id, girl.IsBreak());
        girl.weapon_texture_id = texId;
        girl.current_weapon_costume_id = isCostume ? texId : 0;
        _pairWeapon.SetGirlImage(asset.DeckPair.LoadGirlStand(girl), girl.DeckPosition, girl.DeckScale);
    }
}

/// <summary>The party screen's job position: a job comes with its weapon spirit, so an empty one is locked.</summary>
public sealed class PairJobButton : PairButtonBase
{
    [SerializeField, Required] private PairJob _pairJob = null!;

    public override PairType Kind => PairType.Job;
    public PairJob Card => _pairJob;
    public int JobId { get; private set; }

    public void Setup(UserJob? j)
    {
        JobId = j?.job_id ?? 0;
        Show(_pairJob, j is not null, j is not null, false);
        if (j is not null) _pairJob.Setup(j, PartyManager.Asset?.DeckPair.LoadJobStand(j));
    }

    protected override bool OpenDetail()
    {
        if (JobId < 1 || UserData.FindUserJobByJobId(JobId) is not { } job) return false;
        JobStatus.StatusManager.Show(job);
        return true;
    }
}

/// <summary>The party screen's picture position: a picture goes only where a weapon spirit stands.</summary>
public sealed class PairPictureButton : PairButtonBase
{
    [SerializeField, Required] private PairPicture _pairPicture = null!;

    public override PairType Kind => PairType.Picture;
    public PairPicture Card => _pairPicture;
    public int PictureId { get; private set; }

    public void Setup(UserPicture? p, bool equip)
    {
        PictureId = p?.picture_id ?? 0;
        Show(_pairPicture, p is not null, equip, equip);
        if (p is not null) _pairPicture.Setup(p, PartyManager.Asset?.DeckPair.LoadPictureMedium(p.picture_id));
    }

    protected override bool OpenDetail()
    {
        if (PictureId < 1 || QuestEngine.UI.PairPictureButton.ShowPicture is not { } show) return false;
        show(PictureId);
        return true;
    }
}

/// <summary>A row of three holders, made from one template when the row wakes, in position order.</summary>
public abstract class DeckRowBase<TButton> : Behaviour where TButton : PairButtonBase
{
    [SerializeField, Required] private TButton _template = null!;
    [SerializeField] private float _spacing = 200;

    private readonly List<TButton> _buttons = [];

    public IReadOnlyList<TButton> Buttons => Build();

    protected List<TButton> Build()
    {
        if (_buttons.Count > 0) return _buttons;
        _template.GameObject.SetActive(false);
        for (var i = 0; i < Constants.Positions; i++)
        {
            var button = Instantiate(_template, Transform);
            button.GameObject.Name = "Pos" + (i + 1).ToString(CultureInfo.InvariantCulture);
            button.Position = i + 1;
            if (button.GameObject.RectTransform is { } rt) rt.AnchoredPosition = new Vector2((i - 1) * _spacing, 0);
            button.GameObject.SetActive(true);
            _buttons.Add(button);
        }
        return _buttons;
    }

    protected override void Awake() => Build();

    /// <summary>Any row's tab button opens the weapon tab.</summary>
    public void BtnEquipType()
    {
        if (PartyManager.State is { } state) state.EquipPairType = PairType.Weapon;
    }
}

/// <summary>The weapon row: only the next free position takes a new weapon spirit.</summary>
public sealed class DeckWeapon : DeckRowBase<PairWeaponButton>
{
    public IReadOnlyList<PairWeaponButton> weaponButtons => Buttons;

    /// <summary>Only the next free position takes a new girl; later empty ones show the lock.</summary>
    public static bool[] WeaponEquip(UserWeapon?[] girls)
    {
        var equip = new bool[Constants.Positions];
        var firstEmpty = true;
        for (var i = 0; i < equip.Length; i++)
        {
            var filled = i < girls.Length && girls[i] is not null;
            equip[i] = filled || firstEmpty;
            if (!filled) firstEmpty = false;
        }
        return equip;
    }

    public void Setup(UserWeapon?[] uWeapons)
    {
        var equip = WeaponEquip(uWeapons);
        var buttons = Build();
        for (var i = 0; i < buttons.Count; i++) buttons[i].Setup(i < uWeapons.Length ? uWeapons[i] : null, equip[i]);
    }
}

/// <summary>The job row; the deck view's animation drives <c>statusBlend</c>.</summary>
public sealed class DeckJob : DeckRowBase<PairJobButton>
{
    public float statusBlend;

    public IReadOnlyList<PairJobButton> jobButtons => Buttons;

    public void Setup(UserJob?[] uJobs)
    {
        var buttons = Build();
        for (var i = 0; i < buttons.Count; i++) buttons[i].Setup(i < uJobs.Length ? uJobs[i] : null);
    }

    protected override void OnEnable() => Blend();
    protected override void LateUpdate() => Blend();

    private void Blend()
    {
        foreach (var button in Build()) button.SetStatusBlend(statusBlend);
    }
}

/// <summary>The picture row: a picture goes only where a weapon spirit stands.</summary>
public sealed class DeckPicture : DeckRowBase<PairPictureButton>
{
    public float statusBlend;

    public IReadOnlyList<PairPictureButton> pictureButtons => Buttons;

    public void Setup(UserPicture?[] uPictures, UserWeapon?[] uWeapons)
    {
        var buttons = Build();
        for (var i = 0; i < buttons.Count; i++)
            buttons[i].Setup(i < uPictures.Length ? uPictures[i] : null, i < uWeapons.Length && uWeapons[i] is not null);
    }

    protected override void OnEnable() => Blend();
    protected override void LateUpdate() => Blend();

    private void Blend()
    {
        foreach (var button in Build()) button.SetStatusBlend(statusBlend);
    }
}

/// <summary>The tap sounds of the party screens.</summary>
public static class PartySound
{
    public static void TapNext() => SoundController.PlaySE(Vorel.Sound.SE.TapNext);

    public static void KeyOpen() => SoundController.PlaySE(Vorel.Sound.SE.KeyOpen);
}
