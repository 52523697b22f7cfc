namespace BattleEngine;

/// <summary>
/// The largest battle record this client plays, from the game's rules with room to spare, and the check that refuses
/// anything beyond them or anything that could never end (no waves, a wave without enemies, none allowed on the field)
/// before a single part of the battle is built: a record of a hundred thousand enemies is refused at once instead of
/// taking minutes and gigabytes to build.
/// </summary>
public static class BattleRecordLimits
{
    /// <summary>A deck holds three girl-and-job pairs; the party has no role for a fourth.</summary>
    public const int MaxPartyMembers = Model.UserDeck.PairMaximum;

    /// <summary>A partner or weapon beyond the pairs is ignored, but a list of more than this is no deck.</summary>
    public const int MaxDeckEntries = 10;

    /// <summary>The wave counter shows two digits; a route cannot hold more waves than it can count.</summary>
    public const int MaxWavesPerRoute = 99;

    /// <summary>
    /// The stage has five places; a wave may stock more, who step in as others fall. Ten full stages is far beyond any
    /// quest.
    /// </summary>
    public const int MaxEnemiesPerWave = 50;

    /// <summary>Every wave of both routes together: ten full waves on each of a hundred steps would still be less.</summary>
    public const int MaxEnemies = 1000;

    /// <summary>A co-op room seats four, the player included.</summary>
    public const int MaxRoomMembers = 4;

    /// <summary>
    /// A battle record file (a fixture) larger than this is refused before it is read: a record at every bound above is
    /// about a megabyte of text.
    /// </summary>
    public const long MaxRecordFileBytes = 8L * 1024 * 1024;

    /// <summary>
    /// A recovery snapshot larger than this is refused before it is read: a battle at every bound above makes one of about
    /// a megabyte.
    /// </summary>
    public const long MaxRecoveryFileBytes = 16L * 1024 * 1024;

    /// <summary>Throws <see cref="BattleRecordException"/> with the reason when the record is beyond the bounds or cannot be played.</summary>
    public static void Check(Model.BattleSession session)
    {
        var deck = session.user_deck ?? throw Refuse("user_deck is missing");
        var quest = session.quest ?? throw Refuse("quest is missing");
        var partners = deck.user_partners?.Length ?? 0;
        var weapons = deck.user_weapons?.Length ?? 0;
        if (partners > MaxDeckEntries || weapons > MaxDeckEntries)
            throw Refuse($"user_deck holds {Math.Max(partners, weapons)} entries, more than {MaxDeckEntries}");
        var party = Math.Min(partners, weapons);
        if (party > MaxPartyMembers) throw Refuse($"user_deck holds {party} girls, more than {MaxPartyMembers}");
        if (party == 0) throw Refuse("user_deck holds no girl");
        if (quest.quest_waves is not { Length: > 0 }) throw Refuse("quest.quest_waves is empty");
        var enemies = Route(quest.quest_waves, "quest.quest_waves") + Route(quest.secret_quest_waves ?? [], "quest.secret_quest_waves");
        if (enemies > MaxEnemies) throw Refuse($"the quest holds {enemies} enemies, more than {MaxEnemies}");
        if (session.room_members?.Length > MaxRoomMembers)
            throw Refuse($"room_members holds {session.room_members.Length} members, more than {MaxRoomMembers}");
        Divergence(quest);
    }

    private static int Route(Model.QuestWave[] waves, string what)
    {
        if (waves.Length > MaxWavesPerRoute) throw Refuse($"{what} holds {waves.Length} waves, more than {MaxWavesPerRoute}");
        var total = 0;
        for (var i = 0; i < waves.Length; i++)
        {
            var wave = waves[i] ?? throw Refuse($"{what}[{i}] is missing");
            var count = wave.enemies?.Length ?? 0;
            // A wave that shows nobody, or has nobody to show, never ends.
            if (count == 0) throw Refuse($"{what}[{i}] has no enemies");
            if (count > MaxEnemiesPerWave) throw Refuse($"{what}[{i}] holds {count} enemies, more than {MaxEnemiesPerWave}");
            if (wave.max_enemy < 1) throw Refuse($"{what}[{i}] max_enemy {wave.max_enemy} lets no enemy onto the field");
            total += count;
        }
        return total;
    }

    private static void Divergence(Model.Quest quest)
    {
        var conditions = quest.quest_wave_divergences ?? [];
        for (var i = 0; i < conditions.Length; i++)
        {
            var c = conditions[i] ?? throw Refuse($"quest.quest_wave_divergences[{i}] is missing");
            BattleNames.Parse<DivergenceType>(c.condition_type, $"quest_wave_divergences[{i}].condition_type");
        }
        if (conditions.Length == 0 || quest.secret_quest_waves is { Length: > 0 }) return;
        // A turn after any wave but the last would lead onto a route with no wave to fight.
        var normal = quest.quest_waves!.Select(w => w.sequence).Order().ToArray();
        if (normal.AsSpan(0, normal.Length - 1).Contains(quest.divergent_wave_sequence))
            throw Refuse($"the route may turn after wave {quest.divergent_wave_sequence}, but quest.secret_quest_waves is empty");
    }

    private static BattleRecordException Refuse(string reason) => new($"battle record: {reason}");
}
