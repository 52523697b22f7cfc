/*
 * Checks the text tables behind on-screen messages, from single rows up to the authored content.
 * TextTableTests builds tables in memory and parses sheet text; MessageTests writes small
 * tab-separated files and looks texts up through Message; AuthoredTextTests loads the repository's
 * own tables once and checks their keys and sizes. A lookup goes from sheet to row to formatted
 * text and falls back to the key when no text is found.
 */
using Platform;
using SpreadSheet;
using Vorel;

namespace Game.Tests.Core;

public class TextTableTests
{
    private static Confirm Table(params string[][] rows)
    {
        var t = new Confirm();
        t.SetValues(rows.Select(t.MakeRow));
        return t;
    }

    [Fact]
    public void A_missing_row_is_a_new_empty_row_and_duplicates_keep_sheet_order()
    {
        var t = Table(["a", "first"], ["b", "other"], ["a", "second"]);
        // No match gives a fresh row with null fields, so callers can read text without a null
        // check on the row.
        var none = t.GetData(r => r.key == "zzz");
        Assert.NotNull(none);
        Assert.Null(none.key);
        Assert.Null(none.text);
        Assert.Equal("first", t.GetData(r => r.key == "a").text);
        Assert.Equal(["first", "second"], t.GetDatas(r => r.key == "a").Select(r => r.text));
        Assert.Empty(t.GetDatas(r => r.key == "zzz"));
    }

    [Fact]
    public void A_row_takes_only_the_first_two_cells()
    {
        var row = new ConfirmData(["k", "text", "a note", "more"]);
        Assert.Equal(("k", "text"), (row.key, row.text));
        var shortRow = new ConfirmData(["only"]);
        Assert.Equal(("only", (string?)null), (shortRow.key, shortRow.text));
    }

    [Fact]
    public void The_asset_holds_the_seven_sheets_as_fields_in_order_each_reading_its_own_sheet()
    {
        var message = new Message();
        // Reflection does not promise declaration order, so the fields are sorted by metadata
        // token. SheetName is read from each field's table and can differ from the field name, as
        // with sortTitle and SortContentTitles.
        var sheets = typeof(Message).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance)
            .OrderBy(f => f.MetadataToken)
            .Select(f => (f.Name, (string?)f.FieldType.GetProperty("SheetName")!.GetValue(f.GetValue(message))));
        Assert.Equal(
        [
            ("confirm", "Confirm"), ("floatingError", "FloatingError"), ("listEmpty", "ListEmpty"), ("naviHeader", "NaviHeader"),
            ("labelText", "LabelText"), ("sortTitle", "SortContentTitles"), ("analyticsEvent", "AnalyticsEvent"),
        ], sheets);
    }

    [Fact]
    public void Sheet_files_read_tabs_comments_and_escapes()
    {
        // In the sheet text a real tab splits cells, while backslash-t inside a cell becomes a tab
        // without splitting it. Backslash-n becomes a line break, a doubled backslash one
        // backslash, and the unknown backslash-x stays as written. Comment and blank lines yield
        // no row, and both line endings are accepted.
        var rows = Message.ParseSheet("# comment\r\nk1\t一行目\\n二行目\r\n\nk2\ta\\tb\\\\c\\x\tnote\n").ToList();
        Assert.Equal(2, rows.Count);
        Assert.Equal(["k1", "一行目\n二行目"], rows[0]);
        Assert.Equal(["k2", "a\tb\\c\\x", "note"], rows[1]);
    }
}

public class MessageTests : GameEngineTest
{
    [Fact]
    public void Lookups_find_the_text_by_key_and_fall_back_to_the_key()
    {
        // Three cases in one sheet: a text with a placeholder, a key with an empty text, and a
        // placeholder {1} that a single argument cannot fill.
        WriteContent("texts/Message/Confirm.tsv", "greet\tこんにちは{0}さん\nempty\t\nbad\t{1}だけ\n");
        WriteContent("texts/Message/NaviHeader.tsv", "home_main\tホーム\n");
        Assert.Equal("こんにちは{0}さん", Message.Confirm("greet"));
        Assert.Equal("こんにちはミラさん", Message.Confirm("greet", "ミラ"));
        Assert.Equal("empty", Message.Confirm("empty"));
        Assert.Equal("missing_key", Message.Confirm("missing_key"));
        // Keys are compared with case, so this finds no row and returns itself.
        Assert.Equal("Greet", Message.Confirm("Greet"));
        Assert.Equal(string.Empty, Message.Confirm(""));
        Assert.Equal("ホーム", Message.NaviHeader("home_main"));
        // The key exists on the Confirm sheet, but a lookup stays within its own sheet.
        Assert.Equal("greet", Message.NaviHeader("greet"));
        Assert.Equal("list_key", Message.ListEmpty("list_key"));
        // A text whose placeholders do not fit is shown as written, not thrown.
        Assert.Equal("{1}だけ", Message.Confirm("bad", "x"));
        Assert.True(Log.Contains(LogLevel.Warning, "bad"));
        // By sheet name: a sheet's own rows only; a name that is no sheet finds none and formats the key.
        Assert.Equal("ホーム", Message.MessageFormat("NaviHeader", "home_main"));
        Assert.Equal("home_main", Message.MessageFormat("Confirm", "home_main"));
        Assert.Equal("home_main", Message.MessageFormat("Home", "home_main"));
        Assert.Equal("素材が不足しています", Message.MessageFormat("FloatingError", "素材が不足しています"));
        Assert.Equal("あと3個", Message.MessageFormat("Nowhere", "あと{0}個", 3));
    }

    [Fact]
    public void A_key_is_a_tables_key_or_one_a_lookup_found_no_row_for_and_a_finished_text_is_none()
    {
        WriteContent("texts/Message/FloatingError.tsv", "item_short\t{0}が不足しています。\n");
        Assert.True(Message.IsKey("item_short"));
        // Asked before the lookup below; the same question after it gives true, so the order of
        // these lines matters.
        Assert.False(Message.IsKey("emblem_item_short"));
        // Asked for with no row, it shows as it stands: the screen check reads it as a key.
        Assert.Equal("emblem_item_short", Message.FloatingError("emblem_item_short", "鋼の欠片"));
        Assert.True(Message.IsKey("emblem_item_short"));
        // A finished text passed through is no key, nor a player's words.
        Assert.Equal("素材が不足しています", Message.FloatingError("素材が不足しています"));
        Assert.False(Message.IsKey("素材が不足しています"));
        Assert.False(Message.IsKey("Guild_Name"));
        Assert.False(Message.IsKey("1000pt"));
    }

    [Fact]
    public void Without_any_table_the_error_is_logged_and_the_key_is_shown()
    {
        // No table files were written, so there is no Message instance; the lookup still returns
        // the key.
        Assert.Equal("guild_lobby_main", Message.NaviHeader("guild_lobby_main"));
        Assert.True(Log.Contains(LogLevel.Error, "instance is null!!!"));
    }
}

/// <summary>The authored tables hold every key the screens look up, once each, with a text.</summary>
public class AuthoredTextTests
{
    /// <summary>
    /// Static, so the repository's tables are read once for the whole class, not for each test
    /// instance.
    /// </summary>
    private static readonly Message Tables = Message.Load(ContentLoader.FromRepository())!;

    public static TheoryData<string> Sheets() => ["Confirm", "FloatingError", "LabelText", "ListEmpty", "NaviHeader", "SortContentTitles"];

    /// <summary>
    /// The last arm answers for SortContentTitles and for unlisted names too, so a sheet added to
    /// Sheets needs an arm of its own.
    /// </summary>
    private static SheetRow[] Rows(string sheet) => sheet switch
    {
        "Confirm" => Tables.confirm.data,
        "FloatingError" => Tables.floatingError.data,
        "LabelText" => Tables.labelText.data,
        "ListEmpty" => Tables.listEmpty.data,
        "NaviHeader" => Tables.naviHeader.data,
        _ => Tables.sortTitle.data,
    };

    [Theory]
    [MemberData(nameof(Sheets))]
    public void Every_row_has_a_unique_key_and_a_text(string sheet)
    {
        var rows = Rows(sheet);
        Assert.NotEmpty(rows);
        Assert.All(rows, r => Assert.False(string.IsNullOrWhiteSpace(r.text), r.key));
        Assert.Equal(rows.Length, rows.Select(r => r.key).Distinct().Count());
    }

    /// <summary>
    /// The first string is the sheet and the rest collect into keys. Lookups match exactly, so a
    /// key keeps its spelling as it stands unless table and screens change together.
    /// </summary>
    [Theory]
    [InlineData("Confirm", "guild_create_done", "status_battle_win_lose_format", "tutorial_radaduzo_confirm_title", "marriage_confiram_2")]
    [InlineData("FloatingError", "area_limited", "diamond_short", "emblem_item_short", "medal_short", "ticket_short", "marriage_registration_content_name_material_ring_empty", "quest_supply_diamond", "quest_supply_mp_full")]
    [InlineData("LabelText", "gacha_name_format", "shop_confirm_cation_text", "battle_restart_supply_header", "secret_wave_condition_label", "secret_wave_condition_text")]
    [InlineData("ListEmpty", "guild_applicant", "guild_ranking_top", "gacha_weapon_history_empty")]
    [InlineData("NaviHeader", "guild_lobby_main", "guild_lobby_sub", "status_title_change_sub")]
    public void Keys_the_screens_use_are_present(string sheet, params string[] keys)
    {
        var present = Rows(sheet).Select(r => r.key).ToHashSet();
        Assert.All(keys, k => Assert.Contains(k, present));
    }

    [Fact]
    public void Table_sizes_match_the_keys_the_screens_use()
    {
        // The shared table's 58, then the awakening's 7, the smithy's 11, the guild repair's 1 and the emblem amount's 1.
        Assert.Equal(78, Tables.floatingError.data.Length);
        // The label sheet: 33, then the marriage sheet's 5.
        Assert.Equal(38, Tables.labelText.data.Length);
        // These counts are exact, so adding or removing a row means changing the number here;
        // Confirm below has a lower bound and may grow.
        Assert.Equal(10, Tables.listEmpty.data.Length);
        Assert.Equal(62, Tables.naviHeader.data.Length);
        Assert.Equal(31, Tables.naviHeader.data.Count(r => r.key!.EndsWith("_main", StringComparison.Ordinal)));
        Assert.True(Tables.confirm.data.Length >= 91);
    }
}
