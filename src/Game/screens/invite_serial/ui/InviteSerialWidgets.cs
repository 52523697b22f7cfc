/*
 * Shows the player's invite serials as a scrolling list and one serial's detail in a dialog.
 * UISerials.Setup keeps the data, asset and state it is given, then has the scroll rebuild, which
 * draws on GetItemCount and GetListItem to fill each SerialParts row. A pressed row only writes
 * its id into the shared state; the dialog is filled separately, by UIConfirm.Show. The dialog's
 * buttons work from the name and code it is showing, so Show has to run before either of them has
 * anything to copy or post.
 */
using System.Globalization;
using Platform;
using Platform.Rendering;
using Platform.UI;
using Vorel;

namespace InviteSerial.UI;

/// <summary>The screen's canvas: the list of serials and the detail dialog over it.</summary>
public sealed class UICanvas : Behaviour
{
    [SerializeField, Required] private UISerials _uiSerials = null!;
    [SerializeField, Required] private UIConfirm _uiConfirm = null!;

    public UISerials Serials => _uiSerials;
    public UIConfirm Confirm => _uiConfirm;

    public void SetActive(bool value) => GameObject.SetActive(value);
}

/// <summary>The list: one row per serial in the server's order.</summary>
public sealed class UISerials : Behaviour, IContentFiller
{
    [SerializeField, Required] private ListScrollRect _scrollRect = null!;
    [SerializeField, Required] private GameObject _item = null!;
    [SerializeField, Required] private GameObject _empty = null!;
    [SerializeField, Required] private RawImage _banner = null!;

    private InviteSerialData? _data;
    private InviteSerialAsset? _asset;
    private InviteSerialFSM? _state;

    public bool IsShown { get; private set; }
    /// <summary>
    /// Needs both the object switched on and a texture in it, so a banner object left active
    /// without a picture does not count as shown.
    /// </summary>
    public bool BannerShown => _banner.GameObject.ActiveSelf && _banner.Texture is not null;

    /// <summary>
    /// Sorted by index because the result has to read in list order, whatever order the scroll
    /// holds its objects in. Entries without an object are left out.
    /// </summary>
    public IReadOnlyList<SerialParts> Rows =>
        [.. _scrollRect.VisibleObjs.Where(v => v.obj is not null).OrderBy(v => v.index).Select(v => v.obj!.GetComponent<SerialParts>()!)];

    /// <summary>
    /// The item is the template handed to RowFor for each row, so it is hidden itself and does not
    /// show as an extra, unfilled row.
    /// </summary>
    protected override void Awake() => _item.SetActive(false);

    /// <summary>
    /// True only from a Setup until the next disable; enabling the list again does not set it back,
    /// a new Setup does.
    /// </summary>
    protected override void OnDisable() => IsShown = false;

    /// <summary>
    /// The three fields are set before anything else because GetItemCount and GetListItem read
    /// them, and both the empty notice and the rebuild depend on those answers.
    /// </summary>
    public void Setup(InviteSerialData data, InviteSerialAsset asset, InviteSerialFSM state)
    {
        (_data, _asset, _state) = (data, asset, state);
        IsShown = true;
        var banner = asset.FindParts(InviteSerialAsset.BannerName);
        // The banner is optional: without the picture its object is switched off and its texture
        // cleared, so a picture from an earlier Setup does not stay behind.
        _banner.GameObject.SetActive(banner is not null);
        _banner.Texture = banner;
        if (banner is not null) _banner.SetNativeSize();
        // The notice shows both for an empty list and for a missing one, since GetItemCount turns
        // either into 0.
        _empty.SetActive(GetItemCount() == 0);
        _scrollRect.StopMovement();
        _scrollRect.RebuildWhenShown();
    }

    /// <summary>
    /// No data yet, or a reply without serials, counts as zero rows.
    /// </summary>
    public int GetItemCount() => _data?.UserSerials?.Length ?? 0;

    public int GetItemType(int index) => 0;

    /// <summary>
    /// Hands back a row for the index, reusing obj where one is offered. An index past the end of
    /// the serials still gets a row, but it is not filled, so a reused one keeps its earlier
    /// content.
    /// </summary>
    public GameObject? GetListItem(int index, int itemType, GameObject? obj)
    {
        var row = _scrollRect.RowFor(obj, _item, index);
        if (_data?.UserSerials is { } serials && index < serials.Length) row.GetComponent<SerialParts>()!.Set(serials[index], _asset, _state);
        return row;
    }
}

/// <summary>
/// One serial's row: its name, whether a code is issued, its rewards with the earned ones masked, grey once all are
/// earned. The marks wear the screen's pictures ("icon_issued", "icon_get", "mask_gray"); without them their plain
/// plates and words stand in.
/// </summary>
public sealed class SerialParts : Behaviour
{
    public const string IssuedPicture = "icon_issued", EarnedPicture = "icon_get", GrayPicture = "mask_gray";
    /// <summary>
    /// Name of the child that carries a mark's picture. A mark without this child is left alone by
    /// Wear and keeps its plate and words.
    /// </summary>
    private const string PictureChild = "Picture";

    [SerializeField, Required] private Text _serialTitle = null!;
    [SerializeField, Required] private GameObject _issueIcon = null!;
    [SerializeField] private RawImage[] _rewardIcons = [];
    /// <summary>
    /// Matched to the reward icons by index. The array may be shorter than the icons; Set checks
    /// its length before each use.
    /// </summary>
    [SerializeField] private GameObject[] _rewardMasks = [];
    [SerializeField, Required] private GameObject _grayMask = null!;

    private InviteSerialFSM? _state;

    /// <summary>
    /// The id of the nested invite_serial, not of the UserInviteSerial around it. 0 stands for a
    /// row without a serial, which OnSerial ignores.
    /// </summary>
    public int SerialId { get; private set; }
    public string Title => _serialTitle.Value;
    public bool Issued => _issueIcon.ActiveSelf;
    public bool AllEarned => _grayMask.ActiveSelf;
    public IEnumerable<bool> IconsShown => _rewardIcons.Select(i => i.GameObject.ActiveSelf);
    public IEnumerable<bool> MasksShown => _rewardMasks.Select(m => m.ActiveSelf);

    /// <summary>The picture each mark wears (issued, the reward masks, the grey mask), none where it has its plain plate.</summary>
    public IEnumerable<string?> MarkPictures =>
        new[] { _issueIcon }.Concat(_rewardMasks).Append(_grayMask).Select(m => Picture(m) is { Enabled: true, Texture: { } t } ? t.Name : null);

    /// <summary>
    /// Null when the mark has no picture child or the child has no RawImage; both callers treat
    /// that as a plain mark.
    /// </summary>
    private static RawImage? Picture(GameObject mark) => mark.Transform.Find(PictureChild)?.GameObject.GetComponent<RawImage>();

    /// <summary>The mark's picture over its place, its plate and words hidden; without the picture the plate and words show.</summary>
    private static void Wear(GameObject mark, Texture2D? picture)
    {
        // The picture and the plate are switched as opposites, in both directions, so a reused row
        // that wore a picture gets its plate back when the picture is missing.
        if (Picture(mark) is not { } image) return;
        image.Texture = picture;
        image.Enabled = picture is not null;
        if (mark.GetComponent<Image>() is { } plate) plate.Enabled = picture is null;
        if (mark.Transform.Find("Label") is { } label) label.GameObject.SetActive(picture is null);
    }

    /// <summary>
    /// Fills the whole row from one serial. Rows are reused, so each mark and icon is set either
    /// way, on or off, instead of relying on how the last serial left it.
    /// </summary>
    public void Set(Model.UserInviteSerial serial, InviteSerialAsset? asset, InviteSerialFSM? state)
    {
        _state = state;
        var rewards = serial.invite_serial?.issuer_invite_serial_rewards ?? [];
        SerialId = serial.invite_serial?.id ?? 0;
        _serialTitle.Value = serial.invite_serial?.name ?? "";
        // An issued serial is one whose code is neither null nor empty; nothing else is consulted.
        _issueIcon.SetActive(!string.IsNullOrEmpty(serial.code));
        Wear(_issueIcon, asset?.FindParts(IssuedPicture));
        var earned = asset?.FindParts(EarnedPicture);
        foreach (var mask in _rewardMasks) Wear(mask, earned);
        Wear(_grayMask, asset?.FindParts(GrayPicture));
        // Walks the icon slots, not the rewards, so spare slots are hidden and rewards beyond the
        // last slot are not drawn. With 3 slots, 2 rewards and used_count 1, slot 0 is shown and
        // masked, slot 1 shown unmasked, slot 2 hidden.
        for (var i = 0; i < _rewardIcons.Length; i++)
        {
            var shown = i < rewards.Length && rewards[i] is not null;
            _rewardIcons[i].GameObject.SetActive(shown);
            if (shown) _rewardIcons[i].Texture = asset?.GetReward(rewards[i]);
            // Rewards count as earned from the front: the first used_count slots are masked,
            // provided they hold a reward.
            if (i < _rewardMasks.Length) _rewardMasks[i].SetActive(shown && i < serial.used_count);
        }
        // Compared with the full number of rewards, not with the slots on the row. With 2 rewards,
        // a used_count of 1 leaves the mask off and 2 turns it on; a serial with no rewards is
        // grey from the start, as 0 >= 0.
        _grayMask.SetActive(serial.used_count >= rewards.Length);
    }

    public void OnSerial()
    {
        // A press does nothing before Set has supplied a state, or on a row without a serial.
        if (_state is not null && SerialId != 0) _state.InviteSerialId = SerialId;
    }
}

/// <summary>
/// One serial's detail in its frame: name and code, each reward with who earned it, and the copy and post buttons; it
/// plays in each time it opens and goes once its way out has played.
/// </summary>
public sealed class UIConfirm : AnimatedBox
{
    /// <summary>
    /// Doubles as the marker for "no code": both button handlers compare the shown text with it, so
    /// the text Show writes and this constant must stay the same value.
    /// </summary>
    public const string NoCode = "????????????";
    public const string CopiedFormat = "クリップボードにコピーしました\n\n[{0}]";
    /// <summary>
    /// Parsed once, so a malformed format fails when the type is initialised and not at the first
    /// copy.
    /// </summary>
    private static readonly System.Text.CompositeFormat Copied = System.Text.CompositeFormat.Parse(CopiedFormat);

    [SerializeField, Required] private Text _serialName = null!;
    [SerializeField, Required] private Text _serialCode = null!;
    [SerializeField, Required] private Global.UI.ButtonEvent _copyButton = null!;
    [SerializeField, Required] private Global.UI.ButtonEvent _logButton = null!;
    /// <summary>
    /// This array sets how many reward slots Show visits; the three below are matched to it by
    /// index and may be shorter.
    /// </summary>
    [SerializeField] private Text[] _rewardUsers = [];
    [SerializeField] private RawImage[] _rewardIcons = [];
    [SerializeField] private GameObject[] _rewardEmpties = [];
    [SerializeField] private GameObject[] _rewardUses = [];
    [SerializeField, Required] private RawImage _flameImage = null!;
    [SerializeField, Required] private GameObject _plate = null!;

    private InviteSerialData? _data;
    /// <summary>
    /// The copy button's colour as authored, taken once in Awake and used for both buttons. White
    /// is used when the button has no Image.
    /// </summary>
    private Color _buttonPlate = Color.White;

    public int SerialId { get; private set; }
    public string Code => _serialCode.Value;
    public bool CanCopy => !_copyButton.IsTaboo;
    public IEnumerable<string?> Users => _rewardUsers.Select(u => u.GameObject.ActiveSelf ? u.Value : null);
    public IEnumerable<bool> Empties => _rewardEmpties.Select(e => e.ActiveSelf);
    public bool FrameShown => _flameImage.Enabled && _flameImage.Texture is not null;
    public bool PlainPlateShown => _plate.ActiveSelf;

    protected override void Awake()
    {
        _buttonPlate = _copyButton.GetComponent<Image>()?.Color ?? Color.White;
        _copyButton.OnClick.AddListener(OnCopyButton);
        _logButton.OnClick.AddListener(OnLogButton);
    }

    /// <summary>
    /// Opens the dialog and refills it completely, so nothing of the serial shown before remains.
    /// </summary>
    public void Show(Model.UserInviteSerial serial, InviteSerialData data, InviteSerialAsset asset)
    {
        _data = data;
        Open(null);
        // The id of the UserInviteSerial itself, while a row's SerialId is the nested
        // invite_serial's id; the two are not interchangeable. OnLogButton passes this one on to
        // the spell confirm.
        SerialId = serial.id;
        var frame = asset.FindParts(InviteSerialAsset.FrameName);
        _flameImage.Texture = frame;
        // Without its frame the dialog stands on a plain plate.
        _flameImage.Enabled = frame is not null;
        _plate.SetActive(frame is null);
        _serialName.Value = serial.invite_serial?.name ?? "";
        var issued = !string.IsNullOrEmpty(serial.code);
        _serialCode.Value = issued ? serial.code! : NoCode;
        foreach (var button in new[] { _copyButton, _logButton })
        {
            button.Taboo = !issued;
            // Computed from the stored colour and not from the button's current one; otherwise
            // opening several serials without a code in a row would darken the buttons further
            // each time.
            button.SetColor(issued ? _buttonPlate : _buttonPlate * Color.Gray);
        }
        var rewards = serial.invite_serial?.issuer_invite_serial_rewards ?? [];
        var users = serial.early_used_users ?? [];
        // Users are paired with rewards by position. With 3 slots, 2 rewards and 1 user, slot 0
        // shows the user, slot 1 shows its empty mark, and slot 2 shows neither and has its icon
        // hidden.
        for (var i = 0; i < _rewardUsers.Length; i++)
        {
            var slot = i < rewards.Length && rewards[i] is not null;
            var used = slot && i < users.Length;
            if (i < _rewardUses.Length) _rewardUses[i].SetActive(used);
            if (i < _rewardEmpties.Length) _rewardEmpties[i].SetActive(slot && !used);
            _rewardUsers[i].GameObject.SetActive(used);
            // Another player's name is free text, so it is escaped to keep markup in it from being
            // read as formatting. A null user or name gives an empty text.
            if (used) _rewardUsers[i].Value = Platform.Rendering.RichText.Escape(users[i]?.name ?? "");
            if (i < _rewardIcons.Length)
            {
                _rewardIcons[i].GameObject.SetActive(slot);
                if (slot) _rewardIcons[i].Texture = asset.GetReward(rewards[i]);
            }
        }
    }

    public static string CopiedText(string code) => string.Format(CultureInfo.InvariantCulture, Copied, code);

    public void OnCopyButton()
    {
        // Presses are ignored while the dialog plays its way out and while the placeholder stands
        // in for the code, so the placeholder never reaches the clipboard.
        if (IsClosing || _serialCode.Value == NoCode) return;
        ClipBoard.Copy(_serialCode.Value);
        SceneFront.TryShowConfirm(CopiedText(_serialCode.Value), null);
    }

    /// <summary>Posts the code to the chat's spell channel with one of the server's texts, through the chat's spell confirm.</summary>
    public void OnLogButton()
    {
        // Besides the copy button's two conditions, this one needs a living chat manager; without
        // it the press does nothing and logs nothing.
        if (IsClosing || _serialCode.Value == NoCode || LogChatEngine.ChatManager.Instance is not { } chat) return;
        if (_data?.GetRandomTemplate() is not { } template)
        {
            Platform.Log.Warning("Invite serial: the server gave no post text");
            return;
        }
        var message = Fill(template, _serialName.Value, _serialCode.Value);
        // The channel is chosen before the confirm opens. If the chat has no front or no spell
        // confirm, the channel has still been changed but nothing is shown.
        LogChatEngine.ChatManager.SetType(LogChatEngine.ChatType.Spell);
        chat.Front?.SpellConfirm?.Show(SerialId, message);
    }

    /// <summary>A template with the serial's name in {0} and its code in {1}; a template that is no format is posted as written.</summary>
    public static string Fill(string template, string name, string code)
    {
        // The template comes from the server, so a bad one must not throw out of a button press.
        // "{0}: {1}" with name A and code B gives "A: B", while "{2}" or an unclosed brace raises
        // FormatException and comes back untouched.
        try { return string.Format(CultureInfo.InvariantCulture, template, name, code); }
        catch (FormatException) { return template; }
    }
}
