using Global.UI;
using Platform;
using Platform.Hosting;

namespace Game.Tests;

/// <summary>
/// A button sounds only when its data names a sound, so every authored button names one: a button left to the
/// default would go silent. The few back buttons are the table below; every other one taps forward.
/// </summary>
public class ButtonSoundContentTests
{
    private static readonly Dictionary<string, ButtonSound> NotTapNext = new()
    {
        // The hunt's come-back question: its no.
        ["scenes/Mission.json"] = ButtonSound.TapBack,
        ["scenes/Radaduzo.json"] = ButtonSound.TapBack,
        ["scenes/RichLeaflet.json"] = ButtonSound.TapBack,
        ["scenes/WeaponStatus.json"] = ButtonSound.TapBack,
    };

    [Fact]
    public void A_button_made_in_code_is_silent_until_given_a_sound()
    {
        using var host = new HeadlessHost();
        var button = new GameObject("Button").AddComponent<ButtonEvent>();
        Assert.Equal(ButtonSound.None, button.Sound);
    }

    [Theory]
    [MemberData(nameof(ContentTests.Documents), MemberType = typeof(ContentTests))]
    public void Every_authored_button_keeps_the_sound_it_had(string path)
    {
        Vorel.GameContent.Register();
        var filter = Log.Filter;
        try
        {
            var sounds = Sounds(path);
            var back = sounds.Where(s => s.Sound != ButtonSound.TapNext).ToList();
            Assert.DoesNotContain(back, s => s.Sound != ButtonSound.TapBack);
            if (NotTapNext.ContainsKey(path)) Assert.Single(back);
            else Assert.Empty(back);
            var dump = Environment.GetEnvironmentVariable("VOREL_BUTTON_DUMP");
            if (!string.IsNullOrEmpty(dump))
                lock (NotTapNext) File.AppendAllLines(dump, sounds.Select(s => $"{path}\t{s.Path}\t{s.Sound}"));
        }
        finally
        {
            Log.Filter = filter;
        }
    }

    private static List<(string Path, ButtonSound Sound)> Sounds(string path)
    {
        using var host = new HeadlessHost();
        List<ButtonEvent> buttons;
        if (path.StartsWith("scenes/", StringComparison.Ordinal))
        {
            host.Engine.Scenes.LoadScene(path["scenes/".Length..^".json".Length], LoadSceneMode.Additive);
            buttons = EngineObject.FindObjectsOfType<ButtonEvent>(includeInactive: true);
        }
        else buttons = host.Engine.Content.LoadPrefab(path)!.GetComponentsInChildren<ButtonEvent>(true);
        return [.. buttons.Select(b => (PathOf(b.Transform), b.Sound)).Order()];
    }

    private static string PathOf(Transform t) => t.Parent is { } p ? PathOf(p) + "/" + t.GameObject.Name : t.GameObject.Name;
}
