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

/// <summary>The popup canvas: the party skills of a deck, grouped under their categories.</summary>
public sealed class PopupCanvas : Behaviour
{
    [SerializeField, Required] private Text _content = null!;

    public string Shown => _content.Value;

    public void SetActive(bool value) => GameObject.SetActive(value);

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

    public void Setup(UserDeckSkillList list, int faces)
    {
        var lines = new List<string>();
        foreach (var (header, skill) in Group(list.user_deck_skills))
        {
            if (header is not null) { lines.Add("【" + header + "】"); continue; }
            var masks = Masks(skill!, faces);
            var marks = string.Concat(masks.Select(m => m ? "・" : "●"));
            lines.Add($"{marks} {skill!.owner_name} / {skill.name}\n    {skill.description}");
        }
        _content.Value = lines.Count == 0 ? "パーティスキルはありません" : string.Join("\n", lines);
    }

    public void BtnClose()
    {
        SetActive(false);
        if (PartyManager.State is { } state) state.SkillDeckSequence = 0;
    }
}
