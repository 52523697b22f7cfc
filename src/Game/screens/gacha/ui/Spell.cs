using System.Globalization;
using Platform;
using Platform.Animation;
using Platform.Rendering;
using Platform.UI;
using Vorel;

namespace Radaduzo.UI;

/// <summary>
/// The spell page: the widget kit's one-line field, what was typed, the chant button (forbidden while the field is empty)
/// and the list button.
/// </summary>
public sealed class SpellInput : Behaviour
{
    [SerializeField, Required] private Platform.Widgets.UIInput _inputText = null!;
    [SerializeField, Required] private Text _viewText = null!;
    [SerializeField, Required] private Button _submitButton = null!;
    [SerializeField, Required] private GameObject _submitButtonMask = null!;
    [SerializeField, Required] private Button _listButton = null!;

    public Platform.Widgets.UIInput Field => _inputText;
    public bool Forbidden => _submitButton.Taboo;

    protected override void Awake()
    {
        _inputText.OnChange.AddListener(OnChange);
        _submitButton.OnClick.AddListener(OnSubmit);
        _submitButton.OnTaboo.AddListener(OnTaboo);
        _listButton.OnClick.AddListener(BtnList);
    }

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void OnChange()
    {
        _viewText.Value = _inputText.Value;
        SetTaboo(string.IsNullOrEmpty(_inputText.Value));
    }

    public void SetTaboo(bool value)
    {
        _submitButton.Taboo = value;
        _submitButtonMask.SetActive(value);
    }

    public void OnSubmit()
    {
        if (RadaduzoManager.State is { } f) f.SerialCode = _inputText.Value;
    }

    public void OnTaboo() => SceneFront.TryShowWarn(GachaRules.SpellEmpty);

    public void BtnList()
    {
        if (RadaduzoManager.State is { } f) f.SerialPage = 2;
    }

    public void ClearText()
    {
        _inputText.SetValueWithoutNotify("");
        _viewText.Value = "";
        SetTaboo(true);
    }
}

/// <summary>The invite spells the player may chant, one pooled row per spell kind of the held list.</summary>
public sealed class SpellList : RadaduzoWidget, IContentFiller
{
    public const string PictureBundle = "gacha-spell";

    [SerializeField, Required] private GameObject _scrollObj = null!;
    [SerializeField, Required] private ListScrollRect _scrollRect = null!;

    // The used and unused marks of the rows.
    private readonly BundleSprites _marks = new(PictureBundle);

    public ListScrollRect Scroll => _scrollRect;
    public Sprite? UsedIcon => _marks.Get("icon_spell_used");
    public Sprite? UnusedIcon => _marks.Get("icon_spell_unused");

    private Model.UsedUserInviteSerial?[] Entries => Data?.InviteSerialList?.used_user_invite_serials ?? [];

    public void SetActive(bool value) => GameObject.SetActive(value);

    /// <summary>The rows' marks, loaded before the list first shows.</summary>
    public System.Collections.IEnumerator LoadPictures()
    {
        if (_marks.Loaded) yield break;
        yield return _marks.Load();
    }

    public void Setup()
    {
        _scrollObj.SetActive(false);
        if (!_scrollRect.Initialized) _scrollRect.Initialize();
        else _scrollRect.RebuildContent();
    }

    public int GetItemCount() => Entries.Length;

    public int GetItemType(int index) => 0;

    public GameObject? GetListItem(int index, int itemType, GameObject? obj)
    {
        obj ??= _scrollRect.InstantiateContent(_scrollObj);
        BindRow(obj);
        obj.Name = "Row" + index.ToString(CultureInfo.InvariantCulture);
        obj.SetActive(true);
        obj.GetComponent<MySpell>()?.Setup(Entries[index], this);
        return obj;
    }

    protected override void OnDestroy() => _marks.Release();
}

/// <summary>One spell kind: whose spell was chanted and when, or the reward that chanting one would give.</summary>
public sealed class MySpell : RadaduzoWidget
{
    public const string CharacterTextColor = "#ff6000";
    public const string NormalTextColor = "#683211";

    [SerializeField, Required] private Image _icon = null!;
    [SerializeField, Required] private Text _title = null!;
    [SerializeField, Required] private Text _usedDescription = null!;
    [SerializeField, Required] private Text _dateTime = null!;
    [SerializeField, Required] private RawImage _rewardIcon = null!;
    [SerializeField, Required] private Text _itemName = null!;
    [SerializeField, Required] private GameObject _mask = null!;
    [SerializeField, Required] private GameObject _usedObject = null!;
    [SerializeField, Required] private GameObject _unusedObject = null!;

    private AssetLoad.ContentSprite? _texture;

    public string TitleShown => _title.Value;
    public string DescriptionShown => _usedDescription.Value;
    public string DateShown => _dateTime.Value;
    public string ItemShown => _itemName.Value;
    public bool Used => _usedObject.ActiveSelf;
    public bool RewardIconShown => _rewardIcon.Enabled;

    public void Setup(Model.UsedUserInviteSerial? serial, SpellList list)
    {
        _title.Value = serial?.invite_serial?.name ?? "";
        if (serial?.user_invite_serial is { } mine)
        {
            _usedObject.SetActive(true);
            _unusedObject.SetActive(false);
            _usedDescription.Value = GachaRules.SpellUsedBy(mine.user?.name);
            Icon(list.UsedIcon);
            _dateTime.Value = GachaRules.SpellDate(serial.created_time);
            _mask.SetActive(true);
            _texture = null;
            return;
        }
        _unusedObject.SetActive(true);
        _usedObject.SetActive(false);
        Icon(list.UnusedIcon);
        _mask.SetActive(false);
        var reward = serial?.invite_serial?.user_invite_serial_reward;
        _texture = reward is null ? null : Asset?.LoadSerialRewardAsset(reward);
        _rewardIcon.Enabled = false;
        UpdateIcon();
        if (reward is null) return;
        if (reward.type == "Item") _itemName.Value = MasterData.GetItem(reward.item_id)?.name + "×" + reward.quantity.ToString(CultureInfo.InvariantCulture);
        else if (reward.type is "Weapon" or "Job") _itemName.Value = reward.item_name ?? "";
    }

    private void Icon(Sprite? sprite)
    {
        _icon.Sprite = sprite;
        _icon.Enabled = sprite is not null;
        if (sprite is not null) _icon.SetNativeSize();
    }

    protected override void Update() => UpdateIcon();

    public void UpdateIcon()
    {
        if (_rewardIcon.Enabled || _texture?.VorelTexture is not { complete: true } || _texture.Texture is not { } texture) return;
        _rewardIcon.Texture = texture;
        _rewardIcon.Enabled = true;
    }
}

/// <summary>A window the spell road waits on: it closes through its animator and hides itself once "Hide" has played.</summary>
public abstract class SpellWindow : Behaviour
{
    [SerializeField, Required] private Animator _animator = null!;
    [SerializeField, Required] private Text _message = null!;

    public bool IsActive => GameObject.ActiveSelf;
    public string MessageShown => _message.Value;

    public void SetActive(bool value) => GameObject.SetActive(value);

    protected void Open(string text)
    {
        _message.Value = text;
        GameObject.SetActive(true);
        _animator.SetBool("IsClose", false);
        _animator.Play("Show", 0, 0f);
    }

    public void BtnClose()
    {
        if (_animator.IsActiveAndEnabled) _animator.SetBool("IsClose", true);
    }

    protected override void Update()
    {
        if (!_animator.IsActiveAndEnabled || !_animator.GetBool("IsClose")) return;
        var state = _animator.GetCurrentAnimatorStateInfo(0);
        if (state.IsName("Hide") && state.NormalizedTime >= 1) GameObject.SetActive(false);
    }
}

/// <summary>One reward a spell gave: its picture and "「name」を\n手に入れました".</summary>
public sealed class SpellSuccess : SpellWindow
{
    [SerializeField, Required] private Image _icon = null!;

    public Sprite? IconShown => _icon.Enabled ? _icon.Sprite : null;

    public void Setup(string? itemName, Sprite? itemIcon)
    {
        Open(GachaRules.SpellSuccess(itemName));
        _icon.Sprite = itemIcon;
        _icon.Enabled = itemIcon is not null;
        if (itemIcon is not null) _icon.SetNativeSize();
        Log.Debug(ShownLine + itemName);
    }

    /// <summary>Logged with the reward's name when its window opens (walks wait on it: the windows follow one another).</summary>
    public const string ShownLine = "Spell reward shown: ";
}

/// <summary>Why a spell was refused.</summary>
public sealed class SpellFailure : SpellWindow
{
    public void Setup(string? text) => Open(text ?? "");
}
