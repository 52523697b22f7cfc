using System.Security.Cryptography;
using System.Text.Json.Nodes;

namespace Vorel.TestServer;

/// <summary>
/// The co-op rooms of the whole process: every server instance (and so every device folder played against one)
/// sees the same rooms, so a room made by one program instance can be joined from a second. Rooms are kept in
/// memory only; a room whose owner leaves is closed. All access is under one lock.
/// </summary>
public static class Rooms
{
    public const int MaxMembers = 4;
    public const int ReloadInterval = 2;

    public sealed class Member
    {
        public int UserId { get; init; }
        public string Name { get; init; } = "";
        public int DeckSequence { get; set; }
        public int StampTextureId { get; set; }
        public int Rank { get; init; } = 1;
        public int JobId { get; init; }
        public int PvpClassId { get; init; } = 1;
        public string Team { get; init; } = "";

        /// <summary>The premium frame a member with the monthly pack shows (0: none).</summary>
        public int FrameId { get; init; }

        /// <summary>The deck's first girl as the client reads an owned weapon, or null.</summary>
        public JsonObject? Leader { get; init; }

        /// <summary>The deck's girls with their jobs as a room battle's member record carries them; empty when unknown.</summary>
        public JsonArray DeckMembers { get; init; } = [];
    }

    public sealed class Room
    {
        public int Id { get; init; }
        public string Number { get; init; } = "";
        public int QuestId { get; init; }
        public int Difficulty { get; init; }
        public bool Limited { get; init; }
        public int Category { get; init; }
        public int OwnerId { get; init; }
        public string Status { get; set; } = "Matching";
        public List<Member> Members { get; } = [];

        /// <summary>Every member's reported damage total per enemy in the room's battle; dropped with the room.</summary>
        public Dictionary<(long User, long Enemy), long> Damages { get; } = [];
    }

    private static readonly Lock Gate = new();
    private static readonly Dictionary<int, Room> All = [];
    private static int _nextId = 1;

    /// <summary>Whether <paramref name="text"/> is written as a room's number is: five digits (the guest's pad has five places).</summary>
    public static bool IsNumber(string text) => text.Length == 5 && text.All(char.IsAsciiDigit);

    /// <summary>A copy-free look at one room under the lock; null when there is none.</summary>
    public static T With<T>(int id, Func<Room?, T> work)
    {
        lock (Gate) return work(All.GetValueOrDefault(id));
    }

    public static T WithAll<T>(Func<IReadOnlyCollection<Room>, T> work)
    {
        lock (Gate) return work(All.Values);
    }

    /// <summary>
    /// Opens a room for its owner. A player hosts one waiting room at a time: the same room asked for again (a retry
    /// after a lost reply) is answered with the room already made, and a different one closes the old first.
    /// </summary>
    public static Room Create(int questId, int difficulty, bool limited, int category, Member owner)
    {
        lock (Gate)
        {
            foreach (var held in All.Values.Where(r => r.OwnerId == owner.UserId && r.Status == "Matching").ToList())
            {
                if (held.QuestId == questId && held.Difficulty == difficulty && held.Limited == limited && held.Category == category)
                {
                    if (held.Members.FirstOrDefault(m => m.UserId == owner.UserId) is { } me) me.DeckSequence = owner.DeckSequence;
                    return held;
                }
                All.Remove(held.Id);
            }
            string number;
            // Five characters: the guest's number pad has five places.
            do number = RandomNumberGenerator.GetInt32(10000, 100000).ToString(System.Globalization.CultureInfo.InvariantCulture);
            while (All.Values.Any(r => r.Number == number));
            var room = new Room { Id = _nextId++, Number = number, QuestId = questId, Difficulty = difficulty, Limited = limited, Category = category, OwnerId = owner.UserId };
            room.Members.Add(owner);
            All[room.Id] = room;
            return room;
        }
    }

    /// <summary>Takes the player out of the room; an owner leaving closes it.</summary>
    public static void Quit(int id, int userId)
    {
        lock (Gate)
        {
            if (!All.TryGetValue(id, out var room)) return;
            room.Members.RemoveAll(m => m.UserId == userId);
            if (room.OwnerId == userId || room.Members.Count == 0) All.Remove(id);
        }
    }

    /// <summary>Forgets every room and numbers them from 1 again (tests that start from nothing).</summary>
    public static void Clear()
    {
        lock (Gate)
        {
            All.Clear();
            _nextId = 1;
        }
    }

    /// <summary>The room as the client reads it, with its quest and area from the master tables.</summary>
    public static JsonObject Wire(Room room, JsonObject master)
    {
        var quest = QuestProgress.Row(master, "quests", room.QuestId);
        var dungeon = quest is null ? null : QuestProgress.Row(master, "dungeons", quest.Int("dungeon_id"));
        var area = dungeon is null ? null : QuestProgress.Row(master, "areas", dungeon.Int("area_id"));
        var owner = room.Members.FirstOrDefault(m => m.UserId == room.OwnerId);
        return new JsonObject
        {
            ["id"] = room.Id,
            ["quest_id"] = room.QuestId,
            ["difficulty"] = room.Difficulty,
            ["limited"] = room.Limited,
            ["number"] = room.Number,
            ["member_count"] = room.Members.Count,
            ["status"] = room.Status,
            ["room_reload_interval"] = ReloadInterval,
            ["for_senior"] = room.Category == 2,
            ["quest"] = quest is null ? null : QuestProgress.WireQuest(quest),
            ["area"] = area is null ? null : QuestProgress.WireArea(area),
            ["owner_user"] = owner is null ? new JsonObject { ["id"] = room.OwnerId } : User(owner),
            ["owner_user_team_asset_name"] = owner?.Team,
            ["members"] = new JsonArray([.. room.Members.Select(m => (JsonNode)User(m))]),
        };
    }

    /// <summary>The reply for a room that is gone: no members, so the client sees the host gone.</summary>
    public static JsonObject Gone(int id) => new()
    {
        ["id"] = id,
        ["status"] = "NotFound",
        ["room_reload_interval"] = ReloadInterval,
        ["members"] = new JsonArray(),
        ["owner_user"] = new JsonObject { ["id"] = 0 },
    };

    private static JsonObject User(Member m) => new()
    {
        ["id"] = m.UserId,
        ["name"] = m.Name,
        ["rank"] = m.Rank,
        ["current_job_id"] = m.JobId,
        ["pvp_class_id"] = m.PvpClassId,
        ["leader_user_weapon"] = m.Leader?.DeepClone(),
        ["team_asset_name"] = m.Team,
        ["stamp_texture_id"] = m.StampTextureId,
        ["enable_limited_multi_frame_id"] = m.FrameId,
    };
}
