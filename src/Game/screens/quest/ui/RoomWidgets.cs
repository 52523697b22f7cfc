using System.Globalization;
using Platform;
using Platform.Animation;
using Platform.Rendering;
using Platform.UI;
using Platform.Tweening;
using Vorel;
using Vorel.UI;

namespace Quest.UI;

/// <summary>
/// The rooms found, one card each, and last an item that makes a room of the player's own; the guild switch keeps only
/// rooms hosted by guild members, reload asks again, the filter opens the area filter over the list.
/// </summary>
public sealed class RoomList : QuestPanel
{
    [SerializeField, Required] private ScrollRoom _scrollRoom = null!;
    [SerializeField, Required] private GameObject _filterAttention = null!;
    [SerializeField, Required] private GameObject _areaObject = null!;
    [SerializeField, Required] private Text _areaName = null!;
    [SerializeField, Required] private Image _guildButton = null!;
    [SerializeField] private string[] _guildSprites = [];
    [SerializeField, Required] private GameObject _filterButton = null!;

    private QuestFSM? _state;
    private QuestData? _data;

    public ScrollRoom Rows => _scrollRoom;
    public bool FilterAttentionShown => _filterAttention.ActiveSelf;
    public bool AreaShown => _areaObject.ActiveSelf;
    public string GuildSprite { get; private set; } = "";

    public void Setup(QuestFSM state, QuestData data)
    {
        _state = state;
        _data = data;
        _filterButton.SetActive(data.RoomList?.area_filter_categories is { Length: > 0 });
        var area = GameData.RestartRooms ? data.SearchAreaName : null;
        _areaObject.SetActive(!string.IsNullOrEmpty(area));
        _areaName.Value = area ?? "";
        var on = GameData.MultiGuildMemberSort ? 1 : 0;
        GuildSprite = on < _guildSprites.Length ? _guildSprites[on] : "";
        if (Asset?.Marks.Get(GuildSprite) is { } sprite)
        {
            _guildButton.Sprite = sprite;
            _guildButton.Color = Color.White;
            _guildButton.SetNativeSize();
        }
        _filterAttention.SetActive(data.RoomSort.filterIds.Count > 0);
        _scrollRoom.Setup(state, data);
    }

    // Names come from other players: shown as text, never as markup.
    internal static string Escape(string? text) => (text ?? "").Replace("<", "＜", StringComparison.Ordinal).Replace(">", "＞", StringComparison.Ordinal);

    /// <summary>The guild switch: flipped and saved, the list kept to guild hosts (or not) at once.</summary>
    public void BtnGuildMember()
    {
        if (_state is null || _data is null) return;
        GameData.MultiGuildMemberSort = !GameData.MultiGuildMemberSort;
        _data.CreateSortRoomIds(GameData.MultiGuildMemberSort);
        Setup(_state, _data);
    }

    public void BtnReload()
    {
        if (_state is not null) _state.SelectRoomId = -1;
    }

    /// <summary>The filter over the room list: one saved choice, and the list asks again with it.</summary>
    public void BtnRoomFilter()
    {
        if (_data is null || QuestManager.UIFront is not { } front) return;
        front.AreaFilter.SetupRoom(_data, _data.RoomList?.area_filter_categories, BtnReload);
    }

    public void BtnAreaFilter() => BtnRoomFilter();

    public void BtnCreate() => _scrollRoom.BtnCreateRoom();
}

/// <summary>
/// The room list's recycling view: one room card per id of the sorted room list, then the create item (type 1). Cells
/// are named <c>Room{id}</c> and <c>Create</c>.
/// </summary>
public sealed class ScrollRoom : Behaviour, IContentFiller, IRowSource
{
    public const int RoomItemType = 0;
    public const int CreateItemType = 1;

    [SerializeField, Required] private ListScrollRect _scrollRect = null!;
    [SerializeField] private GameObject[] _itemObjects = [];

    private QuestFSM? _state;
    private QuestData? _data;

    public IReadOnlyList<GameObject> Rows =>
        [.. _scrollRect.VisibleObjs.Where(v => v.obj is not null).OrderBy(v => v.index).Select(v => v.obj!)];

    protected override void Awake()
    {
        base.Awake();
        foreach (var template in _itemObjects) template.SetActive(false);
    }

    public void Setup(QuestFSM state, QuestData data)
    {
        (_state, _data) = (state, data);
        foreach (var template in _itemObjects) QuestManager.Asset?.CheckExternalLayer(template.GetComponent<ScrollRoomItem>());
        _scrollRect.StopMovement();
        _scrollRect.VerticalNormalizedPosition = 1;
        _scrollRect.RebuildWhenShown(0);
    }

    public int GetItemCount() => (_data?.SortRoomIds.Length ?? 0) + 1;

    public int GetItemType(int index) => index == GetItemCount() - 1 ? CreateItemType : RoomItemType;

    public GameObject? GetListItem(int index, int itemType, GameObject? obj)
    {
        if (itemType < 0 || itemType >= _itemObjects.Length) return obj;
        obj ??= _scrollRect.InstantiateContent(_itemObjects[itemType]);
        obj.SetActive(true);
        if (itemType == CreateItemType)
        {
            obj.Name = "Create";
            return obj;
        }
        var ids = _data?.SortRoomIds ?? [];
        if (index >= ids.Length || _data?.FindRoomById(ids[index]) is not { } room) return obj;
        obj.Name = FormattableString.Invariant($"Room{room.id}");
        if (obj.GetComponent<ScrollRoomItem>() is { } cell)
        {
            QuestManager.Asset?.CheckExternalLayer(cell);
            if (_state is not null) cell.Setup(room, _state);
        }
        return obj;
    }

    /// <summary>The create item: the player makes a room of his own, with the deck chosen for the lobby.</summary>
    public void BtnCreateRoom()
    {
        if (_state is null) return;
        _state.RoomCreateDeck = _state.GuestDeckSequence;
        _state.GuestEntry = false;
        _state.RoomCreateMode = true;
        _state.SelectEntryType = EntryType.None;
    }
}

/// <summary>One listed room: its card; a tap joins it, a forbidden room only answers with the forbidden sound.</summary>
public sealed class ScrollRoomItem : Behaviour
{
    [SerializeField, Required] private RoomItem _roomItem = null!;
    [SerializeField, Required] private Button _button = null!;

    private QuestFSM? _state;

    public RoomItem RoomItem => _roomItem;
    public int RoomId { get; private set; }
    public int QuestId { get; private set; }
    public bool Forbidden => _button.Taboo;

    protected override void Awake()
    {
        _button.OnClick.AddListener(BtnSelect);
        _button.OnTaboo.AddListener(TabooSelect);
    }

    public void Setup(Model.Room room, QuestFSM state)
    {
        _state = state;
        RoomId = room.id;
        QuestId = room.quest_id;
        var asset = QuestManager.Asset;
        var leader = room.owner_user?.leader_user_weapon;
        var face = leader is null ? null : asset?.RoomAsset.LoadGirl(leader.weapon_texture_id, leader.IsBreak());
        var logo = room.area is { } area ? asset?.Areas.LoadLogo(area.texture_id, true, false) : null;
        _roomItem.Setup(room, face, logo);
        _button.Taboo = room.forbidden;
    }

    public void BtnSelect()
    {
        if (_state is null) return;
        _state.SelectRoomId = RoomId;
        DeckSelectData.SetQuestDeckSequence(QuestId, _state.DeckSequence);
    }

    public void TabooSelect() { }
}

/// <summary>
/// A room's card: the quest, the owner's title, name, leader level and maturity, her face and the area's logo (each
/// fading in once it arrives), the divergent, guild, lock, class and senior marks, and the difficulty's icon and frames.
/// </summary>
public sealed class RoomItem : Behaviour
{
    public const float FadeSeconds = 0.2f;

    [SerializeField, Required] private Text _questNameText = null!;
    [SerializeField, Required] private Text _titleNameText = null!;
    [SerializeField, Required] private Text _uesrNameText = null!;
    [SerializeField, Required] private Text _levelText = null!;
    [SerializeField, Required] private Text _karmaText = null!;
    [SerializeField, Required] private RawImage _faceImage = null!;
    [SerializeField, Required] private RawImage _logoImage = null!;
    [SerializeField, Required] private GameObject _guildObject = null!;
    [SerializeField, Required] private GameObject _divergentObject = null!;
    [SerializeField, Required] private GameObject _lockObject = null!;
    [SerializeField, Required] private GameObject _classObject = null!;
    [SerializeField, Required] private Image _classIcon = null!;
    [SerializeField, Required] private GameObject _seniorObject = null!;
    [SerializeField, Required] private Image _seniorIcon = null!;
    [SerializeField, Required] private Image _difficultyIcon = null!;
    [SerializeField, Required] private Image _titleFrameImage = null!;
    [SerializeField, Required] private Image _baseFrameImage = null!;
    [SerializeField] private string[] _difficultySprites = [];
    [SerializeField] private string[] _titleFrameSprites = [];
    [SerializeField] private string[] _baseFrameSprites = [];
    [SerializeField] private string[] _seniorSprites = [];

    private RVorelTexture? _faceTexture;
    private RVorelTexture? _logoTexture;
    private Tween? _faceTween;
    private Tween? _logoTween;
    private int _shownOwner = -1;

    public External.ExternalRoomLayer? External { get; private set; }
    public bool AddedExternalLayer => External is not null;
    public void AddExternal(External.ExternalRoomLayer layer) => External = layer;

    public string QuestName => _questNameText.Value;
    public string OwnerName => _uesrNameText.Value;
    public string Level => _levelText.Value;
    public bool FaceShown => _faceImage.Enabled;
    public bool LogoShown => _logoImage.Enabled;
    public bool LockShown => _lockObject.ActiveSelf;
    public bool SeniorShown => _seniorObject.ActiveSelf;
    public bool ClassShown => _classObject.ActiveSelf;
    public string DifficultySprite { get; private set; } = "";

    public void Setup(Model.Room room, RVorelTexture? face, RVorelTexture? logo)
    {
        _faceImage.Enabled = _logoImage.Enabled = false;
        _faceTexture = face;
        _logoTexture = logo;
        Apply(fade: false);
        var owner = room.owner_user;
        var leader = owner?.leader_user_weapon;
        _questNameText.Value = room.quest?.name ?? "";
        _titleNameText.Value = "[" + (owner?.title?.name ?? "") + "]";
        _uesrNameText.Value = RoomList.Escape(owner?.name);
        _levelText.Value = "Lv." + (leader?.level ?? 0).ToString(CultureInfo.InvariantCulture);
        _karmaText.Value = (leader?.mature ?? 0).ToString(CultureInfo.InvariantCulture);
        _divergentObject.SetActive(room.quest?.divergent == true);
        _guildObject.SetActive(room.guild_member_hosting);
        _lockObject.SetActive(room.forbidden);
        var rank = IconAtlas.RankIcon(owner?.pvp_class_id ?? 0);
        _classObject.SetActive(rank is not null);
        if (rank is not null) _classIcon.Sprite = rank;
        var at = QuestLevel.SpriteIndex(room.difficulty, _difficultySprites.Length);
        DifficultySprite = Pick(_difficultySprites, at);
        Paint(_difficultyIcon, DifficultySprite, native: true);
        Paint(_titleFrameImage, Pick(_titleFrameSprites, at), native: false);
        Paint(_baseFrameImage, Pick(_baseFrameSprites, at), native: false);
        _seniorObject.SetActive(room.for_senior);
        if (room.for_senior) Paint(_seniorIcon, Pick(_seniorSprites, at), native: true);
        External?.SetTeam(null);
        var id = owner?.id ?? 0;
        _shownOwner = id;
        if (External is { } layer && room.owner_user_team_asset_name is { Length: > 0 } team)
            QuestManager.Asset?.LoadTeamAsset(team, (icon, _, _) =>
            {
                // A recycled card showing another room keeps its own.
                if (!IsDestroyed && _shownOwner == id) layer.SetTeam(icon);
            });
    }

    private static string Pick(string[] names, int at) => names.Length == 0 ? "" : names[Math.Min(at, names.Length - 1)];

    private static void Paint(Image image, string sprite, bool native)
    {
        if (QuestManager.Asset?.Marks.Get(sprite) is not { } picture) return;
        image.Sprite = picture;
        image.Color = Color.White;
        if (native) image.SetNativeSize();
    }

    protected override void Update() => Apply(fade: true);

    private void Apply(bool fade)
    {
        Show(_faceTexture, _faceImage, ref _faceTween, fade);
        Show(_logoTexture, _logoImage, ref _logoTween, fade);
    }

    // Once its picture is there it shows at its own size, fading in from clear white (plain white without a fade).
    private static void Show(RVorelTexture? handle, RawImage image, ref Tween? running, bool fade)
    {
        if (image.Enabled || handle is not { complete: true } || handle.TryGetTexture() is not { } texture) return;
        image.Texture = texture;
        image.Enabled = true;
        image.SetNativeSize();
        running?.Kill();
        running = null;
        image.Color = new Color(1, 1, 1, fade ? 0 : 1);
        if (fade) running = image.DOFade(1f, FadeSeconds);
    }

    protected override void OnDestroy()
    {
        _faceTween?.Kill();
        _logoTween?.Kill();
    }
}

/// <summary>
/// The room-number pad: five character places, filled from the first empty one; the submit button is forbidden (grey)
/// until every place holds a character.
/// </summary>
public sealed class RoomSearch : QuestPanel
{
    public const int Places = 5;

    [SerializeField, Required] private List<Text> _inputNumbers = [];
    [SerializeField, Required] private Global.UI.ButtonEvent _buttonEvent = null!;
    [SerializeField] private Material? _grayscale = null;

    private readonly string?[] _numbers = new string?[Places];

    /// <summary>The characters typed so far, joined.</summary>
    public string Value => string.Concat(_numbers.Select(n => n ?? ""));
    public bool SubmitForbidden => _buttonEvent.Taboo;
    public bool SubmitGrey => _buttonEvent.GetComponent<Image>() is { Material: { } m } && ReferenceEquals(m, _grayscale);
    /// <summary>What each place shows: its character, or none while it is empty.</summary>
    public IEnumerable<string?> PlacesShown => _inputNumbers.Select(t => t.GameObject.ActiveSelf ? t.Value : null);

    protected override void Awake()
    {
        base.Awake();
        _grayscale ??= Material.FromShader(Shader.Grayscale);
        Refresh();
    }

    /// <summary>A key: its character goes into the first empty place; a full pad takes no more.</summary>
    public void InputSingleNumber(string num)
    {
        var at = Array.IndexOf(_numbers, null);
        if (at < 0 || string.IsNullOrEmpty(num)) return;
        _numbers[at] = num;
        Refresh();
    }

    /// <summary>An invitation's number: its first five characters, "0" in the places it does not reach.</summary>
    public void InputMultiNumber(string num)
    {
        num ??= "";
        for (var i = 0; i < Places; i++) _numbers[i] = i < num.Length ? num[i].ToString() : "0";
        Refresh();
    }

    public void AllClear()
    {
        Array.Clear(_numbers);
        Refresh();
    }

    /// <summary>The delete key: the filled place nearest the end is emptied.</summary>
    public void LastClear()
    {
        var at = Array.FindLastIndex(_numbers, n => n is not null);
        if (at < 0) return;
        _numbers[at] = null;
        Refresh();
    }

    /// <summary>The number goes to the search once, and only when every place is filled.</summary>
    public void BtnSubmit()
    {
        if (State is null || !string.IsNullOrEmpty(State.RoomNumber) || Array.IndexOf(_numbers, null) >= 0) return;
        State.RoomNumber = Value;
    }

    private void Refresh()
    {
        for (var i = 0; i < _inputNumbers.Count; i++)
        {
            var place = _inputNumbers[i];
            var n = i < Places ? _numbers[i] : null;
            place.GameObject.SetActive(n is not null);
            place.Value = n ?? "";
        }
        var forbidden = Array.IndexOf(_numbers, null) >= 0;
        if (_buttonEvent.Taboo != forbidden) _buttonEvent.Taboo = forbidden;
        if (_buttonEvent.GetComponent<Image>() is { } look) look.Material = forbidden ? _grayscale : null;
    }
}

/// <summary>
/// The room: the area panel of a random room (or the number and the guild call of a friend room), the hidden-wave caution,
/// one panel per member with her girl, job and stamp bubble, the stamp palette's button and the owner's start button.
/// </summary>
public sealed class Room : QuestPanel
{
    /// <summary>Logged with her name as a member comes into the room the player looks at (herself first).</summary>
    public const string EnteredLine = "Room member in: ";

    public const string GuildCalledText = "ギルメンに呼びかけました";

    [SerializeField, Required] private Text _info = null!;
    [SerializeField, Required] private GameObject _areaObject = null!;
    [SerializeField, Required] private RoomArea _roomArea = null!;
    [SerializeField, Required] private GameObject _recruitObject = null!;
    [SerializeField, Required] private Text _roomNumber = null!;
    [SerializeField, Required] private GameObject _cautionObject = null!;
    [SerializeField, Required] private Text _cautionHeader = null!;
    [SerializeField, Required] private Text _cautionMessage = null!;
    [SerializeField, Required] private List<RoomMember> _members = [];
    [SerializeField, Required] private GameObject _guildButton = null!;
    [SerializeField, Required] private GameObject _start = null!;

    private readonly Dictionary<int, int> _shownStamps = [];
    private int[] _userIds = [];
    private string _postMessage = "";
    private QuestFSM? _state;
    private QuestData? _data;

    public IReadOnlyDictionary<int, int> ShownStamps => _shownStamps;
    public IReadOnlyList<RoomMember> Members => _members;
    public RoomArea RoomArea => _roomArea;
    public bool GuildCallShown => _guildButton.ActiveSelf;
    public string PostMessage => _postMessage;

    public enum CallState { None, Sent, Done, Failed }

    /// <summary>Where the last guild call stands.</summary>
    public CallState GuildCall { get; private set; }

    public void Setup(QuestFSM state, QuestData data)
    {
        _state = state;
        _data = data;
        _shownStamps.Clear();
        Asset?.CheckExternalLayer(_roomArea);
        foreach (var member in _members)
        {
            Asset?.CheckExternalLayer(member);
            member.Setup(null, RoomMember.StampLayout.None);
        }
        if (data.Room is not { } room) return;
        _userIds = [.. (room.members ?? []).Where(m => m is not null).Select(m => m!.id)];
        _guildButton.SetActive(false);
        var secret = room.quest?.divergent == true;
        _cautionObject.SetActive(secret);
        if (secret)
        {
            _cautionHeader.Value = Vorel.Message.LabelText("secret_wave_condition_label");
            _cautionMessage.Value = Vorel.Message.LabelText("secret_wave_condition_text");
        }
        _areaObject.SetActive(!room.limited);
        _recruitObject.SetActive(room.limited);
        if (room.limited)
        {
            _roomNumber.Value = room.number ?? "";
            if (GameData.GuildID >= 1 && MasterData.MultiMessageTemplates is { Count: > 0 } templates)
            {
                _guildButton.SetActive(true);
                var template = templates[RandomSource.Shared.Range(0, templates.Count)];
                _postMessage = CallText(template, room.quest?.name, room.number);
            }
        }
        else if (room.area is { } area)
        {
            var banner = Asset?.Areas.LoadBanner(area.texture_id, true, false);
            _roomArea.Setup(room, data.FindUserAreaByAreaId(area.id), banner, Asset);
        }
        Refresh(state, data);
    }

    /// <summary>The guild call from a server template ({0} the quest, {1} the number); a malformed template is sent as it stands.</summary>
    public static string CallText(string template, string? quest, string? number)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, template, quest, number);
        }
        catch (FormatException)
        {
            Log.Warning("Guild call template malformed; sent as it stands");
            return template;
        }
    }

    public void Refresh(QuestFSM state, QuestData data)
    {
        _state = state;
        _data = data;
        if (data.Room is not { } room) return;
        _info.Value = string.Create(CultureInfo.InvariantCulture, $"{room.quest?.name}  難易度{room.difficulty}");
        var members = (room.members ?? []).Where(m => m is not null).Select(m => m!).ToArray();
        var ids = members.Select(m => m.id).ToArray();
        if (ids.Except(_userIds).Any())
        {
            // Who took a seat shows on a panel whose place depends on when she came: walks wait for her by name.
            foreach (var came in members.Where(m => !_userIds.Contains(m.id))) Log.Debug(EnteredLine + came.name);
            QuestSound.PlaySe((int)Vorel.Sound.SE.GirlIn);
            if (GameData.RoomAttention) Platform.Device.Device.Current.Vibrate();
        }
        else if (_userIds.Except(ids).Any()) QuestSound.PlaySe((int)Vorel.Sound.SE.Run);
        _userIds = ids;
        for (var i = 0; i < _members.Count; i++)
        {
            if (i >= members.Length)
            {
                _members[i].Setup(null, RoomMember.StampLayout.None);
                continue;
            }
            var m = members[i];
            if (m.stamp_texture_id > 0) _shownStamps[m.id] = m.stamp_texture_id;
            else if (_shownStamps.TryGetValue(m.id, out var echoed)) m.stamp_texture_id = echoed;
            var layout = m.id == room.owner_user?.id ? RoomMember.StampLayout.Owner : i < 2 ? RoomMember.StampLayout.Top : RoomMember.StampLayout.Bottom;
            _members[i].Setup(m, layout);
        }
        _start.SetActive(!state.GuestEntry && room.owner_user?.id == UserManager.UserId);
    }

    /// <summary>Shows a stamp on a member's panel at once, before the server has it.</summary>
    public void SetStamp(int userId, int textureId)
    {
        _shownStamps[userId] = textureId;
        _members.FirstOrDefault(m => m.UserId == userId)?.SetupStamp(textureId);
    }

    public void BtnStart()
    {
        if (_state is null || _state.GuestEntry) return;
        _state.BattleEntry = true;
        SceneFront.TryShowLoading(true, true);
    }

    public void OnStamp()
    {
        if (_state is not null && _data is not null) QuestManager.UIFront?.StampList.Setup(_state, _data);
    }

    /// <summary>Posts the call to the player's guild; the confirmation shows once the server took it.</summary>
    public void OnGuildMessage()
    {
        if (GameData.GuildID < 1 || _postMessage.Length == 0 || _data?.Room is not { } room) return;
        GuildCall = CallState.Sent;
        ApiCall.PostGuildMessage(GameData.GuildID, _postMessage, room.number, Replies.Handle<Model.PostMessageResult>(_ =>
        {
            GuildCall = CallState.Done;
            SceneFront.TryShowConfirm(GuildCalledText, null);
        }, () => GuildCall = CallState.Failed));
    }
}

/// <summary>
/// One member's panel: her girl and job pictures (faded in), name, title, rank, level, karma, class, ability ranks and
/// job rarity, guild mark, premium frame and stamp bubble.
/// </summary>
public sealed class RoomMember : Behaviour
{
    public enum StampLayout { None = 0, Owner = 1, Top = 2, Bottom = 3 }

    [SerializeField, Required] private GameObject _root = null!;
    [SerializeField, Required] private GameObject _waitMask = null!;
    [SerializeField, Required] private Text _nameText = null!;
    [SerializeField, Required] private Text _titleText = null!;
    [SerializeField, Required] private Text _rankText = null!;
    [SerializeField, Required] private Text _levelText = null!;
    [SerializeField, Required] private RawImage _girlImage = null!;
    [SerializeField, Required] private RawImage _jobImage = null!;
    [SerializeField, Required] private GameObject _guildMember = null!;
    [SerializeField, Required] private Text _karma = null!;
    [SerializeField, Required] private AffectionIcon _affectionIcon = null!;
    [SerializeField, Required] private Image _rankIcon = null!;
    [SerializeField, Required] private Image _atkRank = null!;
    [SerializeField, Required] private Image _defRank = null!;
    [SerializeField, Required] private Image _jobRarity = null!;
    [SerializeField, Required] private Image _rankFrame = null!;
    [SerializeField, Required] private RawImage _baseFrame = null!;
    [SerializeField, Required] private RawImage _frontFrame = null!;
    [SerializeField, Required] private RoomStamp _ownerStamp = null!;
    [SerializeField, Required] private RoomStamp _topStamp = null!;
    [SerializeField, Required] private RoomStamp _bottomStamp = null!;

    private Model.RoomUser? _member;
    private StampLayout _layout;
    private RVorelTexture? _girl;
    private RVorelTexture? _job;
    private RVorelTexture? _baseFrameTexture;
    private RVorelTexture? _frontFrameTexture;
    private Texture? _backPicture;
    private Texture? _frontPicture;

    public External.ExternalMemberLayer? External { get; private set; }
    public bool AddedExternalLayer => External is not null;

    public void AddExternal(External.ExternalMemberLayer layer) => External = layer;

    public int UserId => _member?.id ?? 0;
    public bool PremiumFrameShown => _frontFrame.Enabled && !_rankFrame.Enabled;
    public Texture? BaseFrameShown => _baseFrame.Enabled ? _baseFrame.Texture : null;
    public Sprite? RankFrameShown => _rankFrame.Enabled ? _rankFrame.Sprite : null;
    public Sprite? AtkRankShown => _atkRank.Enabled ? _atkRank.Sprite : null;
    public Sprite? JobRarityShown => _jobRarity.Enabled ? _jobRarity.Sprite : null;
    public string Karma => _karma.Value;
    public Sprite? HeartShown => _affectionIcon.GameObject.ActiveSelf ? _affectionIcon.HeartImage?.Sprite : null;
    public Sprite? ClassShown => _rankIcon.Enabled && _rankIcon.Transform.Parent?.GameObject.ActiveSelf == true ? _rankIcon.Sprite : null;
    public bool Filled => _root.ActiveSelf;
    public bool GirlShown => _girlImage.Enabled;
    public bool JobShown => _jobImage.Enabled;
    public string MemberName => _nameText.Value;
    public RoomStamp? ShownStamp => new[] { _ownerStamp, _topStamp, _bottomStamp }.FirstOrDefault(b => b.GameObject.ActiveSelf);

    public void Setup(Model.RoomUser? user, StampLayout layout)
    {
        if (user is null)
        {
            _root.SetActive(false);
            _waitMask.SetActive(true);
            _member = null;
            _layout = StampLayout.None;
            _girl = _job = null;
            _baseFrameTexture = _frontFrameTexture = null;
            _backPicture = _frontPicture = null;
            UpdateFrame();
            External?.SetTeam(null);
            SetupStamp(0);
            return;
        }
        _layout = layout;
        SetupStamp(user.stamp_texture_id);
        _guildMember.SetActive(user.is_guild_member);
        if (_member?.id == user.id) return;
        _member = user;
        var leader = user.leader_user_weapon;
        _nameText.Value = RoomList.Escape(user.name);
        _titleText.Value = user.title?.name is { Length: > 0 } title ? "[" + title + "]" : "";
        _rankText.Value = "ランク" + user.rank.ToString(CultureInfo.InvariantCulture);
        _levelText.Value = leader is null ? "" : "Lv." + leader.level.ToString(CultureInfo.InvariantCulture);
        _karma.Value = (leader?.mature ?? 0).ToString(CultureInfo.InvariantCulture);
        _affectionIcon.GameObject.SetActive(leader is not null);
        _affectionIcon.Setup(leader);
        var job = MasterData.GetJob(user.current_job_id);
        // The class icon's box shows only with a picture; the others hide without one.
        var rank = IconAtlas.RankIcon(user.pvp_class_id);
        SetIcon(_rankIcon, rank);
        _rankIcon.Transform.Parent?.GameObject.SetActive(rank is not null);
        SetIcon(_atkRank, IconAtlas.ParameterRank(leader?.attack_rank ?? ""));
        SetIcon(_defRank, IconAtlas.ParameterRank(leader?.defense_rank ?? ""));
        SetIcon(_jobRarity, job is null ? null : IconAtlas.JobRarityIcon(job.rarity));
        _root.SetActive(true);
        _waitMask.SetActive(false);
        _girlImage.Enabled = _jobImage.Enabled = false;
        var room = QuestManager.Asset?.RoomAsset;
        _girl = leader is not null ? room?.LoadGirl(leader.weapon_texture_id, leader.IsBreak()) : null;
        _job = job is not null ? room?.LoadSoul(job.texture_id) : null;
        _backPicture = _frontPicture = null;
        var frame = user.enable_limited_multi_frame_id;
        var team = user.team_asset_name is { Length: > 0 } name ? name : null;
        // A team member wears her team's frames; others a premium frame when they have one.
        _baseFrameTexture = team is null && frame >= 1 ? room?.LoadBackFrame(frame) : null;
        _frontFrameTexture = team is null && frame >= 1 ? room?.LoadFrontFrame(frame) : null;
        UpdateFrame();
        External?.SetTeam(null);
        if (team is not null)
        {
            var shown = user.id;
            QuestManager.Asset?.LoadTeamAsset(team, (icon, baseFrame, rankFrame) =>
            {
                // A later member in this panel keeps her own.
                if (IsDestroyed || _member?.id != shown) return;
                External?.SetTeam(icon);
                if (baseFrame is not null)
                {
                    _baseFrame.Texture = baseFrame.Texture;
                    _baseFrame.Enabled = true;
                    _baseFrame.SetNativeSize();
                }
                if (rankFrame is not null) _rankFrame.Sprite = rankFrame;
            });
        }
        Apply(fade: false);
    }

    private static void SetIcon(Image image, Sprite? sprite)
    {
        image.Sprite = sprite;
        image.Enabled = sprite is not null;
        if (sprite is not null) image.SetNativeSize();
    }

    // The panel's own frame: the rank frame over the plain base, no front.
    private void UpdateFrame()
    {
        _frontFrame.Enabled = false;
        _baseFrame.Texture = null;
        _baseFrame.Enabled = false;
        _rankFrame.Enabled = true;
    }

    // A premium member's frame replaces the rank frame once both of its pictures are there.
    private void ApplyFrames()
    {
        if (_baseFrameTexture is { complete: true } back && _frontFrameTexture is { complete: true } front)
        {
            _backPicture = back.TryGetTexture();
            _frontPicture = front.TryGetTexture();
            _baseFrameTexture = _frontFrameTexture = null;
        }
        if (_backPicture is null || _frontPicture is null || _frontFrame.Enabled) return;
        _rankFrame.Enabled = false;
        _baseFrame.Texture = _backPicture;
        _baseFrame.Enabled = true;
        _baseFrame.SetNativeSize();
        _frontFrame.Texture = _frontPicture;
        _frontFrame.Enabled = true;
        _frontFrame.SetNativeSize();
    }

    public void SetupStamp(int textureId)
    {
        var shown = textureId == 0 || _layout == StampLayout.None ? null : _layout switch
        {
            StampLayout.Owner => _ownerStamp,
            StampLayout.Top => _topStamp,
            _ => _bottomStamp,
        };
        foreach (var bubble in new[] { _ownerStamp, _topStamp, _bottomStamp })
            if (bubble != shown) bubble.SetActive(false);
        shown?.Setup(textureId);
    }

    protected override void Update() => Apply(fade: true);

    // The frames, then the job, then the girl: each shows once its picture is there.
    private void Apply(bool fade)
    {
        ApplyFrames();
        Show(_jobImage, _job, fade, native: false);
        Show(_girlImage, _girl, fade, native: true);
    }

    // The job's stand is shown in its badge's box; the girl at her own size, clipped by the panel.
    private static void Show(RawImage image, RVorelTexture? handle, bool fade, bool native)
    {
        if (image.Enabled || handle is not { complete: true } || handle.TryGetTexture() is not { } texture) return;
        image.Texture = texture;
        image.Enabled = true;
        if (native) image.SetNativeSize();
        image.Color = fade ? Color.White.WithAlpha(0) : Color.White;
        if (fade) image.DOFade(1f, AreaItem.FadeSeconds);
    }
}

/// <summary>
/// A stamp bubble over a member: folded ("Hide") while the room stamp's picture loads, popped open by "IsShow" once it is
/// there; the same stamp again stays as it is.
/// </summary>
public sealed class RoomStamp : Behaviour
{
    [SerializeField, Required] private Animator _animator = null!;
    [SerializeField, Required] private RawImage _stamp = null!;

    private RVorelTexture? _texture;

    public int StampId { get; private set; }
    public bool PictureShown => _stamp.Enabled;
    public bool IsShow => _animator.GetBool("IsShow");

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Setup(int id)
    {
        SetActive(true);
        if (id == StampId) return;
        StampId = id;
        if (_animator.Enabled)
        {
            _animator.Play("Hide", 0, 1);
            _animator.SetBool("IsShow", false);
        }
        _stamp.Enabled = false;
        _texture = QuestManager.Asset?.LoadStampLabel(id);
        Apply();
    }

    protected override void Update() => Apply();

    private void Apply()
    {
        if (_stamp.Enabled || _texture is not { complete: true } || _texture.TryGetTexture() is not { } texture) return;
        _stamp.Texture = texture;
        _stamp.Enabled = true;
        _stamp.SetNativeSize();
        if (_animator.Enabled) _animator.SetBool("IsShow", true);
    }

    // Dropped when hidden, so that the same stamp shows again later.
    protected override void OnDisable()
    {
        _texture = null;
        StampId = 0;
    }
}

/// <summary>The room's area block: the banner (faded in), tags, end time, the owner's entries left, and the layer's marks.</summary>
public sealed class RoomArea : Behaviour, External.IExternalAreaHost
{
    [SerializeField, Required] private CanvasGroup _fadeGroup = null!;
    [SerializeField, Required] private RawImage _bannerImage = null!;
    [SerializeField, Required] private Text _scheduleText = null!;
    [SerializeField, Required] private AreaTag _areaTag = null!;
    [SerializeField, Required] private GameObject _limiteObject = null!;
    [SerializeField, Required] private Text _countText = null!;
    // The area rows' layer sits over their banner; here it goes in a strip under the banner, clear of its picture.
    [SerializeField] private RectTransform? _layerSlot = null;

    private RVorelTexture? _bannerTexture;
    private Tween? _bannerFade;

    public External.ExternalAreaItemLayer? External { get; private set; }
    public bool AddedExternalLayer => External is not null;
    public bool BannerShown => _bannerImage.Enabled;
    public string CountText => _limiteObject.ActiveSelf ? _countText.Value : "";

    Transform External.IExternalAreaHost.Transform => _layerSlot is not null ? _layerSlot : Transform;

    public void AddExternal(External.ExternalAreaItemLayer layer) => External = layer;

    public void Setup(Model.Room room, Model.UserArea? userArea, RVorelTexture? texture, IAraeTagAsset? tags)
    {
        _bannerTexture = texture;
        _bannerImage.Enabled = false;
        _fadeGroup.Alpha = 0;
        Apply(fade: false);
        var area = room.area;
        _areaTag.SetActive(area?.show_tags == true);
        if (area?.show_tags == true) _areaTag.Setup(room.area_tag_ids, tags);
        _scheduleText.Value = area?.end_time_text ?? "";
        var owner = room.owner_user?.id == UserManager.UserId;
        _limiteObject.SetActive(userArea is not null && owner && area?.has_count_limit == true);
        _countText.Value = string.Create(CultureInfo.InvariantCulture, $"{userArea?.rest_count ?? 0}/{area?.count_limit ?? 0}");
        if (External is not { } layer) return;
        layer.SetMP0(false);
        layer.SetTeam(null);
        if (userArea is not null)
        {
            QuestManager.Asset?.LoadTeamAsset(userArea.team_asset_name, (icon, _, _) => { if (!IsDestroyed && icon is not null) layer.SetTeam(icon); });
            layer.SetDropUp(userArea.area?.is_dropup == true);
        }
        QuestManager.Asset?.LoadTeamAsset(room.owner_user_team_asset_name, (icon, _, _) => { if (!IsDestroyed && icon is not null) layer.SetTeam(icon); });
        layer.SetDropUp(area?.is_dropup == true);
    }

    protected override void Update() => Apply(fade: true);

    private void Apply(bool fade) => BannerStep.Show(_bannerTexture, _bannerImage, null, _fadeGroup, ref _bannerFade, fade);

    protected override void OnDestroy() => _bannerFade?.Kill();
}
