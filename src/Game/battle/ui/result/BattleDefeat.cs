using System.Collections;
using System.Globalization;
using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Rendering;
using Platform.UI;

namespace BattleEngine.UI;

/// <summary>
/// The defeat page: the lead girl's large picture and the page's entrance (layer 0, "IsShow" until "Loop"), and the
/// Valtor gauge when the result shows one (layer 1, "IsValtorShow", "ValtorShow"), whose gained segments then light.
/// </summary>
public sealed class BattleDefeat : Behaviour
{
    public const float ChargeStep = 0.25f;

    private static readonly Color Empty = Ui.Rgba(40, 44, 70), Before = Ui.Rgba(200, 150, 40), Gained = Ui.Rgba(120, 230, 255);

    private Animator _animator = null!;
    private RawImage _weaponGirl = null!;
    private RectTransform _valtorGauge = null!;
    private readonly List<Image> _segments = [];
    private (int Before, int After) _valtor;

    public Animator Animator => _animator;
    public RawImage WeaponGirl => _weaponGirl;
    public RectTransform ValtorGauge => _valtorGauge;
    public IReadOnlyList<Image> Segments => _segments;

    /// <summary>Dresses the result layer's defeat page: its animator, its group and the gauge.</summary>
    public static BattleDefeat Attach(RectTransform page, RawImage girl, Transform text)
    {
        page.GameObject.AddComponent<CanvasGroup>();
        text.GameObject.AddComponent<CanvasGroup>();
        var defeat = page.GameObject.AddComponent<BattleDefeat>();
        defeat._weaponGirl = girl;
        defeat._valtorGauge = Ui.Node(page, "Valtor", new Vector2(0, -150), new Vector2(500, 50));
        defeat._valtorGauge.GameObject.AddComponent<CanvasGroup>();
        for (var i = 0; i < BattleResult.ValtorSegments; i++)
            defeat._segments.Add(Ui.Box(defeat._valtorGauge, "Segment" + i.ToString(CultureInfo.InvariantCulture),
                new Vector2(-(BattleResult.ValtorSegments - 1) * 45 + i * 90, 0), new Vector2(80, 36), Empty));
        defeat._animator = page.GameObject.AddComponent<Animator>();
        defeat._animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        defeat._animator.RuntimeAnimatorController = AnimatorController.Load(Engine.Current.Content, "BattleDefeat");
        return defeat;
    }

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void SetGirlTexture(Texture2D? texture)
    {
        _weaponGirl.Enabled = texture is not null;
        _weaponGirl.Texture = texture;
        if (texture is not null) _weaponGirl.SetNativeSize();
    }

    /// <summary>The gauge as it stood before the battle, or hidden when the result shows none.</summary>
    public void SetupValtor(ResultValtor? valtor)
    {
        _valtorGauge.GameObject.SetActive(valtor is { IsShow: true });
        if (valtor is not { IsShow: true }) return;
        var before = Math.Clamp(valtor.Before, 0, _segments.Count);
        _valtor = (before, Math.Clamp(Math.Max(valtor.Before, valtor.After), 0, _segments.Count));
        for (var i = 0; i < _segments.Count; i++) _segments[i].Color = i < before ? Before : Empty;
    }

    public IEnumerator ShowDefeat()
    {
        _animator.SetBool("IsShow", true);
        while (!_animator.GetCurrentAnimatorStateInfo(0).IsName("Loop")) yield return null;
    }

    public IEnumerator ShowValtor()
    {
        _animator.SetBool("IsValtorShow", true);
        while (_animator.GetCurrentAnimatorStateInfo(1) is var i && !(i.IsName("ValtorShow") && i.NormalizedTime > 1)) yield return null;
    }

    /// <summary>The gauge's charge: each gained segment lights in turn on real time.</summary>
    public IEnumerator PlayEffect()
    {
        var (before, after) = _valtor;
        for (var i = before; i < after; i++)
        {
            Vorel.SoundController.PlaySE(i + 1 == _segments.Count ? Vorel.Sound.SE.Chokyouka : Vorel.Sound.SE.GirlIn);
            _segments[i].Color = Gained;
            var until = Time.RealtimeSinceStartup + ChargeStep;
            while (Time.RealtimeSinceStartup < until) yield return null;
        }
    }
}
