/*
 * Covers template copying, the turning of server paths into asset addresses, and the opening of
 * web pages. Template tests place a tilted template and a turned parent far apart, so a copy's
 * pose tells which of them it came from. Address tests pass plain strings through the conversion
 * without an engine. Page tests replace Browser.Opener with a list, then follow a request from
 * VorelUtil.OpenURL through the address check and the optional question on SceneFront to that
 * list.
 */
using System.Numerics;
using Platform;
using Vorel;

namespace Game.Tests.Core;

public class TemplateObjectTests : GameEngineTest
{
    private static readonly Quaternion Turned = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
    private static readonly Quaternion Tilted = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 6);

    private static void Near(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{expected} vs {actual}");

    /// <summary>
    /// A quaternion and its negative describe the same rotation, hence the absolute value. The
    /// limit allows about 1.6 degrees of difference; Turned against Tilted, 60 degrees apart, gives
    /// about 0.866 and fails.
    /// </summary>
    private static void Near(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.9999f, $"{expected} vs {actual}");

    private (TemplateObject Template, Transform Parent) Setup()
    {
        var template = new GameObject("Row");
        template.Transform.Position = new Vector3(100, 100, 0);
        template.Transform.Rotation = Tilted;
        var parent = new GameObject("List").Transform;
        parent.Position = new Vector3(10, 20, 0);
        parent.Rotation = Turned;
        return (new TemplateObject(template), parent);
    }

    [Fact]
    public void A_clone_stands_at_the_root_at_the_parents_position()
    {
        var (t, parent) = Setup();
        var copy = t.Clone(parent, CloneMode.FollowParent);
        Assert.Null(copy.Transform.Parent);
        Near(parent.Position, copy.Transform.Position);
        Near(Turned, copy.Transform.Rotation);
        Assert.NotSame(t.Transform.GameObject, copy);
    }

    [Theory]
    [InlineData(CloneMode.FollowParent)]
    [InlineData(CloneMode.KeepRotate)]
    public void A_child_copy_stands_at_its_parents_origin(CloneMode mode)
    {
        var (t, parent) = Setup();
        var copy = t.CloneAsChildren(parent, mode);
        Assert.Same(parent, copy.Transform.Parent);
        Near(Vector3.Zero, copy.Transform.LocalPosition);
        // KeepRotate preserves the template's world rotation of 30 degrees, so under the parent's
        // 90 the local rotation becomes -60; FollowParent ends with no local rotation.
        Near(mode == CloneMode.FollowParent ? Turned : Tilted, copy.Transform.Rotation);
        if (mode == CloneMode.FollowParent) Near(Quaternion.Identity, copy.Transform.LocalRotation);
    }

    [Fact]
    public void A_sibling_copy_joins_the_siblings_parent_or_the_root()
    {
        var (t, parent) = Setup();
        var sibling = new GameObject("Sibling").Transform;
        sibling.SetParent(parent, worldPositionStays: false);
        sibling.LocalPosition = new Vector3(5, 0, 0);
        var copy = t.CloneAsSibling(sibling);
        Assert.Same(parent, copy.Transform.Parent);
        // The local offset (5, 0, 0) turns with the parent into (0, 5, 0), so both stand at (10,
        // 25, 0).
        Near(sibling.Position, copy.Transform.Position);

        // Here the parent serves as the sibling; it has no parent itself, so the copy lands at the
        // root.
        var atRoot = t.CloneAsSibling(parent);
        Assert.Null(atRoot.Transform.Parent);
    }

    [Fact]
    public void The_template_is_set_in_scene_data()
    {
        WriteContent("scenes/Tpl.json", """
            { "objects": [
              { "name": "Template", "active": false },
              { "name": "Owner", "components": [ { "type": "TemplateOwner", "row": { "gameObject": { "$ref": "Template" } } } ] }
            ] }
            """);
        Engine.Scenes.LoadScene("Tpl", LoadSceneMode.Additive);
        var owner = EngineObject.FindObjectOfType<TemplateOwner>()!;
        Assert.Equal("Template", owner.Row.Transform.GameObject.Name);
        var copy = owner.Row.CloneAsChildren(owner.Transform);
        // The copy inherits the template's inactive state, so the caller has to activate it.
        Assert.False(copy.ActiveSelf);
        // A template with no game object set raises this exception on use, not on construction.
        Assert.Throws<InvalidOperationException>(() => new TemplateObject().Clone(owner.Transform));
    }
}

public sealed class TemplateOwner : Behaviour
{
    public TemplateObject Row = new();
}

public class AssetAddressTests
{
    /// <summary>
    /// The trailing slash matters to relative paths: images/a.png lands under /vorel/, ../up.png
    /// climbs out of it and a leading slash replaces the whole path.
    /// </summary>
    private const string Base = "https://assets.example.test/vorel/";

    /// <summary>
    /// An absolute address passes when its scheme and host match the base and it carries no user
    /// part. A path starting with two slashes names a host of its own and is refused when that host
    /// is foreign.
    /// </summary>
    [Theory]
    [InlineData("images/a.png", "https://assets.example.test/vorel/images/a.png")]
    [InlineData("/other/a.png", "https://assets.example.test/other/a.png")]
    [InlineData("https://assets.example.test/vorel/b.png", "https://assets.example.test/vorel/b.png")]
    [InlineData("../up.png", "https://assets.example.test/up.png")]
    [InlineData("", "")]
    [InlineData("https://evil.test/x.png", "")]
    [InlineData("//evil.test/x.png", "")]
    [InlineData("http://assets.example.test/vorel/x.png", "")]
    [InlineData("file:///etc/passwd", "")]
    [InlineData("https://user@assets.example.test/vorel/x.png", "")]
    public void Server_paths_become_addresses_on_the_asset_host_only(string path, string expected) =>
        Assert.Equal(expected, path.ToAssetHttpsURL(Base));

    [Fact]
    public void A_base_written_without_its_slash_does_not_let_a_lookalike_host_through()
    {
        // This address begins with the base's exact text, so a plain prefix comparison would
        // accept it; the host has to be compared whole.
        Assert.Equal("", "https://assets.example.test.evil.test/x.png".ToAssetHttpsURL("https://assets.example.test"));
        Assert.Equal("", "images/a.png".ToAssetHttpsURL(null));
    }
}

public class OpenUrlTests : GameEngineTest
{
    private readonly List<Uri> _opened = [];

    public OpenUrlTests() => Browser.Opener = _opened.Add;

    [Fact]
    public void Without_confirmation_the_page_opens_at_once()
    {
        VorelUtil.OpenUrlConfirm = () => false;
        new GameObject("Front", typeof(SceneFront));
        VorelUtil.OpenURL("https://example.test/news");
        Assert.Equal("https://example.test/news", Assert.Single(_opened).AbsoluteUri);
    }

    [Fact]
    public void With_confirmation_the_front_layer_asks_and_only_yes_opens()
    {
        // OpenUrlConfirm is left at its default here, which is to ask.
        var front = new GameObject("Front", typeof(SceneFront)).GetComponent<SceneFront>()!;
        VorelUtil.OpenURL("https://example.test/a");
        VorelUtil.OpenURL("https://example.test/b", "外部サイトへ移動します");
        Assert.Equal(2, front.PendingSelects.Count);
        Assert.Equal(VorelUtil.OpenUrlDefaultDescription, front.PendingSelects[0].Text);
        Assert.Equal("外部サイトへ移動します", front.PendingSelects[1].Text);
        Assert.Equal(string.Empty, front.PendingSelects[0].Title);
        front.PendingSelects[0].Answer(false);
        Assert.Empty(_opened);
        // Answering removes a question from the list, so index 0 is now the second request. The
        // reference is kept because its own answer removes it as well.
        var b = front.PendingSelects[0];
        b.Answer(true);
        b.Answer(true);
        Assert.Equal("https://example.test/b", Assert.Single(_opened).AbsoluteUri);
        Assert.Empty(front.PendingSelects);
    }

    [Fact]
    public void With_confirmation_but_no_front_layer_nothing_opens_unasked()
    {
        VorelUtil.OpenURL("http://example.test/plain");
        Assert.Empty(_opened);
    }

    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("vorel://home")]
    [InlineData("not a url")]
    [InlineData(null)]
    public void Only_http_and_https_pages_are_opened(string? url)
    {
        // With the question switched off, the address check alone decides the outcome.
        VorelUtil.OpenUrlConfirm = () => false;
        VorelUtil.OpenURL(url);
        Assert.Empty(_opened);
        Assert.True(Log.Contains(LogLevel.Warning, "not an http or https address"));
    }

    [Theory]
    [InlineData("https://example.test/live?id=1", true)]
    [InlineData("http://example.test/", true)]
    [InlineData(" https://example.test/padded ", true)]
    [InlineData("HTTPS://EXAMPLE.TEST/upper", true)]
    [InlineData("https://example.test/a b;rm -rf ~", true)]
    [InlineData("http:///no-host", false)]
    [InlineData("ftp://example.test/file", false)]
    [InlineData("mailto:a@example.test", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("/relative/path", false)]
    [InlineData("--help", false)]
    [InlineData("", false)]
    public void The_address_check_lets_only_web_addresses_through(string url, bool opens)
    {
        Assert.Equal(opens, Browser.TryParseWebAddress(url, out _));
        VorelUtil.OpenUrlConfirm = () => false;
        VorelUtil.OpenURL(url);
        Assert.Equal(opens ? 1 : 0, _opened.Count);
    }

    [Fact]
    public void The_system_opener_gets_the_address_as_its_one_argument_without_a_shell()
    {
        Assert.True(Browser.TryParseWebAddress("https://example.test/a b\"; echo x", out var uri));
        // Builds the start information without launching anything. The address was given with a
        // space, a quote and a semicolon, which must stay inside one argument.
        var info = Browser.OpenerCommand(uri);
        Assert.False(info.UseShellExecute);
        Assert.Equal(uri.AbsoluteUri, Assert.Single(info.ArgumentList));
        // ProcessStartInfo accepts either Arguments or ArgumentList, and starting a process with
        // both filled throws.
        Assert.Equal("", info.Arguments);
    }
}
