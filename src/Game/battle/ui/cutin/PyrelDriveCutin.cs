using Platform;
using Platform.Animation;
using Platform.Rendering;
using Platform.UI;
using Vorel;

namespace BattleEngine.UI;

/// <summary>
/// The drive's cut-in: the girl's large picture, the drive's name, her element's line colour and the speed lines. Its
/// animator's "Show" plays the whole show on unscaled time and calls <see cref="Finish"/> at its end.
/// </summary>
public sealed class PyrelDriveCutin : Behaviour
{
    public const string ShowState = "Show";
    public const string PlayLine = "Drive cut-in: playing";

    [SerializeField, Required] private Animator _animator = null!;
    [SerializeField, Required] private Text _nameText = null!;
    [SerializeField, Required] private RawImage _girl = null!;
    [SerializeField, Required] private Image _lineColor = null!;
    [SerializeField, Required] private SpeedLine _speedLine = null!;

    // A picture still loading when the cut-in is set up: taken once it arrives.
    private RVorelTexture? _pending;

    public bool IsPlaying { get; set; }

    public string DriveName => _nameText.Value;
    public Texture? Girl => _girl.Enabled ? _girl.Texture : null;
    public Sprite? LineColor => _lineColor.Enabled ? _lineColor.Sprite : null;
    public SpeedLine SpeedLine => _speedLine;

    public void Play()
    {
        GameObject.SetActive(true);
        IsPlaying = true;
        if (_animator is { HasController: true } a) a.Play(ShowState, 0, 0);
        else
        {
            // Nothing would ever call its end: the drive must go on.
            Log.Warning("Drive cut-in: no animator, skipped");
            Finish();
            return;
        }
        Log.Info(PlayLine);
    }

    /// <summary>The animation's last event.</summary>
    public void Finish()
    {
        GameObject.SetActive(false);
        IsPlaying = false;
        _pending = null;
        _girl.Texture = null;
        _girl.Enabled = false;
    }

    public void SetActive(bool value)
    {
        GameObject.SetActive(value);
        IsPlaying = value;
    }

    public void SetTexture(Texture? texture)
    {
        _pending = null;
        _girl.Texture = texture;
        _girl.Enabled = texture is not null;
    }

    /// <summary>The picture from its handle, now or as soon as it has loaded.</summary>
    public void SetTexture(RVorelTexture? handle)
    {
        SetTexture(handle?.texture);
        if (handle is { texture: null, complete: false }) _pending = handle;
    }

    public void SetName(string text) => _nameText.Value = text;

    public void SetElement(string? lineName)
    {
        var sprite = lineName is { Length: > 0 } && BattleManager.HasBattle ? BattleManager.Asset.LineColor(lineName) : null;
        _lineColor.Sprite = sprite;
        _lineColor.Enabled = sprite is not null;
    }

    public void SetSpeedLine(Sprite[]? sprites) => _speedLine.SetSprites(sprites);

    protected override void Update()
    {
        if (_pending is { } handle && (handle.texture is not null || handle.complete)) SetTexture(handle.texture);
    }
}
