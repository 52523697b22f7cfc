namespace Model;

public class EventTop : ApiResponse
{
    public int event_schedule_id; // event
    public int asset_id; // picture bundle
    public string? background_image_name; // background
    public string? title_image_name; // title picture
    public string? frame_type; // frame of the top: "Rule", "Reward", "RewardCompleted" or "Score"
    public int leaflet_id; // explanation leaflet
    public string? leaflet_image_name; // its picture
    public string? leaflet_title; // its title
    public int bgm_id; // music
    public bool show_setting; // offer the event settings
    public bool show_home_item_quantity; // show event items on the home screen
    public string? reward_list_link_to; // link string of the reward list
    public EventReward? next_reward; // next score reward
    public ItemQuantity? next_item_quantity; // event item needed for it
    public EventScore[]? event_scores; // score lines
    public ItemQuantity[]? event_item_quantities; // event items held
    public EventBanner[]? event_banners;
    public EventMenu[]? event_menus;
}

public class EventBanner
{
    public string? image_name; // picture
    public bool enabled; // tappable
    public string? link_to; // link string
}

public class EventMenu
{
    public string? image_name; // picture
    public string? link_to; // link string
}

public class EventReward
{
    public string? content_type; // one of the Model.ContentType texts
    public int texture_id; // picture
    public string? content_name; // name
    public int quantity;
}

public class EventScore
{
    public string? name; // label
    public string? value; // value text
}

public class EventRankingReward
{
    public int min_rank; // best place of the bracket
    public int max_rank; // worst place
    public long border_score; // score needed
    public EventRankingRewardContent[]? event_ranking_reward_contents;
}

public class EventRankingRewardContent
{
    public string? type; // one of the Model.ContentType texts
    public int texture_id;
    public int content_id;
    public string? content_name;
    public string? description;
    public int quantity;

    public Weapon? ContentWeaponData => RewardContent.Weapon(type, content_id, texture_id);
}

/// <summary>What every list of an event's reward screen leads with: its music, pictures, rewards left and affection.</summary>
public class EventListHead : ApiResponse
{
    public int bgm_id; // music
    public int asset_id; // picture bundle
    public string? background_image_name; // background
    public int rider_reward_content_quantity; // event rewards left
    public int affection_value; // the event character's affection
    public int affection_level; // its level
    public bool affection_level_max; // the level is at the cap
    public double affection_gauge; // gauge fill from 0 to 1
}

public class EventRankingRewardList : EventListHead
{
    public int rank; // the player's place
    public bool rank_fixed; // the place is final
    public bool tallying; // results are being tallied
    public EventRankingReward[]? event_ranking_rewards;
}

public class EventRankingUser
{
    public int rank; // place
    public int user_id;
    public string? user_name; // name
    public string? title_name; // title
    public int weapon_id; // leader
    public int weapon_texture_id; // its picture
    public int score; // score
    public bool is_my_rank; // the player
}

public class EventRankingUserList : EventListHead
{
    public int rank; // the player's place
    public bool rank_fixed; // the place is final
    public bool tallying; // results are being tallied
    public string? tallying_message; // text while tallying
    public int tallying_voice_asset_id; // voice bank then
    public int tallying_voice_id; // voice then
    public int tallying_character_asset_id; // character picture then
    public int tallying_character_image_id; // its image
    public EventRankingUser[]? event_ranking_users;
    public EventRankingUser[]? near_event_ranking_users; // players around the player's place
}

public class EventScoreReward
{
    public string? type; // one of the Model.ContentType texts
    public int texture_id;
    public int content_id;
    public string? content_name;
    public int quantity;
    public long score; // score needed
    public bool received; // already received

    public Weapon? ContentWeaponData => RewardContent.Weapon(type, content_id, texture_id);
}

public class EventScoreRewardList : EventListHead
{
    public int score_item_quantity; // score items held
    public EventScoreReward[]? event_score_rewards;
    public Item? score_item; // the item that counts as score
}

public class RiderEventTop : ApiResponse
{
    public int event_schedule_id; // event
    public int asset_id; // picture bundle
    public string? background_image_name; // background
    public string? title_image_name; // title picture
    public int bgm_id; // music
    public int affection_value; // the event character's affection
    public int affection_level; // its level
    public bool affection_level_max; // the level is at the cap
    public double affection_gauge; // gauge fill from 0 to 1
    public int rank; // the player's place
    public bool tallying; // results are being tallied
    public int rider_reward_content_quantity; // event rewards left
    public bool rank_fixed; // the place is final
    public string? present_confirm_header_text; // heading of the present question
    public string? present_confirm_message_text; // its text
    public int cutscene_asset_id; // cut-scene bundle
    public string? cutscene_asset_name; // cut-scene name
    public double camera_position_y; // camera height position
    public double camera_scale; // camera scale
    public double camera_height; // camera height
    public bool show_ranking; // offer the ranking
    public RiderMessage[]? rider_messages; // idle lines
    public RiderTapMessage[]? rider_tap_messages; // lines on a tap
    public RiderEventTopCharacter? character1; // first character model
    public RiderEventTopCharacter? character2; // second
    public EventBanner[]? event_banners;
    public EventMenu[]? event_menus;
    public EventMenu? ranking_menu;
}

public class RiderEventTopCharacter
{
    public int model_asset_id; // model bundle
    public int motion_asset_id; // motion bundle
    public int position_x; // position, x
    public int position_y; // y
    public int sort_order; // drawing order
    public double scale; // scale
    public int viewer_position_x; // position in the viewer, x
    public int viewer_position_y; // y
    public double viewer_scale; // scale in the viewer
    public int cutscene_position_x; // position in the cut-scene, x
    public int cutscene_position_y; // y
    public double cutscene_scale; // scale there
}

public class RiderMessage
{
    public int motion_number; // motion
    public int voice_asset_id; // voice bank
    public int voice_id; // voice
    public string? text; // line
    public int wait_time; // wait before it
}

public class RiderTapMessage
{
    public int tap_position_id; // where the tap lands
    public int motion_number; // motion
    public int voice_asset_id; // voice bank
    public int voice_id; // voice
    public string? text; // line
}

public class RiderPresentResult : ApiResponse
{
    public int voice1_id; // first voice
    public int motion1_id; // first motion
    public int voice2_id; // second voice
    public int motion2_id; // second motion
    public bool show_effect; // show the effect
    public int sound_id; // sound
    public int affection_difference; // affection gained
    public int affection_level; // level after
    public bool affection_level_max; // at the cap
    public int bgm_id; // music
    public int voice_asset_id; // voice bank
    public string? affection_value_text; // affection as text
    public string? affection_level_text; // level as text
}

public class RiderRewardContent
{
    public string? type; // one of the Model.ContentType texts
    public int texture_id;
    public int content_id;
    public string? content_name;
    public string? description;
    public int quantity;
    public int rest_count; // left to win

    public Weapon? ContentWeaponData => RewardContent.Weapon(type, content_id, texture_id);
}

public class RiderRewardContentList : EventListHead
{
    public bool show_ranking; // offer the ranking
    public RiderRewardContent[]? rider_reward_contents;
}

public class RiderUserItem
{
    public int item_id; // present item
    public int quantity; // held
    public int min_unit; // step of the amount chooser
    public int min_quantity; // least that can be given
}

public class RiderUserItemList : ApiResponse
{
    public RiderUserItem[]? rider_user_items;
}

public class UserPresentHistory
{
    public string? type; // one of the Model.ContentType texts
    public int texture_id;
    public string? content_name;
    public string? description;
    public int quantity;
    public int created_time; // Unix time in seconds
}

public class UserPresentHistoryList : ApiResponse
{
    public UserPresentHistory[]? user_present_histories;
}

public class TowerTop : ApiResponse
{
    public int leaflet_id; // explanation leaflet
    public string? leaflet_title; // its title
    public int bgm_id; // music
    public int tower_battle_point; // tower points
    public int max_tower_battle_point; // cap
    public int time_left; // seconds left in the tower period
    public int rest_reset_count; // enemy resets left
    public bool enable_reset; // a reset is allowed
    public string? disable_reset_message; // why not
    public int timestamp; // server time of the reply
    public string? monthly_diamond_tower_battle_point_rate; // the monthly pack's bonus label; empty when none
    public UserTowerStage[]? user_tower_stages; // stages
}

public class UserTowerStage
{
    public bool completed; // all conditions achieved
    public bool locked; // not yet open
    public bool cleared_today; // cleared today
    public TowerStage? tower_stage; // the stage
    public TowerEnemy? tower_enemy; // its enemy now
    public UserTowerStageCondition[]? user_tower_stage_conditions; // its conditions
}

public class UserTowerStageCondition
{
    public string? description;
    public string? link_to; // link string
    public int progress_value; // progress
    public string? value_type; // how progress_value reads: "boolean", "percentage" or a count
    public string? progress_label; // progress text
    public bool achieved; // achieved
}

public class TowerStage
{
    public int id;
    public string? name;
    public int texture_id; // picture
}

public class TowerEnemy
{
    public string? name;
    public int element_id; // element
    public long hp; // hit points left
    public long max_hp; // cap
}

public class TowerBattleToken : ApiResponse
{
    public string? token; // one-time battle token issued by the server; the start request returns it
}

public class TowerBattlePointRecoveryConfirmResponse : ApiResponse
{
    public int transaction_id; // id to pass to the execute call
}

public class TowerBattlePointRecoveryResult : ApiResponse
{
    public int tower_battle_point; // points after recovery
}

public class TowerStageEnemyResetConfirmResponse : ApiResponse
{
    public int transaction_id; // id to pass to the execute call
}

public class TowerStageEnemyResetResult : ApiResponse
{
}

public class Voting : ApiResponse
{
    public string? span; // voting period text
    public bool enable_ranking_button; // offer the ranking
    public bool enable_voting; // voting is open
    public string? rule_topic_code; // news topic with the rules
    public int[]? candidate_weapon_ids; // candidates
    public int total_vote_count; // votes cast by the player
    public string? image_url; // picture address
    public int ticket1_rate; // votes per ticket of the first kind
    public int ticket2_rate; // of the second kind
    public string? ranking_button_name; // button text
    public string? weapon_list_title; // list title
    public string? confirm_message; // question before voting
    public string? vote_count_message; // text of the count
    public string? popup_title; // pop-up title
    public string? end_time_text; // end as text
    public VoteCount[]? vote_counts; // votes per candidate
    public ItemQuantity? ticket1_quantity; // tickets of the first kind held
    public ItemQuantity? ticket2_quantity; // of the second kind
    public VoteCandidateWeapon[]? vote_candidate_weapons; // candidate pictures
}

public class VoteCandidateWeapon
{
    public int weapon_id;
    public int weapon_texture_id;
}

public class VoteCount
{
    public int weapon_id; // candidate
    public int count; // votes
}

public class VoteRanking : ApiResponse
{
    public string? name;
    public VoteRankingWeapon[]? vote_ranking_weapons;
}

public class VoteRankingWeapon
{
    public int rank; // place
    public int weapon_id; // candidate
    public int vote_count; // votes
    public string? image_path; // picture path
}

public class VoteResult : ApiResponse
{
    public string? result_message1; // first line
    public string? result_message2; // second line
    public ItemQuantity? ticket1_quantity;
    public ItemQuantity? ticket2_quantity;
    public VoteCount? vote_count; // the candidate's votes now
}
