using System.Globalization;
using Platform;
using Platform.Rendering;
using Platform.Tweening;
using Platform.UI;
using Vorel;

namespace Smithy.UI;

/// <summary>The workbench of the chosen girl: the banners of what can be done to her and the panel of the one in front.</summary>
public sealed class Workbench : Behaviour
{
    [SerializeField, Required] private Text _girlName = null!;
    [SerializeField, Required] private BannerScroll _bannerScroll = null!;
    [SerializeField, Required] private Reinforce _reinforce = null!;
    [SerializeField, Required] private Karma _karma = null!;
    [SerializeField, Required] private PyrelDrive _pyrelDrive = null!;
    [SerializeField, Required] private Remodel _remodel = null!;
    [SerializeField, Required] private Costume _costume = null!;
    [SerializeField, Required] private Character _character = null!;

    public BannerScroll Banners => _bannerScroll;
    public Reinforce Reinforce => _reinforce;
    public Karma Karma => _karma;
    public PyrelDrive PyrelDrive => _pyrelDrive;
    public Remodel Remodel => _remodel;
    public Costume Costume => _costume;
    public Character Character => _character;

    public void SetActive(bool value) => GameObject.SetActive(value);

    /// <summary>Names her (no one when she is gone) with no picture and no panel until a banner comes to the front.</summary>
    public void Setup(Model.UserWeapon? girl)
    {
        _girlName.Value = girl?.TryGetWeapon()?.name ?? "";
        _character.SetActive(false);
        HidePanels();
    }

    public void HidePanels()
    {
        _reinforce.SetActive(false);
        _karma.SetActive(false);
        _pyrelDrive.SetActive(false);
        _remodel.SetActive(false);
        _costume.SetActive(false);
    }

    private void ShowCharacter(int textureId)
    {
        _character.SetActive(textureId > 0);
        if (textureId > 0) _character.SetTextureId(textureId);
    }

    /// <summary>Shows the panel of <paramref name="content"/>, set up from the fresh records.</summary>
    public void SetContent(WorkContent content)
    {
        HidePanels();
        var textureId = 0;
        switch (content.type)
        {
            case WorkType.Item when MasterData.GetItem(content.id) is { } item:
                if (item.IsRuby || item.IsLevelUp) { _reinforce.SetActive(true); _reinforce.Setup(item.id); }
                else if (item.IsLimitBreak) { _karma.SetActive(true); _karma.Setup(item.id); }
                else if (item.IsArtsLevelUp) { _pyrelDrive.SetActive(true); _pyrelDrive.Setup(item.id); }
                else Log.Warning($"Smithy: no panel for item {item.id} of kind '{item.type}'");
                textureId = Panel.Girl?.weapon_texture_id ?? 0;
                break;
            case WorkType.Costume when MasterData.GetCostume(content.id) is { } costume:
                _costume.SetActive(true);
                _costume.Setup(costume);
                textureId = costume.weapon_texture_id;
                break;
            case WorkType.Recipe when MasterData.GetEvolutionAfterRecipe(content.id) is { } recipe:
                _remodel.SetActive(true);
                _remodel.Setup(recipe);
                textureId = recipe.AfterWeapon()?.id ?? 0;
                break;
            default:
                Log.Warning($"Smithy: no panel for {content}");
                break;
        }
        ShowCharacter(textureId);
    }
}

/// <summary>Her stand picture beside the panel: faded in once loaded, dimmed while a work's cut-in plays.</summary>
public sealed class Character : Behaviour
{
    public const float FadeSeconds = 0.5f;

    [SerializeField, Required] private RawImage _image = null!;
    [SerializeField, Required] private CanvasGroup _canvasGroup = null!;

    private RVorelTexture? _texture;
    private Tween? _fade;

    public int TextureId { get; private set; }
    public bool Shown => GameObject.ActiveSelf && _image.Enabled;
    public bool Fading => _fade is { IsActive: true };

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void SetTextureId(int id)
    {
        if (_texture is not null && id == TextureId) return;
        TextureId = id;
        _image.Enabled = false;
        _texture = SmithyManager.Asset?.LoadChoiceGirlStand(id);
        SetupImage();
    }

    /// <summary>The stand picture once it has loaded, faded in from transparent white.</summary>
    public void SetupImage()
    {
        if (_image.Enabled || _texture is not { complete: true, texture: { } t }) return;
        _image.Texture = t;
        _image.Enabled = true;
        _image.SetNativeSize();
        KillFade();
        _image.Color = Color.White.WithAlpha(0f);
        _fade = Tweens.To(() => _image.Color.A, a => _image.Color = Color.White.WithAlpha(a), 1, FadeSeconds);
    }

    public void KillFade()
    {
        _fade?.Kill();
        _fade = null;
    }

    protected override void Update()
    {
        SetupImage();
        var front = SmithyManager.UIFront;
        _canvasGroup.Alpha = (front?.EffectReinforce.BaseCharacterAlpha ?? 1f) * (front?.EffectRemodel.BaseCharacterAlpha ?? 1f);
    }

    // The picture cache keeps the handle; the next visit asks again.
    protected override void OnDisable()
    {
        _texture = null;
        KillFade();
    }
}

/// <summary>
/// The banners of the work contents on a snapping carousel that never ends: a swipe, an arrow or a page dot brings
/// another to the front, the others are veiled white, and the one in front goes into the graph's "banner_index".
/// </summary>
public sealed class BannerScroll : Behaviour
{
    public const float FadeSeconds = 0.3f;
    public const float ArrowSeconds = 0.25f;

    [SerializeField, Required] private CanvasGroup _canvasGroup = null!;
    [SerializeField, Required] private InfiniteScroll _infiniteScroll = null!;
    [SerializeField, Required] private FixedScrollRect _fixedScroll = null!;
    [SerializeField, Required] private FixedScrollPoint _scrollPosition = null!;
    [SerializeField, Required] private GameObject _nextArrow = null!;
    [SerializeField, Required] private GameObject _prevArrow = null!;

    private IReadOnlyList<WorkContent> _contents = [];
    private Tween? _fadeCanvas;

    /// <summary>The banner last reported in front; -1 until the carousel settles after a setup.</summary>
    public int Index { get; private set; } = -1;

    public FixedScrollRect Scroll => _fixedScroll;
    public FixedScrollPoint Dots => _scrollPosition;

    /// <summary>The banner objects of the strip, in front or not.</summary>
    public IEnumerable<WorkBanner> Items => _infiniteScroll.Items.Select(i => i.GameObject.GetComponent<WorkBanner>()).OfType<WorkBanner>();

    /// <summary>The banner in front, once the carousel has settled.</summary>
    public WorkBanner? Front =>
        Index < 0 ? null : _infiniteScroll.FindObject(_fixedScroll.ScrollListIndex())?.GetComponent<WorkBanner>();

    public (string Frame, string Title, bool Face) PicturesShown => Front?.PicturesShown ?? ("", "", false);
    public string Title => Front?.Title ?? "";

    protected override void Awake()
    {
        _infiniteScroll.OnUpdateItem.AddListener(u => OnUpdateImage(u.Index, u.Item));
        _fixedScroll.OnFixedScroll.AddListener(e => OnScrollChange(e.ItemIndex, e.ListIndex));
    }

    public void SetActive(bool value) => GameObject.SetActive(value);

    /// <summary>Lays the banners out with <paramref name="start"/> in front (the first when negative) and fades the carousel in.</summary>
    public void Setup(IReadOnlyList<WorkContent> contents, int start)
    {
        _contents = contents;
        var n = contents.Count;
        _scrollPosition.Setup(n);
        _scrollPosition.SetActive(n > 1);
        _nextArrow.SetActive(n > 1);
        _prevArrow.SetActive(n > 1);
        // The change task waits for the carousel's next report.
        if (SmithyManager.State is { } state) state.BannerIndex = -1;
        Index = -1;
        _infiniteScroll.Setup(n);
        // A lone banner has nothing beside it to swipe to.
        _fixedScroll.Horizontal = n > 1;
        // The carousel counts positions towards the negative.
        _fixedScroll.FixedScrollPosition = start < 0 || start >= n ? 0 : -start;
        _fixedScroll.ResetScrollNumber();
        _fadeCanvas?.Kill();
        _canvasGroup.Alpha = 0;
        _fadeCanvas = Tweens.To(() => _canvasGroup.Alpha, a => _canvasGroup.Alpha = a, 1, FadeSeconds);
    }

    /// <summary>After a work: every banner drawn again from the fresh records, and the one in front reported again.</summary>
    public void Refresh()
    {
        _infiniteScroll.Refresh();
        Index = -1;
        if (SmithyManager.State is { } s) s.BannerIndex = -1;
        _fixedScroll.ResetScrollNumber();
    }

    public void BtnPrev() => _fixedScroll.MovePrev(ArrowSeconds);

    public void BtnNext() => _fixedScroll.MoveNext(ArrowSeconds);

    public void OnUpdateImage(int num, GameObject obj)
    {
        if (_contents.Count == 0 || SmithyManager.State is not { } state || UserData.FindUserWeaponByBaseId(state.WeaponBaseId) is not { } girl) return;
        if (num < 0 || num >= _contents.Count) return;
        var content = _contents[num];
        obj.GetComponent<WorkBanner>()?.Setup(girl, content.type, content.id);
    }

    public void OnScrollChange(int itemNum, int listNum)
    {
        if (_infiniteScroll.FindObject(listNum) is { } front)
            foreach (var item in _infiniteScroll.Items)
                item.GameObject.GetComponent<WorkBanner>()?.EnableWhiteMask(item.GameObject.Name != front.Name);
        Index = itemNum;
        if (SmithyManager.State is { } state) state.BannerIndex = itemNum;
    }

    protected override void OnDisable() => _fadeCanvas?.Kill();

    /// <summary>The banner's title, its frame colour by kind and whether the girl already has it.</summary>
    public static (string Title, Color Frame, bool Done) Describe(WorkContent content, Model.UserWeapon? girl) => content.type switch
    {
        WorkType.Item when MasterData.GetItem(content.id) is { } item => (
            item.IsRuby || content.id == Model.Item.Ruby ? "ルビーで強化" : item.name ?? "",
            item.IsLimitBreak ? new Color(0.35f, 0.2f, 0.5f) : item.IsArtsLevelUp ? new Color(0.2f, 0.35f, 0.55f)
                : item.IsLevelUp ? new Color(0.25f, 0.45f, 0.25f) : new Color(0.55f, 0.15f, 0.2f),
            false),
        WorkType.Recipe when MasterData.GetWeapon(content.id) is { } after => (
            (Remodel.IsRemodel(after.evolve_count) ? "改造: " : "転生: ") + after.name,
            new Color(0.5f, 0.4f, 0.15f),
            (girl.TryGetWeapon()?.evolve_count ?? 0) >= after.evolve_count),
        WorkType.Costume when MasterData.GetCostume(content.id) is { } costume => (
            "衣装: " + costume.name,
            new Color(0.55f, 0.3f, 0.45f),
            (girl?.weapon_costume_ids ?? []).Contains(costume.id)),
        _ => ("", new Color(0.3f, 0.3f, 0.3f), false),
    };
}

/// <summary>
/// One banner of the carousel: an item's frame alone, or a form's or a costume's frame, title and the face it gives
/// her, marked once she has it; veiled white while another is in front.
/// </summary>
public sealed class WorkBanner : Behaviour
{
    public const float FaceFadeSeconds = 0.3f;

    [SerializeField, Required] private Image _shadowImage = null!;
    [SerializeField, Required] private RawImage _flameImage = null!;
    [SerializeField, Required] private RawImage _faceImage = null!;
    [SerializeField, Required] private RawImage _titleImage = null!;
    [SerializeField, Required] private Text _title = null!;
    [SerializeField, Required] private Image _frame = null!;
    [SerializeField, Required] private GameObject _complete = null!;
    [SerializeField, Required] private GameObject _kinemoLabel = null!;
    [SerializeField] private Material? _maskMaterial = null;
    [SerializeField, Required] private List<Graphic> _images = null!;

    private RVorelTexture? _faceTexture;
    private Tween? _faceFade;

    public WorkContent Content { get; private set; }
    public bool Masked { get; private set; }
    public bool Complete => _complete.ActiveSelf;
    public bool KinemoShown => _kinemoLabel.ActiveSelf;
    public string Title => _title.Value;

    /// <summary>The banner's pictures shown: frame, title and face, each its texture's name or empty.</summary>
    public (string Frame, string Title, bool Face) PicturesShown =>
        (_flameImage.Enabled ? _flameImage.Texture?.Name ?? "" : "", _titleImage.Enabled ? _titleImage.Texture?.Name ?? "" : "", _faceImage.Enabled);

    public void Setup(Model.UserWeapon uWeapon, WorkType contentType, int contentId)
    {
        Content = new WorkContent(contentType, contentId);
        _kinemoLabel.SetActive(false);
        _faceTexture = null;
        _faceFade?.Kill();
        _faceImage.Enabled = false;
        Color frame;
        (_title.Value, frame, _) = BannerScroll.Describe(Content, uWeapon);
        _frame.Color = frame;
        switch (contentType)
        {
            case WorkType.Item:
                SetItem(uWeapon, contentId);
                break;
            case WorkType.Recipe when MasterData.GetWeapon(contentId) is { } weapon:
                SetWeapon(uWeapon, weapon);
                break;
            case WorkType.Costume when MasterData.GetCostume(contentId) is { } costume:
                SetCostume(uWeapon, costume);
                break;
            default:
                Show(null, null, shadow: false);
                _complete.SetActive(false);
                break;
        }
    }

    public void SetItem(Model.UserWeapon uWeapon, int itemId)
    {
        Show(SmithyManager.Asset?.GetItemBannerFrame(itemId), null, shadow: false);
        _complete.SetActive(false);
    }

    public void SetWeapon(Model.UserWeapon uWeapon, Model.Weapon weapon)
    {
        var art = SmithyManager.Asset?.GetEvolveBannerFrame(weapon.evolve_count);
        RequestFace(weapon.id);
        Show(art?.frame, art?.title, shadow: true);
        _complete.SetActive((uWeapon.TryGetWeapon()?.evolve_count ?? 0) >= weapon.evolve_count);
    }

    public void SetCostume(Model.UserWeapon uWeapon, Model.WeaponCostume costume)
    {
        var art = SmithyManager.Asset?.GetCostumeBannerFrame(costume.weapon_costume_group_id);
        RequestFace(costume.weapon_texture_id);
        Show(art?.frame, art?.title, shadow: true);
        _kinemoLabel.SetActive(costume.show_kinemo_label);
        _complete.SetActive((uWeapon.weapon_costume_ids ?? []).Contains(costume.id));
    }

    private void RequestFace(int textureId)
    {
        if (textureId <= 0 || SmithyManager.Asset is not { } asset) return;
        _faceTexture = asset.LoadChoiceGirlFace(textureId);
        SetupFaceImage(fade: false);
    }

    private void Show(Texture2D? frame, Texture2D? title, bool shadow)
    {
        Picture(_flameImage, frame);
        Picture(_titleImage, title);
        _shadowImage.Enabled = shadow;
        // The title picture carries the words; the text stays for a kind whose picture is missing.
        _title.GameObject.SetActive(title is null);
    }

    private static void Picture(RawImage image, Texture2D? texture)
    {
        image.Texture = texture;
        image.Enabled = texture is not null;
        if (texture is not null) image.SetNativeSize();
    }

    public void EnableWhiteMask(bool value)
    {
        Masked = value;
        foreach (var image in _images) image.Material = value ? _maskMaterial : null;
    }

    /// <summary>The face once it has loaded: at once when it already had, else faded in from transparent white.</summary>
    public void SetupFaceImage(bool fade)
    {
        if (_faceImage.Enabled || _faceTexture is not { complete: true, texture: { } t }) return;
        _faceImage.Texture = t;
        // The face fills the banner's face slot, whatever the picture's own size.
        _faceImage.Enabled = true;
        _faceFade?.Kill();
        _faceImage.Color = Color.White.WithAlpha(fade ? 0f : 1f);
        if (fade) _faceFade = Tweens.To(() => _faceImage.Color.A, a => _faceImage.Color = Color.White.WithAlpha(a), 1, FaceFadeSeconds);
    }

    protected override void Update() => SetupFaceImage(fade: true);

    protected override void OnDisable() => _faceFade?.Kill();
}
