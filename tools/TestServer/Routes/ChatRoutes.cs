/*
 * Answers a poll for recent chat by turning each fixture message's age into a creation time
 * against the server clock and returning those not older than the requested time.
 */
using System.Text.Json.Nodes;

namespace Vorel.TestServer;

/// <summary>The chat ticker's poll: the fixture's messages, each as old as it says, from the asked time on.</summary>
public sealed class ChatRoutes : IRouteModule
{
    public string Name => "chat";

    public void Map(RouteTable routes)
    {
        var fixtures = routes.Fixtures;
        routes.Get("/messages/recent", r =>
        {
            var reply = fixtures.Load("recent_messages.json");
            var now = r.Server.Clock.GetUtcNow().ToUnixTimeSeconds();
            var from = r.Long("from") ?? 0;
            var kept = new JsonArray();
            // ToList takes a snapshot, because the loop removes messages from the array it walks.
            foreach (var node in reply["messages"]!.AsArray().ToList())
            {
                var m = node!.AsObject();
                // With now at 1000 and an age of 60, created is 940; a "from" of 940 still keeps
                // the message.
                var created = now - m.Int("age_seconds");
                m.Remove("age_seconds");
                m["created_time"] = created;
                if (created < from) continue;
                // A JsonNode can have only one parent, so Add would throw unless the message is
                // detached first.
                reply["messages"]!.AsArray().Remove(m);
                kept.Add(m);
            }
            reply["messages"] = kept;
            return reply;
        });
    }
}
