/*
 * Covers the result's home, restart and next-quest buttons, and how a skip tap is taken.
 * ResultEvent.Available decides from the rematch reply and the epilogue flag which of the two
 * offers look usable, while EnableSkip shows the buttons and starts their entry. The skip test
 * works on the flags of the shared scene state, where the tap hold and the time since the last tap
 * both matter.
 */
using BattleEngine;
using BattleEngine.UI;
using Vorel;

namespace Game.Tests.Battle;

/// <summary>The result buttons: their looks by the reply's offer, their entry, and the tutorial keeping two away.</summary>
public sealed partial class BattleResultViewTests
{
    /// <summary>
    /// The columns are the reply, whether an epilogue is pending, then the expected look of restart
    /// and of next quest. Without a reply both are unavailable.
    /// </summary>
    public static TheoryData<global::Model.RematchStatus?, bool, bool, bool> Offers => new()
    {
        { null, false, false, false },
        { new global::Model.RematchStatus { enable = true }, false, true, false },
        { new global::Model.RematchStatus { enable = false, next_quests = [new global::Model.UserAreaTree()] }, false, false, true },
        { new global::Model.RematchStatus { enable = true, next_quests = [new global::Model.UserAreaTree()] }, false, true, true },
        // A pending epilogue dims both, whatever the server allows.
        { new global::Model.RematchStatus { enable = true, next_quests = [new global::Model.UserAreaTree()] }, true, false, false },
    };

    [Theory]
    [MemberData(nameof(Offers))]
    public void Restart_and_next_quest_look_unavailable_unless_the_reply_offers_them(global::Model.RematchStatus? rematch, bool epilogue, bool retry, bool next) =>
        Assert.Equal((retry, next), ResultEvent.Available(rematch, epilogue));

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_buttons_slide_and_fade_in_and_a_dimmed_one_keeps_its_place(bool offered)
    {
        var (view, _) = Open();
        var buttons = view.Buttons!;
        // Read before EnableSkip, since the entry moves the button away from this place and has to
        // bring it back.
        var rest = buttons.RestartButton.RectTransform.AnchoredPosition;
        buttons.EnableSkip(offered, new global::Model.RematchStatus { enable = false }, epilogue: false);
        Host.Step(1);
        // The home button shows in both cases; the other two are active only if offered.
        Assert.Equal((true, offered, offered), (buttons.SkipButton.GameObject.ActiveSelf, buttons.RestartButton.GameObject.ActiveSelf, buttons.NextQuestButton.GameObject.ActiveSelf));
        Assert.True(buttons.SkipButton.Color.A < 0.5f, "the home button did not fade in");
        Assert.True(buttons.RestartButton.RectTransform.AnchoredPosition.Y > rest.Y, "restart did not come from above");
        // The extra 0.05 s carries the clock past the end of the entry, so the final values can be
        // compared exactly.
        Host.StepSeconds(ResultEvent.EntrySeconds + 0.05);
        Assert.Equal(1f, buttons.SkipButton.Color.A);
        Assert.Equal(rest, buttons.RestartButton.RectTransform.AnchoredPosition);
        // No rematch: dimmed, the home button not.
        Assert.InRange(buttons.RestartButton.Color.R, 0f, 0.4f);
        // Shown again, it comes from the same place.
        buttons.EnableSkip(offered, null, epilogue: false);
        Host.StepSeconds(ResultEvent.EntrySeconds + 0.05);
        // A second entry must not take the offset position as its new rest, or the button would
        // drift with each showing.
        Assert.Equal(rest, buttons.RestartButton.RectTransform.AnchoredPosition);
    }

    [Fact]
    public void The_skip_sets_the_skip_flag_then_presses_and_does_nothing_while_taps_are_held_back()
    {
        var (view, state) = Open();
        state.ResultTapTaboo = true;
        view.OnSkip();
        // While taps are held back the skip leaves both flags and the counter as they were.
        Assert.Equal((false, false, 0), (state.ResultSkip, state.ResultTapPress, view.Skips));
        Host.StepSeconds(0.15);
        state.ResultTapTaboo = false;
        view.OnSkip();
        // The first accepted skip raises ResultSkip and counts as one, but is not yet a press.
        Assert.Equal((true, false, 1), (state.ResultSkip, state.ResultTapPress, view.Skips));
        // Within 0.1 s of the last tap it is ignored; after it, the second skip is a press.
        view.OnSkip();
        Assert.Equal((false, 1), (state.ResultTapPress, view.Skips));
        Host.StepSeconds(0.15);
        view.OnSkip();
        Assert.Equal((true, 2), (state.ResultTapPress, view.Skips));
    }
}
