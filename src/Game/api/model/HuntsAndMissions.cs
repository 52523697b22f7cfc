namespace Model;

public class HuntQuest
{
    public int number; // mission number
    public string? name;
    public string? description;
    public int[]? reward_item_ids; // items it can reward
    public int[]? drop_item_ids; // items it can drop
    public int difficulty; // difficulty
    public int duration; // seconds it takes
    public int cost; // stamina it costs
    public int leader_level; // leader level needed
    public int total_level; // summed deck level needed
    public int[]? weapon_types_array; // weapon types that count for success
    public string? short_description; // short text
    public string? success_conditions_description; // text of the success conditions
}

public class UserHuntQuest
{
    public int id;
    public int user_id;
    public int hunt_quest_id; // master mission
    public int challenge_count; // tries
    public int clear_count; // successes
    public HuntQuest? hunt_quest;
}

public class UserHuntQuestList : ApiResponse
{
    public UserHuntQuest[]? user_hunt_quests;
}

public class HuntSession : ApiResponse
{
    public int id; // running mission id
    public int user_deck_id; // deck sent
    public int hunt_quest_id; // mission
    public string? status; // state: "start" while the deck is away, "returning" while a called-back deck comes home
    public int finish_time; // when it ends
    public bool finished; // it has ended
    public int time_left; // seconds left at the reply
    public Notification? notification; // local notification for its end
}

public class HuntSessionList : ApiResponse
{
    public HuntSession[]? hunt_sessions;
}

public class HuntHistory : ApiResponse
{
    public int id; // finished mission id
    public int hunt_quest_id; // mission
    public string? result; // outcome: "success", "big_success", "failure" or "cancel"
    public int user_deck_sequence; // deck that went
    public int exp; // player experience gained
    public int job_exp; // job experience gained
    public int ruby; // Rubies gained
    public int before_ruby; // before
    public int emerald; // Emeralds gained
    public int before_emerald; // before
    public ExpGrowth? user_growth;
    public ExpGrowth[]? partner_growths;
    public DropItem[]? drop_items;
    public AffectionGrowth[]? affection_growths;
}

public class MiniMission
{
    public int id;
    public string? category; // category
    public string? period; // period kind
    public string? name;
    public string? description;
    public int clear_threshold; // progress needed
    public int reward_quantity; // reward count
    public string? reward_description; // reward text
    public int sort_order; // order
    public bool is_event; // an event mission
    public Item? reward_item; // item reward
    public Weapon? reward_weapon; // weapon reward
    public MiniMission_Reward? reward; // the reward as content
}

public class MiniMission_Reward
{
    public string? content_type; // one of the Model.ContentType texts
    public int content_id; // id
    public int content_texture_id; // picture
    public string? content_name; // name
    public int quantity; // count
}

public class UserMiniMission
{
    public int id; // owned mission id
    public int progress_count; // progress
    public bool cleared; // cleared and claimable
    public int progress_percentage; // progress in percent
    public bool unread; // not yet seen
    public MiniMission? mini_mission;
}

public class UserMiniMissionList : ApiResponse
{
    public bool in_event; // an event is on
    public UserMiniMission[]? user_mini_missions; // all missions
    public UserMiniMission[]? onetime_mini_missions; // one-time missions
    public UserMiniMission[]? daily_mini_missions; // daily missions
    public UserMiniMission[]? long_days_mini_missions; // login-streak missions
    public UserMiniMission[]? event_mini_missions; // event missions
}

public class ReceiveMiniMissionRewardResult : ApiResponse
{
    public int ruby_amount; // currencies held afterwards
    public int emerald_amount;
    public int medal_amount;
    public int diamond_amount;
    public int platinum_amount;
    public UserMiniMissionList? new_open_user_mini_missions; // the mission lists after claiming
    public UserMiniMission[]? closed_user_mini_missions; // missions that ended
    public MiniMission_Reward[]? received_rewards; // rewards received
    public UserMiniMission[]? new_user_mini_missions; // missions that opened
}

public class MiniGameResult : ApiResponse
{
    public int diamond_reward; // Diamonds won
}
