using System.Text.Json.Nodes;

namespace Vorel.TestServer;

public sealed partial class GameServer
{
    /// <summary>Hands the request to the module route mapped for it; null when none is (a 404).</summary>
    private JsonObject? Route(string method, string path, JsonNode? body, Account? player, Fault? fault)
    {
        var route = _routes.Find(method, path, out var segments);
        if (route is null) return null;
        if (route.Access == RouteAccess.Session && player is null) return SessionExpired();
        if (route.Mapped.Check(body, segments) is { } refused) return refused;
        var request = new RouteRequest(this, method, path, body, player, fault, segments);
        if (route.Mapped.Writes != RouteWrites.Kept || player is null || RequestToken(body) is not { } token)
            return route.Handler(request);
        return KeptWrite(route, request, player, token);
    }

    /// <summary>The longest request token kept; a longer one is refused.</summary>
    public const int MaxRequestToken = 64;

    private static string? RequestToken(JsonNode? body)
    {
        if (body is not JsonObject o || !o.TryGetPropertyValue("request_token", out var node) || node is null) return null;
        if (node is not JsonValue v || !v.TryGetValue<string>(out var token) || token.Length > MaxRequestToken)
            throw new BadRequestException("request_token is not a token");
        return token.Length == 0 ? null : token;
    }

    /// <summary>
    /// The one repeat rule for writes: a token the player already spent is answered with the reply first given for
    /// it (its encoded bytes, so byte for byte), and the handler does not run again. A first request runs its
    /// handler in this transaction and its reply is kept in it: the work and its kept reply land together. An error
    /// reply (the route's refusal or an injected one) keeps neither, so a retry after it is a first request again.
    /// </summary>
    private JsonObject? KeptWrite(RouteTable.Route route, RouteRequest request, Account player, string token)
    {
        // The path as asked: a token spent on one girl's reinforcement is no answer for another's.
        var name = route.Method + " " + request.Path;
        return Store.Transact(player, state =>
        {
            if (Store.FindKeptReply(state, token) is { } kept)
            {
                if (kept.Route != name) throw new BadRequestException("request_token was spent on another request");
                try
                {
                    return WireFormat.Decode(kept.Reply) as JsonObject ?? throw new MessagePack.MessagePackSerializationException("not a reply");
                }
                catch (MessagePack.MessagePackSerializationException e)
                {
                    throw new PlayerStoreException($"the player database {Store.Where} holds a broken kept reply for user {player.UserId}: {e.Message}", e);
                }
            }
            request.Kept = state;
            var reply = route.Handler(request);
            if (reply is not null && reply["error_type"] is null && request.Fault?.ErrorType is null)
                Store.KeepReply(state, token, name, WireFormat.Encode(reply), Clock.GetUtcNow());
            return reply;
        }, keep: request.Fault?.ErrorType is null, keepResult: static reply => reply is not null && reply["error_type"] is null);
    }
}
