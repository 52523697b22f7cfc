using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.UI;

namespace Vorel.Sort.UI;

/// <summary>
/// Draws one row of a panel's choices with confirm and cancel buttons, and a line showing the saved choice.
/// Taps go to the panel's own API; the drawing follows the panel state every frame, so it never holds a copy.
/// </summary>
public abstract class ChoiceRowView : Behaviour
{
    private static readonly Color Chosen = Color.FromBytes(0xE0, 0x40, 0x40);
    private static readonly Color Unchosen = Color.FromBytes(0x30, 0x50, 0xC0);
    private static readonly Color Plain = Color.FromBytes(0x50, 0x50, 0x60);

    private readonly List<Image> _choices = [];
    private Text? _saved;

    public string Title { get; set; } = string.Empty;

    protected abstract string[] Labels { get; }
    protected abstract bool IsChosen(int index);
    protected abstract string SavedLabel { get; }

    public abstract void Choose(int index);
    public abstract void Confirm();
    public abstract void Cancel();

    /// <summary>A choice's button, just made.</summary>
    protected virtual void Made(int index, GameObject button)
    {
    }

    protected override void Start()
    {
        Build(Title, new Vector2(0, 60), new Vector2(600, 40), null, null);
        var labels = Labels;
        const float width = 180, gap = 10;
        var left = -(labels.Length * width + (labels.Length - 1) * gap) / 2 + width / 2;
        for (var i = 0; i < labels.Length; i++)
        {
            var index = i;
            _choices.Add(Build(labels[i], new Vector2(left + i * (width + gap), 0), new Vector2(width, 60), Unchosen, () => Choose(index)).Image!);
            Made(index, _choices[^1].GameObject);
        }
        Build("決定", new Vector2(-100, -75), new Vector2(180, 50), Plain, Confirm);
        Build("キャンセル", new Vector2(100, -75), new Vector2(180, 50), Plain, Cancel);
        _saved = Build(string.Empty, new Vector2(0, -130), new Vector2(600, 36), null, null).Text;
        LateUpdate();
    }

    protected override void LateUpdate()
    {
        for (var i = 0; i < _choices.Count; i++) _choices[i].Color = IsChosen(i) ? Chosen : Unchosen;
        if (_saved is not null) _saved.Value = "保存中: " + SavedLabel;
    }

    // A labelled box; with a colour it is a button, without one it is a plain caption.
    private (Image? Image, Text Text) Build(string label, Vector2 centre, Vector2 size, Color? color, Action? onTap)
    {
        var go = new GameObject(label.Length > 0 ? label : "Saved", typeof(RectTransform));
        go.Transform.SetParent(Transform, false);
        var rt = (RectTransform)go.Transform;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = size;
        rt.AnchoredPosition = centre;
        Image? image = null;
        if (color is { } c)
        {
            // Coloured boxes carrying their own labels: this view draws the panel's state, not its art.
            image = go.AddComponent<Image>();
            image.Color = c;
            image.PlainPanel = true;
        }
        if (onTap is not null) go.AddComponent<Button>().OnClick.AddListener(onTap);
        var textObject = new GameObject("Label", typeof(RectTransform));
        textObject.Transform.SetParent(go.Transform, false);
        var trt = (RectTransform)textObject.Transform;
        trt.AnchorMin = Vector2.Zero;
        trt.AnchorMax = Vector2.One;
        trt.SizeDelta = Vector2.Zero;
        var text = textObject.AddComponent<Text>();
        text.Value = label;
        text.FontSize = 24;
        text.Color = Color.FromBytes(0xF4, 0xE9, 0xC9);
        text.Alignment = TextAnchor.MiddleCenter;
        text.RaycastTarget = false;
        return (image, text);
    }
}

/// <summary>One block of the sort and filter panel: taps go through <see cref="SortFilterContent.Click"/>; cancel puts back the saved choice.</summary>
public sealed class SortFilterContentView : ChoiceRowView
{
    private static readonly string[] Names = ["火", "水", "風"];

    public SortFilterContent Content { get; private set; } = null!;

    public int Saved { get; private set; }

    protected override string[] Labels => Names;
    protected override bool IsChosen(int index) => Content.SelectedToggle == index;
    protected override string SavedLabel => Names[Saved];

    protected override void Awake()
    {
        var go = new GameObject("Content", typeof(RectTransform));
        go.Transform.SetParent(Transform, false);
        var group = go.AddComponent<Vorel.UI.ToggleGroup>();
        group.InitialSelect = 0;
        Content = go.AddComponent<SortFilterContent>();
        Content.contentType = SortFilterMenu.ContentType.Elements;
        Content.toggle = group;
        Content.BindToggle();
    }

    // The drawn row stands for the group's toggles: a tap chooses and reports as the group's own click would.
    public override void Choose(int index)
    {
        Content.toggle!.Change(index);
        Content.toggle.ChangeEvent?.Invoke();
    }

    public override void Confirm() => Saved = Content.SelectedToggle;
    public override void Cancel() => Content.FoceOverrideSelect(Saved, false, true);
}

/// <summary>The job list's sort menu: it edits a copy, and only confirm hands that copy back as the saved sort.</summary>
public sealed class JobMenuView : ChoiceRowView
{
    private static readonly string[] Names = ["レベル", "クラス", "入手順"];
    private static readonly JobSort.Order[] Orders = [JobSort.Order.Level, JobSort.Order.Class, JobSort.Order.Get];
    private readonly SelectJob[] _orders = new SelectJob[Orders.Length];
    private JobMenu? _menu;

    public JobSort Saved { get; private set; } = new();

    /// <summary>The menu over the row's key buttons, once they are made.</summary>
    public JobMenu Menu => _menu ?? throw new InvalidOperationException("JobMenuView: the row is not built yet.");

    protected override string[] Labels => Names;
    protected override bool IsChosen(int index) => _orders[index] is { PressShown: true };
    protected override string SavedLabel => Names[Array.IndexOf(Orders, Saved.order) is var i and >= 0 ? i : 0];

    protected override void Made(int index, GameObject button)
    {
        _orders[index] = button.AddComponent<SelectJob>();
        _orders[index].order = Orders[index];
    }

    protected override void Start()
    {
        base.Start();
        _menu = GameObject.AddComponent<JobMenu>();
        _menu.selectJobs = _orders;
        _menu.onClose = sort => { if (sort is not null) Saved = sort; };
        _menu.Setup(Saved);
    }

    public override void Choose(int index) => _menu?.OnJob(_orders[index]);
    public override void Confirm() => Close(() => Menu.OnClose(Saved.reverse));
    public override void Cancel() => Close(Menu.OnCancel);

    // The menu opens again at once on the saved sort, as the list screen would.
    private void Close(Action close)
    {
        close();
        Menu.Setup(Saved);
    }
}

/// <summary>The gallery's guild member panel: the shared panel with a line of the sort it last handed over.</summary>
public sealed class GuildMemberPanelView : Behaviour
{
    private static readonly string[] Names = ["貢献度", "日数", "ランク", "ログイン", "戦力"];

    [SerializeField, Required] private SortGuildMember _panel = null!;
    [SerializeField, Required] private Text _saved = null!;

    public SortGuildMember Panel => _panel;

    public GuildMemberSort Saved { get; } = new();

    protected override void Start()
    {
        _panel.OnClose = model =>
        {
            if (model is not null) Saved.Copy(model);
            Show();
        };
        Show();
    }

    // The panel opens again at once on the saved sort, as the member list would.
    private void Show()
    {
        _saved.Value = "保存中: " + Names[(int)Saved.category] + (Saved.order == Order.Descending ? "（降順）" : "（昇順）");
        _panel.Setup(Saved);
    }
}
