/*
 * Walks the comment room in one program run, starting from the shared OpenFirstDeckGirl steps that
 * bring up her status overlay. The room is opened twice: first to post, like, copy and go back,
 * then again so that a footer tap can be seen to close both the room and the overlay under it.
 * After the program has ended, the test reads the player's store in the same data folder to
 * confirm that the post and the like were kept.
 */
using System.Text.Json.Nodes;
using Vorel.TestServer;
using static Window.Tests.WeaponStatusWindowTests;
using static Window.Tests.WindowRoad;

namespace Window.Tests;

/// <summary>The comment room in the real window, from her status overlay's room button: a post, a like, a copied comment, back, and a footer tap that closes it.</summary>
public sealed class WeaponRoomWindowTests
{
    /// <summary>
    /// The room's own page. The send confirmation and the copy notice sit under the separate root
    /// Front, so a wait on one root says nothing about the other.
    /// </summary>
    private const string Room = "/WeaponRoom/UI/";
    private const string Front = "/WeaponRoomFront/";
    private const string Rows = Room + "Comment/List/Scroll/Rows/";

    /// <summary>
    /// The typed text goes in straight after the tap on the input, and sending takes two taps:
    /// Send, then the confirmation's Ok. The post's reply is waited for before the like.
    /// </summary>
    [SkippableFact]
    public void An_owner_posts_in_her_room_likes_a_comment_copies_another_goes_back_to_her_status_and_the_footer_closes_both() => OnNormalRun("vorel-room", (device, data) =>
    {
        // Puts the walk's prefix on the name: "open" becomes weapon-room-open.png.
        string Shot(string name) => Path.Combine(Shots, $"weapon-room-{name}.png");
        // The run has two bounds, three minutes on the clock and 14000 frames.
        var (code, output) = DesktopWindowTests.RunDesktopLong(TimeSpan.FromMinutes(3), [.. device,
            .. OpenFirstDeckGirl,
            "--click-when", $"{Status}Panels/SubMenu/Layout/Room",
            "--wait-log", "/weapon_rooms/",
            "--wait-for", $"{Rows}Row0/Balloon",
            "--wait-frames", "90", "--screenshot-then", Shot("open"),
            "--click-when", $"{Room}Comment/Under/Input",
            "--type-then", "はじめまして、よろしくね",
            "--click-when", $"{Room}Comment/Under/Input/Send",
            "--wait-for", $"{Front}Send/Frame/Ok",
            "--wait-frames", "20", "--screenshot-then", Shot("confirm"),
            "--click-when", $"{Front}Send/Frame/Ok",
            "--wait-log", "/user_weapon_room_comments replied",
            "--wait-for", $"{Room}Comment/Under/MyCount",
            "--wait-frames", "90", "--screenshot-then", Shot("posted"),
            "--click-when", $"{Rows}Row0/Balloon/Like",
            "--wait-log", "/user_weapon_room_comments/like replied",
            "--wait-log", "/weapon_rooms/",
            "--wait-frames", "30", "--screenshot-then", Shot("liked"),
            "--click-when", $"{Rows}Row1/Balloon",
            "--wait-for", $"{Front}Clip/Frame/Copy/Close",
            "--wait-frames", "20", "--screenshot-then", Shot("copied"),
            "--click-when", $"{Front}Clip/Frame/Copy/Close",
            "--wait-gone", $"{Front}Clip/Frame",
            "--click-when", "/GlobalMenu/Lift/Back",
            "--wait-gone", $"{Room}Comment",
            "--wait-for", $"{Status}Panels/SubMenu/Layout/Room",
            "--wait-frames", "30", "--screenshot-then", Shot("back"),
            // A footer menu closes the room and her status under it.
            "--click-when", $"{Status}Panels/SubMenu/Layout/Room",
            "--wait-for", $"{Rows}Row0/Balloon",
            "--wait-frames", "30",
            "--click-when", "/GlobalMenu/UI/Footer/Menu/MyPage",
            "--wait-log", "Footer : MyPage",
            "--wait-gone", $"{Room}Comment",
            "--wait-gone", $"{Status}Panels/SubMenu/Layout/Room",
            "--wait-frames", "60", "--screenshot-then", Shot("footer-home"),
            "--then-quit", "--frames", "14000"]);
        Assert.True(code == 0, output);
        // Stored closes the store when it returns, so the document is cloned inside the callback
        // and the copy is inspected afterwards.
        var room = WholeRoadWindowTests.Stored(data, s => (JsonObject)s.Json(WeaponRoomRoutes.Document).DeepClone());
        // The stored text must equal the typed line exactly, and it must be the first comment in
        // the list.
        Assert.Equal("はじめまして、よろしくね", room["comments"]![0]!["comment"]!.GetValue<string>());
        // One like was tapped, on Row0; the tap on Row1 copies its text and must add no second
        // like.
        Assert.Single(room["likes"]!.AsArray());
    });
}
