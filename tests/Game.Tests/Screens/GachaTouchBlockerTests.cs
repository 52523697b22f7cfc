using Platform;
using Radaduzo.UI;

namespace Game.Tests.Screens;

public sealed class GachaTouchBlockerTests : Core.GameEngineTest
{
    // Steps "+key" add, "-key" remove, "clear" empties the set, "check" re-reads it; the blocker's visibility after.
    [Theory]
    [InlineData(new[] { "+a" }, true)]
    [InlineData(new[] { "+a", "-a" }, false)]
    // One window closing leaves the blocker up for the one still open.
    [InlineData(new[] { "+a", "+b", "-a" }, true)]
    // Removing a key it never held changes nothing.
    [InlineData(new[] { "+a", "-missing" }, true)]
    [InlineData(new[] { "-missing" }, false)]
    // The same key twice is one window.
    [InlineData(new[] { "+a", "+a", "-a" }, false)]
    // Clearing forgets the keys but leaves the blocker as it was until it is checked.
    [InlineData(new[] { "+a", "clear" }, true)]
    [InlineData(new[] { "+a", "clear", "check" }, false)]
    [InlineData(new[] { "+a", "clear", "+b", "-b" }, false)]
    public void The_blocker_shows_exactly_while_a_key_is_held(string[] steps, bool shown)
    {
        var go = new GameObject("Receiver");
        go.SetActive(false);
        var receiver = go.AddComponent<TileReceiver>();
        foreach (var step in steps)
        {
            if (step == "clear") receiver.ClearKey();
            else if (step == "check") receiver.CheckKey();
            else receiver.SetKey(step[1..], step[0] == '+');
        }
        Assert.Equal(shown, go.ActiveSelf);
    }
}
