/*
 * Fills the two workbench panels that show what an evolution recipe or a costume needs and gives
 * for the girl in Panel.Girl. Workbench activates a panel and calls its Setup, which writes the
 * texts, lets SourceItem.Fill lay out the required items and report a shortage, and folds that
 * with her own state into a Refusal. The Refusal then drives the submit button's taboo state, and
 * TabooSubmit reads the same stored value to show the warning, so Setup has to run again after her
 * records change. Costume also keeps a growing pool of CostumeSkill lines that it reuses from one
 * costume to the next.
 */
using Platform;
using Platform.Rendering;
using Platform.UI;
using Vorel;

namespace Smithy.UI;

/// <summary>The evolution panel: a recipe's items and requirements against what she and the player have.</summary>
public sealed class Remodel : Behaviour
{
    public const string RemodelHeader = "改造後ステータス";
    public const string RebirthHeader = "転生後ステータス";

    [SerializeField, Required] private Text _statusHeaderText = null!;
    [SerializeField, Required] private SourceItem[] _sourceItems = [];
    [SerializeField, Required] private Text _currentLevelText = null!;
    [SerializeField, Required] private Text _currentKarmaText = null!;
    [SerializeField, Required] private Text _beforeLvText = null!;
    [SerializeField, Required] private Text _afterLvText = null!;
    [SerializeField, Required] private Text _beforeLpText = null!;
    [SerializeField, Required] private Text _afterLpText = null!;
    [SerializeField, Required] private Text _beforeHpText = null!;
    [SerializeField, Required] private Text _afterHpText = null!;
    [SerializeField, Required] private Text _beforeAtkText = null!;
    [SerializeField, Required] private Text _afterAtkText = null!;
    [SerializeField, Required] private Text _beforeDefText = null!;
    [SerializeField, Required] private Text _afterDefText = null!;
    [SerializeField, Required] private Image _beforeAtkRank = null!;
    [SerializeField, Required] private Image _afterAtkRank = null!;
    [SerializeField, Required] private Image _beforeDefRank = null!;
    [SerializeField, Required] private Image _afterDefRank = null!;
    [SerializeField, Required] private Global.UI.ButtonEvent _submitButton = null!;

    /// <summary>The submit button's pictures: remodel, then rebirth.</summary>
    [SerializeField, Required] private Sprite[] _submitSprites = [];
    [SerializeField, Required] private GameObject _completeStamp = null!;
    [SerializeField, Required] private GameObject _karmaObject = null!;
    [SerializeField, Required] private GameObject _afterObjects = null!;

    /// <summary>
    /// Stays None until a Setup finds a girl; TabooSubmit reads it later, so it must describe the
    /// recipe now on screen.
    /// </summary>
    public Refusal Refusal { get; private set; } = Refusal.None;
    public Model.EvolutionRecipe? Recipe { get; private set; }
    public string Header => _statusHeaderText.Value;
    public IReadOnlyList<SourceItem> SourceItems => _sourceItems;
    public string SubmitLook => _submitButton.GetComponent<Image>()?.Sprite?.Name ?? "";
    public string AfterLpShown => _afterLpText.Value;
    public (string Current, string Before, string After) LevelsShown => (_currentLevelText.Value, _beforeLvText.Value, _afterLvText.Value);
    /// <summary>
    /// Order is attack before, attack after, defense before, defense after.
    /// </summary>
    public (string, string, string, string) RanksShown => (RankIcon.Name(_beforeAtkRank), RankIcon.Name(_afterAtkRank), RankIcon.Name(_beforeDefRank), RankIcon.Name(_afterDefRank));

    /// <summary>Evolve counts below 2 are a remodel, later ones a rebirth.</summary>
    public static bool IsRemodel(int afterEvolveCount) => afterEvolveCount < 2;

    public void Setup(Model.EvolutionRecipe recipe)
    {
        // Stored ahead of the girl check, so Recipe changes even when there is no girl, while the
        // texts and Refusal keep their previous values.
        Recipe = recipe;
        if (Panel.Girl is not { } girl) return;
        var before = recipe.BeforeWeapon();
        var after = recipe.AfterWeapon();
        var current = girl.TryGetWeapon();
        var afterCount = after?.evolve_count ?? 0;
        // Done means her present form has reached the recipe's result or gone past it: count 1
        // against a result of 1 is done, 0 against 1 is not. A missing weapon record counts as 0
        // on either side.
        var done = (current?.evolve_count ?? 0) >= afterCount;
        _currentLevelText.Value = Panel.P(girl.level) + "/" + Panel.P(girl.max_level);
        _currentKarmaText.Value = Panel.P(girl.mature);
        _beforeLvText.Value = Panel.P(girl.level);
        _beforeLpText.Value = Panel.P(girl.max_lp);
        _beforeHpText.Value = Panel.N(girl.max_hp);
        _beforeAtkText.Value = Panel.N(girl.raw_attack);
        _beforeDefText.Value = Panel.N(girl.raw_defense);
        RankIcon.Show(_beforeAtkRank, SmithyAsset.WeaponAttackRank(girl.raw_attack));
        RankIcon.Show(_beforeDefRank, SmithyAsset.WeaponDefenseRank(girl.raw_defense));
        // The stamp and the after-values exclude each other. Once done, the after-texts are not
        // rewritten, only switched off with their group.
        _completeStamp.SetActive(done);
        _afterObjects.SetActive(!done);
        // The karma requirement appears only from 2 upwards and only while the evolution is still
        // open; a recipe asking for 0 or 1 shows none.
        _karmaObject.SetActive(!done && recipe.required_mature >= 2);
        if (!done)
        {
            // A form the table lacks leaves the after-values empty.
            var row = SmithyManager.Data?.GetUserWeaponParameterChangeByEvolveCount(afterCount);
            // Her level is kept and only the cap changes, so level 40 with a new cap of 60 pairs
            // 40 with 60. The last argument is true only for a strict rise: a cap going from 50 to
            // 60 gives true, 60 to 60 false. Without a row the comparison is against null, which
            // yields false, so it needs no check of its own.
            Panel.After(_afterLvText, row is null ? "" : Panel.P(girl.level) + "/" + Panel.P(row.max_level), girl.max_level < row?.max_level);
            Panel.After(_afterHpText, row is null ? "" : Panel.N(row.max_hp), girl.max_hp < row?.max_hp);
            Panel.After(_afterAtkText, row is null ? "" : Panel.N(row.attack), girl.raw_attack < row?.attack);
            Panel.After(_afterDefText, row is null ? "" : Panel.N(row.defense), girl.raw_defense < row?.defense);
            Panel.After(_afterLpText, row is null ? "" : Panel.P(row.max_lp), girl.max_lp < row?.max_lp);
            RankIcon.Show(_afterAtkRank, row is null ? null : SmithyAsset.WeaponAttackRank(row.attack));
            RankIcon.Show(_afterDefRank, row is null ? null : SmithyAsset.WeaponDefenseRank(row.defense));
        }
        // A null item list becomes an empty one and null entries are dropped by OfType, so Fill
        // receives only real id and quantity pairs.
        var itemsShort = SourceItem.Fill(_sourceItems, [.. (recipe.item_quantities ?? []).OfType<Model.EvolutionRecipe_ItemQuantity>().Select(q => (q.item_id, q.quantity))]);
        // Needs itemsShort from Fill and done from above, so it comes after both. Absent weapon
        // records are passed as count 0 and an empty name.
        Refusal = Refusal.ForRecipe(itemsShort, girl.mature, recipe.required_mature, girl.level, recipe.required_level,
            current?.evolve_count ?? 0, before?.evolve_count ?? 0, before?.name ?? "", done, current?.name ?? "", girl.IsLost());
        // Judged by the form she would reach, not her present one: a result count of 1 is a
        // remodel, 2 a rebirth. The same flag picks header and button picture, keeping them in
        // step.
        var remodel = IsRemodel(afterCount);
        _statusHeaderText.Value = remodel ? RemodelHeader : RebirthHeader;
        RankIcon.SubmitPicture(_submitButton, _submitSprites, remodel ? 0 : 1);
        _submitButton.GameObject.SetActive(true);
        // The button stays visible even when refused; the taboo state marks it instead, leaving a
        // press able to explain why.
        _submitButton.SetTaboo(Refusal.Forbidden);
    }

    public void BtnSubmit() => Panel.Submit(1);

    public void TabooSubmit()
    {
        // Does nothing when the last Setup found no obstacle.
        if (Refusal.Forbidden) SceneFront.TryShowWarn(Refusal.Key, Refusal.Args);
    }

    public void SetActive(bool value) => GameObject.SetActive(value);
}

/// <summary>The costume panel: its name, its effects, the items it takes and whether she already has it.</summary>
public sealed class Costume : Behaviour
{
    public const string NoEffect = "なし";

    [SerializeField, Required] private SourceItem[] _sourceItems = [];
    [SerializeField, Required] private Text _costumeName = null!;
    [SerializeField, Required] private CostumeSkill _firstSkill = null!;
    [SerializeField, Required] private Vorel.UI.UIScrollRect _scrollRect = null!;
    [SerializeField, Required] private Global.UI.ButtonEvent _submitButton = null!;
    [SerializeField, Required] private GameObject _completeStamp = null!;

    /// <summary>
    /// Line pool in display order. Slot 0 is the serialized _firstSkill, the rest are clones of it;
    /// entries are hidden when spare, never removed.
    /// </summary>
    private readonly List<CostumeSkill> _skills = [];

    public Refusal Refusal { get; private set; } = Refusal.None;
    /// <summary>
    /// Set before the girl check in Setup, so it can change while the rest of the panel does not.
    /// </summary>
    public Model.WeaponCostume? Shown { get; private set; }

    /// <summary>The effect lines in order, with whether each shows its separator.</summary>
    public IEnumerable<(string Text, bool Line)> Lines => _skills.Where(s => s.GameObject.ActiveSelf).Select(s => (s.Text, s.Line));

    public void Setup(Model.WeaponCostume costume)
    {
        Shown = costume;
        if (Panel.Girl is not { } girl) return;
        _costumeName.Value = costume.name ?? "";
        SetEffect(costume.weapon_costume_effects);
        var itemsShort = SourceItem.Fill(_sourceItems, [.. (costume.weapon_costume_items ?? []).OfType<Model.WeaponCostumeItem>().Select(q => (q.item_id, q.quantity))]);
        // A null id list counts as owning no costume.
        var owned = (girl.weapon_costume_ids ?? []).Contains(costume.id);
        _completeStamp.SetActive(owned);
        // Ownership is passed in along with the shortage, so this one value covers both when the
        // button state is set below.
        Refusal = Refusal.ForCostume(itemsShort, owned, costume.name ?? "", girl.IsLost());
        _submitButton.GameObject.SetActive(true);
        _submitButton.SetTaboo(Refusal.Forbidden);
    }

    /// <summary>
    /// Shows one line per effect, reusing pooled lines and cloning only for the shortfall. With 2
    /// lines pooled and 3 effects, one clone is made, and the separators come out on, on, off. Null
    /// and empty arrays are treated alike.
    /// </summary>
    public void SetEffect(Model.WeaponCostumeEffect[]? effects)
    {
        // Must run before the loop: it guarantees slot 0, which the empty case below also indexes.
        if (_skills.Count == 0) _skills.Add(_firstSkill);
        var count = effects?.Length ?? 0;
        for (var i = 0; i < count; i++)
        {
            if (i >= _skills.Count)
            {
                // Reached only for i of 1 or more, after the first line was already filled for
                // this costume. The clone therefore starts with that line's text, which the Setup
                // call below overwrites.
                var clone = GameObject.Instantiate(_firstSkill.GameObject, _firstSkill.Transform.Parent);
                clone.Name = "Skill" + Panel.P(i);
                _skills.Add(clone.GetComponent<CostumeSkill>()!);
            }
            _skills[i].SetActive(true);
            _skills[i].Setup(effects![i], i + 1 < count);
        }
        if (count == 0)
        {
            _skills[0].SetActive(true);
            // A null effect makes the line show NoEffect, so a costume without effects still has
            // one visible line.
            _skills[0].Setup(null, false);
        }
        // Hides what a longer costume left behind: 4 pooled lines and 2 effects hide slots 2 and
        // 3. Starting no lower than 1 keeps the NoEffect line visible when count is 0.
        for (var i = Math.Max(1, count); i < _skills.Count; i++) _skills[i].SetActive(false);
        // Lines are reused between costumes, so the scroll position is reset as well rather than
        // carried over from the last one.
        _scrollRect.VerticalNormalizedPosition = 1f;
    }

    /// <summary>Where the lines shown stand in the list, top first.</summary>
    public IReadOnlyList<float> LineTops => [.. _skills.Where(s => s.GameObject.ActiveSelf).Select(s => s.GameObject.RectTransform?.AnchoredPosition.Y ?? 0f)];

    public void BtnSubmit() => Panel.Submit(1);

    public void TabooSubmit()
    {
        if (Refusal.Forbidden) SceneFront.TryShowWarn(Refusal.Key, Refusal.Args);
    }

    public void SetActive(bool value) => GameObject.SetActive(value);
}

/// <summary>One effect line of a costume (sliding sideways when too long), with the separator under every line but the last.</summary>
public sealed class CostumeSkill : Behaviour
{
    [SerializeField, Required] private TickerText _effectText = null!;
    [SerializeField, Required] private GameObject _borderObject = null!;

    public string Text => _effectText.Text;
    public bool Line => _borderObject.ActiveSelf;

    public void Setup(Model.WeaponCostumeEffect? effect, bool line)
    {
        // NoEffect covers both a null effect and an effect whose text is null; an empty text is
        // shown as it is.
        _effectText.SetText(effect?.effect_text ?? Costume.NoEffect);
        _borderObject.SetActive(line);
    }

    public void SetActive(bool value) => GameObject.SetActive(value);
}
