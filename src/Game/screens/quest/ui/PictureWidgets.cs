using Platform;
using Platform.UI;
using Vorel;

namespace Quest.UI;

/// <summary>A picture that shows once its handle has loaded; an empty or failed handle leaves the placeholder colour.</summary>
public sealed class PictureSlot : Behaviour
{
    [SerializeField, Required] private RawImage _image = null!;

    private RVorelTexture? _handle;

    public bool Shown => _image.Enabled && _image.Texture is not null;

    public void Show(RVorelTexture? handle)
    {
        _handle = handle;
        _image.Texture = null;
        _image.Enabled = false;
        Apply();
    }

    protected override void Update() => Apply();

    private void Apply()
    {
        if (_handle is null || _image.Enabled || !_handle.complete || _handle.TryGetTexture() is not { } texture) return;
        _image.Texture = texture;
        _image.Enabled = true;
    }
}

/// <summary>
/// One weapon card of a deck: its stand picture from the holder, or an empty frame. It loads the new picture before
/// giving back the one it held, so a card refilled with the same girl never lets her picture drop in between.
/// </summary>
public sealed class PairWeaponButton : Behaviour
{
    [SerializeField, Required] private PictureSlot _picture = null!;
    [SerializeField, Required] private GameObject _emptyFrame = null!;
    [SerializeField, Required] private Text _label = null!;

    private IDeckAsset? _deckAsset;
    private int _textureId;
    private bool _weaponBreak;

    public int UserWeaponId { get; private set; }
    public bool Holding => _deckAsset is not null;

    public void Setup(Model.UserWeapon? weapon, IDeckAsset asset)
    {
        if (weapon is null)
        {
            UnloadAsset();
            UserWeaponId = 0;
            _emptyFrame.SetActive(true);
            _picture.GameObject.SetActive(false);
            _label.Value = "";
            return;
        }
        var damaged = weapon.IsBreak();
        var handle = asset.LoadStandGirl(weapon.weapon_texture_id, damaged);
        UnloadAsset();
        (_deckAsset, _textureId, _weaponBreak, UserWeaponId) = (asset, weapon.weapon_texture_id, damaged, weapon.id);
        _emptyFrame.SetActive(false);
        _picture.GameObject.SetActive(true);
        _picture.Show(handle);
        _label.Value = FormattableString.Invariant($"{weapon.CurrentWeapon?.name ?? "魔剣"}\nLv{weapon.level}");
    }

    private void UnloadAsset()
    {
        _deckAsset?.UnloadStandGirl(_textureId, _weaponBreak);
        _deckAsset = null;
    }

    protected override void OnDisable() => UnloadAsset();
}

/// <summary>One job (soul) card of a deck: its stand picture from the holder, or an empty frame.</summary>
public sealed class PairJobButton : Behaviour
{
    [SerializeField, Required] private PictureSlot _picture = null!;
    [SerializeField, Required] private GameObject _emptyFrame = null!;

    private IDeckAsset? _deckAsset;
    private int _textureId;

    public int JobId { get; private set; }
    public bool Holding => _deckAsset is not null;

    public void Setup(Model.UserJob? userJob, IDeckAsset asset)
    {
        if (userJob?.TryGetJob() is not { } job)
        {
            UnloadAsset();
            JobId = 0;
            _emptyFrame.SetActive(true);
            _picture.GameObject.SetActive(false);
            return;
        }
        var handle = asset.LoadStandSoul(job.texture_id);
        UnloadAsset();
        (_deckAsset, _textureId, JobId) = (asset, job.texture_id, userJob.job_id);
        _emptyFrame.SetActive(false);
        _picture.GameObject.SetActive(true);
        _picture.Show(handle);
    }

    private void UnloadAsset()
    {
        _deckAsset?.UnloadStandSoul(_textureId);
        _deckAsset = null;
    }

    protected override void OnDisable() => UnloadAsset();
}

/// <summary>One picture card of a deck, or an empty frame.</summary>
public sealed class PairPictureButton : Behaviour
{
    [SerializeField, Required] private PictureSlot _picture = null!;
    [SerializeField, Required] private GameObject _emptyFrame = null!;

    private IDeckAsset? _deckAsset;

    public int PictureId { get; private set; }
    public bool Holding => _deckAsset is not null;

    public void Setup(Model.UserPicture? picture, IDeckAsset asset)
    {
        if (picture is null)
        {
            UnloadAsset();
            PictureId = 0;
            _emptyFrame.SetActive(true);
            _picture.GameObject.SetActive(false);
            return;
        }
        var handle = asset.LoadPicture(picture.picture_id);
        UnloadAsset();
        (_deckAsset, PictureId) = (asset, picture.picture_id);
        _emptyFrame.SetActive(false);
        _picture.GameObject.SetActive(true);
        _picture.Show(handle);
    }

    private void UnloadAsset()
    {
        _deckAsset?.UnloadPicture(PictureId);
        _deckAsset = null;
    }

    protected override void OnDisable() => UnloadAsset();
}

/// <summary>The deck shown on the deck list page: the weapons row, and the job and picture rows the scene gives it.</summary>
public sealed class DeckItem : Behaviour
{
    [SerializeField, Required] private PairWeaponButton _weapon1 = null!;
    [SerializeField, Required] private PairWeaponButton _weapon2 = null!;
    [SerializeField, Required] private PairWeaponButton _weapon3 = null!;
    public PairJobButton[] jobButtons = [];
    public PairPictureButton[] pictureButtons = [];

    public IReadOnlyList<PairWeaponButton> Weapons => [_weapon1, _weapon2, _weapon3];

    public void Setup(Model.UserDeck? deck, IDeckAsset asset)
    {
        Row(Weapons, deck?.user_weapons, asset, (b, w, a) => b.Setup(w, a));
        Row(jobButtons, deck?.user_jobs, asset, (b, j, a) => b.Setup(j, a));
        Row(pictureButtons, deck?.user_pictures, asset, (b, p, a) => b.Setup(p, a));
    }

    /// <summary>Button i gets item i; buttons past the items (or all, without items) are set up empty.</summary>
    private static void Row<TButton, TItem>(IReadOnlyList<TButton> buttons, TItem?[]? items, IDeckAsset asset, Action<TButton, TItem?, IDeckAsset> setup)
        where TItem : class
    {
        var list = items ?? [];
        for (var i = 0; i < buttons.Count; i++) setup(buttons[i], i < list.Length ? list[i] : null, asset);
    }
}
