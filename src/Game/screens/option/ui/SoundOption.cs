using Platform;
using Platform.EventSystems;
using Platform.UI;
using Vorel;

namespace OptionEngine.UI;

public enum VolumeChannel
{
    Bgm, Voice, Se, Davu,
}

/// <summary>The four volume sliders of the config page.</summary>
public sealed class SoundOption : Behaviour
{
    [SerializeField, Required] private OptionVolume _bgm = null!;
    [SerializeField, Required] private OptionVolume _voice = null!;
    [SerializeField, Required] private OptionVolume _se = null!;
    [SerializeField, Required] private OptionVolume _davu = null!;

    public OptionVolume Bgm => _bgm;
    public OptionVolume Voice => _voice;
    public OptionVolume Se => _se;
    public OptionVolume Davu => _davu;

    public void Setup()
    {
        _bgm.Setup();
        _voice.Setup();
        _se.Setup();
        _davu.Setup();
    }

    // What the sliders call: each change sets the channel unsaved; a settled value is saved and sampled.
    public void ChangeVolumeBGM() => _bgm.Change(_bgm.Slider.Value);
    public void ChangeVolumeVoice() => _voice.Change(_voice.Slider.Value);
    public void ChangeVolumeSE() => _se.Change(_se.Slider.Value);
    public void ChangeVolumeDavu() => _davu.Change(_davu.Slider.Value);

    public void SetVolumeBGM() => _bgm.Settle();
    public void SetVolumeVoice() => _voice.Settle();
    public void SetVolumeSE() => _se.Settle();
    public void SetVolumeDavu() => _davu.Settle();

    public static void PlaySampleVoice() => OptionVolume.PlaySample(VolumeChannel.Voice);
    public static void PlaySampleDavu() => OptionVolume.PlaySample(VolumeChannel.Davu);
    public static void PlaySampleSE() => OptionVolume.PlaySample(VolumeChannel.Se);

    /// <summary>Exactly 1 for a volume equal to 1 within float tolerance (a stored 0.99999994 shows 100).</summary>
    public static float MaxVolumeCheck(float value) => Math.Abs(value - 1f) < 1e-6f ? 1f : value;
}

/// <summary>
/// One volume slider: moving it sets the channel's volume without saving and shows the percentage; letting go
/// saves the value and applies it.
/// </summary>
public sealed class OptionVolume : Behaviour, IPointerUpHandler
{
    [SerializeField] private VolumeChannel _channel;
    [SerializeField, Required] private Slider _slider = null!;
    [SerializeField, Required] private Text _value = null!;
    [SerializeField, Required] private Image _gauge = null!;

    public VolumeChannel Channel { get => _channel; set => _channel = value; }
    public string Shown => _value.Value;
    public Slider Slider => _slider;

    protected override void Awake() => _slider.OnValueChanged.AddListener(Change);

    public void Setup()
    {
        var volume = SoundOption.MaxVolumeCheck(Read(OptionManager.Device, _channel));
        _slider.SetValueWithoutNotify(volume);
        Show(volume);
    }

    public void Change(float value)
    {
        Write(OptionManager.Device, _channel, value, save: false);
        Show(value);
    }

    /// <summary>The player let go of the slider: the value is saved and the sound follows it.</summary>
    public void Settle()
    {
        Write(OptionManager.Device, _channel, _slider.Value, save: true);
        OptionSound.ApplySavedVolumes();
        PlaySample(_channel);
    }

    /// <summary>A sample at the settled volume: the assistant girl's voice, the navigator's, a tap; the music is its own sample.</summary>
    public static void PlaySample(VolumeChannel channel)
    {
        switch (channel)
        {
            case VolumeChannel.Voice when GameData.AssistantVoiceId > 0: WeaponVoice.PlayVoice(GameData.AssistantVoiceId, SampleVoiceAudio); break;
            case VolumeChannel.Se: SoundController.PlaySE(Vorel.Sound.SE.TapNext); break;
            case VolumeChannel.Davu: SoundController.PlaySystemVoice(NavigatorVoiceAsset, NavigatorVoiceAudio); break;
        }
    }

    public const int SampleVoiceAudio = 2;
    public const int NavigatorVoiceAsset = (int)Vorel.Sound.Voice.Asset.Davu;
    public const int NavigatorVoiceAudio = 21;

    public void OnPointerUp(PointerEventData eventData) => Settle();

    private void Show(float value)
    {
        _value.Value = Model.UserOptions.ToPercent(value).ToString(System.Globalization.CultureInfo.InvariantCulture);
        _gauge.FillAmount = value;
    }

    public static float Read(IDeviceOptions o, VolumeChannel c) => c switch
    {
        VolumeChannel.Bgm => o.VolumeBGM,
        VolumeChannel.Voice => o.VolumeVoice,
        VolumeChannel.Se => o.VolumeSE,
        _ => o.VolumeDavu,
    };

    public static void Write(IDeviceOptions o, VolumeChannel c, float v, bool save)
    {
        switch (c)
        {
            case VolumeChannel.Bgm: o.SetVolumeBGM(v, save); break;
            case VolumeChannel.Voice: o.SetVolumeVoice(v, save); break;
            case VolumeChannel.Se: o.SetVolumeSE(v, save); break;
            default: o.SetVolumeDavuVoice(v, save); break;
        }
    }
}

/// <summary>Where the options hand the saved volumes to the sound controller.</summary>
public static class OptionSound
{
    private static readonly EngineSlot<Action> ApplySavedVolumesSlot = new(static () => SoundController.ApplySavedVolumes(OptionManager.Device));

    /// <summary>Runs after every saved volume (tests may count it): the mixer takes the saved volumes at once.</summary>
    public static Action ApplySavedVolumes { get => ApplySavedVolumesSlot.Value; set => ApplySavedVolumesSlot.Value = value; }
}
