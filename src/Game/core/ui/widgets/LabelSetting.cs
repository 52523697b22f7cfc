using Platform;
using Platform.Rendering;

namespace Vorel.Data.LabelSetting;

/// <summary>A label look: text colour and outline colour.</summary>
[Serializable]
public sealed class LabelSettingData
{
    public Color Text { get; set; } = Color.White;
    public Color Outline { get; set; } = Color.Black;
}

/// <summary>A label look for distance-field labels: text colour and font material.</summary>
[Serializable]
public sealed class SdfLabelSettingData
{
    public Color Text { get; set; } = Color.White;
    public Material? Material { get; set; }
}
