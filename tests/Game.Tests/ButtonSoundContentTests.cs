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
    // How many back buttons each scene has (all TapBack).
    private static readonly Dictionary<string, int> NotTapNext = new()
    {
        // The hunt's come-back question: its no.
        ["scenes/Mission.json"] = 1,
        ["scenes/Radaduzo.json"] = 1,
        ["scenes/RichLeaflet.json"] = 1,
        ["scenes/WeaponStatus.json"] = 1,
        // The entry and reset questions' cancel, the locked stage's missions' close, the party skills' close.
        ["scenes/Tower.json"] = 4,
        // The present event's quantity and crystal questions' cancel.
        ["scenes/Tribute.json"] = 2,
        // The poll's vote question's cancel and its result's close.
        ["scenes/Poll.json"] = 2,
        // The secret shop's photo and voice question: its cancel.
        ["scenes/Shop.json"] = 1,
    };

    // How many buttons each scene keeps silent on purpose (all None).
    private static readonly Dictionary<string, int> Silent = new()
    {
        // The tallying figure speaks when tapped: her voice, no key sound.
        ["scenes/Reward.json"] = 1,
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
            Assert.Equal(Silent.GetValueOrDefault(path), sounds.Count(s => s.Sound == ButtonSound.None));
            var back = sounds.Where(s => s.Sound is not (ButtonSound.TapNext or ButtonSound.None)).ToList();
            Assert.DoesNotContain(back, s => s.Sound != ButtonSound.TapBack);
            Assert.Equal(NotTapNext.GetValueOrDefault(path), back.Count);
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
