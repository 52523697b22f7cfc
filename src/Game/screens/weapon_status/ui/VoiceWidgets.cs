/*
 * Runs the voice list screen, where a parent panel fills a recycling scroll and ticks its rows
 * each frame. Setup must run first, as it collects the row components that Update then drives. A
 * row binds itself to a line by index, and playing it puts the line's ids, length and start time
 * into one record shared by the rows. Each row compares its own ids with that record every frame
 * to work out its gauge and icon, so rows never signal one another.
 */
using Platform;
using Platform.Animation;
using Platform.UI;
using Platform.Widgets;
using Vorel;
using Vorel.UI;

namespace WeaponStatus.UI;

/// <summary>The voice list: her lines in a recycling list beside her zoomed picture, and her voice actress.</summary>
public sealed class Voice : Behaviour
{
    [SerializeField, Required] private Animator _animator = null!;
    [SerializeField, Required] private ReuseScroll _scroll = null!;
    [SerializeField, Required] private Text _voiceText = null!;
    [SerializeField, Required] private Global.UI.ButtonEvent _wideButton = null!;
    [SerializeField, Required] private Global.UI.ButtonEvent _closeButton = null!;

    /// <summary>
    /// Rows found by the last Setup; these are recycled views, so the count need not match the
    /// number of voice lines.
    /// </summary>
    private readonly List<VoiceSelect> _items = [];

    public IReadOnlyList<VoiceSelect> Items => _items;
    public ReuseScroll Scroll => _scroll;
    public string VoiceText => _voiceText.Value;
    public bool IsWide => _animator.GetBool("IsWide");

    protected override void Awake()
    {
        _wideButton.OnClick.AddListener(SwitchScale);
        _closeButton.OnClick.AddListener(OnClose);
    }

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Setup(Model.Weapon weapon, int count)
    {
        _voiceText.Value = weapon.cv ?? "";
        _scroll.Setup(count, 0);
        // Collected after the scroll's own Setup and cleared first, so a second Setup does not
        // leave a row listed twice. Inactive children are searched too, and an item without a
        // VoiceSelect is skipped.
        _items.Clear();
        foreach (var item in _scroll.ListItems)
            if (item.GameObject.GetComponentInChildren<VoiceSelect>(true) is { } row)
            {
                row.SetScroll(_scroll.ScrollView);
                _items.Add(row);
            }
    }

    protected override void Update()
    {
        foreach (var row in _items) row.UpdateVoice();
    }

    /// <summary>
    /// The animator's bool is the only store of the wide state; IsWide reads the same one.
    /// </summary>
    public void SwitchScale() => _animator.SetBool("IsWide", !_animator.GetBool("IsWide"));

    /// <summary>
    /// Only requests the status key; the panel does not hide itself here.
    /// </summary>
    public void OnClose()
    {
        if (StatusManager.State is { } state) state.StatusKey = StatusKey.Status;
    }
}

/// <summary>One line of the voice list: its title, a play icon whose gauge runs down while it plays, shaded when locked.</summary>
public sealed class VoiceSelect : Behaviour, IReuseItem
{
    /// <summary>The master voice id of the acquisition line: its icon opens the new-girl presentation.</summary>
    public const int GetVoiceId = 3;

    /// <summary>The row icons from the shared atlas: idle, playing, idle acquisition line.</summary>
    public static readonly string[] IconNames = ["icon_voice_idle", "icon_voice_playing", "icon_voice_get"];

    /// <summary>The line now playing, shared by every row; all zero when none plays.</summary>
    public readonly record struct VoicePlayData(int assetId, int voiceId, float length, float time);

    [SerializeField, Required] private Text _title = null!;
    [SerializeField, Required] private Image _voiceIcon = null!;
    [SerializeField, Required] private Image _voiceGauge = null!;
    [SerializeField, Required] private Global.UI.ButtonEvent _button = null!;
    [SerializeField, Required] private Global.UI.ButtonEvent _iconButton = null!;
    [SerializeField, Required] private GameObject _lockFilter = null!;

    private static readonly EngineLocal<Box> Shared = new();

    /// <summary>
    /// A class around the struct, so the setter can replace the value inside the held object rather
    /// than in a copy.
    /// </summary>
    private sealed class Box
    {
        public VoicePlayData Value;
    }

    /// <summary>The line now playing, for every row of the run.</summary>
    public static VoicePlayData voiceData
    {
        get => Shared.Value.Value;
        set => Shared.Value.Value = value;
    }

    public int assetId { get; private set; }
    public int voiceId { get; private set; }
    public bool playing { get; private set; }
    public bool getVoice => voiceId == GetVoiceId;
    public bool Locked => _button.Taboo;
    public string Title => _title.Value;
    public float GaugeValue => _voiceGauge.FillAmount;
    public string IconName => _voiceIcon.Sprite?.Name ?? "";

    protected override void Awake()
    {
        _button.OnClick.AddListener(OnPlay);
        _iconButton.OnClick.AddListener(OnIcon);
    }

    /// <summary>A row's gauge: full as its line starts, empty as it ends; 0 for any other row, or while nothing with a length plays.</summary>
    public static float Gauge(VoicePlayData playing, int assetId, int voiceId, float now)
    {
        // The length and time checks keep a row not yet bound, whose ids are 0, from matching the
        // cleared all-zero record, and avoid dividing by zero.
        if (playing.assetId != assetId || playing.voiceId != voiceId || playing.length <= 0 || playing.time <= 0) return 0;
        // With length 4 and start 10, now 11 gives 0.75 and now 14 or later gives 0.
        return 1 - Math.Clamp((now - playing.time) / playing.length, 0, 1);
    }

    public void SetScroll(UIScrollView? view)
    {
        foreach (var drag in GameObject.GetComponentsInChildren<UIDragScrollView>(true)) drag.ScrollView = view;
    }

    public void UpdateItem(int index)
    {
        var weapon = StatusManager.Data?.CurrentWeapon;
        var voices = weapon is null ? null : StatusManager.Data!.GetVoices(weapon.id);
        // Out of range or without a weapon, the row keeps what it last showed.
        if (weapon is null || voices is null || index < 0 || index >= voices.Length) return;
        var v = voices[index];
        assetId = weapon.voice_id;
        voiceId = v.weapon_voice_id;
        _title.Value = MasterData.GetWeaponVoice(voiceId)?.name ?? "";
        _lockFilter.SetActive(v.locked);
        // The lock is kept in the button's Taboo flag, which OnPlay and Locked read back.
        _button.Taboo = v.locked;
        // Reset because the row may have shown another line. If the new line is playing, the gauge
        // set below is above 0 and the next UpdateVoice switches to the playing icon.
        playing = false;
        _voiceGauge.FillAmount = Gauge(voiceData, assetId, voiceId, Time.TimeSinceStart);
        SetIcon(getVoice ? 2 : 0);
    }

    public void OnPlay()
    {
        if (StatusManager.Data?.CurrentWeapon is not { } weapon || _button.Taboo) return;
        WeaponVoice.PlayVoice(weapon.voice_id, voiceId, true, 0,
            sound =>
            {
                // Ids come from the sound, not the row, which may be bound to another line by now.
                // The row lights up only if BundleId equals its assetId and AudioId its voiceId.
                voiceData = new VoicePlayData(sound.BundleId, sound.AudioId, sound.ClipLength, Time.TimeSinceStart);
                StatusManager.Data?.VoicePlayIncrement(sound.AudioId);
            },
            _ => voiceData = default);
    }

    public void OnIcon()
    {
        // Other lines treat the icon as a second play button, lock check included.
        if (!getVoice)
        {
            OnPlay();
            return;
        }
        if (StatusManager.Data?.CurrentWeapon is { } weapon) NewGirl.NewGirlManager.Show(weapon, null);
    }

    public void UpdateVoice()
    {
        var data = voiceData;
        if (data.assetId == assetId && data.voiceId == voiceId && data.length > 0 && data.time > 0)
        {
            var fill = Gauge(data, assetId, voiceId, Time.TimeSinceStart);
            _voiceGauge.FillAmount = fill;
            // Clears the shared record once the time has run out, without waiting for the end
            // callback.
            if (fill <= 0) voiceData = default;
        }
        else if (_voiceGauge.FillAmount > 0) _voiceGauge.FillAmount = 0;
        // The icon changes only when the gauge crosses zero, not every frame. A row whose line was
        // replaced by another had its gauge zeroed just above, so it returns to its idle icon in
        // this same call.
        if (!playing && _voiceGauge.FillAmount > 0)
        {
            playing = true;
            SetIcon(1);
        }
        else if (playing && _voiceGauge.FillAmount <= 0)
        {
            playing = false;
            SetIcon(getVoice ? 2 : 0);
        }
    }

    private void SetIcon(int index)
    {
        _voiceIcon.Sprite = IconAtlas.Find(IconNames[index]);
        // A sprite missing from the atlas hides the icon.
        _voiceIcon.Enabled = _voiceIcon.Sprite is not null;
        _voiceIcon.SetNativeSize();
    }
}
