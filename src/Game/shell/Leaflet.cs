namespace Vorel;

/// <summary>
/// The front layer's paged leaflet viewer. Only its opening parameters exist so far; the viewer itself
/// comes with the front layer's widgets.
/// </summary>
public partial class Leaflet
{
    /// <summary>What to open: the picture bundle, the first page, the title, and what happens on close.</summary>
    public sealed class Data
    {
        public int assetId;
        public int index;
        public string? title;
        public bool readCheck; // OK stays blocked until the last page was reached
        public Action? closeAction;
    }
}
