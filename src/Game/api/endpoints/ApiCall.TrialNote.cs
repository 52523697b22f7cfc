/*
 * Reads and writes the trial note at one path, "/trial_note": GET fetches it, POST sends the text,
 * and both reply with Model.TrialNote.
 */
using Vorel;

/// <summary>The trial note.</summary>
public static partial class ApiCall
{
    public class TrialNoteRequest : ApiRequest
    {
        public string? text;
    }

    public static void GetTrialNote(ReplyHandler<Model.TrialNote>? callback) => RequestGet(Url("/trial_note"), callback);

    public static void PostTrialNote(string? text, ReplyHandler<Model.TrialNote>? callback) =>
        RequestPost(Url("/trial_note"), new TrialNoteRequest { text = text }, callback);
}
