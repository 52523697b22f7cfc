/*
 * Drives the guild's choice pickers through simulated button presses and lets the host run until
 * each window has settled. Both tests enter as a player without a guild, open a form from the
 * portal, and open a picker from that form. The choice travels through GuildManager.State: the
 * test reads it there after the picker closes, then checks the text the reopened form shows. Each
 * press needs its target window up first, so nearly every press that opens or closes a window is
 * followed by a wait.
 */
using Guild;
using Platform;
using Platform.Graphs;
using Platform.UI;
using Vorel;

namespace EndToEnd.Tests;

/// <summary>
/// The plan, join-type and active-time pickers by presses on the search form (which offers "none") and the founding
/// form (which does not): the tick rules of all and none, what the decide button hands back, choices reused between
/// openings, and one answer for two quick taps.
/// </summary>
public sealed class GuildPickerFlowTests(ServerFixture fixture) : MenuScreenTest(fixture)
{
    private const string Portal = "Guild/Base/Portal";
    private const string Times = "Guild/Front/SelectActiveTime";

    /// <summary>
    /// An empty string stands for a guild screen that does not exist yet, so waits can poll this
    /// from the moment the scene change is requested.
    /// </summary>
    private static string GraphState => GuildManager.Instance?.GetComponent<GraphOwner>()?.CurrentRootStateName ?? "";
    private static Guild.UI.FrontCanvas Dialog => GuildManager.UIFront!;

    /// <summary>
    /// Presses the button component directly and does not wait. A path that finds nothing throws
    /// here, so callers first wait for the window that holds the button.
    /// </summary>
    private static void Press(string path) => GameObject.Find(path)!.GetComponent<Button>()!.Press();

    /// <summary>
    /// The starter-guild switch must be off before EnterHome, which brings in the player under the
    /// new key.
    /// </summary>
    private void EnterGuildless()
    {
        // A new player has no guild: she meets the portal.
        Server.StarterGuild = false;
        // A fresh key for each call keeps one test's player apart from another's.
        var key = Guid.NewGuid().ToString("N");
        EnterHome(key);
        Go(SceneSendKey.Guild);
        // Reaching the state is not enough, as the loading display may still be up. A missing
        // SceneFront counts as not loading.
        RunUntil(() => GraphState == "Portal" && SceneFront.Instance?.Loading.IsActive != true, "the portal");
    }

    /// <summary>
    /// One opening of the active-time picker: the form's times before, the boxes tapped by label, what is ticked then,
    /// and the times the form holds after the decide button.
    /// </summary>
    public sealed record TimeCase(string Name, bool Search, int[] Start, string[] Taps, int[] Ticked, int[] Answer);

    /// <summary>
    /// Ids as the cases use them: 0 is all, -1 is none, 1 to 7 are the single times. None is ticked
    /// as -1 but answered as an empty list. In the one-by-one case, all gives way to 1, then 1 and
    /// 3 are ticked, and the second tap on 早朝 leaves 3. Taking away the last time instead falls
    /// back to 0.
    /// </summary>
    private static readonly TimeCase[] TimeCases =
    [
        new("search, nothing chosen: only none ticked, none answered", true, [], [], [-1], []),
        new("search: a time clears none", true, [], ["夜"], [6], [6]),
        new("search: unticking none ticks all", true, [], ["指定無し"], [0], [0]),
        new("search: ticking none clears every other box", true, [2, 3], ["指定無し"], [-1], []),
        new("search: ticking all clears the times", true, [2, 3], ["終日"], [0], [0]),
        new("search: unticking all ticks every time", true, [0], ["終日"], [1, 2, 3, 4, 5, 6, 7], [1, 2, 3, 4, 5, 6, 7]),
        new("search: unticking the last time ticks all", true, [6], ["夜"], [0], [0]),
        new("search: times ticked one by one stay times", true, [0], ["早朝", "昼", "早朝"], [3], [3]),
        new("founding, all held: no none box", false, [0], [], [0], [0]),
        new("founding: two times clear all", false, [0], ["早朝", "昼"], [1, 3], [1, 3]),
        new("founding: unticking all ticks every time, never none", false, [0], ["終日"], [1, 2, 3, 4, 5, 6, 7], [1, 2, 3, 4, 5, 6, 7]),
        new("founding: unticking the last time ticks all", false, [5], ["夕方"], [0], [0]),
        new("founding, nothing held: nothing ticked, the empty answer not taken", false, [], [], [], []),
    ];

    /// <summary>The founding's explanation comes before its form: yes.</summary>
    private void YesToTheExplanation()
    {
        RunUntil(() => Dialog.Popup.IsOpen && !Dialog.Popup.IsClosing, "the founding's explanation");
        Press("Guild/Front/Popup/Panel/Submit");
    }

    /// <summary>
    /// Runs the whole table in one visit, the search cases first, so the same picker serves both
    /// forms and must add or drop its none box between them.
    /// </summary>
    [Fact]
    public void The_active_time_picker_follows_its_all_and_none_rules_on_the_search_and_the_founding_form()
    {
        EnterGuildless();
        foreach (var search in new[] { true, false })
        {
            Guild.UI.GuildForm form = search ? Dialog.Search : Dialog.CreateInput;
            var panel = search ? "Guild/Front/Search/Panel/" : "Guild/Front/Create/Panel/";
            Press(Portal + (search ? "/Search" : "/Create"));
            if (!search) YesToTheExplanation();
            RunUntil(() => form.IsOpen && !form.IsClosing, "the form");
            foreach (var c in TimeCases.Where(c => c.Search == search))
            {
                // Set before the picker opens, since the picker takes its first ticks from here.
                // The spread makes a new collection, so the shared static table is not handed to
                // the program.
                GuildManager.State!.GuildActiveTimes = [.. c.Start];
                Press(panel + "Active");
                RunUntil(() => Dialog.SelectActiveTime.IsOpen, c.Name + ": the picker");
                Assert.False(form.IsOpen);
                var labels = Dialog.SelectActiveTime.Boxes.Select(b => b.Label).ToList();
                // All, seven times and, on the search form only, none.
                Assert.Equal(search ? 9 : 8, labels.Count);
                Assert.Equal(search, labels.Contains("指定無し"));
                // Boxes are addressed by their position, not by time id, so the label is looked up
                // in the list just read. No frame runs between taps, so each tap must settle its
                // ticks at once.
                foreach (var tap in c.Taps) Press($"{Times}/Window/Boxes/Box{labels.IndexOf(tap)}");
                // The comparison is by order as well as content, so Ticked has to list ids in the
                // table's order.
                Assert.True(c.Ticked.SequenceEqual(Dialog.SelectActiveTime.Ticked), $"{c.Name}: ticked {string.Join(",", Dialog.SelectActiveTime.Ticked)}");
                // A ticked box wears the ticked frame.
                Assert.All(Dialog.SelectActiveTime.Boxes, b => Assert.Equal(b.Selected ? "pictures/guild/frame_check_1.png" : "pictures/guild/frame_check_0.png", b.FrameName));
                Press(Times + "/Window/Submit");
                // Waits for the picker's object to go inactive as well, so the next case does not
                // start while it is still leaving.
                RunUntil(() => form.IsOpen && !Dialog.SelectActiveTime.GameObject.ActiveSelf, c.Name + ": the form again");
                Assert.True(c.Answer.SequenceEqual(GuildManager.State!.GuildActiveTimes), $"{c.Name}: answered {string.Join(",", GuildManager.State!.GuildActiveTimes)}");
                // The shown text is compared with the model's own wording for the expected ids,
                // which ties the label to the answer.
                Assert.Equal(Model.Guild.GetActiveTimeNames(c.Answer), form.ActiveShown);
            }
            Press(panel + (search ? "Close" : "Cancel"));
            RunUntil(() => GraphState == "Portal" && !form.IsOpen, "the portal again");
        }
    }

    [Fact]
    public void A_single_choice_picker_answers_its_first_tap_once_and_reuses_its_choices_between_openings()
    {
        EnterGuildless();
        var picker = Dialog.SelectPlanType;
        const string choices = "Guild/Front/SelectPlanType/Window/Choices";
        // Counts the child objects, hidden ones included, so it tells buttons created from choices
        // offered.
        int Made() => GameObject.Find(choices)!.Transform.ChildCount;

        Press(Portal + "/Search");
        RunUntil(() => Dialog.Search.IsOpen && !Dialog.Search.IsClosing, "the search form");
        Press("Guild/Front/Search/Panel/Plan");
        RunUntil(() => picker.IsOpen, "the plan picker");
        Assert.Equal(["まったり", "ほどほど", "がっつり", "指定なし"], picker.Names);
        Assert.Equal(4, Made());
        // Two quick taps: the first answers, the second finds the window leaving.
        Press(choices + "/Choice2");
        Press(choices + "/Choice0");
        RunUntil(() => Dialog.Search.IsOpen && !picker.GameObject.ActiveSelf, "the form again, the picker gone");
        // Choice2 is the third button and gives plan 3. Had the second tap counted, the plan would
        // be 1.
        Assert.Equal((3, "がっつり"), (GuildManager.State!.GuildPlanType, Dialog.Search.PlanShown));

        // The search's own opening again: "none" chosen.
        Press("Guild/Front/Search/Panel/Plan");
        RunUntil(() => picker.IsOpen, "the plan picker again");
        Press(choices + "/Choice3");
        RunUntil(() => Dialog.Search.IsOpen, "the form again");
        // The none button sits last, at index 3, yet answers 0 and not 4.
        Assert.Equal((0, "指定なし"), (GuildManager.State!.GuildPlanType, Dialog.Search.PlanShown));
        Press("Guild/Front/Search/Panel/Close");
        RunUntil(() => GraphState == "Portal" && !Dialog.Search.IsOpen, "the portal");

        // The founding form offers no "none": the fourth choice is hidden, none made anew.
        Press(Portal + "/Create");
        YesToTheExplanation();
        RunUntil(() => Dialog.CreateInput.IsOpen && !Dialog.CreateInput.IsClosing, "the founding form");
        Press("Guild/Front/Create/Panel/Plan");
        RunUntil(() => picker.IsOpen, "the plan picker on the founding form");
        // Names lists only what is offered, three here, while the child count below stays at four
        // from the search form's openings.
        Assert.Equal(["まったり", "ほどほど", "がっつり"], picker.Names);
        Assert.Equal(4, Made());
        Press(choices + "/Choice1");
        RunUntil(() => Dialog.CreateInput.IsOpen, "the founding form again");
        Assert.Equal((2, "ほどほど"), (GuildManager.State!.GuildPlanType, Dialog.CreateInput.PlanShown));
    }
}
