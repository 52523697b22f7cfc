using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;

namespace Vorel.TestServer;

/// <summary>
/// The random source of one draw (a gacha's, the workshop's, a crystal's make): seeded by the world's secret
/// (<see cref="World.Salt"/>), the player and the number of her draws of that kind (counted in her document "draws"),
/// so two devices draw differently and a repeated reply replays what was drawn. Under
/// <see cref="GameServerOptions.FixedDraws"/> every draw takes the next numbers of the module's one fixed sequence
/// instead, which tests that know what comes out rely on; the caller holds its lock around that sequence's use.
/// </summary>
public static class Draws
{
    public const string Document = "draws";

    public static Random For(PlayerState s, string kind, Random fixedSequence)
    {
        if (s.FixedDraws) return fixedSequence;
        var doc = s.Json(Document);
        var number = doc.Int(kind);
        doc[kind] = number + 1;
        var key = string.Create(CultureInfo.InvariantCulture, $"{World.Salt(s)}:{s.Account.UserId}:{kind}:{number}");
        return new Random(BitConverter.ToInt32(SHA256.HashData(Encoding.UTF8.GetBytes(key)), 0));
    }
}
