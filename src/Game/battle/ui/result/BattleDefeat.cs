using System.Collections;
using Platform;
using Platform.Animation;
using Platform.Rendering;
using Platform.UI;

namespace BattleEngine.UI;

/// <summary>
/// The defeat page (prefab "BattleDefeat"): the lead girl's large picture and the page's entrance (layer 0, "IsShow"
/// until "Loop"), and the Valtor gauge when the result shows one (layer 1, "IsValtorShow", "ValtorShow"), which then
/// charges. Its pictures come from the bundle "battle-defeat"; each shows its caption until it has loaded.
/// </summary>
public sealed class BattleDefeat : Behaviour
{
    public const string PrefabName = "BattleDefeat";
    public const string Bundle = "battle-defeat";

    /// <summary>The page's pictures: its backdrop and title, the gauge's frame and its segment.</summary>
    public static readonly string[] Pictures = ["defeat_back", "defeat_title", "valtor_frame", "valtor_segment"];

    [SerializeField, Required] private Animator _animator = null!;
    [SerializeField, Required] private RawImage _weaponGirl = null!;
    [SerializeField, Required] private ValtorPyrel _valtorGauge = null!;

    private readonly BundlePictures _pictures = new(Bundle, Pictures);

    public Animator Animator => _animator;
    public RawImage WeaponGirl => _weaponGirl;
    public ValtorPyrel ValtorGauge => _valtorGauge;

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void SetGirlTexture(Texture2D? texture)
    {
        _weaponGirl.Enabled = texture is not null;
        _weaponGirl.Texture = texture;
        if (texture is not null) _weaponGirl.SetNativeSize();
    }

    /// <summary>Shows the gauge set up with the result's record, or hides it when the result shows none.</summary>
    public void SetupValtor(ResultValtor? valtor)
    {
        _valtorGauge.SetActive(valtor is { IsShow: true });
        if (valtor is { IsShow: true }) _valtorGauge.Setup(valtor);
    }

    /// <summary>Asks the page's bundle once for its pictures; each takes its place as it arrives.</summary>
    public void LoadPictures() => _pictures.Load(Transform);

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
}
