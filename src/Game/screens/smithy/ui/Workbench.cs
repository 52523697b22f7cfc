using System.Globalization;
using Platform;
using Platform.Rendering;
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

    public void Setup(Model.UserWeapon girl)
    {
        _girlName.Value = girl.TryGetWeapon()?.name ?? "";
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
        ShowCharacter(content.type switch
        {
            WorkType.Item => Panel.Girl?.weapon_texture_id ?? 0,
            WorkType.Costume => MasterData.GetCostume(content.id)?.weapon_texture_id ?? 0,
            WorkType.Recipe => MasterData.GetWeapon(content.id)?.id ?? 0,
            _ => 0,
        });
        switch (content.type)
        {
            case WorkType.Item when MasterData.GetItem(content.id) is { } item:
                if (item.IsLimitBreak) { _karma.SetActive(true); _karma.Setup(item.id); }
                else if (item.IsArtsLevelUp) { _pyrelDrive.SetActive(true); _pyrelDrive.Setup(item.id); }
                else { _reinforce.SetActive(true); _reinforce.Setup(item.id); }
                break;
            case WorkType.Recipe when MasterData.GetEvolutionAfterRecipe(content.id) is { } recipe:
                _remodel.SetActive(true);
                _remodel.Setup(recipe);
                break;
            case WorkType.Costume when MasterData.GetCostume(content.id) is { } costume:
                _costume.SetActive(true);
                _costume.Setup(costume);
                break;
            default:
                Log.Warning($"Smithy: no panel for {content}");
                break;
        }
    }
}

/// <summary>Her stand picture beside the panel: faded in once loaded, dimmed while a work's cut-in plays.</summary>
public sealed class Character : Behaviour
{
    public const float FadeSeconds = 0.5f;

    [SerializeField, Required] private RawImage _image = null!;
    [SerializeField, Required] private CanvasGroup _canvasGroup = null!;

    private RVorelTexture? _texture;
    private float _fade = 1f;

    public int TextureId { get; private set; }
    public bool Shown => GameObject.ActiveSelf && _image.Enabled;

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void SetTextureId(int id)
    {
        if (_texture is not null && id == TextureId) return;
        TextureId = id;
        _image.Enabled = false;
        _texture = SmithyManager.Asset?.LoadChoiceGirlStand(id);
        SetupImage();
    }

    public void SetupImage()
    {
        if (_image.Enabled || _texture is not { complete: true, texture: { } t }) return;
        _image.Texture = t;
        _image.Enabled = true;
        _fade = 0f;
        _image.Color = Color.White.WithAlpha(0f);
    }

    protected override void Update()
    {
        SetupImage();
        if (_fade < 1f && _image.Enabled)
        {
            _fade = Math.Min(1f, _fade + Time.DeltaTime / FadeSeconds);
            _image.Color = Color.White.WithAlpha(_fade);
        }
        var front = SmithyManager.UIFront;
        _canvasGroup.Alpha = (front?.EffectReinforce.BaseCharacterAlpha ?? 1f) * (front?.EffectRemodel.BaseCharacterAlpha ?? 1f);
    }

    // The picture cache keeps the handle; the next visit asks again.
    protected override void OnDisable()
    {
        _texture = null;
        _fade = 1f;
    }
}

/// <summary>
/// The banners of the work contents, one in front at a time, stepped by the arrows; the one in front goes into the
/// graph's "banner_index".
/// </summary>
public sealed class BannerScroll : Behaviour
{
    [SerializeField, Required] private Text _title = null!;
    [SerializeField, Required] private Text _page = null!;
    [SerializeField, Required] private Image _frame = null!;
    [SerializeField, Required] private GameObject _completeMark = null!;
    [SerializeField, Required] private Global.UI.ButtonEvent _prevButton = null!;
    [SerializeField, Required] private Global.UI.ButtonEvent _nextButton = null!;
    [SerializeField, Required] private RawImage _flameImage = null!;
    [SerializeField, Required] private RawImage _titleImage = null!;
    [SerializeField, Required] private RawImage _faceImage = null!;

    private IReadOnlyList<WorkContent> _contents = [];
    private RVorelTexture? _faceTexture;
    private float _faceFade = 1f;

    public const float FaceFadeSeconds = 0.3f;

    /// <summary>The banner's pictures shown: frame, title and face, each its texture's name or empty.</summary>
    public (string Frame, string Title, bool Face) PicturesShown =>
        (_flameImage.Enabled ? _flameImage.Texture?.Name ?? "" : "", _titleImage.Enabled ? _titleImage.Texture?.Name ?? "" : "", _faceImage.Enabled);

    public int Index { get; private set; } = -1;
    public string Title => _title.Value;

    public void Setup(IReadOnlyList<WorkContent> contents, int start)
    {
        _contents = contents;
        if (SmithyManager.State is { } s) s.BannerIndex = -1;
        Show(start);
    }

    /// <summary>After a work: the banner in front is drawn again from the fresh records and reported again.</summary>
    public void Refresh()
    {
        var index = Index;
        Index = -1;
        if (SmithyManager.State is { } s) s.BannerIndex = -1;
        Show(index);
    }

    public void BtnPrev() => Show(Index - 1);

    public void BtnNext() => Show(Index + 1);

    private void Show(int index)
    {
        if (_contents.Count == 0) return;
        Index = ((index % _contents.Count) + _contents.Count) % _contents.Count;
        var content = _contents[Index];
        var girl = SmithyManager.State is { } st ? UserData.FindUserWeaponByBaseId(st.WeaponBaseId) : null;
        (_title.Value, _frame.Color, var done) = Describe(content, girl);
        _completeMark.SetActive(done);
        SetPictures(content);
        _page.Value = (Index + 1).ToString(CultureInfo.InvariantCulture) + "/" + _contents.Count.ToString(CultureInfo.InvariantCulture);
        var many = _contents.Count > 1;
        _prevButton.GameObject.SetActive(many);
        _nextButton.GameObject.SetActive(many);
        if (SmithyManager.State is { } state) state.BannerIndex = Index;
    }

    /// <summary>An item shows its kind's frame alone; a form or a costume its frame, title and the face it gives her.</summary>
    private void SetPictures(WorkContent content)
    {
        var asset = SmithyManager.Asset;
        _faceTexture = null;
        _faceImage.Enabled = false;
        (Texture2D? frame, Texture2D? title, int face) = content.type switch
        {
            WorkType.Item => (asset?.GetItemBannerFrame(content.id), null, 0),
            WorkType.Recipe when MasterData.GetWeapon(content.id) is { } after =>
                (asset?.GetEvolveBannerFrame(after.evolve_count)?.frame, asset?.GetEvolveBannerFrame(after.evolve_count)?.title, after.id),
            WorkType.Costume when MasterData.GetCostume(content.id) is { } costume =>
                (asset?.GetCostumeBannerFrame(costume.weapon_costume_group_id)?.frame, asset?.GetCostumeBannerFrame(costume.weapon_costume_group_id)?.title, costume.weapon_texture_id),
            _ => ((Texture2D?)null, (Texture2D?)null, 0),
        };
        Picture(_flameImage, frame);
        Picture(_titleImage, title);
        // The title picture carries the words; the text stays for a kind whose picture is missing.
        _title.GameObject.SetActive(title is null);
        if (face > 0 && asset is not null)
        {
            _faceTexture = asset.LoadChoiceGirlFace(face);
            SetupFaceImage(fade: false);
        }
    }

    private static void Picture(RawImage image, Texture2D? texture)
    {
        image.Texture = texture;
        image.Enabled = texture is not null;
        if (texture is not null) image.SetNativeSize();
    }

    /// <summary>The face once it has loaded: at once when it already had, else faded in.</summary>
    private void SetupFaceImage(bool fade)
    {
        if (_faceImage.Enabled || _faceTexture is not { complete: true, texture: { } t }) return;
        _faceImage.Texture = t;
        // The face fills the banner's face slot, whatever the picture's own size.
        _faceImage.Enabled = true;
        _faceFade = fade ? 0f : 1f;
        _faceImage.Color = Color.White.WithAlpha(_faceFade);
    }

    protected override void Update()
    {
        SetupFaceImage(fade: true);
        if (_faceFade >= 1f || !_faceImage.Enabled) return;
        _faceFade = Math.Min(1f, _faceFade + Time.DeltaTime / FaceFadeSeconds);
        _faceImage.Color = Color.White.WithAlpha(_faceFade);
    }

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
