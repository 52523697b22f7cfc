using Platform;
using Platform.Tweening;
using Platform.UI;

namespace Guild.UI;

/// <summary>The battle stage's one-line prayer message: shown with a prayer's effect, it fades out once it has been read.</summary>
public sealed class PrayLog : Behaviour
{
    /// <summary>How long the message stands before it fades, and the fade.</summary>
    private const float HoldSeconds = 3f;
    private const float FadeSeconds = 0.5f;

    [SerializeField, Required] private Text _prayText = null!;

    private Tween? _tween;

    public string Text => _prayText.Value;
    public bool IsShown => GameObject.ActiveSelf;

    public void Setup(string text)
    {
        _prayText.Value = text;
        SetActive(true);
        _tween?.Kill();
        _prayText.Color = _prayText.Color.WithAlpha(1f);
        _tween = Tweens.Value(1f, 0f, FadeSeconds, a => _prayText.Color = _prayText.Color.WithAlpha(a)).SetDelay(HoldSeconds).OnComplete(() => SetActive(false));
    }

    protected override void OnDisable()
    {
        _tween?.Kill();
        _tween = null;
    }

    public void SetActive(bool value) => GameObject.SetActive(value);
}
