using System.Globalization;
using Platform;
using Global.UI;
using Platform.Rendering;
using Platform.UI;
using Vorel;

namespace DownloaderEngine.UI;

/// <summary>
/// The weapon-spirit introduction of the tutorial's last download: one page per spirit being handed out, turned by a
/// flick or the arrows, with her voices and her damaged picture; the finish button continues the tutorial.
/// </summary>
public sealed class GirlInfo : Behaviour
{
    public const string DotOn = "●";
    public const string DotOff = "○";

    [SerializeField, Required] private GirlInfoDetail _page = null!;
    [SerializeField, Required] private Text _dots = null!;
    [SerializeField, Required] private Button _finishButton = null!;
    [SerializeField, Required] private Button _previousButton = null!;
    [SerializeField, Required] private Button _nextButton = null!;
    [SerializeField] private Vorel.Sound.SE _flickSound = Vorel.Sound.SE.SlideIn;

    private static readonly int[] PlayTargets = [5, 6, 7];

    private int[] _girlIds = [];
    private int _voicePlayIndex;
    private ISoundPlayer? _sound;
    private readonly List<HandleBase> _handles = [];

    public event Action? FinishButtonTapEvent;

    public int Index { get; private set; }
    public int Max { get; private set; }
    public IReadOnlyList<int> GirlIds => _girlIds;
    public GirlInfoDetail Page => _page;
    public Button FinishButton => _finishButton;
    public string DotsText => _dots.Value;

    /// <summary>The audio ids played so far, in order (what the voice button asked for).</summary>
    public List<int> PlayedAudioIds { get; } = [];

    protected override void Awake()
    {
        _finishButton.OnClick.AddListener(OnFinish);
        _previousButton.OnClick.AddListener(OnChangePreviousCharacter);
        _nextButton.OnClick.AddListener(OnChangeNextCharacter);
        _page.FlickEvent += OnFlick;
        _page.CharacterVoiceEvent += CallVoice;
    }

    protected override void OnDestroy() => ReleasePictures();

    public void SetActive(bool active)
    {
        GameObject.SetActive(active);
        _finishButton.GameObject.SetActive(false);
    }

    /// <summary>Page order: the longest descriptions first (length times the number of its lines), ties as given.</summary>
    public static int[] Order(IReadOnlyList<int> ids, Func<int, string?> description) =>
        [.. ids.Select((id, i) => (id, i, w: Weight(description(id)))).OrderByDescending(t => t.w).ThenBy(t => t.i).Select(t => t.id)];

    public static long Weight(string? description)
    {
        if (string.IsNullOrEmpty(description)) return 0;
        var lines = description.Count(c => c == '\n');
        return (long)description.Length * Math.Max(1, lines);
    }

    public void Setup(IReadOnlyList<int> ids)
    {
        Index = 0;
        _girlIds = Order(ids, id => MasterData.GetWeapon(id)?.description);
        Max = _girlIds.Length;
        _dots.GameObject.SetActive(Max > 1);
        _previousButton.GameObject.SetActive(Max > 1);
        _nextButton.GameObject.SetActive(Max > 1);
        RefreshDots();
    }

    public void Show()
    {
        GameObject.SetActive(true);
        RefreshView();
    }

    public void Hide() => GameObject.SetActive(false);

    public void ShowFinishButton() => _finishButton.GameObject.SetActive(true);

    public void ClearFinishButtonEvent() => FinishButtonTapEvent = null;

    public void OnFinish() => FinishButtonTapEvent?.Invoke();

    public void OnFlick(FlickEvent.Vector vector)
    {
        SoundController.PlaySE(_flickSound);
        if (vector == FlickEvent.Vector.Right) OnChangePreviousCharacter();
        else if (vector == FlickEvent.Vector.Left) OnChangeNextCharacter();
    }

    public void OnChangePreviousCharacter() => Turn(-1);

    public void OnChangeNextCharacter() => Turn(1);

    private void Turn(int by)
    {
        if (Max == 0) return;
        Index = ((Index + by) % Max + Max) % Max;
        RefreshDots();
        RefreshView();
    }

    private void RefreshDots() =>
        _dots.Value = string.Concat(Enumerable.Range(0, Max).Select(i => i == Index ? DotOn : DotOff));

    /// <summary>Each tap plays her next voice of 5, 6 and 7 in turn; a new page starts at 5 again.</summary>
    public void CallVoice(int voiceId)
    {
        _sound?.Stop();
        _sound = null;
        var audioId = PlayTargets[_voicePlayIndex];
        PlayedAudioIds.Add(audioId);
        _sound = WeaponVoice.PlayVoice(voiceId, audioId, false, 0);
        _voicePlayIndex = (_voicePlayIndex + 1) % PlayTargets.Length;
    }

    private void RefreshView()
    {
        _voicePlayIndex = 0;
        _sound?.Stop();
        _sound = null;
        if (Max == 0) return;
        var id = _girlIds[Index];
        if (MasterData.GetWeapon(id) is not { } weapon)
        {
            Log.Warning($"Introduced weapon {id} is not in the master data");
            return;
        }
        var stand = Hold(Asset.WeaponLoader.LoadStandLL(id, true));
        var damage = Hold(Asset.WeaponLoader.LoadDamageLL(id, true));
        var name = Hold(Asset.WeaponLoader.LoadName(weapon.base_id, true));
        _page.Setup(stand, damage, name, Vorel.UI.IconAtlas.ElementIcon(weapon.element_id), Vorel.UI.IconAtlas.WeaponTypeIcon(weapon.weapon_type_id),
            Vorel.UI.IconAtlas.RarityIcon(weapon.rarity), weapon.cv, weapon.description, weapon.voice_id, weapon.name, false);
        _page.Show();
    }

    /// <summary>Keeps one hold per picture for the whole introduction; <see cref="ReleasePictures"/> gives them back.</summary>
    public VorelTexture Hold(VorelTexture handle)
    {
        if (!_handles.Contains(handle)) _handles.Add(handle);
        else handle.Release();
        return handle;
    }

    public void ReleasePictures()
    {
        foreach (var h in _handles) h.Release();
        _handles.Clear();
    }

    public static string CountText(int index, int max) => string.Format(CultureInfo.InvariantCulture, "{0}/{1}", index + 1, max);
}

/// <summary>One introduction page: stand picture (or the damaged one), name picture, icons, voice actor and description.</summary>
public sealed class GirlInfoDetail : Behaviour
{
    public const string NormalLabel = "通常";
    public const string DamageLabel = "破損";

    [SerializeField, Required] private RawImage _character = null!;
    [SerializeField, Required] private RawImage _characterName = null!;
    [SerializeField, Required] private Text _nameLabel = null!;
    [SerializeField, Required] private Image _element = null!;
    [SerializeField, Required] private Image _weaponType = null!;
    [SerializeField, Required] private Image _rarity = null!;
    [SerializeField, Required] private Text _labelVoiceActor = null!;
    [SerializeField, Required] private Text _labelDescription = null!;
    [SerializeField, Required] private Button _voiceButton = null!;
    [SerializeField, Required] private Button _stateButton = null!;
    [SerializeField, Required] private Text _stateLabel = null!;
    [SerializeField, Required] private FlickEvent _flick = null!;

    private RVorelTexture? _normal;
    private RVorelTexture? _damage;
    private RVorelTexture? _name;

    public event Action<FlickEvent.Vector>? FlickEvent;
    public event Action<int>? CharacterVoiceEvent;
    public event Action<bool>? CharacterStateChangeEvent;

    public int VoiceID { get; private set; }
    public bool IsDamage { get; private set; }
    public string VoiceActorText => _labelVoiceActor.Value;
    public string DescriptionText => _labelDescription.Value;
    public string NameText => _nameLabel.Value;
    public bool PicturesShown => _character is { Enabled: true, Texture: not null } && _characterName is { Enabled: true, Texture: not null };

    protected override void Awake()
    {
        _voiceButton.OnClick.AddListener(OnPlayVoice);
        _stateButton.OnClick.AddListener(OnChangeCharacterState);
        _flick.Callback += v => FlickEvent?.Invoke(v);
    }

    public void Setup(RVorelTexture normal, RVorelTexture damage, RVorelTexture name, Sprite? element, Sprite? type, Sprite? rarity,
        string? voiceActor, string? description, int voiceId, string? weaponName, bool isDamage)
    {
        (_normal, _damage, _name) = (normal, damage, name);
        IsDamage = isDamage;
        _character.Texture = null;
        _characterName.Texture = null;
        SetIcon(_element, element);
        SetIcon(_weaponType, type);
        SetIcon(_rarity, rarity);
        _nameLabel.Value = weaponName ?? "";
        _labelVoiceActor.Value = voiceActor.FormatVoiceActor();
        _labelDescription.Value = description ?? "";
        VoiceID = voiceId;
        RefreshStateButton();
        Apply();
    }

    private static void SetIcon(Image image, Sprite? sprite)
    {
        image.Sprite = sprite;
        image.Enabled = sprite is not null;
    }

    public void Show() => GameObject.SetActive(true);

    public void Hide() => GameObject.SetActive(false);

    protected override void Update() => Apply();

    // The pictures arrive after the page is filled; each frame puts up whichever has loaded.
    private void Apply()
    {
        var shown = IsDamage ? _damage : _normal;
        var texture = shown is { complete: true } ? shown.TryGetTexture() : null;
        if (!ReferenceEquals(_character.Texture, texture)) _character.Texture = texture;
        _character.Enabled = texture is not null;
        var name = _name is { complete: true } ? _name.TryGetTexture() : null;
        if (!ReferenceEquals(_characterName.Texture, name)) _characterName.Texture = name;
        _characterName.Enabled = name is not null;
    }

    public void OnPlayVoice() => CharacterVoiceEvent?.Invoke(VoiceID);

    public void OnChangeCharacterState()
    {
        CharacterStateChangeEvent?.Invoke(!IsDamage);
        IsDamage = !IsDamage;
        RefreshStateButton();
        Apply();
    }

    public void RefreshStateButton() => _stateLabel.Value = IsDamage ? NormalLabel : DamageLabel;
}
