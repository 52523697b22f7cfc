using Platform;
using Platform.Animation;
using Platform.UI;

namespace Vorel;

/// <summary>Binds code to the toolkit's buttons found by path.</summary>
public static class FrontButton
{
    /// <summary>The button found at a child path under a parent, with the action bound; logs when it is missing.</summary>
    public static Button? Bind(Transform parent, string path, Action onClick)
    {
        var button = SceneLookup.Child(parent, path)?.GetComponent<Button>();
        if (button is null) Log.Warning($"'{parent.GameObject.Name}' has no button '{path}'");
        else button.OnClick.AddListener(onClick);
        return button;
    }
}

/// <summary>Finds authored children by a slash-separated path of names.</summary>
public static class SceneLookup
{
    public static GameObject? Child(Transform parent, string path)
    {
        var t = parent;
        foreach (var name in path.Split('/'))
        {
            t = t.Children.FirstOrDefault(c => c.GameObject.Name == name);
            if (t is null) return null;
        }
        return t.GameObject;
    }

    public static T? Find<T>(Transform parent, string path) where T : class => Child(parent, path)?.GetComponent<T>();
}

/// <summary>
/// Puts the front layer's queue on screen: the box on top of the queue opens as its own box of the dialog
/// prefab "Box" (confirm, accident, item confirm, select, update alert), whose controls "Ok", "Yes", "No" and
/// "Store" are bound here; the box hands its answer to the queue once its closing has played. It also draws
/// the loading indicator with its "Shadow" and the mask.
/// </summary>
public sealed class FrontDialogView : Behaviour
{
    private FrontDialog? _shown;
    private MessageBox? _open;
    private GameObject? _box;
    private Text? _title;
    private GameObject? _ok;
    private GameObject? _yes;
    private GameObject? _no;
    private GameObject? _store;
    private Text? _yesLabel;
    private Text? _noLabel;
    private string _yesWord = "";
    private string _noWord = "";
    private GameObject? _loading;
    private GameObject? _loadingShadow;
    private Image? _colorMask;
    private MessageBoxConfirm? _confirmBox;
    private MessageBoxAccident? _accidentBox;
    private ItemMessageBoxConfirm? _itemConfirmBox;
    private MessageBoxSelect? _selectBox;
    private UpdateAlert? _updateAlert;

    protected override void Start()
    {
        _box = SceneLookup.Child(Transform, "Box");
        _title = SceneLookup.Find<Text>(Transform, "Box/Title");
        _ok = FrontButton.Bind(Transform, "Box/Ok", () => _open?.Close())?.GameObject;
        _yes = FrontButton.Bind(Transform, "Box/Yes", () => _selectBox?.YesBtn())?.GameObject;
        _no = FrontButton.Bind(Transform, "Box/No", () => _selectBox?.NoBtn())?.GameObject;
        _store = FrontButton.Bind(Transform, "Box/Store", () => _updateAlert?.OpenStore())?.GameObject;
        _yesLabel = SceneLookup.Find<Text>(Transform, "Box/Yes/Label");
        _noLabel = SceneLookup.Find<Text>(Transform, "Box/No/Label");
        _yesWord = _yesLabel?.Value ?? "";
        _noWord = _noLabel?.Value ?? "";
        _confirmBox = _box?.GetComponent<MessageBoxConfirm>();
        _accidentBox = _box?.GetComponent<MessageBoxAccident>();
        _itemConfirmBox = _box?.GetComponent<ItemMessageBoxConfirm>();
        _selectBox = _box?.GetComponent<MessageBoxSelect>();
        _updateAlert = _box?.GetComponent<UpdateAlert>();
        if (_confirmBox is null || _accidentBox is null || _itemConfirmBox is null || _selectBox is null || _updateAlert is null)
            Log.Error("the front layer's 'Box' lacks one of its message boxes");
        _loading = SceneLookup.Child(Transform, "Loading");
        _loadingShadow = FrontButton.Bind(Transform, "Loading/Shadow", NowLoading.OnClick)?.GameObject;
        // The mascot takes the tap too: a request may raise the indicator without its shadow.
        FrontButton.Bind(Transform, "Loading/Place/Mascot", NowLoading.OnClick);
        _colorMask = SceneLookup.Find<Image>(Transform, "Mask");
    }

    /// <summary>True while the open box plays its closing.</summary>
    public bool Closing => _open is { IsClosing: true };

    /// <summary>The box on screen, or null.</summary>
    public MessageBox? Open => _open is { IsOpen: true } ? _open : null;

    private MessageBox? Show(FrontDialog dialog)
    {
        if (_title is not null) _title.Value = "";
        var answer = (Action)(() => dialog.Answer(true));
        switch (dialog)
        {
            case SceneFront.Select select when _selectBox is not null:
                if (_yesLabel is not null) _yesLabel.Value = select.YesLabel ?? _yesWord;
                if (_noLabel is not null) _noLabel.Value = select.NoLabel ?? _noWord;
                _selectBox.Show(dialog.Text, dialog.Title, yes => dialog.Answer(yes), dialog.Anchor);
                return _selectBox;
            case FrontDialogs.UpdateDialog update when _updateAlert is not null:
                _updateAlert.Show(dialog.Text, update.Force, answer);
                return _updateAlert;
            case FrontDialogs.ConfirmDialog item when dialog.Kind == FrontDialogKind.ItemConfirm && _itemConfirmBox is not null:
                _itemConfirmBox.Show(dialog.Text, item.ItemId, dialog.Title, answer);
                return _itemConfirmBox;
            case FrontDialogs.ConfirmDialog when dialog.Kind == FrontDialogKind.Accident && _accidentBox is not null:
                _accidentBox.Show(dialog.Text, answer);
                return _accidentBox;
            case FrontDialogs.ConfirmDialog when _confirmBox is not null:
                _confirmBox.Show(dialog.Text, answer, dialog.Anchor);
                return _confirmBox;
            default:
                return null;
        }
    }

    protected override void LateUpdate()
    {
        var front = SceneFront.Instance;
        var dialog = front is null ? null : FrontDialogs.Of(front)!.Current;
        if (!ReferenceEquals(dialog, _shown))
        {
            // A box answered by code goes without playing its closing; the next one opens from the start.
            _open?.Abort();
            _shown = dialog;
            _open = dialog is null ? null : Show(dialog);
        }
        if (dialog is not null)
        {
            var select = dialog.Kind == FrontDialogKind.Select;
            _ok?.SetActive(!select && dialog.CanClose);
            _yes?.SetActive(select);
            _no?.SetActive(select);
            _store?.SetActive(dialog.Kind == FrontDialogKind.UpdateAlert);
        }
        var loading = front?.Loading;
        _loading?.SetActive(loading is { IsActive: true });
        _loadingShadow?.SetActive(loading is { IsShadow: true });
        if (_colorMask is not null)
        {
            var colour = loading?.IsActive == true ? loading.Mask : null;
            _colorMask.GameObject.SetActive(colour is not null);
            if (colour is { } c) _colorMask.Color = c;
        }
    }
}

/// <summary>Draws the warning toasts in use, newest at the bottom of the stack, from the template child "Toast".</summary>
public sealed class WarnView : Behaviour
{
    public const float RowHeight = 76f;

    private readonly List<(GameObject Row, Text? Label)> _rows = [];
    private GameObject? _template;

    protected override void Start()
    {
        _template = SceneLookup.Child(Transform, "Toast");
        _template?.SetActive(false);
    }

    protected override void LateUpdate()
    {
        var warn = SceneFront.Instance?.Warn;
        if (warn is null || _template is null) return;
        var shown = warn.Pool.Where(t => t.Number > 0).OrderBy(t => t.Number).ToList();
        while (_rows.Count < shown.Count)
        {
            var row = Instantiate(_template, Transform);
            _rows.Add((row, SceneLookup.Find<Text>(row.Transform, "Label")));
        }
        for (var i = 0; i < _rows.Count; i++)
        {
            var (row, label) = _rows[i];
            var visible = i < shown.Count;
            row.SetActive(visible);
            if (!visible) continue;
            if (label is not null) label.Value = shown[i].Text;
            if (row.RectTransform is { } rt) rt.AnchoredPosition = new System.Numerics.Vector2(0, -RowHeight * i);
        }
    }
}

/// <summary>
/// Draws the notice on screen: its icon (picture "icon_N" of the notice bundle, or a narrow gap without one), its
/// "Title" and "Body" lines, shown only when they have text. The banner fits its texts, at most the canvas width less
/// <see cref="Notice.MinMergin"/>, where long lines wrap.
/// </summary>
public sealed class NoticeView : Behaviour
{
    private const float NoIconWidth = 10;
    private const float Padding = 10;

    private GameObject? _frameLayout;
    private Text? _title;
    private Text? _body;
    private RawImage? _icon;
    private Model.Notice? _shown;
    private Platform.Rendering.Texture2D? _iconTexture;

    public Platform.Rendering.Texture2D? IconTexture => _iconTexture;

    /// <summary>The banner's width as last laid out.</summary>
    public float FrameWidth => (_frameLayout?.Transform as RectTransform)?.SizeDelta.X ?? 0;

    protected override void Start() => Find();

    private void Find()
    {
        if (_frameLayout is not null) return;
        _frameLayout = SceneLookup.Child(Transform, "Banner");
        _title = SceneLookup.Find<Text>(Transform, "Banner/Title");
        _body = SceneLookup.Find<Text>(Transform, "Banner/Body");
        _icon = SceneLookup.Find<RawImage>(Transform, "Banner/Icon");
    }

    protected override void LateUpdate()
    {
        var showing = Notice.Showing;
        if (!ReferenceEquals(showing, _shown)) Change(showing);
        _frameLayout?.SetActive(showing is not null);
    }

    /// <summary>The banner's set-up for one notice: its icon from the notice bundle, before the banner shows.</summary>
    public System.Collections.IEnumerator SetUp(Model.Notice notice)
    {
        Find();
        Platform.Rendering.Texture2D? texture = null;
        if (notice.icon_id > 0)
        {
            var parts = new AssetLoad.NoticeParts();
            try
            {
                yield return parts.LoadBundle();
                var found = Platform.Load.Of<object>(parts.LoadTextureAsync("icon_" + notice.icon_id.ToString(System.Globalization.CultureInfo.InvariantCulture)));
                yield return found;
                texture = found.Value as Platform.Rendering.Texture2D;
                if (texture is null) Log.Warning($"Notice icon {notice.icon_id} is missing from the notice bundle");
            }
            finally
            {
                parts.Dispose();
            }
        }
        AssetLoad.Unloader.Texture(_iconTexture);
        _iconTexture = texture;
        Lay(notice);
    }

    private void Change(Model.Notice? next)
    {
        _shown = next;
        if (next is not null)
        {
            // Set up without a view's routine (a banner made in code): lay it out now, iconless.
            if (_title is null || _title.Value != Notice.TitleLine || _body?.Value != Notice.BodyLine) Lay(next);
            return;
        }
        // Closed: the icon goes and the frame takes its own width again.
        AssetLoad.Unloader.Texture(_iconTexture);
        _iconTexture = null;
        if (_icon is not null) _icon.Texture = null;
    }

    // Icon, texts, then the frame: as wide as the longer line needs, never wider than the canvas less the margin.
    private void Lay(Model.Notice notice)
    {
        Find();
        if (_frameLayout is null) return;
        var texture = _iconTexture;
        var iconWidth = texture is null ? NoIconWidth : texture.Width;
        if (_icon is not null)
        {
            _icon.Texture = texture;
            _icon.Enabled = texture is not null;
            var rt = _icon.RectTransform;
            rt.SizeDelta = texture is null ? new System.Numerics.Vector2(NoIconWidth, 0) : new System.Numerics.Vector2(texture.Width, texture.Height);
            rt.AnchoredPosition = rt.AnchoredPosition with { X = Padding + iconWidth / 2 };
        }
        var lines = 0f;
        foreach (var (label, text) in new[] { (_title, Fill(Notice.TitleFormat, notice.title)), (_body, Fill(Notice.BodyFormat, notice.body)) })
        {
            if (label is null) continue;
            label.Value = text;
            label.Enabled = text.Length > 0;
            if (label.Enabled) lines = MathF.Max(lines, label.PreferredWidth);
        }
        var most = AutoCanvasScaler.Size.X - Notice.MinMergin;
        var width = MathF.Min(most, Padding * 3 + iconWidth + MathF.Ceiling(lines));
        if (_frameLayout.Transform is not RectTransform banner) return;
        banner.SizeDelta = banner.SizeDelta with { X = width };
        var textWidth = width - Padding * 3 - iconWidth;
        foreach (var label in new[] { _title, _body })
        {
            if (label is null) continue;
            var lr = label.RectTransform;
            lr.SizeDelta = lr.SizeDelta with { X = textWidth };
            lr.AnchoredPosition = lr.AnchoredPosition with { X = -width / 2 + Padding * 2 + iconWidth + textWidth / 2 };
        }
    }

    private static string Fill(string format, string? value) =>
        string.IsNullOrEmpty(value) ? "" : format.Replace("{0}", value, StringComparison.Ordinal);
}

/// <summary>
/// The loading indicator's mascot: shows the picture its indicator names (the resting one until the first swap), at
/// the picture's size. Its animation calls <see cref="SwitchMascot"/>; the front layer's indicator and the tips
/// screen's own each have one.
/// </summary>
public sealed class NowLoadingMascot : Behaviour
{
    [SerializeField] private Platform.Rendering.Sprite[] _sprites = [];
    [SerializeField] private bool _tips = false;
    [SerializeField, Required] private Image _mascot = null!;

    private NowLoading? Indicator => SceneFront.Instance is not { } front ? null : _tips ? front.TipsLoading.NowLoading : front.Loading;

    public int Shown { get; private set; } = -1;

    // The drawing lags the indicator by a frame: a beat after it was hidden must not undo its rest.
    public void SwitchMascot()
    {
        if (Indicator is { IsActive: true } indicator) indicator.SwitchMascot();
    }

    protected override void Awake()
    {
        if (_sprites.Length < 3) Log.Warning($"The loading mascot on '{Transform.Path}' has {_sprites.Length} pictures of the three it shows");
    }

    protected override void LateUpdate()
    {
        var index = Indicator?.MascotSprite ?? 2;
        if (index == Shown) return;
        Shown = index;
        if (index >= _sprites.Length) return;
        _mascot.Sprite = _sprites[index];
        _mascot.SetNativeSize();
    }
}
