using System.Numerics;
using Platform;
using Platform.UI;

namespace BattleEngine.UI;

/// <summary>
/// The banner over the troop with the name of the action an enemy uses, or an enemy's last words: it pops in, holds,
/// and fades; a new name replaces the one shown. It runs on the battle's clock, so a pause holds it.
/// </summary>
public sealed class ActionName : Behaviour
{
    public const float HoldSeconds = 1.4f, FadeSeconds = 0.3f, PopSeconds = 0.12f;

    private Text _labelText = null!;
    private CanvasGroup _group = null!;
    private RectTransform _band = null!;
    private float _age;

    /// <summary>The name shown now, or null.</summary>
    public string? Shown => GameObject.ActiveSelf ? _labelText.Value : null;

    public static ActionName Create(RectTransform parent, Vector2 pos)
    {
        var root = Ui.Node(parent, "ActionName", pos, new Vector2(380, 52));
        var band = Ui.Box(root, "Band", Vector2.Zero, new Vector2(380, 52), Ui.Rgba(60, 10, 20, 210));
        Ui.Box(band.Transform, "Edge", new Vector2(0, -24), new Vector2(380, 4), Ui.Rgba(255, 110, 90));
        var label = Ui.Label(root, "Label", Vector2.Zero, new Vector2(360, 48), "", 30, Ui.Rgba(255, 236, 220));
        // A long name shrinks to the band instead of running out of it.
        label.GameObject.AddComponent<TextScaler>().MinScale = new Vector2(0.5f, 0.5f);
        var banner = root.GameObject.AddComponent<ActionName>();
        banner._labelText = label;
        banner._band = band.RectTransform;
        banner._group = root.GameObject.AddComponent<CanvasGroup>();
        root.GameObject.SetActive(false);
        return banner;
    }

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Show(string text)
    {
        _labelText.Value = HudRules.Literal(text);
        _age = 0;
        _group.Alpha = 1;
        GameObject.SetActive(true);
        Place();
    }

    protected override void Update()
    {
        _age += Time.DeltaTime;
        if (_age >= HoldSeconds + FadeSeconds)
        {
            GameObject.SetActive(false);
            return;
        }
        Place();
    }

    private void Place()
    {
        // Pops from a thin band to its full height, then fades at the end of its time.
        var open = Math.Clamp(_age / PopSeconds, 0, 1);
        _band.LocalScale = new Vector3(1, 0.3f + 0.7f * open, 1);
        _group.Alpha = Math.Clamp((HoldSeconds + FadeSeconds - _age) / FadeSeconds, 0, 1);
    }
}
