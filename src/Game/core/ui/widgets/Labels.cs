using System.Globalization;
using Global.UI;
using Platform;
using Platform.Animation;
using Platform.Rendering;
using Platform.UI;
using Vorel.Data.LabelSetting;

namespace Vorel.UI;

/// <summary>A button with a caption; the sound, effect and event fields serve the scene's wiring of the button.</summary>
public class LabelButton : Behaviour
{
    public RectTransform? Rect { get; set; }
    public ButtonEvent? Ev { get; set; }
    public Image? Img { get; set; }
    public Text? LabelText { get; set; }
    public ButtonSound ButtonSound { get; set; } = ButtonSound.TapNext;
    public ButtonEffect ClickEffect { get; set; } = ButtonEffect.Press;
    public ButtonEffect TabooEffect { get; set; } = ButtonEffect.Press;
    public UIEvent OnClick { get; set; } = new();
    public UIEvent OnTaboo { get; set; } = new();

    public RectTransform RectTransform => Rect ?? (GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>());
    public ButtonEvent? Event => Ev;
    public Image? Image => Img;

    public string Label
    {
        get => LabelText?.Value ?? string.Empty;
        set { if (LabelText is not null) LabelText.Value = value; }
    }
}

/// <summary>A captioned button that can be greyed out together with its touch hit.</summary>
public class SdfLabelButton : LabelButton
{
    public GrayscaleEffect?[] GrayscaleEffects { get; set; } = [];

    protected override void Awake()
    {
        base.Awake();
        if (LabelText is not null) LabelText.DistanceField = true;
    }

    public void SettingFromData(SdfLabelSettingData? data) => LabelText.SettingFromData(data);

    public void ChangeEnable(bool setEnable)
    {
        foreach (var effect in GrayscaleEffects)
            if (effect is not null) effect.EffectFactor = setEnable ? 0f : 1f;
        Ev?.SetHitEnable(setEnable);
    }
}

/// <summary>Greys a graphic out by a factor from 0 (none) to 1 (full grey).</summary>
public class GrayscaleEffect : Behaviour
{
    private float _factor;
    private Material? _grey;

    public Graphic? Target { get; set; }

    public float EffectFactor
    {
        get => _factor;
        set
        {
            _factor = Math.Clamp(value, 0f, 1f);
            Apply();
        }
    }

    private void Apply()
    {
        var target = Target ?? GameObject.GetComponent<Graphic>();
        if (target is null) return;
        if (_factor <= 0f)
        {
            if (target.Material == _grey) target.Material = null;
            return;
        }
        _grey ??= Shader.Find("Custom/Grayscale") is { } shader ? new Material(shader) : null;
        _grey?.SetFloat("_EffectFactor", _factor);
        target.Material = _grey;
    }
}

/// <summary>Label looks put on labels: a plain label's colour and outline, a distance-field label's colour and font material.</summary>
public static class UIExtension
{
    public static void SettingFromData(this Text? label, LabelSettingData? data)
    {
        if (label is null || data is null) return;
        label.Color = data.Text;
        if (label.GetComponent<Outline>() is { } outline) outline.EffectColor = data.Outline;
    }

    public static void SettingFromData(this Text? label, SdfLabelSettingData? data)
    {
        if (label is null || data is null) return;
        label.Color = data.Text;
        label.Material = data.Material;
    }
}

/// <summary>Moves a label between preset colours.</summary>
public class LabelColorChanger : Behaviour
{
    public LabelSettingData?[]? Datas { get; set; }
    public Text? Label { get; set; }
    public Outline? Outline { get; set; }

    public void Change(int index)
    {
        if (Datas is null || index < 0 || index >= Datas.Length || Datas[index] is not { } data) return;
        if (Label is not null) Label.Color = data.Text;
        // Only the changer's own outline follows the preset: an outline the label has besides keeps its colour.
        if (Outline is not null) Outline.EffectColor = data.Outline;
    }
}

/// <summary>Moves a distance-field label between preset colours and font materials.</summary>
public class SdfLabelColorChanger : Behaviour
{
    public SdfLabelSettingData?[]? Datas { get; set; }
    [DistanceField] public Text? Label { get; set; }

    public void Change(int index)
    {
        if (Datas is null || index < 0 || index >= Datas.Length) return;
        Label.SettingFromData(Datas[index]);
    }
}

/// <summary>A percentage bonus label.</summary>
public class ScoreFrame : Behaviour
{
    public Text? ScoreText { get; set; }

    public void Setup(double score)
    {
        if (ScoreText is not null)
            ScoreText.Value = string.Format(CultureInfo.InvariantCulture, "+{0}%", Math.Round(score * 100, MidpointRounding.ToEven));
    }
}

/// <summary>A heading label.</summary>
public class TopicPath : Behaviour
{
    public Text? PathName { get; set; }

    public void SetPath(string text)
    {
        if (PathName is not null) PathName.Value = text;
    }

    public void SetActive(bool active) => GameObject.SetActive(active);
}

/// <summary>Fires its event when a slider is let go.</summary>
public class SliderSubmit : Behaviour
{
    public UIEvent OnEvent { get; set; } = new();

    public void OnPress(bool isDown)
    {
        if (!isDown) OnEvent.Invoke();
    }
}

/// <summary>Shows only the first visible characters of a label (markup never uses up the count).</summary>
public class LimitVisibleCharacters : Behaviour
{
    public const string REGEX_TAGS = "<b>|</b>|<i>|</i>|<size=.*?>|</size>|<color=.*?>|</color>|<material=.*?>|</material>";
    private int _count;

    public Text? Graphic { get; set; }

    public int VisibleCharacterCount
    {
        get => _count;
        set
        {
            if (_count == value) return;
            _count = value;
            // An empty label has nothing to cut; the count is kept for the text still to come.
            if (Target is { CharacterCount: < 1 })
                Log.Warning("LimitVisibleCharacters textComponent.cachedTextGenerator.characterCountVisible is textComponent.cachedTextGenerator.characterCountVisible");
            Apply();
        }
    }

    protected override void OnEnable() => Apply();

    protected override void OnDisable()
    {
        if (Target is { } text) text.VisibleCharacters = -1;
    }

    private Text? Target => Graphic ?? GameObject.GetComponent<Text>();

    private void Apply()
    {
        if (Target is { } text) text.VisibleCharacters = Math.Max(0, _count);
    }
}
