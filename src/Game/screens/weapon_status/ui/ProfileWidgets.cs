using System.Globalization;
using Platform;
using Platform.Tweening;
using Platform.UI;
using Vorel;

namespace WeaponStatus.UI;

/// <summary>
/// The parameter panel's profile part: her finishing attack with its level and cost, her measurements, likes and voice,
/// the costume she wears and every skill, in one scrolled box the panel's tab switches to.
/// </summary>
public sealed class ParameterProfile : Behaviour
{
    public const string NoValue = "-";

    [SerializeField, Required] private TickerText _pyrelName = null!;
    [SerializeField, Required] private TickerText _pyrelDescription = null!;
    [SerializeField, Required] private Vorel.Widgets.WeaponDisplay.PyrelDriveCost _pyrelCost = null!;
    [SerializeField, Required] private TickerText _ageText = null!;
    [SerializeField, Required] private TickerText _heightText = null!;
    [SerializeField, Required] private TickerText _weightText = null!;
    [SerializeField, Required] private TickerText _visualText = null!;
    [SerializeField, Required] private TickerText _favouriteText = null!;
    [SerializeField, Required] private TickerText _unfavouriteText = null!;
    [SerializeField, Required] private TickerText _voiceText = null!;
    [SerializeField, Required] private RectTransform _scrollContent = null!;
    [SerializeField, Required] private ParameterSkill _skill = null!;
    [SerializeField, Required] private GameObject _costumeFlame = null!;
    [SerializeField, Required] private Text _costumeName = null!;

    private readonly List<ParameterSkill> _skills = [];

    public IReadOnlyList<ParameterSkill> Skills => _skills;
    public string PyrelName => _pyrelName.Text;
    public string PyrelDescription => _pyrelDescription.Text;
    public string? PyrelCost => _pyrelCost.Label?.Value;
    public bool CostumeShown => _costumeFlame.ActiveSelf;
    public string CostumeName => _costumeName.Value;
    public string[] Measurements => [_ageText.Text, _heightText.Text, _weightText.Text, _visualText.Text, _favouriteText.Text, _unfavouriteText.Text, _voiceText.Text];

    public void SetActive(bool value) => GameObject.SetActive(value);

    /// <summary>An owned girl's arts with her level out of her ceiling; a master weapon's its suffix alone.</summary>
    public static string PyrelTitle(Model.Weapon w, Model.UserWeapon? u) => u is null
        ? w.weapon_arts_suffix ?? ""
        : string.Create(CultureInfo.InvariantCulture, $"{w.weapon_arts_suffix} Lv.{u.weapon_arts_level}<size=19>/{u.max_weapon_arts_level}</size>");

    public void Setup(Model.Weapon weapon, Model.UserWeapon? userWeapon, Model.WeaponCostume? costume)
    {
        // The scene's one row is the template of the others (the part may be set up before it was ever shown).
        if (_skills.Count == 0) _skills.Add(_skill);
        SetCostume(costume);
        _pyrelName.Text = PyrelTitle(weapon, userWeapon);
        _pyrelCost.Setup(weapon.weapon_arts);
        _pyrelDescription.Text = weapon.weapon_arts?.description ?? "";
        (TickerText, string?)[] fields = [(_ageText, weapon.age), (_heightText, weapon.height), (_weightText, weapon.weight), (_visualText, weapon.three_size),
            (_favouriteText, weapon.like), (_unfavouriteText, weapon.dislike), (_voiceText, weapon.cv)];
        foreach (var (text, value) in fields) text.Text = string.IsNullOrEmpty(value) ? NoValue : value;
        var data = StatusManager.Data;
        var userSkills = data?.UserWeaponDetail?.user_weapon_skills;
        var masterSkills = data?.UserWeaponDetail is null ? data?.WeaponDetail?.weapon_skills : null;
        var n = userSkills?.Length ?? masterSkills?.Length ?? 0;
        while (_skills.Count < n)
        {
            var row = Instantiate(_skill, _skill.Transform.Parent);
            row.GameObject.Name = "Skill" + _skills.Count.ToString(CultureInfo.InvariantCulture);
            row.Transform.SetAsLastSibling();
            _skills.Add(row);
        }
        for (var k = 0; k < _skills.Count; k++)
        {
            var shown = k < n;
            _skills[k].SetActive(shown);
            if (!shown) continue;
            if (userSkills is not null) _skills[k].SetSkill(userSkills[k], k == 0);
            else _skills[k].SetSkill(masterSkills![k], k == 0);
        }
        _scrollContent.AnchoredPosition = System.Numerics.Vector2.Zero;
    }

    public void SetCostume(Model.WeaponCostume? costume)
    {
        _costumeFlame.SetActive(costume is not null);
        if (costume is not null) _costumeName.Value = costume.name ?? "";
    }
}

/// <summary>One skill row: its icon (her face, a crystal's or an item's), name and text (each scrolling when too long for its line); the first row carries the caption.</summary>
public sealed class ParameterSkill : Behaviour
{
    public const float IconFadeSeconds = 0.3f;

    [SerializeField, Required] private GameObject _skillLabel = null!;
    [SerializeField, Required] private RawImage _iconImage = null!;
    [SerializeField, Required] private TickerText _nameText = null!;
    [SerializeField, Required] private TickerText _descriptionText = null!;

    private RVorelTexture? _iconTexture;
    private Tween? _iconFade;

    public string SkillName => _nameText.Text;
    public string Description => _descriptionText.Text;

    /// <summary>Whether the name or the text is too long for its line and scrolls.</summary>
    public bool Scrolls => _nameText.Tween is not null || _descriptionText.Tween is not null;
    public bool Caption => _skillLabel.ActiveSelf;
    public bool IconShown => _iconImage.Enabled;

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void SetSkill(Model.UserWeaponSkill skill, bool first)
    {
        Texts(skill.name, skill.description, first);
        var asset = StatusManager.Asset;
        // Each later source replaces an earlier one: her face, then a crystal's icon, then an item's.
        if (skill.weapon_texture_id > 0 && asset is not null) _iconTexture = asset.Girls.LoadIcon(skill.weapon_texture_id, false, true, false);
        if (skill.material_id > 0 && asset is not null) _iconTexture = asset.LoadMateriaIcon(skill.material_id);
        if (skill.item_id > 0 && asset is not null) _iconTexture = asset.GetItem(skill.item_id, skill.item_preffix);
        _iconImage.Enabled = false;
        SetIconImage(false);
    }

    public void SetSkill(Model.WeaponSkill skill, bool first)
    {
        Texts(skill.name, skill.description, first);
        if (StatusManager.Asset is { } asset && StatusManager.Data is { } data) _iconTexture = asset.Girls.LoadIcon(data.CurrentWeaponId, false, true, false);
        _iconImage.Enabled = false;
        SetIconImage(false);
    }

    private void Texts(string? name, string? description, bool first)
    {
        _skillLabel.SetActive(first);
        _nameText.Text = name ?? "";
        _descriptionText.Text = description ?? "";
    }

    /// <summary>Shows the icon once it has loaded: at once at set-up, faded in when it arrives later.</summary>
    public void SetIconImage(bool tween)
    {
        if (_iconImage.Enabled || _iconTexture is not { complete: true, texture: { } texture }) return;
        _iconImage.Texture = texture;
        _iconImage.Enabled = true;
        _iconFade?.Kill(complete: false);
        if (!tween)
        {
            _iconImage.Color = Color.White;
            return;
        }
        _iconImage.Color = new Color(1, 1, 1, 0);
        _iconFade = Tweens.To(() => _iconImage.Color.A, a => _iconImage.Color = new Color(1, 1, 1, a), 1f, IconFadeSeconds);
    }

    protected override void Update() => SetIconImage(true);
}
