/*
 * Checks the row of buff icons against battle data built from the "quest_buffs" fixture. Most
 * tests go through Start, which starts the buff in the battle, turns its cue into a buff record
 * and spawns an icon for it. The icon then reads that same battle data frame by frame, so tests
 * advance time or cancel a buff through _data.BuffSkill and call Host.Step before looking at the
 * icon. Cases the fixture lacks are built by hand and given straight to the row or to LookOf.
 */
using BattleEngine;
using BattleEngine.UI;
using Game.Tests.CoreUi;
using Platform;
using Platform.Rendering;
using Mark = BattleEngine.UI.BuffSkillState.Mark;

namespace Game.Tests.Battle;

/// <summary>
/// The buff row over the fixture whose drive starts a buff of each kind (content/battles/quest_buffs.json): each shown
/// buff gets its parameter picture, mark and counted unit, follows its count and frees its icon through "BuffEnd".
/// </summary>
public sealed class BuffStatusTests : WidgetTest
{
    private readonly BattleData _data;
    private readonly BuffStatus _row;

    public BuffStatusTests()
    {
        _data = BattleDataSetup.Setup(BattleFixtures.Load(ContentLoader.FromRepository(), "quest_buffs").Session, 1);
        // With picture loading off, an icon has only the pictures a test sets, so both the plain
        // plates and the finished look can be checked without waiting for files.
        _row = BuffStatus.Attach(Make<Platform.UI.Image>("Buffs", size: new System.Numerics.Vector2(620, 60)).RectTransform, loadPictures: false);
    }

    /// <summary>
    /// First throws when the fixture has no buff with this parameter, so a test cannot go on with
    /// the wrong record.
    /// </summary>
    private BuffSkillData Record(Skill.Parameter parameter) => _data.BuffSkill.List.First(s => s.Parameter == parameter);

    /// <summary>Starts a buff as the drive does (on the member for the one-member kinds) and hands its cue to the row.</summary>
    private BuffSkillState? Start(Skill.Parameter parameter, int member = 0)
    {
        var skill = Record(parameter);
        var player = _data.Players.List[member];
        var single = skill.Range == Skill.Range.Single;
        // The buff must be running before its icon is spawned, since the icon shows the time left
        // and would otherwise start at zero.
        if (single) _data.BuffSkill.StatusSpawn(skill, player);
        else _data.BuffSkill.StatusSpawn(skill);
        // The cue carries only the skill's number, and a member only for one-member buffs.
        // BuffIconCue looks the record up again, and a null from it or from Spawn means that no
        // icon is shown.
        var cue = new BattleCue(BattleCueKind.BuffIcon, skill.Number, Player: single ? player : null);
        return BattleScreen.BuffIconCue(cue) is { } buff ? _row.Spawn(buff, cue.Player) : null;
    }

    /// <summary>
    /// The columns are the parameter, picture index, mark, heal mark and counted unit. A heal mark
    /// of -1 means none; TimeHeal started with member 0 expects mark 1, and TimeHeal_Main expects
    /// 4.
    /// </summary>
    public static TheoryData<Skill.Parameter, int, Mark, int, Skill.Duration> Kinds() => new()
    {
        { Skill.Parameter.Attack, 0, Mark.Buff, -1, Skill.Duration.Timer },
        { Skill.Parameter.Defense, 1, Mark.Buff, -1, Skill.Duration.Wave },
        { Skill.Parameter.GuardBreak, 2, Mark.Debuff, -1, Skill.Duration.Timer },
        { Skill.Parameter.Speed, 3, Mark.Debuff, -1, Skill.Duration.Wave },
        { Skill.Parameter.MotionSpeed, 11, Mark.Debuff, -1, Skill.Duration.Timer },
        { Skill.Parameter.TimeHeal, 4, Mark.None, 1, Skill.Duration.Timer },
        { Skill.Parameter.TimeHeal_Main, 5, Mark.None, 4, Skill.Duration.Timer },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_buff_of_the_fixture_shows_its_picture_mark_and_unit(Skill.Parameter parameter, int picture, Mark mark, int heal, Skill.Duration unit)
    {
        var sprites = Enumerable.Range(0, BuffPictures.Files.Count).Select(i => new Sprite(Texture2D.WhiteTexture, new Rect(0, 0, 1, 1), System.Numerics.Vector2.Zero) { Name = BuffPictures.Files[i] }).ToArray();
        // Pictures are stored by their position in BuffPictures.Files. They are set before the
        // buff starts so that the icon has them as soon as it is spawned.
        for (var i = 0; i < sprites.Length; i++) _row.Pictures.Set(i, sprites[i]);
        var icon = Start(parameter)!;
        Assert.Equal(new BuffSkillState.Look(picture, mark, heal, unit), icon.Shows);
        Assert.Equal("buff_param_" + picture, icon.ParamIcon.Sprite?.Name);
        Assert.Equal(mark == Mark.Buff, icon.BuffIcon.GameObject.ActiveSelf);
        Assert.Equal(mark == Mark.Debuff, icon.DebuffIcon.GameObject.ActiveSelf);
        // At most one of the five heal marks is on. A heal of -1 equals no index, so all five stay
        // off.
        Assert.Equal([.. Enumerable.Range(0, 5).Select(i => i == heal)], icon.HealTypes.Select(h => h.GameObject.ActiveSelf).ToArray());
        Assert.Equal(unit == Skill.Duration.Timer, icon.SecIcon.GameObject.ActiveSelf);
        Assert.Equal(unit == Skill.Duration.Wave, icon.WaveIcon.GameObject.ActiveSelf);
        Assert.Equal(Record(parameter).DurationValue.ToString(System.Globalization.CultureInfo.InvariantCulture), icon.Count);
    }

    [Fact]
    public void An_icon_shows_its_authored_plates_until_its_pictures_arrive_and_then_the_pictures()
    {
        var icon = Start(Skill.Parameter.Attack)!;
        Assert.Equal("Buff0", icon.GameObject.Name);
        Assert.Null(icon.ParamIcon.Sprite);
        // Before its pictures arrive the icon has no sprite and relies on a coloured plate, so a
        // white one here would mean the authored colour was lost.
        Assert.NotEqual(Color.White, icon.ParamIcon.Color);
        Assert.NotEqual(Color.White, icon.SecIcon.Color);
        var sprites = BuffPictures.Files.Select(f => new Sprite(Texture2D.WhiteTexture, new Rect(0, 0, 1, 1), System.Numerics.Vector2.Zero) { Name = f }).ToArray();
        for (var i = 0; i < sprites.Length; i++) _row.Pictures.Set(i, sprites[i]);
        // This icon was spawned before the pictures existed, so they are applied to it explicitly.
        // The colours must also turn white, or the plate's colour would tint the picture.
        icon.ApplyPictures();
        Assert.Equal(("buff_param_0", "buff_sec"), (icon.ParamIcon.Sprite?.Name, icon.SecIcon.Sprite?.Name));
        Assert.Equal((Color.White, Color.White), (icon.ParamIcon.Color, icon.SecIcon.Color));
    }

    [Theory]
    [InlineData(Skill.Parameter.Heal)]
    [InlineData(Skill.Parameter.Mez)]
    public void Buffs_the_row_does_not_show_spawn_nothing(Skill.Parameter parameter)
    {
        var skill = Record(parameter);
        Assert.Null(_row.Spawn(skill, null));
        Assert.Equal(0, _row.Shown);
    }

    [Fact]
    public void A_buff_on_the_enemies_spawns_nothing()
    {
        // Only the target matters here: an Attack buff on the player side does get an icon.
        var buff = new BuffSkillData(Skill.Target.Enemy, Skill.Range.All, Skill.MathType.Multiply, Skill.Parameter.Attack, 0.8f,
            Skill.Duration.Timer, 5, 0, false, 0);
        Assert.Null(_row.Spawn(buff, null));
        Assert.Equal(0, _row.Shown);
    }

    [Theory]
    // Addition: 0 or more raises; Multiply: 1 or more raises; any other math type lowers.
    [InlineData(Skill.MathType.Addition, -5f, Mark.Debuff)]
    [InlineData(Skill.MathType.Addition, 0f, Mark.Buff)]
    [InlineData(Skill.MathType.Multiply, 0.9f, Mark.Debuff)]
    [InlineData(Skill.MathType.Multiply, 1f, Mark.Buff)]
    [InlineData(Skill.MathType.None, 5f, Mark.Debuff)]
    public void A_buff_is_marked_by_whether_it_raises_its_parameter(Skill.MathType math, float value, Mark mark)
    {
        var buff = new BuffSkillData(Skill.Target.Player, Skill.Range.All, math, Skill.Parameter.Attack, value, Skill.Duration.Timer, 5, 0, false, 0);
        Assert.Equal(mark, BuffSkillState.LookOf(buff, 0).Mark);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    [InlineData(-1, -1)]
    public void A_timed_heal_marks_the_party_or_the_members_position(int position, int heal)
    {
        // The position passes through unchanged as the heal mark, and -1 gives no mark.
        Assert.Equal(heal, BuffSkillState.LookOf(Record(Skill.Parameter.TimeHeal), position).Heal);
    }

    [Fact]
    public void An_icon_counts_its_buff_down_and_frees_itself_after_its_end_plays()
    {
        var icon = Start(Skill.Parameter.Attack)!;
        Assert.Equal("12", icon.Count);
        // The count falls from 12 to 9.5, which the icon shows as "10" once a frame has run.
        // Taking off 10 more uses up the rest and starts the ending.
        _data.BuffSkill.TimeCount(2.5f);
        Host.Step(1);
        Assert.Equal("10", icon.Count);
        _data.BuffSkill.TimeCount(10);
        Host.Step(1);
        Assert.True(icon.IsEnding);
        Assert.True(icon.GameObject.ActiveSelf);
        // "BuffEnd" plays to its end before the icon goes back to the pool.
        for (var i = 0; i < 120 && icon.GameObject.ActiveSelf; i++) Host.Step(1);
        Assert.False(icon.GameObject.ActiveSelf);
        Assert.Null(icon.BuffSkill);
    }

    [Fact]
    public void A_cancelled_debuff_ends_in_the_next_frame_whatever_its_count()
    {
        var icon = Start(Skill.Parameter.GuardBreak)!;
        Host.Step(1);
        Assert.False(icon.IsEnding);
        // The buff still has time left, so the ending can only come from the cancel. The count
        // stays at "6" to show that it did not run out.
        _data.BuffSkill.CancelDebuffSkill(Skill.Target.Player, Skill.Parameter.GuardBreak);
        Host.Step(1);
        Assert.True(icon.IsEnding);
        Assert.Equal("6", icon.Count);
    }

    [Fact]
    public void A_buff_with_nothing_left_shows_zero_and_ends_at_once()
    {
        // This buff is never started in the battle, so nothing is left to count: the icon shows
        // "0" despite the duration of 5 and ends in the next frame.
        var buff = new BuffSkillData(Skill.Target.Player, Skill.Range.All, Skill.MathType.Multiply, Skill.Parameter.Attack, 1.2f,
            Skill.Duration.Timer, 5, 0, false, 0);
        var icon = _row.Spawn(buff, null)!;
        Assert.Equal("0", icon.Count);
        Host.Step(1);
        Assert.True(icon.IsEnding);
        // The limit of 120 frames makes an ending that never finishes fail the next assertion
        // instead of hanging the test.
        for (var i = 0; i < 120 && icon.GameObject.ActiveSelf; i++) Host.Step(1);
        Assert.False(icon.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_pool_grows_by_clones_of_the_first_icon_and_reuses_a_freed_one_first()
    {
        Skill.Parameter[] kinds = [Skill.Parameter.Attack, Skill.Parameter.Defense, Skill.Parameter.GuardBreak, Skill.Parameter.TimeHeal_Main];
        // ToList runs each Start once and in order; a lazy query would start the buffs again each
        // time it was read.
        var icons = kinds.Select(k => Start(k)!).ToList();
        Assert.Equal(4, _row.Pool.Count);
        Assert.Equal(4, _row.Shown);
        Assert.Equal(["Buff0", "Buff1", "Buff2", "Buff3"], _row.Pool.Select(i => i.GameObject.Name).ToArray());
        // Side by side from the left, in pool order.
        Assert.True(icons[0].RectTransformPosition().X < icons[1].RectTransformPosition().X);

        // Cancelling the third buff frees icons[2] while the other three stay in use. The next
        // buff must take that same icon, leaving the pool at four.
        _data.BuffSkill.CancelDebuffSkill(Skill.Target.Player, Skill.Parameter.GuardBreak);
        for (var i = 0; i < 120 && icons[2].GameObject.ActiveSelf; i++) Host.Step(1);
        Assert.False(icons[2].GameObject.ActiveSelf);
        Assert.Same(icons[2], Start(Skill.Parameter.Speed));
        Assert.Equal(4, _row.Pool.Count);
    }
}

internal static class BuffIconTestExtensions
{
    /// <summary>
    /// The cast holds because the icon is a UI object, whose transform is a RectTransform; on any
    /// other object it would throw.
    /// </summary>
    public static System.Numerics.Vector2 RectTransformPosition(this BuffSkillState icon) =>
        ((Platform.RectTransform)icon.Transform).AnchoredPosition;
}
