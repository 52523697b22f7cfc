using Model;
using Material = Platform.Rendering.Material;
using Platform;
using Platform.Rendering;
using Platform.UI;
using Vorel;
using Vorel.UI;

namespace CollectionEngine.UI;

/// <summary>
/// The weapon cell: one character base with the player's spirit of it, her marks, and whether she may go into the
/// storage depot. Set up again each time its row is reused; every mark is reset.
/// </summary>
public sealed class WeaponParts : Behaviour
{
    public const string MarriageFrameTexture = "_FrameTex";

    [SerializeField, Required] private RawImage _faceImage = null!;
    [SerializeField, Required] private Image _flameImage = null!;
    [SerializeField, Required] private GameObject _assistantIcon = null!;
    [SerializeField, Required] private AffectionIcon _affectionIcon = null!;
    [SerializeField, Required] private GameObject _loadingIcon = null!;
    [SerializeField, Required] private GameObject _lockIcon = null!;
    [SerializeField, Required] private GameObject _equipIcon = null!;
    [SerializeField, Required] private GameObject _equipMask = null!;
    [SerializeField, Required] private GameObject _storageIcon = null!;
    [SerializeField, Required] private GameObject _storageMask = null!;
    [SerializeField, Required] private Image _remodelIcon = null!;
    [SerializeField, Required] private Image _rarityIcon = null!;
    [SerializeField, Required] private Image _typeIcon = null!;
    [SerializeField, Required] private Image _elementIcon = null!;
    [SerializeField, Required] private Image _pvpClassIcon = null!;
    [SerializeField, Required] private Image _kinemoIcon = null!;
    // Atlas names: evolution marks (index = evolve count - 1), frames (not owned, owned), model marks (plain, costume).
    [SerializeField] private string[] _remodelSprites = [];
    [SerializeField] private string[] _flameSprites = [];
    [SerializeField] private string[] _kinemoSprites = [];
    [SerializeField] private Material? _normalFrame = null;
    [SerializeField] private Material? _marriageFrame = null;

    private Func<int, Texture?>? _faceImageFunc;
    private Func<Texture?>? _frameImageFunc;
    private int _textureId;

    public bool StorageLock { get; private set; }

    public int TextureId => _textureId;

    /// <summary>
    /// A spirit may not go into the depot while she is the secretary, stands in a deck, lies in the repair dock, has
    /// a collapsed core, or is the weapon house's last choice.
    /// </summary>
    public static bool IsStorageLocked(UserWeapon userWeapon, int assistantUserWeaponId, int houseLastUserWeaponId) =>
        userWeapon.id == assistantUserWeaponId || userWeapon.UserDeckSequence() > 0 || userWeapon.in_dock || userWeapon.lp < 1 ||
        userWeapon.id == houseLastUserWeaponId;

    public void SetFaceImageFunc(Func<int, Texture?>? func) => _faceImageFunc = func;

    public void SetFrameImageFunc(Func<Texture?>? func) => _frameImageFunc = func;

    public void SetStorageMask(bool value) => _storageMask.SetActive(value);

    public void SetActive(bool active) => GameObject.SetActive(active);

    public void Setup(WeaponBaseSet set) => Setup(set, null, false, false);

    public void Setup(WeaponBaseSet set, UserWeapon? userWeapon, bool storageView, bool inStorage)
    {
        StorageLock = false;
        _faceImage.GameObject.SetActive(false);
        _kinemoIcon.GameObject.SetActive(false);
        _loadingIcon.SetActive(true);

        var weapon = userWeapon is null ? SetupNotOwned(set) : SetupOwned(userWeapon, storageView, inStorage);
        if (weapon is null)
        {
            // A base without its first form in the master data: the cell stays a plain, dimmed frame.
            Log.Warning($"weapon cell: base {set.BaseId} has no form to show");
            foreach (var icon in new[] { _rarityIcon, _typeIcon, _elementIcon }) icon.GameObject.SetActive(false);
            return;
        }
        Show(_rarityIcon, IconAtlas.RarityIcon(weapon.rarity_code ?? ""));
        Show(_typeIcon, IconAtlas.WeaponTypeIcon(weapon.weapon_type_id));
        Show(_elementIcon, IconAtlas.ElementSmallIcon(weapon.element_id));
    }

    private Weapon? SetupOwned(UserWeapon userWeapon, bool storageView, bool inStorage)
    {
        var weapon = userWeapon.TryGetWeapon();
        _textureId = userWeapon.weapon_texture_id;
        var assistant = userWeapon.id == GameData.AssistantUserWeaponId;
        var equipped = userWeapon.UserDeckSequence() > 0;
        StorageLock = IsStorageLocked(userWeapon, GameData.AssistantUserWeaponId, WeaponHouseData.GetLastSelectedUserWeaponId());

        _affectionIcon.GameObject.SetActive(true);
        _affectionIcon.Setup(userWeapon);
        _lockIcon.SetActive(userWeapon.favorite);
        _assistantIcon.SetActive(assistant);
        _equipIcon.SetActive(equipped);
        _flameImage.Sprite = Pick(_flameSprites, 1);
        Show(_pvpClassIcon, IconAtlas.RankIcon(userWeapon.pvp_class_id));

        var remodel = (weapon?.evolve_count ?? 0) - 1;
        Show(_remodelIcon, remodel >= 0 ? Pick(_remodelSprites, remodel) : null);

        if (storageView)
        {
            _equipMask.SetActive(StorageLock);
            _storageIcon.SetActive(userWeapon.in_depot);
            _storageMask.SetActive(inStorage);
        }
        else
        {
            _equipMask.SetActive(false);
            _storageMask.SetActive(false);
            _storageIcon.SetActive(inStorage);
        }

        if (weapon is { has_kinemo: true } && Platform.SceneManager.GetSceneByName("WeaponBook") is null)
        {
            var costume = userWeapon.user_weapon_costumes?.Any(c => c is { kinemo: true }) == true;
            Show(_kinemoIcon, Pick(_kinemoSprites, costume ? 1 : 0));
        }

        if (userWeapon.married && _marriageFrame is not null)
        {
            if (_marriageFrame.GetTexture(MarriageFrameTexture) is null) _marriageFrame.SetTexture(MarriageFrameTexture, _frameImageFunc?.Invoke());
            _faceImage.Material = _marriageFrame;
        }
        else
        {
            _faceImage.Material = _normalFrame;
        }
        return weapon;
    }

    private Weapon? SetupNotOwned(WeaponBaseSet set)
    {
        var weapon = set[0];
        _textureId = weapon?.id ?? 0;
        foreach (var mark in new[] { _assistantIcon, _affectionIcon.GameObject, _lockIcon, _equipIcon, _storageIcon, _storageMask, _pvpClassIcon.GameObject, _remodelIcon.GameObject })
            mark.SetActive(false);
        _equipMask.SetActive(true);
        _flameImage.Sprite = Pick(_flameSprites, 0);
        _faceImage.Material = _normalFrame;
        return weapon;
    }

    private static Sprite? Pick(string[] names, int index) => (uint)index < (uint)names.Length ? IconAtlas.Find(names[index]) : null;

    // Shown sized to its picture when there is one, hidden otherwise.
    private static void Show(Image image, Sprite? sprite)
    {
        image.Sprite = sprite;
        image.GameObject.SetActive(sprite is not null);
        if (sprite is not null) image.SetNativeSize();
    }

    // The face arrives when its loader has it; until then the loading mark stays and the next frame asks again.
    protected override void Update()
    {
        if (_faceImage.GameObject.ActiveSelf || _faceImageFunc?.Invoke(_textureId) is not { } texture) return;
        _faceImage.Texture = texture;
        _faceImage.SetNativeSize();
        _faceImage.GameObject.SetActive(true);
        _loadingIcon.SetActive(false);
    }
}
