using System.Globalization;
using Platform;
using Platform.UI;
using Vorel;

namespace Tribute.UI;

/// <summary>
/// A developer's panel over the event: motions and voices played on the first character by number, with replay, next
/// and previous. The screen hides it as it lays out its views; only a development run offers its button.
/// </summary>
public sealed class ModelDebug : Behaviour
{
    public const string TestSuffix = ":モーションテスト";

    [SerializeField, Required] private InputField _assetFormInput = null!;
    [SerializeField, Required] private InputField _motionFormInput = null!;
    [SerializeField, Required] private Text _assetFormText = null!;
    [SerializeField, Required] private Text _motionFormText = null!;
    [SerializeField, Required] private GameObject _panel = null!;
    [SerializeField] private GameObject? _openButton = null;

    private string _replayMotion = "";
    private int _motionId, _voiceAssetId, _voiceId;

    public string replayMotion => _replayMotion;
    public (int Motion, int VoiceAsset, int Voice) Numbers => (_motionId, _voiceAssetId, _voiceId);
    public GameObject Panel => _panel;
    public InputField AssetFormInput => _assetFormInput;
    public InputField MotionFormInput => _motionFormInput;

    /// <summary>The character a test plays on (a seam for tests; the event's first character otherwise).</summary>
    public Action<Model.RiderMessage>? Player { get; set; }

    protected override void Awake() => OfferButton();

    /// <summary>The screen hides the panel as it lays out its views, often before it ever woke: the button is offered here too.</summary>
    public void SetActive(bool value)
    {
        GameObject.SetActive(value);
        OfferButton();
    }

    private void OfferButton() => _openButton?.SetActive(BuildSettings.Current.Develop);

    /// <summary>Hidden: both fields and their mirrors emptied and the replay forgotten. Shown: only the panel.</summary>
    public void SetActivePanel(bool value)
    {
        if (value)
        {
            _panel.SetActive(true);
            return;
        }
        _assetFormInput.Text = _motionFormInput.Text = "";
        _assetFormText.Value = _motionFormText.Value = "";
        _replayMotion = "";
        _panel.SetActive(false);
    }

    /// <summary>The development run's button: the panel opens over the event.</summary>
    public void OnOpenButton()
    {
        if (!BuildSettings.Current.Develop) return;
        SetActive(true);
        SetActivePanel(!_panel.ActiveSelf);
    }

    public void OnPlayMotionButton()
    {
        var motion = _motionFormInput.Text;
        var asset = _assetFormInput.Text;
        if (motion.Length > 0)
        {
            if (asset.Length == 0 && Whole(motion, out var m))
            {
                _motionId = m;
                _replayMotion = motion;
                Play(m, 0, 0, motion + TestSuffix);
            }
            else if (asset.Length > 0 && Whole(motion, out m) && Whole(asset, out var a))
            {
                (_motionId, _voiceAssetId, _voiceId) = (m, a, m);
                _replayMotion = motion + "," + asset + "," + motion;
                Play(m, a, m, _replayMotion + TestSuffix);
            }
        }
        _motionFormInput.Text = "";
        _motionFormText.Value = "";
    }

    /// <summary>A replay after a motion-only test keeps the voice numbers of the last voiced one.</summary>
    public void OnReplayMotionButton()
    {
        if (_replayMotion.Length == 0) return;
        Play(_motionId, _voiceAssetId, _voiceId, _replayMotion + TestSuffix);
    }

    public void PlayNextAnimation()
    {
        if (_replayMotion.Length == 0) return;
        _motionId++;
        _voiceId++;
        PlayNumbers();
    }

    /// <summary>Back by one while the motion is above 0; at 0 the current numbers again.</summary>
    public void PlayPrevAnimation()
    {
        if (_replayMotion.Length == 0) return;
        if (_motionId > 0)
        {
            _motionId--;
            _voiceId--;
        }
        PlayNumbers();
    }

    private void PlayNumbers()
    {
        _replayMotion = string.Join(",", Text(_motionId), Text(_voiceAssetId), Text(_voiceId));
        Play(_motionId, _voiceAssetId, _voiceId, _replayMotion + TestSuffix);
    }

    /// <summary>An edited field loses its line breaks, and its mirror shows the same.</summary>
    public void OnChange(InputField input, Text text)
    {
        var value = input.Text.Replace("\n", "", StringComparison.Ordinal);
        input.SetTextWithoutNotify(value);
        text.Value = value;
    }

    public void OnChangeMotion() => OnChange(_motionFormInput, _motionFormText);

    public void OnChangeAsset() => OnChange(_assetFormInput, _assetFormText);

    private void Play(int motion, int asset, int clip, string text)
    {
        var line = new Model.RiderMessage { motion_number = motion, voice_asset_id = asset, voice_id = clip, text = text };
        Log.Debug("Present event debug: " + text);
        if (Player is { } player) player(line);
        else TributeManager.UI?.Character1.PlayMotion(motion, asset, clip, text);
    }

    private static bool Whole(string s, out int value) => int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}
