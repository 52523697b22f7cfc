/*
 * Shows past draws in two windows that share their opening, closing and list sizing through
 * HistoryWindow. History lists the draws of one reply; the button on a line loads that draw's
 * icons and then opens HistoryDetail, which lists what the draw gave. Each window keeps either a
 * weapon or a material reply and clears the other, and its type field tells which one the list
 * methods read. An Open method stores the reply and its count before the list is sized, shown and
 * started, since the later steps read them.
 */
using System.Globalization;
using Platform;
using Platform.Animation;
using Platform.UI;
using Vorel;

namespace Radaduzo.UI;

/// <summary>How tall a history list grows and whether it scrolls: its rows, their gaps and paddings, capped.</summary>
public readonly record struct HistoryListHeight(float Height, bool Scrolls)
{
    /// <summary>
    /// With rows of 100, gaps of 10 and paddings of 5 and 5, three rows need 300 + 20 + 10 = 330
    /// and fit a limit of 540; six need 600 + 50 + 10 = 660, so the height is cut to 540 and the
    /// list scrolls. A height equal to the limit doesn't scroll.
    /// </summary>
    public static HistoryListHeight Of(float rowHeight, int rows, float spacing, float top, float bottom, float limit)
    {
        // No rows means no gaps; without the Max, zero rows would take one spacing off the
        // paddings.
        var h = rowHeight * rows + spacing * Math.Max(0, rows - 1) + top + bottom;
        return new(Math.Min(h, limit), h > limit);
    }
}

/// <summary>A history window's closing: "IsHide" plays the animator's "Hide", whose end hides the window.</summary>
public abstract class HistoryWindow : Behaviour
{
    [SerializeField, Required] protected Animator _anim = null!;
    [SerializeField, Required] protected ListScrollRect _scroll = null!;
    [SerializeField, Required] protected LayoutElement _scrollElement = null!;
    [SerializeField, Required] protected Button _close = null!;
    [SerializeField] protected float _scrllHeightLimit = 540;

    /// <summary>
    /// The running wait for "Hide", stepped by Update; it is set exactly while the window is
    /// closing.
    /// </summary>
    private System.Collections.IEnumerator? _animationWait;

    public bool IsOpen => GameObject.ActiveSelf;
    public bool Closing => _animationWait is not null;
    public ListScrollRect Scroll => _scroll;

    protected override void Awake() => _close.OnClick.AddListener(Close);

    public void Close()
    {
        // A second press during the closing is ignored, so the wait isn't started over.
        if (!IsOpen || _animationWait is not null) return;
        _anim.SetBool("IsHide", true);
        // The end of "Hide" calls SetActive, which is virtual, so the derived window's own
        // clean-up runs as well.
        _animationWait = RoutineSteps.Flat(_anim.WaitAnimation("Hide", () => SetActive(false)));
    }

    protected override void Update()
    {
        // The wait is held in a local because its last step may hide the window, and that clears
        // the field while MoveNext is still running.
        if (_animationWait is { } wait && !wait.MoveNext()) _animationWait = null;
    }

    public virtual void SetActive(bool active)
    {
        // Hiding the window directly also drops a wait under way; a leftover one would make Close
        // return early the next time the window is open.
        if (!active) _animationWait = null;
        GameObject.SetActive(active);
        if (!active) return;
        // Close leaves this flag set, so it is taken back before "Show" plays from its start.
        _anim.SetBool("IsHide", false);
        _anim.Play("Show", 0, 0);
    }

    // The list is as tall as its rows, up to the limit; past it, it scrolls with its bar.
    protected void CalcScrollHeight(RectTransform? row, int rows)
    {
        var h = row is null ? new HistoryListHeight(0, false)
            : HistoryListHeight.Of(row.SizeDelta.Y, rows, _scroll.Spacing, _scroll.PaddingTop, _scroll.PaddingBottom, _scrllHeightLimit);
        _scroll.Vertical = h.Scrolls;
        if (_scroll.VerticalScrollbar is { } bar) bar.GameObject.SetActive(h.Scrolls);
        // The height goes both to the layout element and to the rectangle itself, so the two
        // agree.
        _scrollElement.PreferredHeight = h.Height;
        var rt = _scroll.GameObject.RectTransform!;
        rt.SizeDelta = rt.SizeDelta with { Y = h.Height };
    }

    protected void StartList()
    {
        _scroll.StopMovement();
        _scroll.RebuildWhenShown();
    }
}

/// <summary>The draw history: one line per draw, each with a button to its detail.</summary>
public sealed class History : HistoryWindow, IContentFiller
{
    /// <summary>
    /// Non marks a window that hasn't been opened with a reply; GetListItem makes no rows for it.
    /// </summary>
    public enum Type { Non = 0, Weapon = 1, Material = 2 }

    public const string titleKeyWeapon = "gacha_weapon_history_title";
    public const string titleKeyMaterial = "gacha_material_history_title";
    public const string emptyKeyWeapon = "gacha_weapon_history_empty";
    public const string emptyKeyMaterial = "gacha_material_history_empty";

    [SerializeField, Required] private Text _title = null!;
    [SerializeField, Required] private Text _annotation = null!;
    [SerializeField, Required] private HistoryListPlate _source = null!;
    [SerializeField, Required] private Text _emptyLabel = null!;

    private Type _windowType;
    private int _itemCount;
    private Model.WeaponGachaHistoryResult? _wHistory;
    private Model.MaterialGachaHistoryResult? _mHistory;

    public Type WindowType => _windowType;
    public int ItemCount => _itemCount;
    public string Title => _title.Value;
    public string EmptyText => _emptyLabel.GameObject.ActiveSelf ? _emptyLabel.Value : "";

    public void Open(Model.WeaponGachaHistoryResult history)
    {
        (_wHistory, _mHistory) = (history, null);
        // A reply without an array counts as empty and leads to the message for an empty list.
        _itemCount = history.weapon_gacha_histories?.Length ?? 0;
        WindowOpen(Type.Weapon, Message.LabelText(titleKeyWeapon), history.about_message ?? "");
    }

    public void Open(Model.MaterialGachaHistoryResult history)
    {
        (_wHistory, _mHistory) = (null, history);
        _itemCount = history.material_gacha_histories?.Length ?? 0;
        WindowOpen(Type.Material, Message.LabelText(titleKeyMaterial), history.about_message ?? "");
    }

    /// <summary>
    /// Reads _itemCount, so the caller must have set the count and the reply first, as both Open
    /// methods do.
    /// </summary>
    public void WindowOpen(Type t, string title, string annotation)
    {
        _windowType = t;
        _title.Value = title;
        _annotation.Value = annotation;
        // An empty history is sized as one row, which leaves the list some height instead of
        // collapsing it to its paddings.
        CalcScrollHeight(_source.RectTransform, Math.Max(1, _itemCount));
        Global.Manager.ResetLiftCameraDepth(Global.LiftDepthKey.RadaduzoTicket);
        SetActive(true);
        _emptyLabel.GameObject.SetActive(_itemCount < 1);
        if (_itemCount < 1) _emptyLabel.Value = Message.ListEmpty(t == Type.Material ? emptyKeyMaterial : emptyKeyWeapon);
        StartList();
    }

    public override void SetActive(bool active)
    {
        base.SetActive(active);
        RadaduzoManager.Front?.Receiver.SetKey("gacha_history", active);
        // The template is hidden on opening as well as on closing, so only its filled copies show.
        _source.SetActive(false);
    }

    public int GetItemCount() => _itemCount;

    /// <summary>
    /// An empty history answers -1, for which GetListItem returns no row.
    /// </summary>
    public int GetItemType(int index) => _itemCount < 1 ? -1 : 0;

    public GameObject? GetListItem(int index, int itemType, GameObject? obj)
    {
        if (_windowType == Type.Non || itemType < 0) return null;
        // A row handed in is filled again; a new one is copied from the template only when there
        // is none.
        obj ??= _scroll.InstantiateContent(_source.GameObject);
        obj.Name = "Row" + index.ToString(CultureInfo.InvariantCulture);
        var plate = obj.GetComponent<HistoryListPlate>()!;
        // Opening one kind clears the other reply, so the second branch can't put a weapon draw
        // into a material list.
        if (_windowType == Type.Material && _mHistory?.material_gacha_histories?[index] is { } m) plate.Setup(m, true);
        else if (_wHistory?.weapon_gacha_histories?[index] is { } w) plate.Setup(w, true);
        return obj;
    }
}

/// <summary>One draw's line: its gacha and count, its date, and (in the list) the button to its detail.</summary>
public sealed class HistoryListPlate : Behaviour
{
    public enum Type { Non, Weapon, Material }

    [SerializeField, Required] private TickerText _labelName = null!;
    [SerializeField, Required] private Text _labelDate = null!;
    [SerializeField, Required] private GameObject _btnRoot = null!;
    [SerializeField, Required] private Button _detail = null!;
    [SerializeField, Required] private CanvasGroup _group = null!;
    [SerializeField, Required] private HorizontalLayoutGroup _layout = null!;

    /// <summary>
    /// The plate remembers its draw, as the button passes on no argument; the type decides which of
    /// the two fields is read.
    /// </summary>
    private Type _type;
    private Model.WeaponGachaHistory? _wHistory;
    private Model.MaterialGachaHistory? _mHistory;

    public RectTransform RectTransform => GameObject.RectTransform!;
    public string NameText => _labelName.Text;
    public string Date => _labelDate.Value;

    protected override void Awake() => _detail.OnClick.AddListener(OnOpenDetaul);

    public void Setup(Model.MaterialGachaHistory history, bool btnActive)
    {
        (_type, _mHistory, _wHistory) = (Type.Material, history, null);
        Setup(history.gacha_name ?? "", history.draw_count, history.draw_time ?? "", btnActive);
    }

    public void Setup(Model.WeaponGachaHistory history, bool btnActive)
    {
        (_type, _wHistory, _mHistory) = (Type.Weapon, history, null);
        Setup(history.gacha_name ?? "", history.draw_count, history.draw_time ?? "", btnActive);
    }

    /// <summary>
    /// The common end of the two overloads above. Called directly it sets only the texts and
    /// layout, and leaves the remembered draw as it was.
    /// </summary>
    public void Setup(string title, int count, string date, bool btnActive)
    {
        _labelName.SetText(Message.LabelText("gacha_name_format", count, title));
        _labelDate.Value = date;
        _btnRoot.SetActive(btnActive);
        // With the button the right padding is 0; without it, 15 keeps the text off the edge. The
        // other three sides are carried over.
        _layout.Padding = new RectOffset(_layout.Padding.Left, btnActive ? 0 : 15, _layout.Padding.Top, _layout.Padding.Bottom);
        _group.Alpha = 1;
        // The template is kept hidden, so a plate has to show itself once it is filled.
        SetActive(true);
    }

    public void SetActive(bool active) => GameObject.SetActive(active);

    /// <summary>
    /// A plate that was never given a draw holds neither history, so a press does nothing.
    /// </summary>
    public void OnOpenDetaul()
    {
        if (_type == Type.Material && _mHistory is { } m) Vorel.Coroutine.Start(LoadMaterial(m));
        else if (_wHistory is { } w) Vorel.Coroutine.Start(LoadWeapon(w));
    }

    // The draw's girls' icons are loaded under the loading indicator before the detail opens.
    private static System.Collections.IEnumerator LoadWeapon(Model.WeaponGachaHistory draw)
    {
        // The check comes before the loading indicator is shown, so leaving here can't leave the
        // indicator on.
        if (RadaduzoManager.Asset is not { } asset) yield break;
        SceneFront.TryShowLoading(true, true);
        // Entries may be null and are passed on as null weapons, so the loader gets one element
        // per entry.
        yield return asset.LoadResultWeapons([.. (draw.weapon_gacha_histories ?? []).Select(e => e?.user_weapon)]);
        SceneFront.TryShowLoading(false, true);
        RadaduzoManager.Front?.HistoryDetail.Open(draw);
    }

    private static System.Collections.IEnumerator LoadMaterial(Model.MaterialGachaHistory draw)
    {
        if (RadaduzoManager.Asset is not { } asset) yield break;
        SceneFront.TryShowLoading(true, true);
        // Each icon is asked for once: crystals with ids 3, 3 and 5 start two loads. ToList
        // matters, because a lazy query would run again at each check of the loop below and start
        // the loads anew.
        var handles = (draw.user_materials ?? []).OfType<Model.UserMaterial>().Select(m => m.material_id).Distinct().Select(asset.LoadMateriaIcon).ToList();
        while (handles.Any(h => !h.complete)) yield return null;
        SceneFront.TryShowLoading(false, true);
        RadaduzoManager.Front?.HistoryDetail.Open(draw);
    }
}

/// <summary>One draw's detail: its line again, then a plate per girl or crystal it gave.</summary>
public sealed class HistoryDetail : HistoryWindow, IContentFiller
{
    public enum Type { Non, Weapon, Material }

    [SerializeField, Required] private GameObject _receiver = null!;
    [SerializeField, Required] private Text _title = null!;
    [SerializeField, Required] private HistoryListPlate _plate = null!;
    [SerializeField, Required] private HistoryDetailWeaponPlate _w_source = null!;
    [SerializeField, Required] private HistoryDetailMaterialPlate _mSource = null!;

    private Type _type;
    private int _itemCount;
    private Model.WeaponGachaHistory? _wHistory;
    private Model.MaterialGachaHistory? _mHistory;

    public int ItemCount => _itemCount;
    public string Title => _title.Value;
    public HistoryListPlate Plate => _plate;

    public void Open(Model.WeaponGachaHistory history)
    {
        (_type, _wHistory, _mHistory) = (Type.Weapon, history, null);
        _itemCount = history.weapon_gacha_histories?.Length ?? 0;
        // The same plate as in the list, without its button, as the detail is already open.
        _plate.Setup(history, false);
        Setup(Message.LabelText("gacha_weapon_history_detail_title"));
    }

    public void Open(Model.MaterialGachaHistory history)
    {
        (_type, _mHistory, _wHistory) = (Type.Material, history, null);
        _itemCount = history.user_materials?.Length ?? 0;
        _plate.Setup(history, false);
        Setup(Message.LabelText("gacha_material_history_detail_title"));
    }

    /// <summary>
    /// Needs _type and _itemCount from Open: the type chooses whose template gives the row height.
    /// Unlike the history list, a draw without entries is sized to its paddings alone.
    /// </summary>
    private void Setup(string title)
    {
        _title.Value = title;
        CalcScrollHeight(_type switch
        {
            Type.Weapon => _w_source.GameObject.RectTransform!,
            Type.Material => _mSource.GameObject.RectTransform!,
            _ => null,
        }, _itemCount);
        _receiver.SetActive(true);
        SetActive(true);
        StartList();
    }

    public override void SetActive(bool active)
    {
        base.SetActive(active);
        // Both templates are hidden whichever kind is shown, so the one not in use can't appear
        // beside the rows.
        _w_source.SetActive(false);
        _mSource.SetActive(false);
    }

    public int GetItemCount() => _itemCount;

    // Girls' and crystals' plates are pooled apart, so a pooled plate is always of the kind asked for.
    public int GetItemType(int index) => _type == Type.Material ? 1 : 0;

    public GameObject? GetListItem(int index, int itemType, GameObject? obj)
    {
        // The source follows the window's type rather than itemType; the two agree because
        // GetItemType is derived from the same field.
        GameObject? source = _type switch { Type.Weapon => _w_source.GameObject, Type.Material => _mSource.GameObject, _ => null };
        if (source is null) return null;
        obj ??= _scroll.InstantiateContent(source);
        obj.Name = "Row" + index.ToString(CultureInfo.InvariantCulture);
        if (_type == Type.Weapon && _wHistory?.weapon_gacha_histories?[index] is { } w) obj.GetComponent<HistoryDetailWeaponPlate>()!.Setup(w);
        else if (_mHistory?.user_materials?[index] is { } m) obj.GetComponent<HistoryDetailMaterialPlate>()!.Setup(m);
        // The copy comes from a hidden template, and the plate's Setup only starts its delayed
        // filling, so the row is shown here.
        obj.SetActive(true);
        return obj;
    }
}

/// <summary>A drawn girl in a draw's detail: her icon, rarity, element and type, and the growth the draw gave her.</summary>
public sealed class HistoryDetailWeaponPlate : Behaviour
{
    /// <summary>
    /// Shared by the plates of this class, so the first one filled looks the format up and the rest
    /// reuse it. Crystals keep a cache of their own, as their format has another key.
    /// </summary>
    private static readonly EngineLocal<StrongBox> FormatCache = new();

    [SerializeField, Required] private RawImage _img = null!;
    [SerializeField, Required] private Image _element = null!;
    [SerializeField, Required] private Image _category = null!;
    [SerializeField, Required] private Image _rare = null!;
    [SerializeField, Required] private Text _label_info = null!;
    [SerializeField, Required] private TickerText _label_name = null!;

    public string Info => _label_info.Value;
    public string NameText => _label_name.Text;

    public void Setup(Model.WeaponGachaHistoryData data) => Vorel.Coroutine.Start(SetupLater(data));

    public void SetActive(bool active) => GameObject.SetActive(active);

    // The list places the plate first; its contents follow a frame later.
    private System.Collections.IEnumerator SetupLater(Model.WeaponGachaHistoryData data)
    {
        yield return null;
        // The list may have destroyed the plate during the frame waited; its images and labels
        // must not be touched then.
        if (IsDestroyed) yield break;
        var format = FormatCache.Value.Text ??= Message.LabelText("gacha_weapon_history_detail_info_format");
        // A weapon that can't be found leaves null, and each use below has its fallback: empty
        // name and rarity code, and 0 for the element and type.
        var weapon = data.user_weapon?.TryGetWeapon();
        // HistoryListPlate loads these icons before it opens the detail, so they are only looked
        // up here; a missing one hides the picture.
        var texture = RadaduzoManager.Asset?.GetResultWeaponIcon(data.user_weapon?.weapon_id ?? 0);
        _img.Texture = texture;
        _img.GameObject.SetActive(texture is not null);
        // The atlas has no detail picture for every rarity; the plain one stands in.
        var code = weapon?.rarity_code ?? "";
        Put(_rare, Vorel.UI.IconAtlas.RarityDetailIcon(code) ?? Vorel.UI.IconAtlas.RarityIcon(code), native: true);
        // Shows the growth, not the level reached: from 2 to 5 gives 3.
        _label_info.Value = string.Format(CultureInfo.InvariantCulture, format, data.to_mature - data.from_mature);
        _label_name.SetText(weapon?.name ?? "");
        Put(_element, Vorel.UI.IconAtlas.ElementSmallIcon(weapon?.element_id ?? 0), native: false);
        Put(_category, Vorel.UI.IconAtlas.WeaponTypeIcon(weapon?.weapon_type_id ?? 0), native: false);
    }

    /// <summary>
    /// Hides the whole object when there is no sprite, so a reused plate doesn't keep the former
    /// draw's icon. Native size is for the rarity pictures; the element and type icons keep the
    /// size set in the layout.
    /// </summary>
    internal static void Put(Image image, Platform.Rendering.Sprite? sprite, bool native)
    {
        image.GameObject.SetActive(sprite is not null);
        if (sprite is null) return;
        image.Sprite = sprite;
        if (native) image.SetNativeSize();
    }
}

/// <summary>A drawn crystal in a draw's detail: its icon and class, name, purity and weight.</summary>
public sealed class HistoryDetailMaterialPlate : Behaviour
{
    private static readonly EngineLocal<StrongBox> FormatCache = new();

    [SerializeField, Required] private RawImage _img = null!;
    [SerializeField, Required] private Image _rare = null!;
    [SerializeField, Required] private TickerText _label_name = null!;
    [SerializeField, Required] private Text _label_info = null!;

    public string Info => _label_info.Value;
    public string NameText => _label_name.Text;

    public void Setup(Model.UserMaterial data) => Vorel.Coroutine.Start(SetupLater(data));

    public void SetActive(bool active) => GameObject.SetActive(active);

    private System.Collections.IEnumerator SetupLater(Model.UserMaterial data)
    {
        yield return null;
        if (IsDestroyed) yield break;
        var format = FormatCache.Value.Text ??= Message.LabelText("gacha_material_history_detail_info_format");
        // Name and rarity come from the master data, purity and weight from the draw itself. An
        // unknown material therefore still shows its figures, with an empty name and the icon of
        // rarity 1.
        var master = Vorel.MasterData.GetMaterial(data.material_id);
        var texture = RadaduzoManager.Asset?.GetMateriaIcon(data.material_id)?.TryGetTexture();
        _img.Texture = texture;
        _img.GameObject.SetActive(texture is not null);
        HistoryDetailWeaponPlate.Put(_rare, Vorel.UI.IconAtlas.MateriaRarity(master?.rarity ?? 1), native: true);
        _label_info.Value = string.Format(CultureInfo.InvariantCulture, format, data.purity.ToMaterialPurityString(), data.weight.ToMaterialWeaghtString());
        _label_name.SetText(master?.name ?? "");
    }
}

/// <summary>An info format looked up once per run.</summary>
internal sealed class StrongBox
{
    /// <summary>
    /// Null until the first plate needs it; being a field of a shared object, it can be filled in
    /// place with ??=.
    /// </summary>
    public string? Text;
}
