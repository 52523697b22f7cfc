/*
 * Connects four volume sliders to the device options, with separate paths for dragging and for
 * letting go. Setup fills sliders, labels and gauges from the stored volumes. The ChangeVolume
 * methods go through Change, which writes without saving and redraws. The SetVolume methods go
 * through Settle, which writes with saving and then runs OptionSound.ApplySavedVolumes. Parts maps
 * a VolumeChannel to its widgets, Read and Write map it to its option, and the three must agree.
 */
using Platform;
using Platform.EventSystems;
using Platform.UI;
using Vorel;

namespace OptionEngine.UI;

/// <summary>
/// Setup walks these members through Enum.GetValues. Davu is the fallback arm in Parts, Read and
/// Write, so a fifth member without arms in all three would show and overwrite the Davu volume.
/// </summary>
public enum VolumeChannel
{
    Bgm, Voice, Se, Davu,
}

/// <summary>
/// The four volume sliders of the config page. Moving a slider sets its channel without saving and shows the
/// percentage and the gauge; letting go saves the value, hands it to the sound and plays a sample.
/// </summary>
public sealed class SoundOption : Behaviour
{
    [SerializeField, Required] private Slider _bgmSlider = null!;
    [SerializeField, Required] private Slider _voiceSlider = null!;
    [SerializeField, Required] private Slider _seSlider = null!;
    [SerializeField, Required] private Slider _davuSlider = null!;
    [SerializeField, Required] private Text _bgmValue = null!;
    [SerializeField, Required] private Text _voiceValue = null!;
    [SerializeField, Required] private Text _seValue = null!;
    [SerializeField, Required] private Text _davuValue = null!;
    [SerializeField, Required] private Image _bgmGauge = null!;
    [SerializeField, Required] private Image _voiceGauge = null!;
    [SerializeField, Required] private Image _seGauge = null!;
    [SerializeField, Required] private Image _davuGauge = null!;

    public const int SampleVoiceAudio = 2;
    public const int NavigatorVoiceAsset = (int)Vorel.Sound.Voice.Asset.Davu;
    public const int NavigatorVoiceAudio = 21;

    public Slider Slider(VolumeChannel channel) => Parts(channel).Slider;

    /// <summary>The percentage a channel's label shows.</summary>
    public string Shown(VolumeChannel channel) => Parts(channel).Value.Value;

    public float GaugeFill(VolumeChannel channel) => Parts(channel).Gauge.FillAmount;

    private (Slider Slider, Text Value, Image Gauge) Parts(VolumeChannel channel) => channel switch
    {
        VolumeChannel.Bgm => (_bgmSlider, _bgmValue, _bgmGauge),
        VolumeChannel.Voice => (_voiceSlider, _voiceValue, _voiceGauge),
        VolumeChannel.Se => (_seSlider, _seValue, _seGauge),
        _ => (_davuSlider, _davuValue, _davuGauge),
    };

    /// <summary>
    /// SetValueWithoutNotify keeps the slider's change listeners from running, so showing the
    /// stored volumes doesn't write them back. Label and gauge therefore have to be drawn here by
    /// calling Show.
    /// </summary>
    public void Setup()
    {
        foreach (var channel in Enum.GetValues<VolumeChannel>())
        {
            // Only snaps values next to 1 and doesn't clamp: 0.9999995 becomes 1, while 0.999 or
            // 1.2 passes unchanged.
            var volume = MaxVolumeCheck(Read(OptionManager.Device, channel));
            Parts(channel).Slider.SetValueWithoutNotify(volume);
            Show(channel, volume);
        }
    }

    public void ChangeVolumeBGM() => Change(VolumeChannel.Bgm);
    public void ChangeVolumeVoice() => Change(VolumeChannel.Voice);
    public void ChangeVolumeSE() => Change(VolumeChannel.Se);
    public void ChangeVolumeDavu() => Change(VolumeChannel.Davu);

    /// <summary>
    /// The only channel that plays no sample on release.
    /// </summary>
    public void SetVolumeBGM() => Settle(VolumeChannel.Bgm);

    public void SetVolumeVoice()
    {
        // Settle comes first so that the sample starts after the new volume has been saved and
        // handed to the sound.
        Settle(VolumeChannel.Voice);
        PlaySampleVoice();
    }

    public void SetVolumeSE()
    {
        Settle(VolumeChannel.Se);
        PlaySampleSE();
    }

    public void SetVolumeDavu()
    {
        Settle(VolumeChannel.Davu);
        PlaySampleDavu();
    }

    public static void PlaySampleVoice()
    {
        // With an id of 0 or below there is no voice to play, so the release stays silent though
        // the volume is saved.
        if (GameData.AssistantVoiceId > 0) WeaponVoice.PlayVoice(GameData.AssistantVoiceId, SampleVoiceAudio);
    }

    public static void PlaySampleDavu() => SoundController.PlaySystemVoice(NavigatorVoiceAsset, NavigatorVoiceAudio);

    public static void PlaySampleSE() => SoundController.PlaySE(Vorel.Sound.SE.TapNext);

    /// <summary>Exactly 1 for a volume equal to 1 within float tolerance (a stored 0.99999994 shows 100).</summary>
    public static float MaxVolumeCheck(float value) => Math.Abs(value - 1f) < 1e-6f ? 1f : value;

    /// <summary>
    /// Reads the value back from the slider, so it must run after the slider has moved.
    /// </summary>
    private void Change(VolumeChannel channel)
    {
        var value = Parts(channel).Slider.Value;
        Write(OptionManager.Device, channel, value, save: false);
        Show(channel, value);
    }

    private void Settle(VolumeChannel channel)
    {
        // The save must precede ApplySavedVolumes, which by default hands over
        // OptionManager.Device; in the other order the sound would get the volumes from before
        // this write.
        Write(OptionManager.Device, channel, Parts(channel).Slider.Value, save: true);
        OptionSound.ApplySavedVolumes();
    }

    /// <summary>
    /// The gauge takes the raw fraction while the label takes the result of ToPercent.
    /// </summary>
    private void Show(VolumeChannel channel, float value)
    {
        var (_, label, gauge) = Parts(channel);
        label.Value = Model.UserOptions.ToPercent(value).ToString(System.Globalization.CultureInfo.InvariantCulture);
        gauge.FillAmount = value;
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
    /// <summary>
    /// The default action looks up OptionManager.Device each time it runs, not when the slot is
    /// created. Assigning ApplySavedVolumes replaces what Settle calls, including this handover to
    /// the sound controller.
    /// </summary>
    private static readonly EngineSlot<Action> ApplySavedVolumesSlot = new(static () => SoundController.ApplySavedVolumes(OptionManager.Device));

    /// <summary>Runs after every saved volume (tests may count it): the mixer takes the saved volumes at once.</summary>
    public static Action ApplySavedVolumes { get => ApplySavedVolumesSlot.Value; set => ApplySavedVolumesSlot.Value = value; }
}
