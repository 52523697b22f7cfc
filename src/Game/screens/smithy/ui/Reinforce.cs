using System.Globalization;
using Platform;
using Platform.Rendering;
using Platform.UI;
using Vorel;

namespace Smithy.UI;

/// <summary>
/// The target level of a reinforcement and what it may do next, apart from any widget: the limit is the highest level
/// the amount held pays for, the warnings are the keys a forbidden tap shows.
/// </summary>
public readonly record struct ReinforceCounter(int Minimum, int Maximum, int Limit, int Next, bool IsLost)
{
    public const string Maximum_ = "reinforce_maximum";
    public const string ItemShort = "item_short";
    public const string MinimumKey = "reinforce_minimum";
    public const string LostWeapon = "reinforce_lost_weapon";
    public const string NotSet = "reinforce_not_set";

    /// <summary>The highest level the counter counts to when the master names no cap.</summary>
    public const int LevelCap = 999;

    /// <summary>
    /// Her level, her cap and the highest target that <paramref name="owned"/> pays for by <paramref name="cost"/>. Her
    /// levels are held within 1 and <paramref name="cap"/> (the master's highest cap): a damaged record never makes
    /// the counter walk billions of levels.
    /// </summary>
    public static ReinforceCounter Create(int level, int maxLevel, int owned, Func<int, int> cost, bool isLost, int cap = LevelCap)
    {
        cap = Math.Clamp(cap, 1, LevelCap);
        level = Math.Clamp(level, 1, cap);
        maxLevel = Math.Clamp(maxLevel, level, cap);
        var limit = level;
        while (limit < maxLevel && cost(limit + 1) <= owned) limit++;
        return new(level, Math.Max(level, maxLevel), limit, level, isLost);
    }

    public ReinforceCounter To(int next) => this with { Next = Math.Clamp(next, Minimum, Limit) };

    public int Levels => Next - Minimum;

    public bool SubmitForbidden => Next == Minimum || IsLost;
    public bool DecrementForbidden => Next == Minimum;
    public bool IncrementForbidden => Next == Limit;

    /// <summary>The warning of a tap on plus or maximum while forbidden; null for none.</summary>
    public string? IncrementWarning => Next == Maximum ? Maximum_ : Next == Minimum || Next == Limit ? ItemShort : null;

    public string? DecrementWarning => Next == Maximum ? Maximum_ : Next == Minimum ? MinimumKey : null;

    public string SubmitWarning => IsLost ? LostWeapon : Minimum < Maximum ? NotSet : Maximum_;
}

/// <summary>The reinforcement panel: rubies by the cost table or level-up items one per level; submits the levels.</summary>
public sealed class Reinforce : Behaviour
{
    public const string RubyHeader = "強化後ステータス";
    public const string ItemHeader = "使用後ステータス";

    [SerializeField, Required] private RawImage _itemIcon = null!;
    [SerializeField, Required] private Text _amountText = null!;
    [SerializeField, Required] private Text _quantityText = null!;
    [SerializeField, Required] private Text _beforeLevelText = null!;
    [SerializeField, Required] private Text _afterLevelText = null!;
    [SerializeField, Required] private Text _beforeLpText = null!;
    [SerializeField, Required] private Text _afterLpText = null!;
    [SerializeField, Required] private Text _beforeHpText = null!;
    [SerializeField, Required] private Text _afterHpText = null!;
    [SerializeField, Required] private Text _beforeAtkText = null!;
    [SerializeField, Required] private Text _afterAtkText = null!;
    [SerializeField, Required] private Text _beforeDefText = null!;
    [SerializeField, Required] private Text _afterDefText = null!;
    [SerializeField, Required] private Text _beforeKarmaText = null!;
    [SerializeField, Required] private Text _afterKarmaText = null!;
    [SerializeField, Required] private Image _beforeAtkRank = null!;
    [SerializeField, Required] private Image _afterAtkRank = null!;
    [SerializeField, Required] private Image _beforeDefRank = null!;
    [SerializeField, Required] private Image _afterDefRank = null!;
    [SerializeField, Required] private Text _statusHeaderText = null!;
    [SerializeField, Required] private Global.UI.ButtonEvent _maxButton = null!;
    [SerializeField, Required] private Global.UI.ButtonEvent _resetButton = null!;
    [SerializeField, Required] private Global.UI.ButtonEvent _plusButton = null!;
    [SerializeField, Required] private Global.UI.ButtonEvent _minusButton = null!;
    [SerializeField, Required] private Global.UI.ButtonEvent _submitButton = null!;

    /// <summary>The submit button's pictures: rubies, then items.</summary>
    [SerializeField, Required] private Sprite[] _submitSprites = [];

    private RVorelTexture? _itemTexture;
    private int _itemId;
    private string _itemName = "";

    public ReinforceCounter Counter { get; private set; }
    public bool IsRuby { get; private set; }
    public string Header => _statusHeaderText.Value;
    public string QuantityShown => _quantityText.Value;
    public string AfterLevelShown => _afterLevelText.Value;
    public string AfterLpShown => _afterLpText.Value;
    public string AfterKarmaShown => _afterKarmaText.Value;
    public string SubmitLook => _submitButton.GetComponent<Image>()?.Sprite?.Name ?? "";

    /// <summary>The names of the four rank icons shown: attack before and after, defense before and after.</summary>
    public (string, string, string, string) RanksShown => (RankIcon.Name(_beforeAtkRank), RankIcon.Name(_afterAtkRank), RankIcon.Name(_beforeDefRank), RankIcon.Name(_afterDefRank));

    /// <summary>Fired with the levels submitted (above 0).</summary>
    public Action<int>? Submitted { get; set; }

    private static string N(int v) => v.ToString("#,0", CultureInfo.InvariantCulture);

    private static Model.UserWeapon? Girl => SmithyManager.State is { } s ? UserData.FindUserWeaponByBaseId(s.WeaponBaseId) : null;

    /// <summary>The rubies (or items) her level to <paramref name="target"/> takes.</summary>
    private int Cost(Model.UserWeapon girl, int target) => IsRuby ? girl.ReinforceCost(target) : Math.Max(0, target - girl.level);

    public void Setup(int itemId)
    {
        _itemId = itemId;
        IsRuby = itemId == Model.Item.Ruby;
        _itemName = MasterData.GetItem(itemId)?.name ?? "";
        _statusHeaderText.Value = IsRuby ? RubyHeader : ItemHeader;
        RankIcon.SubmitPicture(_submitButton, _submitSprites, IsRuby ? 0 : 1);
        _itemIcon.Enabled = false;
        _itemTexture = SmithyManager.Asset?.LoadItemIcon(itemId);
        SetupItemImage();
        if (Girl is not { } girl) return;
        _beforeLevelText.Value = girl.level.ToString(CultureInfo.InvariantCulture);
        _beforeLpText.Value = Panel.P(girl.max_lp);
        _beforeHpText.Value = N(girl.max_hp);
        _beforeAtkText.Value = N(girl.raw_attack);
        _beforeDefText.Value = N(girl.raw_defense);
        _beforeKarmaText.Value = N(girl.mature);
        RankIcon.Show(_beforeAtkRank, SmithyAsset.WeaponAttackRank(girl.raw_attack));
        RankIcon.Show(_beforeDefRank, SmithyAsset.WeaponDefenseRank(girl.raw_defense));
        var owned = SmithyManager.Data?.GetItemQuantity(itemId) ?? 0;
        _amountText.Value = N(owned);
        var cap = girl.TryGetWeapon()?.max_max_level is > 0 and var top ? top : ReinforceCounter.LevelCap;
        Counter = ReinforceCounter.Create(girl.level, girl.max_level, owned, t => Cost(girl, t), girl.IsLost(), cap);
        Refresh();
        // Shown only while the server's flag is set and this device has not shown it.
        if (IsRuby) TutorialLeaflet.Show(TutorialLeaflet.Type.Reinforce);
    }

    public void Refresh()
    {
        if (Girl is not { } girl) return;
        Counter = Counter.To(Counter.Next);
        _quantityText.Value = "× " + N(Cost(girl, Counter.Next));
        Panel.After(_afterLevelText, Counter.Next.ToString(CultureInfo.InvariantCulture), girl.level < Counter.Next, tick: false);
        // A level the table lacks leaves the after-values empty rather than showing her current ones as the result.
        var row = SmithyManager.Data?.GetUserWeaponParameterChangeByLevel(Counter.Next);
        Panel.After(_afterHpText, row is null ? "" : N(row.max_hp), girl.max_hp < row?.max_hp);
        Panel.After(_afterAtkText, row is null ? "" : N(row.attack), girl.raw_attack < row?.attack);
        Panel.After(_afterDefText, row is null ? "" : N(row.defense), girl.raw_defense < row?.defense);
        Panel.After(_afterLpText, row is null ? "" : Panel.P(row.max_lp), girl.max_lp < row?.max_lp);
        Panel.After(_afterKarmaText, row is null ? "" : Panel.P(row.mature), girl.mature < row?.mature);
        RankIcon.Show(_afterAtkRank, row is null ? null : SmithyAsset.WeaponAttackRank(row.attack));
        RankIcon.Show(_afterDefRank, row is null ? null : SmithyAsset.WeaponDefenseRank(row.defense));
        _submitButton.SetTaboo(Counter.SubmitForbidden);
        _minusButton.SetTaboo(Counter.DecrementForbidden);
        _resetButton.SetTaboo(Counter.DecrementForbidden);
        _plusButton.SetTaboo(Counter.IncrementForbidden);
        _maxButton.SetTaboo(Counter.IncrementForbidden);
    }

    protected override void Awake()
    {
        Barrage.Bind(_plusButton, BtnIncrement);
        Barrage.Bind(_minusButton, BtnDecrement);
    }

    protected override void Update() => SetupItemImage();

    private void SetupItemImage()
    {
        if (_itemIcon.Enabled || _itemTexture is not { complete: true, texture: { } t }) return;
        _itemIcon.Texture = t;
        _itemIcon.Enabled = true;
    }

    public void BtnIncrement() { SoundController.PlaySE(Vorel.Sound.SE.Kyokamaseki); Counter = Counter.To(Counter.Next + 1); Refresh(); }
    public void BtnMaximum() { SoundController.PlaySE(Vorel.Sound.SE.Kyokamaseki); Counter = Counter.To(Counter.Limit); Refresh(); }
    public void BtnDecrement() { Counter = Counter.To(Counter.Next - 1); Refresh(); }

    /// <summary>Plus held down: each repeat is a tap of the button until it becomes forbidden.</summary>
    public void BtnIncrement(int count, Global.UI.ILongBarrage barrage) => Barrage.Step(_plusButton, barrage);

    public void BtnDecrement(int count, Global.UI.ILongBarrage barrage) => Barrage.Step(_minusButton, barrage);
    public void BtnMinimum() { Counter = Counter.To(Counter.Minimum); Refresh(); }

    public void BtnSubmit()
    {
        if (Counter.Levels > 0) Submitted?.Invoke(Counter.Levels);
    }

    public void TabooIncrement()
    {
        if (Counter.IncrementWarning is { } key) SceneFront.TryShowWarn(key, _itemName);
    }

    public void TabooDecrement()
    {
        if (Counter.DecrementWarning is { } key) SceneFront.TryShowWarn(key);
    }

    public void TabooSubmit() => SceneFront.TryShowWarn(Counter.SubmitWarning);

    public int ItemId => _itemId;

    public void SetActive(bool value) => GameObject.SetActive(value);
}
