/*
 * Offers a panel of looks to choose from and hands the choice to the caller through a callback
 * that runs at most once per opening. Show lists the looks of the current user weapon, reuses or
 * adds rows, and lets each AssistantButton fill itself from master data. A tap on a row or on the
 * close button ends in Finish, which starts the closing animation and answers at once, while
 * Update hides the panel only after that animation has played.
 */
using Platform;
using Platform.Animation;
using Platform.UI;
using Vorel;

namespace WeaponStatus.UI;

/// <summary>The chooser of her look as the home assistant: every form of her line and every costume, the unreached locked.</summary>
public sealed class Assistant : Behaviour
{
    [SerializeField, Required] private Animator _animator = null!;
    [SerializeField, Required] private AssistantButton _template = null!;
    [SerializeField, Required] private RectTransform _content = null!;
    [SerializeField, Required] private Global.UI.ButtonEvent _close = null!;

    private readonly List<AssistantButton> _rows = [];
    private readonly List<CostumeContent> _assistantList = [];
    private Action<CostumeContent>? _onClose;

    public IReadOnlyList<AssistantButton> Rows => _rows;
    /// <summary>
    /// Turns false as soon as closing starts, although the object stays active until the Hide
    /// animation ends.
    /// </summary>
    public bool IsOpen => GameObject.ActiveSelf && !_animator.GetBool("IsClose");

    protected override void Awake()
    {
        _template.GameObject.SetActive(false);
        _close.OnClick.AddListener(OnClose);
    }

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Show(Action<CostumeContent> onClose)
    {
        // With no user weapon the panel is left as it was and onClose is neither stored nor
        // called.
        if (StatusManager.Data?.UserWeapon is not { } u) return;
        _onClose = onClose;
        GameObject.SetActive(true);
        _animator.Rebind();
        _animator.SetBool("IsClose", false);
        CreateAssistantList(u);
        for (var i = 0; i < _assistantList.Count; i++)
        {
            // Rows are pooled and only added when the list outgrows them: with 3 rows and 5 looks,
            // rows 3 and 4 are created; a later list of 2 refills rows 0 and 1 and hides the rest.
            if (i == _rows.Count)
            {
                var row = Instantiate(_template, _content);
                row.GameObject.Name = "Row" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
                // The handler needs its own copy, since a for loop's variable is shared by its
                // closures and would hold the final count by the time of a click.
                var index = i;
                row.Button.OnClick.AddListener(() => OnSelect(_rows[index]));
                _rows.Add(row);
            }
            _rows[i].GameObject.SetActive(true);
            _rows[i].Setup(_assistantList[i], u);
        }
        for (var i = _assistantList.Count; i < _rows.Count; i++) _rows[i].GameObject.SetActive(false);
    }

    private void CreateAssistantList(Model.UserWeapon u)
    {
        _assistantList.Clear();
        // When neither the attached weapon nor master data gives a reference, the list stays empty
        // and Show hides every row.
        if ((u.weapon ?? MasterData.GetWeapon(u.weapon_id)) is { } reference) _assistantList.AddRange(StatusData.Looks(reference.base_id, withAnimated: true));
    }

    public void OnSelect(AssistantButton row) => Finish(row.Content);

    /// <summary>
    /// Closing without a choice answers with the default content, so the callback must tell that
    /// apart from a real look.
    /// </summary>
    public void OnClose() => Finish(default);

    // The callback runs once however many taps come while the panel closes.
    private void Finish(CostumeContent content)
    {
        if (_animator.GetBool("IsClose")) return;
        _animator.SetBool("IsClose", true);
        var done = _onClose;
        // Cleared before the call, so a callback that reopens the panel through Show keeps the new
        // callback it stored.
        _onClose = null;
        done?.Invoke(content);
    }

    protected override void Update()
    {
        var info = _animator.GetCurrentAnimatorStateInfo(0);
        if (info.IsName("Hide") && info.NormalizedTime >= 1) GameObject.SetActive(false);
    }
}

/// <summary>One look in the chooser: her icon, names, and the lock of a form not reached or a costume not owned.</summary>
public sealed class AssistantButton : Behaviour
{
    [SerializeField, Required] private Global.UI.ButtonEvent _buttonEvent = null!;
    [SerializeField, Required] private RawImage _iconImage = null!;
    [SerializeField, Required] private Text _nameText = null!;
    [SerializeField, Required] private Text _costumeText = null!;
    [SerializeField, Required] private GameObject _maskImages = null!;
    [SerializeField, Required] private GameObject _kinemoMark = null!;

    private RVorelTexture? _icon;

    public CostumeContent Content { get; private set; }
    public Global.UI.ButtonEvent Button => _buttonEvent;
    public bool Locked => _buttonEvent.Taboo;

    public void Setup(CostumeContent content, Model.UserWeapon u)
    {
        Content = content;
        _kinemoMark.SetActive(false);
        var own = u.weapon ?? MasterData.GetWeapon(u.weapon_id);
        int iconId;
        bool locked;
        // A weapon id found in master data wins; otherwise the content is looked up as a costume.
        if (content.weaponId > 0 && MasterData.GetWeapon(content.weaponId) is { } w)
        {
            _nameText.Value = w.base_name ?? w.name ?? "";
            _costumeText.Value = w.costume_name ?? "";
            iconId = w.id;
            locked = IsLocked(own, w);
        }
        else if (MasterData.GetCostume(content.costumeId) is { } c)
        {
            _costumeText.Value = c.name ?? "";
            _nameText.Value = MasterData.Weapons?.FirstOrDefault(x => x.base_id == c.weapon_base_id)?.base_name ?? "";
            iconId = c.weapon_texture_id;
            locked = IsLocked(own, u, c);
            _kinemoMark.SetActive(c.kinemo);
        }
        else return;
        _buttonEvent.SetTaboo(locked);
        _maskImages.SetActive(locked);
        // Kept off until the new icon is ready, so a reused row does not show the previous look's
        // picture; ShowIcon is tried now and then on each Update.
        _iconImage.Enabled = false;
        _icon = StatusManager.Asset?.LoadWeaponIcon(iconId, false, false);
        ShowIcon();
    }

    /// <summary>A form she has not reached by evolution.</summary>
    public static bool IsLocked(Model.Weapon? own, Model.Weapon form) => (own?.evolve_count ?? 0) < form.evolve_count;

    /// <summary>A costume she does not own; an animated one also until she has evolved far enough for it.</summary>
    public static bool IsLocked(Model.Weapon? own, Model.UserWeapon u, Model.WeaponCostume c)
    {
        var owned = u.weapon_costume_ids?.Contains(c.id) ?? false;
        if (!owned) return true;
        // An owned animated costume that needs evolve count 2 stays locked at 1 and opens at 2; a
        // still one needs ownership alone.
        return c.kinemo && (own is null || own.evolve_count < c.need_evolve_count);
    }

    private void ShowIcon()
    {
        // The enabled flag doubles as the done mark, so later frames return here at once.
        if (_iconImage.Enabled || _icon is not { complete: true, texture: { } texture }) return;
        _iconImage.Texture = texture;
        _iconImage.Enabled = true;
    }

    protected override void Update() => ShowIcon();
}
