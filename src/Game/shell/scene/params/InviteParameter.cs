/*
 * Keeps one screen key, which Reset puts back to None.
 */
namespace Vorel;

public sealed class InviteParameter
{
    public SceneSendKey previous;
    public void Reset() => previous = SceneSendKey.None;
}
