namespace Vorel.Sort.UI;

// Selection state of the panels' toggle groups, kept apart from their drawing (which the UI
// toolkit supplies). Changed only by the player's clicks or by the panel's own calls.

/// <summary>A group with one selected index.</summary>
public class ToggleState
{
    private int? _overrideInitial;

    public ToggleState(int initialSelect = 0)
    {
        InitialSelect = initialSelect;
        Value = initialSelect;
    }

    public int InitialSelect { get; }

    /// <summary>The current selection: an index, or a bit set for a multi group.</summary>
    public int Value { get; protected set; }

    /// <summary>How often the toggles were redrawn; the drawing layer follows it.</summary>
    public int Redraws { get; private set; }

    public bool Enabled { get; private set; } = true;

    protected int Initial => _overrideInitial ?? InitialSelect;

    public virtual void Change(int select)
    {
        Value = select;
        Redraw(true);
    }

    public void SelectReset(bool refresh)
    {
        Value = Math.Max(0, Initial);
        Redraw(refresh);
    }

    public void SetOverrideInitializeSelect(int value) => _overrideInitial = value;

    public void ClearOverrideInitializeSelect() => _overrideInitial = null;

    public void SetGroupEnable(bool setEnable)
    {
        Platform.Log.Debug("ToggleGroup SetGroupEnabled:" + setEnable);
        Enabled = setEnable;
    }

    protected void Redraw(bool refresh)
    {
        if (refresh) Redraws++;
    }
}

/// <summary>A group whose value is a bit set; bit value 1 is its all (or none) toggle.</summary>
public sealed class MultiToggleState(int initialSelect = 1) : ToggleState(initialSelect)
{
    public void ChangeFromFlag(int select, bool containsFlagChange, bool refresh)
    {
        if (select == 1)
        {
            Value = 1;
        }
        else
        {
            var combined = containsFlagChange && (Value & select) != 0 ? Value & ~select : Value | select;
            // Nothing chosen any more falls back to the initial choice.
            Value = combined < 2 ? Initial : combined & ~1;
        }
        Redraw(refresh);
    }

    public override void Change(int select) => ChangeFromFlag(1 << select, true, true);
}
