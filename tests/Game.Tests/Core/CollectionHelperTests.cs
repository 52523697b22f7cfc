/*
 * Pins down the edge cases of the collection, delegate, enum, rotation, bit flag and sort mode
 * helpers. The tests are independent and need no running engine. Most feed a helper a null, empty,
 * out-of-range or tied input and state the exact result, so they show which helpers fall back to a
 * default and which throw. Where logging is part of the behaviour, a LogCapture is opened before
 * the call and its entries are read afterwards.
 */
using Platform;
using Vorel;
using Vorel.Extensions;
using Vorel.Sort;

namespace Game.Tests.Core;

public class CollectionHelperTests
{
    private static readonly List<string> Abc = ["a", "b", "c"];

    [Theory]
    [InlineData(0, "a")]
    [InlineData(2, "c")]
    [InlineData(3, null)]
    [InlineData(-1, null)]
    public void Index_lookups_outside_the_list_give_the_default(int index, string? expected)
    {
        Assert.Equal(expected, Abc.TryFindIndex(index));
        // The same rows serve the overload with a fallback: wherever the plain lookup gives null,
        // this one must give "x".
        Assert.Equal(expected ?? "x", Abc.TryFindIndex(index, "x"));
        Assert.Null(((List<string>?)null).TryFindIndex(index));
    }

    [Theory]
    [InlineData(7, "b")]
    [InlineData(3, "a")]
    [InlineData(-1, null)]
    public void Repeat_index_cycles(int index, string? expected)
    {
        // The index wraps by the count, so 7 in a list of three is 7 % 3 = 1, "b". A negative
        // index does not wrap and gives the default.
        Assert.Equal(expected, Abc.TryFindRepeatIndex(index));
        // Select hides the list behind a plain sequence, so the result must not depend on having
        // an indexer.
        Assert.Equal(expected, Abc.Select(x => x).TryFindRepeatIndex(index));
    }

    [Fact]
    public void Null_lists_behave_as_empty()
    {
        List<int>? none = null;
        Assert.True(none.IsNullOrEmpty());
        Assert.Equal(0, none.TryCount());
        Assert.Equal(0, none.CountData(null));
        Assert.Equal(0, none.SumData(x => x));
        Assert.Equal(-1, none.FindDataIndex(_ => true));
        Assert.False(none.AnyData(_ => true));
        // On no elements AllData is true and AnyData false, whatever the predicate says, so a null
        // list passes an "all" check.
        Assert.True(none.AllData(_ => false));
        Assert.Empty(GenericExtensions.ToHashSet<int>(none));
        Assert.Null(((Dictionary<string, string>?)null).TryGetValue("k"));
        Assert.Equal(0, new Dictionary<string, int> { ["a"] = 1 }.TryGetValue("b"));
        Assert.Equal(string.Empty, ((List<int>?)null).ToStringContents());
    }

    [Fact]
    public void AllData_tests_every_element_even_after_a_failure()
    {
        var seen = new List<int>();
        // The predicate already fails at 1 and still sees 2 and 3, so side effects in it reach the
        // whole list. AnyData, below, stops at its first match.
        Assert.False(new List<int> { 1, 2, 3 }.AllData(x => { seen.Add(x); return x != 1; }));
        Assert.Equal([1, 2, 3], seen);
        seen.Clear();
        Assert.True(new List<int> { 1, 2, 3 }.AnyData(x => { seen.Add(x); return x == 2; }));
        Assert.Equal([1, 2], seen);
    }

    [Fact]
    public void Counts_sums_finds_and_extremes()
    {
        var list = new List<(string Name, int Key)> { ("x", 3), ("y", 5), ("z", 5), ("w", 1) };
        // A null predicate counts everything.
        Assert.Equal(4, list.CountData(null));
        Assert.Equal(2, list.CountData(e => e.Key == 5));
        Assert.Equal(14, list.SumData(e => e.Key));
        Assert.Equal("y", list.FindData(e => e.Key == 5).Name);
        Assert.Equal(1, list.FindDataIndex(e => e.Key == 5));
        // y and z tie at 5, and the earlier one wins, so list order decides between equals.
        Assert.Equal("y", list.FindMax(e => e.Key).Name);
        Assert.Equal("w", list.FindMin(e => e.Key).Name);
        // An empty list has no extreme to return, so this throws where the other helpers fall back
        // to a default.
        Assert.Throws<InvalidOperationException>(() => new List<int>().FindMax(x => x));
        Assert.Equal("x\ny\nz\nw\n", list.ToStringContents(e => e.Name));
    }

    [Fact]
    public void Try_and_TrySafe()
    {
        // False means there was no action to run. Try lets an exception through to the caller,
        // while TrySafe logs it and returns false, so its false can also mean a failure.
        Assert.False(((Action?)null).Try());
        var hits = 0;
        Assert.True(((Action)(() => hits++)).Try());
        Assert.True(((Action<int>)(v => hits += v)).Try(10));
        Assert.Equal(11, hits);
        Action boom = () => throw new InvalidOperationException("x");
        Assert.Throws<InvalidOperationException>(() => boom.Try());
        using var log = new LogCapture();
        Assert.False(boom.TrySafe());
        Assert.False(((Action<int>)(_ => throw new InvalidOperationException("y"))).TrySafe(1));
        Assert.Equal(2, log.Entries.Count(e => e.Level == LogLevel.Exception));
    }

    [Fact]
    public void Lazy_filters_and_the_log_dump()
    {
        string?[] items = ["a", null, "b"];
        Assert.Equal(["a", "b"], items.TrimNull());
        // The selector's result is what is kept or dropped: "c" maps to null and disappears.
        Assert.Equal(["ab"], new[] { "ab", "c" }.TrimNull(s => s.Length > 1 ? s : null));
        Assert.Equal([2, 4], new[] { 1, 2, 3, 4 }.DoWhere(true, x => x % 2 == 0));
        // With the flag false the filter is skipped and everything passes.
        Assert.Equal([1, 2, 3, 4], new[] { 1, 2, 3, 4 }.DoWhere(false, x => x % 2 == 0));
        using var log = new LogCapture();
        var seq = new[] { 1, 2 };
        // The very same sequence comes back, so the call can sit inside a chain.
        Assert.Same(seq, seq.OutputLog('|', "head", "foot"));
        // The separator follows each element, the last one too, which is why a bar stands before
        // the foot.
        Assert.Contains(log.Entries, e => e.Message == "head\n1|2|foot\n");
        seq.OutputLog(';');
        Assert.Contains(log.Entries, e => e.Message == "1;2;");
    }

    [Fact]
    public void Enum_parsing()
    {
        // Case is ignored unless the second argument is false. A failed parse leaves None in v.
        Assert.True(EnumCommon<JobView>.TryParse("level", out var v));
        Assert.Equal(JobView.Level, v);
        Assert.False(EnumCommon<JobView>.TryParse("level", false, out v));
        Assert.Equal(JobView.None, v);
        Assert.True(EnumCommon<JobView>.TryParse(6, out v));
        Assert.Equal(JobView.Skill, v);
        // A number with no defined member is refused instead of being cast.
        Assert.False(EnumCommon<JobView>.TryParse(42, out v));
        Assert.Equal(JobView.None, v);
        Assert.False(EnumCommon<JobView>.TryParse((string?)null, out _));
        Assert.Equal(JobView.Name, EnumCommon<JobView>.Parse("7"));
        Assert.Throws<ArgumentException>(() => EnumCommon<JobView>.Parse("nope"));
    }

    /// <summary>
    /// The element at the index comes first and those before it move to the end: index 2 turns abcd
    /// into cdab. Index -1 and an index equal to the length leave the order as it is.
    /// </summary>
    [Theory]
    [InlineData(2, "cdab")]
    [InlineData(-1, "abcd")]
    [InlineData(0, "abcd")]
    [InlineData(4, "abcd")]
    [InlineData(3, "dabc")]
    public void Center_sort_rotates(int index, string expected) =>
        Assert.Equal(expected, string.Concat(ArrayManager.CenterSort(index, "abcd".ToCharArray())));

    [Fact]
    public void Center_sort_refuses_an_index_outside_the_list() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => ArrayManager.CenterSort(5, new[] { 1, 2 }));

    [Fact]
    public void Bit_flags()
    {
        // One shared bit is enough: 6 & 3 is 2, which is not zero, while 4 & 3 is 0.
        Assert.True(6.HasBitFlag(3));
        Assert.False(4.HasBitFlag(3));
        // The shift count wraps at 32, so 33 gives 1 << 1 = 2.
        Assert.Equal(2, 33.ToFlag());
        Assert.Equal(7, 4.SetBitFlag(3));
        Assert.True(JobView.Element.HasBitFlag(1));
        Assert.True(3.HasBitFlag(PictureView.SKill));
        Assert.False(JobView.Type1.HasBitFlag(PictureView.SKill));
        Assert.Equal(6, 4.SetBitFlag(PictureView.SKill));
    }

    [Fact]
    public void Sort_modes_cycle_and_name_their_labels()
    {
        Assert.Equal(JobView.None, JobView.Name.Next());
        var walk = new List<JobView>();
        // Starting after None and stopping on return to it counts the other modes. The loop ends
        // only if Next passes through None again.
        for (var v = JobView.None.Next(); v != JobView.None; v = v.Next()) walk.Add(v);
        Assert.Equal(7, walk.Count);
        Assert.Equal(PictureView.Name, PictureView.SKill.Next());
        // PictureView's cycle leaves None out: it leads in to Name, but SKill goes back to Name
        // and not to None.
        Assert.Equal(PictureView.Name, PictureView.None.Next());
        Assert.Equal(PictureView.SKill, PictureView.Name.Next());
        Assert.Equal(MateriaCondition.All, MateriaCondition.No.Next());
        // A value outside the enum restarts the cycle at All.
        Assert.Equal(MateriaCondition.All, ((MateriaCondition)9).Next());
        Assert.Equal(Switch.Off, Switch.On.Next());
        Assert.Equal("btnlabel_soul_display_weapontype2", JobView.Type2.Label());
        Assert.Equal("btnlabel_soul_display_party", JobView.None.Label());
        Assert.Equal("スキル", PictureView.SKill.LabelText());
        Assert.Equal(string.Empty, PictureView.None.LabelText());
    }
}
