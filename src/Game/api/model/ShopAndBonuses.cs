namespace Model;

public class Shop
{
    public int id;
    public string? name;
    public string? background_name; // background picture
    public int bgm_id; // music
    public bool secret; // part of the secret shop
    public bool diamond;
    public string? texture_name; // button picture
    public string? additional_texture_name; // extra picture
    public ItemQuantity[]? item_quantities; // currencies shown in the header
}

public class ShopCategory
{
    public int id;
    public string? texture_name; // button picture
    public string? additional_texture_name; // extra picture
    public bool is_diamond;
}

public class ShopItemSet
{
    public int id;
    public string? name;
    public string? description;
    public string? currency_type; // currency it costs
    public int price; // price
    public int before_price; // price before a sale
    public int buy_limit; // purchases allowed
    public bool has_buy_limit; // purchases are limited
    public int sort_order; // order
    public int texture_id; // picture
    public int time_left; // seconds left on sale
    public bool time_limited; // sold for a limited time
    public bool sale; // on sale
    public string? button_type; // button kind
    public int weapon_id; // weapon it concerns (photos, voices, costumes)
    public string? image_url; // picture address
    public int job_id; // job it gives
    public string? popup_message; // text after buying
    public bool is_new; // new
    public string? span_text; // sale period text
    public string? additional_texture_name; // extra picture
    public bool need_confirm; // ask before buying
    public Item? currency_item; // the item it costs when paid in items
}

public class ShopList : ApiResponse
{
    public string? background_name;
    public int bgm_id;
    public string? sub_menu_large; // large sub-menu picture
    public string? sub_menu_small; // small sub-menu picture
    public Shop[]? shops;
    public ItemQuantity[]? event_item_quantities; // event currencies held
}

public class ShopTop : ApiResponse
{
    public bool secret_shop_sale; // the secret shop has a sale
    public string? entrance_background_name;
    public int entrance_bgm_id;
    public string? entrance_sub_menu_large;
    public string? entrance_sub_menu_small;
    public string? secret_shop_background_name;
    public int secret_shop_bgm_id;
    public string? secret_shop_sub_menu_large;
    public string? secret_shop_sub_menu_small;
    public int secret_shop_sale_time_left; // seconds left in that sale
    public ShopCategory[]? shop_categories;
    public Shop[]? secret_shops;
    public ShopTopCharacter[]? entrance_top_characters;
    public ShopTopCharacter[]? secret_shop_top_characters;
    public Leaflet? entrance_leaflet;
    public Leaflet? secret_shop_leaflet;
}

public class ShopTopCharacter
{
    public int image_asset_id; // picture
    public int voice_asset_id; // voice bank
    public int voice_id; // voice
}

public class UserShopItemSet
{
    public int rest_count; // purchases left
    public int posession_rest_count; // how many more may be held
    public bool available; // may be bought now
    public int user_weapon_mature; // maturity of the weapon concerned
    public string? buy_error_message; // why it cannot be bought
    public bool is_costume_item; // sells a costume
    public bool is_costume_opened; // the costume is already open
    public int costume_item_quantity; // costume items held
    public bool need_buy_confirm; // ask before buying
    public string? buy_confirm_text; // text of that question
    public int buy_confirm_threshold; // count above which it is asked
    public ShopItemSet? shop_item_set;
}

public class UserShopItemSetList : ApiResponse
{
    public string? header_image_url; // header picture address
    public string? sub_menu_large;
    public string? sub_menu_small;
    public int link_shop_id; // shop that the link button opens
    public string? link_shop_button_texture_name; // its picture
    public ItemQuantity[]? event_item_quantities;
    public Shop? shop;
    public UserShopItemSet[]? user_shop_item_sets;
}

public class BuyResult : ApiResponse
{
    public int ruby_amount; // currencies held afterwards
    public int emerald_amount;
    public int medal_amount;
    public int diamond_amount;
    public int character_asset_id; // shop character picture
    public int character_face1_id; // first expression
    public int character_face2_id; // second expression
    public int character_x; // position, x
    public int character_y; // y
    public int eyeup_y; // eye-level offset
    public int voice_asset_id; // voice bank
    public int voice_audio1_id; // first voice
    public int voice_audio2_id; // second voice
    public string? message; // text shown
}

public class UserGift
{
    public int id; // gift id (the receive request names it)
    public string? gid; // gift key
    public int content_id; // content
    public string? content_type; // one of the Model.ContentType texts
    public int quantity;
    public string? name;
    public string? message;
    public int created_time; // when sent, Unix time in seconds
    public int item_id; // item given
    public string? type; // kind
    public int texture_id; // picture
    public string? content_name; // name shown
    public bool important; // marked important
}

public class UserGiftList : ApiResponse
{
    public UserGift[]? user_gifts;
}

public class ReceiveGiftResult : ApiResponse
{
    public int received_count; // gifts received
    public int ruby_amount; // currencies held afterwards
    public int emerald_amount;
    public int medal_amount;
    public int diamond_amount;
    public int platinum_amount;
    public string? name; // name of the (last) gift
    public string? type; // its kind
    public int texture_id; // its picture
    public int quantity; // its count
    public string? message; // text shown
    public int timestamp; // time of the receipt
}

public class LoginBonus
{
    public int count; // login day
    public int ruby; // Rubies given
    public int emerald; // Emeralds
    public int medal; // Medals
    public int diamond; // Diamonds
}

public class LoginBonusBulkReceiveResult : ApiResponse
{
    public bool has_gift; // the gift box holds gifts afterwards
    public LoginBonusReceiveResult[]? receive_login_bonus_results;
}

public class LoginBonusCampaignContent
{
    public int day; // day
    public double x; // stamp position, x
    public double y; // y
    public double stamp_scale; // stamp scale
}

public class LoginBonusReceiveResult
{
    public int day; // day received
    public int voice_asset_id;
    public int voice_id;
    public int login_bonus_reward_set_id; // reward set received
    public bool completed; // the sheet is complete
    public int font_asset_id; // font of the day numbers
    public int font_space; // spacing
    public bool is_renovate; // a renewed bonus
    public LoginBonusSheet? login_bonus_sheet; // sheet layout
    public LoginBonusRewardSet[]? next_login_bonus_reward_sets; // next rewards
    public LoginBonusRewardSet[]? all_login_bonus_reward_sets; // all rewards of the sheet
}

public class LoginBonusRewardSet
{
    public int id;
    public int day;
    public bool current_receive; // received today
    public bool received; // received
    public int stamp_id;
    public int stamp_x;
    public int stamp_y;
    public double stamp_scale;
    public int item_texture_id;
    public int item_x;
    public int item_y;
    public double item_scale;
    public int number_x;
    public int number_y;
    public double number_scale;
}

public class LoginBonusSheet
{
    public int id;
    public int day_x;
    public int day_y;
    public int reward_x;
    public int reward_y;
    public int next_reward_x;
    public int next_reward_y;
    public int next_reward_space;
    public int stamp_x;
    public int stamp_y;
    public double stamp_scale;
    public int complete_x;
    public int complete_y;
}

public class ReceiveLoginBonusResult : ApiResponse
{
    public int ruby_amount;
    public int emerald_amount;
    public int medal_amount;
    public int diamond_amount;
    public string? next_time_zone; // time zone text of the next bonus
    public int next_receive_time; // when the next bonus may be received
    public LoginBonus? received_login_bonus;
    public LoginBonus? next_login_bonus;
}

public class ReceiveLoginBonusCampaignResult : ApiResponse
{
    public int login_bonus_campaign_sheet_id; // campaign sheet
    public int day; // day received
    public bool has_gift; // the gift box holds gifts afterwards
    public int voice_asset_id;
    public int voice_id;
    public LoginBonusCampaignContent[]? login_bonus_campaign_contents;
}

public class BulkReceiveLoginBonusCampaignResult : ApiResponse
{
    public ReceiveLoginBonusCampaignResult[]? receive_login_bonus_campaign_results;
}

public class DailyLoginBonus
{
    public string? bonus_type; // kind
    public int texture_id; // picture
    public int quantity;
    public string? date; // date text
    public string? status; // state: "not_yet", "get" or "received"
}

public class DailyLoginBonusGroup
{
    public string? bonus_type; // kind
    public int texture_id;
    public int quantity;
    public string? span; // period text
    public string? status; // state: "not_yet", "in_time", "get" or "received"
    public DailyLoginBonus[]? daily_login_bonuses;
}

public class DailyLoginBonusGroupList : ApiResponse
{
    public bool has_gift; // the gift box holds gifts afterwards
    public DailyLoginBonusGroup[]? daily_login_bonus_groups;
}

public class ReceiveRandomLoginBonusResult : ApiResponse
{
    public int background_id; // background
    public int character_id; // character shown
    public string? character_message1; // first line
    public string? character_message2; // second line
    public int davu_character_id; // navigator picture
    public ItemQuantity[]? received_contents; // what was given
}

public class SlotMachine
{
    public int id;
    public string? name;
    public string? description;
    public string? contents_text; // prize text
    public ItemQuantity? cost; // item a spin costs
}

public class SlotMachineList : ApiResponse
{
    public SlotMachine[]? slot_machines;
    public UserItem[]? user_items;
}

public class SlotMachineResult : ApiResponse
{
    public string? result_text; // text of the outcome
    public int ruby_amount; // currencies held afterwards
    public int emerald_amount;
    public int medal_amount;
    public int diamond_amount;
    public SlotMachineResultItem[]? result_items; // prizes
    public UserItem[]? user_items; // items held afterwards
}

public class SlotMachineResultItem
{
    public int item_id;
    public int quantity;
    public int rarity; // prize rarity
}

public class InviteSerial
{
    public int id;
    public string? name; // campaign name
    public InviteSerialReward[]? issuer_invite_serial_rewards; // rewards for the inviter
    public InviteSerialReward? user_invite_serial_reward; // reward for the invited player
}

public class InviteSerialReward
{
    public int item_id;
    public string? item_name;
    public string? type; // kind
    public int texture_id; // picture
    public string? content_name; // name shown
    public int quantity;
}

public class UserInviteSerial
{
    public int id;
    public int used_count; // how often the code was used
    public string? code; // the player's invite code
    public User? user; // the issuer
    public InviteSerial? invite_serial;
    public User[]? early_used_users; // first players who used it
}

public class UserInviteSerialData : ApiResponse
{
    public string[]? message_templates; // texts offered for sharing the code
    public UserInviteSerial[]? user_invite_serials;
}

public class UsedUserInviteSerial
{
    public int created_time; // when used, Unix time in seconds
    public InviteSerial? invite_serial;
    public UserInviteSerial? user_invite_serial;
}

public class UsedUserInviteSerialList : ApiResponse
{
    public UsedUserInviteSerial[]? used_user_invite_serials;
}

public class ReceivedSerialReward : ApiResponse
{
    public string? name;
    public string? type; // kind
    public int texture_id; // picture
}

public class UseSerialCodeResult : ApiResponse
{
    public ReceivedSerialReward[]? received_serial_rewards;
}

public class MonthlyDiamondReceiveList : ApiResponse
{
    public UserGift[]? gifts; // gifts received into the gift box
}
