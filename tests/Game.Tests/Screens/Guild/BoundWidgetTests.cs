/*
 * Cuts single guild widgets out of the authored guild scene, binds GuildData built by hand and
 * reads back what they show. The tests follow the same order: Slice the widget, Bind its data,
 * call Setup, then check. Lists are run until the expected number of rows exists before any row is
 * read, while the ranking plate is read straight after Setup. Titles supplies the title list tests
 * with a guild whose player role and worn title can be chosen.
 */
using Game.Tests.CoreUi;
using Guild;
using Guild.UI;
using Model;
using Platform;
using Vorel;

namespace Game.Tests.Screens.Guild;

/// <summary>
/// Guild widgets built alone from their scene, no manager and no screen around them, showing the data they are given:
/// what a widget shows comes from its bind, never from the live screen.
/// </summary>
public sealed class BoundWidgetTests : WidgetTest
{
    private static GuildRole Role(string key) => new() { id = 1, key = key, name = key };

    /// <summary>
    /// Builds new objects on each call, so a test may change one result without touching another.
    /// The worn title carries only an id, so the names on the rows have to come from
    /// GuildTitleList.
    /// </summary>
    private static GuildData Titles(string role, int current) => new()
    {
        MyGuild = new MyGuild
        {
            guild_user = new GuildUser { user_id = 7, guild_role = Role(role) },
            guild_detail = new global::Model.GuildDetail { guild = new global::Model.Guild { id = 3, guild_title = new GuildTitle { id = current } } },
        },
        GuildTitleList = new GuildTitleList
        {
            guild_titles = [new GuildTitle { id = 1, name = "駆け出しの剣団" }, new GuildTitle { id = 2, name = "白銀の守り手" }, new GuildTitle { id = 3, name = "紅蓮の覇者" }],
        },
    };

    /// <summary>
    /// An officer gets a set button on each row except the worn one: a master wearing title 2 sees
    /// it on rows 1 and 3. A plain member sees none.
    /// </summary>
    [Theory]
    // the player's role, the title worn → each row's set button
    [InlineData("master", 2, new[] { true, false, true })]
    [InlineData("sub_master", 1, new[] { false, true, true })]
    [InlineData("member", 2, new[] { false, false, false })]
    public void The_title_list_shows_the_titles_it_is_given_the_worn_one_marked_and_set_buttons_for_officers(string role, int current, bool[] setShown)
    {
        var list = Slice<TitleList>("scenes/Guild.json", "Guild/Base/TitleList");
        list.Bind(Titles(role, current));
        list.Setup();
        // The wait comes first because the checks below compare whole sequences and would fail on
        // a partly filled list.
        Assert.True(Host.RunUntil(() => list.Rows.Count == 3), "three rows");
        Assert.Equal(["駆け出しの剣団", "白銀の守り手", "紅蓮の覇者"], list.Rows.Select(r => r.TitleName));
        Assert.Equal(new[] { 1, 2, 3 }.Select(id => id == current), list.Rows.Select(r => r.IsCurrent));
        Assert.Equal(setShown, list.Rows.Select(r => r.SetShown));
    }

    [Fact]
    public void Two_title_lists_given_different_guilds_show_each_its_own()
    {
        var first = Slice<TitleList>("scenes/Guild.json", "Guild/Base/TitleList");
        var second = Slice<TitleList>("scenes/Guild.json", "Guild/Base/TitleList");
        var few = Titles("member", 1);
        // Cuts the second guild down to its first title, so the lists must end with 3 rows and 1
        // row; data shared between the widgets would show up as equal counts.
        few.GuildTitleList!.guild_titles = [few.GuildTitleList.guild_titles![0]];
        first.Bind(Titles("member", 1));
        second.Bind(few);
        first.Setup();
        second.Setup();
        Assert.True(Host.RunUntil(() => first.Rows.Count == 3 && second.Rows.Count == 1), "each list's own rows");
        Assert.Equal("駆け出しの剣団", second.Rows.Single().TitleName);
    }

    [Fact]
    public void The_storage_shows_a_row_for_each_stock_it_is_given_and_none_before_its_bind()
    {
        var storage = Slice<global::Guild.UI.Storage>("scenes/Guild.json", "Guild/Base/Storage");
        // Asking for the count before Bind must give 0 and not throw on the missing data.
        Assert.Equal(0, storage.GetItemCount());
        storage.Bind(new GuildData
        {
            GuildSharedItemList = new GuildSharedItemList
            {
                guild_shared_items = [new GuildSharedItem { item_id = 5001, name = "紋章の輝石", quantity = 40 }, new GuildSharedItem { item_id = 5002, name = "修理キット", quantity = 3 }],
            },
        });
        storage.Setup();
        Assert.True(Host.RunUntil(() => storage.Rows.Count == 2), "two rows");
        Assert.Equal(["紋章の輝石", "修理キット"], storage.Rows.Select(r => r.NameShown));
    }

    /// <summary>
    /// Tallying wins over a known place: place 4 with rank B reads "集計中" while tallying and "4位
    /// (B)" otherwise. Place 0 with an empty rank shows nothing.
    /// </summary>
    [Theory]
    [InlineData(false, 4, "B", "4位 (B)")]
    [InlineData(true, 4, "B", "集計中")]
    [InlineData(false, 0, "", "")]
    public void The_header_plateshows_the_place_of_the_guild_it_is_given(bool tallying, int ranking, string rank, string shown)
    {
        var header = Slice<Behaviour>("scenes/Guild.json", "Guild/Base/Header");
        // Inactive children are searched too, so the plate is found even if the scene has it
        // switched off. Single throws unless there is exactly one.
        var plate = header.GetComponentsInChildren<CurrentRanking>(includeInactive: true).Single();
        plate.Bind(new GuildData { MyGuild = new MyGuild { guild_detail = new global::Model.GuildDetail { tallying = tallying, guild = new global::Model.Guild { ranking = ranking, rank = rank } } } });
        plate.Setup();
        Assert.Equal(shown, plate.Shown);
    }
}
