using Memory;
using Memory.Task;

namespace Game.Tests.Screens.Memory;

public sealed class MemoryDataTests
{
    private static global::Model.UserChapter Chapter(int id, int part, int sequence) =>
        new() { chapter_id = id, chapter = new global::Model.Chapter { id = id, part_id = part, sequence = sequence, name = "c" + id } };

    private static MemoryData Data()
    {
        var data = new MemoryData();
        data.SetScenarioData(new global::Model.UserScenarioData
        {
            user_parts = [new() { part_id = 5, part = new() { id = 5, sequence = 2 } }, new() { part_id = 3, part = new() { id = 3, sequence = 1 } }],
            user_chapters = [Chapter(12, 3, 2), Chapter(14, 5, 1), Chapter(10, 3, 1), Chapter(11, 3, 1)],
            user_scenarios = [new() { scenario_id = 9, scenario = new() { id = 9, chapter_id = 10 } }, new() { scenario_id = 7, scenario = new() { id = 7, chapter_id = 10 } }],
        });
        return data;
    }

    [Theory]
    [InlineData(3, 12, 3, 12)] // both held, the chapter of that part: its scenario list
    [InlineData(5, 12, 5, 0)] // the chapter belongs to another part: the part's chapter list
    [InlineData(4, 12, 0, 0)] // a part the player lacks: the part list
    [InlineData(0, 12, 0, 0)] // a chapter without a part is ignored
    [InlineData(3, 99, 3, 0)] // a chapter the player lacks
    [InlineData(3, 0, 3, 0)]
    public void A_pre_selection_keeps_only_what_the_player_has_and_what_belongs_together(int part, int chapter, int expectedPart, int expectedChapter) =>
        Assert.Equal((expectedPart, expectedChapter), ActionLoad.CheckSelection(part, chapter, Data()));

    [Fact]
    public void Lists_are_sorted_by_sequence_keeping_the_reply_order_of_equals_and_scenarios_by_id()
    {
        var data = Data();
        Assert.Equal([3, 5], data.SortParts!.Select(p => p.part_id));
        data.SelectPart(3);
        Assert.Equal([10, 11, 12], data.SortChapters!.Select(c => c.chapter_id));
        data.SelectChapter(10);
        Assert.Equal([7, 9], data.SortScenarios!.Select(s => s.scenario_id));
        Assert.Null(data.FindUserScenario(8));
    }
}
