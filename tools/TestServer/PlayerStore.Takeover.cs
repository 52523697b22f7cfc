using System.Security.Cryptography;

namespace Vorel.TestServer;

public sealed partial class PlayerStore
{
    /// <summary>The account of a user code (as the takeover screen shows it, without separators), or null.</summary>
    public Account? FindAccountByCode(string? userCode) => string.IsNullOrEmpty(userCode) ? null : Guard(() =>
    {
        using var cmd = Command(null, "SELECT user_id, user_code FROM accounts WHERE user_code = $code", ("$code", userCode));
        using var r = cmd.ExecuteReader();
        return r.Read() ? new Account(r.GetInt32(0), r.GetString(1)) : null;
    });

    /// <summary>The point of <see cref="MoveAccount(Account, Account, Func{PlayerState, bool}, bool)"/> between its document writes and its key moves.</summary>
    public const string AccountMoving = "account_moving";

    /// <summary>
    /// Moves <paramref name="target"/> onto the device registered as <paramref name="device"/>: the device's key now logs
    /// in to the target, the device's former account keeps its data but no key, and the target's old sessions end
    /// (its old device no longer reaches it).
    /// </summary>
    public void MoveAccount(Account device, Account target) => MoveAccount(device, target, _ => true);

    /// <summary>
    /// Runs <paramref name="decide"/> on the target's documents and, when it answers true, moves the target onto the
    /// device as <see cref="MoveAccount(Account, Account)"/> does, all in one transaction: what it wrote (a spent
    /// password, a count of wrong guesses) is saved with the move or, refused, on its own; a stop on the way leaves
    /// neither. A device whose key has moved already is left as it is, so a repeat of a done move changes nothing.
    /// <paramref name="keep"/> false leaves the store as it was.
    /// </summary>
    public void MoveAccount(Account device, Account target, Func<PlayerState, bool> decide, bool keep = true) => Guard(() =>
    {
        ArgumentNullException.ThrowIfNull(decide);
        if (_inTransaction) throw new InvalidOperationException("a player transaction is already open; pass its PlayerState instead");
        _inTransaction = true;
        try
        {
            using var tx = _db.BeginTransaction();
            var state = new PlayerState(this, target, tx);
            var move = decide(state) && device.UserId != target.UserId;
            if (!keep) return 0;
            state.Save();
            if (move)
            {
                FaultHook?.Invoke(AccountMoving);
                var key = Convert.ToString(Scalar("SELECT key_hash FROM accounts WHERE user_id = $id", tx, ("$id", device.UserId)), System.Globalization.CultureInfo.InvariantCulture)
                    ?? throw new PlayerStoreException($"account {device.UserId} is not registered");
                // A device whose key has already moved is not moved again: a repeat finds the move done.
                if (key.StartsWith(RetiredPrefix, StringComparison.Ordinal)) return Commit(tx);
                Execute(tx, "UPDATE accounts SET key_hash = $retired WHERE user_id = $id",
                    ("$retired", RetiredPrefix + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16))), ("$id", device.UserId));
                Execute(tx, "UPDATE accounts SET key_hash = $key WHERE user_id = $id", ("$key", key), ("$id", target.UserId));
                Execute(tx, "DELETE FROM sessions WHERE user_id = $id", ("$id", target.UserId));
            }
            return Commit(tx);
        }
        finally
        {
            _inTransaction = false;
        }
    });

    private static int Commit(Microsoft.Data.Sqlite.SqliteTransaction tx)
    {
        tx.Commit();
        return 0;
    }

    // A device's former account after a move: no registration key can hash to it.
    private const string RetiredPrefix = "moved:";
}
