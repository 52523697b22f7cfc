using System.Text.Json.Nodes;
using Platform;

namespace Game.Tests.Assets;

/// <summary>
/// A battle fixture stands for a quest of the built-in server's master: the battle screen shows the fixture's quest
/// name, so it must be the name the quest list showed for the same quest.
/// </summary>
public sealed class BattleFixtureQuestTests
{
    private static readonly ContentLoader Content = ContentLoader.FromRepository();

    [Fact]
    public void Every_battle_fixture_of_a_master_quest_names_it_as_the_master_does()
    {
        var masterFile = Path.Combine(Content.Root, "..", "tools", "TestServer", "fixtures", "master_data", "quests.json");
        var master = JsonNode.Parse(File.ReadAllText(masterFile))!["quests"]!.AsArray().Select(q => q!.AsObject())
            .ToDictionary(q => q["id"]!.GetValue<int>(), q => q["name"]!.GetValue<string>());
        var files = Content.List("battles", ".json").Where(f => f.Count(c => c == '/') == 1).ToList();
        var checkedFiles = 0;
        foreach (var file in files)
        {
            var (questId, session) = BattleEngine.BattleFixtures.Parse(Content.ReadText(file), file);
            // A fixture of a quest the master does not hold (a test-only fight) has no name to agree with.
            if (!master.TryGetValue(questId, out var name)) continue;
            Assert.True((name, name) == (session.quest_name, session.quest?.name),
                $"{file}: quest {questId} is \"{name}\" in the master, the fixture says \"{session.quest_name}\" / \"{session.quest?.name}\"");
            checkedFiles++;
        }
        Assert.True(checkedFiles >= 6, $"only {checkedFiles} fixtures name a master quest");
    }
}
