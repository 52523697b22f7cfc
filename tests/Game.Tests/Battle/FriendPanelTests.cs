/*
 * Drives the friend panel and its cut-in with hand-made members and reads back the ids, texts and
 * marks they settle on. The constructor instantiates the prefab under the base class's canvas, and
 * states that depend on animation are reached by stepping the host a frame at a time. Partner
 * choice is checked on the drawn cut-in and on its headless counterpart, since both have to agree.
 * The set-up test also needs battle data for the player's own user id, and ends that battle
 * itself.
 */
using BattleEngine;
using BattleEngine.UI;
using Game.Tests.CoreUi;
using Platform;

namespace Game.Tests.Battle;

/// <summary>The co-op panel and the friend attack cut-in, built from the authored prefab without a battle.</summary>
public sealed class FriendPanelTests : WidgetTest
{
    private readonly MultiBattle _panel;

    public FriendPanelTests()
    {
        var template = Engine.Current.Content.LoadPrefab("MultiBattle")!;
        _panel = EngineObject.Instantiate(template, Canvas).GetComponent<MultiBattle>()!;
        _panel.SetActive(true);
    }

    /// <summary>
    /// Every id steps with the partner's index and starts from its own base, so a value tells both
    /// the partner and the field it came from: partner 1 has weapon 1002, voice 3002 and effect 12.
    /// </summary>
    private static FriendPlayer Friend(int counter, int partners, bool pause = false, bool retreat = false)
    {
        var list = Enumerable.Range(0, partners).Select(i => new FriendPartner(101 + i, 1001 + i, 2001 + i, 3001 + i, 11 + i)).ToArray();
        return new FriendPlayer(new FriendData(2, "ともだち", "剣士", 0, list) { UpdateCounter = counter, IsPause = pause, IsRetreat = retreat });
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_set_up_shows_the_layer_with_a_panel_for_each_member_but_the_player_and_her_pause_and_retreat_show_on_it(bool alone)
    {
        BattleManager.Bundles = NoBattleBundles.Instance;
        var data = BattleDataSetup.Setup(BattleFixture.Session(), 1, new RecordingSink());
        try
        {
            // The list tells the player from her friends by the battle's user id, so the ids are
            // derived from the session: the same id gets no panel, the next one does.
            var list = new FriendList();
            var me = new FriendPlayer(new FriendData(data.Basic.UserId, "わたし", "剣士", 0, []));
            var friend = new FriendPlayer(new FriendData(data.Basic.UserId + 1, "ともだち", "剣士", 0, []));
            list.Add(me);
            if (!alone) list.Add(friend);
            // Hidden again because the constructor has shown it; otherwise the ActiveSelf check
            // would pass without Setup doing anything.
            _panel.SetActive(false);
            list.Setup(_panel);
            Assert.True(_panel.GameObject.ActiveSelf);
            Assert.Null(me.UIBattle);
            Assert.Equal(alone ? 0 : 1, _panel.Count);
            // Without a panel her pause is recorded all the same.
            me.SetPause(true);
            Assert.True(me.Data.IsPause);
            if (alone) return;
            Assert.Same(_panel.Of(friend.Data.UserId), friend.UIBattle);
            friend.SetPause(true);
            Assert.True(friend.UIBattle!.PauseShown);
            friend.SetRetreat();
            // A pause after the retreat must not bring the pause mark back beside the getaway
            // mark.
            friend.SetPause(true);
            Assert.Equal((false, true), (friend.UIBattle.PauseShown, friend.UIBattle.GetawayShown));
        }
        finally
        {
            BattleManager.End();
        }
    }

    /// <summary>
    /// The partner's index is the counter modulo the number of partners: counter 4 with 3 partners
    /// gives 1, counter 5 gives 2, and a lone partner is chosen whatever the counter says.
    /// </summary>
    [Theory]
    [InlineData(4, 3, 1)]
    [InlineData(0, 3, 0)]
    [InlineData(5, 3, 2)]
    [InlineData(7, 1, 0)]
    public void Each_attack_of_a_friend_shows_her_next_partner(int counter, int partners, int shown)
    {
        var entry = _panel.Entry;
        entry.Setup(Friend(counter, partners));
        Assert.Equal((1001 + shown, 11 + shown, 3001 + shown), (entry.WeaponId, entry.EffectId, entry.VoiceId));
        Assert.Equal("ともだちの攻撃!!", entry.Message);
        // The headless cut-in, which a run without a screen keeps, chooses the same partner.
        var headless = new HeadlessFriendEntry();
        headless.Setup(Friend(counter, partners));
        Assert.Equal((entry.WeaponId, entry.EffectId, entry.VoiceId), (headless.WeaponId, headless.EffectId, headless.VoiceId));
    }

    [Fact]
    public void A_friend_without_partners_attacks_without_an_effect()
    {
        // With an empty list there is nothing to take a remainder by, so the rule answers null and
        // the cut-in falls back to ids of 0 instead of throwing.
        _panel.Entry.Setup(Friend(3, 0));
        Assert.Equal((0, 0, 0), (_panel.Entry.WeaponId, _panel.Entry.EffectId, _panel.Entry.VoiceId));
        Assert.Null(FriendEntryRules.Partner(Friend(3, 0).Data));
    }

    [Fact]
    public void The_cut_in_ends_when_its_show_has_played_through_and_then_folds_back_to_wait()
    {
        var entry = _panel.Entry;
        // The cut-in has not run a frame yet, so one is stepped before its waiting state is read.
        Host.Step(1);
        Assert.True(entry.IsWait);
        entry.Setup(Friend(0, 1));
        var show = entry.ShowEntry();
        var steps = 0;
        // The enumerator is pumped by hand: MoveNext asks whether the show goes on, then a host
        // step moves the animation forward. A show that never ends stops at 600 steps, one more
        // than the range below accepts, and so fails.
        while (show.MoveNext() && steps < 600)
        {
            Host.Step(1);
            steps++;
        }
        // The show lasts 1.4 s: it cannot end within its first second, and ends well before ten.
        Assert.InRange(steps, 60, 600 - 1);
        Assert.False(entry.IsWait);
        // Folding back takes frames of its own after the show has ended, so up to 30 are allowed
        // for it.
        for (var i = 0; i < 30 && !entry.IsWait; i++) Host.Step(1);
        Assert.True(entry.IsWait);
    }

    [Fact]
    public void A_cut_in_that_never_enters_its_show_does_not_end()
    {
        var entry = _panel.Entry;
        // Without its animator the cut-in never reaches the show state. The enumerator must keep
        // waiting and not take the missing state for a finished show; 200 frames is well beyond
        // the 1.4 s a real show takes.
        entry.GameObject.GetComponent<Platform.Animation.Animator>()!.Enabled = false;
        var show = entry.ShowEntry();
        for (var i = 0; i < 200; i++)
        {
            Assert.True(show.MoveNext());
            Host.Step(1);
        }
    }

    [Fact]
    public void Clearing_the_cut_in_empties_its_line_and_pictures_and_keeps_the_chosen_ids()
    {
        var entry = _panel.Entry;
        entry.Setup(Friend(4, 3));
        entry.Clear();
        Assert.Equal("", entry.Message);
        Assert.False(entry.WeaponImage.Enabled);
        Assert.False(entry.PartnerImage.Enabled);
        // Counter 4 of 3 partners chose index 1, and those ids outlive the clearing, which touches
        // the text and pictures.
        Assert.Equal((1002, 12, 3002), (entry.WeaponId, entry.EffectId, entry.VoiceId));
    }

    [Fact]
    public void Entries_show_pause_and_getaway_as_the_member_stands_and_follow_her_changes()
    {
        // Both flags are set on purpose: when a member is created paused and gone, getaway wins
        // and the pause mark stays hidden.
        var gone = _panel.CreateFriend(Friend(0, 1, pause: true, retreat: true));
        Assert.True(gone.GetawayShown);
        Assert.False(gone.PauseShown);

        var paused = _panel.CreateFriend(new FriendPlayer(new FriendData(3, "b", "t", 0, [new FriendPartner(101, 1, 1, 1, 1)]) { IsPause = true }));
        Assert.True(paused.PauseShown);
        Assert.False(paused.GetawayShown);
        paused.Retreat();
        Assert.False(paused.PauseShown);
        Assert.True(paused.GetawayShown);
        Assert.Equal(2, _panel.Grid.Transform.ChildCount);
        Assert.Same(paused, _panel.Of(3));

        _panel.Clear();
        // Gives the cleared entries a frame to leave the grid before its children are counted.
        Host.Step(1);
        Assert.Equal(0, _panel.Count);
        Assert.Equal(0, _panel.Grid.Transform.ChildCount);
    }
}
