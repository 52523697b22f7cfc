namespace Vorel.SceneConverter;

/// <summary>
/// The one layout scene files are kept in, so that a change to one widget is a change to a few lines: the document as
/// it stands (no prefab or rectangle rewritten), written as <see cref="CompactJson"/> text, one object or component a
/// line where it fits and one field a line where it does not, the comments at its top kept. A comment anywhere else
/// is refused rather than lost.
/// </summary>
public static class SceneLayout
{
    /// <summary>The widest line the layout leaves, but for a single text value longer than it.</summary>
    public const int MaxLine = CompactJson.LeafWidth + 50;

    public static string Format(string json) => SceneCompactor.LeadingComments(json) + CompactJson.Write(SceneCompactor.Parse(json));
}
