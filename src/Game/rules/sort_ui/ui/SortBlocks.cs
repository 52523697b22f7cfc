using Platform;
using Platform.Rendering;
using Platform.UI;

namespace Vorel.Sort.UI;

/// <summary>
/// A sort sheet's button block: the value it stands for and its picture, pressed or not. The sheet sizes its buttons to
/// its rows, so the pictures (sliced) keep the button's size rather than their own.
/// </summary>
public abstract class SortBlock : Behaviour
{
    [SerializeField] private Image? _buttonImage = null;
    [SerializeField] private Sprite? _onButton = null;
    [SerializeField] private Sprite? _offButton = null;

    public bool PressShown { get; private set; }

    public void Bind(Image buttonImage, Sprite? onButton, Sprite? offButton) => (_buttonImage, _onButton, _offButton) = (buttonImage, onButton, offButton);

    /// <summary>The plates of an authored block whose pictures come from its sheet's atlas; a plate already given stays.</summary>
    public void BindPlates(Sprite? onButton, Sprite? offButton)
    {
        _onButton ??= onButton;
        _offButton ??= offButton;
        SetPress(PressShown);
    }

    public void SetPress(bool on)
    {
        PressShown = on;
        if (_buttonImage is not null) _buttonImage.Sprite = on ? _onButton : _offButton;
        DrawLabel(on);
    }

    protected virtual void DrawLabel(bool on)
    {
    }

    public void SetActive(bool value) => GameObject.SetActive(value);
}

public sealed class SelectElement : SortBlock
{
    public Element element;
}

public sealed class SelectRank : SortBlock
{
    public Rank rank;
}

public sealed class SelectType : SortBlock
{
    public WeaponType type;
}


/// <summary>
/// A block whose label is a picture too (pressed and not). The label keeps its picture's own size unless the block
/// says otherwise; without label pictures the block draws its plate only.
/// </summary>
public abstract class LabelledSortBlock : SortBlock
{
    [SerializeField] private Image? _labelImage = null;
    [SerializeField] private Sprite? _onLabel = null;
    [SerializeField] private Sprite? _offLabel = null;

    /// <summary>The label's pictures in its sheet's atlas, "sort_label_{labelArt}_{1|0}" (pressed, not); empty for none.</summary>
    [SerializeField] private string _labelArt = "";

    public string LabelArt => _labelArt;

    /// <summary>Whether the label image takes its picture's size when it changes.</summary>
    protected virtual bool NativeLabel => true;

    public bool HasLabelPictures => _onLabel is not null && _offLabel is not null;

    public void BindLabel(Image labelImage, Sprite? onLabel, Sprite? offLabel) => (_labelImage, _onLabel, _offLabel) = (labelImage, onLabel, offLabel);

    /// <summary>The label pictures of an authored block that come from its sheet's atlas; a picture already given stays.</summary>
    public void BindLabelPictures(Sprite? onLabel, Sprite? offLabel)
    {
        (_onLabel, _offLabel) = (_onLabel ?? onLabel, _offLabel ?? offLabel);
        SetPress(PressShown);
    }

    protected override void DrawLabel(bool on)
    {
        if (_labelImage is null) return;
        var sprite = on ? _onLabel : _offLabel;
        _labelImage.Sprite = sprite;
        _labelImage.Enabled = sprite is not null;
        if (sprite is not null && NativeLabel) _labelImage.SetNativeSize();
    }
}

/// <summary>A sort key of a weapon list.</summary>
public sealed class SelectWeapon : LabelledSortBlock
{
    public WeaponSort.Order order;
}

public sealed class SelectSkillCategory : LabelledSortBlock
{
    public SkillCategory skillCategory;
}

/// <summary>A sort key of a job list.</summary>
public sealed class SelectJob : LabelledSortBlock
{
    public JobSort.Order order;
}

/// <summary>An effect kind of the crystal list's filter (None: the row's all button).</summary>
public sealed class SelectMateria : LabelledSortBlock
{
    public MateriaType type;
}

/// <summary>An effect kind of the recipe list's filter (None: the row's all button).</summary>
public sealed class SelectRecipe : LabelledSortBlock
{
    public MateriaType type;
}

/// <summary>A sort key of a crystal list.</summary>
public sealed class SortMateria : LabelledSortBlock
{
    public MateriaSort.Order order;
}

/// <summary>A sort key of the recipe list.</summary>
public sealed class SortRecipe : LabelledSortBlock
{
    public RecipeSort.Order order;
}

/// <summary>A sort key of the title list.</summary>
public sealed class SelectTitle : LabelledSortBlock
{
    public TitleSort.Order order;
}

/// <summary>A bonus kind of the event quest filter; its pictures keep the size laid out.</summary>
public sealed class SelectBonus : LabelledSortBlock
{
    public Bonus bonus;

    protected override bool NativeLabel => false;
}

/// <summary>A period of the event quest filter; its pictures keep the size laid out.</summary>
public sealed class SelectPeriod : LabelledSortBlock
{
    public EventQuestSort.Order period;

    protected override bool NativeLabel => false;

    // The chosen period is drawn over its neighbours.
    protected override void DrawLabel(bool on)
    {
        base.DrawLabel(on);
        if (on) Transform.SetAsLastSibling();
    }
}

/// <summary>An authored picture of a sort sheet, by its name in the sheet's atlas, set on its image as it wakes.</summary>
public sealed class SortPicture : Behaviour
{
    public string picture = "";

    protected override void Awake()
    {
        if (GameObject.GetComponent<Image>() is not { } image) return;
        if (SortFilterPanel.Art(picture) is { } sprite) image.Sprite = sprite;
        else Log.Warning($"Sort sheet picture '{picture}' is missing; '{GameObject.Name}' shows a plain box.");
    }
}

/// <summary>
/// An authored sort sheet's pictures from the sheet's atlas, set as it wakes: every block's plates and label pictures
/// (the words under a label showing only while its picture is missing), the three-way switches' steps and the crystal
/// condition's pictures. A picture the scene gave itself stays.
/// </summary>
public sealed class SortSheetArt : Behaviour
{
    protected override void Awake()
    {
        static Sprite? Art(string name) => SortFilterPanel.Art(name);
        foreach (var block in GameObject.GetComponentsInChildren<SortBlock>(true))
        {
            block.BindPlates(Art(SortFilterPanel.PlateOn), Art(SortFilterPanel.PlateOff));
            if (block is not LabelledSortBlock { LabelArt.Length: > 0 } labelled) continue;
            labelled.BindLabelPictures(Art($"sort_label_{labelled.LabelArt}_1"), Art($"sort_label_{labelled.LabelArt}_0"));
            if (SceneLookup.Find<Text>(block.Transform, "Label") is { } words) words.Enabled = !labelled.HasLabelPictures;
        }
        // A job sheet's limit switch is lit while the deck's figures count only the effects whose condition it meets.
        foreach (var job in GameObject.GetComponentsInChildren<JobMenu>(true)) job.BindLimitPictures(Art(SortFilterPanel.PlateOn), Art(SortFilterPanel.PlateOff));
        // The step pictures: "off" is the switch left alone, "non" the switch asking for none.
        foreach (var step in GameObject.GetComponentsInChildren<SelectSwitch>(true)) step.BindPictures(Art("sort_step_off"), Art("sort_step_on"), Art("sort_step_non"));
        foreach (var condition in GameObject.GetComponentsInChildren<SwitchCondition>(true))
        {
            var look = SortFilterPanel.ConditionLook;
            condition.BindPictures([Art(look + 0), Art(look + 1), Art(look + 2)]);
            if (SceneLookup.Find<Text>(condition.Transform, "Label") is { } words) words.Enabled = condition.sprites.Any(p => p is null);
        }
    }
}

/// <summary>The crystal condition switch: one picture per condition (all, only conditional, only unconditional).</summary>
public sealed class SwitchCondition : Behaviour
{
    [SerializeField] private Image? _buttonImage = null;

    public Sprite?[] sprites = [null, null, null];

    public MateriaCondition ConditionShown { get; private set; }

    public void Bind(Image buttonImage, Sprite?[] pictures) => (_buttonImage, sprites) = (buttonImage, pictures);

    /// <summary>The pictures of an authored switch that come from its sheet's atlas; a picture already given stays.</summary>
    public void BindPictures(Sprite?[] pictures)
    {
        sprites = [.. pictures.Select((p, i) => i < sprites.Length && sprites[i] is { } given ? given : p)];
        SetCondition(ConditionShown);
    }

    public void SetCondition(MateriaCondition condition)
    {
        ConditionShown = condition;
        var index = (int)condition;
        if (_buttonImage is null || index < 0 || index >= sprites.Length || sprites[index] is not { } sprite) return;
        _buttonImage.Sprite = sprite;
        _buttonImage.SetNativeSize();
    }
}

/// <summary>A three-way switch (skill, favourite): on, off, or neither (any other value).</summary>
public sealed class SelectSwitch : Behaviour
{
    [SerializeField] private Image? _buttonImage = null;
    [SerializeField] private Sprite? _noneButton = null;
    [SerializeField] private Sprite? _onButton = null;
    [SerializeField] private Sprite? _offButton = null;

    /// <summary>The switch's words, when it has any: <see cref="labels"/> by its state (none, on, off).</summary>
    [SerializeField] private Text? _label = null;
    public string[] labels = [];

    public Switch TypeShown { get; private set; }

    public void Bind(Image buttonImage, Sprite? noneButton, Sprite? onButton, Sprite? offButton) =>
        (_buttonImage, _noneButton, _onButton, _offButton) = (buttonImage, noneButton, onButton, offButton);

    /// <summary>The pictures of an authored switch that come from its sheet's atlas; a picture already given stays.</summary>
    public void BindPictures(Sprite? noneButton, Sprite? onButton, Sprite? offButton)
    {
        (_noneButton, _onButton, _offButton) = (_noneButton ?? noneButton, _onButton ?? onButton, _offButton ?? offButton);
        SetType(TypeShown);
    }

    public void SetType(Switch value)
    {
        TypeShown = value is Switch.On or Switch.Off ? value : Switch.None;
        if (_buttonImage is not null) _buttonImage.Sprite = TypeShown switch { Switch.On => _onButton, Switch.Off => _offButton, _ => _noneButton };
        if (_label is not null && (int)TypeShown < labels.Length) _label.Value = labels[(int)TypeShown];
    }
}

/// <summary>
/// A filter block drawn from two picture pairs (index 0 off, 1 on): the button's plate and its label; the label keeps
/// its picture's own size.
/// </summary>
public abstract class PictureSelectBlock : Behaviour
{
    [SerializeField] private Image? _buttonImage = null;
    [SerializeField] private Image? _labelImage = null;

    public Sprite?[] buttonSprites = [null, null];
    public Sprite?[] labelSprites = [null, null];

    public bool SelectShown { get; private set; }

    // Stand-ins for the plates while the pictures are missing.
    private static readonly Color Lit = new(0.85f, 0.6f, 0.1f, 1f);
    private static readonly Color Plain = new(0.35f, 0.35f, 0.38f, 1f);

    /// <summary>Takes the block's pictures from a sort bundle: the shared plate "{prefix}_filter_N", its label "{prefix}_label_{key}_N".</summary>
    public void BindPictures(BundleSprites pictures, string prefix, string key)
    {
        buttonSprites = [pictures.Get(prefix + "_filter_0"), pictures.Get(prefix + "_filter_1")];
        labelSprites = [pictures.Get($"{prefix}_label_{key}_0"), pictures.Get($"{prefix}_label_{key}_1")];
    }

    /// <summary>As <see cref="Select"/>, with plain colours and the button's own words while its pictures are missing.</summary>
    public void Draw(bool on)
    {
        Select(on);
        if (_buttonImage is not null) _buttonImage.Color = buttonSprites[0] is not null ? Color.White : on ? Lit : Plain;
        if (SceneLookup.Find<Text>(Transform, "Label") is { } words) words.Enabled = labelSprites[0] is null;
    }

    public void Select(bool on)
    {
        SelectShown = on;
        var index = on ? 1 : 0;
        if (_buttonImage is not null && index < buttonSprites.Length) _buttonImage.Sprite = buttonSprites[index];
        if (_labelImage is not null && index < labelSprites.Length && labelSprites[index] is { } label)
        {
            _labelImage.Sprite = label;
            _labelImage.Enabled = true;
            _labelImage.SetNativeSize();
        }
    }
}

/// <summary>A category of the item list's filter.</summary>
public sealed class SelectItem : PictureSelectBlock
{
    public ItemSort.Filter filter;
}

/// <summary>A category of the item creation list's filter.</summary>
public sealed class SelectCreation : PictureSelectBlock
{
    public CreationSort.Filter filter;
}
