/*
 * Carries sort and filter choices between the guild lists' models and their toggle groups. Setup
 * fills the panel's model from a source, or resets it when there is none, and then sets the
 * toggles from that model; WriteSelections goes the other way and reads the toggles into a model.
 * The panels with one key share both steps through a generic base and supply only the conversion
 * of the key. The emblem panel can also hide sections, which renumbers the headings and shrinks
 * the sheet, while the monster panel adds a button that steps through skill conditions. Selected
 * indexes are cast straight to enum values, so toggle order and enum numbers must agree.
 */
using Platform;
using Platform.Rendering;
using Platform.UI;
using ToggleGroup = Vorel.UI.ToggleGroup;
using Vorel.Data.LabelSetting;
using Vorel.UI;

namespace Vorel.Sort.UI;

// The guild lists' panels: each edits its own model object and hands that very object to OnClose. Their toggle groups
// are authored in the scene; the selected index (or bit set) is the value the model keeps.

/// <summary>A panel with one toggle group whose selected index is the model's sort key.</summary>
public abstract class SingleKeyGuildPanel<T> : SortBehaviourBase<T> where T : SortModelBase<T>, new()
{
    [Required] public ToggleGroup sortButtons { get; set; } = null!;

    /// <summary>
    /// GetKey and SetKey must be inverses over the same numbers, or a panel would reopen on a
    /// different toggle from the one chosen.
    /// </summary>
    protected abstract int GetKey(T model);
    protected abstract void SetKey(T model, int key);

    protected override void Awake()
    {
        base.Awake();
        BindToggles(sortButtons);
    }

    public override void Setup(T? source)
    {
        // The model is filled in place, not replaced by the source, so the toggles edit the
        // panel's own object. The key is read only after this, so a null source shows the key that
        // Reset leaves.
        if (source is not null) model.Copy(source);
        else model.Reset();
        sortButtons.Change(GetKey(model));
    }

    protected override void WriteSelections(T model) => SetKey(model, sortButtons.Select);
}

public sealed class SortGuildMember : SingleKeyGuildPanel<GuildMemberSort>
{
    /// <summary>
    /// The cast is unchecked: selected index 2 becomes the Category of value 2, whether or not such
    /// a member is defined.
    /// </summary>
    protected override int GetKey(GuildMemberSort model) => (int)model.category;
    protected override void SetKey(GuildMemberSort model, int key) => model.category = (GuildMemberSort.Category)key;
}

public sealed class SortGuildRole : SingleKeyGuildPanel<GuildRoleSort>
{
    protected override int GetKey(GuildRoleSort model) => (int)model.sort;
    protected override void SetKey(GuildRoleSort model, int key) => model.sort = (GuildRoleSort.Sort)key;
}

public sealed class SortSearchGuild : SingleKeyGuildPanel<SearchGuildSort>
{
    protected override int GetKey(SearchGuildSort model) => (int)model.sort;
    protected override void SetKey(SearchGuildSort model, int key) => model.sort = (SearchGuildSort.Sort)key;
}

public sealed class SortSearchMember : SingleKeyGuildPanel<SearchMemberSort>
{
    protected override int GetKey(SearchMemberSort model) => (int)model.sort;
    protected override void SetKey(SearchMemberSort model, int key) => model.sort = (SearchMemberSort.Sort)key;
}

public sealed class SortFilterGuildEmblem : SortBehaviourBase<GuildEmblemSortFilter>
{
    private const int CategoryCount = 5;

    /// <summary>
    /// Indexed by a section's position among the shown ones, not by its category, so hidden
    /// sections leave no gap in the numbering.
    /// </summary>
    public readonly string[] indexText = ["①", "②", "③", "④", "⑤", "⑥", "⑦", "⑧", "⑨", "⑩"];

    /// <summary>One header object and one number text per category, by <see cref="GuildEmblemSortFilter.Category"/>.</summary>
    [Required] public GameObject?[] headlineObjects { get; set; } = [];
    [Required] public Text?[] headlineNumbers { get; set; } = [];
    [Required] public MultiToggleGroup colors { get; set; } = null!;
    /// <summary>The all-types image's pictures: 0 off, 1 on.</summary>
    public Sprite?[] toggleSprites { get; set; } = [];
    [Required] public Image allTypeToggle { get; set; } = null!;
    [Required] public MultiToggleGroup elements { get; set; } = null!;
    [Required] public MultiToggleGroup weapons { get; set; } = null!;
    [Required] public MultiToggleGroup types { get; set; } = null!;
    [Required] public MultiToggleGroup ranges { get; set; } = null!;
    [Required] public ToggleGroup sort { get; set; } = null!;
    /// <summary>The sections' parent; a hidden section's rows are taken out and the sheet, its bottom edge fixed, shrinks.</summary>
    public RectTransform? body { get; set; }

    /// <summary>Index of the all-types image's picture (1 on, 0 off).</summary>
    public int AllTypeSprite { get; private set; } = 1;

    protected override void Awake()
    {
        base.Awake();
        // All six groups are bound alike, but just elements and weapons get a further listener
        // below, because the all-types image depends on those two alone.
        foreach (var group in new ToggleGroup[] { colors, elements, weapons, types, ranges, sort }) BindToggles(group);
        (elements.ChangeEvent ??= new UIEvent()).AddListener(OnElementToggle);
        (weapons.ChangeEvent ??= new UIEvent()).AddListener(OnWeaponToggle);
    }

    public override void Setup(GuildEmblemSortFilter? source)
    {
        // The overload taking hidden categories passes the model itself as source, so Copy must
        // leave the model intact when both are the same object.
        if (source is not null) model.Copy(source);
        else model.Reset();
        var n = 0;
        // The category's number also indexes the headline arrays, so the enum must run without
        // holes from emblemColor to sort. With the second category hidden, the first is numbered ①
        // and the third ②.
        for (var c = GuildEmblemSortFilter.Category.emblemColor; c <= GuildEmblemSortFilter.Category.sort; c++)
        {
            var shown = !model.hideCategorys.Contains(c);
            var i = (int)c;
            if (i < headlineObjects.Length) headlineObjects[i]?.SetActive(shown);
            if (i < headlineNumbers.Length) headlineNumbers[i]?.GameObject.SetActive(shown);
            GetCategoryGroup(c)?.GameObject.SetActive(shown);
            // Weapons have no category of their own; they appear, hide and load together with the
            // element section.
            if (c == GuildEmblemSortFilter.Category.element) weapons.GameObject.SetActive(shown);
            // A hidden section's toggles are not loaded and may still hold an earlier selection.
            if (!shown) continue;
            if (i < headlineNumbers.Length && headlineNumbers[i] is { } number) number.Value = indexText[n];
            n++;
            // The number is a bit set for the multi-toggle groups and a plain index for the sort
            // group, hence the two branches.
            var value = model.GetCategoryDataToInt(c);
            if (GetCategoryGroup(c) is MultiToggleGroup multi)
            {
                // Clears the previous opening's bits first, as setting a flag may add to what the
                // group already holds.
                multi.SelectReset(false);
                multi.ChangeFromFlag(value, false, true);
            }
            else
            {
                sort.Change(value);
            }
            if (c == GuildEmblemSortFilter.Category.element)
            {
                weapons.SelectReset(false);
                weapons.ChangeFromFlag(model.weaponCategory, false, true);
            }
        }
        Fit();
    }

    /// <summary>
    /// Negative until the first Fit records the authored layout. Later fits start from that record,
    /// so repeated set-ups do not add one shrink to another.
    /// </summary>
    private float _authoredHeight = -1;
    // The body fills the sheet, so its rows and the sheet's own parts (title, closing buttons) share one frame.
    private readonly List<(RectTransform Rect, float Y)> _authored = [];

    /// <summary>The sheet's height now: shorter by each hidden section.</summary>
    public float Height => GameObject.RectTransform?.SizeDelta.Y ?? 0;

    /// <summary>
    /// Takes the hidden sections' room out: a section runs from its heading to the next one; what stands above it moves
    /// down with the sheet's top, the rest keeps its place on screen.
    /// </summary>
    private void Fit()
    {
        if (body is null || GameObject.RectTransform is not { } sheet) return;
        // Positions must be recorded before the first move. The body is left out of the sheet's
        // parts, since its rows are moved one by one.
        if (_authoredHeight < 0)
        {
            _authoredHeight = sheet.SizeDelta.Y;
            for (var i = 0; i < body.ChildCount; i++)
                if (body.GetChild(i) is RectTransform row) _authored.Add((row, row.AnchoredPosition.Y));
            for (var i = 0; i < sheet.ChildCount; i++)
                if (sheet.GetChild(i) is RectTransform part && part != body) _authored.Add((part, part.AnchoredPosition.Y));
        }
        // A category without a heading object yields NaN, which makes the room NaN too; the test
        // for room above zero then fails and no gap is added.
        float HeadingY(int c) => headlineObjects.ElementAtOrDefault(c)?.RectTransform is { } r
            ? _authored.FirstOrDefault(a => a.Rect == r).Y : float.NaN;
        var gaps = new List<(float Top, float Room)>();
        // Stops before sort, whose heading only marks the end of the section before it; hiding
        // sort itself frees no room.
        for (var c = GuildEmblemSortFilter.Category.emblemColor; c < GuildEmblemSortFilter.Category.sort; c++)
        {
            if (!model.hideCategorys.Contains(c)) continue;
            // Y grows upwards, so headings at -100 and -220 give a room of 120.
            var room = HeadingY((int)c) - HeadingY((int)c + 1);
            if (room > 0) gaps.Add((HeadingY((int)c), room));
        }
        var shrink = gaps.Sum(g => g.Room);
        sheet.SizeDelta = new System.Numerics.Vector2(sheet.SizeDelta.X, _authoredHeight - shrink);
        // The centre rises by half of what the sheet lost from its top edge; rows below a hidden section keep their place.
        foreach (var (rect, y) in _authored)
        {
            // With that section hidden, shrink is 120: a title at 50 goes to 50 + 60 - 120 = -10,
            // and a row at -220 goes to -220 + 60 = -160. The distance between them falls from 270
            // to 150, closing exactly the hidden room.
            var above = gaps.Where(g => y > g.Top).Sum(g => g.Room);
            rect.AnchoredPosition = new System.Numerics.Vector2(rect.AnchoredPosition.X, y + shrink / 2 - above);
        }
    }

    public void Setup(GuildEmblemSortFilter.Category[] hideCategorys)
    {
        // Must be set before the call below, which reads it to decide what to show. The array is
        // copied, and null hides nothing.
        model.hideCategorys = [.. hideCategorys ?? []];
        Setup(model);
    }

    /// <summary>
    /// The element category returns the element group only; callers have to handle weapons beside
    /// it.
    /// </summary>
    public ToggleGroup? GetCategoryGroup(GuildEmblemSortFilter.Category c) => c switch
    {
        GuildEmblemSortFilter.Category.emblemColor => colors,
        GuildEmblemSortFilter.Category.element => elements,
        GuildEmblemSortFilter.Category.effectType => types,
        GuildEmblemSortFilter.Category.range => ranges,
        GuildEmblemSortFilter.Category.sort => sort,
        _ => null,
    };

    public void OnAllToggle()
    {
        ShowAllType(1);
        // Flag 1 is bit 0, the all toggle that FollowAll tests in both groups.
        elements.ChangeFromFlag(1, true, true);
        weapons.ChangeFromFlag(1, true, true);
    }

    public void OnElementToggle() => FollowAll(elements, weapons);

    public void OnWeaponToggle() => FollowAll(weapons, elements);

    /// <summary>
    /// The image goes off as soon as the changed group loses bit 0, and on only when both groups
    /// have it. If the changed group has bit 0 and the other does not, the image stays as it was.
    /// </summary>
    private void FollowAll(ToggleGroup changed, ToggleGroup other)
    {
        if ((changed.Select & 1) == 0) ShowAllType(0);
        else if ((other.Select & 1) != 0) ShowAllType(1);
    }

    private void ShowAllType(int index)
    {
        // The index is recorded even when there is no picture for it, so AllTypeSprite gives the
        // state without sprites.
        AllTypeSprite = index;
        if (index < toggleSprites.Length) allTypeToggle.Sprite = toggleSprites[index];
    }

    // Only what is shown is written back; the sort key always.
    protected override void WriteSelections(GuildEmblemSortFilter model)
    {
        // A hidden section's field keeps what Setup left in the model, because its toggles were
        // not loaded from there.
        if (!model.IsHideCategoryColor) model.emblemColor = colors.Select;
        if (!model.IsHideCategoryElementAndWeapon)
        {
            model.element = elements.Select;
            model.weaponCategory = weapons.Select;
        }
        if (!model.IsHideCategoryEffect) model.effectType = types.Select;
        if (!model.IsHideCategoryRange) model.range = ranges.Select;
        model.sort = (EmblemSort)sort.Select;
    }
}

public sealed class SortFilterGuildMonster : SortBehaviourBase<GuildMonsterSortFilter>
{
    /// <summary>
    /// Indexed by the condition's number without a bounds check, so SkillCondition values must stay
    /// within 0 to 2 unless labels are added.
    /// </summary>
    public readonly string[] skillConditionLabel = ["指定なし", "条件あり", "条件なし"];

    /// <summary>The condition button's picture and label look, by skill condition.</summary>
    public Sprite?[] conditionToggleSprites { get; set; } = [];
    public SdfLabelSettingData?[] conditionToggleLabelData { get; set; } = [];
    [Required] public MultiToggleGroup elements { get; set; } = null!;
    [Required] public MultiToggleGroup growth { get; set; } = null!;
    [Required] public MultiToggleGroup prayer { get; set; } = null!;
    [Required] public MultiToggleGroup skill { get; set; } = null!;
    [Required] public SdfLabelButton conditionToggle { get; set; } = null!;
    [Required] public ToggleGroup sort { get; set; } = null!;

    public GuildMonsterSortFilter.SkillCondition skillCondition;

    public string ConditionLabel => conditionToggle.Label;

    protected override void Awake()
    {
        base.Awake();
        foreach (var group in new ToggleGroup[] { elements, growth, prayer, skill, sort }) BindToggles(group);
    }

    public override void Setup(GuildMonsterSortFilter? source)
    {
        if (source is not null) model.Copy(source);
        else model.Reset();
        // These four are bit sets and are cleared before loading; the sort key below is a single
        // index and needs no clearing.
        foreach (var (group, value) in new[] { (elements, model.element), (growth, model.growth), (prayer, model.prayer), (skill, model.skill) })
        {
            group.SelectReset(false);
            group.ChangeFromFlag(value, false, true);
        }
        sort.Change((int)model.sort);
        ChangeConditionToggle(model.skillCondition);
    }

    public void ChangeConditionToggle(GuildMonsterSortFilter.SkillCondition condition)
    {
        skillCondition = condition;
        var i = (int)condition;
        // Pictures and label looks are optional: where the array is too short, the button keeps
        // its present look and only the text changes.
        if (conditionToggle.Img is { } image && i < conditionToggleSprites.Length) image.Sprite = conditionToggleSprites[i];
        conditionToggle.Label = skillConditionLabel[i];
        if (i < conditionToggleLabelData.Length) conditionToggle.SettingFromData(conditionToggleLabelData[i]);
    }

    /// <summary>
    /// Steps to the next condition and wraps at the end: with three values, 0, 1, 2, then 0 again.
    /// This needs the enum to be numbered from 0 without holes.
    /// </summary>
    public void OnConditionToggle() =>
        ChangeConditionToggle((GuildMonsterSortFilter.SkillCondition)(((int)skillCondition + 1) % Enum.GetValues<GuildMonsterSortFilter.SkillCondition>().Length));

    protected override void WriteSelections(GuildMonsterSortFilter model) => SettingToModel(model);

    /// <summary>The five groups go into the model; the skill condition shown on the button does not.</summary>
    public void SettingToModel(GuildMonsterSortFilter model)
    {
        // Select is a bit set for the first four groups and an index for sort, matching how Setup
        // loads them.
        model.element = elements.Select;
        model.growth = growth.Select;
        model.prayer = prayer.Select;
        model.skill = skill.Select;
        model.sort = (GuildMonsterSortFilter.Sort)sort.Select;
    }
}
