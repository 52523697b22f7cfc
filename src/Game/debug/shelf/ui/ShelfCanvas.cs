using Platform;
using Platform.UI;

namespace Shelf.UI;

/// <summary>The shelf's widgets, wired in its scene: one row per tip, cloned from the row template, and its back button.</summary>
public sealed class ShelfCanvas : Behaviour
{
    [SerializeField, Required] private Text _row = null!;
    [SerializeField, Required] private Button _back = null!;

    private readonly List<Text> _rows = [];

    public IReadOnlyList<Text> Rows => _rows;

    /// <summary>What a tap on back does; the manager sets it.</summary>
    public Action? Back { get; set; }

    protected override void Awake() => _back.OnClick.AddListener(() => Back?.Invoke());

    public void Fill(IEnumerable<string> texts)
    {
        foreach (var row in _rows) Destroy(row.GameObject);
        _rows.Clear();
        var i = 0;
        foreach (var text in texts)
        {
            var row = Instantiate(_row.GameObject, _row.Transform.Parent!).GetComponent<Text>()!;
            row.GameObject.Name = $"Row{i++}";
            row.Value = text;
            row.GameObject.SetActive(true);
            _rows.Add(row);
        }
    }
}
