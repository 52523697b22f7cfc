using System.Collections;
using System.Globalization;
using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.Tweening;
using Platform.UI;
using Vorel;
using Vorel.UI;

namespace BattleEngine.UI;

/// <summary>
/// The result area of the battle's control panel (prefab "ResultControl"): the party's weapon list inside its frame,
/// whose top edge the battle start lowers by 45 and the defeat puts back. The results run before the battle's end,
/// which hides the panel with it.
/// </summary>
public sealed class ControlResult : Behaviour
{
    public const string PrefabName = "ResultControl";

    /// <summary>The frame's top offset the battle starts with.</summary>
    public const float BattleTop = -45;

    [SerializeField, Required] private WeaponList _weaponList = null!;
    [SerializeField, Required] private RectTransform _weaponTmp = null!;

    public WeaponList Weapons => _weaponList;
    public RectTransform WeaponTmp => _weaponTmp;

    public void SetActive(bool value) => GameObject.SetActive(value);

    /// <summary>Moves the weapon frame's top edge down by <paramref name="top"/>.</summary>
    public void SetWeaponTmp(float top) => _weaponTmp.OffsetMax = new Vector2(0, -top);
}

/// <summary>
/// The party's weapon girls under the result pages, one entry per deck position: face, rarity, type and element,
/// name, level, health with its bar, drive level and affection. The result tasks slide the list in, play each entry's
/// health fill, MVP mark and drive-level-up mark, and slide it out again.
/// </summary>
public sealed class WeaponList : Behaviour
{
    public const int Entries = 3;
    public const float SlideSeconds = 0.3f;

    /// <summary>How far below its place the list waits while hidden.</summary>
    public const float HiddenOffset = 260;

    [SerializeField] private WeaponStatus[] _weapons = [];
    private Vector2 _rest;
    private Tween? _slide;

    public WeaponStatus this[int i] => _weapons[i];

    /// <summary>The entries authored under the list, one per deck position.</summary>
    public int Count => _weapons.Length;

    // The list waits hidden for the result.
    protected override void Awake()
    {
        _rest = ((RectTransform)Transform).AnchoredPosition;
        if (_weapons.Length != Entries || _weapons.Any(w => w is null))
            Log.Error($"The result's weapon list has {_weapons.Count(w => w is not null)} of its {Entries} entries wired; the missing stay empty.");
        _weapons = [.. _weapons.Where(w => w is not null)];
        SetActive(false);
    }

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void ResetActive()
    {
        foreach (var w in _weapons) w.SetActive(false);
    }

    /// <summary>Slides the list up to its place; ends once it stands there.</summary>
    public IEnumerator InList() => Slide(_rest);

    /// <summary>Slides the list down out of sight; ends once it is gone.</summary>
    public IEnumerator OutList() => Slide(_rest - new Vector2(0, HiddenOffset));

    private IEnumerator Slide(Vector2 to)
    {
        _slide?.Kill();
        var rect = (RectTransform)Transform;
        if (to == _rest) rect.AnchoredPosition = _rest - new Vector2(0, HiddenOffset);
        var tween = rect.DOAnchorPos(to, SlideSeconds).SetEase(Ease.OutCubic).SetUpdate(true);
        _slide = tween;
        while (tween.IsActive && !tween.IsComplete) yield return null;
        rect.AnchoredPosition = to;
    }

    protected override void OnDestroy() => _slide?.Kill();
}

/// <summary>One girl of the result's weapon list.</summary>
public sealed class WeaponStatus : Behaviour
{
    public const float HpSeconds = 0.5f;
    public const float MarkSeconds = 0.5f;

    [SerializeField, Required] private RectTransform _mvpIcon = null!;
    [SerializeField, Required] private RectTransform _pyrelIcon = null!;
    [SerializeField, Required] private RawImage _faceImage = null!;
    [SerializeField, Required] private Image _rarity = null!;
    [SerializeField, Required] private Image _typeIcon = null!;
    [SerializeField, Required] private Image _elementIcon = null!;
    [SerializeField, Required] private Text _rarityText = null!;
    [SerializeField, Required] private Image _hpBar = null!;
    [SerializeField, Required] private Text _weaponName = null!;
    [SerializeField, Required] private Text _levelText = null!;
    [SerializeField, Required] private Text _hpText = null!;
    [SerializeField, Required] private Text _pdLevelText = null!;
    [SerializeField, Required] private Text _affectionText = null!;
    [SerializeField, Required] private AffectionIcon _affectionIcon = null!;
    [SerializeField, Required] private Image _affectionHeart = null!;
    private float _hpRate;
    private bool _isMvp, _isPyrelUp;
    private int _pdCurrent, _pdMaximum;
    private Tween? _hpTween;

    public bool IsActive => GameObject.ActiveSelf;
    public float HpFill => _hpBar.FillAmount;
    public string PdText => _pdLevelText.Value;
    public bool MvpShown => _mvpIcon.GameObject.ActiveSelf;
    public bool PyrelUpShown => _pyrelIcon.GameObject.ActiveSelf;
    public Texture? Face => _faceImage.Enabled ? _faceImage.Texture : null;
    public string? TypeIconName => _typeIcon.GameObject.ActiveSelf ? _typeIcon.Sprite?.Name : null;
    public string? ElementIconName => _elementIcon.GameObject.ActiveSelf ? _elementIcon.Sprite?.Name : null;
    public string? RarityIconName => _rarity.GameObject.ActiveSelf ? _rarity.Sprite?.Name : null;

    /// <summary>The affection rank shown (-1 before one is known).</summary>
    public int AffectionRank { get; private set; } = -1;

    public void SetActive(bool value) => GameObject.SetActive(value);

    /// <summary>Fills the entry from one result player and shows it; the health bar starts empty.</summary>
    public void Setup(ResultPlayer player)
    {
        SetActive(true);
        if (player.Battle?.Data.Weapon.Data is not { } weapon) return;
        _pdCurrent = weapon.PDLevel;
        _pdMaximum = weapon.PDLevelMax;
        ShowDrive();
        _hpRate = weapon.HpMax > 0 ? Math.Clamp(weapon.HpRate, 0, 1) : 0;
        _isMvp = player.IsMvp;
        _isPyrelUp = player.SkillUp;
        _mvpIcon.GameObject.SetActive(false);
        _pyrelIcon.GameObject.SetActive(false);
        var asset = BattleManager.HasBattle ? BattleManager.Asset : null;
        var face = WeaponHealth.HpWarning(weapon.HpMax > 0 ? weapon.HpRate : 0) ? asset?.WeaponDamageM(weapon.TextureId) : asset?.WeaponStandM(weapon.TextureId);
        _faceImage.Texture = face?.texture;
        _faceImage.Enabled = _faceImage.Texture is not null;
        var rarity = IconAtlas.RarityIcon(weapon.RarityCode);
        ResultIcons.Show(_rarity, rarity);
        _rarityText.Value = rarity is null ? weapon.RarityCode : "";
        ResultIcons.Show(_typeIcon, IconAtlas.WeaponTypeLargeIcon(weapon.WeaponTypeId));
        ResultIcons.Show(_elementIcon, IconAtlas.ElementListIcon(weapon.ElementId));
        _weaponName.Value = weapon.Name;
        _levelText.Value = "Lv." + weapon.Level.ToString(CultureInfo.InvariantCulture);
        _hpText.Value = weapon.Hp.ToString(CultureInfo.InvariantCulture) + "/" + weapon.HpMax.ToString(CultureInfo.InvariantCulture);
        _hpTween?.Kill();
        _hpBar.FillAmount = 0;
        if (player.Affection is { } affection) ShowAffection(affection.after_affection_rank, affection.over_affection_decrease_threshold, player.BurningHeart);
        else if (UserData.FindUserWeaponByBaseId(weapon.BaseId) is { } owned) ShowAffection(owned.affection_rank, owned.over_affection_decrease_threshold, owned.burning_heart);
    }

    private void ShowAffection(int rank, bool overThreshold, bool burning)
    {
        _affectionIcon.HeartImage ??= _affectionHeart;
        _affectionIcon.Setup(rank, overThreshold, burning);
        AffectionRank = rank;
        _affectionText.Value = "♥" + (rank + 1).ToString(CultureInfo.InvariantCulture);
    }

    private void ShowDrive() =>
        _pdLevelText.Value = "PD " + _pdCurrent.ToString(CultureInfo.InvariantCulture) + "/" + _pdMaximum.ToString(CultureInfo.InvariantCulture);

    /// <summary>Shows the MVP mark when she is the MVP.</summary>
    public void ShowMVP()
    {
        if (!_isMvp) return;
        _mvpIcon.GameObject.SetActive(true);
        _mvpIcon.LocalScale = new Vector3(2f);
        _mvpIcon.DOScale(1f, MarkSeconds / 2).SetEase(Ease.OutBack).SetUpdate(true);
    }

    /// <summary>Her drive level one up with its mark and sound, when it rose; ends once the mark has played.</summary>
    public IEnumerator ShowPyrelUP()
    {
        if (!_isPyrelUp) yield break;
        _pdCurrent += 1;
        ShowDrive();
        _pyrelIcon.GameObject.SetActive(true);
        SoundController.PlaySE(Vorel.Sound.SE.LankUp);
        _pyrelIcon.LocalScale = new Vector3(0.2f);
        var tween = _pyrelIcon.DOScale(1f, MarkSeconds).SetEase(Ease.OutBack).SetUpdate(true);
        yield return null;
        while (tween.IsActive && !tween.IsComplete) yield return null;
    }

    /// <summary>Fills the health bar from where it stands to her health over half a second.</summary>
    public IEnumerator UpdateHP()
    {
        _hpTween?.Kill();
        var tween = Tweens.To(() => _hpBar.FillAmount, v => _hpBar.FillAmount = v, _hpRate, HpSeconds).SetUpdate(true);
        _hpTween = tween;
        while (tween.IsActive && !tween.IsComplete) yield return null;
    }

    protected override void OnDestroy() => _hpTween?.Kill();
}
