namespace SpreadSheet;

/// <summary>A fixed text table: rows in sheet order, looked up by a predicate.</summary>
public interface ISpreadSheet<TRow>
{
    TRow GetData(Func<TRow, bool> choice);

    TRow[] GetDatas(Func<TRow, bool> choice);
}

/// <summary>One sheet row: a lookup key and its display text (null both when made empty).</summary>
public abstract class SheetRow
{
    public string? key;
    public string? text;

    protected SheetRow() { }

    /// <summary>Cell 0 is the key, cell 1 the text; further cells (notes) are ignored.</summary>
    protected SheetRow(string[] cells)
    {
        ArgumentNullException.ThrowIfNull(cells);
        key = cells.Length > 0 ? cells[0] : null;
        text = cells.Length > 1 ? cells[1] : null;
    }
}

/// <summary>The shared shape of every table: the rows of one sheet.</summary>
public abstract class SheetTable<TRow> : ISpreadSheet<TRow> where TRow : SheetRow, new()
{
    public TRow[] data = [];

    public abstract string SheetName { get; }

    /// <summary>The first row the choice accepts, or a new empty row (never null).</summary>
    public TRow GetData(Func<TRow, bool> choice)
    {
        foreach (var row in data)
            if (choice(row)) return row;
        return new TRow();
    }

    public TRow[] GetDatas(Func<TRow, bool> choice) => data.Where(choice).ToArray();

    public void SetValues(IEnumerable<TRow> values) => data = [.. values];

    /// <summary>Makes a row of this table from sheet cells.</summary>
    public abstract TRow MakeRow(string[] cells);
}

public sealed class ConfirmData : SheetRow
{
    public ConfirmData() { }
    public ConfirmData(string[] cells) : base(cells) { }
}

public sealed class FloatingErrorData : SheetRow
{
    public FloatingErrorData() { }
    public FloatingErrorData(string[] cells) : base(cells) { }
}

public sealed class LabelTextData : SheetRow
{
    public LabelTextData() { }
    public LabelTextData(string[] cells) : base(cells) { }
}

public sealed class ListEmptyData : SheetRow
{
    public ListEmptyData() { }
    public ListEmptyData(string[] cells) : base(cells) { }
}

public sealed class NaviHeaderData : SheetRow
{
    public NaviHeaderData() { }
    public NaviHeaderData(string[] cells) : base(cells) { }
}

public sealed class SortContentTitlesData : SheetRow
{
    public SortContentTitlesData() { }
    public SortContentTitlesData(string[] cells) : base(cells) { }
}

public sealed class AnalyticsEventData : SheetRow
{
    public AnalyticsEventData() { }
    public AnalyticsEventData(string[] cells) : base(cells) { }
}

/// <summary>Texts and titles of confirmation dialogs.</summary>
public sealed class Confirm : SheetTable<ConfirmData>
{
    public const string Sheet = "Confirm";
    public override string SheetName => Sheet;
    public override ConfirmData MakeRow(string[] cells) => new(cells);
}

/// <summary>Short notes shown when an action is not possible.</summary>
public sealed class FloatingError : SheetTable<FloatingErrorData>
{
    public const string Sheet = "FloatingError";
    public override string SheetName => Sheet;
    public override FloatingErrorData MakeRow(string[] cells) => new(cells);
}

/// <summary>Labels, titles and formats of screen texts.</summary>
public sealed class LabelText : SheetTable<LabelTextData>
{
    public const string Sheet = "LabelText";
    public override string SheetName => Sheet;
    public override LabelTextData MakeRow(string[] cells) => new(cells);
}

/// <summary>Messages shown in place of an empty list.</summary>
public sealed class ListEmpty : SheetTable<ListEmptyData>
{
    public const string Sheet = "ListEmpty";
    public override string SheetName => Sheet;
    public override ListEmptyData MakeRow(string[] cells) => new(cells);
}

/// <summary>Main ("_main") and sub ("_sub") lines of a screen's navigation header.</summary>
public sealed class NaviHeader : SheetTable<NaviHeaderData>
{
    public const string Sheet = "NaviHeader";
    public override string SheetName => Sheet;
    public override NaviHeaderData MakeRow(string[] cells) => new(cells);
}

/// <summary>Section titles of the sort and filter menus.</summary>
public sealed class SortContentTitles : SheetTable<SortContentTitlesData>
{
    public const string Sheet = "SortContentTitles";
    public override string SheetName => Sheet;
    public override SortContentTitlesData MakeRow(string[] cells) => new(cells);
}

/// <summary>Analytics event names to the analytics service's event tokens.</summary>
public sealed class AnalyticsEvent : SheetTable<AnalyticsEventData>
{
    public const string Sheet = "AnalyticsEvent";
    public override string SheetName => Sheet;
    public override AnalyticsEventData MakeRow(string[] cells) => new(cells);
}
