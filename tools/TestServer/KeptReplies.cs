using System.Text.Json.Nodes;

namespace Vorel.TestServer;

/// <summary>
/// The reply of a priced action kept in a player document under the transaction it spent: an execute retried after
/// a lost reply is answered with it again instead of a refusal, and is not charged twice. One reply is kept per slot;
/// <c>key</c> holds the fields that must match too (the kind of action, the gacha).
/// </summary>
public static class KeptReplies
{
    /// <summary>A copy of the reply kept for this transaction and key, or null (a first execute, or another transaction).</summary>
    public static JsonObject? Find(JsonObject doc, string slot, long? sent, JsonObject key)
    {
        ArgumentNullException.ThrowIfNull(doc);
        ArgumentNullException.ThrowIfNull(key);
        if (sent is not > 0 || doc[slot] is not JsonObject last || !SameNumber(last["transaction_id"], sent.Value)) return null;
        foreach (var (name, value) in key)
            if (!JsonNode.DeepEquals(last[name], value)) return null;
        return last["reply"]?.DeepClone() as JsonObject;
    }

    /// <summary>Keeps the reply for this transaction and key, replacing the one kept before; returns the reply.</summary>
    public static JsonObject Keep(JsonObject doc, string slot, long? sent, JsonObject key, JsonObject reply)
    {
        ArgumentNullException.ThrowIfNull(doc);
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(reply);
        var kept = new JsonObject { ["transaction_id"] = sent ?? 0 };
        foreach (var (name, value) in key) kept[name] = value?.DeepClone();
        kept["reply"] = reply.DeepClone();
        doc[slot] = kept;
        return reply;
    }

    private static bool SameNumber(JsonNode? node, long value) => node is JsonValue v && v.TryGetValue<long>(out var n) && n == value;
}
