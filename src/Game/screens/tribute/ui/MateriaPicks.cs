namespace Tribute.UI;

/// <summary>
/// The crystals chosen for a present, in the order picked and numbered by it: at most ten, never a protected or worn
/// one. A rare crystal (rarity above 2) among them keeps the OK refused until the warning's box is ticked.
/// </summary>
public sealed class MateriaPicks
{
    public const int Maximum = 10;
    public const int RareAbove = 2;

    private readonly List<int> _ids = [];

    public IReadOnlyList<int> Ids => _ids;

    /// <summary>The number shown on a chosen crystal's cell (from 1); 0 when it is not chosen.</summary>
    public int NumberOf(int id) => _ids.IndexOf(id) + 1;

    /// <summary>A tap: a chosen crystal leaves, another joins unless refused; false when refused (nothing changes).</summary>
    public bool Tap(int id, bool protect, bool worn)
    {
        if (_ids.Remove(id)) return true;
        if (protect || worn || _ids.Count >= Maximum) return false;
        _ids.Add(id);
        return true;
    }

    /// <summary>A crystal just protected leaves the choice; the rest are renumbered.</summary>
    public void Protected(int id) => _ids.Remove(id);

    public void Clear() => _ids.Clear();

    public static bool NeedsTick(IEnumerable<int> rarities) => rarities.Any(r => r > RareAbove);

    public static bool OkForbidden(int chosen, bool needsTick, bool ticked) => chosen == 0 || (needsTick && !ticked);
}
