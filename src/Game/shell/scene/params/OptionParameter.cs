/*
 * Keeps one screen key; Reset returns it to None.
 */
namespace Vorel;

public sealed class OptionParameter
{
    public SceneSendKey previous;
    public void Reset() => previous = SceneSendKey.None;
}
