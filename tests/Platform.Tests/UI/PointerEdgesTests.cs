using System.Numerics;
using Platform.UI;

namespace Platform.Tests.UI;

public class PointerEdgesTests : UiTest
{
    // Each frame's read: D down now, P pressed since the last read (P2, P3: that many times); "-" nothing.
    [Theory]
    [InlineData("D P,D,D,-,-", "1,1,1,0,0")]       // an ordinary press, held, released
    [InlineData("-P,-,-", "1,0,0")]                // press and release between two reads
    [InlineData("-P,-P,-", "1,0,1,0,0")]           // two quick clicks in two frames: both reach the game
    [InlineData("D P,D P,-,-", "1,0,1,0,0")]       // released and pressed again between two reads
    [InlineData("-P2,-", "1,0,1,0")]               // a key tapped twice between two reads: two presses
    // Four taps over two reads, the third still down at the first: four presses, none lost.
    [InlineData("D P3,-P,-", "1,0,1,0,1,0,1,0,0")]
    [InlineData("D P,-P,-", "1,0,1,0,0")]          // held, then let go, tapped and let go again between two reads
    [InlineData("-,-,-", "0,0,0")]
    public void Every_press_and_release_reaches_the_game_as_its_own_frame(string reads, string expected)
    {
        var edges = new PointerEdges();
        var fed = new List<string>();
        foreach (var r in reads.Split(','))
        {
            var at = r.IndexOf('P', StringComparison.Ordinal);
            var presses = at < 0 ? 0 : at + 1 < r.Length && char.IsDigit(r[at + 1]) ? r[at + 1] - '0' : 1;
            fed.Add(edges.Next(r.Contains('D'), presses) ? "1" : "0");
        }
        // The queued edges drain in the frames after the reads.
        var want = expected.Split(',');
        for (var i = fed.Count; i < want.Length; i++) fed.Add(edges.Next(false, 0) ? "1" : "0");
        Assert.Equal(want, fed);
    }

    [Fact]
    public void A_click_quicker_than_a_frame_presses_the_button()
    {
        var canvas = MakeCanvas();
        var button = Make<Image>(canvas.Transform, "Button", new Vector2(320, 568), new Vector2(200, 100)).GameObject.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        Settle();
        var edges = new PointerEdges();
        // The window never sees the button down at a read: only its edges tell.
        Feed(new Vector2(320, 568), edges.Next(false, 1));
        Feed(new Vector2(320, 568), edges.Next(false, 0));
        Feed(new Vector2(320, 568), edges.Next(false, 1));
        Feed(new Vector2(320, 568), edges.Next(false, 0));
        Assert.Equal(2, clicks);
    }

    public static TheoryData<KeyCode[], KeyCode[], KeyCode[]> ModifierOrders => new()
    {
        // A Home, then a capital's shift on one frame: the shift waits, so Home does not select.
        { [KeyCode.Home, KeyCode.Shift], [], [KeyCode.Shift] },
        // Shift first: it held for the Home.
        { [KeyCode.Shift, KeyCode.Home], [], [] },
        // Held since the frame before: it holds whatever order the queue gives.
        { [KeyCode.Home, KeyCode.Shift], [KeyCode.Shift], [] },
        // Ctrl+A then a typed capital: the control held for A, the shift came after it.
        { [KeyCode.Control, KeyCode.A, KeyCode.Shift], [], [KeyCode.Shift] },
        // A shift tapped twice, first before the key: it counts from its first press.
        { [KeyCode.Shift, KeyCode.Left, KeyCode.Shift], [], [] },
    };

    [Theory]
    [MemberData(nameof(ModifierOrders))]
    public void A_modifier_pressed_after_another_key_in_one_frame_waits_for_the_next(KeyCode[] order, KeyCode[] heldBefore, KeyCode[] late) =>
        Assert.Equal(late.ToHashSet(), KeyPresses.LateModifiers(order, heldBefore.Contains));

    public static TheoryData<KeyCode[], KeyCode[], KeyCode[], KeyCode[]> ReleasedModifiers => new()
    {
        // Ctrl held on the frame before, A tapped and ctrl let go before this read: ctrl holds for the A.
        { [KeyCode.A], [KeyCode.Control], [], [KeyCode.Control] },
        // Still held: the window's own state says so, nothing to add.
        { [KeyCode.A], [KeyCode.Control], [KeyCode.Control], [] },
        // Let go with no other key pressed: it is simply up.
        { [], [KeyCode.Control], [], [] },
        // Only a modifier pressed: nothing it could have held.
        { [KeyCode.Shift], [KeyCode.Control], [], [] },
        // Pressed again and let go this frame: its own edges tell, not this.
        { [KeyCode.Control, KeyCode.A], [KeyCode.Control], [], [] },
        // Both modifiers let go after a Home: a shift+ctrl+Home selects to the start.
        { [KeyCode.Home], [KeyCode.Control, KeyCode.Shift], [], [KeyCode.Control, KeyCode.Shift] },
    };

    [Theory]
    [MemberData(nameof(ReleasedModifiers))]
    public void A_modifier_let_go_on_the_frame_its_key_was_tapped_holds_for_that_frame(KeyCode[] order, KeyCode[] heldBefore, KeyCode[] downNow, KeyCode[] held) =>
        Assert.Equal(held.ToHashSet(), KeyPresses.HeldThrough(order, heldBefore.Contains, downNow.Contains));
}
