/*
 * Tests the pages of the result that show pictures: drop tiles, the first-clear popup, crystal
 * growth, the victory banner and the bonus icons. Each test fills a page from result records, then
 * steps the host and compares the texts, icons and alpha the page exposes. The tile, banner and
 * bonus entries are routines stepped by the test, while the crystal count runs on the view's
 * Counters, which a tap can finish early. Sprites are told apart by name, as the test pictures
 * share one white texture.
 */
using BattleEngine;
using BattleEngine.UI;
using Platform;
using Vorel;

namespace Game.Tests.Battle;

/// <summary>The items page's tiles, the first-clear popup's lines and the crystal page's members and slots.</summary>
public sealed partial class BattleResultViewTests
{
    /// <summary>
    /// The columns are the drop, the expected count text, then whether the item icon and the job
    /// icon show. A materia drop uses the item icon too.
    /// </summary>
    public static TheoryData<ResultDropItem, string?, bool, bool> Tiles => new()
    {
        // Count 1 shows no count; from 2 on "×N".
        { new ResultDropItem { ItemId = 3001, Count = 1 }, null, true, false },
        { new ResultDropItem { ItemId = 3001, Count = 2 }, "×2", true, false },
        // An item id wins over a job id.
        { new ResultDropItem { ItemId = 3001, JobId = 2, Count = 1 }, null, true, false },
        { new ResultDropItem { JobId = 2, Count = 3 }, "×3", false, true },
        { new ResultDropItem { MateriaId = 4, Count = 1 }, null, true, false },
        // Naming nothing: no icon, and the tile stays unseen.
        { new ResultDropItem { Count = 1 }, null, false, false },
    };

    [Theory]
    [MemberData(nameof(Tiles))]
    public void A_drop_tile_shows_the_icon_of_its_first_id_and_its_count_from_two_on(ResultDropItem drop, string? count, bool item, bool job)
    {
        var (view, _) = Open();
        var drops = new ResultDrops();
        drops.AddItem(drop);
        view.Items!.Setup(drops, 12);
        var tile = Assert.Single(view.Items!.Units);
        // Set-up leaves the tile at alpha 0; it becomes visible through Play.
        Assert.Equal((count, item, job, 0f), (tile.CountShown, tile.ItemIconShown, tile.JobIconShown, tile.Alpha));
        Assert.Equal("12", view.Items!.KarmaText);
        var play = view.Items!.Play();
        while (play.MoveNext()) Host.Step(1);
        // A drop that names nothing stays at alpha 0 even after the whole entry has run.
        Assert.Equal(item || job ? 1f : 0f, tile.Alpha);
    }

    [Fact]
    public void Ten_tiles_come_in_one_after_another_in_one_point_four_seconds_each_with_a_flash()
    {
        var (view, _) = Open();
        var drops = new ResultDrops();
        for (var i = 0; i < 10; i++) drops.AddItem(new ResultDropItem { ItemId = 3001, Count = i + 1 });
        view.Items!.Setup(drops, 0);
        // The total is less than ten times one tile's time because the tiles overlap: the first
        // flashes while the last is still waiting.
        Assert.Equal(1.4f, RewardItem.PlaySeconds(10), 3);
        var play = view.Items!.Play();
        // The first step starts the entry. From here the tiles move with the host's steps, and the
        // routine is polled again just to see whether it has ended.
        play.MoveNext();
        Assert.All(view.Items!.Units, u => Assert.Equal(RewardItemUnit.Dim, u.IconColor));
        // The first tile's flash peaks 0.35 s in, while the last has not begun.
        Host.StepSeconds(0.35);
        Assert.True(view.Items!.Units[0].IconColor.R > 0.9f, "no flash on the first tile");
        Assert.Equal(0f, view.Items!.Units[9].Alpha);
        // Brings the clock to 1.3 s, 0.1 s short of the end; the 0.15 s that follow make 1.45 s,
        // just past the 1.4 s of the entry.
        Host.StepSeconds(1.3 - 0.35);
        Assert.True(play.MoveNext(), "the entry ended early");
        Host.StepSeconds(0.15);
        Assert.False(play.MoveNext(), "the entry outlasted its time");
        Assert.All(view.Items!.Units, u => Assert.Equal((1f, RewardItemUnit.Dim), (u.Alpha, u.IconColor)));
        // A new set-up replaces the tiles.
        view.Items!.Setup(new ResultDrops(), 0);
        Assert.Empty(view.Items!.Units);
    }

    [Fact]
    public void The_first_clear_popup_grows_with_its_lines_and_a_weapon_unknown_to_the_master_shows_without_marks()
    {
        // The master knows weapon 1001 and not 999, so the second and third lines differ in
        // whether type and element can be looked up.
        global::Vorel.MasterData.Set(new global::Model.MasterDataSet { weapons = [new global::Model.Weapon { id = 1001, weapon_type_id = 8, element_id = 2 }] });
        var (view, _) = Open();
        var drops = new ResultDrops();
        drops.AddReward(new ResultReward { ItemId = 3001, Name = "経験値の結晶", Count = 1 });
        drops.AddReward(new ResultReward { WeaponId = 1001, Name = "氷槍", Count = 1 });
        drops.AddReward(new ResultReward { WeaponId = 999, Name = "謎", Count = 1 });
        view.ShowClearItem(drops);
        Host.Step(1);
        // Three rewards give three line heights plus one margin; with no rewards the margin alone
        // remains, as checked at the end.
        Assert.Equal(3 * RewardPopup.LineHeight + RewardPopup.Margin, view.ClearPopup!.Height);
        var lines = view.ClearPopup!.Lines;
        Assert.Equal(("経験値の結晶", "×1", true, false), (lines[0].NameText, lines[0].CountText, lines[0].ItemIconShown, lines[0].WeaponIconShown));
        Assert.Equal((true, true), (lines[1].WeaponIconShown, lines[1].TypeIconsShown));
        // The unknown weapon keeps its icon and loses just the type marks, so a gap in the master
        // does not drop the line.
        Assert.Equal((true, false), (lines[2].WeaponIconShown, lines[2].TypeIconsShown));

        // The next set-up starts from no lines.
        view.ShowClearItem(new ResultDrops());
        Host.Step(1);
        Assert.Empty(view.ClearPopup!.Lines);
        Assert.Equal(RewardPopup.Margin, view.ClearPopup!.Height);
    }

    /// <summary>
    /// The steps are experience totals: the first is where the current level begins, the second
    /// where the next one begins. Crystal(2, 60, 50, 100) is thus level 2 with 10 of 50 points, a
    /// bar at 0.2.
    /// </summary>
    private static ResultMateria Crystal(int level, int exp, params int[] steps) => new() { MateriaId = 1, Level = level, MaxLevel = 10, Exp = exp, NextExp = steps };

    [Fact]
    public void Crystals_count_together_with_a_sound_per_level_reached_and_a_tap_shows_the_end()
    {
        var (view, state) = Open();
        ResultPlayer[] players =
        [
            // Level 3 at 140 (level 4 at 150, 5 at 200, 6 at 250): 120 more reach level 6. The second place is empty.
            new() { MateriaExpAddition = 120, Materias = [Crystal(3, 140, 100, 150, 200, 250, 300), new ResultMateria()] },
            // At the cap: a full bar whatever she gains.
            new() { MateriaExpAddition = 120, Materias = [Crystal(10, 450, 450)] },
        ];
        view.ShowMateria(players);
        var (first, second) = (view.Crystals![0], view.Crystals![1]);
        // Two players were given, so the third panel is off. Within the first panel the empty
        // crystal record still keeps its slot on, while the slot without a record is off.
        Assert.False(view.Crystals![2].IsActive);
        Assert.Equal((true, true, false), (first[0].IsActive, first[1].IsActive, first[2].IsActive));
        Assert.Equal(("Lv.3", "/10", "+0"), (first[0].CurrentText, first[0].MaximumText, first.AdditionText));
        // Level 3 runs from 100 to 150, so 140 fills (140 - 100) / 50 = 0.8 of the bar.
        Assert.Equal(0.8f, first[0].Fill, 3);
        var empty = first[1];
        // An empty slot shows no texts and no fill, and is set apart by its own frame colour.
        Assert.Equal((null, null, 0f, MateriaLevel.EmptyFrame), (empty.CurrentText, empty.MaximumText, empty.Fill, empty.FrameColor));
        Assert.Equal(("Lv.10", 1f), (second[0].CurrentText, second[0].Fill));

        view.CountMateria();
        // Raised by hand to put the scene in its waiting state; no tap follows in this first run,
        // so the count ends by time.
        state.ResultTapWait = true;
        Host.StepSeconds(0.6);
        // 140 + 120 = 260 passes 150, 200 and 250: three levels reached and three sounds.
        Assert.Equal(("Lv.6", "+120", 3), (first[0].CurrentText, first.AdditionText, first[0].LevelUps));
        // Level 6 runs from 250 to 300, so 260 leaves (260 - 250) / 50 = 0.2.
        Assert.Equal(0.2f, first[0].Fill, 3);
        Assert.Equal(("Lv.10", 1f, 0), (second[0].CurrentText, second[0].Fill, second[0].LevelUps));

        // Shown again and tapped at once: the final values in one step, one level-up sound.
        view.ShowMateria(players);
        view.CountMateria();
        Host.Step(1);
        Tap("/Result/Root/Tap");
        Assert.True(view.Counters.TrueForAll(c => c.IsDone));
        Assert.False(state.ResultTapWait);
        // The jump goes from level 3 to level 6 in one step, so one sound plays in place of three.
        Assert.Equal(("Lv.6", "+120", 1), (first[0].CurrentText, first.AdditionText, first[0].LevelUps));
    }

    [Fact]
    public void A_crystal_count_with_nothing_gained_still_lasts_half_a_second_unless_tapped()
    {
        var (view, state) = Open();
        view.ShowMateria([new ResultPlayer { MateriaExpAddition = 0, Materias = [Crystal(2, 60, 50, 100)] }]);
        view.CountMateria();
        Host.StepSeconds(0.4);
        // At 0.4 s a counter is still running although there is nothing to add; at 0.55 s they are
        // all done.
        Assert.Contains(view.Counters, c => !c.IsDone);
        Host.StepSeconds(0.15);
        Assert.True(view.Counters.TrueForAll(c => c.IsDone));
        Assert.Equal(("Lv.2", "+0", 0), (view.Crystals![0][0].CurrentText, view.Crystals![0].AdditionText, view.Crystals![0][0].LevelUps));

        // Counted again without showing the page anew; the tap, sent before any further step, must
        // end the count at once.
        view.CountMateria();
        state.ResultTapWait = true;
        Tap("/Result/Root/Tap");
        Assert.True(view.Counters.TrueForAll(c => c.IsDone));
    }

    [Fact]
    public void Only_a_member_whose_affection_rose_gets_the_hearts_and_the_count_does_not_wait_for_them()
    {
        var (view, state) = Open();
        // Three cases side by side: affection that rose, affection reported without a rise, and no
        // affection record at all.
        ResultPlayer[] players =
        [
            new() { MateriaExpAddition = 10, Materias = [Crystal(2, 60, 50, 100)], Affection = new global::Model.AffectionGrowth { affection_up = true, is_small_growth = true } },
            new() { MateriaExpAddition = 10, Materias = [Crystal(2, 60, 50, 100)], Affection = new global::Model.AffectionGrowth { affection_up = false } },
            new() { MateriaExpAddition = 10, Materias = [Crystal(2, 60, 50, 100)] },
        ];
        view.ShowMateria(players);
        // Showing the page does not start the hearts; CountMateria does.
        Assert.False(view.Crystals![0].MemoryPlaying);
        view.CountMateria();
        state.ResultTapWait = true;
        Host.Step(1);
        Assert.Equal((true, false, false), (view.Crystals![0].MemoryPlaying, view.Crystals![1].MemoryPlaying, view.Crystals![2].MemoryPlaying));
        Host.StepSeconds(0.6);
        // The counters end in their usual half second even though hearts were started for the
        // first member.
        Assert.True(view.Counters.TrueForAll(c => c.IsDone));
        // Shown again: the hearts of the last count are put away.
        view.ShowMateria(players);
        Assert.False(view.Crystals![0].MemoryPlaying);
    }
}

/// <summary>The victory banner's look and the bonus page's icon slots.</summary>
public sealed partial class BattleResultViewTests
{
    /// <summary>
    /// The name is what the tests compare; the picture itself is plain white.
    /// </summary>
    private static Platform.Rendering.Sprite Picture(string name) =>
        new(Platform.Rendering.Texture2D.WhiteTexture, new Platform.Rect(0, 0, 8, 4), System.Numerics.Vector2.Zero) { Name = name };

    /// <summary>
    /// Outer arrays are waves, inner ones the hits of that wave's last attack, true for a pyrel
    /// drive. The last wave alone decides: one true hit in it is enough, while an earlier wave's
    /// drive, an empty last wave or no waves give false.
    /// </summary>
    public static TheoryData<bool[][], bool> LastHits => new()
    {
        { [[false, true]], true },
        { [[true], [false]], false },
        { [[true], []], false },
        { [], false },
    };

    [Theory]
    [MemberData(nameof(LastHits))]
    public void The_banner_is_perfect_only_when_a_hit_of_the_last_attack_was_a_pyrel_drive(bool[][] waves, bool perfect)
    {
        var logger = new BattleLogger();
        foreach (var hits in waves) logger.WaveLogs.Add(new WaveLog { LastHit = [.. hits.Select(p => new HitLog { IsPyrel = p })] });
        Assert.Equal(perfect, BattleRecord.IsPerfect(logger));

        var (view, _) = Open();
        var record = view.Record!;
        (record.PerfectSprite, record.WinSprite) = (Picture("perfect"), Picture("win"));
        record.SetActive(true);
        // Setup picks the sprite, so both pictures have to be in place before it.
        record.Setup(perfect);
        Assert.Equal(perfect ? "perfect" : "win", record.Shown?.Name);
        var show = record.ShowRecord();
        while (show.MoveNext()) Host.Step(1);
        // When the routine ends the banner has passed its entry and rests in its looping state.
        Assert.True(record.Animator.GetCurrentAnimatorStateInfo(0).IsName("Loop"));
    }

    /// <summary>
    /// Codes start at 1 and fill the slots from the left, whatever their values: [1, 5] uses the
    /// first two slots, not the first and fifth.
    /// </summary>
    public static TheoryData<int[], string?[]> BonusSlots => new()
    {
        { [1, 5], ["bonus1", "bonus5", null, null, null, null] },
        { [], [null, null, null, null, null, null] },
        // More codes than slots: the ones past the last slot are not shown.
        { [1, 2, 3, 4, 5, 6, 6], ["bonus1", "bonus2", "bonus3", "bonus4", "bonus5", "bonus6"] },
    };

    [Theory]
    [MemberData(nameof(BonusSlots))]
    public void Each_bonus_met_fills_the_next_icon_slot_and_the_page_comes_in_and_goes(int[] codes, string?[] shown)
    {
        var (view, _) = Open();
        var page = view.BonusPage!;
        // Code n is drawn with the sprite at index n - 1, so index 0 is named bonus1.
        for (var c = 0; c < page.Sprites.Length; c++) page.Sprites[c] = Picture("bonus" + (c + 1));
        // Hiding a page that is not shown ends at once.
        Assert.False(page.HideBonus().MoveNext());
        page.SetActive(true);
        page.Setup(new ResultBattle(true, [.. codes], new ResultRank(), new ResultRuby(), new ResultFame(), [], new ResultDrops(), new ResultValtor(false, 0, 0), null));
        // A slot counts as empty when its image is disabled, even if a sprite is still set on it.
        Assert.Equal(shown, page.Bonuses.Select(i => i.Enabled ? i.Sprite?.Name : null));
        var show = page.ShowBonus();
        while (show.MoveNext()) Host.Step(1);
        Assert.True(page.Animator.GetCurrentAnimatorStateInfo(0).IsName("Show"));
        // Hiding now takes steps, as the page is shown, and brings the animator back to Idle.
        var hide = page.HideBonus();
        while (hide.MoveNext()) Host.Step(1);
        Assert.True(page.Animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
    }
}
