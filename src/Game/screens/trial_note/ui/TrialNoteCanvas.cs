using Platform;
using Platform.UI;

namespace TrialNote.UI;

/// <summary>The note as the server keeps it, the line the player types and the save button.</summary>
public sealed class TrialNoteCanvas : Behaviour
{
    [SerializeField, Required] private Text _note = null!;
    [SerializeField, Required] private InputField _input = null!;

    public string Shown => _note.Value;
    public string Typed => _input.Text;

    public void Show(string text) => _note.Value = text;

    public void OnSave()
    {
        if (TrialNoteManager.State is { } state) state.Save = true;
    }
}
