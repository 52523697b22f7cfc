/*
 * Shows a whole number interpolated between MinValue and MaxValue in up to two labels. Setup, the
 * property setter, enabling and the animation callback all end in Rewrite, which derives the text
 * from the stored position. Changing MinValue, MaxValue or Comma alone does not redraw the label.
 */
using System.Globalization;
using Platform;
using Platform.Animation;
using Platform.UI;

namespace Vorel;

/// <summary>A number label between two values, positioned by a 0-to-1 value an animation may drive.</summary>
public class TextCounter : Behaviour, IAnimatedComponent
{
    private float _normalizeValue;

    public Text? CanvasText { get; set; }
    /// <summary>A distance-field label the number is written to as well.</summary>
    [DistanceField] public Text? SdfText { get; set; }
    public int MinValue { get; set; }
    public int MaxValue { get; set; }
    public bool Comma { get; set; }

    public float NormalizeValue
    {
        get => _normalizeValue;
        set { if (value != _normalizeValue) SetNormalizeValue(value); }
    }

    public void Setup(int min, int max, float value)
    {
        MaxValue = max;
        // A minimum above the maximum is lowered to it: 10 and 5 give 5 and 5, so the number stays
        // at 5.
        MinValue = Math.Min(min, max);
        SetNormalizeValue(value);
    }

    public void SetNormalizeValue(float value)
    {
        _normalizeValue = Math.Clamp(value, 0f, 1f);
        Rewrite();
    }

    public string? GetText() => CanvasText?.Value ?? SdfText?.Value;

    public void SetText(string value)
    {
        if (CanvasText is not null) CanvasText.Value = value;
        if (SdfText is not null) SdfText.Value = value;
    }

    public void OnDidApplyAnimationProperties()
    {
        // Clamps the stored field itself, as an animated value may not have passed through the
        // setter.
        _normalizeValue = Math.Clamp(_normalizeValue, 0f, 1f);
        Rewrite();
    }

    protected override void OnEnable() => Rewrite();

    private void Rewrite()
    {
        // Rounds down, so the maximum appears only at position 1: from 10 to 15, position 0.5
        // gives floor(2.5) + 10 = 12.
        var value = (int)MathF.Floor(_normalizeValue * (MaxValue - MinValue)) + MinValue;
        SetText(Comma ? value.ToString("#,0", CultureInfo.InvariantCulture) : value.ToString(CultureInfo.InvariantCulture));
    }
}
