using Model.Interfaces;
using Platform;
using Platform.Animation;
using Platform.Rendering;
using Platform.UI;
using Vorel;
using Vorel.UI;

namespace Guild.UI;

public sealed partial class FrontCanvas
{
    [SerializeField, Required] private GuildSkillList _skillList = null!;

    public GuildSkillList SkillList => _skillList;
}

/// <summary>
/// One skill or effect in force as a plate: its tag and title, the effect's name and value, its description (one
/// scrolling line beside the effect and condition, else several lines), its condition, a label over its picture, and
/// a grey veil while it is not in force. It fades in once filled; the picture shows once its load is complete.
/// </summary>
public sealed class SkillListPlate : Behaviour
{
    public const float FadeSeconds = 0.5f;

    [SerializeField, Required] private CanvasGroup _group = null!;
    [SerializeField, Required] private RectTransform _plateLayout = null!;
    [SerializeField, Required] private RectTransform _tagLayout = null!;
    [SerializeField, Required] private RectTransform _effectLayout = null!;
    [SerializeField, Required] private RectTransform _descriptionLayout = null!;
    [SerializeField, Required] private RectTransform _conditionLayout = null!;
    [SerializeField, Required] private RectTransform _imageLabelLayout = null!;
    [SerializeField, Required] private Image _tagBackground = null!;
    [SerializeField, Required] private Text _tagLabel = null!;
    [SerializeField, Required] private Text _titleLabel = null!;
    [SerializeField, Required] private Text _effectNameLabel = null!;
    [SerializeField, Required] private Text _effectValueLabel = null!;
    [SerializeField, Required] private TickerText _tickerDescription = null!;
    [SerializeField, Required] private Text _multiLineDescription = null!;
    [SerializeField, Required] private Image _conditionTagBackground = null!;
    [SerializeField, Required] private Text _conditionTagLabel = null!;
    [SerializeField, Required] private Text _conditionLabel = null!;
    [SerializeField, Required] private Text _imageNameLabel = null!;
    [SerializeField, Required] private Text _imageValueLabel = null!;
    [SerializeField, Required] private Image _maskImage = null!;
    [SerializeField, Required] private Image _img = null!;

    private bool _fading;
    private RVorelTexture? _thumbnail;

    public IGuildBattleEffectiveSkill? Source { get; private set; }
    public Image Img => _img;
    public float Alpha => _group.Alpha;
    public string Tag => _tagLabel.Value;
    public Color TagBackground => _tagBackground.Color;
    public string Title => _titleLabel.Value;
    public bool EffectShown => _effectLayout.GameObject.ActiveSelf;
    public (string Name, string Value) Effect => (_effectNameLabel.Value, _effectValueLabel.Value);
    public bool TickerShown => _tickerDescription.GameObject.ActiveSelf;
    public bool MultiLineShown => _multiLineDescription.GameObject.ActiveSelf;
    public string Description => TickerShown ? _tickerDescription.Text : _multiLineDescription.Value;
    public bool ConditionShown => _conditionLayout.GameObject.ActiveSelf;
    public (string Tag, string Text) Condition => (_conditionTagLabel.Value, _conditionLabel.Value);
    public bool ImageLabelShown => _imageLabelLayout.GameObject.ActiveSelf;
    public (string Name, string Value) ImageLabel => (_imageNameLabel.Value, _imageValueLabel.Value);
    public bool Greyed => _maskImage.Enabled;
    public bool PictureShown => _img.Enabled && _img.Sprite is not null;

    public void Setup(RVorelTexture? thumbnail, IGuildBattleEffectiveSkill effect)
    {
        ArgumentNullException.ThrowIfNull(effect);
        _group.Alpha = 0;
        Source = effect;
        foreach (var t in new[] { _tagLabel, _titleLabel, _effectNameLabel, _effectValueLabel, _multiLineDescription, _conditionTagLabel, _conditionLabel, _imageNameLabel, _imageValueLabel })
            t.SupportRichText = false;
        _tagBackground.Color = effect.tagBackground;
        _tagLabel.Value = effect.tag;
        _titleLabel.Value = effect.title ?? "";
        _effectLayout.GameObject.SetActive(effect.showEffect);
        if (effect.showEffect)
        {
            _effectNameLabel.Value = effect.effectName;
            _effectValueLabel.Value = effect.effectValue;
        }
        // Beside both an effect and a condition the description keeps to one scrolling line.
        var multiLine = !effect.showEffect || !effect.showCondition;
        _multiLineDescription.GameObject.SetActive(multiLine);
        _tickerDescription.SetActive(!multiLine);
        if (multiLine) _multiLineDescription.Value = effect.effectDescription ?? "";
        else _tickerDescription.SetText(effect.effectDescription ?? "");
        _conditionLayout.GameObject.SetActive(effect.showCondition);
        if (effect.showCondition)
        {
            _conditionTagLabel.Value = effect.conditionTag;
            _conditionTagBackground.Color = effect.conditionTagBackground;
            _conditionLabel.Value = effect.condition ?? "";
        }
        _imageLabelLayout.GameObject.SetActive(!string.IsNullOrEmpty(effect.imageOnNameLavelValue));
        if (ImageLabelShown) SetImageOnLabels(effect.imageOnNameLavelValue, effect.imageOnValueLavelValue);
        _maskImage.Enabled = !effect.isEnable;
        _img.Enabled = false;
        foreach (var r in new[] { _tagLayout, _effectLayout, _descriptionLayout, _conditionLayout, _imageLabelLayout, _plateLayout })
            LayoutRebuilder.ForceRebuildLayoutImmediate(r);
        _fading = true;
        _thumbnail = thumbnail;
        ShowPicture();
    }

    public void SetImageOnLabels(string name, string value)
    {
        _imageNameLabel.Value = name;
        _imageValueLabel.Value = "Lv" + value;
    }

    // The fade to opaque and, until it is complete, the wait for the picture, both a frame at a time.
    protected override void Update()
    {
        if (_fading)
        {
            _group.Alpha = Mathf.MoveTowards(_group.Alpha, 1, Time.DeltaTime / FadeSeconds);
            _fading = _group.Alpha < 1;
        }
        ShowPicture();
    }

    private void ShowPicture()
    {
        if (_thumbnail is not { complete: true } handle) return;
        _thumbnail = null;
        if ((handle.sprite ?? handle.CreateSprite(false)) is not { } sprite) return;
        _img.Sprite = sprite;
        _img.PreserveAspect = true;
        _img.Enabled = true;
    }

    public void SetActive(bool value) => GameObject.SetActive(value);
}

/// <summary>
/// The guardian's skills in force in the guild battle, one plate each (its weather with the weather's picture and
/// level, then its special defences), over the battle screen; it closes by its button and hides once shrunk away.
/// </summary>
public sealed class GuildSkillList : Behaviour, IFrontReceiver, IContentFiller
{
    [SerializeField, Required] private Animator _animator = null!;
    [SerializeField, Required] private ListScrollRect _scroll = null!;
    [SerializeField, Required] private GameObject _listItemTemplate = null!;

    private (Func<RVorelTexture?> Thumbnail, IGuildBattleEffectiveSkill Skill)[] _skills = [];
    private readonly HashSet<int> _filled = [];

    public GameObject gameObject => GameObject;
    public bool IsOpen => GameObject.ActiveSelf && !_animator.GetBool("IsClose");
    public int Count => _skills.Length;
    public IReadOnlyList<SkillListPlate> Rows => _scroll.VisibleItems<SkillListPlate>();

    protected override void Awake() => _listItemTemplate.SetActive(false);

    public void SetActive(bool value) => GameObject.SetActive(value);

    /// <summary>The skills of a guardian: the weather first (its picture loaded as its plate is filled), then each special defence.</summary>
    public static (Func<RVorelTexture?>, IGuildBattleEffectiveSkill)[] SkillsOf(Model.Monster? monster, Func<int, RVorelTexture?> weather)
    {
        ArgumentNullException.ThrowIfNull(weather);
        var list = new List<(Func<RVorelTexture?>, IGuildBattleEffectiveSkill)>();
        if (monster?.environment_skill is { } e) list.Add((() => weather(e.environment_texture_id), e));
        foreach (var set in monster?.monster_skill_sets ?? [])
            if (set is not null) list.Add((() => null, set));
        return [.. list];
    }

    public void Show(Model.Monster? monster)
    {
        var asset = GuildManager.Instance?.Parts.Asset;
        _skills = SkillsOf(monster, id => id > 0 ? asset?.LoadWeatherIcon(id) : null);
        _filled.Clear();
        SetActive(true);
        _animator.SetBool("IsClose", false);
        _scroll.RefreshRows(true);
    }

    public void BtnClose()
    {
        if (!_animator.GetBool("IsClose")) _animator.SetBool("IsClose", true);
    }

    protected override void Update()
    {
        // It belongs to the battle screen: leaving it (the back key) takes the list away too.
        if (GuildManager.UIBase?.GuildBattle is { IsActive: false }) SetActive(false);
        else if (_animator.IsActiveAndEnabled && _animator.GetCurrentAnimatorStateInfo(0) is var s && s.IsName("Hide") && s.NormalizedTime >= 1) SetActive(false);
    }

    public int GetItemCount() => _skills.Length;

    public int GetItemType(int index) => 0;

    public GameObject? GetListItem(int index, int itemType, GameObject? obj)
    {
        if (index < 0 || index >= _skills.Length) return obj;
        var row = _scroll.RowFor(obj, _listItemTemplate, index);
        var plate = row.GetComponent<SkillListPlate>()!;
        plate.SetActive(true);
        // The list asks for its rows again as it lays out and scrolls: a plate fills (and fades in) once an opening.
        var skill = _skills[index].Skill;
        if (_filled.Add(index) | !ReferenceEquals(plate.Source, skill)) plate.Setup(_skills[index].Thumbnail(), skill);
        return row;
    }
}
