using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;

namespace Vorel.TestServer;

/// <summary>
/// Moving an account between devices: issuing a transfer password (only its salted hash is kept) and taking an
/// account over with its user code and that password, which then moves onto the asking device's registration.
/// </summary>
public sealed class TakeoverRoutes : IRouteModule
{
    public const string Document = "takeover";
    private const int Iterations = 10_000;

    public string Name => Document;

    /// <summary>The player's transfer state: whether a password was ever issued, and the live one's hash.</summary>
    public sealed class TakeoverState
    {
        public bool Issued { get; set; }
        public string Salt { get; set; } = "";
        public string Hash { get; set; } = "";

        /// <summary>The account of the device the password moved this account onto; a repeat from it is answered alike.</summary>
        public int MovedTo { get; set; }
    }

    public void Map(RouteTable routes)
    {
        routes.Get("/user_account_status", r => new JsonObject { ["present"] = r.Player(s => s.Get<TakeoverState>(Document).Issued) });
        routes.Put("/user_account", r => r.Player(s => new JsonObject
        {
            ["user_code"] = s.Account.UserCode,
            ["user_name"] = s.Player["name"]?.DeepClone(),
            ["password"] = IssuePassword(s),
        }));
        routes.Post("/takeovers", TakeOver);
    }

    /// <summary>
    /// Issues a new transfer password for the player and returns it; only its salted hash is kept, and issuing again
    /// makes the one shown before unusable.
    /// </summary>
    public static string IssuePassword(PlayerState s)
    {
        ArgumentNullException.ThrowIfNull(s);
        var password = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(4));
        var salt = RandomNumberGenerator.GetBytes(16);
        s.Put(Document, new TakeoverState { Issued = true, Salt = Convert.ToBase64String(salt), Hash = HashOf(password, salt) });
        return password;
    }

    private static JsonObject TakeOver(RouteRequest r)
    {
        var device = r.Account ?? throw new InvalidOperationException("/takeovers has no logged-in player");
        var code = r.Str("user_code")?.Replace(",", "", StringComparison.Ordinal).Trim();
        var password = r.Str("password") ?? "";
        if (r.Store.FindAccountByCode(code) is not { } target || target.UserId == device.UserId) return Result(false);
        var state = r.Store.Transact(target, s => s.Get<TakeoverState>(Document), keep: false);
        if (state.Hash.Length == 0 || !Matches(password, state)) return Result(false);
        // The password moves the account once; a request repeated after a lost reply finds it done.
        if (state.MovedTo != 0) return Result(state.MovedTo == device.UserId);
        // An injected error reply means the server did not do the work.
        if (r.Fault?.ErrorType is not null) return Result(true);
        r.Store.Transact(target, s =>
        {
            s.Put(Document, new TakeoverState { Issued = true, Salt = state.Salt, Hash = state.Hash, MovedTo = device.UserId });
            return 0;
        });
        r.Store.MoveAccount(device, target);
        return Result(true);
    }

    private static JsonObject Result(bool value) => new() { ["result"] = value };

    private static bool Matches(string password, TakeoverState state)
    {
        try
        {
            var expected = Convert.FromBase64String(state.Hash);
            var actual = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), Convert.FromBase64String(state.Salt), Iterations, HashAlgorithmName.SHA256, 32);
            return CryptographicOperations.FixedTimeEquals(expected, actual);
        }
        catch (FormatException) { return false; }
    }

    private static string HashOf(string password, byte[] salt) =>
        Convert.ToBase64String(Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, Iterations, HashAlgorithmName.SHA256, 32));
}
