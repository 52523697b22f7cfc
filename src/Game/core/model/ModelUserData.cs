/*
 * Turns the text attached to a tapped model part into animator calls, or hands it to the view as
 * split fields. ExecuteEvent takes the lines in order and picks a handler by the second field;
 * each handler checks its own field count and does nothing when a required field is missing. No
 * state is kept between calls: the receiver supplies the animator, and the handlers work on that
 * and the fields alone. Numbers are parsed with the invariant culture, so a text reads the same
 * whatever the device's language.
 */
using System.Globalization;
using Platform.Animation;

/// <summary>Receives the user-data commands of a model: animator lines drive its animator, the rest go to the view.</summary>
public interface IModelUserDataEvent
{
    Animator? ModelAnimator { get; }
    /// <summary>
    /// Gets the whole split line, command included at index 0. A blank line arrives as one empty
    /// string, and a lone "animator" comes here too, so check the length before reading further
    /// fields.
    /// </summary>
    void CustomUserDataEvent(string[] fields);
}

/// <summary>
/// The small command language carried in a model's user-data texts, one command per line, fields split at ",":
/// <c>animator,play,STATE[,LAYER[,TIME]]</c>, <c>animator,fade,STATE,DURATION[,LAYER[,OFFSET]]</c>,
/// <c>animator,fixed_fade,STATE,SECONDS[,LAYER[,OFFSET]]</c>, <c>animator,parameter,NAME,VALUE</c>.
/// </summary>
public static class ModelUserDataExtensions
{
    private const char Separator = ',';
    private const string AnimatorCommand = "animator";

    public static void ExecuteEvent(this IModelUserDataEvent receiver, string? text)
    {
        if (string.IsNullOrEmpty(text)) return;
        using var reader = new StringReader(text);
        while (reader.ReadLine() is { } line)
        {
            // Fields are not trimmed: "animator, play,idle" gives " play", which matches no case,
            // and the line is dropped.
            var fields = line.Split(Separator);
            if (fields[0] == AnimatorCommand && fields.Length >= 2)
            {
                var animator = receiver.ModelAnimator;
                // Without an animator only this line is skipped; later lines for the view still
                // run.
                if (animator is null) continue;
                switch (fields[1])
                {
                    case "play": AnimatorPlay(animator, fields); break;
                    case "fade": AnimatorFade(animator, fields); break;
                    case "fixed_fade": AnimatorFixedFade(animator, fields); break;
                    case "parameter": AnimatorParameter(animator, fields); break;
                }
                continue;
            }
            receiver.CustomUserDataEvent(fields);
        }
    }

    public static void AnimatorPlay(Animator animator, string[] fields)
    {
        if (fields.Length < 3) return;
        // "animator,play,idle" gives layer -1, but "animator,play,idle,x" gives layer 0.
        var layer = fields.Length > 3 ? Int(fields[3]) : -1;
        var time = fields.Length > 4 ? Float(fields[4]) : float.NegativeInfinity;
        animator.Play(fields[2], layer, time);
    }

    public static void AnimatorFade(Animator animator, string[] fields)
    {
        // The duration is required, so an unreadable one drops the line instead of counting as 0.
        if (fields.Length < 4 || !TryFloat(fields[3], out var duration)) return;
        var layer = fields.Length > 4 ? Int(fields[4]) : -1;
        var offset = fields.Length > 5 ? Float(fields[5]) : float.NegativeInfinity;
        animator.CrossFade(fields[2], duration, layer, offset);
    }

    public static void AnimatorFixedFade(Animator animator, string[] fields)
    {
        if (fields.Length < 4 || !TryFloat(fields[3], out var seconds)) return;
        var layer = fields.Length > 4 ? Int(fields[4]) : -1;
        // An omitted offset is 0 here, not negative infinity as in AnimatorFade.
        var offset = fields.Length > 5 ? Float(fields[5]) : 0f;
        animator.CrossFadeInFixedTime(fields[2], seconds, layer, offset);
    }

    public static void AnimatorParameter(Animator animator, string[] fields)
    {
        if (fields.Length < 4) return;
        var hash = Animator.StringToHash(fields[2]);
        var parameter = animator.Parameters.FirstOrDefault(p => p.NameHash == hash);
        if (parameter is null) return;
        var value = fields[3];
        switch (parameter.Type)
        {
            // A value that does not parse as the parameter's type matches no case and changes
            // nothing, such as "1.5" for an Int or "1" for a Bool.
            case AnimatorControllerParameterType.Float when TryFloat(value, out var f): animator.SetFloat(hash, f); break;
            case AnimatorControllerParameterType.Int when int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i): animator.SetInteger(hash, i); break;
            case AnimatorControllerParameterType.Bool when bool.TryParse(value, out var b): animator.SetBool(hash, b); break;
            case AnimatorControllerParameterType.Trigger when bool.TryParse(value, out var t):
                if (t) animator.SetTrigger(hash);
                else animator.ResetTrigger(hash);
                break;
        }
    }

    // A present but unreadable optional number counts as 0, like a failed parse.
    private static int Int(string s) => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;
    private static float Float(string s) => TryFloat(s, out var v) ? v : 0f;
    private static bool TryFloat(string s, out float v) => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v);
}
