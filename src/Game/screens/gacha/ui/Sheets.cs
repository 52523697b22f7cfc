using System.Globalization;
using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.UI;
using Vorel;

namespace Radaduzo.UI;

/// <summary>
/// The panel sheet window on the front canvas: a schedule's sheet catalogue or the player's open sheets, one page at
/// a time with arrows. An opened panel shows its mask and stamp where the sheet places them; the sheet in play carries
/// the current balloon, the one after it the next balloon, and a finished sheet its complete mark.
/// </summary>
public sealed class GachaSheet : Behaviour
{
    public enum Step { None = 0, Current = 1, Next = 2 }

    public const string Key = "gacha_sheet";

    public sealed record Page(Model.GachaPanelSheet Sheet, Model.UserOpenGachaPanel[] Opened, bool Completed, Step Step);

    [SerializeField, Required] private Text _title = null!;
    [SerializeField, Required] private RawImage _picture = null!;
    [SerializeField, Required] private Text _pageLabel = null!;
    [SerializeField, Required] private Text _balloon = null!;
    [SerializeField, Required] private Text _complete = null!;
    [SerializeField, Required] private Button _prev = null!;
    [SerializeField, Required] private Button _next = null!;
    [SerializeField, Required] private Button _close = null!;
    [SerializeField, Required] private Image[] _masks = [];
    [SerializeField, Required] private Image[] _stamps = [];

    private readonly Dictionary<int, Texture2D?> _pictures = [];
    private Page[] _pages = [];
    private int _index;

    public bool IsOpen => GameObject.ActiveSelf;
    public int PageIndex => _index;
    public int PageCount => _pages.Length;
    public Page? Shown => _index < _pages.Length ? _pages[_index] : null;
    public bool BalloonShown => _balloon.GameObject.ActiveSelf;
    public string BalloonText => _balloon.Value;
    public bool CompleteShown => _complete.GameObject.ActiveSelf;
    public int StampsShown => _stamps.Count(s => s.GameObject.ActiveSelf);
    public Texture? Picture => _picture.Texture;

    protected override void Awake()
    {
        _prev.OnClick.AddListener(() => Move(-1));
        _next.OnClick.AddListener(() => Move(1));
        _close.OnClick.AddListener(Close);
    }

    /// <summary>Every sheet of a schedule; only the sheet the player is on carries a balloon, and no panel is shown open.</summary>
    public void Show(Model.GachaPanelSheetList list) =>
        Open("パネルシート一覧", [.. (list.gacha_panel_sheets ?? []).OfType<Model.GachaPanelSheet>()
            .Select((sheet, i) => new Page(sheet, [], false, i == list.current_sheet_index ? Step.Current : Step.None))], list.current_sheet_index);

    /// <summary>The player's sheets: the first is the one in play, the second the next one.</summary>
    public void Show(Model.UserOpenGachaPanelPageParam page) =>
        Open("獲得パネル", [.. (page.panel_sheets ?? []).Where(s => s?.gacha_panel_sheet is not null)
            .Select((s, i) => new Page(s!.gacha_panel_sheet!, [.. (s.user_open_gacha_panels ?? []).OfType<Model.UserOpenGachaPanel>()], s.completed,
                i == 0 ? Step.Current : i == 1 ? Step.Next : Step.None))], 0);

    private void Open(string title, Page[] pages, int index)
    {
        _title.Value = title;
        _pages = pages;
        _index = Math.Clamp(index, 0, Math.Max(0, pages.Length - 1));
        GameObject.SetActive(true);
        RadaduzoManager.Front?.SetKey(Key, true);
        ShowPage();
    }

    public void Close()
    {
        if (!IsOpen) return;
        GameObject.SetActive(false);
        RadaduzoManager.Front?.SetKey(Key, false);
        _picture.Texture = null;
        foreach (var texture in _pictures.Values) AssetLoad.Unloader.Texture(texture);
        _pictures.Clear();
        _pages = [];
    }

    private void Move(int step)
    {
        if (_pages.Length < 2) return;
        _index = Math.Clamp(_index + step, 0, _pages.Length - 1);
        ShowPage();
    }

    private void ShowPage()
    {
        _prev.GameObject.SetActive(_pages.Length > 1 && _index > 0);
        _next.GameObject.SetActive(_pages.Length > 1 && _index + 1 < _pages.Length);
        _pageLabel.Value = _pages.Length > 1 ? (_index + 1).ToString(CultureInfo.InvariantCulture) + "/" + _pages.Length.ToString(CultureInfo.InvariantCulture) : "";
        foreach (var image in _masks.Concat(_stamps)) image.GameObject.SetActive(false);
        if (Shown is not { } page)
        {
            _picture.Texture = null;
            _balloon.GameObject.SetActive(false);
            _complete.GameObject.SetActive(false);
            return;
        }
        _picture.Texture = SheetPicture(page.Sheet.texture_id);
        _balloon.GameObject.SetActive(page.Step != Step.None);
        _balloon.Value = page.Step == Step.Next ? "つぎ" : "いまここ";
        _balloon.RectTransform.AnchoredPosition = new Vector2(page.Sheet.baloon_x, page.Sheet.baloon_y);
        _complete.GameObject.SetActive(page.Completed);
        var asset = RadaduzoManager.Asset;
        for (var i = 0; i < page.Opened.Length && i < _stamps.Length && i < _masks.Length; i++)
        {
            if (page.Opened[i].gacha_panel is not { } panel) continue;
            var mask = _masks[i];
            mask.Sprite = asset?.GetPanelMask(panel.mask_image_id);
            mask.RectTransform.SizeDelta = new Vector2(panel.mask_width, panel.mask_height);
            mask.RectTransform.AnchoredPosition = new Vector2(panel.mask_x, panel.mask_y);
            mask.GameObject.SetActive(true);
            var stamp = _stamps[i];
            stamp.Sprite = asset?.GetPanelStamp(panel.stamp_image_id);
            if (stamp.Sprite is not null) stamp.SetNativeSize();
            var scale = (float)(panel.stamp_scale > 0 ? panel.stamp_scale : 1);
            stamp.RectTransform.LocalScale = new Vector3(scale, scale, 1);
            stamp.RectTransform.AnchoredPosition = new Vector2(panel.stamp_x, panel.stamp_y);
            stamp.GameObject.SetActive(true);
        }
    }

    /// <summary>The split sheet material joined once per texture id while the window is open.</summary>
    private Texture2D? SheetPicture(int textureId)
    {
        if (_pictures.TryGetValue(textureId, out var held)) return held;
        var joined = AssetLoad.LumaChromaPictures.Join(RadaduzoManager.Asset?.GetPanelSheet(textureId));
        _pictures[textureId] = joined;
        return joined;
    }
}
