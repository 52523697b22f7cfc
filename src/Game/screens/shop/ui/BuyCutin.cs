using System.Collections;
using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Rendering;
using Platform.UI;
using Vorel;

namespace ShopEngine.UI;

/// <summary>
/// The keeper's thanks after a purchase that names her: her face with a close-up of her eyes and her voice, then her
/// second face and line, then a flash. A tap skips to the next phase once a tenth of the current one has played.
/// The clips' events start the voices and the close-up; the routine only moves the character layer on.
/// </summary>
public sealed class BuyCutin : Behaviour
{
    public const string CharacterLayer = "Character", EyeupLayer = "Eyeup";
    public const string Before = "before", After = "after", Flash = "flash", Cutin = "cutin", Finish = "finish";

    [SerializeField, Required] private Animator _animator = null!;
    [SerializeField, Required] private RawImage _charaImage = null!;
    [SerializeField, Required] private RawImage _eyeupImage = null!;
    [SerializeField, Required] private RectTransform _charaPos = null!;
    [SerializeField, Required] private RectTransform _eyeupPos = null!;
    [SerializeField, Required] private Global.UI.ButtonEvent _skipArea = null!;

    private bool _skip;
    private int _characterLayer, _eyeupLayer;
    private int _voiceAssetId, _beforeAudioId, _afterAudioId;
    private Action? _onFinish;
    private ISoundPlayer? _beforeSound, _afterSound;
    private Routine? _timeline;

    public bool IsShown => GameObject.ActiveSelf;

    /// <summary>The character layer's state now (before, after, flash), for the tests and the screen check.</summary>
    public string Phase => new[] { Before, After, Flash }.FirstOrDefault(n => CharacterInfo.IsName(n)) ?? "";

    /// <summary>How far the character layer's state has played (1 at its end).</summary>
    public float PhaseTime => CharacterInfo.NormalizedTime;

    /// <summary>The close-up layer's state now (cutin, finish), empty before it starts.</summary>
    public string EyeupPhase => new[] { Cutin, Finish }.FirstOrDefault(n => _animator.GetCurrentAnimatorStateInfo(_eyeupLayer).IsName(n)) ?? "";

    public Texture? Face => _charaImage.Texture;
    public Texture? Eyeup => _eyeupImage.Texture;
    public (int Before, int After) Voices => (_beforeAudioId, _afterAudioId);

    /// <summary>The voices the cut-in started, in order (asset, audio).</summary>
    public List<(int Asset, int Audio)> Played { get; } = [];

    private AnimatorStateInfo CharacterInfo => _animator.GetCurrentAnimatorStateInfo(_characterLayer);

    protected override void Awake()
    {
        _characterLayer = Math.Max(0, _animator.GetLayerIndex(CharacterLayer));
        _eyeupLayer = Math.Max(0, _animator.GetLayerIndex(EyeupLayer));
        _skipArea.OnClick.AddListener(OnSkip);
    }

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Show(Model.BuyResult result, ShopAsset asset, Action finish)
    {
        SetActive(true);
        _onFinish = finish;
        (_voiceAssetId, _beforeAudioId, _afterAudioId) = (result.voice_asset_id, result.voice_audio1_id, result.voice_audio2_id);
        Played.Clear();
        _charaPos.AnchoredPosition = new Vector2(result.character_x, result.character_y);
        _eyeupPos.AnchoredPosition = new Vector2(0, result.eyeup_y);
        SetPicture(_eyeupImage, asset.GetResultEyeup());
        SetPicture(_charaImage, asset.GetResultBefore());
        _afterFace = asset.GetResultAfter();
        if (_timeline is not null) StopCoroutine(_timeline);
        _animator.Play(Before, _characterLayer, 0);
        _animator.Play("Idle", _eyeupLayer, 0);
        _timeline = StartCoroutine(Timeline());
    }

    private Texture2D? _afterFace;

    private static void SetPicture(RawImage image, Texture2D? texture)
    {
        image.Texture = texture;
        image.Enabled = texture is not null;
        if (texture is not null) image.SetNativeSize();
    }

    /// <summary>The tap area over the whole cut-in.</summary>
    public void OnSkip() => _skip = true;

    // A tap within the first tenth of a state is let go: it does nothing.
    private bool TakeSkip()
    {
        if (!_skip) return false;
        _skip = false;
        return CharacterInfo.NormalizedTime > 0.1f;
    }

    private static bool Sounding(ISoundPlayer? sound) => sound is { IsActive: true };

    private bool EyeupIn(string state, out float time)
    {
        var info = _animator.GetCurrentAnimatorStateInfo(_eyeupLayer);
        time = info.NormalizedTime;
        return info.IsName(state);
    }

    private void ToAfterFace(bool finished)
    {
        _animator.Play(Finish, _eyeupLayer, finished ? 1 : 0);
        _animator.Play(After, _characterLayer, 0);
        SetPicture(_charaImage, _afterFace);
    }

    private IEnumerator Timeline()
    {
        _skip = false;
        // The animator takes the first state at the end of this frame.
        yield return null;
        // Her first face until her line has ended and her eyes' close-up has played out.
        while (true)
        {
            var wasBefore = CharacterInfo.IsName(Before);
            if (!Sounding(_beforeSound) && EyeupIn(Cutin, out var eyeup) && eyeup > 1) ToAfterFace(false);
            if (!Sounding(_beforeSound) && !wasBefore) break;
            if (TakeSkip())
            {
                ToAfterFace(true);
                break;
            }
            yield return null;
        }
        _skip = false;
        yield return null;
        var flashed = false;
        while (Sounding(_afterSound) || (CharacterInfo.IsName(After) && CharacterInfo.NormalizedTime < 1))
        {
            if (TakeSkip())
            {
                _animator.Play(Flash, _characterLayer, 1);
                flashed = true;
                break;
            }
            yield return null;
        }
        if (!flashed) _animator.Play(Flash, _characterLayer, 0);
        _skip = false;
        yield return null;
        while (CharacterInfo.IsName(Flash) && CharacterInfo.NormalizedTime < 1)
        {
            if (TakeSkip()) break;
            yield return null;
        }
        _timeline = null;
        EventFinish();
        StopVoices();
        SetActive(false);
    }

    private void StopVoices()
    {
        _beforeSound?.Stop();
        _afterSound?.Stop();
        (_beforeSound, _afterSound) = (null, null);
    }

    private ISoundPlayer? PlayVoice(int audioId)
    {
        StopVoices();
        if (audioId < 1 || _voiceAssetId < 1) return null;
        Played.Add((_voiceAssetId, audioId));
        ISoundPlayer? sound = null;
        sound = SoundController.PlaySystemVoice(_voiceAssetId, audioId, true, onFinish: s =>
        {
            if (ReferenceEquals(_beforeSound, s)) _beforeSound = null;
            if (ReferenceEquals(_afterSound, s)) _afterSound = null;
        });
        return sound.State == SoundState.Stop ? null : sound;
    }

    // Animation events of the cut-in's clips.
    public void PlayBeforeVoice() => _beforeSound = PlayVoice(_beforeAudioId);

    public void PlayAfterVoice() => _afterSound = PlayVoice(_afterAudioId);

    public void EventEyeup()
    {
        _animator.Play(Cutin, _eyeupLayer, 0);
        Log.Debug("Shop cut-in: her eyes close up");
    }

    /// <summary>Runs the trade on once; the cut-in may still be fading out behind the result.</summary>
    public void EventFinish()
    {
        var finish = _onFinish;
        _onFinish = null;
        finish?.Invoke();
    }
}
