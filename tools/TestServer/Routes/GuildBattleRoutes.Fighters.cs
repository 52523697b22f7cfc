using System.Text.Json.Nodes;

namespace Vorel.TestServer;

/// <summary>
/// The guild's other members on the stage while the battle is open: a member who plays stands there while her own battle
/// lasts; a scripted member fights a bout of <see cref="BoutSeconds"/> of every <see cref="CycleSeconds"/>, the bouts
/// staggered, so the battle screen's stage sees fighters come and go between its polls.
/// </summary>
public sealed partial class GuildBattleRoutes
{
    public const int CycleSeconds = 60;
    public const int BoutSeconds = 40;
    public const int StaggerSeconds = 17;

    private JsonObject _users = [];

    /// <summary>The members fighting now, in the guild's member order.</summary>
    private JsonArray Fighting(GameServer server, PlayerState s)
    {
        var list = new JsonArray();
        if (GuildBattleDay.TimeLeft(server, s) <= 0) return list;
        var now = s.Now.ToUnixTimeSeconds();
        var members = (s.Json(GuildRoutes.Document)["members"] as JsonArray ?? []).OfType<JsonObject>().Select(m => m.Int("user_id")).Where(id => id != s.Account.UserId).ToList();
        var playing = (s.Json(GuildRoutes.Document)[Battle] as JsonObject)?[InBattle] as JsonObject ?? [];
        for (var k = 0; k < members.Count; k++)
        {
            if (ScriptedUser(members[k]) is not { } user)
            {
                if (playing[members[k].ToString(System.Globalization.CultureInfo.InvariantCulture)] is not JsonValue until || !until.TryGetValue<long>(out var end) || end <= now
                    || GuildRoutes.KnownPlayer(s, members[k]) is not { } player)
                    continue;
                list.Add(new JsonObject
                {
                    ["user_id"] = members[k],
                    ["job_texture_id"] = player.Int("current_job_id"),
                    ["weapon_id"] = player.Int("leader_weapon_id"),
                    ["weapon_texture_id"] = player.Int("weapon_texture_id"),
                });
                continue;
            }
            if ((now + (long)StaggerSeconds * k) % CycleSeconds >= BoutSeconds) continue;
            list.Add(new JsonObject
            {
                ["user_id"] = members[k],
                ["job_texture_id"] = user.Int("current_job_id"),
                ["weapon_id"] = user.Int("leader_weapon_id"),
                ["weapon_texture_id"] = user.Int("weapon_texture_id"),
            });
        }
        return list;
    }
}
