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
    private static readonly EngineLocal<StrongBox<SceneParameter?>> _data = new(static () => new StrongBox<SceneParameter?>());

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
    public static SceneParameter data => _data.Value.Value ??= Load(Engine.HasCurrent ? Engine.Current.Content : null);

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

public sealed class WeaponHouseParameter
{
    public string PreviousScene { get; set; } = "";
    public int UserWeaponId { get; set; }
    public void Reset() { PreviousScene = ""; UserWeaponId = 0; }
}

/// <summary>The screen the root's start task opens after the root scene is loaded again.</summary>
public sealed class WakeUp
{
    public SceneSendKey Scene { get; private set; }

    public void Reset() => Scene = SceneSendKey.None;

    public void SetWakeQuestScene(int areaID, int questID, Quest.EntryType entry, bool isMulti, bool isMultiGuest, string autoEnterRoomNumber)
    {
        var quest = SceneParameter.data.quest;
        quest.autoAreaID = areaID;
        quest.questId = questID;
        quest.entryType = entry;
        quest.autoEnterRoomNumber = autoEnterRoomNumber;
        if (isMulti) quest.guest = isMultiGuest;
        Scene = SceneSendKey.Quest;
    }

    public void SetWakeAreaBattleScene() => Scene = SceneSendKey.AreaBattle;
}

public sealed class TributeParameter
{
    public int eventId;
    public SceneSendKey previous = SceneSendKey.Home;
    public QuestParameter? previousQuest;
    public void Reset() { eventId = 0; previous = SceneSendKey.Home; previousQuest = null; }
}

public sealed class RewardParameter
{
    public int eventId;
    public Reward.SceneType sceneType;
    public SceneSendKey previous;
    public void Reset() { eventId = 0; sceneType = Reward.SceneType.None; previous = SceneSendKey.None; }
}

public sealed class EventVenueParameter
{
    public int eventId;
    public SceneSendKey previous = SceneSendKey.Home;
    public QuestParameter? previousQuest;
    public void Reset() { eventId = 0; previous = SceneSendKey.Home; previousQuest = null; }
}

public sealed class QuestMenuParameter
{
    public QuestMenu.Task.MenuType menuType;
    public void Reset() => menuType = QuestMenu.Task.MenuType.Quest;
}

public sealed class QuestParameter
{
    public bool keepBgm;
    public bool guest;
    public int areaId;
    public int autoAreaID;
    public int questId;
    public int sequence;
    public string autoEnterRoomNumber = "";
    public Quest.EntryType entryType;
    public int[]? searchAreaIds;
    public string? searchAreaName;
    public SceneSendKey previous = SceneSendKey.QuestMenu;

    public void Reset()
    {
        keepBgm = false; guest = false; areaId = 0; autoAreaID = 0; questId = 0; sequence = 0;
        autoEnterRoomNumber = ""; entryType = Quest.EntryType.None; searchAreaIds = null; searchAreaName = null;
        previous = SceneSendKey.QuestMenu;
    }
}

public sealed class MissionParameter
{
    public int missionId;
    public int sequence;
    public string? missionSendKey;
    public bool isMissionResult;
    public void Reset() { missionId = 0; sequence = 0; missionSendKey = null; isMissionResult = false; }
}

public sealed class MiniMissionParameter
{
    /// <summary>The list tab; -1 is the screen's default.</summary>
    public int ListType { get; set; } = -1;
    public SceneSendKey Previous { get; set; }
    public void Reset() { ListType = -1; Previous = SceneSendKey.None; }
}

public sealed class ShopParameter
{
    public int shopId;
    public int shopCategoryId;
    public SceneSendKey previous;
    public GuildParameter? previousGuild;
    public void Reset() { shopId = 0; shopCategoryId = 0; previous = SceneSendKey.None; previousGuild = null; }
}

public sealed class MemoryParameter
{
    public SceneSendKey previous;
    public int PartId;
    public int ChapterId;
    public int previousCount;

    /// <summary>The root's start task must return to the memory screen.</summary>
    public bool ReturnScene => PartId > 0;

    public void Reset() { previous = SceneSendKey.None; PartId = 0; ChapterId = 0; previousCount = 0; }
}

public sealed class GachaParameter
{
    public SceneSendKey previous;
    public int groupId;
    public List<int>? searchSlotIds;
    public void Reset() { previous = SceneSendKey.None; groupId = 0; searchSlotIds = null; }
}

public sealed class ItemParameter
{
    public SceneSendKey previous;
    public int[]? itemIds;
    public void Reset() { previous = SceneSendKey.None; itemIds = null; }
}

public sealed class MateriaParameter
{
    public SceneSendKey previous;
    public PartyParameter? previousParty;
    public void Reset() { previous = SceneSendKey.None; previousParty = null; }
}

public sealed class CollectionParameter
{
    public SceneSendKey previous;
    public CollectionEngine.CollectionType type;
    public void Reset() { previous = SceneSendKey.None; type = CollectionEngine.CollectionType.Weapon; }
}

public sealed class InviteParameter
{
    public SceneSendKey previous;
    public void Reset() => previous = SceneSendKey.None;
}

public sealed class OptionParameter
{
    public SceneSendKey previous;
    public void Reset() => previous = SceneSendKey.None;
}

public sealed class CreationParameter
{
    public SceneSendKey previous;
    public bool limited;
    public void Reset() { previous = SceneSendKey.None; limited = false; }
}

public sealed class TowerParameter
{
    public int stageId;
    public int sequence;
    public void Reset() { stageId = 0; sequence = 0; }
}

public sealed class SmithyParameter
{
    public int weaponBaseId;
    public Smithy.WorkType contentType;
    public int contentId;
    public SceneSendKey previous = SceneSendKey.FormationMenu;
    public void Reset() { weaponBaseId = 0; contentType = Smithy.WorkType.None; contentId = 0; previous = SceneSendKey.FormationMenu; }
}

public sealed class RedirectParameter
{
    public Action? action;
    public void Reset() => action = null;
}

public sealed class PartyParameter
{
    public bool keepBgm;
    public int sequence;
    public bool invisibleDeckScroll;
    public Party.PartyState state;
    public SceneSendKey previous = SceneSendKey.FormationMenu;
    public bool visibleMissionIndicator;
    public bool invisibleFirstDeck;
    public string? successConditionsDescription;
    public QuestParameter? previousQuest;
    public TowerParameter? previousTower;
    public GuildParameter? previousGuild;
    public MissionParameter? previousMission;

    public void Reset()
    {
        keepBgm = false; sequence = 0; invisibleDeckScroll = false; state = Party.PartyState.Formation;
        previous = SceneSendKey.FormationMenu; visibleMissionIndicator = false; invisibleFirstDeck = false;
        successConditionsDescription = null; previousQuest = null; previousTower = null; previousGuild = null; previousMission = null;
    }
}

public sealed class NoteParameter
{
    public int sequence;
    public PartyParameter? previousParty;
    public void Reset() { sequence = 0; previousParty = null; }
}

public sealed class PotentialParameter
{
    public Potential.SceneType sceneType = Potential.SceneType.TopMenu;
    public void Reset() => sceneType = Potential.SceneType.TopMenu;
}

public sealed class TakeoverParameter
{
    public Takeover.TakeoverSceneType sceneType = Takeover.TakeoverSceneType.Register;
    public void Reset() => sceneType = Takeover.TakeoverSceneType.Register;
}

public sealed class WeaponBookParameter
{
    public SceneSendKey previous = SceneSendKey.GameMenu;
    public void Reset() => previous = SceneSendKey.GameMenu;
}

public sealed class GuildParameter
{
    public bool activate;
    public bool battle;
    public bool storage;
    public int sequence;
    public bool emblem;

    /// <summary>The root's start task must return to the guild screen.</summary>
    public bool ReturnScene => activate || battle;

    public void Reset() { activate = false; battle = false; storage = false; sequence = 0; emblem = false; }
}

public sealed class BattleParameter
{
    public bool isReadScenario;
    public int startWeaponVoiceId;
    public void Reset() { isReadScenario = false; startWeaponVoiceId = 0; }
}
