using System.Globalization;
using Platform;

namespace Model;

public class Gacha
{
    public int id; // gacha id (the draw request names it)
    public string? name;
    public string? type; // kind of draw
    public int plan_type; // price plan
    public int price; // price per draw
    public int draw_count; // weapons per draw
    public int discount; // discount shown
    public bool daily_sale; // a once-a-day sale
    public int override_asset_id; // picture set that replaces the default
}

public class GachaAnimation
{
    public int animation1; // first presentation
    public int animation2; // second presentation
    public int background_id; // background
}

public class GachaBanner
{
    public string? url; // banner picture address
}

public class GachaBonus
{
    public int content_id; // bonus content
    public string? content_type; // one of the Model.ContentType texts
    public int quantity; // count
    public int item_id; // item given
    public string? item_name; // its name
    public bool only_first; // only with the first draw
}

public class GachaDetail : ApiResponse
{
    public GachaDetailPage[]? pages;
}

public class GachaDetailPage
{
    public string? button_name; // tab button text
    public GachaDetailPageComponent[]? components; // page content
}

public class GachaDetailPageComponent
{
    public string? type; // component kind: "table" (a rate table), "image", or text
    public string? body; // text
    public GachaDetailTableRow[]? table_rows; // rows of a rate table
}

public class GachaDetailTableRow
{
    public string? name; // entry
    public string? pickup; // pick-up mark
    public string? percentage; // rate as text
}

public class GachaGroup
{
    public int id;
    public string? type;
    public string? name;
    public string? currency_unit; // currency name
    public int user_point_amount; // currency held
    public int unit_price; // price
    public double image_switch_interval; // seconds between banner pictures
    public bool show_time_limit; // show the time limit
    public int time_left; // seconds left
    public bool has_draw_limit; // draws are limited
    public bool personal_draw_limit; // the limit is per player
    public int rest_count; // draws left
    public int leaflet_id; // explanation leaflet
    public bool has_ticket; // tickets can be used
    public Gacha[]? single_gachas;
    public Gacha? sequential_gacha;
    public GachaBanner[]? gacha_banners;
}

public class GachaGroupList : ApiResponse
{
    public int bgm_id;
    public GachaGroup[]? gacha_groups;
}

public class GachaImage
{
    public string? url; // picture address
    public double pivot_x; // pivot x
    public double pivot_y; // pivot y
}

public class GachaPanel : ApiResponse
{
    public int id;
    public int content_id; // prize content
    public string? content_type; // one of the Model.ContentType texts
    public int sort_order; // order
    public int quantity; // count
    public int stamp_x; // stamp position, x
    public int stamp_y; // y
    public double stamp_scale; // stamp scale
    public int mask_x; // mask position, x
    public int mask_y; // y
    public int mask_width; // mask width
    public int mask_height; // mask height
    public string? item_name; // prize name
    public int mask_image_id; // mask picture
    public int stamp_image_id; // stamp picture
    public double animation_mask_x;
    public double animation_mask_y;
    public int animation_mask_image_id;
    public double animation_mask_image_width;
    public double animation_mask_image_height;
    public double animation_loop_wait_time;
    public double animation_speed;
    public int animation_image_id;
    public double animation_image_width;
    public double animation_image_angle;
}

public class GachaPanelSheet : ApiResponse
{
    public int id;
    public int next_sheet_id; // sheet that follows (0 for none)
    public int texture_id; // sheet picture
    public int baloon_x; // speech balloon position, x
    public int baloon_y; // y
    public GachaPanel[]? gacha_panels; // its panels
}

public class GachaPanelSheetList : ApiResponse
{
    public int current_sheet_index; // sheet in play
    public GachaPanelSheet[]? gacha_panel_sheets;
    public Leaflet? leaflet;
}

public class UserOpenGachaPanel
{
    public int id;
    public int user_open_gacha_panel_sheet_id; // sheet it belongs to
    public GachaPanel? gacha_panel; // the panel opened
}

public class UserOpenGachaPanelPageParam : ApiResponse
{
    public int leaflet_id; // explanation leaflet
    public string? leaflet_title; // its title
    public int leaflet_page; // page to open
    public int sheet_index; // sheet in play
    public UserOpenGachaPanelSheet? current_sheet;
    public UserOpenGachaPanelSheet[]? panel_sheets;
}

public class UserOpenGachaPanelSheet
{
    public bool completed; // every panel is open
    public GachaPanelSheet? gacha_panel_sheet;
    public UserOpenGachaPanel[]? user_open_gacha_panels;
}

public class GachaResult : ApiResponse
{
    public int bgm_id; // music of the presentation
    public int loading_image_asset_id; // loading picture
    public int before_image_id; // picture before the reveal
    public int after_image_id; // after
    public int bukidasu_color_id; // colour of the reveal effect
    public UserWeapon[]? user_weapons; // weapon spirits drawn
    public GachaAnimation? gacha_animation;
    public GachaBonus[]? gacha_bonuses;
    public UserOpenGachaPanel[]? now_opened_gacha_panels; // panels opened by this draw
    public UserOpenGachaPanelSheet? current_gacha_panel_sheet; // sheet in play
    public UserOpenGachaPanelSheet[]? next_gacha_panel_sheets; // sheets that follow
}

public class GachaTop : ApiResponse
{
    public int bgm_id; // music
    public int diamond_amount; // Diamonds held
    public GachaTopElement[]? elements; // one entry per gacha schedule
}

public class GachaTopElement
{
    public int gacha_schedule_id; // schedule id
    public string? gacha_schedule_type; // kind
    public string? banner_image_url; // banner picture address
    public string? title_image_url; // title picture address
    public string? background_image_url; // background address
    public string? frame_header; // header text
    public string? description;
    public bool show_detail_popup_button; // offer the rate details
    public bool has_draw_limit; // draws are limited
    public int daily_limited_counter_change_hour; // hour at which the daily limit resets
    public int rest_count; // draws left
    public string? topic_code; // topic of the news page
    public double image_switch_interval; // seconds between pictures
    public bool has_ticket; // tickets can be used
    public int leaflet_id; // explanation leaflet
    public string? leaflet_title; // its title
    public int detail_leaflet_id; // detail leaflet
    public string? detail_leaflet_title; // its title
    public bool auto_popup_detail_leaflet; // open the detail leaflet by itself
    public bool is_panel; // a panel gacha
    public int leaflet_page; // page to open
    public int detail_leaflet_page; // page of the detail leaflet
    public int panel_gacha_sheet_count; // sheets of a panel gacha
    public bool show_time_limit; // the schedule ends at a time
    public int time_left; // seconds left at the reply
    public int star_jewel_shop_id; // shop of the star jewels
    public int star_jewel_shop_category_id; // its category
    public Gacha? single_gacha; // single draw
    public Gacha? sequential_gacha; // multiple draw
    public GachaImage[]? gacha_images; // pictures
    public KinemoGachaMotion[]? kinemo_gacha_motions; // model presentations
    public ItemQuantity? star_jewel_item_quantity; // star jewels held
    public Leaflet? detail_leaflet; // detail leaflet
    [Obsolete("not read")]
    public Gacha[]? single_gachas;
}

public class TutorialGachaResult : ApiResponse
{
    public bool can_draw_next; // the tutorial draw may be repeated
    public int draw_version; // version of the draw
    public int bgm_id;
    public int loading_image_asset_id;
    public int bukidasu_color_id;
    public UserWeapon[]? user_weapons;
}

public class MaterialGachaResult : ApiResponse
{
    public int diamond_amount; // Diamonds left
    public string? popup_message; // text shown
    public int bgm_id;
    public int loading_image_asset_id;
    public int before_image_id;
    public int after_image_id;
    public int bukidasu_color_id;
    public UserMaterial[]? user_materials; // crystals drawn
    public GachaAnimation? gacha_animation;
    public GachaBonus[]? gacha_bonuses;
}

public class MaterialGachaHistory
{
    public string? draw_time; // when, as text
    public int draw_count; // crystals drawn
    public string? gacha_name; // gacha
    public UserMaterial[]? user_materials;
}

public class MaterialGachaHistoryResult : ApiResponse
{
    public string? about_message; // explanation text
    public MaterialGachaHistory[]? material_gacha_histories;
}

public class WeaponGachaHistory
{
    public string? draw_time; // when, as text
    public int draw_count; // weapons drawn
    public string? gacha_name; // gacha
    public WeaponGachaHistoryData[]? weapon_gacha_histories;
}

public class WeaponGachaHistoryData
{
    public int from_mature; // maturity before (duplicates raise it)
    public int to_mature; // after
    public UserWeapon? user_weapon;
}

public class WeaponGachaHistoryResult : ApiResponse
{
    public string? about_message; // explanation text
    public WeaponGachaHistory[]? weapon_gacha_histories;
}

public class KinemoGachaMotion
{
    public int viewer_position_x; // position, x
    public int viewer_position_y; // y
    public KinemoCostumeMotion? kinemo_costume_motion;
}

public class UserLotteryTicket
{
    public string? formatted_number; // ticket number as shown
    public string? rank_name; // prize rank won (empty for none)
}

public class UserLotteryTicketResult : ApiResponse, Expansions.IDummyInjection<UserLotteryTicketResult>
{
    public string? topic_code; // topic of the news page
    public string? image_url; // picture address
    public bool open_result; // results are out
    public LotteryPrizeTable[]? lottery_prize_tables;
    public UserLotteryTicket[]? user_lottery_tickets;

    // The made-up lottery for trying the screen without a server points at these; set them from the settings.
    public static string DummyTopicCode { get; set; } = "";
    public static string DummyImageUrl { get; set; } = "";

    /// <summary>A text of n random digits from 0 to 8.</summary>
    public static string GenerateCode(int n)
    {
        var random = RandomSource.Shared;
        var digits = new char[Math.Max(0, n)];
        for (var i = 0; i < digits.Length; i++) digits[i] = (char)('0' + random.Range(0, 9));
        return new string(digits);
    }

    /// <summary>Fills the record with a made-up lottery (ten prize tables, 10,000 tickets).</summary>
    public UserLotteryTicketResult DummyInjection()
    {
        var random = RandomSource.Shared;
        open_result = true;
        topic_code = DummyTopicCode;
        image_url = DummyImageUrl;
        lottery_prize_tables = new LotteryPrizeTable[10];
        for (var i = 0; i < lottery_prize_tables.Length; i++)
        {
            var n = i.ToString(CultureInfo.InvariantCulture);
            lottery_prize_tables[i] = new LotteryPrizeTable
            {
                id = i,
                name = "name:" + n,
                description = "description:" + n,
                winning_text = "win:" + n,
                number = n,
            };
        }
        user_lottery_tickets = new UserLotteryTicket[10_000];
        for (var i = 0; i < user_lottery_tickets.Length; i++)
        {
            user_lottery_tickets[i] = new UserLotteryTicket
            {
                formatted_number = GenerateCode(8),
                rank_name = random.Range(0, 100) > 29 ? "" : "name:" + random.Range(0, 10).ToString(CultureInfo.InvariantCulture),
            };
        }
        return this;
    }
}

public class LotteryPrizeTable
{
    public int id;
    public string? name;
    public string? description;
    public string? winning_text; // text of the win
    public string? number; // winning number
}
