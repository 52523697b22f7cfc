using System.Globalization;
using Model;
using Platform;
using Platform.Animation;
using Platform.Rendering;
using Platform.Tweening;
using Platform.UI;
using Vorel;
using Material = Platform.Rendering.Material;

namespace Guild.UI;

public sealed partial class BaseCanvas
{
    [SerializeField, Required] private GuildEmblem _guildEmblem = null!;
    [SerializeField, Required] private EmblemList _emblemList = null!;
    [SerializeField, Required] private EmblemReinforce _emblemReinforce = null!;

    public GuildEmblem GuildEmblem => _guildEmblem;
    public EmblemList EmblemList => _emblemList;
    public EmblemReinforce EmblemReinforce => _emblemReinforce;

    private IEnumerable<IBaseUI> EmblemScreens => [_guildEmblem, _emblemList, _emblemReinforce, .. StorageScreens];
}

public sealed partial class FrontCanvas
{
    [SerializeField, Required] private EmblemEffect _emblemEffect = null!;
    [SerializeField, Required] private EmblemReinforceItemConfirm _itemChooser = null!;

    public EmblemEffect EmblemEffect => _emblemEffect;
    public EmblemReinforceItemConfirm ItemChooser => _itemChooser;
}

/// <summary>Reads an HTML colour (#RGB, #RRGGBB, #RRGGBBAA); anything else is none.</summary>
public static class HtmlColor
{
    public static bool TryParse(string? text, out Color color)
    {
        color = Color.White;
        if (text is not { Length: > 1 } || text[0] != '#') return false;
        var hex = text[1..];
        if (hex.Length == 3) hex = string.Concat(hex.Select(c => new string(c, 2)));
        if (hex.Length == 6) hex += "FF";
        if (hex.Length != 8 || !uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v)) return false;
        color = new Color((v >> 24) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }
}

/// <summary>An awaited picture shown on an image once its handle is complete: at once, or faded in over the given time.</summary>
public sealed class AwaitedIcon
{
    private RVorelTexture? _handle;
    private Tween? _fade;

    public bool Waiting => _handle is not null;

    public void Await(RVorelTexture? handle, params Image[] images)
    {
        _fade?.Kill();
        _fade = null;
        _handle = handle;
        foreach (var i in images) i.Enabled = false;
    }

    /// <summary>Shows the picture once it is there; false while it is still awaited (or there is none).</summary>
    public bool TryShow(bool fade, float seconds, params Image[] images)
    {
        if (_handle is not { complete: true } handle) return false;
        var sprite = handle.sprite ?? handle.CreateSprite(false);
        if (sprite is null) return false;
        _handle = null;
        _fade?.Kill();
        _fade = null;
        foreach (var i in images)
        {
            i.Sprite = sprite;
            i.Enabled = true;
            // The authored box keeps its size: pictures of another size fit inside it.
            i.PreserveAspect = true;
            var c = i.Color;
            i.Color = c with { A = fade ? 0 : 1 };
        }
        if (fade)
        {
            var s = Tweens.Sequence();
            foreach (var i in images) s.Join(i.DOFade(1, seconds));
            _fade = s;
        }
        return true;
    }

    public void Kill()
    {
        _fade?.Kill(true);
        _fade = null;
    }
}

/// <summary>
/// A title's icon and label shown together: the group stays invisible until both pictures are there, then it is set
/// visible or fades in over 0.2 s. The title plate and the guild list's rows use it.
/// </summary>
public sealed class TitlePictures
{
    public const float FadeSeconds = 0.2f;

    private readonly AwaitedIcon _icon = new();
    private readonly AwaitedIcon _label = new();
    private Tween? _groupFade;

    /// <summary>Both pictures shown on these images.</summary>
    public static bool Shown(Image icon, Image? label) => icon.Enabled && (label is null || label.Enabled);

    public void Await(RVorelTexture? icon, RVorelTexture? label, Image iconImage, Image? labelImage, CanvasGroup? group)
    {
        Kill(false);
        _icon.Await(icon, iconImage);
        if (labelImage is not null) _label.Await(label, labelImage);
        if (group is not null) group.Alpha = 0;
    }

    /// <summary>Shows each picture that has come; once both are there the group shows, faded with <paramref name="fade"/>.</summary>
    public void TryShow(bool fade, Image iconImage, Image? labelImage, CanvasGroup? group)
    {
        if (Shown(iconImage, labelImage)) return;
        _icon.TryShow(fade && group is null, FadeSeconds, iconImage);
        if (labelImage is not null) _label.TryShow(false, 0, labelImage);
        if (!Shown(iconImage, labelImage) || group is null) return;
        Kill(false);
        if (fade) _groupFade = Tweens.To(() => group.Alpha, a => group.Alpha = a, 1f, FadeSeconds);
        else group.Alpha = 1;
    }

    public void Kill(bool complete)
    {
        _groupFade?.Kill(complete);
        _groupFade = null;
    }
}

/// <summary>Where a title plate takes its title's icon and label from: the guild screen's own cache or another's.</summary>
public sealed record TitleArtSource(Func<int, RVorelTexture?> Icon, Func<int, RVorelTexture?> Label)
{
    public static TitleArtSource Of(GuildDetail.TitleAsset titles) => new(id => titles.LoadTitleIcon(id, true), id => titles.LoadTitleLabel(id, true));
}

/// <summary>
/// The guild's title plate: the title's icon and label pictures, the rank badge, name, level and progress (no gauge at
/// the level cap, neither below level 0), and with emblems the row of the four equipped emblems' badges with their
/// levels, and the info button when the caller gives it an action. The title's pictures show together once both are
/// there, fading in over 0.2 s; a missing badge shows nothing there and keeps the rest.
/// </summary>
public sealed class ArtTitle : Behaviour
{
    public const float FadeSeconds = TitlePictures.FadeSeconds;

    [SerializeField, Required] private Image _titleImage = null!;
    [SerializeField] private Image? _titleLabelImage = null;
    [SerializeField] private CanvasGroup? _titleGroup = null;
    [SerializeField] private Text? _titleName = null;
    [SerializeField] private Image? _rankIconImage = null;
    [SerializeField, Required] private Text _guildName = null!;
    [SerializeField, Required] private Text _levelText = null!;
    [SerializeField, Required] private Image _expBar = null!;
    [SerializeField] private GameObject? _expObject = null;
    [SerializeField] private Image[] _emblemBadges = [];
    [SerializeField] private Text[] _emblemLevels = [];
    [SerializeField] private Text? _description = null;
    [SerializeField] private Button? _infoButton = null;

    private readonly TitlePictures _title = new();
    private readonly AwaitedIcon[] _badges = [new(), new(), new(), new()];
    private Action? _buttonAction;

    public string GuildName => _guildName.Value;
    public string TitleName => _titleName?.Value ?? "";
    /// <summary>The title whose pictures the plate shows or awaits (0 for none).</summary>
    public int TitleTextureId { get; private set; }
    public string LevelText => _levelText.GameObject.ActiveSelf ? _levelText.Value : "";
    public bool TitleShown => TitlePictures.Shown(_titleImage, _titleLabelImage);
    public bool LabelShown => _titleLabelImage?.Enabled == true;
    public float TitleAlpha => _titleGroup?.Alpha ?? 1;
    public bool RankShown => _rankIconImage is { Enabled: true, Sprite: not null };
    public bool GaugeShown => (_expObject ?? _expBar.GameObject).ActiveSelf;
    public float Gauge => _expBar.FillAmount;
    public int BadgesShown => _emblemBadges.Count(b => b.Enabled && b.GameObject.ActiveInHierarchy);
    public IReadOnlyList<string> BadgeLevels => [.. _emblemLevels.Select(t => t.GameObject.ActiveInHierarchy ? t.Value : "")];
    public bool InfoShown => _infoButton?.GameObject.ActiveSelf == true;

    protected override void Awake() => _infoButton?.OnClick.AddListener(BtnEvent);

    /// <summary>
    /// Fills the plate from a guild; its title's pictures come from <paramref name="titles"/> (the guild screen's own
    /// cache when none is given, so the detail overlay and other guilds' rows bring theirs), the info button shows
    /// with <paramref name="buttonAction"/>.
    /// </summary>
    public void Setup(Model.Guild? guild, Model.GuildDetail? detail, Model.GuildEmblem[]? emblems, TitleArtSource? titles = null,
        Action? buttonAction = null)
    {
        titles ??= GuildManager.Instance?.Parts.Asset is { } asset ? TitleArtSource.Of(asset.MyTitle) : null;
        var textureId = guild?.guild_title?.texture_id ?? 0;
        TitleTextureId = textureId;
        var hasTitle = textureId > 0 && titles is not null;
        Setup(hasTitle ? titles!.Icon(textureId) : null, hasTitle ? titles!.Label(textureId) : null, guild?.rank_code,
            guild?.name ?? "", guild is null ? -1 : guild.level, detail?.ExpRate ?? 0, guild?.description ?? "", buttonAction);
        if (_titleName is not null)
        {
            _titleName.SupportRichText = false;
            // The label picture names the title; a plate without one keeps the written name.
            _titleName.Value = _titleLabelImage is null ? guild?.guild_title?.name ?? "" : "";
        }
        SetEmblems(emblems);
    }

    /// <summary>The plate's own set-up: a level below 0 hides level and gauge, a rate below 0 (the cap) the gauge.</summary>
    public void Setup(RVorelTexture? icon, RVorelTexture? label, string? rankCode, string guildName, int guildLevel, float guildExpRate,
        string description, Action? buttonAction)
    {
        _title.Await(icon, label, _titleImage, _titleLabelImage, _titleGroup);
        var rank = string.IsNullOrEmpty(rankCode) ? null : Vorel.UI.IconAtlas.GuildRankIcon(rankCode);
        if (_rankIconImage is not null)
        {
            _rankIconImage.Sprite = rank;
            _rankIconImage.Enabled = rank is not null;
            if (rank is not null) _rankIconImage.SetNativeSize();
        }
        _guildName.SupportRichText = false;
        _guildName.Value = guildName;
        _guildName.GameObject.SetActive(guildName.Length > 0);
        _levelText.GameObject.SetActive(guildLevel >= 0);
        _levelText.Value = guildLevel < 0 ? "" : "Lv " + guildLevel.ToString(CultureInfo.InvariantCulture);
        (_expObject ?? _expBar.GameObject).SetActive(guildLevel >= 0 && guildExpRate >= 0);
        _expBar.FillAmount = Math.Clamp(guildExpRate, 0, 1);
        if (_description is not null)
        {
            _description.SupportRichText = false;
            _description.Value = description;
            _description.GameObject.SetActive(description.Length > 0);
        }
        _buttonAction = buttonAction;
        _infoButton?.GameObject.SetActive(buttonAction is not null);
        SetEmblems(null);
        SetTitleImage(false);
    }

    /// <summary>
    /// The emblem row: none given hides it (its badges keep their pictures); emblems show it and set a badge per
    /// emblem in slot order with its level, and badges beyond the emblems given keep what they showed.
    /// </summary>
    private void SetEmblems(Model.GuildEmblem[]? emblems)
    {
        var asset = GuildManager.Instance?.Parts.Asset;
        for (var i = 0; i < _emblemBadges.Length && i < _badges.Length; i++)
        {
            _emblemBadges[i].GameObject.SetActive(emblems is not null);
            if (emblems is null || i >= emblems.Length) continue;
            var e = emblems[i];
            _badges[i].Await(e?.emblem is { } m && asset is not null ? asset.LoadEmblemTitleIcon(m.texture_id, true) : null, _emblemBadges[i]);
            if (i < _emblemLevels.Length)
            {
                _emblemLevels[i].GameObject.SetActive(e is not null);
                _emblemLevels[i].Value = e is null ? "" : "Lv " + e.level.ToString(CultureInfo.InvariantCulture);
            }
            _badges[i].TryShow(false, 0, _emblemBadges[i]);
        }
    }

    protected override void Update()
    {
        SetTitleImage(true);
        for (var i = 0; i < _emblemBadges.Length && i < _badges.Length; i++) _badges[i].TryShow(true, FadeSeconds, _emblemBadges[i]);
    }

    /// <summary>Shows the icon and the label once both have come; the group stays invisible until then.</summary>
    public void SetTitleImage(bool fade) => _title.TryShow(fade, _titleImage, _titleLabelImage, _titleGroup);

    public void KillGroupFade(bool complete) => _title.Kill(complete);

    public void BtnEvent() => _buttonAction?.Invoke();
}

/// <summary>The emblem top: the title plate with its emblem row, one slot per equipped emblem and the reinforce button.</summary>
public sealed class GuildEmblem : GuildWidget, IBaseUI
{
    [SerializeField, Required] private GuildEmblemTrail _emblemTrail = null!;
    [SerializeField, Required] private ArtTitle _artTitle = null!;
    [SerializeField, Required] private EmblemSlot[] _slots = [];

    public IReadOnlyList<EmblemSlot> Slots => _slots;
    public ArtTitle ArtTitle => _artTitle;
    public GuildEmblemTrail Trail => _emblemTrail;

    public void Setup()
    {
        var my = Data?.MyGuild;
        var detail = my?.guild_detail;
        var admin = my?.guild_user?.IsAdmin() ?? false;
        var equipped = detail?.guild_emblems ?? [];
        var pictures = GuildManager.Instance?.Parts.Asset.BaseAsset;
        _emblemTrail.SetImage(pictures?.EmblemTop, pictures?.EmblemTopLine, pictures?.EmblemTopMask);
        _artTitle.Setup(detail?.guild, detail, equipped);
        for (var i = 0; i < _slots.Length; i++) _slots[i].Setup(i < equipped.Length ? equipped[i] : null, admin);
    }

    public void BtnReinforce()
    {
        if (GuildManager.State is { } state) state.Condition = GuildFSM.ConditionKey.EmblemReinforce;
    }
}

/// <summary>One slot of the emblem top: the equipped emblem's icon, level, condition and texts, and for an officer the swap button.</summary>
public sealed class EmblemSlot : GuildWidget
{
    public const string LevelFormat = "Lv {0}<size=80%><color=#DFDFDFFF>/{1}</color></size>";
    private static readonly System.Text.CompositeFormat Level = System.Text.CompositeFormat.Parse(LevelFormat);

    [SerializeField, Required] private Image _slotIconImage = null!;
    [SerializeField, Required] private Image _nameIconImage = null!;
    [SerializeField, Required] private Text _nameText = null!;
    [SerializeField, Required] private Text _conditionText = null!;
    [SerializeField, Required] private Text _descriptionText = null!;
    [SerializeField, Required, DistanceField] private Text _expText = null!;
    [SerializeField, Required, DistanceField] private Text _levelText = null!;
    [SerializeField, Required] private Global.UI.ButtonEvent _equipButton = null!;

    private readonly AwaitedIcon _icon = new();

    /// <summary>The shown emblem's slot position; -1 for an empty slot.</summary>
    public int Position { get; private set; } = -1;
    public string NameShown => _nameText.Value;
    public string LevelShown => _levelText.Value;
    public string ConditionShown => _conditionText.Value;
    public Color ConditionColor => _conditionText.Color;
    public bool ExpShown => _expText.GameObject.ActiveSelf;
    public string ExpShownText => _expText.Value;
    public bool EquipShown => _equipButton.GameObject.ActiveSelf;
    public bool IconShown => _slotIconImage.Enabled;

    public void Setup(Model.GuildEmblem? guildEmblem, bool admin)
    {
        _equipButton.SetActive(admin);
        if (guildEmblem?.emblem is not { } emblem)
        {
            Position = -1;
            return;
        }
        Position = emblem.position;
        _icon.Kill();
        _icon.Await(GuildManager.Instance?.Parts.Asset.LoadEmblemIcon(emblem.position, emblem.texture_id, false), _slotIconImage, _nameIconImage);
        SetupIcon(false);
        var color = HtmlColor.TryParse(emblem.condition_color, out var c) ? c : Color.White;
        _nameText.SupportRichText = false;
        _nameText.Value = emblem.name ?? "";
        _levelText.SupportRichText = true;
        _levelText.Value = string.Format(CultureInfo.InvariantCulture, Level, guildEmblem.level, guildEmblem.max_level);
        _conditionText.Value = emblem.condition_text ?? "";
        _conditionText.Color = color;
        _descriptionText.Value = emblem.description ?? "";
        var open = guildEmblem.exp_to_next_level >= 1;
        _expText.GameObject.SetActive(open);
        _expText.Value = open ? guildEmblem.exp_to_next_level.ToString(CultureInfo.InvariantCulture) : "";
    }

    public void SetupIcon(bool fade)
    {
        if (!_icon.Waiting) return;
        if (!fade) _icon.TryShow(false, 0, _slotIconImage, _nameIconImage);
        // Two joined 0.2 s fades: the slot's picture and its name badge together.
        else _icon.TryShow(true, 0.2f, _slotIconImage, _nameIconImage);
    }

    protected override void Update() => SetupIcon(true);

    public void BtnEquip()
    {
        var equipped = Data?.MyGuild?.guild_detail?.guild_emblems;
        if (Position < 1 || equipped is null || Position - 1 >= equipped.Length || GuildManager.State is not { } state) return;
        state.GuildEmblemSlot = Position;
    }
}

/// <summary>The guild's emblems for a slot's swap or for reinforcing, equipped ones marked, in the sort's order.</summary>
public sealed class EmblemList : GuildWidget, IBaseUI, IContentFiller
{
    public enum Type { Equip = 0, Reinforce = 1 }

    [SerializeField, Required] private ListScrollRect _listScrollRect = null!;
    [SerializeField, Required] private GameObject _listItem = null!;
    [SerializeField, Required] private GameObject _listEmpty = null!;
    [SerializeField, Required] private Text _listEmptyText = null!;
    [SerializeField, Required] private SortButton _sortButton = null!;

    public Type Purpose { get; private set; }
    public SortButton SortButton => _sortButton;
    public bool IsActive => GameObject.ActiveSelf;
    public bool EmptyShown => _listEmpty.ActiveSelf;
    public IReadOnlyList<EmblemListItem> Rows => _listScrollRect.VisibleItems<EmblemListItem>();

    protected override void Awake() => _listItem.SetActive(false);

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Setup(Type type)
    {
        Purpose = type;
        Refresh(true);
    }

    public void Refresh(bool reset)
    {
        _listScrollRect.RefreshRows(reset);
        var empty = GetItemCount() == 0;
        _listEmpty.SetActive(empty);
        if (empty) _listEmptyText.Value = Vorel.Message.ListEmpty("guild_emblem");
    }

    public int GetItemCount() => Data?.SortedEmblemIds?.Length ?? 0;

    public int GetItemType(int index) => 0;

    public GameObject? GetListItem(int index, int itemType, GameObject? obj)
    {
        if (Data is not { } data || data.SortedEmblemIds is not { } ids || index < 0 || index >= ids.Length) return obj;
        var row = _listScrollRect.RowFor(obj, _listItem, index);
        var emblem = data.FindGuildEmblemById(ids[index]);
        var equipped = (data.MyGuild?.guild_detail?.guild_emblems ?? []).Any(e => e is not null && e.id == ids[index]);
        row.SetActive(true);
        row.GetComponent<EmblemListItem>()!.Setup(emblem, equipped);
        return row;
    }
}

/// <summary>One emblem row: frame (equipped or not), icon, name, condition, effect, level and the experience to the next level.</summary>
public sealed class EmblemListItem : Behaviour
{
    [SerializeField, Required] private GameObject _defaultFrame = null!;
    [SerializeField, Required] private GameObject _selectFrame = null!;
    [SerializeField, Required] private Image _iconImage = null!;
    [SerializeField, Required] private Text _nameText = null!;
    [SerializeField, Required] private Text _conditionText = null!;
    [SerializeField, Required] private Text _effectText = null!;
    [SerializeField, Required] private Text _levelText = null!;
    [SerializeField, Required] private Text _maxLevelText = null!;
    [SerializeField, Required] private GameObject _expLabel = null!;
    [SerializeField, Required] private Text _expText = null!;

    private readonly AwaitedIcon _icon = new();

    public int GuildEmblemId { get; private set; }
    public Global.UI.ButtonEvent Button => GameObject.GetComponent<Global.UI.ButtonEvent>()!;

    // Rows are copies of one template: each binds its own tap.
    protected override void Awake() => Button.OnClick.AddListener(BtnSelect);
    public bool Selected => _selectFrame.ActiveSelf;
    public bool ExpShown => _expLabel.ActiveSelf;
    public string NameShown => _nameText.Value;
    public string LevelShown => _levelText.Value + _maxLevelText.Value;

    public void Setup(Model.GuildEmblem? guildEmblem, bool equip)
    {
        GuildEmblemId = guildEmblem?.id ?? 0;
        var emblem = guildEmblem?.emblem;
        _selectFrame.SetActive(equip);
        _defaultFrame.SetActive(!equip);
        _nameText.SupportRichText = false;
        _nameText.Value = emblem?.name ?? "";
        _effectText.Value = emblem?.description ?? "";
        _conditionText.Value = emblem?.condition_text ?? "";
        _levelText.Value = guildEmblem?.level.ToString(CultureInfo.InvariantCulture) ?? "";
        _maxLevelText.Value = guildEmblem is null ? "" : "/" + guildEmblem.max_level.ToString(CultureInfo.InvariantCulture);
        // The last row of the level table has no next level, whatever the reply says is left.
        var next = guildEmblem is not null && MasterData.GetEmblemLevel(guildEmblem.emblem_id, guildEmblem.level + 1) is not null;
        _expLabel.SetActive(next);
        _expText.Value = next ? guildEmblem!.exp_to_next_level.ToString(CultureInfo.InvariantCulture) : "";
        _icon.Kill();
        _icon.Await(emblem is null ? null : GuildManager.Instance?.Parts.Asset.LoadEmblemIcon(emblem.position, emblem.texture_id, true), _iconImage);
        _icon.TryShow(false, 0, _iconImage);
    }

    protected override void Update() => _icon.TryShow(true, 0.2f, _iconImage);

    public void BtnSelect()
    {
        if (GuildEmblemId > 0 && GuildManager.State is { } state) state.GuildEmblemId = GuildEmblemId;
    }
}

/// <summary>
/// The emblem cut-in over an investment: its pages come in while the animation plays. Shown with the animation off
/// while the reply is awaited; hidden again when the cut-in ends or the investment fails.
/// </summary>
public sealed class EmblemEffect : Behaviour
{
    [SerializeField, Required] private Animator _animator = null!;
    [SerializeField, Required] private GameObject _animation = null!;
    [SerializeField, Required] private Image[] _pages = [];

    public const string PlayState = "Play";

    public bool IsShown => GameObject.ActiveSelf;
    public bool IsPlaying => _animation.ActiveSelf;
    public IReadOnlyList<Image> Pages => _pages;

    public void Show()
    {
        GameObject.SetActive(true);
        _animation.SetActive(false);
    }

    public void Play(EmblemAsset pictures)
    {
        Sprite?[] sprites = [pictures.Comic1, pictures.Comic2, pictures.Comic3, pictures.Comic4, pictures.TextLabel, pictures.TextBorder];
        for (var i = 0; i < _pages.Length && i < sprites.Length; i++)
        {
            _pages[i].Sprite = sprites[i];
            _pages[i].Enabled = sprites[i] is not null;
        }
        _animation.SetActive(true);
        _pending = true;
        _requested = false;
    }

    // The animator takes a play request up on its own next update: until it reports the state, the cut-in counts as playing.
    private bool _pending;
    private bool _requested;

    protected override void Update()
    {
        if (!_pending || !_animator.GameObject.ActiveInHierarchy) return;
        if (!_animator.HasController)
        {
            _pending = false;
            return;
        }
        if (!_requested)
        {
            _animator.Play(PlayState, 0, 0);
            _requested = true;
        }
        else if (_animator.GetCurrentAnimatorStateInfo(0).IsName(PlayState)) _pending = false;
    }

    /// <summary>True while the cut-in plays; an animator without its controller has nothing to play.</summary>
    public bool Playing => _pending || (_animator.HasController && _animator.GetCurrentAnimatorStateInfo(0) is var info && info.IsName(PlayState) && info.NormalizedTime < 1);

    public void Hide()
    {
        _pending = false;
        foreach (var p in _pages) p.Sprite = null;
        _animation.SetActive(false);
        GameObject.SetActive(false);
    }
}

/// <summary>
/// The lights running along the emblem screens' background: the picture drawn through the trail material, whose three
/// progress values the screen's animation drives; only a value that changed is written to the material.
/// </summary>
public sealed class GuildEmblemTrail : Behaviour, IAnimatedComponent
{
    public const string TrailTex = "_TrailTex";
    public const string MaskTex = "_MaskTex";
    public const string ProgressR = "_ProgressR";
    public const string ProgressG = "_ProgressG";
    public const string ProgressB = "_ProgressB";
    public const string ColorR = "_ColorR";

    [SerializeField, Required] private Image _trailImage = null!;
    [SerializeField] private float _progressRed = 0f;
    [SerializeField] private float _progressGreen = 0f;
    [SerializeField] private float _progressBlue = 0f;

    private Material? _material;
    private float _pRed = -1, _pGreen = -1, _pBlue = -1;

    /// <summary>The image's own copy of its material, made on first use so the two emblem screens never share values.</summary>
    public Material? TrailMaterial
    {
        get
        {
            if (_material is not null) return _material;
            if (_trailImage.Material is not { } shared) return null;
            _material = new Material(shared);
            // White until a screen gives the first path its colour.
            if (!_material.Colors.ContainsKey(ColorR)) _material.SetColor(ColorR, Color.White);
            _trailImage.Material = _material;
            return _material;
        }
    }

    public Sprite? Sprite => _trailImage.Sprite;

    public void SetImage(Sprite? sprite, Texture? line, Texture? mask)
    {
        if (TrailMaterial is { } m)
        {
            m.SetTexture(TrailTex, line);
            m.SetTexture(MaskTex, mask);
        }
        _trailImage.Sprite = sprite;
        // Without its picture the plain backdrop under the screen shows, rather than a white box.
        _trailImage.Enabled = sprite is not null;
        if (sprite is not null) _trailImage.SetNativeSize();
    }

    public void SetColor(Color color) => TrailMaterial?.SetColor(ColorR, color);

    protected override void OnEnable()
    {
        _pRed = _pGreen = _pBlue = -1;
        if (TrailMaterial is not { } m) return;
        m.SetFloat(ProgressR, 0);
        m.SetFloat(ProgressG, 0);
        m.SetFloat(ProgressB, 0);
    }

    public void OnDidApplyAnimationProperties()
    {
        if (TrailMaterial is not { } m) return;
        Write(m, ProgressR, _progressRed, ref _pRed);
        Write(m, ProgressG, _progressGreen, ref _pGreen);
        Write(m, ProgressB, _progressBlue, ref _pBlue);
    }

    private static void Write(Material m, string name, float value, ref float last)
    {
        if (value == last) return;
        m.SetFloat(name, value);
        last = value;
    }

    protected override void OnDestroy() => _material = null;
}

/// <summary>The emblem top's ring of light; its animation turns it to a new angle each time it flares.</summary>
public sealed class GuildEmblemLight : Behaviour
{
    [SerializeField, Required] private RectTransform _circleRoot = null!;

    public float Angle => _circleRoot.LocalEulerAngles.Z;

    public void RandomCircleRotate() =>
        _circleRoot.LocalRotation = Mathf.Euler(0, 0, RandomSource.Shared.Range(0, 360));
}

/// <summary>One emblem effect in force in the guild battle: the emblem's icon (faded in once loaded), name, effect and level.</summary>
public sealed class GuildSkillEmblem : Behaviour
{
    [SerializeField, Required] private RectTransform _rectTransform = null!;
    [SerializeField, Required] private Text _nameText = null!;
    [SerializeField, Required] private TickerText _descriptionText = null!;
    [SerializeField, Required, DistanceField] private Text _levelText = null!;
    [SerializeField, Required] private Image _iconImage = null!;

    private readonly AwaitedIcon _icon = new();

    /// <summary>The effect it shows; none before the first set-up.</summary>
    public Model.GuildBattleEmblemEffect? Effect { get; private set; }
    public RectTransform RectTransform => _rectTransform;
    public string NameShown => _nameText.Value;
    public string DescriptionShown => _descriptionText.Text;
    public string LevelShown => _levelText.Value;
    public bool IconShown => _iconImage.Enabled;

    public void Setup(Model.GuildBattleEmblemEffect effect)
    {
        ArgumentNullException.ThrowIfNull(effect);
        _icon.Kill();
        _icon.Await(GuildManager.Instance?.Parts.Asset.LoadEmblemIcon(effect.emblem_position, effect.texture_id, true), _iconImage);
        SetIconImage(false);
        _nameText.SupportRichText = false;
        Effect = effect;
        _nameText.Value = effect.name ?? "";
        _descriptionText.SetText(effect.description ?? "");
        _levelText.Value = "Lv" + effect.emblem_level.ToString(CultureInfo.InvariantCulture);
    }

    public void SetIconImage(bool fade) => _icon.TryShow(fade, 0.2f, _iconImage);

    /// <summary>Drops the effect and its picture, so the next set-up loads the picture again.</summary>
    public void Forget()
    {
        _icon.Await(null, _iconImage);
        _iconImage.Sprite = null;
        Effect = null;
    }

    protected override void Update() => SetIconImage(true);

    public void SetActive(bool value) => GameObject.SetActive(value);
}
