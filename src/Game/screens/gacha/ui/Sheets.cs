using System.Collections;
using System.Globalization;
using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.Tweening;
using Platform.UI;
using Vorel;

namespace Radaduzo.UI;

/// <summary>
/// The panel sheet overlay on the front canvas: two sheet carousels (the second made from the first when first needed),
/// so a draw that completes a sheet can send one out while the next one's stamps land.
/// </summary>
public sealed class GachaSheet : RadaduzoWidget
{
    public const string Key = "gacha_sheet";

    [SerializeField, Required] private PanelSheetRoot _sheet1 = null!;

    private PanelSheetRoot? _sheet2;

    public PanelSheetRoot Sheet1 => _sheet1;
    public PanelSheetRoot Sheet2 => _sheet2 ?? _sheet1;

    public bool IsOpen => GameObject.ActiveSelf;
    public int PageIndex => _sheet1.PageIndex;
    public int PageCount => _sheet1.PageCount;
    public PanelSheet? Shown => _sheet1.CurrentPanelSheet;
    public bool BalloonShown => Shown?.BalloonShown ?? false;
    public PanelSheet.Step Balloon => Shown?.Balloon ?? PanelSheet.Step.None;
    public bool CompleteShown => Shown?.CompleteShown ?? false;
    public int StampsShown => Shown?.StampsShown ?? 0;
    public Texture? Picture => Shown?.Picture;

    /// <summary>A carousel stands in with its buttons, waiting for the player to close it.</summary>
    public bool WaitsForClose => IsOpen && new[] { _sheet1, _sheet2 }.Any(v => v is { GameObject.ActiveSelf: true, ActiveButtonShown: true, OutNormalizeTime: 0 });

    public void SetActive(bool value)
    {
        GameObject.SetActive(value);
        RadaduzoManager.Front?.Receiver.SetKey(Key, value);
    }

    /// <summary>Makes the second carousel once; hides both.</summary>
    public void InitSheet()
    {
        if (_sheet2 is null)
        {
            var copy = Instantiate(_sheet1.GameObject);
            copy.Transform.SetParent(_sheet1.Transform.Parent, false);
            copy.Name = "View2";
            BindRow(copy);
            _sheet2 = copy.GetComponent<PanelSheetRoot>();
        }
        _sheet1.SetActive(false);
        _sheet2?.SetActive(false);
    }

    /// <summary>A schedule's catalogue: every sheet, the one the player is on with its balloon.</summary>
    public void Show(Model.GachaPanelSheetList list)
    {
        Open();
        _sheet1.Setup(list);
    }

    /// <summary>The player's sheets: the first is the one in play, the second the next one.</summary>
    public void Show(Model.UserOpenGachaPanelPageParam page)
    {
        Open();
        _sheet1.Setup(page);
    }

    private void Open()
    {
        SetActive(true);
        InitSheet();
        _sheet1.SetActive(true);
    }

    /// <summary>Plays the carousels out; the window hides once they are out.</summary>
    public void Close()
    {
        _sheet1.BtnClose();
        if (_sheet2 is { GameObject.ActiveSelf: true } second) second.BtnClose();
    }

    protected override void Update()
    {
        // Opened from the catalogue or the open sheets, the window goes once its carousel has played out.
        if (_sheet1.GameObject.ActiveSelf && _sheet1.OutNormalizeTime >= 1 && !_sheet1.Revealing && (_sheet2 is null || !_sheet2.GameObject.ActiveSelf))
            Hide();
    }

    public void Hide()
    {
        if (!IsOpen) return;
        _sheet1.Clear();
        _sheet2?.Clear();
        SetActive(false);
    }
}

/// <summary>The sheet window's shade behind its carousels: shown and hidden with them, its animator plays by itself.</summary>
public sealed class PanelView : Behaviour
{
    [SerializeField, Required] private Platform.Animation.Animator _animator = null!;

    public Platform.Animation.Animator Animator => _animator;

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Setup() { }
}

/// <summary>
/// One carousel of sheets: pages on a clamped snapping strip with dots and arrows, its buttons, and the window's way
/// in and out ("In" and "Out" on its animator).
/// </summary>
public sealed class PanelSheetRoot : RadaduzoWidget
{
    public const float ArrowSeconds = 0.25f;

    [SerializeField, Required] private Platform.Animation.Animator _sheetAnimator = null!;
    [SerializeField, Required] private FixedScrollRect _scrollRect = null!;
    [SerializeField, Required] private InfiniteScroll _infiniteScroll = null!;
    [SerializeField, Required] private FixedScrollPoint _scrollPosition = null!;
    [SerializeField, Required] private Text _title = null!;
    [SerializeField, Required] private RectTransform _buttonLayout = null!;
    [SerializeField, Required] private LayoutElement _scrollElement = null!;
    [SerializeField, Required] private Global.UI.ButtonEvent _closeButton = null!;
    [SerializeField, Required] private Global.UI.ButtonEvent _infoButton = null!;
    [SerializeField, Required] private GameObject _scrollArrow = null!;
    [SerializeField, Required] private Button _navigationL = null!;
    [SerializeField, Required] private Button _navigationR = null!;

    private readonly Leaflet.Data _leaflet = new();
    private readonly Dictionary<int, Texture2D?> _pictures = [];
    private Model.GachaPanelSheet?[]? _sheets;
    private Model.UserOpenGachaPanelSheet?[]? _userSheets;
    private int _currentIndex, _nextIndex;

    public PanelSheet? CurrentPanelSheet { get; private set; }
    public int PageIndex { get; private set; }
    public int PageCount => _sheets?.Length ?? _userSheets?.Length ?? 0;
    public bool Revealing { get; private set; }
    public bool ScrollArrowShown => _scrollArrow.ActiveSelf;
    public bool InfoShown => _infoButton.GameObject.ActiveSelf;
    public bool DotsShown => _scrollPosition.GameObject.ActiveSelf;
    public bool Scrolls => _scrollRect.Enabled;
    public MovementType Movement => _scrollRect.MovementType;
    public float MinHeight => _scrollElement.MinHeight;

    /// <summary>How far "In" has played (0 when another state plays).</summary>
    public float InNormalizeTime => NormalizeTime("In");

    /// <summary>How far "Out" has played (0 when another state plays).</summary>
    public float OutNormalizeTime => NormalizeTime("Out");

    private float NormalizeTime(string state)
    {
        var info = _sheetAnimator.GetCurrentAnimatorStateInfo(0);
        return info.IsName(state) ? info.NormalizedTime : 0;
    }

    protected override void Awake()
    {
        _infiniteScroll.OnUpdateItem.AddListener(u => OnUpdateImage(u.Index, u.Item));
        _scrollRect.OnFixedScroll.AddListener(e => OnScrollChange(e.ItemIndex, e.ListIndex));
        _closeButton.OnClick.AddListener(BtnClose);
        _infoButton.OnClick.AddListener(BtnInfo);
        _navigationL.OnClick.AddListener(() => _scrollRect.MovePrev(ArrowSeconds));
        _navigationR.OnClick.AddListener(() => _scrollRect.MoveNext(ArrowSeconds));
    }

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void ActiveButton(bool value) => _buttonLayout.GameObject.SetActive(value);

    public bool ActiveButtonShown => _buttonLayout.GameObject.ActiveSelf;

    public void Setup(Model.GachaPanelSheetList list)
    {
        _title.Value = "パネルシート一覧";
        (_sheets, _userSheets, _currentIndex, _nextIndex) = (list.gacha_panel_sheets ?? [], null, list.current_sheet_index, -1);
        if (list.leaflet is { } leaflet) (_leaflet.assetId, _leaflet.title, _leaflet.index) = (leaflet.id, leaflet.title, leaflet.index);
        else _leaflet.assetId = 0;
        Lay(_sheets.Length, _sheets.Select(s => s?.texture_id ?? 0));
    }

    public void Setup(Model.UserOpenGachaPanelPageParam page)
    {
        _title.Value = "獲得パネル";
        (_sheets, _userSheets, _currentIndex, _nextIndex) = (null, page.panel_sheets ?? [], 0, 1);
        (_leaflet.assetId, _leaflet.title, _leaflet.index) = (page.leaflet_id, page.leaflet_title, page.leaflet_page);
        Lay(_userSheets.Length, _userSheets.Select(s => s?.gacha_panel_sheet?.texture_id ?? 0));
    }

    private void Lay(int count, IEnumerable<int> textureIds)
    {
        var scrolls = count > 1;
        _scrollArrow.SetActive(scrolls);
        _scrollPosition.Setup(count);
        _scrollPosition.SetActive(scrolls);
        _scrollRect.MovementType = scrolls ? MovementType.Elastic : MovementType.Clamped;
        _scrollRect.Enabled = scrolls;
        FitHeight(textureIds);
        _infiniteScroll.Setup(count);
        _scrollRect.FixedScrollPosition = 0;
        _scrollRect.ResetScrollNumber();
        _navigationL.GameObject.SetActive(false);
        _navigationR.GameObject.SetActive(false);
        _infoButton.GameObject.SetActive(_leaflet.assetId > 0);
        CurrentPanelSheet = null;
        PageIndex = 0;
        ActiveButton(false);
        PlayIn(0);
    }

    public void OnUpdateImage(int num, GameObject obj)
    {
        if (obj.GetComponent<PanelSheet>() is not { } page) return;
        var step = num == _nextIndex ? PanelSheet.Step.Next : num == _currentIndex ? PanelSheet.Step.Current : PanelSheet.Step.None;
        if (_sheets is { Length: > 0 } sheets && num < sheets.Length && sheets[num] is { } sheet) page.Setup(sheet, step, Picture(sheet.texture_id));
        else if (_userSheets is { Length: > 0 } users && num < users.Length && users[num] is { } user && user.gacha_panel_sheet is { } open)
            page.Setup(user, step, Picture(open.texture_id));
    }

    public void OnScrollChange(int itemNum, int listNum)
    {
        if (_infiniteScroll.FindObject(listNum)?.GetComponent<PanelSheet>() is { } page) CurrentPanelSheet = page;
        PageIndex = itemNum;
        var count = PageCount;
        _navigationL.GameObject.SetActive(count > 1 && itemNum != 0);
        _navigationR.GameObject.SetActive(count > 1 && itemNum + 1 != count);
    }

    public void PlayIn(float normalizeTime) => _sheetAnimator.Play("In", 0, normalizeTime);

    public void PlayOut(float normalizeTime) => _sheetAnimator.Play("Out", 0, normalizeTime);

    public void BtnInfo()
    {
        SceneFront.Instance?.Leaflet.Show(_leaflet);
        BtnClose();
    }

    /// <summary>Ignored while the carousel plays out; otherwise its stamp bursts go and it plays out.</summary>
    public void BtnClose()
    {
        if (_sheetAnimator.GetCurrentAnimatorStateInfo(0).IsName("Out")) return;
        CurrentPanelSheet?.AllClearEffect();
        PlayOut(0);
    }

    /// <summary>
    /// The reveal of one sheet after a draw: the sheet alone, its earlier panels shown, the panels this draw opened
    /// stamped one after another, then the completion when the draw finished the sheet.
    /// </summary>
    public IEnumerator Effect(Model.UserOpenGachaPanelSheet sheet, Model.UserOpenGachaPanel?[] panels)
    {
        Revealing = true;
        _title.Value = "パネル獲得";
        (_sheets, _userSheets, _currentIndex, _nextIndex) = (null, [sheet], -1, -1);
        CurrentPanelSheet = null;
        FitHeight([sheet.gacha_panel_sheet?.texture_id ?? 0]);
        _infiniteScroll.Setup(1);
        _scrollRect.FixedScrollPosition = 0;
        _scrollRect.ResetScrollNumber();
        _scrollRect.MovementType = MovementType.Clamped;
        _scrollRect.Enabled = true;
        _scrollPosition.SetActive(false);
        _scrollArrow.SetActive(false);
        _navigationL.GameObject.SetActive(false);
        _navigationR.GameObject.SetActive(false);
        ActiveButton(false);
        _infoButton.GameObject.SetActive(false);
        while (CurrentPanelSheet is null) yield return null;
        var page = CurrentPanelSheet;
        page.SetEffect(sheet, panels, Picture(sheet.gacha_panel_sheet?.texture_id ?? 0));
        PlayIn(0);
        while (InNormalizeTime < 1) yield return null;
        var reveal = page.Effect(sheet.completed);
        yield return reveal;
        _scrollRect.Enabled = false;
        Revealing = false;
    }

    /// <summary>The carousel stands as tall as the tallest sheet picture; without any picture it keeps its last height.</summary>
    private void FitHeight(IEnumerable<int> textureIds)
    {
        var tallest = TallestPicture(textureIds.Select(id => Asset?.GetPanelSheet(id)));
        if (tallest > 0) _scrollElement.MinHeight = tallest;
        else Log.Warning("Panel sheets without a picture: the carousel keeps its height");
        LayoutRebuilder.ForceRebuildLayoutImmediate((RectTransform)Transform);
    }

    /// <summary>The height of the tallest sheet picture (its luminance plane); 0 when none has one.</summary>
    public static int TallestPicture(IEnumerable<Material?> sheets) =>
        sheets.Select(m => AssetLoad.MaterialExtensions.GetLuminanceTex(m)?.Height ?? 0).DefaultIfEmpty(0).Max();

    /// <summary>The split sheet material joined once per texture id while the window is open.</summary>
    private Texture2D? Picture(int textureId)
    {
        if (_pictures.TryGetValue(textureId, out var held)) return held;
        var joined = AssetLoad.LumaChromaPictures.Join(Asset?.GetPanelSheet(textureId));
        _pictures[textureId] = joined;
        return joined;
    }

    /// <summary>Gives the joined pictures back and forgets the sheets.</summary>
    public void Clear()
    {
        Revealing = false;
        foreach (var item in _infiniteScroll.Items) item.GameObject.GetComponent<PanelSheet>()?.AllClearEffect();
        foreach (var texture in _pictures.Values) AssetLoad.Unloader.Texture(texture);
        _pictures.Clear();
        (_sheets, _userSheets) = (null, null);
        CurrentPanelSheet = null;
        SetActive(false);
    }
}

/// <summary>
/// One sheet page: the sheet picture with a light sweeping over each prize, the balloon of the sheet in play or the next
/// one, and the opened panels (a mask over the prize and a stamp on it). Masks, stamps and sweeps are made from the
/// first of each as the sheet needs them.
/// </summary>
public sealed class PanelSheet : Behaviour
{
    public enum Step { None = 0, Current = 1, Next = 2 }

    /// <summary>A stamp starts once the one before has played this far.</summary>
    public const float NextStampAt = 0.8f;

    public sealed record StampSet(Image Mask, PanelGet Stamp);

    [SerializeField, Required] private RawImage _basePanel = null!;
    [SerializeField, Required] private RawImage _maskPanel = null!;
    [SerializeField, Required] private Image _currentIcon = null!;
    [SerializeField, Required] private Image _nextIcon = null!;
    [SerializeField, Required] private Image _completeImage = null!;
    [SerializeField, Required] private Platform.Animation.Animator _completeEffect = null!;
    [SerializeField, Required] private Image _mask = null!;
    [SerializeField, Required] private PanelGet _stamp = null!;
    [SerializeField, Required] private PanelShine _shine = null!;

    private readonly List<Image> _masks = [];
    private readonly List<PanelGet> _stamps = [];
    private readonly List<PanelShine> _shines = [];
    private readonly List<StampSet> _openPanels = [];

    public bool BalloonShown => _currentIcon.GameObject.ActiveSelf || _nextIcon.GameObject.ActiveSelf;
    public Step Balloon => _nextIcon.GameObject.ActiveSelf ? Step.Next : _currentIcon.GameObject.ActiveSelf ? Step.Current : Step.None;
    public Image CurrentIcon => _currentIcon;
    public Image NextIcon => _nextIcon;
    public Image CompleteImage => _completeImage;
    public bool CompleteShown => _completeImage.GameObject.ActiveSelf;
    public bool CompleteEffectShown => _completeEffect.GameObject.ActiveSelf;
    public int StampsShown => _stamps.Count(s => s.GameObject.ActiveSelf);
    public int ShinesShown => _shines.Count(s => s.GameObject.ActiveSelf);
    public IReadOnlyList<PanelShine> Shines => _shines;
    public Texture? Picture => _basePanel.Texture;

    protected override void Awake()
    {
        if (_masks.Count > 0) return;
        _masks.Add(_mask);
        _stamps.Add(_stamp);
        _shines.Add(_shine);
    }

    public void SetActive(bool value) => GameObject.SetActive(value);

    /// <summary>A catalogue sheet: the picture and its sweeps, the balloon; nothing opened.</summary>
    public void Setup(Model.GachaPanelSheet sheet, Step step, Texture2D? picture)
    {
        Awake();
        SetGachaPanelSheet(sheet, picture);
        SetBalloonIcon(step, sheet);
        _maskPanel.GameObject.SetActive(false);
        _completeEffect.GameObject.SetActive(false);
        _completeImage.GameObject.SetActive(false);
        HideFrom(0);
    }

    /// <summary>One of the player's sheets: its opened panels stamped, a finished sheet veiled and marked.</summary>
    public void Setup(Model.UserOpenGachaPanelSheet sheet, Step step, Texture2D? picture)
    {
        Awake();
        SetGachaPanelSheet(sheet.gacha_panel_sheet!, picture);
        SetBalloonIcon(step, sheet.gacha_panel_sheet!);
        SetCompleted(sheet.completed);
        _completeEffect.GameObject.SetActive(false);
        _completeImage.GameObject.SetActive(sheet.completed);
        var opened = (sheet.user_open_gacha_panels ?? []).Where(p => p?.gacha_panel is not null).ToArray();
        for (var i = 0; i < opened.Length; i++) SetStamp(opened[i]!.gacha_panel!, i, open: false);
        HideFrom(opened.Length);
    }

    /// <summary>Gets the sheet ready for its reveal: the panels this draw opened wait hidden, the earlier ones show.</summary>
    public void SetEffect(Model.UserOpenGachaPanelSheet sheet, Model.UserOpenGachaPanel?[] panels, Texture2D? picture)
    {
        Awake();
        SetGachaPanelSheet(sheet.gacha_panel_sheet!, picture);
        SetBalloonIcon(Step.None, sheet.gacha_panel_sheet!);
        _maskPanel.GameObject.SetActive(false);
        _completeEffect.GameObject.SetActive(false);
        _completeImage.GameObject.SetActive(false);
        _openPanels.Clear();
        var opened = (sheet.user_open_gacha_panels ?? []).Where(p => p?.gacha_panel is not null).ToArray();
        for (var i = 0; i < opened.Length; i++)
        {
            var open = panels.Any(p => p?.id == opened[i]!.id);
            var set = SetStamp(opened[i]!.gacha_panel!, i, open);
            if (open) _openPanels.Add(set);
        }
        HideFrom(opened.Length);
    }

    /// <summary>The reveal: each waiting stamp lands in turn (the next starts at 0.8 of the one before), then the completion.</summary>
    public IEnumerator Effect(bool completed)
    {
        foreach (var set in _openPanels)
        {
            set.Stamp.SetActive(true);
            set.Stamp.PlayShow(0);
            while (set.Stamp.ShowNormalizeTime < NextStampAt) yield return null;
            set.Mask.GameObject.SetActive(true);
        }
        if (_openPanels.Count > 0)
            while (_openPanels[^1].Stamp.ShowNormalizeTime < 1) yield return null;
        if (!completed) yield break;
        AllClearEffect();
        SetCompleted(true);
        _completeEffect.GameObject.SetActive(true);
        Log.Info("Panel sheet completed: " + GameObject.Name);
        SoundController.PlaySE(Vorel.Sound.SE.Complete);
        _completeEffect.Play("Complete", 0, 0);
        // The play takes effect at the animator's next step.
        yield return null;
        while (_completeEffect.GetCurrentAnimatorStateInfo(0).NormalizedTime < 1) yield return null;
        _completeImage.GameObject.SetActive(true);
    }

    public void AllClearEffect()
    {
        foreach (var stamp in _stamps) stamp.Effect.ClearEffect();
    }

    private void SetCompleted(bool completed)
    {
        _maskPanel.GameObject.SetActive(completed);
        if (!completed) return;
        _maskPanel.Texture = _basePanel.Texture;
        _maskPanel.SetNativeSize();
    }

    private void SetGachaPanelSheet(Model.GachaPanelSheet sheet, Texture2D? picture)
    {
        _basePanel.Texture = picture;
        if (picture is not null) _basePanel.SetNativeSize();
        var n = 0;
        foreach (var panel in sheet.gacha_panels ?? [])
        {
            if (panel is not { animation_image_id: >= 1 }) continue;
            var shine = Take(_shines, n++);
            shine.RectTransform.AnchoredPosition = new Vector2((float)panel.animation_mask_x, (float)panel.animation_mask_y);
            shine.SetActive(true);
            shine.Setup(panel.animation_mask_image_id, (float)panel.animation_mask_image_width, (float)panel.animation_mask_image_height,
                panel.animation_image_id, (float)panel.animation_image_width, (float)panel.animation_image_angle,
                (float)panel.animation_loop_wait_time, (float)panel.animation_speed);
        }
        for (var i = n; i < _shines.Count; i++) _shines[i].SetActive(false);
    }

    private void SetBalloonIcon(Step step, Model.GachaPanelSheet sheet)
    {
        var at = new Vector2(sheet.baloon_x, sheet.baloon_y);
        _currentIcon.GameObject.SetActive(step == Step.Current);
        _nextIcon.GameObject.SetActive(step == Step.Next);
        _currentIcon.RectTransform.AnchoredPosition = at;
        _nextIcon.RectTransform.AnchoredPosition = at;
    }

    private StampSet SetStamp(Model.GachaPanel panel, int index, bool open)
    {
        var asset = RadaduzoManager.Asset;
        var mask = Take(_masks, index);
        mask.Sprite = asset?.GetPanelMask(panel.mask_image_id);
        mask.RectTransform.SizeDelta = new Vector2(panel.mask_width, panel.mask_height);
        mask.RectTransform.AnchoredPosition = new Vector2(panel.mask_x, panel.mask_y);
        var stamp = Take(_stamps, index);
        stamp.SetSprite(asset?.GetPanelStamp(panel.stamp_image_id));
        var scale = (float)(panel.stamp_scale > 0 ? panel.stamp_scale : 1);
        stamp.RectTransform.LocalScale = new Vector3(scale, scale, 1);
        stamp.RectTransform.AnchoredPosition = new Vector2(panel.stamp_x, panel.stamp_y);
        if (open)
        {
            mask.GameObject.SetActive(false);
            stamp.SetActive(false);
            stamp.Effect.SetEffect();
        }
        else
        {
            mask.GameObject.SetActive(true);
            stamp.SetActive(true);
            stamp.PlayShow(1);
            stamp.Effect.ClearEffect();
        }
        return new StampSet(mask, stamp);
    }

    private void HideFrom(int n)
    {
        for (var i = n; i < _masks.Count; i++) _masks[i].GameObject.SetActive(false);
        for (var i = n; i < _stamps.Count; i++) _stamps[i].SetActive(false);
    }

    /// <summary>The <paramref name="index"/>-th of a list, copying its first under the same parent until there are enough.</summary>
    private static T Take<T>(List<T> list, int index) where T : Component
    {
        while (list.Count <= index)
        {
            var copy = Instantiate(list[0].GameObject);
            copy.Transform.SetParent(list[0].Transform.Parent, false);
            // Beside the last copy, so the overlay, balloons and marks authored after the first stay drawn above them all.
            copy.Transform.SetSiblingIndex(list[^1].Transform.GetSiblingIndex() + 1);
            copy.Name = list[0].GameObject.Name + list.Count.ToString(CultureInfo.InvariantCulture);
            list.Add(copy.GetComponent<T>()!);
        }
        return list[index];
    }
}

/// <summary>A stamp: "Show" on its animator lands its face and calls for the burst as it hits.</summary>
public sealed class PanelGet : Behaviour
{
    public const string StateName = "Show";

    [SerializeField, Required] private Platform.Animation.Animator _animator = null!;
    [SerializeField, Required] private Image _stampImage = null!;
    [SerializeField, Required] private PanelEffect _effect = null!;

    public PanelEffect Effect => _effect;
    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>How far "Show" has played (0 when another state plays).</summary>
    public float ShowNormalizeTime
    {
        get
        {
            var info = _animator.GetCurrentAnimatorStateInfo(0);
            return info.IsName(StateName) ? info.NormalizedTime : 0;
        }
    }

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void SetSprite(Sprite? sprite)
    {
        _stampImage.Sprite = sprite;
        if (sprite is not null) _stampImage.SetNativeSize();
    }

    public void PlayShow(float normalizedTime) => _animator.Play(StateName, 0, normalizedTime);

    /// <summary>Called by "Show" as the stamp hits.</summary>
    public void ShowEffect() => _effect.ShowEffect();
}

/// <summary>
/// The burst behind a landing stamp: a copy of the stamp effect's object (from its bundle) placed on the stamp, shown
/// when the stamp lands and gone once its animation has played. Without the effect's object the stamp lands plainly.
/// </summary>
public sealed class PanelEffect : Behaviour
{
    [SerializeField] private float _scale = 2;

    private GameObject? _copy;
    private Platform.Animation.Animator? _effect;

    public float Scale { get => _scale; set => _scale = value; }
    public bool Completed => _copy is null;
    public bool Playing => _copy is { ActiveSelf: true };

    public void SetEffect()
    {
        ClearEffect();
        if (Transform.Parent is not { } parent || RadaduzoManager.Asset?.CopyStampEffect(parent) is not { } effect) return;
        _effect = effect;
        _copy = effect.GameObject;
        _copy.Transform.LocalPosition = Vector3.Zero;
        _copy.Transform.LocalScale = new Vector3(_scale, _scale, _scale);
        _copy.SetActive(false);
    }

    public void ShowEffect()
    {
        if (_copy is null) return;
        _copy.SetActive(true);
        _effect?.Rebind();
        SoundController.PlaySE(Vorel.Sound.SE.Dageki2);
    }

    protected override void Update()
    {
        if (_copy is not { ActiveSelf: true }) return;
        // Sparks already flying finish before the burst goes.
        if (_copy.GetComponent<Platform.Rendering.ParticleSystem>() is { } sparks && sparks.IsAlive()) return;
        if (_effect is null || _effect.GetCurrentAnimatorStateInfo(0).NormalizedTime >= 1) ClearEffect();
    }

    public void ClearEffect()
    {
        if (_copy is not null) Destroy(_copy);
        _copy = null;
        _effect = null;
    }
}

/// <summary>
/// A light sweeping over one prize ("Shine" on its animator): the first time one second after the set-up, then each
/// <see cref="Wait"/> seconds after the sweep before ended.
/// </summary>
public sealed class PanelShine : Behaviour
{
    public const string StateName = "Shine";

    [SerializeField, Required] private Platform.Animation.Animator _animator = null!;
    [SerializeField, Required] private Image _maskImage = null!;
    [SerializeField, Required] private Image _shineImage = null!;
    [SerializeField, Required] private RectTransform _maskRect = null!;
    [SerializeField, Required] private RectTransform _rotateRect = null!;
    [SerializeField, Required] private RectTransform _shineRext = null!;
    [SerializeField] private float _wait = 3;
    [SerializeField] private float _speed = 1;
    [SerializeField] private float _timer;

    public float Wait => _wait;
    public float Speed => _speed;
    public float Timer => _timer;
    public Platform.Animation.Animator Animator => _animator;
    public RectTransform RectTransform => _maskRect;

    /// <summary>True while a sweep crosses the panel.</summary>
    public bool Sweeping
    {
        get
        {
            var info = _animator.GetCurrentAnimatorStateInfo(0);
            return info.IsName(StateName) && info.NormalizedTime < 1;
        }
    }

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Setup(int maskId, float sizeX, float sizeY, int lineId, float width, float angle, float wait, float speed)
    {
        _wait = wait;
        // A speed of 0 or less would hold the line mid-sweep for good.
        _speed = speed > 0 ? speed : 1;
        var asset = RadaduzoManager.Asset;
        _maskImage.Sprite = asset?.GetShineMask(maskId);
        _maskRect.SizeDelta = new Vector2(sizeX, sizeY);
        var d = MathF.Sqrt(sizeX * sizeX + sizeY * sizeY);
        _rotateRect.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * MathF.PI / 180);
        _rotateRect.SizeDelta = new Vector2(0, d);
        _shineImage.Sprite = asset?.GetShineLine(lineId);
        _shineRext.SizeDelta = new Vector2(d, width);
        _animator.Play(StateName, 0, 1);
        _timer = 1;
    }

    protected override void OnEnable() => _animator.Play(StateName, 0, 1);

    protected override void Update()
    {
        if (_animator.GetCurrentAnimatorStateInfo(0).NormalizedTime < 1) return;
        if (_timer <= 0)
        {
            _timer = _wait;
            return;
        }
        _timer -= Platform.Time.DeltaTime;
        if (_timer > 0) return;
        _animator.Speed = _speed;
        _animator.Play(StateName, 0, 0);
    }
}
