using System.Globalization;
using Vorel;

/// <summary>What every endpoint shares: the enumerations sent as ints, the confirm replies and the path helpers.</summary>
public static partial class ApiCall
{
    public enum SoundOption
    {
        Off = 1,
        SoundOnly = 2,
        VoiceOnly = 3,
        All = 4,
    }

    public enum RoomCategory
    {
        Beginner = 1,
        Senior = 2,
    }

    public enum RoomMemberStatus
    {
        Normal = 1,
        Pause = 2,
    }

    public enum GuildJoinType
    {
        All = 0,
        Auto = 1,
        Manual = 2,
    }

    /// <summary>The confirm step of a paid gacha draw; its id goes back with the draw.</summary>
    public class GachaConfirmResponse : Model.ApiResponse
    {
        public int transaction_id;
    }

    public class MpRecoveryConfirmResponse : Model.ApiResponse
    {
        public int transaction_id;
    }

    public class ConfirmDockOpenResponse : Model.ApiResponse
    {
        public int transaction_id;
    }

    public class ConfirmBuyShopItemSetResponse : Model.ApiResponse
    {
        public int transaction_id;
    }

    /// <summary>The confirm step shared by the deck-pattern unlock, the voice unlock and the material gacha.</summary>
    public class PaymentConfirmResponse : Model.ApiResponse
    {
        public int transaction_id;
    }

    private static string Url(string path) => VorelConfig.Api.URL + path;

    /// <summary>"?from=N" (or "&amp;from=N" after an earlier query item), nothing without a value.</summary>
    private static string FromQuery(char separator, int? from) =>
        from is { } value ? separator + "from=" + value.ToString(CultureInfo.InvariantCulture) : "";

    /// <summary>
    /// A text from outside as one path segment: reserved characters are escaped. A segment of dots alone
    /// would still climb the path, because the address parser reads "%2E" as "."; such a segment goes out
    /// with its percent signs escaped too, so the server reads the literal text and finds no such name.
    /// </summary>
    internal static string EscapeSegment(string? value)
    {
        var escaped = Uri.EscapeDataString(value ?? "");
        return escaped.Length > 0 && escaped.AsSpan().IndexOfAnyExcept('.') < 0 ? escaped.Replace(".", "%252E", StringComparison.Ordinal) : escaped;
    }

    /// <summary>A text from outside as one query value: "&amp;", "#" and the rest cannot start another item.</summary>
    internal static string EscapeQuery(string? value) => Uri.EscapeDataString(value ?? "");
}
