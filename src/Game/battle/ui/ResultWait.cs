using System.Numerics;
using Platform;
using Platform.UI;

namespace BattleEngine.UI;

/// <summary>
/// The panel shown over the finished battle while its result is still coming (a co-op room waits for every member's
/// finish): a band with a line whose dots run, so the player sees the screen is not stuck.
/// </summary>
public sealed class ResultWait : Behaviour
{
    public const string Message = "バトル結果を待っています";

    /// <summary>How long each step of the running dots lasts, on the real clock.</summary>
    public const float DotSeconds = 0.4f;

    private Text? _label;
    private float _time;
    private int _dots = -1;

    /// <summary>The panel under <paramref name="parent"/>, hidden.</summary>
    public static ResultWait Build(Transform parent)
    {
        var panel = Ui.Box(parent, "ResultWait", new Vector2(0, 120), new Vector2(640, 110), Ui.Rgba(8, 10, 24, 215));
        var label = Ui.Label(panel.Transform, "Text", Vector2.Zero, new Vector2(600, 60), Message, 30, Ui.Rgba(230, 236, 255));
        var wait = panel.GameObject.AddComponent<ResultWait>();
        wait._label = label;
        wait.SetActive(false);
        return wait;
    }

    public bool IsShown => GameObject.ActiveSelf;

    public void SetActive(bool value)
    {
        if (value && !GameObject.ActiveSelf)
        {
            _time = 0;
            _dots = -1;
        }
        GameObject.SetActive(value);
    }

    protected override void Update()
    {
        _time += Time.UnscaledDeltaTime;
        var dots = (int)(_time / DotSeconds) % 4;
        if (dots == _dots || _label is null) return;
        _dots = dots;
        _label.Value = Message + new string('.', dots);
    }
}
