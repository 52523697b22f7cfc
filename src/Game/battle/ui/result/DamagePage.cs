using System.Collections;
using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.UI;
using Vorel;

namespace BattleEngine.UI;

/// <summary>
/// The damage page of the result (prefab "ResultDamage"): it comes in while "IsShow" is set (layer 0, "In"), its damage
/// block follows on "IsDamage" ("Damage"), and both cleared it goes back to "Idle". It holds the block and its page arrow.
/// </summary>
public sealed class BattleDamage : ResultPage
{
    public const string PrefabName = "ResultDamage";

    [SerializeField, Required] private ResultDamage _resultDamage = null!;

    public ResultDamage Damage => _resultDamage;

    public IEnumerator ShowAchieve() => Raise("IsShow", "In");

    /// <summary>The damage block comes in.</summary>
    public IEnumerator ShowFame() => Raise("IsDamage", "Damage");

    public IEnumerator HideAchieve() => Lower("IsShow", "IsDamage");
}

/// <summary>
/// The damage block: the member's large picture (damaged at half her HP or less) and her job's, the weapon's name (a
/// ticker when it is long), the job's name and the damage, counted up over 0.8 s with its sound; a tap shows it whole.
/// </summary>
public sealed class ResultDamage : Behaviour
{
    public const float CountSeconds = 0.8f;

    /// <summary>The box the large picture fits in, its proportions kept.</summary>
    public static readonly Vector2 GirlBox = new(260, 380);

    public static readonly Vector2 SoulBox = new(140, 200);

    [SerializeField, Required, DistanceField] private Text _damageText = null!;
    [SerializeField, Required] private TickerText _weaponName = null!;
    [SerializeField, Required] private Text _soulName = null!;
    [SerializeField, Required] private RawImage _girlImage = null!;
    [SerializeField, Required] private RawImage _soulImage = null!;
    private long _damage;

    public long Amount => _damage;
    public string Shown => _damageText.Value;
    public RawImage GirlImage => _girlImage;
    public RawImage SoulImage => _soulImage;

    public void Setup(Player? player, long damage)
    {
        _damage = damage;
        SetCount(0);
        var data = player?.Data;
        _weaponName.SetText(data?.Weapon.Data.Name ?? "");
        _soulName.Value = data?.Job.Name ?? "";
        var asset = BattleManager.HasBattle ? BattleManager.Asset : null;
        var weapon = data?.Weapon.Data;
        var girl = weapon is null ? null : WeaponHealth.HpWarning(weapon.HpMax > 0 ? weapon.HpRate : 0) ? asset?.WeaponDamageLL(weapon.TextureId) : asset?.WeaponStandLL(weapon.TextureId);
        Put(_girlImage, girl?.texture, GirlBox);
        Put(_soulImage, data is null ? null : asset?.PartnerStand(data.TextureId)?.texture, SoulBox);
    }

    // A picture sized to itself within its box; none hides the image.
    private static void Put(RawImage image, Platform.Rendering.Texture? texture, Vector2 box)
    {
        image.Texture = texture;
        image.Enabled = texture is not null;
        if (texture is null) return;
        image.SetNativeSize();
        image.RectTransform.SizeDelta = BattleResult.Fit(image.RectTransform.SizeDelta, box.X, box.Y);
    }

    public void SetCount(long value) => _damageText.Value = BattleResult.DamageText(value);

    /// <summary>The count; a tap (the scene's tap wait cleared) shows the whole damage at once and stops its sound.</summary>
    public IEnumerator Play(SceneState state) => ResultCounter.Play(state, _damage, SetCount, CountSeconds, clearsWait: false);
}
