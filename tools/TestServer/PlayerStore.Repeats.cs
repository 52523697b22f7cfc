using System.Globalization;

namespace Vorel.TestServer;

public sealed partial class PlayerStore
{
    /// <summary>
    /// How long a reply is kept for a repeat of its request, however many the player sends meanwhile: as long as the
    /// session that sent it may still retry (the client retries a write while its run lasts, after a retry dialog that
    /// waits for the player as long as they like), so a retry is never charged again because other writes came between.
    /// </summary>
    public static TimeSpan KeptReplyLifetime => SessionLifetime;

    /// <summary>
    /// How many replies a player keeps at most, the newest. The client sends a player's writes behind a modal wait (the
    /// blocker while one is on the wire, the retry dialog while it waits for her), at most 8 connections at once, so a
    /// retry comes before more than a few of her later writes are answered; this leaves a wide margin over that and
    /// bounds what a stream of posts keeps.
    /// </summary>
    public const int KeptRepliesPerPlayer = 256;

    /// <summary>
    /// The reply kept for the player's <paramref name="token"/>, or null: its route ("METHOD /path") and the encoded
    /// reply as it was first answered.
    /// </summary>
    internal (string Route, byte[] Reply)? FindKeptReply(PlayerState state, string token)
    {
        using var cmd = Command(state.Transaction, "SELECT route, reply FROM kept_replies WHERE user_id = $id AND token = $token",
            ("$id", state.Account.UserId), ("$token", token));
        using var r = cmd.ExecuteReader();
        return r.Read() ? (r.GetString(0), (byte[])r.GetValue(1)) : null;
    }

    /// <summary>
    /// Keeps the encoded reply for the player's token in the write's own transaction, so the write and its reply land
    /// together or not at all; replies older than <see cref="KeptReplyLifetime"/> go, and those behind the newest
    /// <see cref="KeptRepliesPerPlayer"/>.
    /// </summary>
    internal void KeepReply(PlayerState state, string token, string route, byte[] reply, DateTimeOffset now)
    {
        var id = state.Account.UserId;
        Execute(state.Transaction, "INSERT INTO kept_replies (user_id, token, route, reply, kept_utc) VALUES ($id, $token, $route, $reply, $now)",
            ("$id", id), ("$token", token), ("$route", route), ("$reply", reply), ("$now", Stamp(now)));
        Execute(state.Transaction, "DELETE FROM kept_replies WHERE user_id = $id AND kept_utc < $oldest",
            ("$id", id), ("$oldest", Stamp(now - KeptReplyLifetime)));
        // Rows are added in order, so the newest have the highest row ids (stamps of one instant tie).
        Execute(state.Transaction, """
            DELETE FROM kept_replies WHERE user_id = $id AND rowid NOT IN
                (SELECT rowid FROM kept_replies WHERE user_id = $id ORDER BY rowid DESC LIMIT $most)
            """, ("$id", id), ("$most", KeptRepliesPerPlayer));
    }

    /// <summary>How many replies the player has kept, for tests.</summary>
    public int KeptReplyCount(Account account) => Guard(() => Convert.ToInt32(
        Scalar("SELECT COUNT(*) FROM kept_replies WHERE user_id = $id", null, ("$id", account.UserId)), CultureInfo.InvariantCulture));

    /// <summary>Every stored document of the player as its stored text, by name, for tests that compare whole states.</summary>
    public IReadOnlyDictionary<string, string> Documents(Account account) => Guard(() =>
    {
        using var cmd = Command(null, "SELECT name, body FROM player_documents WHERE user_id = $id ORDER BY name", ("$id", account.UserId));
        using var r = cmd.ExecuteReader();
        var docs = new SortedDictionary<string, string>(StringComparer.Ordinal);
        while (r.Read()) docs[r.GetString(0)] = r.GetString(1);
        return docs;
    });

    /// <summary>
    /// The whole store as text, for tests that compare it before and after: every player's documents and every shared
    /// document (a guild's house, storage and emblems), keyed "user/NAME" and "shared/NAME".
    /// </summary>
    public IReadOnlyDictionary<string, string> Everything() => Guard(() =>
    {
        var all = new SortedDictionary<string, string>(StringComparer.Ordinal);
        using (var cmd = Command(null, "SELECT user_id, name, body FROM player_documents"))
        using (var r = cmd.ExecuteReader())
            while (r.Read()) all[r.GetInt64(0).ToString(CultureInfo.InvariantCulture) + "/" + r.GetString(1)] = r.GetString(2);
        using (var cmd = Command(null, "SELECT name, body FROM shared_documents"))
        using (var r = cmd.ExecuteReader())
            while (r.Read()) all["shared/" + r.GetString(0)] = r.GetString(1);
        return all;
    });

    /// <summary>
    /// For tests sharing one server: forgets every document players share (guilds' houses and what they own), as on a
    /// server where nobody has founded or joined a guild yet. The players themselves stay.
    /// </summary>
    public void ForgetSharedDocuments() => Guard(() =>
    {
        Execute(null, "DELETE FROM shared_documents");
        return true;
    });

    /// <summary>
    /// For tests sharing one server: the players registered so far stop standing in others' rankings (as on a server
    /// where only the players registered from now on play), so one test's scores do not move another's places. Their
    /// profiles still open.
    /// </summary>
    public void ForgetEarlierPlayers() => Guard(() =>
    {
        _firstRanked = Convert.ToInt32(Scalar("SELECT COALESCE(MAX(user_id), 0) + 1 FROM accounts", null), CultureInfo.InvariantCulture);
        return true;
    });

    private static string Stamp(DateTimeOffset at) => at.UtcDateTime.ToString("O", CultureInfo.InvariantCulture);
}
