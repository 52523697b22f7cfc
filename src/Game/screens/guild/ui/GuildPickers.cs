using System.Globalization;
using System.Numerics;
using Model;
using Platform;
using Platform.Rendering;
using Platform.UI;
using Vorel;

namespace Guild.UI;

public sealed partial class FrontCanvas
{
    [SerializeField, Required] private SelectPlanType _selectPlanType = null!;
    [SerializeField, Required] private SelectJoinType _selectJoinType = null!;
    [SerializeField, Required] private SelectActiveTime _selectActiveTime = null!;

    public SelectPlanType SelectPlanType => _selectPlanType;
    public SelectJoinType SelectJoinType => _selectJoinType;
    public SelectActiveTime SelectActiveTime => _selectActiveTime;

    private void HidePickers()
    {
        _selectPlanType.SetActive(false);
        _selectJoinType.SetActive(false);
        _selectActiveTime.SetActive(false);
    }
}

/// <summary>One choice of a single-choice picker: the master id it stands for and its label.</summary>
public sealed class SelectButton : Behaviour
{
    [SerializeField, Required] private Text _buttonText = null!;
    [SerializeField, Required] private Button _button = null!;

    private Action<SelectButton>? _pressed;

    public int Id { get; private set; }
    public string Label => _buttonText.Value;
    public Button Button => _button;
    public RectTransform RectTransform => GameObject.RectTransform!;

    /// <summary>Hands each tap to <paramref name="pressed"/>; a copy made from this one is bound by its own picker.</summary>
    public void Bind(Action<SelectButton> pressed)
    {
        if (_pressed is null) _button.OnClick.AddListener(() => _pressed?.Invoke(this));
        _pressed = pressed;
    }

    public void Setup(int id, string text)
    {
        Id = id;
        _buttonText.Value = text;
    }

    public void SetActive(bool value) => GameObject.SetActive(value);
}

/// <summary>One box of the active-time picker: ticked shows the mark and the ticked frame.</summary>
public sealed class SelectCheckBox : Behaviour
{
    /// <summary>The id of a box not in use.</summary>
    public const int SpareId = int.MinValue;

    [SerializeField, Required] private Text _buttonText = null!;
    [SerializeField, Required] private GameObject _checkIcon = null!;
    [SerializeField, Required] private Image _frameImage = null!;
    [SerializeField, Required] private Sprite[] _frameSprites = [];
    [SerializeField, Required] private Button _button = null!;

    private Action<SelectCheckBox>? _pressed;

    public int Id { get; private set; } = SpareId;
    public string Label => _buttonText.Value;
    public Button Button => _button;
    public RectTransform RectTransform => GameObject.RectTransform!;
    public string? FrameName => _frameImage.Sprite?.Name;

    /// <summary>A spare box never counts as ticked.</summary>
    public bool Selected => Id != SpareId && _checkIcon.ActiveSelf;

    public void Bind(Action<SelectCheckBox> pressed)
    {
        if (_pressed is null) _button.OnClick.AddListener(() => _pressed?.Invoke(this));
        _pressed = pressed;
    }

    /// <summary>The label is kept when <paramref name="text"/> is empty.</summary>
    public void Setup(int id, string text)
    {
        Id = id;
        if (!string.IsNullOrEmpty(text)) _buttonText.Value = text;
    }

    public void SetActive(bool value)
    {
        GameObject.SetActive(value);
        if (!value) Id = SpareId;
    }

    public void Select(bool value)
    {
        _checkIcon.SetActive(value);
        // Two authored looks, unticked and ticked; a sheet short of one keeps the frame it has.
        var index = value ? 1 : 0;
        if (index < _frameSprites.Length) _frameImage.Sprite = _frameSprites[index];
    }
}

/// <summary>
/// What the three pickers share: the top text and the window that slides in from the right as the guild's editors do.
/// A picker has no cancel; it answers once per opening and slides out.
/// </summary>
public abstract class GuildPicker : Behaviour
{
    [SerializeField, Required] private Text _messageText = null!;
    [SerializeField, Required] private RectTransform _window = null!;

    private readonly GuildSlide _slide = new();

    /// <summary>Up and answering: not while it slides away after its answer.</summary>
    public bool IsOpen => GameObject.ActiveSelf && !_slide.IsLeaving;
    public bool IsSliding => _slide.IsMoving;
    public RectTransform Window => _window;
    public string Message => _messageText.Value;

    protected void SlideIn(string message)
    {
        _messageText.Value = message;
        GameObject.SetActive(true);
        _slide.In(_window);
    }

    protected void SlideOut() => _slide.Out(_window, () => GameObject.SetActive(false));

    /// <summary>The clone of <paramref name="template"/> for choice <paramref name="index"/>, laid out from the template's place.</summary>
    protected static T Copy<T>(T template, int index) where T : Component
    {
        var copy = Instantiate(template, template.Transform.Parent);
        copy.GameObject.Name = template.GameObject.Name.TrimEnd('0', '1', '2', '3', '4', '5', '6', '7', '8', '9') +
            index.ToString(CultureInfo.InvariantCulture);
        return copy;
    }

    public virtual void SetActive(bool value)
    {
        if (!value) _slide.Stop();
        GameObject.SetActive(value);
    }
}

/// <summary>
/// A single-choice picker of master rows (plans or join types), with the "none" choice when the opener asks for it: a
/// tap hands its id back once and slides the window out.
/// </summary>
public abstract class SelectOne : GuildPicker
{
    public const string NoneName = "指定なし";
    private const float RowPitch = 74;

    [SerializeField, Required] private SelectButton[] _buttons = [];

    private readonly List<SelectButton> _made = [];
    private Action<int>? _onSelect;

    /// <summary>The shown choices, in order.</summary>
    public IReadOnlyList<SelectButton> Buttons => _made.Where(b => b.GameObject.ActiveSelf).ToList();
    public IReadOnlyList<string> Names => Buttons.Select(b => b.Label).ToList();

    protected abstract string MessageKey { get; }

    /// <summary>The master rows, in table order; a row 0 names "none" itself, which only the opener's choice offers.</summary>
    protected abstract IEnumerable<(int Id, string? Name)> Rows { get; }

    public void Setup(bool isNone, Action<int> onSelect)
    {
        _onSelect = onSelect;
        var rows = Rows.Where(r => r.Id != 0).Select(r => (r.Id, r.Name ?? "")).ToList();
        if (isNone) rows.Add((0, NoneName));
        for (var i = 0; i < rows.Count; i++)
        {
            var button = Ensure(i);
            button.SetActive(true);
            button.Setup(rows[i].Id, rows[i].Item2);
        }
        for (var i = rows.Count; i < _made.Count; i++) _made[i].SetActive(false);
        SlideIn(Vorel.Message.Confirm(MessageKey));
    }

    private SelectButton Ensure(int index)
    {
        if (_made.Count == 0) _made.AddRange(_buttons);
        if (_made.Count == 0) throw new InvalidOperationException($"{GetType().Name} has no choice to copy");
        while (_made.Count <= index)
        {
            var copy = Copy(_made[0], _made.Count);
            copy.RectTransform.AnchoredPosition = _made[0].RectTransform.AnchoredPosition - new Vector2(0, RowPitch * _made.Count);
            _made.Add(copy);
        }
        var button = _made[index];
        button.Bind(BtnSelect);
        return button;
    }

    public void BtnSelect(SelectButton button)
    {
        var select = _onSelect;
        // A second tap while the window leaves calls nothing.
        _onSelect = null;
        if (select is null) return;
        SlideOut();
        select(button.Id);
    }

    public override void SetActive(bool value)
    {
        if (!value) _onSelect = null;
        base.SetActive(value);
    }
}

/// <summary>The guild's plan (master guild plan types).</summary>
public sealed class SelectPlanType : SelectOne
{
    protected override string MessageKey => "guild_plan_select_message";
    protected override IEnumerable<(int Id, string? Name)> Rows => (MasterData.GuildPlanTypes ?? []).Select(p => (p.id, p.name));
}

/// <summary>The guild's join type (master guild join types).</summary>
public sealed class SelectJoinType : SelectOne
{
    protected override string MessageKey => "guild_join_type_select_message";
    protected override IEnumerable<(int Id, string? Name)> Rows => (MasterData.GuildJoinTypes ?? []).Select(p => (p.id, p.name));
}

/// <summary>
/// The active times, as check boxes: the master row 0 is "all" (every timed row at once), the opener may add "none"
/// (id -1). Ticking all or none clears the rest; ticking a time clears both; unticking the last time ticks "all", and
/// unticking "all" ticks every time, so with the all row the answer is never empty unless "none" is ticked. OK hands
/// back the ticked ids of 0 and above, in box order.
/// </summary>
public sealed class SelectActiveTime : GuildPicker
{
    public const string NoneName = "指定無し";
    public const int NoneId = -1;
    public const int AllId = 0;
    private const float ColumnPitch = 270;
    private const float RowPitch = 72;
    private const int Columns = 2;

    [SerializeField, Required] private SelectCheckBox[] _buttons = [];

    private readonly List<SelectCheckBox> _made = [];
    private Action<List<int>>? _onSubmit;

    /// <summary>The shown boxes, in order.</summary>
    public IReadOnlyList<SelectCheckBox> Boxes => _made.Where(b => b.GameObject.ActiveSelf).ToList();
    public IReadOnlyList<int> Ticked => _made.Where(b => b.Selected).Select(b => b.Id).ToList();

    public void Setup(bool isNone, IEnumerable<int> ids, Action<List<int>> onSubmit)
    {
        _onSubmit = onSubmit;
        var held = ids.ToHashSet();
        var rows = (MasterData.GuildActiveTimes ?? []).Select(t => (t.id, t.name ?? "")).ToList();
        for (var i = 0; i < rows.Count; i++) Show(i, rows[i].id, rows[i].Item2, held.Contains(rows[i].id));
        if (isNone) Show(rows.Count, NoneId, NoneName, held.Count == 0);
        var shown = rows.Count + (isNone ? 1 : 0);
        for (var i = shown; i < _made.Count; i++) _made[i].SetActive(false);
        SlideIn(Vorel.Message.Confirm("guild_active_time_select_message"));
    }

    private void Show(int index, int id, string name, bool ticked)
    {
        var box = Ensure(index);
        box.SetActive(true);
        box.Setup(id, name);
        box.Select(ticked);
    }

    private SelectCheckBox Ensure(int index)
    {
        if (_made.Count == 0) _made.AddRange(_buttons);
        if (_made.Count == 0) throw new InvalidOperationException("SelectActiveTime has no box to copy");
        while (_made.Count <= index)
        {
            var n = _made.Count;
            var copy = Copy(_made[0], n);
            copy.RectTransform.AnchoredPosition = _made[0].RectTransform.AnchoredPosition +
                new Vector2(ColumnPitch * (n % Columns), -RowPitch * (n / Columns));
            _made.Add(copy);
        }
        var box = _made[index];
        box.Bind(BtnSelect);
        return box;
    }

    public void BtnSelect(SelectCheckBox box)
    {
        if (!IsOpen || box.Id == SelectCheckBox.SpareId) return;
        var shown = Boxes;
        var all = shown.FirstOrDefault(b => b.Id == AllId);
        var none = shown.FirstOrDefault(b => b.Id == NoneId);
        if (box.Selected)
        {
            if (box == none)
            {
                none.Select(false);
                all?.Select(true);
            }
            else if (box == all)
                foreach (var b in shown) b.Select(b.Id > 0);
            else
            {
                box.Select(false);
                if (all is not null && !shown.Any(b => b.Selected)) all.Select(true);
            }
        }
        else if (box == none)
            foreach (var b in shown) b.Select(b == none);
        else if (box == all)
            foreach (var b in shown) b.Select(b == all);
        else
        {
            all?.Select(false);
            none?.Select(false);
            box.Select(true);
        }
    }

    public void BtnSubmit()
    {
        if (!IsOpen) return;
        var submit = _onSubmit;
        _onSubmit = null;
        var ids = _made.Where(b => b.Id >= 0 && b.Selected).Select(b => b.Id).ToList();
        SlideOut();
        submit?.Invoke(ids);
    }

    public override void SetActive(bool value)
    {
        if (!value) _onSubmit = null;
        base.SetActive(value);
    }
}
