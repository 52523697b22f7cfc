using System.Runtime.CompilerServices;
using System.Text.Json;
using Platform;

namespace Vorel;

/// <summary>
/// The arguments screens pass to the screen they open: one record per screen. The caller fills the target's
/// record and sends its key; the target's standby task copies the record and resets it. Lives for the whole run.
/// </summary>
public sealed class SceneParameter
{
    public const string ResourceName = "SceneParameter";

    // One set of records per run: a new engine reads them afresh.
    private static readonly EngineLocal<StrongBox<SceneParameter?>> Data = new(static () => new StrongBox<SceneParameter?>());

    public WeaponHouseParameter weaponHouse = new();
    public WakeUp wakeup = new();
    public TributeParameter tribute = new();
    public RewardParameter reward = new();
    public EventVenueParameter eventVenue = new();
    public QuestMenuParameter questMenu = new();
    public QuestParameter quest = new();
    public MissionParameter mission = new();
    public MiniMissionParameter miniMission = new();
    public ShopParameter shop = new();
    public MemoryParameter memory = new();
    public GachaParameter gacha = new();
    public ItemParameter item = new();
    public MateriaParameter materia = new();
    public CollectionParameter collection = new();
    public InviteParameter invite = new();
    public OptionParameter option = new();
    public CreationParameter creation = new();
    public TowerParameter tower = new();
    public SmithyParameter smithy = new();
    public RedirectParameter redirect = new();
    public PartyParameter party = new();
    public NoteParameter note = new();
    public PotentialParameter potential = new();
    public TakeoverParameter takeover = new();
    public WeaponBookParameter weaponBook = new();
    public GuildParameter guild = new();
    public BattleParameter battle = new();

    /// <summary>The run's parameters, read from content on first use.</summary>
    public static SceneParameter data => Data.Value.Value ??= Load(Engine.HasCurrent ? Engine.Current.Content : null);

    /// <summary>Resets every record but the weapon book's, which keeps the asset's value until its own reset.</summary>
    public void Init()
    {
        weaponHouse.Reset(); wakeup.Reset(); tribute.Reset(); reward.Reset(); eventVenue.Reset(); questMenu.Reset();
        quest.Reset(); mission.Reset(); miniMission.Reset(); shop.Reset(); memory.Reset(); gacha.Reset(); item.Reset();
        materia.Reset(); collection.Reset(); invite.Reset(); option.Reset(); creation.Reset(); tower.Reset();
        smithy.Reset(); redirect.Reset(); party.Reset(); note.Reset(); potential.Reset(); takeover.Reset();
        guild.Reset(); battle.Reset();
    }

    // The asset only carries what is read before a reset: the weapon book's way back.
    private static SceneParameter Load(ContentLoader? content)
    {
        var parameters = new SceneParameter();
        var text = content?.TryReadText($"{ResourceName}.json");
        if (text is null) return parameters;
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.TryGetProperty("weaponBook", out var book) && book.TryGetProperty("previous", out var previous)
                && Enum.TryParse<SceneSendKey>(previous.GetString(), out var key))
                parameters.weaponBook.previous = key;
        }
        catch (JsonException e)
        {
            Log.Error($"{ResourceName}.json is malformed: {e.Message}");
        }
        return parameters;
    }
}

