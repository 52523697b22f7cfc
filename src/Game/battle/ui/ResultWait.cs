using Platform;
using Platform.UI;

namespace BattleEngine.UI;

/// <summary>
/// The panel shown over the finished battle while its result is still coming (a co-op room waits for every member's
/// finish): a band with a line whose dots run, so the player sees the screen is not stuck (prefab "ResultWait").
/// </summary>
public sealed class ResultWait : Behaviour
{
    public const string Message = "バトル結果を待っています";

    /// <summary>How long each step of the running dots lasts, on the real clock.</summary>
    public const float DotSeconds = 0.4f;

    public const string PrefabName = "ResultWait";

    [SerializeField, Required] private Text _label = null!;
    private float _time;
    private int _dots = -1;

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
        // A stand-in made without its prefab has no line to run.
        if (dots == _dots || _label is null) return;
        _dots = dots;
        _label.Value = Message + new string('.', dots);
    }
}
