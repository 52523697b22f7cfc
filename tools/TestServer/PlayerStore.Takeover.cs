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

    /// <summary>
    /// Moves <paramref name="target"/> onto the device registered as <paramref name="device"/>: the device's key now logs
    /// in to the target, the device's former account keeps its data but no key, and the target's old sessions end
    /// (its old device no longer reaches it).
    /// </summary>
    public void MoveAccount(Account device, Account target) => Guard(() =>
    {
        if (device.UserId == target.UserId) return 0;
        using var tx = _db.BeginTransaction();
        var key = Convert.ToString(Scalar("SELECT key_hash FROM accounts WHERE user_id = $id", tx, ("$id", device.UserId)), System.Globalization.CultureInfo.InvariantCulture)
            ?? throw new PlayerStoreException($"account {device.UserId} is not registered");
        Execute(tx, "UPDATE accounts SET key_hash = $retired WHERE user_id = $id",
            ("$retired", "moved:" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16))), ("$id", device.UserId));
        Execute(tx, "UPDATE accounts SET key_hash = $key WHERE user_id = $id", ("$key", key), ("$id", target.UserId));
        Execute(tx, "DELETE FROM sessions WHERE user_id = $id", ("$id", target.UserId));
        tx.Commit();
        return 0;
    });
}
