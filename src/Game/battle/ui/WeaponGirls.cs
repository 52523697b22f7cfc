using System.Collections;
using Platform;
using Platform.Animation;
using Platform.UI;
using Vorel;

namespace BattleEngine.UI;

/// <summary>
/// A member's large standing picture on the field: it slides in for her drive and for the wave's finish, damaged
/// while her weapon is broken. Its animator's bools "ShowPyrel" and "ShowFinish" lead into "PyrelIn" and "FinishIn";
/// cleared, "Hide" takes her off.
/// </summary>
public sealed class BattleWeaponGirl : Behaviour
{
    public const string ShowPyrel = "ShowPyrel", ShowFinish = "ShowFinish";
    public const string PyrelInState = "PyrelIn", FinishInState = "FinishIn", HiddenState = "Hidden";

    /// <summary>Logged once the wave's finishing picture has slid in (window walks wait on it).</summary>
    public const string FinishLine = "Battle: the finishing girl stands on the field";

    /// <summary>Frames a slide may take before it counts as over: an animator without its states must not hold the drive.</summary>
    public const int SlideFrameLimit = 180;

    [SerializeField, Required] private RawImage _image = null!;
    [SerializeField, Required] private Animator _animator = null!;
    [SerializeField] private int _textureId;

    private RVorelTexture? _pending;

    public int TextureId => _textureId;
    public Platform.Rendering.Texture? Picture => _image.Enabled ? _image.Texture : null;

    /// <summary>Loads a member's large picture (damaged or not); the stage sets it.</summary>
    public Func<int, bool, RVorelTexture?>? Loader { get; set; }

    public void Setup(Player player)
    {
        _textureId = player.Data.Weapon.Data.TextureId;
        GameObject.SetActive(true);
        ChangeTexture(player.Data.Weapon.Data.IsBreak);
    }

    public void ChangeTexture(bool isBreak)
    {
        var handle = _textureId > 0 ? Loader?.Invoke(_textureId, isBreak) : null;
        Show(handle?.texture);
        _pending = handle is { texture: null, complete: false } ? handle : null;
    }

    public void Clear()
    {
        _pending = null;
        _textureId = 0;
        Show(null);
        SetBools(false, false);
        GameObject.SetActive(false);
    }

    public void SetActive(bool value) => GameObject.SetActive(value);

    public IEnumerator PyrelIn() => Slide(pyrel: true, show: true, PyrelInState);
    public IEnumerator PyrelOut() => Slide(pyrel: true, show: false, HiddenState);
    public IEnumerator FinishIn() => Slide(pyrel: false, show: true, FinishInState);
    public IEnumerator FinishOut() => Slide(pyrel: false, show: false, HiddenState);

    private IEnumerator Slide(bool pyrel, bool show, string until)
    {
        if (_animator is not { HasController: true } a || !GameObject.ActiveInHierarchy) yield break;
        a.SetBool(pyrel ? ShowPyrel : ShowFinish, show);
        for (var frame = 0; frame < SlideFrameLimit; frame++)
        {
            yield return null;
            var info = a.GetCurrentAnimatorStateInfo(0);
            if (info.IsName(until) && (!show || info.NormalizedTime >= 1) && !a.IsInTransition(0)) yield break;
        }
        Log.Warning($"{GameObject.Name}: the {until} slide did not end, let go");
    }

    private void SetBools(bool pyrel, bool finish)
    {
        if (_animator is not { HasController: true } a) return;
        a.SetBool(ShowPyrel, pyrel);
        a.SetBool(ShowFinish, finish);
    }

    private void Show(Platform.Rendering.Texture? texture)
    {
        _image.Texture = texture;
        _image.Enabled = texture is not null;
    }

    protected override void Update()
    {
        if (_pending is { } handle && (handle.texture is not null || handle.complete))
        {
            _pending = null;
            Show(handle.texture);
        }
    }
}

/// <summary>The party's large pictures, indexed like the party.</summary>
public sealed class BattleWeaponGirls : Behaviour
{
    [SerializeField, Required] private BattleWeaponGirl[] _girls = [];

    public int Count => _girls.Length;

    /// <summary>Slot i's picture, or null past the slots the field has.</summary>
    public BattleWeaponGirl? Item(int i) => (uint)i < (uint)_girls.Length ? _girls[i] : null;

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Clear()
    {
        foreach (var girl in _girls) girl.Clear();
    }
}
