using System.Globalization;
using System.Numerics;
using Model;
using Platform;
using Platform.Rendering;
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

/// <summary>
/// One card position of a deck row (weapon, job or picture): the card or the empty frame, the tap that chooses the
/// position (or first switches to its tab) and the long press that opens the detail.
/// </summary>
public sealed class PairCard : Behaviour
{
    [SerializeField, Required] private Image _background = null!;
    [SerializeField] private Image? _frameImage = null;
    [SerializeField] private ExternalIconSetter? _marriageIcon = null;
    [SerializeField, Required] private Text _nameText = null!;
    [SerializeField, Required] private Text _infoText = null!;
    [SerializeField, Required] private Text _stateText = null!;
    [SerializeField, Required] private Button _button = null!;
    [SerializeField] private Image? _hpBar = null;
    [SerializeField] private Text? _hpPercent = null;
    [SerializeField] private RawImage? _picture = null;
    [SerializeField] private Image? _typeIcon = null;
    [SerializeField] private Image? _elementIcon = null;
    [SerializeField] private Image? _rarityIcon = null;
    [SerializeField] private GameObject? _blackMask = null;
    // The weapon card's figures, each in a label of its own, and her MP gauge beside the HP one.
    [SerializeField] private Image? _mpBar = null;
    [SerializeField] private Text? _mpPercent = null;
    [SerializeField] private Text? _lvText = null;
    [SerializeField] private Text? _powerText = null;
    [SerializeField] private Text? _hpText = null;
    [SerializeField] private Text? _mpText = null;
    [SerializeField] private Text? _lpText = null;
    [SerializeField] private Text? _karmaText = null;

    // Cards fade their picture in quicker than list cells: the deck is what the player looks at.
    private readonly DelayedPicture _shown = new(0.1f);

    public PairType Kind { get; set; }
    public int Position { get; set; }
    public int RecordId { get; private set; }
    public bool Equip { get; private set; }
    public Button Button => _button;
    public string NameShown => _nameText.Value;
    public string StateShown => _stateText.Value;
    public float PercentX { get; private set; }
    public float MpPercentX { get; private set; }
    public float MpFill => _mpBar?.FillAmount ?? 0;

    /// <summary>The weapon card's figure labels by name (level, power, HP, MP, LP, karma), as shown.</summary>
    public IReadOnlyList<string> FiguresShown => [.. new[] { _lvText, _powerText, _hpText, _mpText, _lpText, _karmaText }.Select(t => t?.Value ?? "")];
    public bool PictureShown => _picture is { Enabled: true };

    protected override void Awake()
    {
        _button.OnClick.AddListener(BtnClick);
        _button.OnTaboo.AddListener(() => PartySound.TapNext());
        // Each card, the template's copies too, answers its own long press.
        (GameObject.GetComponent<Global.UI.LongTapEvent>() ?? GameObject.AddComponent<Global.UI.LongTapEvent>()).OnEvent.AddListener(BtnLong);
    }

    public void SetupWeapon(UserWeapon? w, bool equip)
    {
        Equip = equip;
        RecordId = w?.id ?? 0;
        if (w is null)
        {
            Empty(equip ? "＋ 魔剣を編成" : "🔒", equip);
            return;
        }
        var master = w.TryGetWeapon();
        SetLook("weapon", master?.rarity ?? 1, master?.element_id ?? 1, CardLook.Elements);
        SetMarriage(w.married);
        _nameText.Value = master?.name ?? "";
        var rate = w.max_hp > 0 ? (float)w.hp / w.max_hp : 0f;
        var mpRate = w.max_mp > 0 ? (float)w.mp / w.max_mp : 0f;
        if (_lvText is null)
        {
            _infoText.Value = string.Create(CultureInfo.InvariantCulture,
                $"Lv{w.level}  戦力{CardLook.Thousands(w.Power)}\nHP{CardLook.Thousands(w.max_hp)} MP{CardLook.Thousands(w.max_mp)} LP{w.lp}/{w.max_lp} 業{w.mature}");
        }
        else
        {
            _infoText.Value = "";
            Set(_lvText, "Lv" + w.level.ToString(CultureInfo.InvariantCulture));
            Set(_powerText, "戦力" + CardLook.Thousands(w.Power));
            Set(_hpText, "HP" + CardLook.Thousands(w.max_hp));
            Set(_mpText, "MP" + CardLook.Thousands(w.max_mp));
            Set(_lpText, string.Create(CultureInfo.InvariantCulture, $"LP{w.lp}/{w.max_lp}"));
            Set(_karmaText, "業" + w.mature.ToString(CultureInfo.InvariantCulture));
        }
        PercentX = Gauge(_hpBar, _hpPercent, rate, w.HpPercentView + "%");
        MpPercentX = Gauge(_mpBar, _mpPercent, mpRate, w.MpPercentView + "%");
        var marks = HealthMarks.Of(w);
        _stateText.Value = marks.Label();
        _nameText.Color = marks.Gray ? CardLook.Gray : Color.White;
        _blackMask?.SetActive(marks.Black);
        SetIcon(_typeIcon, IconAtlas.WeaponTypeLargeIcon(master?.weapon_type_id ?? 0));
        SetIcon(_elementIcon, IconAtlas.ElementIcon(master?.element_id ?? 0));
        SetIcon(_rarityIcon, IconAtlas.RarityIcon(master?.rarity_code ?? ""));
        StartPicture(PartyManager.Asset?.GirlStand(w), w.DeckPosition, w.DeckScale, marks.Gray ? CardLook.Gray : Color.White);
        Show(true, equip);
    }

    public void SetupJob(UserJob? j)
    {
        Equip = j is not null;
        RecordId = j?.job_id ?? 0;
        if (j is null)
        {
            Empty("🔒", false);
            return;
        }
        var master = j.TryGetJob();
        SetLook("job", master?.rarity ?? 1, master?.rarity ?? 1, CardLook.Frames);
        SetMarriage(false);
        _nameText.Value = master?.name ?? "";
        _infoText.Value = string.Create(CultureInfo.InvariantCulture, $"ソウル  Lv{j.level}/{j.max_level}");
        _stateText.Value = "";
        _nameText.Color = Color.White;
        _blackMask?.SetActive(false);
        SetIcon(_rarityIcon, IconAtlas.JobRarityIcon(Math.Clamp(master?.rarity ?? 1, 1, 3)));
        // The soul stands at a third of her size so she stays inside her card.
        StartPicture(PartyManager.Asset?.SoulStand(j), Vector2.Zero, new Vector3(0.33f, 0.33f, 1f), Color.White);
        Show(true, true);
    }

    public void SetupPicture(UserPicture? p, bool equip)
    {
        Equip = equip;
        RecordId = p?.picture_id ?? 0;
        if (p is null)
        {
            Empty(equip ? "＋ ブレイドグラフ" : "🔒", equip);
            return;
        }
        var master = MasterData.GetPicture(p.picture_id);
        SetLook("picture", master?.rarity ?? 1, master?.rarity ?? 1, CardLook.Frames);
        SetMarriage(false);
        _nameText.Value = master?.name ?? "";
        _infoText.Value = "ブレイドグラフ";
        _stateText.Value = "";
        _blackMask?.SetActive(false);
        SetIcon(_rarityIcon, IconAtlas.RarityIcon(Math.Clamp(master?.rarity ?? 1, 1, 4)));
        StartPicture(PartyManager.Asset?.Picture(p.picture_id), master?.DeckPosition ?? Vector2.Zero, master?.DeckScale ?? Vector3.One, Color.White);
        Show(true, equip);
    }

    private static void Set(Text? label, string value)
    {
        if (label is not null) label.Value = value;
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

    private void Empty(string label, bool tappable)
    {
        _background.Sprite = null;
        _background.Color = CardLook.Empty;
        if (_frameImage is not null) _frameImage.Enabled = false;
        SetMarriage(false);
        _nameText.Value = label;
        _nameText.Color = Color.White;
        _infoText.Value = "";
        _stateText.Value = "";
        foreach (var bar in new[] { _hpBar, _mpBar }) if (bar is not null) bar.FillAmount = 0;
        foreach (var text in new[] { _hpPercent, _mpPercent, _lvText, _powerText, _hpText, _mpText, _lpText, _karmaText }) Set(text, "");
        _blackMask?.SetActive(false);
        StartPicture(null, Vector2.Zero, Vector3.One, Color.White);
        Show(false, tappable);
    }

    /// <summary>
    /// The frame by rarity and the background by <paramref name="backgroundValue"/> (the weapon card's element, the
    /// others' rarity) from the screen's card pictures; without them the background takes the stand-in colour.
    /// </summary>
    private void SetLook(string kind, int rarity, int backgroundValue, Color[] fallback)
    {
        var cards = PartyManager.Asset?.Cards;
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

    public bool MarriageShown => _marriageIcon?.image is { Enabled: true } && _marriageIcon.GameObject.ActiveInHierarchy;
    public Sprite? FrameSprite => _frameImage is { Enabled: true } f ? f.Sprite : null;
    public Sprite? BackgroundSprite => _background.Sprite;

    private void SetMarriage(bool married)
    {
        if (_marriageIcon is null) return;
        if (married && _marriageIcon.target == AssetLoad.ExternalIconPartsFile.Non) _marriageIcon.StartSetting(AssetLoad.ExternalIconPartsFile.marriage_ring, false, 0.1f);
        _marriageIcon.SetActive(married);
    }

    /// <summary>The card's picture at its deck placement; it shows once its handle has loaded (at once when it already has).</summary>
    private void StartPicture(RVorelTexture? handle, Vector2 position, Vector3 scale, Color tint)
    {
        if (_picture is null) return;
        _picture.Color = tint;
        _picture.RectTransform.AnchoredPosition = position;
        _picture.Transform.LocalScale = scale;
        _shown.Start(_picture, null, handle);
    }

    protected override void Update() => _shown.Step(_picture, null, fade: true);

    private static void SetIcon(Image? image, Sprite? sprite)
    {
        if (image is null) return;
        image.Sprite = sprite;
        // The atlas draws icons for larger panels; on a card they keep the card's boxes.
        image.Enabled = sprite is not null;
    }

    private void Show(bool filled, bool tappable)
    {
        _infoText.GameObject.SetActive(filled);
        _hpBar?.GameObject.SetActive(filled && Kind == PairType.Weapon);
        _mpBar?.GameObject.SetActive(filled && Kind == PairType.Weapon);
        _lvText?.Transform.Parent?.GameObject.SetActive(filled && Kind == PairType.Weapon);
        _typeIcon?.GameObject.SetActive(filled && Kind == PairType.Weapon);
        _elementIcon?.GameObject.SetActive(filled && Kind == PairType.Weapon);
        _rarityIcon?.GameObject.SetActive(filled);
        _button.Taboo = !tappable;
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

    /// <summary>The detail opens for a filled card: the job's, or the girl's status (paging through her deck).</summary>
    private bool _longPressed;

    public void BtnLong()
    {
        if (Kind == PairType.Weapon && RecordId >= 1)
        {
            _longPressed = true;
            PartySound.TapNext();
            var deck = PartyManager.State is { } state ? UserData.FindUserDeckBySequence(state.DeckSequence) : null;
            WeaponStatus.StatusManager.ShowUserWeapon(RecordId, (step, current) => DeckNeighbour(deck, current, step), OnStatusClosed, null);
            return;
        }
        if (Kind != PairType.Job || RecordId < 1 || UserData.FindUserJobByJobId(RecordId) is not { } job) return;
        PartySound.TapNext();
        JobStatus.StatusManager.Show(job);
    }

    /// <summary>The girl <paramref name="step"/> places from <paramref name="current"/> among the deck's, wrapping; none outside one.</summary>
    public static UserWeapon? DeckNeighbour(UserDeck? deck, UserWeapon current, int step)
    {
        var girls = (deck?.user_weapons ?? []).Where(g => g is not null).Select(g => UserData.FindUserWeaponById(g!.id) ?? g!).ToArray();
        var at = Array.FindIndex(girls, g => g.id == current.id);
        if (at < 0 || girls.Length == 0) return null;
        return girls[((at + step) % girls.Length + girls.Length) % girls.Length];
    }

    /// <summary>Whether the status overlay's last look change makes the card draw her again.</summary>
    public static bool ReloadNeeded(int reloadWeaponId, int reloadCostumeId, UserWeapon girl) =>
        reloadWeaponId > 0 ? reloadWeaponId != girl.weapon_texture_id : reloadCostumeId > 0 && reloadCostumeId != girl.current_weapon_costume_id;

    // Runs as the overlay starts to close, while it still holds the ids of a look she changed into.
    private void OnStatusClosed()
    {
        if (WeaponStatus.StatusManager.Data is not { } data) return;
        var girl = UserData.FindUserWeaponById(RecordId);
        if (girl is not null && ReloadNeeded(data.ReloadWeaponId, data.ReloadCostumeId, girl)) SetupWeapon(girl, Equip);
        data.ReloadWeaponId = 0;
        data.ReloadCostumeId = 0;
    }
}

/// <summary>A row of three cards, made from one template when the row wakes.</summary>
public sealed class DeckRow : Behaviour
{
    [SerializeField, Required] private PairCard _template = null!;
    [SerializeField] private PairType _kind;
    [SerializeField] private float _spacing = 200;

    private readonly List<PairCard> _cards = [];

    public IReadOnlyList<PairCard> Cards => Build();

    public PairType Kind { get => _kind; set => _kind = value; }

    private List<PairCard> Build()
    {
        if (_cards.Count > 0) return _cards;
        _template.GameObject.SetActive(false);
        for (var i = 0; i < Constants.Positions; i++)
        {
            var card = Instantiate(_template, Transform);
            card.GameObject.Name = "Pos" + (i + 1).ToString(CultureInfo.InvariantCulture);
            card.Kind = _kind;
            card.Position = i + 1;
            if (card.GameObject.RectTransform is { } rt) rt.AnchoredPosition = new Vector2((i - 1) * _spacing, 0);
            card.GameObject.SetActive(true);
            _cards.Add(card);
        }
        return _cards;
    }

    protected override void Awake() => Build();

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

    public void Setup(UserDeck deck)
    {
        deck.EnlargePairArray();
        var cards = Build();
        var girls = deck.user_weapons!;
        var equip = WeaponEquip(girls);
        for (var i = 0; i < cards.Count; i++)
        {
            switch (_kind)
            {
                case PairType.Weapon: cards[i].SetupWeapon(girls[i], equip[i]); break;
                case PairType.Job: cards[i].SetupJob(deck.user_jobs![i]); break;
                default: cards[i].SetupPicture(deck.user_pictures![i], girls[i] is not null); break;
            }
        }
    }
}

/// <summary>The tap sounds of the party screens.</summary>
public static class PartySound
{
    public static void TapNext() => SoundController.PlaySE(Vorel.Sound.SE.TapNext);

    public static void KeyOpen() => SoundController.PlaySE(Vorel.Sound.SE.KeyOpen);
}
