/*
 * Checks the small model records the rest of the game passes around: the text built from them, the
 * copy and serialisation of an item quantity, the conversion of a leaflet and a costume pivot, and
 * the weapon lookup of reward contents. Each test builds its record in place and needs no other
 * test. Only the reward test needs master data, which it supplies through a scope held until the
 * method ends.
 */
using Model;

namespace Game.Tests.Model;

public class SharedRecordTests
{
    /// <summary>
    /// The brackets depend on the title alone: a null or empty title drops them, while a title
    /// without a name keeps them.
    /// </summary>
    [Theory]
    [InlineData("魔剣士", "リオ", "[魔剣士]リオ")]
    [InlineData(null, "リオ", "リオ")]
    [InlineData("", "リオ", "リオ")]
    [InlineData("{0}", "{1}", "[{0}]{1}")] // names are values, never part of the pattern
    [InlineData(null, null, "")]
    [InlineData("魔剣士", null, "[魔剣士]")]
    public void A_user_name_carries_its_title_in_brackets(string? title, string? name, string expected) =>
        Assert.Equal(expected, Utility.FormatUserName(new GuildBattleAward { title_name = title, user_name = name }));

    [Fact]
    public void Copying_an_item_quantity_changes_the_target_in_place()
    {
        // All four fields differ from the source, so a field that Copy forgets shows up in the
        // comparison.
        var target = new ItemQuantity { item_id = 1, item_name = "古い", description = "前", quantity = 3 };
        var holder = new[] { target };
        var source = new ItemQuantity { item_id = 2003, item_name = "ダイヤ", description = "説明", quantity = 40 };

        target.Copy(source);
        // Changed after the copy: the 40 expected below shows that the target took the value and
        // does not follow the source.
        source.quantity = 99;

        Assert.Same(target, holder[0]);
        Assert.Equal((2003, "ダイヤ", "説明", 40), (holder[0].item_id, holder[0].item_name, holder[0].description, holder[0].quantity));
        Assert.Throws<ArgumentNullException>(() => target.Copy(null!));
    }

    [Fact]
    public void An_item_description_travels_under_its_own_key()
    {
        var bytes = global::Api.RequestManager.Pack(new ItemQuantity { description = "説明", item_id = 7 }, null);
        var back = global::Api.RequestManager.Unpack<ItemQuantity>(bytes, null, false);
        Assert.Equal(("説明", 7), (back.description, back.item_id));
        // The round trip alone would pass under any key that both directions agree on, so the
        // key's text is also looked for in the packed bytes.
        Assert.Contains("description", System.Text.Encoding.UTF8.GetString(bytes), StringComparison.Ordinal);
    }

    [Fact]
    public void A_leaflet_opens_with_its_asset_page_and_title_only()
    {
        var data = new Leaflet { id = 3001, index = 2, title = "補給", label = "ボタン", associated_object_id = 9 }.ToData();
        Assert.Equal((3001, 2, "補給"), (data.assetId, data.index, data.title));
        Assert.False(data.readCheck);
        Assert.Null(data.closeAction);
    }

    [Fact]
    public void A_model_pivot_is_its_two_pivot_values()
    {
        var pivot = new KinemoCostumeMotion { pivot_x = 0.25, pivot_y = 0.75 }.GetPivot();
        Assert.Equal((0.25f, 0.75f), (pivot.X, pivot.Y));
    }

    [Fact]
    public void Transfer_credentials_stay_out_of_a_record_dump()
    {
        // The user code must appear in the dump, otherwise an empty text would pass as well.
        var text = new UserAccount { user_code = "ABC123", user_name = "リオ", password = "s3cret-pass" }.ToString();
        Assert.DoesNotContain("s3cret-pass", text, StringComparison.Ordinal);
        Assert.Contains("ABC123", text, StringComparison.Ordinal);
    }

    [Fact]
    public void A_weapon_reward_without_content_id_resolves_by_picture_and_other_kinds_by_nothing()
    {
        // Ids 10 and 20 both exist as weapons, so each null below comes from the content type and
        // not from a failed lookup. The lower-case "weapon" is not accepted as the weapon type
        // either.
        using var scope = new MasterDataScope(new Weapon { id = 10 }, new Weapon { id = 20 });
        Assert.Equal(20, new RiderRewardContent { type = ContentType.Weapon, content_id = -1, texture_id = 20 }.ContentWeaponData!.id);
        Assert.Null(new RiderRewardContent { type = ContentType.Item, content_id = 10, texture_id = 20 }.ContentWeaponData);
        Assert.Null(new PvpRankingRewardContent { content_type = ContentType.Materia, content_id = 10 }.ContentWeaponData);
        Assert.Null(new PvpRankingRewardContent { content_type = "weapon", content_id = 10 }.ContentWeaponData);
    }
}
