using System.Collections;
using Platform;
using Platform.Animation;
using Platform.Rendering;
using Platform.UI;
using Vorel;

namespace Smithy.UI;

/// <summary>
/// The cut-in after an accepted work: her stand picture in the animation's slots, the work's kind, sounds and her voice
/// called by the animation's events; an affection rise pauses it at its event for the affection effect.
/// </summary>
public abstract class WorkEffect : Behaviour
{
    public const string PlayState = "Play";

    [SerializeField, Required] private Animator _animator = null!;
    [SerializeField, Required] private RawImage[] _characters = [];
    [SerializeField, Required] private Text _labelText = null!;
    [SerializeField, Required] private HomeEngine.UI.ScreenMemoryEffect _memoryEffect = null!;
    [SerializeField, Required] private Image _typeLabel = null!;
    [SerializeField, Required] private Image _typeBorder = null!;
    [SerializeField, Required] private Image[] _comicPages = [];

    /// <summary>Driven by the animation: how much the workbench's girl shows while the cut-in plays.</summary>
    public float animatedCharacterAlpha = 1f;

    private Model.AffectionGrowth? _affection;
    private int _voiceId;
    private int _audioId;
    private float? _saveSpeed;

    public bool IsPlaying { get; private set; }

    /// <summary>True while the animation stands still at its affection event.</summary>
    public bool Paused => _saveSpeed is not null;

    public bool AffectionShown => _memoryEffect.GameObject.ActiveSelf;

    public string Label => _labelText.Value;

    /// <summary>Her voice bank and line stored by the last sound load; (0, 0) before any.</summary>
    public (int VoiceId, int AudioId) Voice => (_voiceId, _audioId);

    public float BaseCharacterAlpha => _animator.IsActiveAndEnabled ? animatedCharacterAlpha : 1f;

    protected abstract int[] Sounds { get; }

    /// <summary>The evolution's cut-in waits on its state as a whole; the reinforcement's also stops once its animator is off.</summary>
    protected abstract bool StillPlaying(Animator animator, AnimatorStateInfo info);

    public void SetActive(bool value) => GameObject.SetActive(value);

    /// <summary>The names of the label, line and page pictures shown; empty where the bundle lacked one.</summary>
    public IReadOnlyList<string> PicturesShown =>
        [.. new[] { _typeLabel, _typeBorder }.Concat(_comicPages).Select(i => i.Sprite?.Name ?? "")];

    /// <summary>The kind's label and line and the four pages; a missing one keeps the scene's plain look (and the label its text).</summary>
    public void SetPictures(EffectAsset pictures)
    {
        Put(_typeLabel, pictures.TypeLabel);
        Put(_typeBorder, pictures.TypeBorder);
        for (var i = 0; i < _comicPages.Length; i++) Put(_comicPages[i], i < pictures.ComicPages.Count ? pictures.ComicPages[i] : null);
        _labelText.GameObject.SetActive(pictures.TypeLabel is null);
    }

    private readonly Dictionary<Image, Color> _plain = [];

    private void Put(Image image, Sprite? sprite)
    {
        if (!_plain.ContainsKey(image)) _plain[image] = image.Color;
        image.Sprite = sprite;
        image.Color = sprite is null ? _plain[image] : Color.White;
    }

    public IEnumerator LoadSound(int voiceId, int audioId)
    {
        var done = false;
        SoundController.LoadSE(() => done = true, Sounds);
        while (!done) yield return null;
        _voiceId = voiceId;
        _audioId = audioId;
        done = false;
        WeaponVoice.LoadVoice(() => done = true, voiceId, audioId);
        while (!done) yield return null;
    }

    public void Setup(Texture? stand, string label, Model.AffectionGrowth? affection)
    {
        _saveSpeed = null;
        IsPlaying = true;
        animatedCharacterAlpha = 1f;
        _affection = affection;
        foreach (var slot in _characters)
        {
            slot.Texture = stand;
            slot.Enabled = stand is not null;
        }
        _labelText.Value = label;
        _memoryEffect.GameObject.SetActive(false);
        _animator.Speed = 1f;
        _animator.Play(PlayState, 0, 0f);
        StartCoroutine(Play());
    }

    private IEnumerator Play()
    {
        while (_animator.IsActiveAndEnabled && _animator.GetCurrentAnimatorStateInfo(0).NormalizedTime < 1f && _saveSpeed is null) yield return null;
        if (_affection is { affection_up: true })
        {
            _memoryEffect.Play(_affection);
            while (_memoryEffect.IsPlaying) yield return null;
            _memoryEffect.GameObject.SetActive(false);
            if (_saveSpeed is { } speed) _animator.Speed = speed;
            _saveSpeed = null;
        }
        while (StillPlaying(_animator, _animator.GetCurrentAnimatorStateInfo(0))) yield return null;
        IsPlaying = false;
    }

    // Animation events.
    public void PlaySE(int id)
    {
        if (id > 0) SoundController.PlaySE(id);
    }

    public void PlayVoice()
    {
        if (_voiceId > 0 && _audioId > 0) WeaponVoice.PlayVoice(_voiceId, _audioId, raise: false, groupId: 0);
    }

    public void PlayAffectionUp()
    {
        if (_affection is not { affection_up: true }) return;
        _saveSpeed = _animator.Speed;
        _animator.Speed = 0f;
    }
}

/// <summary>The cut-in of a ruby or item reinforcement, a limit break or a finishing-attack level-up.</summary>
public sealed class EffectReinforce : WorkEffect
{
    protected override int[] Sounds => [(int)Vorel.Sound.SE.Avoid, (int)Vorel.Sound.SE.Light1, (int)Vorel.Sound.SE.LevelUp];

    protected override bool StillPlaying(Animator animator, AnimatorStateInfo info) => animator.IsActiveAndEnabled && info.NormalizedTime < 1f;
}

/// <summary>The cut-in of an evolution or a costume; it stays under the new form's presentation.</summary>
public sealed class EffectRemodel : WorkEffect
{
    protected override int[] Sounds => [(int)Vorel.Sound.SE.Avoid, (int)Vorel.Sound.SE.Light1, (int)Vorel.Sound.SE.Light2, (int)Vorel.Sound.SE.LevelUp];

    protected override bool StillPlaying(Animator animator, AnimatorStateInfo info) => info.NormalizedTime < 1f;
}

/// <summary>The layer over the screen, a canvas of its own drawn above the base: the sort menu, the greeting and the two work cut-ins.</summary>
public sealed class FrontCanvas : Behaviour
{
    [SerializeField, Required] private GameObject _uiCamera = null!;
    [SerializeField, Required] private WeaponSort _weaponSort = null!;
    [SerializeField, Required] private CutinGreet _cutinGreet = null!;
    [SerializeField, Required] private EffectReinforce _effectReinforce = null!;
    [SerializeField, Required] private EffectRemodel _effectRemodel = null!;

    public WeaponSort WeaponSort => _weaponSort;
    public CutinGreet CutinGreet => _cutinGreet;
    public EffectReinforce EffectReinforce => _effectReinforce;
    public EffectRemodel EffectRemodel => _effectRemodel;

    public void SetActive(bool value)
    {
        _uiCamera.SetActive(value);
        GameObject.SetActive(value);
    }

    public void Hide()
    {
        _weaponSort.SetActive(false);
        _cutinGreet.SetActive(false);
        _effectReinforce.SetActive(false);
        _effectRemodel.SetActive(false);
    }
}
