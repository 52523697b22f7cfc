using Platform;
using Platform.UI;

namespace Vorel.UI;

/// <summary>
/// Draws the tips loading screen of the front layer: the current tip's title and text over a full-screen panel,
/// and, once the battle is ready, the call to tap. A tap anywhere reads the next tip or closes it.
/// </summary>
public sealed class TipsView : Behaviour
{
    public const string TouchStartText = "タップしてスタート";

    [SerializeField, Required] private GameObject _panel = null!;
    [SerializeField, Required] private Text _title = null!;
    [SerializeField, Required] private Text _body = null!;
    [SerializeField, Required] private Text _touchStart = null!;
    [SerializeField, Required] private Button _touch = null!;

    private TipsData? _shown;

    private static TipsLoading? Tips => SceneFront.Instance?.TipsLoading;

    public bool Shown => _panel.ActiveSelf;

    protected override void Awake()
    {
        _touch.OnClick.AddListener(() => Tips?.TipsRead());
        _panel.SetActive(false);
        _touchStart.Value = TouchStartText;
    }

    protected override void LateUpdate()
    {
        if (Tips is not { } tips) return;
        if (_panel.ActiveSelf != tips.IsActive) _panel.SetActive(tips.IsActive);
        if (!tips.IsActive) return;
        if (_touchStart.GameObject.ActiveSelf != tips.TouchStartShown) _touchStart.GameObject.SetActive(tips.TouchStartShown);
        if (ReferenceEquals(_shown, tips.Current)) return;
        _shown = tips.Current;
        _title.Value = _shown?.Title ?? "";
        _body.Value = _shown?.Body ?? "";
    }
}
