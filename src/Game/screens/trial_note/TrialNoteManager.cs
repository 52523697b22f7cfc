/*
 * Ties the trial note screen together: standby forgets the loaded text, preparing shows the
 * canvas, and the state's Save flag links the save button to the task that posts.
 */
using Platform.Graphs;
using Vorel;

namespace TrialNote;

/// <summary>The trial note: the player's one note, read from the server and written back.</summary>
public sealed class TrialNoteManager : ScreenManager<TrialNoteManager, TrialNoteFSM, TrialNoteData, ScreenAsset, UI.TrialNoteCanvas, TrialNoteScene>
{
    public const string SceneName = "TrialNote";

    protected override void OnStandby() => Parts.Data.Text = null;

    protected override bool OnPrepare()
    {
        Parts.UI.GameObject.SetActive(true);
        return true;
    }
}

public sealed class TrialNoteScene : GraphScreenRoot;

public sealed class TrialNoteFSM : ScreenGraphState
{
    private static readonly GraphVar<bool> SaveVar = new("save");
    /// <summary>
    /// Raised by the canvas's OnSave and lowered by the save task before it posts, so one request
    /// is not served twice.
    /// </summary>
    public bool Save { get => Get(SaveVar); set => Set(SaveVar, value); }
}

public sealed class TrialNoteData : ScreenData
{
    public string? Text { get; set; }
}
