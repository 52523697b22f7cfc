using System.Globalization;
using Platform;
using Platform.UI;

namespace WeaponStatus.UI.DetailParts;

/// <summary>A magic value with its caption.</summary>
public sealed class MagicValueFrame : Behaviour
{
    public const string noChangeFormat = "{0}";
    private static readonly System.Text.CompositeFormat NoChange = System.Text.CompositeFormat.Parse(noChangeFormat);

    [SerializeField] private string _title = "";
    [SerializeField, Required] private Text _labelTitle = null!;
    [SerializeField, Required] private Text _labelValue = null!;

    public string Value => _labelValue.Value;

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Setup(int value)
    {
        _labelTitle.Value = _title;
        _labelValue.Value = string.Format(CultureInfo.InvariantCulture, NoChange, value);
    }
}

/// <summary>One attack's hit count with its caption and, when a buff changed it, the up or down arrow.</summary>
public sealed class MotionHitValueFrame : Behaviour
{
    public enum Buff
    {
        Non = 0,
        Down = 1,
        Up = 2,
    }

    /// <summary>The parts bundle's arrows: entry 0 down, entry 1 up.</summary>
    public static readonly string[] DefaultBuffIcons = ["icon_hit_down", "icon_hit_up"];

    [SerializeField] private string _title = "";
    [SerializeField, Required] private Text _labelTitle = null!;
    [SerializeField, Required] private Text _labelValue = null!;
    [SerializeField, Required] private RawImage _iconBuff = null!;
    [SerializeField] private string[] _buffIcons = DefaultBuffIcons;

    public string Value => _labelValue.Value;
    public bool ArrowShown => _iconBuff.GameObject.ActiveSelf;
    public string ArrowFace => _iconBuff.Texture?.Name ?? "";

    public void SetActive(bool value) => GameObject.SetActive(value);

    /// <summary>The entry of the arrows a buff takes: down the first, up the second.</summary>
    public static int ArrowIndex(Buff buff) => Math.Max(0, (int)buff - 1);

    public void Setup(int value, Buff buff)
    {
        _labelTitle.Value = _title;
        _labelValue.Value = value.ToString(CultureInfo.InvariantCulture);
        _iconBuff.GameObject.SetActive(buff != Buff.Non);
        if (buff == Buff.Non) return;
        var i = ArrowIndex(buff);
        var face = i < _buffIcons.Length ? StatusManager.Asset?.GetPartsFace(_buffIcons[i]) : null;
        _iconBuff.Texture = face;
        _iconBuff.Enabled = face is not null;
    }
}
