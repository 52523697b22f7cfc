using System.Globalization;
using Model;
using Platform;
using Platform.Rendering;
using Platform.UI;
using Vorel;
using Vorel.UI;

namespace Guild.UI;

/// <summary>
/// A tab whose look follows a state number (0 plain, 1 chosen): picture, text colour and font material of that state.
/// The guild screens and the profile's role list share it.
/// </summary>
public sealed class GuildTab : Behaviour
{
    [SerializeField, Required] private Image _tabImage = null!;
    [SerializeField, Required] private Text _tabText = null!;
    [SerializeField, Required] private Sprite[] _tabSprites = [];
    [SerializeField, Required] private Color[] _textColors = [];
    [SerializeField] private Platform.Rendering.Material?[] _textMaterials = [];

    /// <summary>The state last shown, -1 before the first choice.</summary>
    public int State { get; private set; } = -1;

    public string? SpriteName => _tabImage.Sprite?.Name;
    public Color TextColor => _tabText.Color;
    public Platform.Rendering.Material? TextMaterial => _tabText.Material;

    /// <summary>The tab's own tap target, bound by the screen that owns the tab.</summary>
    public Button Button => GameObject.GetComponent<Button>()!;

    public void Choice(int value)
    {
        // A state the authored arrays do not cover would throw mid-refresh; it keeps the current look instead.
        if (value < 0 || value >= _tabSprites.Length || value >= _textColors.Length)
        {
            Log.Warning($"GuildTab '{GameObject.Name}': no look for state {value.ToString(CultureInfo.InvariantCulture)}");
            return;
        }
        State = value;
        _tabImage.Sprite = _tabSprites[value];
        _tabText.Color = _textColors[value];
        if (value < _textMaterials.Length) _tabText.Material = _textMaterials[value];
    }

    public void Choice(bool chosen) => Choice(chosen ? 1 : 0);
}

/// <summary>
/// One role row's content: the role, its holder with the holder's job face, and the set or change button. The button is
/// left out without an action and greyed (its taps going to the taboo action) while role change is not allowed.
/// </summary>
public sealed class RoleContent : Behaviour
{
    public const string HolderFormat = "[{0}]{1}";
    private static readonly System.Text.CompositeFormat Holder = System.Text.CompositeFormat.Parse(HolderFormat);
    public const string ChangeLabel = "変更";
    public const string SetLabel = "設定";
    private static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1f);

    [SerializeField, Required] private Text _roleNameText = null!;
    [SerializeField, Required] private Text _roleDescriptionText = null!;
    [SerializeField, Required] private Text _roleNumberText = null!;
    [SerializeField, Required] private UIDragRect _dragRect = null!;
    [SerializeField, Required] private Button _uiButton = null!;
    [SerializeField, Required] private Text _buttonText = null!;
    [SerializeField, Required] private RawImage _jobImage = null!;
    [SerializeField, Required] private GameObject _userObject = null!;
    [SerializeField, Required] private Text _userNameText = null!;
    [SerializeField, Required] private Text _userRankText = null!;

    private RVorelTexture? _jobTexture;
    private Action? _buttonAction;
    private Action? _buttonTabooAction;

    public string RoleName => _roleNameText.Value;
    public string RoleDescription => _roleDescriptionText.Value;
    public string RoleNumber => _roleNumberText.Value;
    public bool HasButton => _uiButton.GameObject.ActiveSelf;
    public bool ButtonTaboo => _uiButton.Taboo;
    public Color ButtonTint => _uiButton.GameObject.GetComponent<Image>()?.Color ?? Color.White;
    public string ButtonLabel => _buttonText.Value;
    public bool HolderShown => _userObject.ActiveSelf;
    public string HolderName => _userNameText.Value;
    public string HolderRank => _userRankText.Value;
    public bool JobFaceShown => _jobImage.GameObject.ActiveSelf;
    public UIScrollRect? DragTarget => _dragRect.UiScrollRect;

    protected override void Awake()
    {
        _uiButton.OnClick.AddListener(BtnEvent);
        _uiButton.OnTaboo.AddListener(BtnTabooEvent);
    }

    public void Setup(GuildRole? guildRole, GuildUser? guildUser, RVorelTexture? jobTexture, Action? buttonAction, Action? buttonTabooAction,
        UIScrollRect? scrollRect, bool enableRoleChange)
    {
        _jobTexture = jobTexture;
        _jobImage.GameObject.SetActive(false);
        _jobImage.Texture = null;
        SetImage();
        _buttonAction = buttonAction;
        _buttonTabooAction = buttonTabooAction;
        _dragRect.UiScrollRect = scrollRect;

        _roleNameText.Value = guildRole?.name ?? "";
        _roleDescriptionText.Value = guildRole?.description ?? "";
        _roleNumberText.Value = guildRole.IsNone() ? "" : guildRole!.number.ToString(CultureInfo.InvariantCulture);

        _uiButton.GameObject.SetActive(buttonAction is not null);
        if (buttonAction is not null)
        {
            _uiButton.Taboo = !enableRoleChange;
            if (_uiButton.GameObject.GetComponent<Image>() is { } plate) plate.Color = enableRoleChange ? Color.White : Grey;
        }

        var user = guildUser?.user;
        _userObject.SetActive(user is not null);
        if (user is not null)
        {
            // A player without a title is her name alone, not after empty brackets.
            _userNameText.Value = string.IsNullOrEmpty(user.title?.name)
                ? user.name ?? ""
                : string.Format(CultureInfo.InvariantCulture, Holder, user.title.name, user.name ?? "");
            _userRankText.Value = user.rank.ToString(CultureInfo.InvariantCulture);
        }
        _buttonText.Value = user is not null ? ChangeLabel : SetLabel;
    }

    /// <summary>Shows the job face once its picture has come; tried at set-up and every frame after.</summary>
    public void SetImage()
    {
        if (_jobImage.GameObject.ActiveSelf || _jobTexture is not { complete: true } handle) return;
        if (handle.texture is not { } texture) return;
        _jobImage.Texture = texture;
        _jobImage.GameObject.SetActive(true);
        _jobImage.SetNativeSize();
    }

    protected override void Update() => SetImage();

    public void BtnEvent() => _buttonAction?.Invoke();

    public void BtnTabooEvent() => _buttonTabooAction?.Invoke();

    public void SetActive(bool value) => GameObject.SetActive(value);
}
