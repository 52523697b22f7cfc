using System.Collections;
using Platform;
using Platform.Animation;
using Platform.UI;
using Vorel;

namespace BattleEngine.UI;

/// <summary>
/// The Valtor gauge of the result pages: its segments lie under three parents, charged before the battle, gained in it
/// and still empty, which give each its look; the charge lights the gained ones ("Charge") or fills the gauge ("Max").
/// </summary>
public sealed class ValtorPyrel : Behaviour
{
    [SerializeField, Required] private Animator _animator = null!;
    [SerializeField, Required] private RectTransform _uiBefore = null!;
    [SerializeField, Required] private RectTransform _uiAfter = null!;
    [SerializeField, Required] private RectTransform _uiDisable = null!;
    [SerializeField] private RectTransform[] _gauges = [];

    private int _before, _after;

    public Animator Animator => _animator;
    public IReadOnlyList<RectTransform> Gauges => _gauges;
    public RectTransform UiBefore => _uiBefore;
    public RectTransform UiAfter => _uiAfter;
    public RectTransform UiDisable => _uiDisable;
    public int Before => _before;
    public int After => _after;

    public const string PrefabName = "ValtorPyrel";

    public void SetActive(bool value) => GameObject.SetActive(value);

    /// <summary>Lays the segments out under their parents, each where it stood; a gauge full before the battle rests at the end of "Max".</summary>
    public void Setup(ResultValtor result)
    {
        _before = 0;
        _after = 0;
        for (var i = 0; i < _gauges.Length; i++)
        {
            var parent = _uiDisable;
            if (i < result.Before)
            {
                parent = _uiBefore;
                _before++;
                _after++;
            }
            else if (i < result.After)
            {
                parent = _uiAfter;
                _after++;
            }
            _gauges[i].SetParent(parent, worldPositionStays: true);
            _gauges[i].LocalScale = System.Numerics.Vector3.One;
        }
        if (_before != _gauges.Length) return;
        _animator.SetBool("IsCharge", true);
        _animator.SetBool("IsMax", true);
        _animator.Play("Max", 0, 1);
    }

    /// <summary>The charge: the gained segments light with their sound; a tap jumps the animation to 90 % once.</summary>
    public IEnumerator PlayEffect(SceneState state)
    {
        if (_before == _after) yield break;
        state.ResultTapWait = true;
        var full = _after == _gauges.Length;
        var awaited = full ? "Max" : "Charge";
        _animator.SetBool("IsCharge", true);
        _animator.SetBool("IsMax", full);
        var sound = SoundController.PlaySE(full ? Vorel.Sound.SE.Chokyouka : Vorel.Sound.SE.GirlIn);
        var skipped = false;
        yield return null;
        while (true)
        {
            var info = _animator.GetCurrentAnimatorStateInfo(0);
            if (info.IsName(awaited) && info.NormalizedTime >= 1)
            {
                if (skipped && sound.IsPlaying) sound.Stop();
                state.ResultTapWait = false;
                yield break;
            }
            if (!state.ResultTapWait && !skipped)
            {
                _animator.Play(info.ShortNameHash, 0, 0.9f);
                skipped = true;
            }
            yield return null;
        }
    }

    /// <summary>Flashes the battle's curtain white once; the gauge's animations may call it as an event.</summary>
    public void FlashScreen() => BattleScreen.Current?.View.Root.Curtain.WhiteFlash();
}
