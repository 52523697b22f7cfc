/*
 * Holds one optional callback; Reset drops it without running it.
 */
namespace Vorel;

public sealed class RedirectParameter
{
    public Action? action;
    public void Reset() => action = null;
}
