using System.Globalization;
using Platform;
using Platform.Animation;
using Platform.Rendering;
using Platform.Tweening;
using Platform.UI;
using Vorel;
using Vorel.UI;

namespace Radaduzo.UI;

/// <summary>What the presentation's panels share: the animator, her name, stand and name pictures, and her icons and marks.</summary>
public abstract class GirlPanel : Behaviour
{
    [SerializeField, Required] private Animator _animator = null!;
    [SerializeField, Required] private Text _name = null!;
    [SerializeField, Required] private RawImage _namePlate = null!;
    [SerializeField] private Image? _rarityIcon = null;
    [SerializeField] private Image? _typeIcon = null;
    [SerializeField] private Image? _elementIcon = null;
    [SerializeField] private Image? _newIcon = null;
    [SerializeField] private GameObject? _karmaPlus = null;
    [SerializeField] private Text? _karmaText = null;

    public const float GirlScale = 0.55f;
    public const float ElementScale = 0.8f;

    /// <summary>Every picture of her stand the panel draws: the stand itself and its copies under effects.</summary>
    protected abstract IReadOnlyList<RawImage> GirlImages { get; }

    /// <summary>Every picture of her element the panel draws; the smaller panels have none.</summary>
    protected virtual IReadOnlyList<RawImage> ElementImages => [];

    public Sprite? RarityShown => _rarityIcon is { Enabled: true } i ? i.Sprite : null;
    public Sprite? TypeShown => _typeIcon is { Enabled: true } i ? i.Sprite : null;
    public Sprite? ElementShown => _elementIcon is { Enabled: true } i ? i.Sprite : null;
    public bool NewShown => _newIcon is { Enabled: true };
    public string KarmaShown => _karmaPlus is { ActiveSelf: true } && _karmaText is not null ? _karmaText.Value : "";
    public virtual Color? SilhouetteShown => null;

    public Animator Animator => _animator;
    public string ShownName => _name.Value;
    public Texture? Girl => Shown(GirlImages[0]);
    public Texture? NamePlate => Shown(_namePlate);

    /// <summary>What each of her stand pictures and element pictures shows (null where hidden), in the panel's order.</summary>
    public IReadOnlyList<Texture?> GirlsShown => [.. GirlImages.Select(Shown)];
    public IReadOnlyList<Texture?> ElementsShown => [.. ElementImages.Select(Shown)];

    private static Texture? Shown(RawImage image) => image.GameObject.ActiveSelf ? image.Texture : null;

    /// <summary>Her texts, and the pictures the asset holder loaded for her (stand, element, name plate), each only when there.</summary>
    public void Setup(Model.UserWeapon weapon)
    {
        var master = Vorel.MasterData.GetWeapon(weapon.weapon_id);
        // The name stays as text under the name picture: a girl without one is still named.
        _name.Value = master?.name ?? "";
        Icon(_rarityIcon, master is null ? null : IconAtlas.RarityBigIcon(master.rarity));
        Icon(_typeIcon, master is null ? null : IconAtlas.WeaponTypeLargeIcon(master.weapon_type_id));
        Icon(_elementIcon, master is null ? null : IconAtlas.ElementLargeIcon(master.element_id));
        if (_newIcon is not null) _newIcon.Enabled = weapon.new_arrival;
        _karmaPlus?.SetActive(weapon.auto_limit_break);
        if (_karmaText is not null) _karmaText.Value = weapon.mature_diff.ToString(CultureInfo.InvariantCulture);
        var asset = RadaduzoManager.Asset;
        foreach (var girl in GirlImages) Picture.Put(girl, asset?.EffectWeaponImage?.texture, GirlScale);
        foreach (var element in ElementImages) Picture.Put(element, asset?.EffectElemetIcon, ElementScale);
        Picture.Put(_namePlate, asset?.EffectWeaponName?.texture, 0.6f);
        SetupOwn(master, asset);
    }

    /// <summary>What one panel shows beyond the shared pictures.</summary>
    protected virtual void SetupOwn(Model.Weapon? master, RadaduzoAsset? asset)
    {
    }

    /// <summary>Lets go of her pictures before the asset holder releases them, so no image draws a released texture.</summary>
    public virtual void ClearPictures()
    {
        foreach (var image in GirlImages.Concat(ElementImages).Append(_namePlate)) Picture.Put(image, null);
    }

    public void SetActive(bool value)
    {
        GameObject.SetActive(value);
        if (value) _animator.Rebind();
    }

    private static void Icon(Image? image, Sprite? sprite)
    {
        if (image is not null) Picture.Put(image, sprite);
    }
}

/// <summary>The rarity-2 presentation.</summary>
public sealed class DrawGirlAA : GirlPanel
{
    [SerializeField, Required] private RawImage _girlImage = null!;

    protected override IReadOnlyList<RawImage> GirlImages => [_girlImage];
}

/// <summary>The rarity-3 presentation: her silhouette in her colour, cut out by a soft mask of her stand picture.</summary>
public sealed class DrawGirlS : GirlPanel
{
    [SerializeField, Required] private SoftMask _girlMask = null!;
    [SerializeField, Required] private Image _girlColor = null!;
    [SerializeField, Required] private RawImage[] _girlImages = [];
    [SerializeField, Required] private RawImage[] _elementImages = [];

    protected override IReadOnlyList<RawImage> GirlImages => _girlImages;
    protected override IReadOnlyList<RawImage> ElementImages => _elementImages;

    public override Color? SilhouetteShown => _girlColor.Color;
    public SoftMask GirlMask => _girlMask;

    protected override void SetupOwn(Model.Weapon? master, RadaduzoAsset? asset)
    {
        var shape = _girlMask.GetComponent<RawImage>();
        var stand = asset?.EffectWeaponImage?.texture;
        if (shape is not null)
        {
            shape.Texture = stand;
            // The shape is her picture at its pixel size, scaled as her stand is so it lies over her.
            if (stand is not null)
            {
                shape.RectTransform.SizeDelta = new System.Numerics.Vector2(stand.Width, stand.Height);
                shape.RectTransform.LocalScale = new System.Numerics.Vector3(GirlScale, GirlScale, 1);
            }
        }
        _girlMask.GameObject.SetActive(stand is not null);
        // A colour that does not parse leaves the silhouette as it was.
        if (Color.TryParseHex(master?.gacha_silhouette_color, out var colour)) _girlColor.Color = colour;
    }

    public override void ClearPictures()
    {
        base.ClearPictures();
        if (_girlMask.GetComponent<RawImage>() is { } shape) shape.Texture = null;
        _girlMask.GameObject.SetActive(false);
    }
}

/// <summary>The rarity-4 presentation: her line as a picture beside her.</summary>
public sealed class DrawGirlSS : GirlPanel
{
    [SerializeField, Required] private RawImage[] _girlImages = [];
    [SerializeField, Required] private RawImage[] _elementImages = [];
    [SerializeField, Required] private RawImage _messageImage = null!;

    protected override IReadOnlyList<RawImage> GirlImages => _girlImages;
    protected override IReadOnlyList<RawImage> ElementImages => _elementImages;

    public Texture? MessageShown => _messageImage.GameObject.ActiveSelf ? _messageImage.Texture : null;

    protected override void SetupOwn(Model.Weapon? master, RadaduzoAsset? asset) =>
        Picture.Put(_messageImage, asset?.EffectWeaponSerif?.texture, 0.6f);

    public override void ClearPictures()
    {
        base.ClearPictures();
        Picture.Put(_messageImage, null);
    }
}

/// <summary>A girl met for the first time: her pictures, type and element, and her introduction.</summary>
public sealed class NewGirl : GirlPanel
{
    [SerializeField, Required] private RawImage _girlImage = null!;
    [SerializeField, Required] private Text _message = null!;

    protected override IReadOnlyList<RawImage> GirlImages => [_girlImage];

    public string MessageShown => _message.Value;

    protected override void SetupOwn(Model.Weapon? master, RadaduzoAsset? asset) => _message.Value = master?.intro ?? "";
}

/// <summary>The gacha machine: its body, arm and side pictures from the loaded body, and the slit its light shows through.</summary>
public sealed class DrawRadaduzo : RadaduzoWidget
{
    [SerializeField, Required] private Animator _animator = null!;
    [SerializeField, Required] private Image _radaduzoBody = null!;
    [SerializeField, Required] private Image _radaduzoArm = null!;
    [SerializeField, Required] private Image _radaduzoLeft = null!;
    [SerializeField, Required] private Image _radaduzoRight = null!;
    [SerializeField, Required] private SoftMask _radaduzoSlit = null!;

    public Animator Animator => _animator;

    /// <summary>What each picture shows, in the order base, arm, left, right, slit.</summary>
    public Sprite?[] Shown => [_radaduzoBody.Sprite, _radaduzoArm.Sprite, _radaduzoLeft.Sprite, _radaduzoRight.Sprite, _radaduzoSlit.GetComponent<Image>()?.Sprite];

    public void SetAcitve(bool value)
    {
        GameObject.SetActive(value);
        if (value) _animator.Rebind();
    }

    /// <summary>The loaded body's pictures; a body that did not load leaves its parts empty.</summary>
    public void Setup()
    {
        var body = Asset?.Body;
        Picture.Put(_radaduzoBody, body?.bodyBase);
        Picture.Put(_radaduzoArm, body?.bodyArm);
        Picture.Put(_radaduzoLeft, body?.bodyLeft);
        Picture.Put(_radaduzoRight, body?.bodyRight);
        if (_radaduzoSlit.GetComponent<Image>() is { } slit) Picture.Put(slit, body?.bodySlit);
    }

    /// <summary>The machine's run; a tap made earlier stays pending until its first beat, then jumps to the end.</summary>
    public System.Collections.IEnumerator Play(UIEffect effect)
    {
        effect.IsReceived = false;
        while (true)
        {
            var info = _animator.GetCurrentAnimatorStateInfo(0);
            if (effect.IsReceived && info.Length * info.NormalizedTime >= GachaRules.MachineTapThreshold)
            {
                _animator.Play("Show", 0, 1);
                yield break;
            }
            if (info.IsName("Show") && info.NormalizedTime >= 1) yield break;
            yield return null;
        }
    }
}

/// <summary>The skip button: a tap asks the presentation to skip, which reads and clears the flag.</summary>
public sealed class EffectSkip : Behaviour
{
    [SerializeField, Required] private Button _button = null!;

    public bool IsSKip { get; set; }

    protected override void Awake() => _button.OnClick.AddListener(BtnSkip);

    public void BtnSkip() => IsSKip = true;

    public void SetAcitve(bool value) => GameObject.SetActive(value);
}

/// <summary>The effect canvas, drawn by its own camera: the machine, the three rarity panels, the new-girl panel, the skip button and the tap receiver.</summary>
public sealed class UIEffect : Behaviour
{
    [SerializeField, Required] private Camera _uiCamera = null!;
    [SerializeField, Required] private Canvas _uiCanvas = null!;
    [SerializeField, Required] private EffectCamera _view = null!;
    [SerializeField, Required] private DrawRadaduzo _drawRadaduzo = null!;
    [SerializeField, Required] private DrawGirlAA _girlAA = null!;
    [SerializeField, Required] private DrawGirlS _girlS = null!;
    [SerializeField, Required] private DrawGirlSS _girlSS = null!;
    [SerializeField, Required] private NewGirl _newGirl = null!;
    [SerializeField, Required] private EffectSkip _effectSkip = null!;
    [SerializeField, Required] private Button _receiver = null!;
    [SerializeField, Required] private Image _curtain = null!;
    [SerializeField, Required] private RawImage _loading = null!;

    private Texture2D? _loadingPicture;
    private Tween? _curtainTween;
    private Tween? _loadingFade;

    public bool IsReceived { get; set; }
    public bool CurtainFading { get; private set; }
    public float CurtainAlpha => _curtain.GameObject.ActiveSelf ? _curtain.Color.A : 0;
    public float LoadingAlpha => _loading.GameObject.ActiveSelf ? _loading.Color.A : 0;
    public Texture2D? LoadingPicture => _loadingPicture;
    public bool IsSkip { get => _effectSkip.IsSKip; set => _effectSkip.IsSKip = value; }
    public EffectSkip EffectSkip => _effectSkip;

    public Animator Machine => _drawRadaduzo.Animator;
    public DrawRadaduzo DrawRadaduzo => _drawRadaduzo;
    public NewGirl NewGirl => _newGirl;
    public Camera Camera => _uiCamera;
    public Canvas Canvas => _uiCanvas;

    public GirlPanel? Panel(int rarity) => rarity switch { 2 => _girlAA, 3 => _girlS, >= 4 => _girlSS, _ => null };

    protected override void Awake()
    {
        _receiver.OnClick.AddListener(() => IsReceived = true);
    }

    /// <summary>The canvas and the camera that draws it, on and off together.</summary>
    public void SetActive(bool value)
    {
        GameObject.SetActive(value);
        _uiCamera.GameObject.SetActive(value);
    }

    public void SetOrthographic(bool orthographic) => _view.SetOrthographic(orthographic);

    public void EnableOrthographic() => SetOrthographic(true);

    public void DisableOrthographic() => SetOrthographic(false);

    public void HideAll()
    {
        _drawRadaduzo.GameObject.SetActive(false);
        foreach (var p in new GirlPanel[] { _girlAA, _girlS, _girlSS, _newGirl }) p.GameObject.SetActive(false);
        _effectSkip.SetAcitve(false);
        HideCurtain();
        HideLoading();
        // A hidden panel keeps no picture the holder may release.
        ClearPictures();
    }

    public void SetSkipActive(bool value) => _effectSkip.SetAcitve(value);

    /// <summary>Every panel lets go of her pictures; the asset holder releases them next.</summary>
    public void ClearPictures()
    {
        foreach (var p in new GirlPanel[] { _girlAA, _girlS, _girlSS, _newGirl }) p.ClearPictures();
    }

    /// <summary>Shows or hides the curtain at <paramref name="alpha"/>.</summary>
    public void SetActiveCurtain(bool value, float alpha)
    {
        _curtain.GameObject.SetActive(value);
        _curtain.Color = _curtain.Color.WithAlpha(alpha);
    }

    /// <summary>Fades the curtain to <paramref name="alpha"/>, in place of a fade still running; <see cref="CurtainFading"/> holds until it ends.</summary>
    public Tween CurtainFade(float alpha, float seconds, Action? onComplete = null)
    {
        _curtainTween?.Kill();
        CurtainFading = true;
        _curtainTween = _curtain.DOFade(alpha, seconds).OnComplete(() =>
        {
            CurtainFading = false;
            onComplete?.Invoke();
        });
        return _curtainTween;
    }

    public void HideCurtain()
    {
        _curtainTween?.Kill();
        _curtainTween = null;
        CurtainFading = false;
        SetActiveCurtain(false, 0);
    }

    /// <summary>
    /// The loading picture to <paramref name="alpha"/>: faded over <paramref name="seconds"/> (hidden once a fade to 0
    /// ends), else at once. A material given is joined into a picture this canvas owns, in place of the one before.
    /// </summary>
    public void SetLoadingImage(float alpha, float seconds, Material? material = null)
    {
        _loadingFade?.Kill();
        _loadingFade = null;
        if (material is not null)
        {
            ReleaseLoadingPicture();
            _loadingPicture = AssetLoad.LumaChromaPictures.Join(material);
            _loading.Texture = _loadingPicture;
        }
        if (seconds > 0)
        {
            if (alpha > 0) _loading.GameObject.SetActive(true);
            _loadingFade = _loading.DOFade(alpha, seconds);
            if (alpha <= 0) _loadingFade.OnComplete(() => _loading.GameObject.SetActive(false));
            return;
        }
        _loading.Color = Color.White.WithAlpha(alpha);
        _loading.GameObject.SetActive(alpha > 0);
    }

    /// <summary>The loading picture fades in from clear; without a picture it stays hidden.</summary>
    public void FadeInLoading(Material? material, float duration)
    {
        SetLoadingImage(0, 0, material);
        if (_loadingPicture is not null) SetLoadingImage(1, duration);
    }

    public void HideLoading()
    {
        SetLoadingImage(0, 0);
        ReleaseLoadingPicture();
    }

    private void ReleaseLoadingPicture()
    {
        _loading.Texture = null;
        AssetLoad.Unloader.Texture(_loadingPicture);
        _loadingPicture = null;
    }

    public void SetMachineActive(bool value) => _drawRadaduzo.SetAcitve(value);
}

/// <summary>The result canvas: one slot per drawn girl (a key, then her icon) and the result buttons.</summary>
public sealed class DrawResult : RadaduzoWidget
{
    [SerializeField, Required] private Animator _animator = null!;
    [SerializeField, Required] private DrawKeyIcon[] _keyIcons = [];
    // A glow behind each slot whose draw is of the higher rarities.
    [SerializeField] private GameObject[] _backLights = [];
    [SerializeField, Required] private Button[] _icons = [];
    // One of each per slot, same index for the same slot: a drawn girl shows in the first, a crystal in the second.
    [SerializeField, Required] private DrawGirlIcon[] _girlIcons = [];
    [SerializeField, Required] private DrawMateriaIcon[] _materiaIcons = [];
    [SerializeField, Required] private RectTransform _lotButton = null!;
    [SerializeField, Required] private Button _submitButton = null!;
    [SerializeField, Required] private Button _retryButton = null!;
    [SerializeField, Required] private Button _tutorialSubmitButton = null!;
    [SerializeField, Required] private Button _tutorialRetryButton = null!;

    private readonly Model.UserWeapon?[] _shown = new Model.UserWeapon?[10];
    private readonly Model.UserMaterial?[] _materias = new Model.UserMaterial?[10];
    private string _stateName = "";

    public int SlotCount => Math.Min(_keyIcons.Length, _icons.Length);
    public string StateName => _stateName;

    private bool _longPressed;

    /// <summary>A long press on a drawn girl opens her status; the tap its release makes is not a second action.</summary>
    public void LongSelect(int i)
    {
        if (i < 0 || i >= _shown.Length || _shown[i] is not { id: >= 1 } girl) return;
        _longPressed = true;
        Vorel.SoundController.PlaySE(Vorel.Sound.SE.TapNext);
        WeaponStatus.StatusManager.ShowUserWeapon(girl.id, null);
    }
    public bool RetryShown => _retryButton.GameObject.ActiveInHierarchy;
    public bool SubmitShown => _submitButton.GameObject.ActiveInHierarchy;

    /// <summary>The animator of the key the slot's set-up chose (silver, gold or rainbow).</summary>
    public Animator Key(int i) => _keyIcons[i].KeyAnimator ?? _keyIcons[i].SilverAnimator;

    public DrawKeyIcon KeyIcon(int i) => _keyIcons[i];

    public bool BackLightShown(int i) => i < _backLights.Length && _backLights[i].ActiveSelf;

    private void SetBackLight(int i, bool value)
    {
        if (i < _backLights.Length) _backLights[i].SetActive(value);
    }

    public bool IconShown(int i) => _icons[i].GameObject.ActiveInHierarchy;

    protected override void Awake()
    {
        _submitButton.OnClick.AddListener(BtnSubmit);
        _retryButton.OnClick.AddListener(BtnRetry);
        _tutorialSubmitButton.OnClick.AddListener(BtnTutorialSubmit);
        _tutorialRetryButton.OnClick.AddListener(BtnTutorialRetry);
        for (var i = 0; i < _icons.Length; i++)
        {
            var slot = i;
            _icons[i].OnClick.AddListener(() => OpenStatus(slot));
            _icons[i].GameObject.AddComponent<Global.UI.LongTapEvent>().OnEvent.AddListener(() => LongSelect(slot));
        }
    }

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void DisableButton() => _lotButton.GameObject.SetActive(false);

    /// <summary>Prepares a key per drawn girl, coloured by her rarity; the opening state names how many slots are used.</summary>
    public void SetupKey(Model.GachaResult result)
    {
        var weapons = result.user_weapons ?? [];
        var n = Math.Min(weapons.Length, SlotCount);
        for (var i = 0; i < SlotCount; i++)
        {
            _icons[i].GameObject.SetActive(false);
            _keyIcons[i].SetActive(i < n);
            _shown[i] = null;
            var master = i < n ? Vorel.MasterData.GetWeapon(weapons[i]?.weapon_id ?? 0) : null;
            SetBackLight(i, (master?.rarity ?? 0) > 3);
            if (i >= n) continue;
            _keyIcons[i].Setup(master);
        }
        foreach (var icon in _materiaIcons) icon.SetActive(false);
        _stateName = "Draw " + n.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The keys of a crystal draw: one per crystal, coloured by the crystal's rarity.</summary>
    public void SetupKey(Model.MaterialGachaResult result)
    {
        var materials = result.user_materials ?? [];
        var n = Math.Min(materials.Length, SlotCount);
        for (var i = 0; i < SlotCount; i++)
        {
            _icons[i].GameObject.SetActive(false);
            _keyIcons[i].SetActive(i < n);
            _shown[i] = null;
            _materias[i] = null;
            var master = i < n ? Vorel.MasterData.GetMaterial(materials[i]?.material_id ?? 0) : null;
            SetBackLight(i, (master?.rarity ?? 0) > 4);
            if (i >= n) continue;
            _keyIcons[i].Setup(master);
        }
        foreach (var icon in _girlIcons) icon.SetActive(false);
        _stateName = "Draw " + n.ToString(CultureInfo.InvariantCulture);
    }

    public Model.UserMaterial? ShownMateria(int i) => _materias[i];

    /// <summary>
    /// A crystal in its slot: its icon from the screen's cache, class mark, name, weight and purity; the new mark, or
    /// else the weight-record mark.
    /// </summary>
    public void ShowMateria(int i, Model.UserMaterial materia, bool hideKey = true)
    {
        if (hideKey) _keyIcons[i].SetActive(false);
        _icons[i].GameObject.SetActive(true);
        _shown[i] = null;
        _materias[i] = materia;
        if (i < _girlIcons.Length) _girlIcons[i].SetActive(false);
        if (i >= _materiaIcons.Length) return;
        _materiaIcons[i].SetActive(true);
        _materiaIcons[i].Setup(materia);
    }

    public DrawGirlIcon? GirlIcon(int i) => i < _girlIcons.Length ? _girlIcons[i] : null;
    public DrawMateriaIcon? MateriaIcon(int i) => i < _materiaIcons.Length ? _materiaIcons[i] : null;

    /// <summary>The picture the slot shows: the girl's result icon or the crystal's.</summary>
    public Texture? IconPicture(int i) => _materias[i] is not null ? MateriaIcon(i)?.PictureShown : GirlIcon(i)?.PictureShown;

    public void ShowIcon(int i, Model.UserWeapon weapon)
    {
        _keyIcons[i].SetActive(false);
        _icons[i].GameObject.SetActive(true);
        _shown[i] = weapon;
        _materias[i] = null;
        if (i < _materiaIcons.Length) _materiaIcons[i].SetActive(false);
        if (i >= _girlIcons.Length) return;
        _girlIcons[i].SetActive(true);
        _girlIcons[i].Setup(weapon);
    }

    public System.Collections.IEnumerator PlayDraw(UIEffect effect)
    {
        effect.IsReceived = false;
        _animator.Play(_stateName, 0, 0);
        while (true)
        {
            var info = _animator.GetCurrentAnimatorStateInfo(0);
            if (info.IsName(_stateName) && info.NormalizedTime >= 1) yield break;
            if (effect.IsReceived)
            {
                _animator.Play(_stateName, 0, 1);
                yield break;
            }
            yield return null;
        }
    }

    /// <summary>The buttons after a paid or ticket draw: another draw only where the schedule's own rule allows it.</summary>
    public void SetButton(Model.GachaTopElement? element, bool noRetry)
    {
        var fsm = State!;
        var data = Data!;
        _lotButton.GameObject.SetActive(true);
        _tutorialSubmitButton.GameObject.SetActive(fsm.isTutee);
        _tutorialRetryButton.GameObject.SetActive(fsm.isTutee);
        _retryButton.GameObject.SetActive(!fsm.isTutee && GachaRules.RetryShown(fsm.ScheduleType, data.FindGacha(fsm.GachaId), element,
            data.GachaTop?.diamond_amount ?? 0, noRetry, data.FindUserTicketItem(fsm.TicketItemId), fsm.TicketCount));
        _submitButton.GameObject.SetActive(!fsm.isTutee);
    }

    public void SetButton(bool submit, bool retry)
    {
        var tutee = State?.isTutee ?? false;
        _lotButton.GameObject.SetActive(true);
        _retryButton.GameObject.SetActive(retry && !tutee);
        _submitButton.GameObject.SetActive(submit && !tutee);
        _tutorialRetryButton.GameObject.SetActive(retry && tutee);
        _tutorialSubmitButton.GameObject.SetActive(submit && tutee);
    }

    public void BtnSubmit()
    {
        if (State is not { } f) return;
        if (f.ScheduleType == ScheduleType.TicketV2) f.InitializeTicketItemId = f.TicketItemId;
        f.InitializeScheduleId = f.ScheduleId;
        f.DrawEffect = DrawEffect.None;
    }

    public void BtnRetry()
    {
        if (State is not { } f) return;
        if (f.ScheduleType != ScheduleType.TicketV2)
        {
            f.DrawConfirm = true;
            return;
        }
        var have = Data?.FindUserTicketItem(f.TicketItemId)?.quantity ?? 0;
        RadaduzoManager.Front?.Confirm.Show(f.TicketItemId, have, have - f.TicketCount, BtnRetryClose);
    }

    /// <summary>The ticket confirmation's answer.</summary>
    public void BtnRetryClose(bool approve)
    {
        if (State is { } f) f.DrawApprove = approve;
    }

    public void BtnTutorialRetry()
    {
        if (State is { } f) f.DrawApprove = true;
    }

    private void BtnTutorialSubmit() =>
        SceneFront.TryShowSelect(Message.Confirm("tutorial_radaduzo_confirm_message"), Message.Confirm("tutorial_radaduzo_confirm_title"), yes =>
        {
            if (!yes || State is not { } f) return;
            SceneFront.TryShowLoading(true, true);
            f.DrawEffect = DrawEffect.None;
        });

    private void OpenStatus(int slot)
    {
        if (_longPressed)
        {
            _longPressed = false;
            return;
        }
        if (_materias[slot] is not null)
        {
            _materiaIcons[slot].OpenMateria();
            return;
        }
        if (_shown[slot] is not { } weapon) return;
        var master = Vorel.MasterData.GetWeapon(weapon.weapon_id);
        // In the tutorial a drawn girl opens her card; otherwise her name and introduction.
        if (State is { isTutee: true } && master is not null && RadaduzoManager.Front?.TutorialGirlInfo is { } card)
        {
            if (!_cardLoading) StartCoroutine(OpenCard(card, master));
            return;
        }
        RadaduzoManager.Front?.ShowMessage((master?.name ?? "") + "\n" + (master?.intro ?? ""));
    }

    private bool _cardLoading;

    private System.Collections.IEnumerator OpenCard(External.TutorialGirlInfo card, Model.Weapon master)
    {
        _cardLoading = true;
        SceneFront.TryShowLoading(true, true);
        var asset = Asset;
        if (asset is not null)
        {
            yield return asset.LoadEffectWeapon(master);
        }
        SceneFront.TryShowLoading(false, true);
        card.Show(asset?.EffectWeaponImage?.texture, asset?.EffectWeaponName?.texture, Vorel.UI.IconAtlas.WeaponTypeLargeIcon(master.weapon_type_id),
            Vorel.UI.IconAtlas.ElementLargeIcon(master.element_id), master.cv, master.intro, master.voice_id);
        _cardLoading = false;
    }
}

/// <summary>A drawn girl in her result slot: her result icon, detail rarity plate, weapon type and element, and the new mark.</summary>
/// <summary>A slot's key before it opens: silver, gold or rainbow by the rarity of what it holds, each with its own animator.</summary>
public sealed class DrawKeyIcon : Behaviour
{
    [SerializeField, Required] private Animator _silverAnimator = null!;
    [SerializeField, Required] private Animator _goldAnimator = null!;
    [SerializeField, Required] private Animator _rainbowAnimator = null!;

    public Animator SilverAnimator => _silverAnimator;

    /// <summary>The shown key's animator: the first of silver, gold and rainbow that is active and enabled.</summary>
    public Animator? KeyAnimator => new[] { _silverAnimator, _goldAnimator, _rainbowAnimator }.FirstOrDefault(a => a.Enabled && a.GameObject.ActiveInHierarchy);

    public enum Colour { Silver, Gold, Rainbow }

    public static Colour ForWeapon(int rarity) => rarity >= 4 ? Colour.Rainbow : rarity == 3 ? Colour.Gold : Colour.Silver;

    public static Colour ForMaterial(int rarity) => rarity >= 5 ? Colour.Rainbow : rarity >= 3 ? Colour.Gold : Colour.Silver;

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Setup(Model.Weapon? weapon) => Show(ForWeapon(weapon?.rarity ?? 1));

    public void Setup(Model.Material? material) => Show(ForMaterial(material?.rarity ?? 1));

    private void Show(Colour colour)
    {
        _silverAnimator.GameObject.SetActive(colour == Colour.Silver);
        _goldAnimator.GameObject.SetActive(colour == Colour.Gold);
        _rainbowAnimator.GameObject.SetActive(colour == Colour.Rainbow);
        (colour switch { Colour.Gold => _goldAnimator, Colour.Rainbow => _rainbowAnimator, _ => _silverAnimator }).Rebind();
    }
}

public sealed class DrawGirlIcon : Behaviour
{
    [SerializeField, Required] private RawImage _girlIcon = null!;
    [SerializeField, Required] private Image _rarityIcon = null!;
    [SerializeField, Required] private Image _typeIcon = null!;
    [SerializeField, Required] private Image _elementIcon = null!;
    [SerializeField, Required] private GameObject _newIcon = null!;

    public Model.UserWeapon? uWeapon { get; private set; }
    public Texture? PictureShown => _girlIcon.GameObject.ActiveSelf ? _girlIcon.Texture : null;
    public Sprite? RarityShown => _rarityIcon.GameObject.ActiveSelf ? _rarityIcon.Sprite : null;
    public Sprite? TypeShown => _typeIcon.GameObject.ActiveSelf ? _typeIcon.Sprite : null;
    public Sprite? ElementShown => _elementIcon.GameObject.ActiveSelf ? _elementIcon.Sprite : null;
    public bool NewShown => _newIcon.ActiveSelf;

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Setup(Model.UserWeapon weapon)
    {
        uWeapon = weapon;
        var master = Vorel.MasterData.GetWeapon(weapon.weapon_id);
        var texture = RadaduzoManager.Asset?.GetResultWeaponIcon(weapon.weapon_id);
        _girlIcon.Texture = texture;
        _girlIcon.GameObject.SetActive(texture is not null);
        DrawIcons.Put(_rarityIcon, Vorel.UI.IconAtlas.RarityDetailIcon(master?.rarity_code ?? "") ?? Vorel.UI.IconAtlas.RarityIcon(master?.rarity_code ?? ""));
        DrawIcons.Put(_typeIcon, Vorel.UI.IconAtlas.WeaponTypeIcon(master?.weapon_type_id ?? 0));
        DrawIcons.Put(_elementIcon, Vorel.UI.IconAtlas.ElementSmallIcon(master?.element_id ?? 0));
        _newIcon.SetActive(weapon.new_arrival);
    }
}

/// <summary>A drawn memory crystal in its result slot: its icon and class mark, name, weight and purity, and the new or weight-record mark.</summary>
public sealed class DrawMateriaIcon : Behaviour
{
    [SerializeField, Required] private RawImage _materiaIcon = null!;
    [SerializeField, Required] private GameObject _newIcon = null!;
    [SerializeField, Required] private GameObject _recordIcon = null!;
    [SerializeField, Required] private Image _rarityIcon = null!;
    [SerializeField, Required] private TickerText _nameText = null!;
    [SerializeField, Required] private Text _weightText = null!;
    [SerializeField, Required] private Text _purityText = null!;

    public int userMateriaId { get; private set; }
    public Texture? PictureShown => _materiaIcon.GameObject.ActiveSelf ? _materiaIcon.Texture : null;
    public Sprite? ClassShown => _rarityIcon.GameObject.ActiveSelf ? _rarityIcon.Sprite : null;
    public bool NewShown => _newIcon.ActiveSelf;
    public bool RecordShown => _recordIcon.ActiveSelf;
    public (string Name, string Weight, string Purity) TextsShown => (_nameText.Text, _weightText.Value, _purityText.Value);

    /// <summary>Asks the crystal detail for this slot's crystal.</summary>
    public void OpenMateria()
    {
        if (RadaduzoManager.State is { } f) f.ResultUserMateriaId = userMateriaId;
    }

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Setup(Model.UserMaterial materia)
    {
        userMateriaId = materia.id;
        var master = Vorel.MasterData.GetMaterial(materia.material_id);
        _nameText.Text = master?.name ?? "記憶結晶";
        _weightText.Value = materia.weight.ToString("F1", CultureInfo.InvariantCulture) + "g";
        _purityText.Value = materia.purity.ToString("F2", CultureInfo.InvariantCulture) + "%";
        var texture = RadaduzoManager.Asset?.GetMateriaIcon(materia.material_id)?.texture;
        _materiaIcon.Texture = texture;
        _materiaIcon.GameObject.SetActive(texture is not null);
        DrawIcons.Put(_rarityIcon, Vorel.UI.IconAtlas.MateriaRarity(master?.rarity ?? 1));
        _newIcon.SetActive(materia.is_new);
        _recordIcon.SetActive(!materia.is_new && materia.new_weight_record);
    }
}

internal static class DrawIcons
{
    /// <summary>An atlas icon at its native size, hidden when the atlas has none.</summary>
    public static void Put(Image image, Sprite? sprite)
    {
        image.Sprite = sprite;
        image.GameObject.SetActive(sprite is not null);
        if (sprite is not null) image.SetNativeSize();
    }
}
