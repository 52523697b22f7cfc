using System.Globalization;
using System.Numerics;
using Model;
using Platform;
using Platform.UI;
using Vorel;

namespace Party.UI;

/// <summary>The MP supply panel: the deck's girls as cards to tick, the total cost and the player's MP pool.</summary>
public sealed class Supply : Behaviour
{
    [SerializeField, Required] private SupplyCard _template = null!;
    [SerializeField, Required] private Text _mpText = null!;
    [SerializeField, Required] private Image _mpBar = null!;
    [SerializeField, Required] private Text _costText = null!;
    [SerializeField, Required] private Button _executeButton = null!;

    private readonly List<SupplyCard> _cards = [];
    private int _currentMp = -1;

    public int TotalCost { get; private set; }
    public IReadOnlyList<SupplyCard> Cards => Build();
    public Button ExecuteButton => _executeButton;

    private List<SupplyCard> Build()
    {
        if (_cards.Count > 0) return _cards;
        _template.GameObject.SetActive(false);
        for (var i = 0; i < Constants.Positions; i++)
        {
            var card = Instantiate(_template, _template.Transform.Parent);
            card.GameObject.Name = "Pos" + (i + 1).ToString(CultureInfo.InvariantCulture);
            if (card.GameObject.RectTransform is { } rt) rt.AnchoredPosition = _template.GameObject.RectTransform!.AnchoredPosition - new Vector2(0, 200 * i);
            card.GameObject.SetActive(true);
            _cards.Add(card);
        }
        return _cards;
    }

    protected override void Awake()
    {
        Build();
        _executeButton.OnClick.AddListener(BtnExecute);
        _executeButton.OnTaboo.AddListener(TabooExecute);
    }

    public void SetActive(bool value) => GameObject.SetActive(value);

    /// <summary>Lays out the deck's girls; with auto-select every chargeable one is ticked, in deck order.</summary>
    public void Setup(int sequence)
    {
        if (PartyManager.State is not { } state) return;
        var deck = UserData.FindUserDeckBySequence(sequence);
        var girls = deck?.user_weapons ?? [];
        var auto = GameData.AutoSelectSupply;
        var ids = state.SupplyUserWeaponIds;
        ids.Clear();
        var cards = Build();
        for (var i = 0; i < cards.Count; i++)
        {
            var girl = i < girls.Length ? girls[i] : null;
            cards[i].Setup(girl);
            if (girl is not null && auto && cards[i].WarningKey.Length == 0) ids.Add(girl.id);
        }
        _currentMp = -1;
        UpdateMp();
        CalculateCost();
    }

    public static int SupplyCost(UserWeapon w) => Math.Max(0, w.max_mp - w.mp);

    public void CalculateCost()
    {
        if (PartyManager.State is not { } state) return;
        var ids = state.SupplyUserWeaponIds;
        TotalCost = ids.Sum(id => UserData.FindUserWeaponById(id) is { } w ? SupplyCost(w) : 0);
        foreach (var card in Build()) card.Select(card.UserWeaponId > 0 && ids.Contains(card.UserWeaponId));
        _costText.Value = TotalCost.ToString(CultureInfo.InvariantCulture);
        _executeButton.Taboo = TotalCost == 0;
        if (_executeButton.GetComponent<Image>() is { } image) image.Color = TotalCost == 0 ? CardLook.Hex(0x505050) : CardLook.Hex(0x783E00);
    }

    public void UpdateMp()
    {
        if (!UserManager.Ready || _currentMp == UserManager.RealMp) return;
        _currentMp = UserManager.RealMp;
        _mpBar.FillAmount = UserManager.RealMpRate;
        _mpText.Value = string.Create(CultureInfo.InvariantCulture, $"MP {UserManager.RealMp}/{UserManager.MaxMP}");
    }

    protected override void Update()
    {
        if (GameObject.ActiveInHierarchy) UpdateMp();
    }

    /// <summary>The record's MP (not the pool with its recovery) decides whether the recovery dialog opens instead.</summary>
    public void BtnExecute()
    {
        if (PartyManager.State is not { } state) return;
        if (UserManager.Mp < TotalCost)
        {
            SceneFront.TryAction(front => front.ShowMpRecoveryConfirm(SupplyRecoveryConfirm.PopupType.Standard));
            return;
        }
        state.SupplyExecute = true;
    }

    public void TabooExecute() => SceneFront.TryShowWarn(Vorel.Message.FloatingError("supply_not_exist"));

    public void BtnFormation()
    {
        if (PartyManager.State is { } state) state.PartyState = PartyState.Formation;
    }

    public void ShowEffect(UserWeapon[]? supplied)
    {
        foreach (var w in supplied ?? [])
            Build().FirstOrDefault(c => c.UserWeaponId == w.id)?.Flash();
    }
}

/// <summary>One girl of the supply panel: ticked or not, locked with the reason she cannot be supplied.</summary>
public sealed class SupplyCard : Behaviour
{
    [SerializeField, Required] private Image _frame = null!;
    [SerializeField, Required] private Text _nameText = null!;
    [SerializeField, Required] private Text _mpText = null!;
    [SerializeField, Required] private Text _check = null!;
    [SerializeField, Required] private Button _button = null!;

    private float _flash;

    public int UserWeaponId { get; private set; }
    public string WarningKey { get; private set; } = "";
    public bool Selected { get; private set; }

    protected override void Awake() => _button.OnClick.AddListener(BtnSelect);

    /// <summary>The reason a girl cannot be ticked ("" when she can).</summary>
    public static string Warning(UserWeapon? w) =>
        w is null ? "supply_empty_slot" : w.hunting ? "supply_hunting" : Supply.SupplyCost(w) == 0 ? "supply_full_charge" : "";

    public void Setup(UserWeapon? w)
    {
        UserWeaponId = w?.id ?? 0;
        WarningKey = Warning(w);
        if (w is null)
        {
            _frame.Color = CardLook.Empty;
            _nameText.Value = "";
            _mpText.Value = "";
            _check.Value = "";
            return;
        }
        var master = w.TryGetWeapon();
        _frame.Color = CardLook.Frames[CardLook.Index(master?.rarity ?? 1, CardLook.Frames.Length)];
        _nameText.Value = string.Create(CultureInfo.InvariantCulture, $"{master?.name}  Lv{w.level}");
        _mpText.Value = string.Create(CultureInfo.InvariantCulture, $"MP {CardLook.Thousands(w.mp)}/{CardLook.Thousands(w.max_mp)} ({w.MpPercentView}%)  補給 {Supply.SupplyCost(w)}");
    }

    public void Select(bool value)
    {
        Selected = value;
        _check.Value = UserWeaponId == 0 ? "" : WarningKey.Length > 0 ? "🔒" : value ? "✔" : "□";
    }

    public void BtnSelect()
    {
        PartySound.TapNext();
        if (PartyManager.State is not { } state) return;
        if (WarningKey.Length > 0)
        {
            SceneFront.TryShowWarn(Vorel.Message.FloatingError(WarningKey));
            return;
        }
        var ids = state.SupplyUserWeaponIds;
        if (!ids.Remove(UserWeaponId)) ids.Add(UserWeaponId);
        state.SupplyCalculateCost = true;
    }

    /// <summary>The supplied card glows for a moment.</summary>
    public void Flash() => _flash = 1f;

    protected override void Update()
    {
        if (_flash <= 0) return;
        _flash = Math.Max(0, _flash - Time.DeltaTime);
        _frame.Color = Color.Lerp(_frame.Color, CardLook.Hex(0x60C0FF), _flash);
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
    public bool IsClosing => _animator.IsActiveAndEnabled && _animator.GetBool("IsHide");

    /// <summary>Rows of the skill list: a header whenever the category changes, then each skill.</summary>
    public static List<(string? Header, UserDeckSkill? Skill)> Group(UserDeckSkill?[]? skills)
    {
        var rows = new List<(string?, UserDeckSkill?)>();
        string? current = null;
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

    public void Setup(UserDeckSkillList list, IReadOnlyList<RVorelTexture> icons) => _content.Setup(list, icons, BtnClose);

    public void BtnClose()
    {
        if (!_animator.GetBool("IsHide")) _animator.SetBool("IsHide", true);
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

    private readonly List<(string? Header, UserDeckSkill? Skill)> _contents = [];
    private IReadOnlyList<RVorelTexture> _icons = [];
    private Action? _onClose;
    private bool _rebuild;

    public IReadOnlyList<(string? Header, UserDeckSkill? Skill)> Contents => _contents;
    public ListScrollRect ScrollRect => _scrollRect;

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
        if (IsActiveAndEnabled) Fill();
    }

    protected override void OnEnable()
    {
        if (_rebuild) Fill();
    }

    private void Fill()
    {
        _rebuild = false;
        if (!_scrollRect.Initialized) _scrollRect.Initialize();
        else _scrollRect.RebuildContent();
    }

    public int GetItemCount() => _contents.Count;

    public int GetItemType(int index) => _contents[index].Skill is null ? HeaderType : SkillType;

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
    [SerializeField, Required] private RawImage[] _girls = [];
    [SerializeField, Required] private GameObject[] _masks = [];

    public IReadOnlyList<RawImage> Girls => _girls;
    public IReadOnlyList<GameObject> MaskObjects => _masks;
    public string NameShown => _skillName.Text;

    public void Setup(UserDeckSkill skill, IReadOnlyList<RVorelTexture> icons)
    {
        Log.Debug($"[PartySkill] {skill.label_name} {skill.label_color} <color={skill.label_color}>■</color> {skill.name} {skill.description}");
        if (Color.TryParseHex(skill.label_color, out var tint))
        {
            _ownerTypeImage.GameObject.SetActive(true);
            _ownerTypeImage.Color = tint;
            _ownerTypeName.Value = skill.label_name ?? "";
        }
        else _ownerTypeImage.GameObject.SetActive(false);
        _ownerName.Value = skill.owner_name ?? "";
        var positions = skill.positions ?? [];
        for (var i = 0; i < _girls.Length; i++)
        {
            var mask = i < _masks.Length ? _masks[i] : null;
            var texture = i < icons.Count ? icons[i].TryGetTexture() : null;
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
        var colour = positions.Length == 0 ? Inactive : Color.Black;
        _skillName.Color = colour;
        _description.Color = colour;
    }
}
