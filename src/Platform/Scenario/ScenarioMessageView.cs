using Platform.Rendering;
using Platform.UI;

namespace Platform.Scenario;

/// <summary>
/// Draws a scenario engine's message window (name panel over the typed text) and its choices inside this
/// rectangle of a canvas, and takes a tap on a choice. Colour, size, bold and italic markup is drawn.
/// </summary>
public sealed class ScenarioMessageView : Graphic
{
    public ScenarioEngine? Engine { get; set; }
    public Color TextColor { get; set; } = Color.White;
    public Color NameColor { get; set; } = new(1f, 0.85f, 0.5f);
    public Color ChoiceColor { get; set; } = new(0.15f, 0.2f, 0.35f, 0.9f);
    public float FontSize { get; set; } = 28f;

    /// <summary>Off when the host shows the choices with its own buttons.</summary>
    public bool DrawChoices { get; set; } = true;

    private Rect Box
    {
        get
        {
            Corners(out var p0, out _, out var p2, out _);
            return Rect.MinMax(MathF.Min(p0.X, p2.X), MathF.Min(p0.Y, p2.Y), MathF.Max(p0.X, p2.X), MathF.Max(p0.Y, p2.Y));
        }
    }

    private float RowHeight => FontSize * 2f;

    /// <summary>The screen box of choice <paramref name="index"/>, stacked from the top of the view.</summary>
    public Rect ChoiceBox(int index)
    {
        var box = Box;
        var top = box.YMax - index * (RowHeight + 8f);
        return Rect.MinMax(box.XMin, top - RowHeight, box.XMax, top);
    }

    protected override void Update()
    {
        if (!DrawChoices || Engine is not { IsSelecting: true } engine || !Input.GetMouseButtonDown(0)) return;
        for (var i = 0; i < engine.Choices.Count; i++)
            if (ChoiceBox(i).Contains(Input.MousePosition))
            {
                engine.Select(i);
                return;
            }
    }

    private void RichLine(DrawList list, Rect box, string rich, Color color, TextAnchor alignment, bool wrap)
        => list.Text(box, ScenarioMarkup.ToDrawable(rich), FontSize, color, alignment, wrap, richText: true);

    private void Message(DrawList list, Rect box, string name, string text)
    {
        list.Rect(box, Color);
        var nameBox = Rect.MinMax(box.XMin + 16f, box.YMax - RowHeight, box.XMax - 16f, box.YMax);
        if (name.Length > 0) RichLine(list, nameBox, name, NameColor, TextAnchor.MiddleLeft, wrap: false);
        var textBox = Rect.MinMax(box.XMin + 16f, box.YMin + 16f, box.XMax - 16f, nameBox.YMin);
        RichLine(list, textBox, text, TextColor, TextAnchor.UpperLeft, wrap: true);
    }

    public override void Emit(DrawList list)
    {
        if (Engine is not { } engine) return;
        var box = Box;
        if (engine.IsSelecting && DrawChoices)
        {
            for (var i = 0; i < engine.Choices.Count; i++)
            {
                var row = ChoiceBox(i);
                list.Rect(row, ChoiceColor);
                RichLine(list, row, engine.Choices[i].Text, TextColor, TextAnchor.MiddleCenter, wrap: true);
            }
        }
        else if (!engine.IsSelecting && engine.PageStatus != ScenarioPageStatus.None && engine.UiState == ScenarioUiState.Default)
            Message(list, box, engine.MessageName, engine.VisibleMessageText);
        // While the host's own buttons offer the choices, the question they answer stays in the window.
        if (engine.IsSelecting && !DrawChoices && engine.UiState == ScenarioUiState.Default && engine.Backlog.Count > 0)
            Message(list, box, engine.Backlog[^1].Name, engine.Backlog[^1].Text);
        if (engine.EffectAlpha > 0f)
        {
            var screen = Platform.Engine.Current.Screen;
            list.Rect(new Rect(0, 0, screen.Width, screen.Height), Color.Black.WithAlpha(engine.EffectAlpha));
        }
    }
}
