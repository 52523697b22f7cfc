/*
 * Remembers a player's last choices in small save files and turns like counts into display text.
 * The static members of the two stores go through the per-run instance to the base class's Load
 * and Save, so each read asks the store and each write is on disk when it returns. For decks, a
 * Set method updates the shared last choice and then the entry of that one fight, and the Show
 * methods pick between the two by the detail switch. The like count text uses no storage.
 */
using System.Globalization;

namespace Vorel;

/// <summary>
/// "deck_select.dat": the deck last chosen for each kind of fight and, per quest, mission and tower stage, the
/// deck last chosen for it. Choices are recorded per fight even while <see cref="DetailRecord"/> is off.
/// </summary>
public sealed class DeckSelectData : SaveData<DeckSelectData>
{
    public const string FileName = "deck_select.dat";

    public override string FilePath => InDataFolder(FileName);

    private static bool GetBool(string tag, bool def) => Instance.Load(tag, def);

    private static int GetInt(string tag, int def) => Instance.Load(tag, def);

    private static void Set<TValue>(string tag, TValue value) => Instance.Save(tag, value);

    // The login hands the three switches back on every start, and each write rewrites and syncs the file on the main
    // thread: a value the file already holds is not written again.
    private static void SetSwitch(string tag, bool value)
    {
        // An entry that is missing or unreadable does not give Ok, so the value is then written
        // even when it equals the getter's default.
        if (Instance.TryLoad<bool>(tag, out var stored) == Platform.Saves.SaveReadStatus.Ok && stored == value) return;
        Set(tag, value);
    }

    public static bool DetailRecord { get => GetBool("detail", false); set => SetSwitch("detail", value); }
    public static bool SupplyRecord { get => GetBool("supply", true); set => SetSwitch("supply", value); }
    public static bool FormationRecord { get => GetBool("formation", true); set => SetSwitch("formation", value); }
    public static int QuestLastSequence { get => GetInt("quest_last", 1); set => Set("quest_last", value); }
    public static int MissionLastSequence { get => GetInt("mission_last", 1); set => Set("mission_last", value); }
    public static int TowerLastSequence { get => GetInt("tower_last", 1); set => Set("tower_last", value); }
    public static int GuildLastSequence { get => GetInt("guild_last", 1); set => Set("guild_last", value); }

    /// <summary>
    /// The letter keeps equal ids of different kinds apart in the one file: quest 12 is "q12",
    /// mission 12 is "m12". Changing the format would orphan the choices already stored.
    /// </summary>
    private static string Tag(char kind, int id) => kind + id.ToString(CultureInfo.InvariantCulture);

    public static void SetQuestDeckSequence(int questId, int sequence)
    {
        // Two separate writes: if the second throws, the last choice has already changed while the
        // quest's own entry keeps its old deck. An id below 1 has no entry of its own.
        QuestLastSequence = sequence;
        if (questId >= 1) Set(Tag('q', questId), sequence);
    }

    /// <summary>
    /// A quest without an entry gives deck 1, not the last choice; only an id below 1 falls back to
    /// that.
    /// </summary>
    public static int GetQuestDeckSequence(int questId) => questId < 1 ? QuestLastSequence : GetInt(Tag('q', questId), 1);

    public static int ShowQuestDeckSequence(int questId) => DetailRecord ? GetQuestDeckSequence(questId) : QuestLastSequence;

    public static void SetMissionDeckSequence(int missionId, int sequence)
    {
        MissionLastSequence = sequence;
        if (missionId >= 1) Set(Tag('m', missionId), sequence);
    }

    public static int GetMissionDeckSequence(int missionId) => missionId < 1 ? MissionLastSequence : GetInt(Tag('m', missionId), 1);

    public static int ShowMissionDeckSequence(int missionId) => DetailRecord ? GetMissionDeckSequence(missionId) : MissionLastSequence;

    public static void SetTowerDeckSequence(int towerId, int sequence)
    {
        TowerLastSequence = sequence;
        if (towerId >= 1) Set(Tag('t', towerId), sequence);
    }

    public static int GetTowerDeckSequence(int towerId) => towerId < 1 ? TowerLastSequence : GetInt(Tag('t', towerId), 1);

    public static int ShowTowerDeckSequence(int towerId) => DetailRecord ? GetTowerDeckSequence(towerId) : TowerLastSequence;
}

/// <summary>"difficulty.dat": the difficulty last chosen for each quest.</summary>
public sealed class DifficultyData : SaveData<DifficultyData>
{
    public const string FileName = "difficulty.dat";

    public override string FilePath => InDataFolder(FileName);

    /// <summary>
    /// The bare number is the whole tag, so quest 12 is stored under "12".
    /// </summary>
    private static string Tag(int questId) => questId.ToString(CultureInfo.InvariantCulture);

    public static int Get(int questId) => Get(questId, 1);

    public static int Get(int questId, int defaultValue) => Instance.Load(Tag(questId), defaultValue);

    public static void Set(int questId, int difficulty) => Instance.Save(Tag(questId), difficulty);
}

public static class DisplayLimitData
{
    public const int LikeCount = 255;

    /// <summary>
    /// Values below 1 give "0", 255 gives "255", and 256 or more gives "255+".
    /// </summary>
    public static string ConvertLikeCountText(int like) =>
        like < 1 ? "0" :
        like <= LikeCount ? like.ToString(CultureInfo.InvariantCulture) :
        string.Format(CultureInfo.InvariantCulture, "{0}+", LikeCount);
}
