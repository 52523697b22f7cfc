/*
 * Pins the texts and derived values that the chat, guild and guild battle models compute from
 * their raw fields. A test fills a model with an object initializer and reads the computed
 * members, so most need no set-up. The exceptions are the device clock, which is read under a
 * HeadlessHost, and the emblem levels, which are looked up in the tables a MasterDataScope puts in
 * place. The theories take their rows from the edges where a result changes.
 */
using Model;
using Model.Interfaces;
using ModelExtension;
using Platform;
using Platform.Hosting;

namespace Game.Tests.Model;

public class ChatAndGuildTests
{
    /// <summary>
    /// Seconds in a day; a constant so that the attribute arguments below can be computed from it.
    /// </summary>
    private const long Day = 86_400;

    /// <summary>
    /// Ages are in seconds and units round down: 61 s is one minute, and an hour short of 14 days
    /// is 13 days. From 14 days the count gives way to a vague phrase, and from 30 days to another.
    /// A message dated in the future, age -30, reads as just now.
    /// </summary>
    [Theory]
    [InlineData(-30, "たった今")]
    [InlineData(0, "たった今")]
    [InlineData(59, "たった今")]
    [InlineData(60, "1分前")]
    [InlineData(61, "1分前")]
    [InlineData(3_599, "59分前")]
    [InlineData(3_600, "1時間前")]
    [InlineData(86_399, "23時間前")]
    [InlineData(Day, "1日前")]
    [InlineData(14 * Day - 3_600, "13日前")]
    [InlineData(14 * Day, "ちょっと前")]
    [InlineData(30 * Day - 1, "ちょっと前")]
    [InlineData(30 * Day, "かなり前")]
    public void The_age_of_a_message_in_words(long age, string words)
    {
        // A fixed time keeps the edges exact, and it is small enough for created_time, an int of
        // Unix seconds.
        const long now = 1_800_000_000;
        Assert.Equal(words, new Message { created_time = (int)(now - age) }.TimeInWords(now));
    }

    [Fact]
    public void The_age_in_words_reads_the_device_clock()
    {
        using var host = new HeadlessHost();
        // An age of 125 s reads as two minutes until it reaches 180, so the clock may move on
        // between this reading and the one inside TimeInWords().
        var now = new DateTimeOffset(Time.UtcNow).ToUnixTimeSeconds();
        Assert.Equal("2分前", new Message { created_time = (int)(now - 125) }.TimeInWords());
    }

    /// <summary>
    /// The text ignores case but is not the enum's own name throughout: "Info" gives Notice and
    /// "mine" gives Player, while the text "Notice" is unknown. Unknown, empty and null texts all
    /// give Other, with no exception.
    /// </summary>
    [Theory]
    [InlineData("Info", Message.MessageType.Notice)]
    [InlineData("INFO", Message.MessageType.Notice)]
    [InlineData("mine", Message.MessageType.Player)]
    [InlineData("Footprint", Message.MessageType.Footprint)]
    [InlineData("stamp", Message.MessageType.Stamp)]
    [InlineData("Wide", Message.MessageType.Wide)]
    [InlineData("Notice", Message.MessageType.Other)]
    [InlineData("", Message.MessageType.Other)]
    [InlineData(null, Message.MessageType.Other)]
    public void The_kind_of_a_message_from_its_type_text(string? text, Message.MessageType kind) =>
        Assert.Equal(kind, new GuildMessage { message_type = text }.GetMessageType());

    /// <summary>
    /// The rate is exp over exp_to_next_level, so 50 of 200 is 0.25. With nothing left to reach,
    /// zero or below, it is -1, which a caller must tell apart from a real rate of 0. The type is
    /// written global::Model because this namespace also ends in Model.
    /// </summary>
    [Theory]
    [InlineData(50, 200, 0.25f)]
    [InlineData(0, 200, 0f)]
    [InlineData(50, 0, -1f)]
    [InlineData(50, -3, -1f)]
    public void Guild_experience_rate_is_minus_one_at_the_cap(int exp, int toNext, float rate) =>
        Assert.Equal(rate, new global::Model.GuildDetail { exp = exp, exp_to_next_level = toNext }.ExpRate);

    [Fact]
    public void Emblem_levels_come_from_the_master_table_and_the_last_has_no_next()
    {
        // Kept in a variable so that Assert.Same can show the very row of the table is returned.
        var level2 = new EmblemLevel { emblem_id = 4, level = 2 };
        // The emblem finds its levels through this scope, so it must stay open while the
        // properties are read.
        using var scope = new MasterDataScope(new MasterDataSet { emblem_levels = [new EmblemLevel { emblem_id = 4, level = 1 }, level2] });
        var emblem = new GuildEmblem { emblem_id = 4, level = 1 };
        Assert.Same(level2, emblem.NextEmblemLevel);
        // The lookup follows the current level: at 1 the next row is (4, 2); at 2 that row is the
        // current one, and with no (4, 3) the next is null.
        emblem.level = 2;
        Assert.Same(level2, emblem.EmblemLevel);
        Assert.Null(emblem.NextEmblemLevel);
    }

    [Fact]
    public void A_cost_clone_is_a_separate_equal_record()
    {
        var cost = new GuildBattleCost { option_number = 2, guild_battle_point_cost = 30, texture_name = "x" };
        var clone = cost.Clone();
        Assert.NotSame(cost, clone);
        Assert.Equal((2, 30, "x"), (clone.option_number, clone.guild_battle_point_cost, clone.texture_name));
    }

    [Fact]
    public void An_award_names_its_member_by_title_and_name()
    {
        // Read through IUserName, where userTitle gives title_name and userName gives user_name.
        IUserName award = new GuildBattleAward { title_name = "勇者", user_name = "ミナ" };
        Assert.Equal(("勇者", "ミナ"), (award.userTitle, award.userName));
    }

    [Fact]
    public void A_monster_lists_its_weather_skill_first_then_its_defence_skills()
    {
        var a = new MonsterSkillSet { name = "a" };
        var b = new MonsterSkillSet { name = "b", has_condition = true, condition_description = "c" };
        // No weather skill is set yet, so the list holds the defence skills alone, in the order of
        // the array and with no empty first entry.
        var monster = new Monster { monster_skill_sets = [a, b] };
        Assert.Equal<IGuildBattleEnemySkill>([a, b], monster.GetEnemySkills());

        var weather = new EnvironmentSkill { name = "雨" };
        monster.environment_skill = weather;
        // One sequence is kept and run through several times below, so it must not be used up by
        // its first reading.
        var skills = monster.GetEnemySkills();
        Assert.Equal<IGuildBattleEnemySkill>([weather, a, b], skills);
        Assert.Equal(3, skills.Count()); // enumerating again starts over
        Assert.Equal([GuildBattleEnemySkillType.Environment, GuildBattleEnemySkillType.Defense, GuildBattleEnemySkillType.Defense], skills.Select(s => s.SkillType));
        // A weather skill has no condition, and its description is an empty string, not null.
        Assert.Equal((false, ""), (weather.HasCondition, weather.ConditionDescription));
        // With neither a weather skill nor a defence list the result is empty, not null.
        Assert.Empty(new Monster().GetEnemySkills());
    }

    /// <summary>
    /// Only values above zero get a plus sign; zero has none and a negative number brings its own.
    /// Fractions are kept, so 2.5 is not rounded. Both effect classes must give the same text.
    /// </summary>
    [Theory]
    [InlineData(10, "+10%")]
    [InlineData(2.5, "+2.5%")]
    [InlineData(0, "0%")]
    [InlineData(-5, "-5%")]
    [InlineData(0.1, "+0.1%")]
    public void Effects_show_signed_percentages(double value, string text)
    {
        Assert.Equal(text, new GuildBattlePrayEffect { effect_value = value }.effectValue);
        Assert.Equal(text, new GuildBattleParticipantEffect { effect_value = value }.effectValue);
    }

    [Fact]
    public void Effect_rows_show_their_conditions_and_levels()
    {
        // The condition text is built from both counts, 12 taking part out of 20 members.
        var participants = new GuildBattleParticipantEffect { participant_count = 12, guild_member_count = 20, enabled = true };
        Assert.Equal(("参加人数", "12/20人", true, true), (participants.tag, participants.condition, participants.showCondition, participants.isEnable));
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), participants.conditionTagBackground);

        var pray = new GuildBattlePrayEffect { pray_count = 7 };
        Assert.Equal(("祈り", "7", "祈り回数"), (pray.tag, pray.condition, pray.conditionTag));
        Assert.Equal(new Color(0.85490197f, 0.4392157f, 0.8392157f, 1f), pray.tagBackground);

        // The same property differs by class: the guild battle skill puts "Lv" before the level,
        // the plain one gives the number alone.
        Assert.Equal("Lv3", new GuildBattleEnvironmentSkill { environment_level = 3 }.imageOnValueLavelValue);
        Assert.Equal("3", new EnvironmentSkill { environment_level = 3 }.imageOnValueLavelValue);

        var defence = new MonsterSkillSet { name = "盾", has_condition = true, condition_description = "HP半分" };
        Assert.Equal(("特防", "盾", true, "条件", "HP半分"), (defence.tag, defence.title, defence.showCondition, defence.conditionTag, defence.condition));
    }
}
