/*
 * Loads each content document in a headless host, a scene additively and a prefab directly, and
 * gathers its buttons, inactive ones included. It checks only that a method name is present, not
 * that the target has such a method.
 */
using Platform;
using Platform.Hosting;
using Platform.UI;

namespace Game.Tests;

/// <summary>The calls content wires to buttons: each names a member, so a tap never ends in a failed listener.</summary>
public class WiredCallContentTests
{
    [Theory]
    [MemberData(nameof(ContentTests.Documents), MemberType = typeof(ContentTests))]
    public void Every_wired_button_call_names_its_member(string path)
    {
        Vorel.GameContent.Register();
        var filter = Log.Filter;
        try
        {
            using var host = new HeadlessHost();
            List<Button> buttons;
            if (path.StartsWith("scenes/", StringComparison.Ordinal))
            {
                host.Engine.Scenes.LoadScene(path["scenes/".Length..^".json".Length], LoadSceneMode.Additive);
                buttons = EngineObject.FindObjectsOfType<Button>(includeInactive: true);
            }
            else buttons = host.Engine.Content.LoadPrefab(path)!.GetComponentsInChildren<Button>(true);
            // Yields one object name per nameless call, so a failure shows where to look; a button
            // with no calls adds nothing.
            var bare = buttons.SelectMany(b => b.OnClick.Calls.Where(c => string.IsNullOrEmpty(c.Method)).Select(_ => b.GameObject.Name)).ToList();
            Assert.Empty(bare);
        }
        finally
        {
            Log.Filter = filter;
        }
    }
}
