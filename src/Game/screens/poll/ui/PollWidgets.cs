using System.Globalization;
using Platform;
using Platform.Animation;
using Platform.EventSystems;
using Platform.Rendering;
using Platform.Tweening;
using Platform.UI;
using Global.UI;
using Vorel;
using Vorel.UI;

namespace Poll.UI;

/// <summary>The screen's widgets: the ballot, the candidate list and ranking with their scroll views, the candidate, and the vote's popups.</summary>
public sealed class UICanvas : Behaviour
{
    [SerializeField, Required] private Camera _uiCamera = null!;
    [SerializeField, Required] private Ballot _ballot = null!;
    [SerializeField, Required] private GirlList _girlList = null!;
    [SerializeField, Required] private GirlRanking _girlRanking = null!;
    [SerializeField, Required] private Candidate _candidate = null!;
    [SerializeField, Required] private RawImage _background = null!;

    public Camera Camera => _uiCamera;
    public Ballot Ballot => _ballot;
    public GirlList GirlList => _girlList;
    public GirlRanking Ranking => _girlRanking;
    public Candidate Candidate => _candidate;

    public bool BackgroundShown => _background.GameObject.ActiveSelf && _background.Texture is not null;

    public void SetActive(bool value)
    {
        _uiCamera.GameObject.SetActive(value);
        GameObject.SetActive(value);
        if (!value) _background.GameObject.SetActive(false);
    }

    /// <summary>The screen's backdrop (a split picture), centred and scaled to cover the canvas; none leaves the pages' own grounds.</summary>
    public void SetBackground(Material? material)
    {
        var texture = AssetLoad.MaterialExtensions.GetLuminanceTex(material);
        _background.GameObject.SetActive(texture is not null);
        _background.Material = material;
        _background.Texture = texture;
        if (texture is null) return;
        var rect = _background.RectTransform;
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new System.Numerics.Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = System.Numerics.Vector2.Zero;
        _background.SetNativeSize();
        var room = rect.Parent is RectTransform parent ? parent.Rect.Size : new System.Numerics.Vector2(texture.Width, texture.Height);
        var cover = MathF.Max(room.X / Math.Max(1, texture.Width), room.Y / Math.Max(1, texture.Height));
        rect.LocalScale = new System.Numerics.Vector3(cover, cover, 1);
    }

    /// <summary>Hides every page and popup, as the screen parks.</summary>
    public void HideAll()
    {
        _ballot.Forget();
        foreach (var page in new Behaviour[] { _ballot, _girlList, _girlRanking, _candidate })
            page.GameObject.SetActive(false);
    }
}

/// <summary>The vote's question and result and the list's sort sheet, on a canvas of their own above the chat overlay.</summary>
public sealed class FrontCanvas : Behaviour
{
    [SerializeField, Required] private Camera _uiCamera = null!;
    [SerializeField, Required] private Vorel.Sort.UI.SortFilterPanel _girlSort = null!;
    [SerializeField, Required] private VoteConfirm _voteConfirm = null!;
    [SerializeField, Required] private VoteResult _voteResult = null!;

    public Camera Camera => _uiCamera;
    public Behaviour Sort => _girlSort;
    public VoteConfirm VoteConfirm => _voteConfirm;
    public VoteResult VoteResult => _voteResult;

    public void SetActive(bool value)
    {
        _uiCamera.GameObject.SetActive(value);
        GameObject.SetActive(value);
    }

    /// <summary>Hides the sort sheet and both popups, as the screen parks.</summary>
    public void HideAll()
    {
        foreach (var popup in new Behaviour[] { _girlSort, _voteConfirm, _voteResult }) popup.GameObject.SetActive(false);
    }
}

/// <summary>The two ticket stocks every page shows, as ":" and the number.</summary>
internal static class Look
{
    public static string Stock(Model.ItemQuantity? ticket) => ":" + (ticket?.quantity ?? 0).ToString(CultureInfo.InvariantCulture);

    public static void Fill(Model.Voting? voting, Text quantity1, Text quantity2)
    {
        quantity1.Value = Stock(voting?.ticket1_quantity);
        quantity2.Value = Stock(voting?.ticket2_quantity);
    }

    /// <summary>A forbidden button keeps its tap (the taboo sound) and is drawn in grey.</summary>
    public static void Forbid(ButtonEvent button, bool forbidden, Dictionary<ButtonEvent, Color> authored)
    {
        button.SetTaboo(forbidden);
        if (button.GetComponent<Image>() is not { } image) return;
        if (!authored.TryGetValue(button, out var color)) authored[button] = color = image.Color;
        var grey = (color.R * 0.3f + color.G * 0.59f + color.B * 0.11f) * 0.6f;
        image.Color = forbidden ? new Color(grey, grey, grey, color.A) : color;
    }

    /// <summary>True once the animator has played its "Hide" to the end, or when there is none to play.</summary>
    public static bool HidePlayed(Animator? animator) =>
        animator is not { IsActiveAndEnabled: true } a || a.GetCurrentAnimatorStateInfo(0) is var info && info.IsName(HideState) && info.NormalizedTime >= 1f;

    public const string HideState = "Hide";

    /// <summary>
    /// Dresses a plate in its poll part at the part's size; the part carries its own caption, so the written label
    /// goes. Without the part the plate stays as authored.
    /// </summary>
    public static void Part(Image image, Sprite? sprite)
    {
        if (sprite is null) return;
        image.Sprite = sprite;
        image.Color = Color.White;
        image.SetNativeSize();
        image.Transform.Find("Label")?.GameObject.SetActive(false);
    }

    public static void Show(Image image, Sprite? sprite)
    {
        image.Sprite = sprite;
        image.GameObject.SetActive(sprite is not null);
        if (sprite is not null) image.SetNativeSize();
    }
}

/// <summary>A page's ticket stocks: each kind's icon, faded in once the icon cache has it, and ":" with the owned amount.</summary>
public sealed class TicketStock : Behaviour
{
    public const float FadeSeconds = 0.3f;

    [SerializeField, Required] private RawImage _iconItem1 = null!;
    [SerializeField, Required] private RawImage _iconItem2 = null!;
    [SerializeField, Required] private Text _quantityItem1 = null!;
    [SerializeField, Required] private Text _quantityItem2 = null!;

    private RVorelTexture? _icon1;
    private RVorelTexture? _icon2;

    public string Quantity1 => _quantityItem1.Value;
    public string Quantity2 => _quantityItem2.Value;
    public bool IconsShown => _iconItem1.Enabled && _iconItem2.Enabled;

    public void Setup(Model.Voting? voting, PollAsset asset)
    {
        Look.Fill(voting, _quantityItem1, _quantityItem2);
        _iconItem1.Enabled = _iconItem2.Enabled = false;
        _icon1 = voting?.ticket1_quantity is { item_id: > 0 } t1 ? asset.Items.LoadIcon(t1.item_id, false, false) : null;
        _icon2 = voting?.ticket2_quantity is { item_id: > 0 } t2 ? asset.Items.LoadIcon(t2.item_id, false, false) : null;
    }

    protected override void Update()
    {
        Reveal(_iconItem1, _icon1);
        Reveal(_iconItem2, _icon2);
    }

    private static void Reveal(RawImage image, RVorelTexture? icon)
    {
        if (image.Enabled || icon is not { complete: true, texture: { } texture }) return;
        image.Texture = texture;
        image.Color = new Color(1f, 1f, 1f, 0f);
        image.Enabled = true;
        image.DOFade(1f, FadeSeconds);
    }
}

/// <summary>
/// The poll's top page: the server's banner (downloaded while the page shows, faded in), its schedule, the two ticket
/// stocks, and the list, ranking and rules buttons.
/// </summary>
public sealed class Ballot : Behaviour
{
    public const float FadeSeconds = 0.3f;

    [SerializeField, Required] private Text _scheduleText = null!;
    [SerializeField, Required] private Text _quantityItem1 = null!;
    [SerializeField, Required] private Text _quantityItem2 = null!;
    [SerializeField, Required] private Text _nameItem1 = null!;
    [SerializeField, Required] private Text _nameItem2 = null!;
    [SerializeField, Required] private ButtonEvent _listButton = null!;
    [SerializeField, Required] private ButtonEvent _rankingButton = null!;
    [SerializeField, Required] private ButtonEvent _ruleButton = null!;
    [SerializeField, Required] private RawImage _banner = null!;
    [SerializeField, Required] private GameObject _bannerTitle = null!;
    [SerializeField, Required] private GameObject _loading = null!;
    [SerializeField] private Animator? _animator = null;
    [SerializeField] private Image? _schedule = null;
    [SerializeField, Required] private RawImage _character = null!;

    public const string HideParameter = "isHide";
    public const string SchedulePart = "character_rank_first_schedule", VotePart = "btn_character_rank_vote", RulePart = "btn_character_rank_rule";

    private readonly Dictionary<ButtonEvent, Color> _authored = [];
    private PollFSM? _state;
    private PollAsset? _asset;
    private string? _ruleTopic;
    private bool _bannerHeld;

    public string ScheduleText => _scheduleText.Value;
    public string Quantity1 => _quantityItem1.Value;
    public string Quantity2 => _quantityItem2.Value;
    public bool ListForbidden => _listButton.Taboo;
    public bool RankingForbidden => _rankingButton.Taboo;
    public bool IsActive => GameObject.ActiveSelf;
    /// <summary>The schedule plate and the three buttons wear their poll parts.</summary>
    public bool PartsShown => _schedule?.Sprite is not null &&
        new[] { _listButton, _rankingButton, _ruleButton }.All(b => b.GetComponent<Image>()?.Sprite is not null);
    public bool Hiding => _animator is { IsActiveAndEnabled: true } a && a.GetBool(HideParameter);
    public bool BannerShown => _banner.Enabled && _banner.Texture is not null;
    public bool CharacterShown => _character.Enabled && _character.Texture is not null;
    public string ImageUrl { get; private set; } = "";

    protected override void Awake()
    {
        _listButton.OnClick.AddListener(() => _state?.SendEvent(Task.EventKey.GirlList));
        _rankingButton.OnClick.AddListener(() => _state?.SendEvent(Task.EventKey.Ranking));
        _ruleButton.OnClick.AddListener(OpenRule);
    }

    public void Setup(PollData data, PollFSM state, PollAsset asset)
    {
        (_state, _asset) = (state, asset);
        var voting = data.Voting;
        _ruleTopic = voting?.rule_topic_code;
        if (voting?.end_time_text is { } end) _scheduleText.Value = end;
        if (_schedule is not null) Look.Part(_schedule, asset.GetPollParts(SchedulePart));
        // Dressed before the greying below takes the plates' own colour.
        if (_listButton.GetComponent<Image>() is { } list) Look.Part(list, asset.GetPollParts(VotePart));
        if (_rankingButton.GetComponent<Image>() is { } ranking && voting?.ranking_button_name is { Length: > 0 } rankingPart)
            Look.Part(ranking, asset.GetPollParts(rankingPart));
        if (_ruleButton.GetComponent<Image>() is { } rule) Look.Part(rule, asset.GetPollParts(RulePart));
        var character = asset.GetCharaRura();
        _character.Texture = character;
        _character.Enabled = character is not null;
        if (character is not null) _character.SetNativeSize();
        _nameItem1.Value = voting?.ticket1_quantity?.item_name ?? "";
        _nameItem2.Value = voting?.ticket2_quantity?.item_name ?? "";
        Look.Fill(voting, _quantityItem1, _quantityItem2);
        Look.Forbid(_listButton, voting?.enable_voting != true, _authored);
        Look.Forbid(_rankingButton, voting?.enable_ranking_button != true, _authored);
        ImageUrl = voting?.image_url ?? "";
        _loading.SetActive(false);
        // A banner still loaded from the last showing appears at once, without a fade.
        var picture = asset.GetBannerImage(ImageUrl);
        _banner.Texture = picture;
        _banner.Color = Color.White;
        _banner.Enabled = picture is not null;
        _bannerTitle.SetActive(picture is null);
    }

    public static string Stock(Model.ItemQuantity? ticket) => Look.Stock(ticket);

    protected override void Update()
    {
        if (Hiding && Look.HidePlayed(_animator))
        {
            Finish();
            return;
        }
        if (_banner.Enabled || ImageUrl.Length == 0 || _asset is null) return;
        if (!_bannerHeld)
        {
            _bannerHeld = true;
            _loading.SetActive(true);
            _asset.LoadBanner(ImageUrl);
            return;
        }
        if (_asset.GetBannerImage(ImageUrl) is not { } picture) return;
        _loading.SetActive(false);
        _bannerTitle.SetActive(false);
        _banner.Texture = picture;
        _banner.Color = new Color(1f, 1f, 1f, 0f);
        _banner.Enabled = true;
        _banner.DOFade(1f, FadeSeconds);
    }

    /// <summary>Leaves for the list or the ranking: the page plays itself out, then goes and gives its banner back.</summary>
    public void Hide()
    {
        if (_animator is { IsActiveAndEnabled: true } animator) animator.SetBool(HideParameter, true);
        else Finish();
    }

    private void Finish()
    {
        if (_bannerHeld) _asset?.ReleaseBanner(ImageUrl);
        _bannerHeld = false;
        _banner.Enabled = false;
        GameObject.SetActive(false);
    }

    /// <summary>The rules page: its address comes from the server and opens only as a web address, after the player's confirm.</summary>
    public void OpenRule() =>
        ApiCall.GenerateTopicUrl(_ruleTopic ?? "", Replies.Handle<Model.Url>(reply => VorelUtil.OpenURL(reply.url), static () => { }));

    /// <summary>The screen parked: the asset store has dropped every picture, so the next showing starts afresh.</summary>
    public void Forget()
    {
        _bannerHeld = false;
        _banner.Enabled = false;
        _banner.Texture = null;
    }
}

/// <summary>The candidate list's frame: its title in the bar and the ticket stocks.</summary>
public sealed class GirlList : Behaviour
{
    [SerializeField, Required] private TicketStock _tickets = null!;
    [SerializeField, Required] private ButtonEvent _sortButton = null!;
    [SerializeField, Required] private Vorel.Sort.UI.SortFilterPanel _sort = null!;
    [SerializeField, Required] private GirlLayout _layout = null!;

    private PollData? _data;
    private PollAsset? _asset;
    private PollFSM? _state;

    public TicketStock Tickets => _tickets;
    public Vorel.Sort.UI.SortFilterPanel Sort => _sort;

    protected override void Awake() => _sortButton.OnClick.AddListener(OpenSort);

    public void Setup(PollData data, PollAsset asset, PollFSM state)
    {
        (_data, _asset, _state) = (data, asset, state);
        Global.Manager.SetNavigation(Global.NavigationKey.Poll, data.Voting?.weapon_list_title ?? "", null);
        _tickets.Setup(data.Voting, asset);
    }

    public void OpenSort()
    {
        if (_data is null || _sort.IsOpen) return;
        _sort.ShowWeapon(_data.GirlSort, MenuClose);
    }

    /// <summary>A confirmed sort is saved, becomes the list's and sends the list back to its top; a cancel changes nothing.</summary>
    public void MenuClose(Vorel.Sort.WeaponSort? sort)
    {
        if (sort is null || _data is null || _asset is null || _state is null) return;
        SortMenuData.PollWeaponSort = sort;
        _data.GirlSort = sort;
        _data.CreateSortGirls();
        _layout.Setup(_data, _asset, _state);
        PollManager.Scroll?.ResetScrollPosition();
    }
}

/// <summary>
/// The candidates in four blocks by rank, each a header and rows of icons, on the scroll canvas: a row shows its icons
/// only while one of its corners is drawn, so icons load as their row first comes into view.
/// </summary>
public sealed class GirlLayout : Behaviour
{
    /// <summary>The blocks from the top: rarity and the header's rank.</summary>
    public static readonly (int Rarity, string Header)[] Blocks = [(4, "SS"), (3, "S"), (2, "AA"), (1, "A")];

    [SerializeField, Required] private GirlGrid _uiRankSS = null!;
    [SerializeField, Required] private GirlGrid _uiRankS = null!;
    [SerializeField, Required] private GirlGrid _uiRankAA = null!;
    [SerializeField, Required] private GirlGrid _uiRankA = null!;

    private GirlGrid[] Grids => [_uiRankSS, _uiRankS, _uiRankAA, _uiRankA];

    /// <summary>The shown blocks from the top, with their rarity.</summary>
    public IReadOnlyList<(int Rarity, GirlGrid Grid)> Shown =>
        [.. Blocks.Select((b, i) => (b.Rarity, Grids[i])).Where(g => g.Item2.GameObject.ActiveSelf)];

    /// <summary>The icons of the rows on screen, from the top.</summary>
    public IReadOnlyList<GirlIcon> ShownIcons => [.. Shown.SelectMany(g => g.Grid.Rows).Where(r => r.LayoutShown).SelectMany(r => r.Shown)];

    public IReadOnlyList<GirlHeader> ShownHeaders => [.. Shown.Select(g => g.Grid.Header)];

    public void SetActive(bool value) => GameObject.SetActive(value);

    /// <summary>Lays the blocks out from the data's groups; a rank without candidates has no block.</summary>
    public void Setup(PollData data, PollAsset asset, PollFSM state)
    {
        var grids = Grids;
        for (var i = 0; i < Blocks.Length; i++)
        {
            var ids = data.GetSortGirlIds(Blocks[i].Rarity);
            grids[i].GameObject.SetActive(ids is { Count: > 0 });
            if (ids is { Count: > 0 }) grids[i].Setup(ids, Blocks[i].Header, asset, state);
        }
        if (Transform is RectTransform rect) LayoutRebuilder.MarkLayoutForRebuild(rect);
    }

    protected override void Update()
    {
        foreach (var grid in Grids)
            if (grid.GameObject.ActiveInHierarchy) grid.UpdateRows();
    }
}

/// <summary>One rank's block: its header and as many rows as its candidates need, the first row the template of the rest.</summary>
public sealed class GirlGrid : Behaviour
{
    [SerializeField, Required] private GirlHeader _header = null!;
    [SerializeField, Required] private GirlLine _line = null!;

    private readonly List<GirlLine> _lines = [];

    public GirlHeader Header => _header;

    /// <summary>The candidates the rows hold, from the top.</summary>
    public IReadOnlyList<int> Ids => [.. Rows.SelectMany(r => r.Ids)];

    /// <summary>The rows in use, from the top.</summary>
    public IReadOnlyList<GirlLine> Rows => [.. Lines.Where(l => l.GameObject.ActiveSelf)];

    /// <summary>Every row made so far, spare ones too.</summary>
    public IReadOnlyList<GirlLine> Lines
    {
        get
        {
            if (_lines.Count == 0) _lines.Add(_line);
            return _lines;
        }
    }

    public void Setup(IReadOnlyList<int> ids, string rank, PollAsset? asset, PollFSM? state)
    {
        _header.Setup(rank, asset);
        _ = Lines;
        var perRow = Math.Max(1, _line.IconLength);
        var row = 0;
        for (var at = 0; at < ids.Count; at += perRow, row++)
        {
            if (row == _lines.Count)
            {
                var copy = EngineObject.Instantiate(_line.GameObject, Transform);
                copy.Transform.LocalScale = System.Numerics.Vector3.One;
                copy.Transform.LocalPosition = System.Numerics.Vector3.Zero;
                _lines.Add(copy.GetComponent<GirlLine>()!);
            }
            _lines[row].GameObject.Name = "Row" + row.ToString(CultureInfo.InvariantCulture);
            _lines[row].GameObject.SetActive(true);
            _lines[row].Setup([.. ids.Skip(at).Take(perRow)], asset, state);
        }
        for (; row < _lines.Count; row++) _lines[row].GameObject.SetActive(false);
    }

    public void UpdateRows()
    {
        foreach (var line in _lines)
            if (line.GameObject.ActiveInHierarchy) line.UpdateView();
    }
}

/// <summary>A rank block's header.</summary>
public sealed class GirlHeader : Behaviour
{
    [SerializeField, Required] private Text _label = null!;

    public string Label => _label.Value;
    public bool PictureShown => GetComponent<Image>()?.Sprite is not null && !_label.GameObject.ActiveSelf;

    /// <summary>The header's poll part of a rank: "SS" has "rank_ss_line".</summary>
    public static string PartName(string rank) => "rank_" + rank.ToLowerInvariant() + "_line";

    /// <summary>The rank's line picture, or its written name on the plain plate while the picture is missing.</summary>
    public void Setup(string rank, PollAsset? asset)
    {
        _label.Value = rank + "ランク";
        var line = asset?.GetPollParts(PartName(rank));
        if (line is not null && GetComponent<Image>() is { } plate) Look.Part(plate, line);
    }
}

/// <summary>
/// One row of candidate icons; an id without a master weapon is skipped. The row's icons stand in <c>layout</c>, shown
/// only while a corner marker was drawn in the last frame.
/// </summary>
public sealed class GirlLine : Behaviour
{
    [SerializeField, Required] private GameObject _layout = null!;
    [SerializeField, Required] private LogChatEngine.UI.WillRender _renderLT = null!;
    [SerializeField, Required] private LogChatEngine.UI.WillRender _renderRB = null!;
    [SerializeField] private GirlIcon[] _icons = [];

    public int IconLength => _icons.Length;

    public bool LayoutShown => _layout.ActiveSelf;

    public IEnumerable<GirlIcon> Shown => _icons.Where(i => i.GameObject.ActiveSelf);

    public IEnumerable<int> Ids => Shown.Select(i => i.WeaponId);

    public void Setup(IReadOnlyList<int> ids, PollAsset? asset, PollFSM? state)
    {
        var weapons = ids.Select(PollData.GetWeapon).OfType<Model.Weapon>().ToArray();
        for (var i = 0; i < _icons.Length; i++)
        {
            _icons[i].GameObject.SetActive(i < weapons.Length);
            if (i < weapons.Length) _icons[i].Setup(weapons[i], asset, state);
        }
        // A row not drawn yet (a new copy, one below the view) waits for its markers before its icons load.
        UpdateView();
    }

    /// <summary>Shows the icons while the row is on screen; hidden icons neither load nor draw.</summary>
    public void UpdateView()
    {
        var onScreen = _renderLT.IsRender || _renderRB.IsRender;
        if (onScreen != _layout.ActiveSelf) _layout.SetActive(onScreen);
    }
}
/// <summary>A candidate's icon: her picture fades in once loaded; a tap opens her view.</summary>
public sealed class GirlIcon : Behaviour
{
    public const float FadeSeconds = 0.2f;

    [SerializeField, Required] private RawImage _image = null!;
    [SerializeField, Required] private Image _typeIcon = null!;
    [SerializeField, Required] private Image _elementIcon = null!;
    [SerializeField, Required] private Text _name = null!;

    private PollAsset? _asset;
    private PollFSM? _state;
    private RVorelTexture? _vorelTex;

    public int WeaponId { get; private set; }
    public int ImageId { get; private set; }
    public string Caption => _name.Value;
    public bool PictureShown => _image.Enabled;

    /// <summary>Her picture has been asked of the icon cache.</summary>
    public bool Requested => _vorelTex is not null;

    public void Setup(Model.Weapon weapon, PollAsset? asset, PollFSM? state)
    {
        (_asset, _state) = (asset, state);
        WeaponId = weapon.id;
        GameObject.Name = weapon.id.ToString(CultureInfo.InvariantCulture);
        _name.Value = weapon.name ?? "";
        Look.Show(_typeIcon, IconAtlas.WeaponTypeIcon(weapon.weapon_type_id));
        Look.Show(_elementIcon, IconAtlas.ElementSmallIcon(weapon.element_id));
        ImageId = PollManager.Data?.GetWeaponImageID(WeaponId) ?? WeaponId;
        _image.Enabled = false;
        _image.Color = new Color(1f, 1f, 1f, 0f);
        _vorelTex = null;
    }

    protected override void Update()
    {
        if (_image.Enabled || _asset is null || WeaponId == 0) return;
        _vorelTex ??= _asset.LoadGirlIcon(ImageId);
        if (!_vorelTex.complete || _vorelTex.texture is not { } texture) return;
        _image.Texture = texture;
        _image.Enabled = true;
        _image.DOFade(1f, FadeSeconds);
    }

    public void OpenGirl()
    {
        if (_state is not null && WeaponId != 0) _state.WeaponId = WeaponId;
    }
}

/// <summary>The ranking's frame: the ranking's title in the bar and the ticket stocks.</summary>
public sealed class GirlRanking : Behaviour
{
    [SerializeField, Required] private TicketStock _tickets = null!;

    public string RankingName { get; private set; } = "";

    public void Setup(Model.VoteRanking ranking, PollData data, PollAsset asset)
    {
        RankingName = ranking.name ?? "";
        Setup(data, asset);
    }

    public void Setup(PollData data, PollAsset asset)
    {
        Global.Manager.SetNavigation(Global.NavigationKey.Poll, RankingName, null);
        _tickets.Setup(data.Voting, asset);
    }
}

/// <summary>
/// The scroll canvas: a world canvas of its own, drawn (and tapped) through its own scroll camera, whose viewport the
/// main canvas's scroll view fits. Scrolling moves the camera down the list, never the rows; each frame the ranking is
/// told which part of the world the camera sees.
/// </summary>
public sealed class ScrollCanvas : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>Scroll speed kept per second after a flick (the rest decays); the wheel's step in list pixels.</summary>
    public const float Deceleration = 0.135f, WheelStep = 60f;

    [SerializeField, Required] private GirlLayout _girlLayout = null!;
    [SerializeField, Required] private PopularLayout _popularLayout = null!;
    [SerializeField, Required] private Transform _uiCamera = null!;

    private Camera? _scrollCamera;
    private bool _dragging;
    private float _velocity;

    public GirlLayout Girl => _girlLayout;
    public PopularLayout Popular => _popularLayout;

    /// <summary>The scroll camera (on the transform the scrolling moves), found on first use.</summary>
    public Camera? ScrollCamera => _scrollCamera ??= _uiCamera.GameObject.GetComponent<Camera>();

    /// <summary>How far down the list the camera stands, in list pixels (0: the top).</summary>
    public float ScrollPosition => -_uiCamera.LocalPosition.Y;

    /// <summary>How far the camera can go: the shown list's height beyond the view's.</summary>
    public float ScrollRange
    {
        get
        {
            var view = ScrollCamera is { } cam ? cam.OrthographicSize * 2 : 0;
            return MathF.Max(0, MathF.Max(Height(_girlLayout), Height(_popularLayout)) - view);
            static float Height(Behaviour layout) => layout.GameObject.ActiveSelf && layout.Transform is RectTransform rect ? rect.Rect.Height : 0;
        }
    }

    public void SetActive(bool value) => GameObject.SetActive(value);

    /// <summary>Back to the top of the list.</summary>
    public void ResetScrollPosition()
    {
        _velocity = 0;
        _uiCamera.LocalPosition = System.Numerics.Vector3.Zero;
    }

    /// <summary>Moves the camera to <paramref name="position"/> list pixels from the top, kept inside the list.</summary>
    public void ScrollTo(float position)
    {
        var at = Math.Clamp(position, 0, ScrollRange);
        _uiCamera.LocalPosition = _uiCamera.LocalPosition with { Y = -at };
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        _dragging = true;
        _velocity = 0;
    }

    // A finger moving up pulls the list up: the camera goes down it.
    public void OnDrag(PointerEventData eventData)
    {
        var step = eventData.Delta.Y * (ScrollCamera?.UnitsPerPixel ?? 1);
        ScrollTo(ScrollPosition + step);
        var dt = Time.UnscaledDeltaTime;
        if (dt > 0) _velocity = step / dt;
    }

    public void OnEndDrag(PointerEventData eventData) => _dragging = false;

    public void OnScroll(PointerEventData eventData) => ScrollTo(ScrollPosition - eventData.ScrollDelta.Y * WheelStep);

    protected override void LateUpdate()
    {
        if (!_dragging && _velocity != 0)
        {
            var dt = Time.UnscaledDeltaTime;
            ScrollTo(ScrollPosition + _velocity * dt);
            _velocity *= MathF.Pow(Deceleration, dt);
            if (MathF.Abs(_velocity) < 1 || ScrollPosition <= 0 || ScrollPosition >= ScrollRange) _velocity = 0;
        }
        else if (ScrollPosition > ScrollRange) ScrollTo(ScrollRange);
        if (ScrollCamera is not { IsActiveAndEnabled: true } cam || cam.PixelRect.Width <= 0 || cam.PixelRect.Height <= 0) return;
        var a = cam.ViewportToWorldPoint(System.Numerics.Vector3.Zero);
        var b = cam.ViewportToWorldPoint(new System.Numerics.Vector3(1, 1, 0));
        _popularLayout.UpdateLayout(new System.Numerics.Vector2(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y)),
            new System.Numerics.Vector2(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y)));
    }
}

/// <summary>The ranking's rows, one server picture each, in the scroll canvas: the first row is the template of the rest.</summary>
public sealed class PopularLayout : Behaviour
{
    [SerializeField, Required] private PopularGirl _girl = null!;

    private readonly List<PopularGirl> _girls = [];

    /// <summary>The ranking's rows (every one of them, in its order).</summary>
    public IReadOnlyList<PopularGirl> All => [.. _girls.Where(g => g.GameObject.ActiveSelf)];

    /// <summary>The rows the scroll camera sees.</summary>
    public IReadOnlyList<PopularGirl> Rows => [.. All.Where(g => g.InView)];

    public void SetActive(bool value) => GameObject.SetActive(value);

    /// <summary>One row per ranked candidate in the server's order, copies of the first made as needed; spare rows hidden.</summary>
    public void Setup(Model.VoteRanking ranking, PollAsset asset, PollFSM state)
    {
        if (_girls.Count == 0) _girls.Add(_girl);
        var weapons = (ranking.vote_ranking_weapons ?? []).OfType<Model.VoteRankingWeapon>().ToArray();
        for (var i = 0; i < weapons.Length; i++)
        {
            if (i == _girls.Count)
            {
                var copy = EngineObject.Instantiate(_girl.GameObject, _girl.Transform.Parent!);
                copy.Transform.LocalScale = System.Numerics.Vector3.One;
                _girls.Add(copy.GetComponent<PopularGirl>()!);
            }
            var row = _girls[i];
            row.GameObject.Name = "Row" + i.ToString(CultureInfo.InvariantCulture);
            row.GameObject.SetActive(true);
            row.Setup(weapons[i], asset, state);
        }
        for (var i = weapons.Length; i < _girls.Count; i++) _girls[i].Hide();
    }

    /// <summary>Every row hidden and its picture given back, as the screen parks.</summary>
    public void Clear()
    {
        foreach (var girl in _girls) girl.Hide();
    }

    /// <summary>Each row tests itself against the camera's world rectangle.</summary>
    public void UpdateLayout(System.Numerics.Vector2 cameraMin, System.Numerics.Vector2 cameraMax)
    {
        if (!IsActiveAndEnabled) return;
        foreach (var girl in _girls) girl.UpdateItem(cameraMin, cameraMax);
    }
}

/// <summary>
/// One ranked candidate: the server's picture, held only while the row is in the scroll camera's view (its use given
/// back as it leaves), its indicator until the picture is in, then faded in (the row's one fade, restarted after).
/// </summary>
public sealed class PopularGirl : Behaviour
{
    public const float FadeSeconds = 0.2f;
    public const float PlaceholderWidth = 606, PlaceholderHeight = 448;

    [SerializeField, Required] private RawImage _uiImage = null!;
    [SerializeField, Required] private GameObject _loading = null!;
    [SerializeField, Required] private LayoutElement _uiLayout = null!;
    [SerializeField, Required] private CanvasGroup _canvasGroup = null!;

    private PollAsset? _asset;
    private PollFSM? _state;
    private bool _held;
    private Tween? _tween;

    public int WeaponId { get; private set; }
    public string Url { get; private set; } = "";
    public bool PictureShown => _uiImage.Enabled && _uiImage.Texture is not null;
    public bool Loading => _loading.ActiveSelf;
    public bool InView => _canvasGroup.Alpha >= 1;

    public void Setup(Model.VoteRankingWeapon weapon, PollAsset? asset, PollFSM? state)
    {
        Let();
        (_asset, _state) = (asset, state);
        WeaponId = weapon.weapon_id;
        Url = weapon.image_path ?? "";
        _canvasGroup.Alpha = 0;
        var picture = asset?.GetBannerImage(Url);
        _uiImage.Texture = null;
        _uiImage.Enabled = picture is not null;
        if (picture is not null) _uiImage.Texture = picture;
        Size(picture);
        _loading.SetActive(!_uiImage.Enabled);
    }

    /// <summary>A row the ranking no longer has: hidden, its picture given back.</summary>
    public void Hide()
    {
        Let();
        GameObject.SetActive(false);
    }

    protected override void OnDestroy() => Let();

    private void Size(Texture? picture)
    {
        _uiLayout.PreferredWidth = picture?.Width ?? PlaceholderWidth;
        _uiLayout.PreferredHeight = picture?.Height ?? PlaceholderHeight;
        if (Transform is RectTransform rect) LayoutRebuilder.MarkLayoutForRebuild(rect);
    }

    /// <summary>In view (edges touching count) the row holds and shows its picture; out of view it lets it go.</summary>
    public void UpdateItem(System.Numerics.Vector2 cameraMin, System.Numerics.Vector2 cameraMax)
    {
        if (!IsActiveAndEnabled || Transform is not RectTransform rect) return;
        var r = rect.Rect;
        var min = rect.TransformPoint(new System.Numerics.Vector3(r.XMin, r.YMin, 0));
        var max = rect.TransformPoint(new System.Numerics.Vector3(r.XMax, r.YMax, 0));
        var inView = min.X <= cameraMax.X && max.X >= cameraMin.X && max.Y >= cameraMin.Y && min.Y <= cameraMax.Y;
        var alpha = inView ? 1f : 0f;
        if (_canvasGroup.Alpha != alpha)
        {
            _canvasGroup.Alpha = alpha;
            if (!inView)
            {
                _loading.SetActive(true);
                _uiImage.Enabled = false;
                _uiImage.Texture = null;
                Let();
                return;
            }
            Hold();
        }
        else if (!inView) return;
        if (_uiImage.Texture is not null || _asset?.GetBannerImage(Url) is not { } texture) return;
        _loading.SetActive(false);
        _uiImage.Texture = texture;
        _uiImage.Enabled = true;
        Size(texture);
        if (_tween is not null)
        {
            _tween.Restart();
            return;
        }
        _uiImage.Color = new Color(1f, 1f, 1f, 0f);
        _tween = _uiImage.DOFade(1f, FadeSeconds).SetAutoKill(false);
    }

    private void Hold()
    {
        if (_held || _asset is null || Url.Length == 0) return;
        _asset.LoadBanner(Url);
        _held = true;
    }

    private void Let()
    {
        if (!_held) return;
        _asset?.ReleaseBanner(Url);
        _held = false;
    }

    public void OpenCandidate()
    {
        if (_state is not null && WeaponId != 0) _state.WeaponId = WeaponId;
    }
}

/// <summary>One candidate large: her names and voice actor, her rank, type and element, the stocks, the vote and detail buttons; a tap plays a voice.</summary>
public sealed class Candidate : Behaviour
{
    [SerializeField, Required] private RawImage _girlImage = null!;
    [SerializeField, Required] private Text _girlName = null!;
    [SerializeField, Required] private Text _girlKana = null!;
    [SerializeField, Required] private Text _girlCV = null!;
    [SerializeField, Required] private Image _girlRarity = null!;
    [SerializeField, Required] private Image _girlType = null!;
    [SerializeField, Required] private Image _girlElement = null!;
    [SerializeField, Required] private TicketStock _tickets = null!;
    [SerializeField, Required] private ButtonEvent _voteButton = null!;
    [SerializeField, Required] private ButtonEvent _detailButton = null!;
    [SerializeField, Required] private Button _girlButton = null!;
    [SerializeField] private int[] _voices = [1, 2, 3, 4];
    [SerializeField] private Animator? _animator = null;

    private readonly Dictionary<ButtonEvent, Color> _authored = [];
    private ISoundPlayer? _voiceSound;
    private int _weaponId;
    private VoteConfirm? _confirm;

    public string GirlName => _girlName.Value;
    public string Kana => _girlKana.Value;
    public string CV => _girlCV.Value;
    public TicketStock Tickets => _tickets;
    public bool VoteForbidden => _voteButton.Taboo;
    public bool PictureShown => _girlImage.Enabled && _girlImage.Texture is not null;

    /// <summary>The view has played itself out (at once without an animator).</summary>
    public bool Hidden => Look.HidePlayed(_animator);

    protected override void Awake()
    {
        _voteButton.OnClick.AddListener(OpenVote);
        _detailButton.OnClick.AddListener(OpenDetail);
        _girlButton.OnClick.AddListener(PlayVoice);
    }

    public void Setup(int weaponId, PollData data, PollAsset asset, VoteConfirm confirm)
    {
        (_weaponId, _confirm) = (weaponId, confirm);
        GameObject.SetActive(true);
        var weapon = PollData.GetWeapon(weaponId);
        var picture = asset.GetWaistShot();
        _girlImage.Texture = picture;
        _girlImage.Enabled = picture is not null;
        _girlName.Value = weapon?.name ?? "";
        _girlKana.Value = weapon?.kana ?? "";
        _girlCV.Value = weapon?.cv is { Length: > 0 } cv ? "CV：" + cv : "";
        Look.Show(_girlRarity, weapon?.rarity_code is { } code ? IconAtlas.RarityDetailIcon(code) : null);
        Look.Show(_girlType, IconAtlas.WeaponTypeLargeIcon(weapon?.weapon_type_id ?? 0));
        Look.Show(_girlElement, IconAtlas.ElementIcon(weapon?.element_id ?? 0));
        _tickets.Setup(data.Voting, asset);
        Look.Forbid(_voteButton, data.Voting?.enable_voting != true, _authored);
    }

    public void PlayVoice()
    {
        if (PollData.GetWeapon(_weaponId) is not { } weapon || _voices.Length == 0) return;
        StopVoice();
        _voiceSound = WeaponVoice.PlayVoice(weapon.voice_id, _voices[RandomSource.Shared.Range(0, _voices.Length)], true, 0);
    }

    public void StopVoice()
    {
        if (_voiceSound is { IsPlaying: true } playing) playing.Stop(1f);
        _voiceSound = null;
    }

    public void OpenDetail()
    {
        StopVoice();
        if (_weaponId != 0) WeaponBookDetail.WeaponBookDetailManager.ShowWeapon(_weaponId, null);
    }

    public void OpenVote()
    {
        StopVoice();
        if (_weaponId != 0) _confirm?.Show(_weaponId);
    }

    public void PlayHide()
    {
        if (_animator is { IsActiveAndEnabled: true } animator) animator.Play(Look.HideState);
    }

    public void Hide()
    {
        StopVoice();
        GameObject.SetActive(false);
    }
}

/// <summary>The vote's question: how many tickets of each kind, held to 0 .. the stock, and the votes they are worth.</summary>
public sealed class VoteConfirm : Behaviour
{
    public const string DefaultConfirm = "「{0}」に\n投票しますか？";
    public const string DefaultCount = "この魔剣に今まで投票した票数：{0}";

    [SerializeField, Required] private Text _titleText = null!;
    [SerializeField, Required] private Text _headerMessage = null!;
    [SerializeField, Required] private Text _nameTicket1 = null!;
    [SerializeField, Required] private Text _nameTicket2 = null!;
    [SerializeField, Required] private Text _descriptionTicket1 = null!;
    [SerializeField, Required] private Text _descriptionTicket2 = null!;
    [SerializeField, Required] private Text _totalMessage = null!;
    [SerializeField, Required, DistanceField] private Text _quantityTicket1 = null!;
    [SerializeField, Required, DistanceField] private Text _quantityTicket2 = null!;
    [SerializeField, Required, DistanceField] private Text _countTicket1 = null!;
    [SerializeField, Required, DistanceField] private Text _countTicket2 = null!;
    [SerializeField, Required, DistanceField] private Text _amount = null!;
    [SerializeField, Required] private ButtonEvent _incTicket1 = null!;
    [SerializeField, Required] private ButtonEvent _decTicket1 = null!;
    [SerializeField, Required] private ButtonEvent _resetTicket1 = null!;
    [SerializeField, Required] private ButtonEvent _maxTicket1 = null!;
    [SerializeField, Required] private ButtonEvent _incTicket2 = null!;
    [SerializeField, Required] private ButtonEvent _decTicket2 = null!;
    [SerializeField, Required] private ButtonEvent _resetTicket2 = null!;
    [SerializeField, Required] private ButtonEvent _maxTicket2 = null!;
    [SerializeField, Required] private ButtonEvent _submitButton = null!;
    [SerializeField, Required] private ButtonEvent _cancelButton = null!;
    [SerializeField] private Animator? _animator = null;

    private readonly Dictionary<ButtonEvent, Color> _authored = [];
    private PollData? _data;
    private PollFSM? _state;
    private VoteAmounts _amounts;

    public VoteAmounts Amounts => _amounts;
    public string Header => _headerMessage.Value;
    public string Total => _totalMessage.Value;
    public string AmountText => _amount.Value;
    /// <summary>Open and not on its way out.</summary>
    public bool IsShown => GameObject.ActiveSelf && !Popup.Closing(_animator);

    /// <summary>Which buttons are forbidden, in the order inc1, dec1, reset1, max1, inc2, dec2, reset2, max2, submit.</summary>
    public bool[] Forbidden => [.. Buttons.Select(b => b.Taboo)];

    private ButtonEvent[] Buttons => [_incTicket1, _decTicket1, _resetTicket1, _maxTicket1, _incTicket2, _decTicket2, _resetTicket2, _maxTicket2, _submitButton];

    protected override void Awake()
    {
        _incTicket1.OnClick.AddListener(() => Change(_amounts with { Ticket1 = _amounts.Ticket1 + 1 }));
        _decTicket1.OnClick.AddListener(() => Change(_amounts with { Ticket1 = _amounts.Ticket1 - 1 }));
        _resetTicket1.OnClick.AddListener(() => Change(_amounts with { Ticket1 = 0 }));
        _maxTicket1.OnClick.AddListener(() => Change(_amounts with { Ticket1 = int.MaxValue }));
        _incTicket2.OnClick.AddListener(() => Change(_amounts with { Ticket2 = _amounts.Ticket2 + 1 }));
        _decTicket2.OnClick.AddListener(() => Change(_amounts with { Ticket2 = _amounts.Ticket2 - 1 }));
        _resetTicket2.OnClick.AddListener(() => Change(_amounts with { Ticket2 = 0 }));
        _maxTicket2.OnClick.AddListener(() => Change(_amounts with { Ticket2 = int.MaxValue }));
        _submitButton.OnClick.AddListener(OnSubmit);
        _cancelButton.OnClick.AddListener(Close);
    }

    public const string SumPart = "label_vote_sum", SubmitPart = "btn_vote";

    [SerializeField] private Image? _countLabel = null;

    private PollAsset? _asset;

    public void Bind(PollData data, PollFSM state, PollAsset asset) => (_data, _state, _asset) = (data, state, asset);

    public bool PartsShown => _countLabel?.Sprite is not null && _submitButton.GetComponent<Image>()?.Sprite is not null;

    public void Show(int weaponId)
    {
        var voting = _data?.Voting;
        Popup.Open(GameObject, _animator);
        _amounts = default;
        var name = PollData.GetWeapon(weaponId)?.name ?? "";
        _titleText.Value = voting?.popup_title ?? "";
        _headerMessage.Value = Format(voting?.confirm_message, DefaultConfirm, name);
        _totalMessage.Value = Format(voting?.vote_count_message, DefaultCount, (_data?.GetVoteCount(weaponId) ?? 0).ToString(CultureInfo.InvariantCulture));
        _nameTicket1.Value = voting?.ticket1_quantity?.item_name ?? "";
        _nameTicket2.Value = voting?.ticket2_quantity?.item_name ?? "";
        _descriptionTicket1.Value = Description(voting?.ticket1_quantity);
        _descriptionTicket2.Value = Description(voting?.ticket2_quantity);
        _quantityTicket1.Value = "×" + (voting?.ticket1_quantity?.quantity ?? 0).ToString(CultureInfo.InvariantCulture);
        _quantityTicket2.Value = "×" + (voting?.ticket2_quantity?.quantity ?? 0).ToString(CultureInfo.InvariantCulture);
        if (_countLabel is not null) Look.Part(_countLabel, _asset?.GetPollParts(SumPart));
        // Dressed before the greying takes the plate's own colour.
        if (_submitButton.GetComponent<Image>() is { } submit) Look.Part(submit, _asset?.GetPollParts(SubmitPart));
        Refresh();
    }

    /// <summary>A server text with the value in {0}; an empty one takes the default, and one that is no format is shown as sent.</summary>
    public static string Format(string? format, string fallback, string value)
    {
        var text = string.IsNullOrEmpty(format) ? fallback : format;
        try { return string.Format(CultureInfo.InvariantCulture, text, value); }
        catch (FormatException) { return text; }
    }

    private static string Description(Model.ItemQuantity? ticket) =>
        ticket is null ? "" : MasterData.GetItem(ticket.item_id)?.description ?? "";

    private void Change(VoteAmounts amounts)
    {
        _amounts = amounts;
        Refresh();
    }

    public void Refresh()
    {
        var voting = _data?.Voting;
        var owned1 = voting?.ticket1_quantity?.quantity ?? 0;
        var owned2 = voting?.ticket2_quantity?.quantity ?? 0;
        _amounts = _amounts.Clamp(owned1, owned2);
        _countTicket1.Value = _amounts.Ticket1.ToString(CultureInfo.InvariantCulture);
        _countTicket2.Value = _amounts.Ticket2.ToString(CultureInfo.InvariantCulture);
        _amount.Value = _amounts.Votes(voting?.ticket1_rate ?? 0, voting?.ticket2_rate ?? 0).ToString(CultureInfo.InvariantCulture);
        var forbidden = Forbid(_amounts, Math.Max(0, owned1), Math.Max(0, owned2));
        var buttons = Buttons;
        for (var i = 0; i < buttons.Length; i++) Look.Forbid(buttons[i], forbidden[i], _authored);
    }

    /// <summary>The buttons' forbidden states for these amounts and stocks (same order as <see cref="Forbidden"/>).</summary>
    public static bool[] Forbid(VoteAmounts a, int owned1, int owned2) =>
        [a.Ticket1 == owned1, a.Ticket1 == 0, a.Ticket1 == 0, a.Ticket1 == owned1,
         a.Ticket2 == owned2, a.Ticket2 == 0, a.Ticket2 == 0, a.Ticket2 == owned2, a.IsEmpty];

    /// <summary>Hands the amounts to the graph, unless a vote is already waiting; the question closes either way.</summary>
    public void OnSubmit()
    {
        if (_state is not null && _state.Ticket1 == 0 && _state.Ticket2 == 0 && !_amounts.IsEmpty)
            (_state.Ticket1, _state.Ticket2) = (_amounts.Ticket1, _amounts.Ticket2);
        Close();
    }

    public void Close() => Popup.Close(GameObject, _animator);

    protected override void Update() => Popup.Settle(GameObject, _animator);
}

/// <summary>The vote's popups: they play in on opening, out on "IsClose", and switch themselves off once out.</summary>
internal static class Popup
{
    public const string CloseParameter = "IsClose";

    public static bool Closing(Animator? animator) => animator is { IsActiveAndEnabled: true } a && a.GetBool(CloseParameter);

    /// <summary>Opens the popup, playing it in afresh even when it was still on its way out.</summary>
    public static void Open(GameObject popup, Animator? animator)
    {
        if (popup.ActiveSelf && animator is { IsActiveAndEnabled: true } a) a.Rebind();
        popup.SetActive(true);
    }

    public static void Close(GameObject popup, Animator? animator)
    {
        if (animator is { IsActiveAndEnabled: true } a) a.SetBool(CloseParameter, true);
        else popup.SetActive(false);
    }

    public static void Settle(GameObject popup, Animator? animator)
    {
        if (Closing(animator) && Look.HidePlayed(animator)) popup.SetActive(false);
    }
}

/// <summary>The vote's answer: the server's two messages under the candidate's icon.</summary>
public sealed class VoteResult : Behaviour
{
    [SerializeField, Required] private RawImage _girlIcon = null!;
    [SerializeField, Required] private Image _weaponTypeIcon = null!;
    [SerializeField, Required] private Image _weaponElementIcon = null!;
    [SerializeField, Required] private Text _message1 = null!;
    [SerializeField, Required] private Text _message2 = null!;
    [SerializeField, Required] private ButtonEvent _closeButton = null!;
    [SerializeField, Required] private Image _header = null!;
    [SerializeField, Required] private GameObject _headerText = null!;
    [SerializeField, Required] private Image _effectL = null!;
    [SerializeField, Required] private Image _effectR = null!;
    [SerializeField] private Animator? _animator = null;

    public const string HeaderPart = "title_character_rank_vote_success", FlarePart = "effect_flare_half";

    public string Message1 => _message1.Value;
    public string Message2 => _message2.Value;
    public bool IsShown => GameObject.ActiveSelf && !Popup.Closing(_animator);
    public bool FlaresShown => _effectL.GameObject.ActiveSelf && _effectL.Sprite is not null && _effectR.GameObject.ActiveSelf && _effectR.Sprite is not null;
    public bool HeaderPictureShown => _header.GameObject.ActiveSelf && _header.Sprite is not null;
    public bool IconShown => _girlIcon.Enabled && _girlIcon.Texture is not null;

    protected override void Awake() => _closeButton.OnClick.AddListener(Close);

    public void Show(Model.VoteResult result, PollData data, PollAsset asset)
    {
        Popup.Open(GameObject, _animator);
        // The written title stands in while the picture is missing.
        Look.Show(_header, asset.GetPollParts(HeaderPart));
        _headerText.SetActive(_header.Sprite is null);
        Look.Show(_effectL, asset.GetPollParts(FlarePart));
        Look.Show(_effectR, asset.GetPollParts(FlarePart));
        var weaponId = result.vote_count?.weapon_id ?? 0;
        var icon = asset.GetGirlIcon(data.GetWeaponImageID(weaponId));
        _girlIcon.Texture = icon;
        _girlIcon.Enabled = icon is not null;
        var weapon = PollData.GetWeapon(weaponId);
        Look.Show(_weaponTypeIcon, IconAtlas.WeaponTypeIcon(weapon?.weapon_type_id ?? 0));
        Look.Show(_weaponElementIcon, IconAtlas.ElementSmallIcon(weapon?.element_id ?? 0));
        _message1.Value = result.result_message1 ?? "";
        _message2.Value = result.result_message2 ?? "";
    }

    public void Close() => Popup.Close(GameObject, _animator);

    protected override void Update() => Popup.Settle(GameObject, _animator);
}
