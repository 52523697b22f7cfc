using System.Globalization;
using Platform;
using Platform.Rendering;
using Platform.UI;
using Vorel;

namespace WeaponStatus.UI;

/// <summary>
/// The costume panel: her forms and costumes as face tiles, the chosen look's large picture, name, effects and ways to
/// obtain it, and one button that puts it on, leads to where it is obtained, or refuses.
/// </summary>
public sealed class Costume : Behaviour
{
    /// <summary>The button's three faces.</summary>
    public enum Face
    {
        Submit = 0,
        Link = 1,
        NotSubmit = 2,
    }

    /// <summary>What each face says, over its picture.</summary>
    public static readonly string[] FaceLabels = ["着替える", "入手先へ", "着替えられません"];

    [SerializeField, Required] private RawImage _girlImage = null!;
    [SerializeField, Required] private GameObject _loading = null!;
    [SerializeField, Required] private Global.UI.ButtonEvent _button = null!;
    [SerializeField, Required] private RawImage _buttonFace = null!;
    [SerializeField, Required] private Text _selectName = null!;
    [SerializeField, Required] private Text _buttonLabel = null!;
    [SerializeField, Required] private CostumeList _costumeList = null!;
    [SerializeField, Required] private CostumeEffectList _effectList = null!;

    private int _textureId;
    private string? _linkTo;

    public Face ButtonFace { get; private set; }
    public string? LinkTo => _linkTo;
    public int TextureId => _textureId;
    public string SelectName => _selectName.Value;
    public bool Forbidden => _button.Taboo;
    public CostumeList List => _costumeList;
    public CostumeEffectList Effects => _effectList;
    public RawImage GirlImage => _girlImage;

    protected override void Awake() => _button.OnClick.AddListener(BtnSubmit);

    public void SetActive(bool value) => GameObject.SetActive(value);

    /// <summary>Opens on the look she wears: her costume's tile, else her form's.</summary>
    public void Setup()
    {
        _loading.SetActive(true);
        _girlImage.Enabled = false;
        if (StatusManager.Data is not { UserWeapon: { } u } data || StatusManager.State is not { } state) return;
        var list = data.CostumeList;
        if (u.current_weapon_costume_id < 1)
        {
            state.CostumeIndex = IndexOf(list, new(u.weapon_texture_id, 0));
            if (MasterData.GetWeapon(u.weapon_texture_id) is { } w) SetWeapon(w);
        }
        else
        {
            state.CostumeIndex = IndexOf(list, new(0, u.current_weapon_costume_id));
            if (MasterData.GetCostume(u.current_weapon_costume_id) is { } c) SetCostume(c);
        }
        _costumeList.Setup();
    }

    public static int IndexOf(IReadOnlyList<CostumeContent> list, CostumeContent content)
    {
        for (var i = 0; i < list.Count; i++)
            if (content.weaponId > 0 ? list[i].weaponId == content.weaponId : list[i].costumeId == content.costumeId) return i;
        return -1;
    }

    /// <summary>A tile was chosen: the index follows it and the tiles' marks are drawn again.</summary>
    public void SetContent(int weaponId, int costumeId)
    {
        if (StatusManager.Data is not { } data || StatusManager.State is not { } state) return;
        state.CostumeIndex = IndexOf(data.CostumeList, new(weaponId, costumeId));
        if (weaponId > 0 && MasterData.GetWeapon(weaponId) is { } w) SetWeapon(w);
        else if (costumeId > 0 && MasterData.GetCostume(costumeId) is { } c) SetCostume(c);
        _costumeList.Refresh();
    }

    public void SetWeapon(Model.Weapon w)
    {
        _selectName.Value = w.costume_name ?? w.name ?? "";
        _effectList.SetActive(false);
        ShowPicture(w.id);
        var own = StatusManager.Data?.UserWeapon is { } u ? u.weapon ?? MasterData.GetWeapon(u.weapon_id) : null;
        SetButton((own?.evolve_count ?? 0) >= w.evolve_count, StatusManager.Data?.GetWeaponStatus(w.id));
    }

    public void SetCostume(Model.WeaponCostume c)
    {
        _selectName.Value = c.name ?? "";
        _effectList.SetActive(true);
        _effectList.Setup(c);
        ShowPicture(c.weapon_texture_id);
        var owned = StatusManager.Data?.UserWeapon?.weapon_costume_ids?.Contains(c.id) ?? false;
        SetButton(owned, StatusManager.Data?.GetCostumeStatus(c.id));
    }

    /// <summary>Usable: put it on. Not usable but obtainable: the way there. Otherwise refused.</summary>
    public static (Face Face, bool Forbidden, string? Link) Decide(bool usable, Model.CostumeStatus? status) =>
        usable ? (Face.Submit, false, null)
        : status is { obtainable: true } ? (Face.Link, false, status.link_to)
        : (Face.NotSubmit, true, null);

    private void SetButton(bool usable, Model.CostumeStatus? status)
    {
        var (face, forbidden, link) = Decide(usable, status);
        ButtonFace = face;
        _linkTo = link;
        _button.SetTaboo(forbidden);
        _buttonLabel.Value = FaceLabels[(int)face];
        var picture = StatusManager.Asset?.GetCostumeButtonFace(StatusAsset.CostumeButtonFaces[(int)face]);
        _buttonFace.Texture = picture;
        _buttonFace.Enabled = picture is not null;
        if (picture is not null) _buttonFace.SetNativeSize();
    }

    // The large picture held so far is given back once the next one is asked for.
    private void ShowPicture(int textureId)
    {
        if (StatusManager.Asset is not { } asset) return;
        asset.LoadCostumeGirl(textureId);
        if (_textureId >= 1) asset.UnloadCostumeGirl(_textureId);
        _textureId = textureId;
        _girlImage.Enabled = false;
        _loading.SetActive(true);
        SetPicture();
    }

    private void SetPicture()
    {
        if (!_loading.ActiveSelf || _textureId <= 0 || StatusManager.Asset?.GetCostumeGirl(_textureId) is not { } texture) return;
        _girlImage.Texture = texture;
        _girlImage.Enabled = true;
        _girlImage.SetNativeSize();
        _loading.SetActive(false);
    }

    /// <summary>Without a link the graph closes the panel and the look is put on; with one, the redirect leads there.</summary>
    public void BtnSubmit()
    {
        if (StatusManager.State is not { } state) return;
        if (_linkTo is not { } link)
        {
            state.StatusKey = StatusKey.Status;
            return;
        }
        SceneFront.TryShowLoading(true, true);
        SceneParameter.data.redirect.action = () => RedirectAction(link);
        ShellEvents.TrySendEvent(SceneSendKey.Redirect);
    }

    public static void RedirectAction(string link)
    {
        Vorel.LinkTo.LinkManager.Action(link);
        StatusManager.Close();
    }

    /// <summary>Back from the panel: nothing is sent.</summary>
    public static void Cancel(StatusFSM state)
    {
        state.CostumeIndex = -1;
        state.StatusKey = StatusKey.Status;
    }

    protected override void Update() => SetPicture();
}

/// <summary>
/// The face tiles, one per look of the list, in a recycling strip: only the tiles in view live, and one scrolled out
/// is filled again for the look scrolling in.
/// </summary>
public sealed class CostumeList : Behaviour, IContentFiller
{
    [SerializeField, Required] private ListScrollRect _scrollRect = null!;
    [SerializeField, Required] private CostumeItem _costumeItem = null!;

    public ListScrollRect Scroll => _scrollRect;

    /// <summary>The tiles in view, first look first.</summary>
    public IReadOnlyList<CostumeItem> Items => _scrollRect.VisibleItems<CostumeItem>();

    protected override void Awake() => _costumeItem.GameObject.SetActive(false);

    /// <summary>Rebuilds the strip from the first look (once the panel is shown, as the strip measures its view).</summary>
    public void Setup()
    {
        _scrollRect.StopMovement();
        _scrollRect.RebuildWhenShown();
    }

    /// <summary>The tiles in view drawn again: their chosen marks and tints follow the new index.</summary>
    public void Refresh()
    {
        foreach (var item in Items) item.Setup(item.Content.weaponId, item.Content.costumeId);
    }

    public int GetItemCount() => StatusManager.Data?.CostumeList.Count ?? 0;

    public int GetItemType(int index) => 0;

    public GameObject? GetListItem(int index, int itemType, GameObject? obj)
    {
        if (StatusManager.Data?.CostumeList is not { } list || index < 0 || index >= list.Count) return obj;
        obj ??= _scrollRect.InstantiateContent(_costumeItem.GameObject);
        obj.Name = "Tile" + index.ToString(CultureInfo.InvariantCulture);
        var item = obj.GetComponent<CostumeItem>()!;
        item.SetActive(true);
        item.Setup(list[index].weaponId, list[index].costumeId);
        return obj;
    }
}

/// <summary>One look's face tile: her face on its frame, the chosen frame, the shade of a look she cannot wear yet.</summary>
public sealed class CostumeItem : Behaviour
{
    [SerializeField, Required] private Global.UI.ButtonEvent _button = null!;
    [SerializeField, Required] private RawImage _background = null!;
    [SerializeField, Required] private RawImage _faceImage = null!;
    [SerializeField, Required] private RawImage _flame = null!;
    [SerializeField, Required] private RawImage _category = null!;
    [SerializeField, Required] private GameObject _choiceFlame = null!;
    [SerializeField, Required] private GameObject _mask = null!;
    [SerializeField, Required] private GameObject _available = null!;
    [SerializeField, Required] private GameObject _unavailable = null!;
    [SerializeField] private Color[] _selectColors = [new(0.5f, 0.5f, 0.5f, 1), new(0.59f, 0.59f, 0.59f, 1)];

    public CostumeContent Content { get; private set; }
    public bool Chosen => _choiceFlame.ActiveSelf;
    public bool Masked => _mask.ActiveSelf;
    public bool Available => _available.ActiveSelf;
    public bool Unavailable => _unavailable.ActiveSelf;
    public Global.UI.ButtonEvent Button => _button;

    protected override void Awake() => _button.OnClick.AddListener(BtnChoice);

    public void SetActive(bool value) => GameObject.SetActive(value);

    /// <summary>What a tile shows: the shade while she cannot wear it, the lighter tint when chosen and wearable, the obtain marks.</summary>
    public static (bool Mask, int Tint, bool Available, bool Unavailable) Look(bool chosen, bool wearable, Model.CostumeStatus? status) =>
        (!wearable, chosen && wearable ? 1 : 0, !wearable && status is { obtainable: true }, !wearable && status is { obtainable: false });

    public void Setup(int weaponId, int costumeId)
    {
        Content = new(weaponId, costumeId);
        if (StatusManager.Data is not { UserWeapon: { } u } data || StatusManager.Asset is not { } asset) return;
        var index = StatusManager.State?.CostumeIndex ?? -1;
        var current = index >= 0 && index < data.CostumeList.Count ? data.CostumeList[index] : default;
        FaceFrame? frame;
        int faceId;
        bool chosen, wearable;
        Model.CostumeStatus? status;
        if (weaponId > 0 && MasterData.GetWeapon(weaponId) is { } w)
        {
            frame = asset.GetEvolveFaceFrame(w.evolve_count);
            faceId = w.id;
            chosen = current.weaponId == weaponId;
            wearable = ((u.weapon ?? MasterData.GetWeapon(u.weapon_id))?.evolve_count ?? 0) >= w.evolve_count;
            status = data.GetWeaponStatus(w.id);
        }
        else if (costumeId > 0 && MasterData.GetCostume(costumeId) is { } c)
        {
            frame = asset.GetCostumeFaceFrame(c.weapon_costume_group_id);
            faceId = c.weapon_texture_id;
            chosen = current.costumeId == costumeId;
            wearable = u.weapon_costume_ids?.Contains(c.id) ?? false;
            status = data.GetCostumeStatus(c.id);
        }
        else return;
        Set(_background, frame?.background);
        Set(_flame, frame?.frame);
        Set(_category, frame?.category);
        Set(_faceImage, asset.GetWeaponFace(faceId));
        var look = Look(chosen, wearable, status);
        _choiceFlame.SetActive(chosen);
        _mask.SetActive(look.Mask);
        _background.Color = _selectColors[Math.Clamp(look.Tint, 0, _selectColors.Length - 1)];
        _available.SetActive(look.Available);
        _unavailable.SetActive(look.Unavailable);
    }

    private static void Set(RawImage image, Texture2D? texture)
    {
        image.Texture = texture;
        image.Enabled = texture is not null;
    }

    public void BtnChoice() => StatusManager.UI?.Costume.SetContent(Content.weaponId, Content.costumeId);
}

/// <summary>A costume's rows in a recycling list: the ways to obtain it (smaller) before its effects, or one "なし".</summary>
public sealed class CostumeEffectList : Behaviour, IContentFiller
{
    public const string None = "なし";
    public const int MeansFontSize = 18;

    [SerializeField, Required] private ListScrollRect _scrollRect = null!;
    [SerializeField, Required] private CostumeEffectItem _effectItem = null!;

    private List<(string Text, int Size)> _rows = [];

    public int CostumeId { get; private set; }
    public bool HasCostumeEffect { get; private set; }

    /// <summary>The rows in view, first row first.</summary>
    public IReadOnlyList<CostumeEffectItem> Items => _scrollRect.VisibleItems<CostumeEffectItem>();

    protected override void Awake() => _effectItem.GameObject.SetActive(false);

    public void SetActive(bool value) => GameObject.SetActive(value);

    /// <summary>The rows of a costume and its status: every means at 18, then every effect at 21; "なし" when there are none.</summary>
    public static List<(string Text, int Size)> Rows(Model.WeaponCostume? costume, Model.CostumeStatus? status)
    {
        var rows = new List<(string, int)>();
        foreach (var m in status?.obtaining_means ?? []) rows.Add((m ?? "", MeansFontSize));
        foreach (var e in costume?.weapon_costume_effects ?? []) rows.Add((e?.effect_text ?? "", CostumeEffectItem.DefaultFontSize));
        if (rows.Count == 0) rows.Add((None, CostumeEffectItem.DefaultFontSize));
        return rows;
    }

    public void Setup(Model.WeaponCostume costume)
    {
        CostumeId = costume.id;
        var status = StatusManager.Data?.GetCostumeStatus(costume.id);
        _rows = Rows(costume, status);
        HasCostumeEffect = (costume.weapon_costume_effects?.Length ?? 0) + (status?.obtaining_means?.Length ?? 0) > 0;
        _scrollRect.StopMovement();
        _scrollRect.RebuildWhenShown();
    }

    public int GetItemCount() => _rows.Count;

    public int GetItemType(int index) => 0;

    public GameObject? GetListItem(int index, int itemType, GameObject? obj)
    {
        if (index < 0 || index >= _rows.Count) return obj;
        obj ??= _scrollRect.InstantiateContent(_effectItem.GameObject);
        obj.Name = "Row" + index.ToString(CultureInfo.InvariantCulture);
        var item = obj.GetComponent<CostumeEffectItem>()!;
        item.SetActive(true);
        item.Setup(_rows[index].Text, _rows[index].Size, index < _rows.Count - 1);
        return obj;
    }
}

/// <summary>One text row of the effect list; a long text scrolls sideways.</summary>
public sealed class CostumeEffectItem : Behaviour
{
    public const int DefaultFontSize = 21;

    [SerializeField, Required] private Text _effectText = null!;
    [SerializeField, Required] private TickerText _ticker = null!;
    [SerializeField, Required] private GameObject _border = null!;

    public string Text => _effectText.Value;
    public float FontSize => _effectText.FontSize;
    public bool Border => _border.ActiveSelf;

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Setup(string text, bool border) => Setup(text, DefaultFontSize, border);

    public void Setup(string text, int size, bool border)
    {
        _effectText.FontSize = size;
        _ticker.SetText(text);
        _ticker.ShowText();
        _border.SetActive(border);
    }
}
