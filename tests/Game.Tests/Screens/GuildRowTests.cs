using Game.Tests.CoreUi;
using Guild.UI;
using Model;
using Platform;
using Platform.Bones;
using Platform.Rendering;
using Vorel;

namespace Game.Tests.Screens;

/// <summary>The guild list's and the member list's rows, built from their authored prefabs.</summary>
public sealed class GuildRowTests : WidgetTest
{
    /// <summary>
    /// The constructor's flag is only the starting value; setting complete later plays the arrival
    /// of a loaded picture.
    /// </summary>
    private sealed class Picture(bool complete) : RVorelTexture
    {
        public Texture2D? texture { get; set; } = new(8, 8);
        public BoneAtlas? textureAtlas => null;
        public Sprite? sprite { get; } = Sprite.Create(new Texture2D(8, 8), new Rect(0, 0, 8, 8), new System.Numerics.Vector2(0.5f, 0.5f), 100f);
        public Platform.Rendering.Material? material => null;
        public bool complete { get; set; } = complete;
        public Sprite? CreateSprite(bool isTight) => sprite;
    }

    /// <summary>
    /// The component is looked up on the prefab's root object only, so a row script placed on a
    /// child would not be found.
    /// </summary>
    private T Build<T>(string prefab) where T : Component =>
        EngineObject.Instantiate(Engine.Current.Content.LoadPrefab(prefab)!, Canvas).GetComponent<T>()!;

    /// <summary>
    /// Only the ranking varies between tests. The recruiting message contains a line break on
    /// purpose, because the row is expected to join the two lines.
    /// </summary>
    private static global::Model.Guild Guild(int ranking) => new()
    {
        id = 7, name = "星詠みの庭", level = 4, ranking = ranking, member_count = 3, max_member_count = 30,
        master_user_name = "ユキ", master_user_title_name = "新人", recruiting_message = "初心者歓迎！\r\n夜に集まっています",
    };

    /// <summary>
    /// The title plate needs both its icon and its label, whereas the weapon icon appears
    /// independently of them.
    /// </summary>
    [Fact]
    public void A_guild_rows_title_stays_unseen_until_both_its_pictures_have_come_then_fades_in()
    {
        var row = Build<GuildListContent>("GuildListRow");
        var label = new Picture(false);
        row.Setup(Guild(12), false, new Picture(true), label, new Picture(true), null);
        Assert.Equal(("[新人]ユキ", "4", "3/30人", "12位", "初心者歓迎！夜に集まっています"), (row.Master, row.Level, row.Members, row.Ranking, row.Recruit));
        // The icon has come, the label not: the plate stays invisible; the weapon shows, the missing job does not.
        Host.Step(3);
        Assert.False(row.TitleShown);
        Assert.Equal(0f, row.TitleAlpha);
        Assert.Equal((true, false), row.IconsShown);
        label.complete = true;
        Host.Step(1);
        Assert.True(row.TitleShown);
        // One frame after the label arrives the fade has begun but must not have finished, hence
        // an upper bound below 1 in place of an exact alpha.
        Assert.InRange(row.TitleAlpha, 0f, 0.99f);
        // Thirty frames are enough for the fade to end at exactly 1.
        Host.Step(30);
        Assert.Equal(1f, row.TitleAlpha);
    }

    [Theory]
    [InlineData(0, false, "")]
    [InlineData(12, false, "12位")]
    [InlineData(12, true, "集計中")]
    public void A_guild_rows_ranking_is_none_below_1_and_tallying_whatever_the_ranking(int ranking, bool tallying, string shown)
    {
        // All four pictures are null here, which Setup accepts; the ranking text does not depend
        // on them.
        var row = Build<GuildListContent>("GuildListRow");
        row.Setup(Guild(ranking), tallying, null, null, null, null);
        Assert.Equal(shown, row.Ranking);
    }

    /// <summary>
    /// The frame number is the place held between 1 and 4, while the printed number is left alone:
    /// place 9 wears frame 4 and still prints 9, and place 0 wears frame 1 and prints 0.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    [InlineData(9, 4)]
    public void A_member_rows_place_wears_its_frame_the_last_beyond_the_frames_and_prints_in_full(int place, int frame)
    {
        var row = Build<MemberContent>("GuildMemberRow");
        var member = new GuildUser
        {
            user_id = 5, contribution = 120, contribution_rank = place, belonging_day_count = 12, user_weapon_total_battle_power = 18200,
            weekly_guild_score = 1234567, user = new User { id = 5, name = "ミオ", rank = 21, pvp_class = "シルバー", last_login = "1時間前", comment = "<b>よろしく</b>" },
        };
        row.Setup(member, null, null, place);
        // Only the end of the name is compared, so the folder in front of the picture does not
        // matter.
        Assert.EndsWith($"frame_guild_number_{frame}.png", row.NumberFrame, StringComparison.Ordinal);
        Assert.Equal(place.ToString(System.Globalization.CultureInfo.InvariantCulture), row.Number);
        // The member has no guild role, so the role name is empty and not null. Power and weekly
        // score get thousands separators.
        Assert.Equal(("ミオ", "", "シルバー", "120pt", "18,200", "1,234,567"), (row.UserName, row.RoleName, row.Class, row.Point, row.Power, row.PersonalScore));
        // The comment's tags come through as typed; the row neither strips nor rewrites them.
        Assert.Equal(("最終ログイン 1時間前 加入日 12日", "<b>よろしく</b>"), (row.Login, row.Comment));
    }
}
