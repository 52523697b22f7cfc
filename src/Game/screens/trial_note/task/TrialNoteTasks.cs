using System.Collections;
using Api;
using Vorel;

namespace TrialNote.Task;

/// <summary>The note's first request; without its reply the screen gives way to home.</summary>
public sealed class ActionTrialNoteLoad : ScreenTask<TrialNoteManager>
{
    protected override void OnExecute() => RunNow(ScreenLoad.FirstReply<Model.TrialNote>(this, Manager.Root, ApiCall.GetTrialNote, Prepare));

    private IEnumerator Prepare(Model.TrialNote note)
    {
        Manager.Parts.Data.Text = note.text;
        Manager.Parts.UI.Show(note.text ?? "");
        yield break;
    }
}

/// <summary>Beside the shown note: a save asked for posts the text and shows what the server kept.</summary>
public sealed class ActionTrialNoteSave : ScreenTask<TrialNoteManager>
{
    protected override void OnExecute() => Serve(() => Manager.Parts.State.Save ? Save() : null);

    private IEnumerator Save()
    {
        Manager.Parts.State.Save = false;
        var wait = Replies.Wait<Model.TrialNote>(cb => ApiCall.PostTrialNote(Manager.Parts.UI.Typed, cb));
        yield return wait;
        if (!wait.Arrived) yield break;
        Manager.Parts.Data.Text = wait.Value!.text;
        Manager.Parts.UI.Show(wait.Value.text ?? "");
    }
}
