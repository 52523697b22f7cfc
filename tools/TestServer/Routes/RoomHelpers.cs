using System.Text.Json.Nodes;

namespace Vorel.TestServer;

/// <summary>
/// The server's own players in a co-op room no other player joins: the scripted users (fixtures/party/users.json) take
/// seats one after another while the room waits, on the server's clock, leaving a seat for a real player; once one has
/// come, no more of them do. In the room's battle each attacks its enemies (and any other the players have hit), her
/// total growing on the same clock, so the players' devices replay her attacks as another member's.
/// </summary>
public sealed class RoomHelpers(JsonArray users)
{
    /// <summary>Seconds a room waits before the first of them comes, and between one and the next.</summary>
    public const int FirstAfter = 8, Every = 6;

    /// <summary>Most of them one room seats: one seat stays for a real player.</summary>
    public const int MostSeated = Rooms.MaxMembers - 2;

    /// <summary>Seconds between two of a helper's attacks, and what each adds to her total on an enemy.</summary>
    public const int AttackEvery = 4, Hit = 80;

    private readonly List<JsonObject> _users = [.. users.OfType<JsonObject>().Where(u => u.Int("id") > 0)];

    /// <summary>Seats the helpers due by now in a waiting room; the caller holds the room's lock.</summary>
    public void Seat(Rooms.Room room, long now, JsonObject master)
    {
        ArgumentNullException.ThrowIfNull(room);
        if (room.Status != RoomRoutes.Matching || _users.Count == 0) return;
        // A real player came: the room is hers and theirs.
        if (room.Members.Exists(m => !m.Helper && m.UserId != room.OwnerId)) return;
        var waited = now - room.OpenedAt;
        if (waited < FirstAfter) return;
        var due = (int)Math.Min(MostSeated, (waited - FirstAfter) / Every + 1);
        for (var i = 0; room.Members.Count(m => m.Helper) < due && room.Members.Count < Rooms.MaxMembers && i < _users.Count; i++)
        {
            // Each room meets them from its own place in the list.
            var user = _users[(room.Id + i) % _users.Count];
            if (room.Members.Exists(m => m.UserId == user.Int("id"))) continue;
            room.Members.Add(Member(user, master));
        }
    }

    /// <summary>Raises each helper's total on every enemy of the room's battle, by the attacks due since it began.</summary>
    public static void Attack(Rooms.Room room, long now)
    {
        ArgumentNullException.ThrowIfNull(room);
        // The first exchange is its battle's start when no member said she was ready.
        if (room.BattleAt <= 0) room.BattleAt = now;
        var total = Math.Max(0, now - room.BattleAt) / AttackEvery * Hit;
        var helpers = room.Members.Where(m => m.Helper).Select(m => (long)m.UserId).ToHashSet();
        var enemies = room.Enemies.Concat(room.Damages.Keys.Where(k => !helpers.Contains(k.User)).Select(k => k.Enemy)).Distinct().ToList();
        foreach (var helper in helpers)
            foreach (var enemy in enemies)
                room.Damages[(helper, enemy)] = Math.Max(room.Damages.GetValueOrDefault((helper, enemy)), total);
    }

    private static Rooms.Member Member(JsonObject user, JsonObject master)
    {
        var weaponId = user.Int("leader_weapon_id");
        var weapon = QuestProgress.Row(master, "weapons", weaponId);
        var leader = weapon is null ? null : Armory.NewGirl(weapon, user.Int("id"));
        if (leader is not null) leader["level"] = Math.Clamp(user.Int("rank", 1), 1, leader.Int("max_level", 1));
        var job = QuestProgress.Row(master, "jobs", user.Int("current_job_id"));
        var deck = new JsonArray();
        if (weapon is not null)
            deck.Add(new JsonObject
            {
                ["weapon_id"] = weaponId, ["weapon_texture_id"] = user.Int("weapon_texture_id", weaponId), ["weapon_voice_id"] = weaponId,
                ["job_texture_id"] = job?.Int("texture_id") is > 0 and var texture ? texture : user.Int("current_job_id"),
                ["element_id"] = weapon.Int("element_id"),
            });
        return new Rooms.Member
        {
            UserId = user.Int("id"), Name = user["name"]?.GetValue<string>() ?? "", DeckSequence = 1, Rank = user.Int("rank", 1),
            JobId = user.Int("current_job_id"), PvpClassId = (user["detail"] as JsonObject)?.Int("pvp_class_id") is > 0 and var c ? c : 1,
            Leader = leader, DeckMembers = deck, Helper = true,
        };
    }
}
