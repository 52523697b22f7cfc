/*
 * Shows a carousel of pictures with a name, a sliding description panel, an enlarged mode and a
 * short notice. Buttons only flip flags on PictureManager.State: the carousel items poll the
 * enlarge flag in Update, and ActionShow drives the backdrop, panel and notice. When the carousel
 * reports an item, OnScrollChange stores its index and hands its picture to the menu and the
 * description. Items are recycled, so a picture loaded in PictureParts.Setup is released when the
 * item gets another one or is disabled. Running tweens are kept in fields so that a new one can
 * first stop the old.
 */
using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Rendering;
using Platform.Tweening;
using Platform.UI;
using Vorel;
using Vorel.UI;

namespace PictureEngine.UI;

/// <summary>The viewer's canvas: its frame, carousel, description panel and the enlarge notice.</summary>
public sealed class UICanvas : Behaviour
{
    [SerializeField, Required] private PictureMenu _picMenu = null!;
    [SerializeField, Required] private PictureGraphic _picGraphic = null!;
    [SerializeField, Required] private PictureDescription _picDescription = null!;
    [SerializeField, Required] private PictureNotification _notification = null!;

    public PictureMenu Menu => _picMenu;
    public PictureGraphic Picture => _picGraphic;
    public PictureDescription Description => _picDescription;
    public PictureNotification Notification => _notification;

    // The overlay draws on its own canvas, so there is no camera object to show beside it.
    public void SetActive(bool value) => GameObject.SetActive(value);
}

/// <summary>The viewer's frame: backdrop, the picture's name and the description and close buttons.</summary>
public sealed class PictureMenu : Behaviour
{
    public static readonly string IsShow = "is_show";

    [SerializeField, Required] private Animator _animator = null!;
    [SerializeField, Required] private RawImage _imageBG = null!;
    [SerializeField, Required] private Text _nameText = null!;

    public Animator Animator => _animator;
    public string PictureName => _nameText.Value;

    public void Setup(Model.Picture? picture) => _nameText.Value = picture?.name ?? "";

    public void SetBG(Material? material)
    {
        // Without a material the backdrop keeps what it showed before.
        if (material is null) return;
        _imageBG.Material = material;
        // The texture is set before SetNativeSize because the native size is taken from it.
        _imageBG.Texture = material.GetTexture(AssetLoad.MaterialExtensions.LuminanceProperty);
        _imageBG.SetNativeSize();
    }

    public void ShowEnable(bool value)
    {
        // Does nothing while the animator is inactive, so the menu object has to be activated
        // first, as ActionSetup does.
        if (_animator.IsActiveAndEnabled) _animator.SetBool(IsShow, value);
    }

    /// <summary>The menu's closing has played to its end.</summary>
    public bool Hidden
    {
        get
        {
            var info = _animator.GetCurrentAnimatorStateInfo(0);
            // Both tests are needed: just after ShowEnable(false) the animator can still be in its
            // earlier state, whose time may already be past 1. A normalized time of 1 means the
            // state has played through once.
            return info.IsName("Hide") && info.NormalizedTime >= 1;
        }
    }

    public void OnGraphicEnlarge()
    {
        // Only the flag changes here. PictureParts.Update and ActionShow each compare it with the
        // value they last saw and start their own animation.
        if (PictureManager.State is { } s) s.Enlarged = !s.Enlarged;
    }

    public void OnDescription()
    {
        // The flag is a wish, not the panel's state: ActionShow shows the panel only while the
        // picture is not enlarged, and brings it back afterwards if the flag is still set.
        if (PictureManager.State is { } s) s.ShowDescription = !s.ShowDescription;
    }

    public void OnClosePicture() => PictureManager.Close();
}

/// <summary>The carousel of pictures and the backdrop behind an enlarged one.</summary>
public sealed class PictureGraphic : Behaviour
{
    public const float FadeSeconds = 0.16f;
    public const float EnlargeBaseSeconds = 0.4f;

    [SerializeField, Required] private InfiniteScroll _infiniteScroll = null!;
    [SerializeField, Required] private FixedScrollRect _fixedScrollRect = null!;
    [SerializeField, Required] private CanvasGroup _baseGroup = null!;
    [SerializeField, Required] private CanvasGroup _enlargeBase = null!;

    private Tween? _baseTween;
    private Tween? _enlargeTween;

    public FixedScrollRect Carousel => _fixedScrollRect;
    public InfiniteScroll Strip => _infiniteScroll;
    public CanvasGroup EnlargeBase => _enlargeBase;

    protected override void Awake()
    {
        // The carousel's two events are this widget's alone: bound where it wakes.
        _infiniteScroll.OnUpdateItem.AddListener(e => OnUpdateItem(e.Index, e.Item));
        _fixedScrollRect.OnFixedScroll.AddListener(e => OnScrollChange(e.ItemIndex, e.ListIndex));
    }

    public void Setup()
    {
        var count = PictureManager.Data?.PictureIds.Count ?? 0;
        // One picture has nowhere to loop to.
        _fixedScrollRect.MovementType = count < 2 ? MovementType.Clamped : MovementType.Unrestricted;
        _infiniteScroll.Setup(count);
        _fixedScrollRect.ResetScrollNumber();
        // Scroll position runs against the item index, so item 3 sits at -3. The strip is set up
        // and the scroll number reset before the carousel is placed.
        _fixedScrollRect.FixedScrollPosition = -(PictureManager.State?.ScrollIndex ?? 0);
        _enlargeBase.Alpha = 0;
        // Completing the fade at once opens the viewer in the stored mode with no visible
        // transition. When not enlarged, completion also runs the callback that deactivates the
        // backdrop.
        EnlargeTween(PictureManager.State?.Enlarged ?? false);
        _enlargeTween?.Complete();
    }

    public void OnUpdateItem(int index, GameObject obj)
    {
        // Without Data the item gets null, and PictureParts.Setup then leaves it empty with its
        // loading mark on.
        if (obj.GetComponent<PictureParts>() is { } parts) parts.Setup(PictureManager.Data?.At(index));
    }

    public void OnScrollChange(int itemNum, int listNum)
    {
        _ = listNum;
        if (PictureManager.Instance is not { } m) return;
        // Setup reads this index back to place the carousel, so it has to follow each item
        // reported here.
        m.Parts.State.ScrollIndex = itemNum;
        var picture = m.Parts.Data.At(itemNum);
        m.Parts.UI.Menu.Setup(picture);
        m.Parts.UI.Description.Setup(picture);
    }

    public void BtnChangeEnlarge() => PictureManager.UI?.Menu.OnGraphicEnlarge();

    public void ShowEnable(bool show)
    {
        // A fade-out still running has to be stopped, or its completion would deactivate the
        // object that is being shown again.
        _baseTween?.Kill();
        if (show)
        {
            GameObject.SetActive(true);
            _baseGroup.Alpha = 0;
            _baseTween = _baseGroup.DOFade(1, FadeSeconds);
            return;
        }
        // The object stays active until the fade has ended; deactivating it at once would cut the
        // fade short.
        _baseTween = _baseGroup.DOFade(0, FadeSeconds).OnComplete(() => GameObject.SetActive(false));
    }

    public void EnlargeTween(bool enlarged)
    {
        // Stops the opposite fade together with its callback, so a quick second toggle does not
        // lose the backdrop halfway.
        _enlargeTween?.Kill();
        if (enlarged)
        {
            _enlargeBase.GameObject.SetActive(true);
            _enlargeTween = _enlargeBase.DOFade(1, EnlargeBaseSeconds);
            return;
        }
        _enlargeTween = _enlargeBase.DOFade(0, EnlargeBaseSeconds).OnComplete(() => _enlargeBase.GameObject.SetActive(false));
    }

    protected override void OnDisable()
    {
        _baseTween?.Kill();
        _enlargeTween?.Kill();
    }
}

/// <summary>One picture of the carousel: the large picture in its rarity frame with its stars.</summary>
public sealed class PictureParts : Behaviour
{
    public const float FadeSeconds = 0.3f;
    public const float EnlargeSeconds = 0.5f;
    public const float ChromeSeconds = 0.1f;
    /// <summary>
    /// The frame and stars return 0.4 seconds into the 0.5 second shrink and take 0.1 seconds, so
    /// all parts finish together.
    /// </summary>
    public const float ChromeBackAt = 0.4f;
    /// <summary>
    /// Measured from the top-centre anchor that EnlargedTween sets at rest; with the centre anchor
    /// of the enlarged mode this value would put the picture elsewhere.
    /// </summary>
    public const float RestY = -609f;
    public const float RestScale = 0.86f;

    [SerializeField, Required] private RawImage _pictureImage = null!;
    [SerializeField, Required] private CanvasGroup _pictureGroup = null!;
    [SerializeField, Required] private GameObject _loading = null!;
    [SerializeField, Required] private Image _frameImage = null!;
    [SerializeField] private string[] _frameSprites = [];
    [SerializeField, Required] private CanvasGroup _rarityGroup = null!;
    [SerializeField] private GameObject[] _rarityIcons = [];
    [SerializeField] private string _starSprite = "";

    private readonly List<GameObject> _stars = [];
    private Tween? _pictureFade;
    private Tween? _enlargedTween;

    /// <summary>
    /// 0 means the item holds no picture. Loading, showing and releasing all depend on ids starting
    /// at 1.
    /// </summary>
    public int pictureId { get; private set; }
    public bool enlarged { get; private set; }
    public bool Loading => _loading.ActiveSelf;
    public RawImage Image => _pictureImage;
    public string FrameSprite { get; private set; } = "";
    public int StarsShown => _stars.Count(s => s.ActiveSelf);

    private PictureAsset? Asset => PictureManager.Asset;

    public void Setup(Model.Picture? picture)
    {
        // A recycled item gives back its old picture before it takes the next. Setting the id to 0
        // afterwards keeps one load from being released twice when the new picture is null.
        if (pictureId >= 1) Asset?.ReleasePicture(pictureId);
        pictureId = 0;
        _pictureFade?.Kill();
        _loading.SetActive(true);
        _pictureGroup.Alpha = 0;
        _pictureImage.Enabled = false;
        if (picture is null) return;
        pictureId = picture.id;
        Asset?.LoadPicture(pictureId);
        // A picture already loaded appears at once, without a fade. Otherwise this call changes
        // nothing and Update tries again until the texture is there.
        SetupPictureImage(false);
        if (_frameSprites.Length > 0)
        {
            // FrameIndex holds the result inside the array: with 4 frames, rarity 0 gives index 0,
            // rarity 3 gives 2 and rarity 9 gives 3.
            FrameSprite = _frameSprites[FrameIndex(picture.rarity, _frameSprites.Length)];
            _frameImage.Sprite = IconAtlas.Find(FrameSprite);
        }
        ShowStars(picture.rarity);
        _enlargedTween?.Kill();
        enlarged = PictureManager.State?.Enlarged ?? false;
        _enlargedTween = EnlargedTween();
        // Jumps to the end, so an item recycled during scrolling appears in the current mode
        // instead of animating into it.
        _enlargedTween.Complete();
    }

    /// <summary>The frame of a rarity, counting from 1 and held to the frames there are.</summary>
    public static int FrameIndex(int rarity, int frames) => Math.Clamp(rarity, 1, Math.Max(1, frames)) - 1;

    private void ShowStars(int rarity)
    {
        // The authored icons are taken over on first use only; after that the list also holds the
        // copies made below.
        if (_stars.Count == 0)
        {
            _stars.AddRange(_rarityIcons);
            // The star is an icon-atlas picture, which the atlas gives only once it is loaded.
            foreach (var star in _stars)
                if (star.GetComponent<Image>() is { Sprite: null } image) image.Sprite = IconAtlas.Find(_starSprite);
        }
        if (_stars.Count == 0) return;
        var parent = _stars[0].Transform.Parent;
        // Adds only what is missing: 3 icons and rarity 5 make two copies. A later rarity of 2
        // adds nothing, and the last loop hides indexes 2 to 4.
        while (_stars.Count < rarity)
        {
            var copy = Instantiate(_stars[0]);
            copy.Transform.SetParent(parent, false);
            copy.Transform.SetAsLastSibling();
            _stars.Add(copy);
        }
        for (var i = 0; i < _stars.Count; i++) _stars[i].SetActive(i < rarity);
    }

    protected override void Update()
    {
        SetupPictureImage(true);
        var wanted = PictureManager.State?.Enlarged ?? false;
        // Starts a tween only when the flag has changed; without this test the tween would be
        // restarted on each frame and never get to its end.
        if (wanted == enlarged) return;
        _enlargedTween?.Kill();
        enlarged = wanted;
        _enlargedTween = EnlargedTween();
    }

    private void SetupPictureImage(bool fade)
    {
        // The image's Enabled flag also records that the picture has been shown, so the call from
        // Update ends here once it is. Setup and OnDisable clear it to allow the next one.
        if (_pictureImage.Enabled || pictureId < 1) return;
        // No texture yet: the loading mark stays on until a later frame finds one.
        if (Asset?.GetPicture(pictureId) is not { } texture) return;
        _pictureImage.Texture = texture;
        _pictureImage.Enabled = true;
        _pictureImage.SetNativeSize();
        _loading.SetActive(false);
        if (fade) _pictureFade = _pictureGroup.DOFade(1, FadeSeconds);
        else _pictureGroup.Alpha = 1;
    }

    /// <summary>
    /// Builds the move from the current pose to the mode held in the enlarged field, so that field
    /// must be set before the call. Enlarged means centred, full scale, with frame and stars gone
    /// within the first 0.1 seconds; at rest the picture hangs from the top at 0.86 scale. Starting
    /// from the current pose lets a toggle halfway turn round without a jump.
    /// </summary>
    private Sequence EnlargedTween()
    {
        var rect = _pictureImage.RectTransform;
        var anchor = enlarged ? new Vector2(0.5f, 0.5f) : new Vector2(0.5f, 1f);
        var s = Tweens.Sequence();
        s.Join(Tweens.To(() => rect.AnchorMin, v => rect.AnchorMin = v, anchor, EnlargeSeconds));
        s.Join(Tweens.To(() => rect.AnchorMax, v => rect.AnchorMax = v, anchor, EnlargeSeconds));
        s.Join(rect.DOAnchorPosY(enlarged ? 0 : RestY, EnlargeSeconds));
        s.Join(rect.DOScale(enlarged ? new Vector3(1, 1, 1) : new Vector3(RestScale, RestScale, 1), EnlargeSeconds));
        var at = enlarged ? 0 : ChromeBackAt;
        var alpha = enlarged ? 0f : 1f;
        s.Insert(at, _rarityGroup.DOFade(alpha, ChromeSeconds));
        s.Insert(at, _frameImage.DOFade(alpha, ChromeSeconds));
        return s;
    }

    protected override void OnDisable()
    {
        // Gives the picture back when the item is hidden. With the id at 0, Update shows nothing
        // after a reactivation until Setup has run again.
        if (pictureId >= 1) Asset?.ReleasePicture(pictureId);
        pictureId = 0;
        _pictureImage.Enabled = false;
        _pictureFade?.Kill();
        _enlargedTween?.Kill();
    }
}

/// <summary>The description panel: the text, the skill texts and the skill's time window.</summary>
public sealed class PictureDescription : Behaviour
{
    public const float SlideSeconds = 0.16f;

    [SerializeField, Required] private RectTransform _moveTransform = null!;
    [SerializeField, Required] private CanvasGroup _moveGroup = null!;
    [SerializeField, Required] private SkillParam _skillParam = null!;
    [SerializeField, Required] private SkillParam _skillTime = null!;
    [SerializeField, Required] private UIScrollRect _scrollRect = null!;
    [SerializeField, Required] private Text _description = null!;

    private Sequence? _tween;

    public string Description => _description.Value;
    public SkillParam Skills => _skillParam;
    public SkillParam Time => _skillTime;
    public bool Shown => GameObject.ActiveSelf;

    public void Setup(Model.Picture? picture)
    {
        _description.Value = picture?.description ?? "";
        _scrollRect.VerticalNormalizedPosition = 1;
        // A null picture, or one without skill texts, becomes an empty list, which hides the block
        // instead of leaving the last picture's texts in it.
        var skills = picture?.skill_descriptions ?? [];
        _skillParam.GameObject.SetActive(skills.Length > 0);
        if (skills.Length > 0) _skillParam.SetTexts(skills);
        var time = picture?.long_skill_effective_time;
        _skillTime.GameObject.SetActive(!string.IsNullOrEmpty(time));
        if (!string.IsNullOrEmpty(time)) _skillTime.SetTexts([time]);
    }

    public void ShowEnable(bool show)
    {
        // Has to be read before Kill, after which the tween no longer counts as active.
        var playing = _tween is { IsActive: true, IsPlaying: true, IsComplete: false };
        _tween?.Kill();
        var s = Tweens.Sequence();
        if (show)
        {
            GameObject.SetActive(true);
            // Only a fresh opening starts from -20. If a slide is still running, the panel turns
            // round from where it is and does not jump.
            if (!playing) _moveTransform.AnchoredPosition = _moveTransform.AnchoredPosition with { Y = -20 };
            s.Join(_moveGroup.DOFade(1, SlideSeconds));
            s.Join(_moveTransform.DOAnchorPosY(0, SlideSeconds));
        }
        else
        {
            s.Join(_moveGroup.DOFade(0, SlideSeconds));
            s.Join(_moveTransform.DOAnchorPosY(-10, SlideSeconds));
            // The panel is deactivated only after the slide, so Shown stays true while it is
            // closing.
            s.OnComplete(() => GameObject.SetActive(false));
        }
        _tween = s;
    }

    public void HideNow()
    {
        // Stopping the slide first also drops its pending callback, which could otherwise hide a
        // panel opened again soon after.
        _tween?.Kill();
        _tween = null;
        GameObject.SetActive(false);
    }

    protected override void OnDisable() => _tween?.Kill();
}

/// <summary>A list of texts: the first object is the template for more.</summary>
public sealed class SkillParam : Behaviour
{
    [SerializeField] private Text[] _textList = [];

    /// <summary>
    /// Filled from the authored texts by the first SetTexts and extended with copies; entry i shows
    /// text i.
    /// </summary>
    private readonly List<Text> _texts = [];

    public IEnumerable<string> Shown => _texts.Where(t => t.GameObject.ActiveSelf).Select(t => t.Value);

    public void SetTexts(IReadOnlyList<string?> texts)
    {
        if (_texts.Count == 0) _texts.AddRange(_textList);
        // With no authored text there is no template to copy, so nothing is shown.
        if (_texts.Count == 0) return;
        for (var i = 0; i < texts.Count; i++)
        {
            // With one template and three texts, i = 1 and i = 2 each add a copy. A following call
            // with one text reuses entry 0 and hides entries 1 and 2 in the last loop.
            if (_texts.Count <= i)
            {
                var copy = Instantiate(_texts[0].GameObject);
                copy.Transform.SetParent(_texts[0].Transform.Parent, false);
                _texts.Add(copy.GetComponent<Text>()!);
            }
            _texts[i].GameObject.SetActive(true);
            _texts[i].Value = texts[i] ?? "";
        }
        for (var i = texts.Count; i < _texts.Count; i++) _texts[i].GameObject.SetActive(false);
    }
}

/// <summary>The short notice the first enlarge of an opening shows.</summary>
public sealed class PictureNotification : Behaviour
{
    [SerializeField, Required] private CanvasGroup _canvasGroup = null!;

    private Sequence? _fade;

    public bool Shown => GameObject.ActiveSelf;
    public float Alpha => _canvasGroup.Alpha;

    /// <summary>
    /// Plays the notice from its start, even if one is still running. It fades in from 0.2 to 0.7
    /// seconds, stays full until 1.4, is gone at 1.9 and then deactivates itself. ActionShow
    /// decides whether it is due.
    /// </summary>
    public void ShowActive()
    {
        GameObject.SetActive(true);
        _fade?.Kill();
        _canvasGroup.Alpha = 0;
        var s = Tweens.Sequence();
        s.Insert(0.2f, _canvasGroup.DOFade(1, 0.5f).SetEase(Ease.OutCubic));
        s.Insert(1.4f, _canvasGroup.DOFade(0, 0.5f).SetEase(Ease.InCubic));
        s.OnComplete(() => GameObject.SetActive(false));
        _fade = s;
    }

    protected override void OnDisable() => _fade?.Kill();
}
