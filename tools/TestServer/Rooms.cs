using System.Security.Cryptography;
using System.Text.Json.Nodes;

namespace Vorel.TestServer;

/// <summary>
/// The co-op rooms: each server keeps its own (<see cref="GameServer.CoopRooms"/>), so every device played against one
/// server sees the same rooms and a second server in the process sees none of them. A route reaches its server's
/// rooms through this class, which answers with the rooms of the server running the request; code outside a request
/// (a test standing in for a second device) reaches those of the oldest server still running. Rooms are kept in
/// memory only; a room whose owner leaves is closed.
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

        /// <summary>One of the server's own players, seated by <see cref="RoomHelpers"/>.</summary>
        public bool Helper { get; init; }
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

        /// <summary>When its owner opened it on the server's clock (unix seconds); 0 for a room no player opened, which no helper joins.</summary>
        public long OpenedAt { get; init; }

        /// <summary>When its battle began on the server's clock (unix seconds); 0 before.</summary>
        public long BattleAt { get; set; }

        /// <summary>The enemies of its battle, as its start gave them out.</summary>
        public HashSet<long> Enemies { get; } = [];

        /// <summary>Every member's reported damage total per enemy in the room's battle; dropped with the room.</summary>
        public Dictionary<(long User, long Enemy), long> Damages { get; } = [];
    }

    /// <summary>The rooms of the server running the request on this flow.</summary>
    internal static readonly AsyncLocal<RoomTable?> Ambient = new();

    private static readonly Lock Gate = new();
    private static readonly List<RoomTable> Live = [];
    private static readonly RoomTable Detached = new();

    /// <summary>The rooms a call reaches: its request's server's, else the oldest running server's, else a table of no server.</summary>
    public static RoomTable Current
    {
        get
        {
            if (Ambient.Value is { } running) return running;
            lock (Gate) return Live.Count > 0 ? Live[0] : Detached;
        }
    }

    /// <summary>A new server's rooms, counted as running until <see cref="Close"/>.</summary>
    internal static RoomTable Open()
    {
        var table = new RoomTable();
        lock (Gate) Live.Add(table);
        return table;
    }

    internal static void Close(RoomTable table)
    {
        lock (Gate) Live.Remove(table);
    }

    /// <summary>Whether <paramref name="text"/> is written as a room's number is: five digits (the guest's pad has five places).</summary>
    public static bool IsNumber(string text) => text.Length == 5 && text.All(char.IsAsciiDigit);

    /// <summary>A copy-free look at one room of <see cref="Current"/> under its lock; null when there is none.</summary>
    public static T With<T>(int id, Func<Room?, T> work) => Current.With(id, work);

    public static T WithAll<T>(Func<IReadOnlyCollection<Room>, T> work) => Current.WithAll(work);

    /// <inheritdoc cref="RoomTable.Create"/>
    public static Room Create(int questId, int difficulty, bool limited, int category, Member owner, long openedAt = 0) =>
        Current.Create(questId, difficulty, limited, category, owner, openedAt);

    /// <inheritdoc cref="RoomTable.Quit"/>
    public static void Quit(int id, int userId) => Current.Quit(id, userId);

    /// <inheritdoc cref="RoomTable.Clear"/>
    public static void Clear() => Current.Clear();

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

/// <summary>One server's co-op rooms; all access is under its lock.</summary>
public sealed class RoomTable
{
    private readonly Lock _gate = new();
    private readonly Dictionary<int, Rooms.Room> _all = [];
    private int _nextId = 1;

    public T With<T>(int id, Func<Rooms.Room?, T> work)
    {
        lock (_gate) return work(_all.GetValueOrDefault(id));
    }

    public T WithAll<T>(Func<IReadOnlyCollection<Rooms.Room>, T> work)
    {
        lock (_gate) return work(_all.Values);
    }

    /// <summary>
    /// Opens a room for its owner. A player hosts one waiting room at a time: the same room asked for again (a retry
    /// after a lost reply) is answered with the room already made, and a different one closes the old first.
    /// </summary>
    public Rooms.Room Create(int questId, int difficulty, bool limited, int category, Rooms.Member owner, long openedAt = 0)
    {
        lock (_gate)
        {
            foreach (var held in _all.Values.Where(r => r.OwnerId == owner.UserId && r.Status == "Matching").ToList())
            {
                if (held.QuestId == questId && held.Difficulty == difficulty && held.Limited == limited && held.Category == category)
                {
                    if (held.Members.FirstOrDefault(m => m.UserId == owner.UserId) is { } me) me.DeckSequence = owner.DeckSequence;
                    return held;
                }
                _all.Remove(held.Id);
            }
            string number;
            // Five characters: the guest's number pad has five places.
            do number = RandomNumberGenerator.GetInt32(10000, 100000).ToString(System.Globalization.CultureInfo.InvariantCulture);
            while (_all.Values.Any(r => r.Number == number));
            var room = new Rooms.Room { Id = _nextId++, Number = number, QuestId = questId, Difficulty = difficulty, Limited = limited, Category = category, OwnerId = owner.UserId, OpenedAt = openedAt };
            room.Members.Add(owner);
            _all[room.Id] = room;
            return room;
        }
    }

    /// <summary>Takes the player out of the room; an owner leaving closes it.</summary>
    public void Quit(int id, int userId)
    {
        lock (_gate)
        {
            if (!_all.TryGetValue(id, out var room)) return;
            room.Members.RemoveAll(m => m.UserId == userId);
            if (room.OwnerId == userId || room.Members.Count == 0) _all.Remove(id);
        }
    }

    /// <summary>Forgets every room and numbers them from 1 again (tests that start from nothing).</summary>
    public void Clear()
    {
        lock (_gate)
        {
            _all.Clear();
            _nextId = 1;
        }
    }
}
