using System.Collections;
using System.Globalization;
using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.UI;
using Vorel;

namespace QuestEngine.UI;

/// <summary>
/// The deck supply panel: one card per deck position. The selection lives with the caller; the panel shows it,
/// reports taps, and after a supply plays the effect on each supplied girl.
/// </summary>
public sealed class SupplyDeck : Behaviour
{
    public SupplyWeaponButton[] weaponButtons = [];

    public void Setup(Model.UserDeck? uDeck, IReadOnlyCollection<int> userWeaponIds, IDeckAsset asset, Action<int>? selectAction)
    {
        var girls = uDeck?.user_weapons ?? [];
        var n = Math.Min(girls.Length, weaponButtons.Length);
        for (var i = 0; i < weaponButtons.Length; i++)
        {
            if (i < n && girls[i] is { } girl) weaponButtons[i].Setup(girl, userWeaponIds.Contains(girl.id), asset, selectAction);
            else weaponButtons[i].Setup(null, false, null, null);
        }
    }

    /// <summary>The supplied girls and, at the same index, each one's affection growth.</summary>
    public void ShowEffect(Model.UserWeapon?[]? userWeapons, Model.AffectionGrowth?[]? affectionGrowths)
    {
        var supplied = userWeapons ?? [];
        for (var i = 0; i < supplied.Length; i++)
        {
            if (supplied[i] is not { } girl) continue;
            var card = weaponButtons.FirstOrDefault(b => b.UserWeaponId == girl.id);
            card?.ShowEffect(affectionGrowths is not null && i < affectionGrowths.Length ? affectionGrowths[i] : null);
        }
    }

    public void StopEffect()
    {
        foreach (var b in weaponButtons) b.StopEffect();
    }
}

/// <summary>
/// One card slot of the supply panel: the party's shared supply card for a girl to pick, or an empty slot that only
/// warns. It holds at most one stand picture of its holder, loading the new one before giving back the old.
/// </summary>
public sealed class SupplyWeaponButton : Behaviour
{
    public const string HuntingKey = "supply_hunting";
    public const string FullKey = "supply_full_charge";
    public const string EmptyKey = "supply_empty_slot";
    public const float EffectScale = 2.4f;
    public const float MemoryUpDelay = 1f;

    [SerializeField, Required] private Party.UI.SupplyWeapon _supplyWeapon = null!;
    [SerializeField, Required] private Party.UI.EmptyFrame _emptyFrame = null!;
    [SerializeField, Required] private RectTransform _effectRect = null!;
    public Vorel.UI.MemoryUpFx? memoryUpFx;

    private Animator? _effectAnimator;
    private IDeckAsset? _deckAsset;
    private int _textureId;
    private bool _weaponBreak;
    private bool _pictureLogged;
    private Action<int>? _onSelect;
    private Routine? _memoryUp;

    private static readonly EngineSlot<Action<int>?> ShowUserWeaponSlot = new(id => WeaponStatus.StatusManager.ShowUserWeapon(id, null));

    /// <summary>Opens the weapon status overlay for a user weapon (a test may put another opener in).</summary>
    public static Action<int>? ShowUserWeapon { get => ShowUserWeaponSlot.Value; set => ShowUserWeaponSlot.Value = value; }

    public int UserWeaponId { get; private set; }
    public string? ErrorMessage { get; private set; }
    public bool locked => !string.IsNullOrEmpty(ErrorMessage);
    public bool Selected => UserWeaponId > 0 && _supplyWeapon.Selected;
    public Party.UI.SupplyWeapon Card => _supplyWeapon;
    public Party.UI.EmptyFrame EmptyFrame => _emptyFrame;
    public Animator? EffectAnimator => _effectAnimator;
    public bool Holding => _deckAsset is not null;

    public void Setup(Model.UserWeapon? uWeapon, bool selected, IDeckAsset? asset, Action<int>? selectAction)
    {
        if (uWeapon is null || asset is null)
        {
            UnloadAsset();
            UserWeaponId = 0;
            ErrorMessage = EmptyKey;
            _onSelect = null;
            _emptyFrame.SetActive(true);
            _emptyFrame.SetLabel(false);
            _emptyFrame.SetLock(false);
            _supplyWeapon.SetActive(false);
            return;
        }
        UserWeaponId = uWeapon.id;
        ErrorMessage = uWeapon.hunting ? HuntingKey : uWeapon.SupplyCost() == 0 ? FullKey : null;
        var damaged = uWeapon.IsBreak();
        var handle = asset.LoadStandGirl(uWeapon.weapon_texture_id, damaged);
        UnloadAsset();
        (_deckAsset, _onSelect, _textureId, _weaponBreak) = (asset, selectAction, uWeapon.weapon_texture_id, damaged);
        _emptyFrame.SetActive(false);
        _supplyWeapon.SetActive(true);
        _supplyWeapon.Pictures = asset.Cards;
        _supplyWeapon.Setup(uWeapon, handle);
        _supplyWeapon.Lock(locked);
        _supplyWeapon.Select(selected);
        _pictureLogged = false;
        LogPicture();
    }

    protected override void Update() => LogPicture();

    private void LogPicture()
    {
        if (_pictureLogged || UserWeaponId <= 0 || !_supplyWeapon.PictureShown) return;
        _pictureLogged = true;
        Log.Debug($"Supply card {GameObject.Name}: {PictureShownLine}");
    }

    /// <summary>Logged (after the card's name) once its girl's picture shows; the picture downloads while the card waits.</summary>
    public const string PictureShownLine = "picture shown";

    private void UnloadAsset()
    {
        _deckAsset?.UnloadStandGirl(_textureId, _weaponBreak);
        _deckAsset = null;
    }

    public void BtnSelect()
    {
        if (!locked)
        {
            if (UserWeaponId > 0) _onSelect?.Invoke(UserWeaponId);
        }
        else SceneFront.TryShowWarn(ErrorMessage!);
        SoundController.PlaySE(Vorel.Sound.SE.TapNext);
    }

    public void LongSelect()
    {
        if (UserWeaponId <= 0) return;
        SoundController.PlaySE(Vorel.Sound.SE.TapNext);
        ShowUserWeapon?.Invoke(UserWeaponId);
    }

    public void ShowEffect(Model.AffectionGrowth? affectionGrowth)
    {
        if (_effectAnimator is null && _deckAsset?.SupplyEffectObject is { } controller)
            _effectAnimator = Party.UI.SupplyEffect.Create(controller, _deckAsset.SupplyEffectSprite, _effectRect, EffectScale);
        _effectAnimator?.GameObject.SetActive(true);
        _memoryUp?.Stop();
        _memoryUp = StartCoroutine(MemoryUp(affectionGrowth));
    }

    private IEnumerator MemoryUp(Model.AffectionGrowth? growth)
    {
        yield return new WaitForSeconds(MemoryUpDelay);
        if (growth is { affection_up: true }) memoryUpFx?.Play(growth, 0);
    }

    public void StopEffect()
    {
        if (_effectAnimator is not null) Destroy(_effectAnimator.GameObject);
        _effectAnimator = null;
    }

    protected override void OnDisable()
    {
        UnloadAsset();
        StopEffect();
    }
}
