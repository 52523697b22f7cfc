using Platform;

namespace Vorel.Sample;

/// <summary>A reuse-list item that needs no filling (a placeholder for authored lists).</summary>
public sealed class ReuseItem : Behaviour, IReuseItem
{
    public void UpdateItem(int count) { }
}
