/*
 * Tints one image an opaque grey on each update; Awake steps by zero, so the picture starts at the
 * darkest shade instead of its authored colour.
 */
using Platform;
using Platform.UI;

namespace BattleEngine.UI;

/// <summary>A slow grey pulse on a control's picture: 0.35 to 0.65 and back over six seconds.</summary>
public sealed class ControlGlow : Behaviour
{
    [SerializeField, Required] private Image _texture = null!;
    private float _counter;
    private float _glow;
    private Color _color;

    public float Glow => _glow;
    public Color Color => _color;

    protected override void Awake() => Step(0);

    protected override void Update() => Step(Time.DeltaTime);

    internal void Step(float delta)
    {
        // The counter gains 0.1 a second, so PingPong climbs to 0.3 in three seconds and returns
        // in three.
        _counter += delta * 0.1f;
        _glow = Mathf.PingPong(_counter, 0.3f);
        var grey = _glow + 0.35f;
        _color = new Color(grey, grey, grey, 1);
        _texture.Color = _color;
    }
}
