using System.Globalization;
using System.Text;
using Platform.Rendering;

namespace WeaponRoomEngine;

/// <summary>The room's decisions that need no scene: the input's refusals, the names, the entrance delays, likes and reports.</summary>
public static class RoomRules
{
    public const string NameFormat = "<color=#396900>[{0}]</color> <color=#2a2a2a>{1}</color>";
    private static readonly CompositeFormat NameComposite = CompositeFormat.Parse(NameFormat);

    public const char IdeographicSpace = '\u3000';

    /// <summary>The step between the first frame's cells and the most a cell waits past the last one.</summary>
    public const float EntranceStep = 0.1f;

    /// <summary>
    /// Empty text, or text blank after trimming: refused. Ideographic spaces count as written, so a text of only
    /// those (with any other white space) is accepted.
    /// </summary>
    public static bool IsRefused(string? text) =>
        string.IsNullOrEmpty(text) || (text.Trim().Length == 0 && !text.Contains(IdeographicSpace, StringComparison.Ordinal));

    /// <summary>The text with every carriage return and line feed taken out.</summary>
    public static string OneLine(string text) =>
        text.Replace("\r", "", StringComparison.Ordinal).Replace("\n", "", StringComparison.Ordinal);

    /// <summary>The writer's title and name; their own markup is shown as typed.</summary>
    public static string Name(string? title, string? name) =>
        string.Format(CultureInfo.InvariantCulture, NameComposite, RichText.Escape(title ?? ""), RichText.Escape(name ?? ""));

    /// <summary>How long a first-frame cell waits: what is left of the last cell's wait (at most 1 s), plus one step.</summary>
    public static float EntranceDelay(float delayTime, float now) => Math.Clamp(delayTime - now, 0f, 1f) + EntranceStep;

    /// <summary>Whether her damaged picture of form n (n = texture id mod 100) is open, from the second flag of that form.</summary>
    public static bool DamageOpen(int textureId, bool[]? statuses)
    {
        var n = textureId % 100;
        return n >= 1 && statuses is { } s && 2 * n <= s.Length && s[2 * n - 1];
    }

    public static bool IsLiked(Model.WeaponRoomParam? room, int commentId) =>
        room?.user_weapon_room_comment_likes?.Any(l => l is not null && l.user_weapon_room_comment_id == commentId) ?? false;

    /// <summary>A report sends nothing for no comment, or for one any of whose reports is the player's.</summary>
    public static bool SkipsReport(Model.WeaponRoomParam? room, int commentId, int userId) =>
        commentId < 1 || (room?.user_weapon_room_comment_reports?.Any(r => r is not null && r.user_weapon_room_comment_id == commentId && r.user_id == userId) ?? false);

    /// <summary>The player's own like counter.</summary>
    public static string LikeCount(int likes) => likes.ToString(CultureInfo.InvariantCulture) + "いいぞ!!";
}
