using System.Globalization;
using System.Text.Json.Nodes;

namespace Vorel.TestServer;

// The battle's news lines: what members did (a fight, a guardian brought down, a prayer, a repair, a barrier), kept in
// the guild's battle record. Each status carries the lines the player has not had yet, oldest first.
public sealed partial class GuildBattleRoutes
{
    /// <summary>The most news lines the record keeps; older ones are dropped.</summary>
    public const int MaxNews = 50;

    private const string News = "news";
    private const string NewsCount = "news_count";
    private const string NewsSeen = "news_seen";

    /// <summary>A line about the player: <paramref name="format"/>'s {0} is her name, the icon her job's face.</summary>
    private static void AddNews(PlayerState s, JsonObject battle, string format)
    {
        var news = battle[News] as JsonArray ?? [];
        battle[News] = news;
        var number = battle.Int(NewsCount) + 1;
        battle[NewsCount] = number;
        news.Add(new JsonObject
        {
            ["number"] = number,
            ["job_texture_id"] = s.Player.Int("job_texture_id"),
            ["body"] = string.Format(CultureInfo.InvariantCulture, format, (string?)s.Player["name"] ?? ""),
            ["created_time"] = (int)s.Now.ToUnixTimeSeconds(),
        });
        while (news.Count > MaxNews) news.RemoveAt(0);
    }

    /// <summary>The statuses remembered per player, by their time.</summary>
    private const int KeptStatuses = 20;

    /// <summary>
    /// The lines the player has not had yet: after those of the status of <paramref name="since"/> she kept (a reply
    /// lost on the way is sent again), else after the last status she was sent; and the new status's time, by which it
    /// remembers how far it went.
    /// </summary>
    private static (JsonArray Lines, int Time) UnreadNews(PlayerState s, JsonObject battle, int? since)
    {
        var seen = battle[NewsSeen] as JsonObject ?? [];
        battle[NewsSeen] = seen;
        var me = s.Account.UserId.ToString(CultureInfo.InvariantCulture);
        var mine = seen[me] as JsonObject ?? [];
        seen[me] = mine;
        var statuses = mine["statuses"] as JsonObject ?? [];
        mine["statuses"] = statuses;
        var key = since?.ToString(CultureInfo.InvariantCulture);
        var last = key is not null && statuses[key] is JsonValue v && v.TryGetValue<int>(out var n) ? n : mine.Int("last");
        var unread = new JsonArray();
        foreach (var line in (battle[News] as JsonArray ?? []).OfType<JsonObject>().Where(l => l.Int("number") > last))
        {
            var sent = (JsonObject)line.DeepClone();
            sent.Remove("number");
            unread.Add(sent);
        }
        var count = battle.Int(NewsCount);
        mine["last"] = count;
        // Each status a time of its own (a second past the last one's at least), so two statuses of one second are never
        // taken for each other: a line sent with the later one came back with every status after it.
        var time = Math.Max((int)s.Now.ToUnixTimeSeconds(), mine.Int("time") + 1);
        mine["time"] = time;
        statuses[time.ToString(CultureInfo.InvariantCulture)] = count;
        while (statuses.Count > KeptStatuses) statuses.Remove(statuses.First().Key);
        return (unread, time);
    }
}
