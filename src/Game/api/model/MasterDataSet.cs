namespace Model;

public class MasterDataSet : ApiResponse
{
    public int master_data_version; // version of this set; compared with Model.MyData.master_data_version and with the version of the device copy
    public string[]? guild_multi_message_templates; // ready-made texts for guild co-op invitations
    public int[]? downloading_weapon_ids; // weapons whose assets the downloader fetches
    public int[]? guild_battle_barrier_invoke_count_labels; // barrier counts offered when scheduling barriers
    public Rarity[]? rarities; // rarity names
    public WeaponType[]? weapon_types; // weapon types
    public AreaTag[]? area_tags; // area tags
    public AttackMotion[]? attack_motions; // attack motions
    public Element[]? elements; // elements
    public EmblemLevel[]? emblem_levels; // emblem levels
    public EvolutionRecipe[]? evolution_recipes; // evolution recipes
    public GuildActiveTime[]? guild_active_times; // guild active times
    public GuildJoinType[]? guild_join_types; // guild join types
    public GuildPlanType[]? guild_plan_types; // guild play styles
    public Item[]? items; // items
    public Job[]? jobs; // jobs
    public MaterialParameterRank[]? material_parameter_ranks; // memory-crystal value ranks
    public MaterialTopCharacter[]? material_top_characters; // characters of the crystal workshop top
    public Material[]? materials; // memory crystals
    public Picture[]? pictures; // pictures
    public PlayVoice[]? play_voices; // voices played on occasions
    public ReinforceCost[]? reinforce_costs; // reinforcement costs by level and rarity
    public Scenario[]? scenarios; // scenarios
    public WeaponCostume[]? weapon_costumes; // costumes
    public WeaponParameterRank[]? weapon_parameter_ranks; // weapon value ranks
    public WeaponVoice[]? weapon_voices;
    public Weapon[]? weapons; // weapon spirits
    public GuildBattleBarrierScheduleTime[]? guild_battle_barrier_schedule_times; // time slots of barrier schedules
}
