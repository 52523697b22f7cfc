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

    /// <summary>Wrong passwords in a row an account takes before it refuses every try for <see cref="LockTime"/>.</summary>
    public const int MaxWrongGuesses = 5;

    public static readonly TimeSpan LockTime = TimeSpan.FromMinutes(15);

    /// <summary>The player's transfer state: whether a password was ever issued, and the live one's hash.</summary>
    public sealed class TakeoverState
    {
        public bool Issued { get; set; }
        public string Salt { get; set; } = "";
        public string Hash { get; set; } = "";

        /// <summary>The account of the device the password moved this account onto; a repeat from it is answered alike.</summary>
        public int MovedTo { get; set; }

        /// <summary>Wrong passwords tried since the last right one or lock.</summary>
        public int WrongGuesses { get; set; }

        /// <summary>Until when (Unix seconds, server clock) every try is refused; 0: not locked.</summary>
        public long LockedUntil { get; set; }
    }

    public void Map(RouteTable routes)
    {
        routes.Get("/user_account_status", r => new JsonObject { ["present"] = r.Player(s => s.Get<TakeoverState>(Document).Issued) });
        routes.Put("/user_account", r => r.Player(s => new JsonObject
        {
            ["user_code"] = s.Account.UserCode,
            ["user_name"] = s.Player["name"]?.DeepClone(),
            ["password"] = IssuePassword(s),
        })).OwnRepeatRule(); // a repeat issues a fresh password rather than keeping one shown in the clear
        routes.Post("/takeovers", TakeOver).OwnRepeatRule();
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

    /// <summary>
    /// The check and the move are one store transaction: the spent password and the moved account are kept together or
    /// not at all, so a retry after a stop finishes the move instead of finding it done. A password is 32 bits, so wrong
    /// guesses are counted in the stored state and lock the account for a while after <see cref="MaxWrongGuesses"/>.
    /// </summary>
    private static JsonObject TakeOver(RouteRequest r)
    {
        var device = r.Account ?? throw new InvalidOperationException("/takeovers has no logged-in player");
        var code = r.Str("user_code")?.Replace(",", "", StringComparison.Ordinal).Trim();
        var password = r.Str("password") ?? "";
        if (r.Store.FindAccountByCode(code) is not { } target || target.UserId == device.UserId) return Result(false);
        // The slow hash is worked out outside the store's lock, against the hash it then finds unchanged.
        var seen = r.Store.Transact(target, s => s.Get<TakeoverState>(Document), keep: false);
        var matches = seen.Hash.Length > 0 && Matches(password, seen);
        var now = r.Server.Clock.GetUtcNow().ToUnixTimeSeconds();
        var answer = false;
        // An injected error reply means the server did not do the work.
        r.Store.MoveAccount(device, target, s =>
        {
            var state = s.Get<TakeoverState>(Document);
            if (state.Hash.Length == 0 || state.Hash != seen.Hash || now < state.LockedUntil) return false;
            if (!matches)
            {
                state.WrongGuesses = state.LockedUntil > 0 ? 1 : state.WrongGuesses + 1;
                state.LockedUntil = 0;
                if (state.WrongGuesses >= MaxWrongGuesses) (state.WrongGuesses, state.LockedUntil) = (0, now + (long)LockTime.TotalSeconds);
                s.Put(Document, state);
                return false;
            }
            // The password moves the account once, onto one device; that device repeating itself after a lost reply
            // is answered alike (and a move a stop left half done is finished).
            if (state.MovedTo != 0)
            {
                answer = state.MovedTo == device.UserId;
                return answer;
            }
            state.MovedTo = device.UserId;
            (state.WrongGuesses, state.LockedUntil) = (0, 0);
            s.Put(Document, state);
            answer = true;
            return true;
        }, keep: r.Fault?.ErrorType is null);
        return Result(answer);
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
