using Platform;
using Vorel;

namespace EndToEnd.Tests;

/// <summary>A logged-in player with the root scene and its chrome, for the screens reached from home.</summary>
public abstract class MenuScreenTest : ApiTest
{
    protected MenuScreenTest(ServerFixture fixture) : base(fixture) => GameContent.Register();

    protected static bool Loaded(string scene) => Platform.SceneManager.GetSceneByName(scene) is { IsLoaded: true };

    protected static SceneSendKey Shown => Vorel.SceneManager.Instance?.LastScene?.GetName() ?? SceneSendKey.None;

    /// <summary>A new run on this device: logged in (registering first when <paramref name="uniqueKey"/> is new), root and home loaded.</summary>
    protected Model.LoginResult EnterHome(string? uniqueKey = null)
    {
        uniqueKey ??= Guid.NewGuid().ToString("N");
        var login = LogIn(uniqueKey);
        GameContent.Register();
        // What the title does with a login before it hands over: the device identity, the login's data, the
        // player record and the master data.
        PersonalData.UUID = uniqueKey;
        new TitleEngine.TitleData().SetLoginResult(login);
        var loads = Coroutine.Start(Loads());
        RunUntil(() => !loads.IsRunning && UserManager.Ready, "the player record and the master data");
        // Beside the test's front layer, which a single load would take away.
        Platform.SceneManager.LoadSceneAsync("Root", LoadSceneMode.Additive);
        RunUntil(() => Shown == SceneSendKey.Home && Global.Manager.Instance is not null, "home");
        return login;
    }

    private static System.Collections.IEnumerator Loads()
    {
        yield return TitleEngine.ActionDataLoad.MyDataLoad();
        yield return TitleEngine.ActionDataLoad.MasterLoad();
    }

    /// <summary>
    /// A member's guild screen opens on the lobby: once it stands (its loading indicator down, the guild's notice read
    /// when it opened by itself), its menu button, and the guild menu is shown.
    /// </summary>
    protected void ThroughGuildLobby()
    {
        static string State() => Guild.GuildManager.Instance?.GetComponent<Platform.Graphs.GraphOwner>()?.CurrentRootStateName ?? "";
        var leaflet = SceneFront.Instance!.Leaflet;
        RunUntil(() => State() == "Lobby" && SceneFront.Instance?.Loading.IsActive != true
            && (leaflet.IsActive || LeafletData.Subscribed(Guild.GuildManager.Data?.MyGuild?.leaflet)), "the guild's lobby");
        if (leaflet.IsActive)
        {
            RunUntil(() => !leaflet.IsLoading, "the guild's notice");
            leaflet.Close();
            RunUntil(() => !leaflet.IsActive, "the guild's notice closed");
        }
        Guild.GuildManager.UIBase!.GameObject.Transform.Find("Lobby/GuildMenu")!.GetComponent<Platform.UI.Button>()!.Press();
        RunUntil(() => State() == "GuildMenu", "the guild menu from the lobby");
    }

    protected void Go(SceneSendKey key)
    {
        Assert.True(Vorel.SceneManager.TrySendEvent(key), $"no root graph for {key}");
        RunUntil(() => Shown == key, key.ToString());
    }

    /// <summary>The shown pictures under <paramref name="root"/> whose texture was released (a screen kept across a visit elsewhere).</summary>
    protected static string[] ReleasedPictures(GameObject root) =>
    [
        .. root.GetComponentsInChildren<Platform.UI.Image>().Where(i => i.Enabled && i.Sprite?.Texture is { IsReleased: true })
            .Select(i => i.Transform.HierarchyPath()),
        .. root.GetComponentsInChildren<Platform.UI.RawImage>().Where(i => i.Enabled && i.Texture is { IsReleased: true })
            .Select(i => i.Transform.HierarchyPath()),
    ];

    /// <summary>The shown pictures under <paramref name="row"/> that reach outside its rectangle (a list row's own box).</summary>
    protected static string[] PicturesOutside(GameObject row)
    {
        static (float X0, float Y0, float X1, float Y1) Box(RectTransform t)
        {
            var c = t.GetWorldCorners();
            return (c.Min(p => p.X), c.Min(p => p.Y), c.Max(p => p.X), c.Max(p => p.Y));
        }
        var outer = Box((RectTransform)row.Transform);
        return
        [
            .. row.GetComponentsInChildren<Platform.UI.RawImage>().Where(i => i.Enabled && i.Texture is not null)
                .Select(i => (i.GameObject.Name, Box(i.RectTransform)))
                .Where(b => b.Item2.X0 < outer.X0 - 0.5f || b.Item2.Y0 < outer.Y0 - 0.5f || b.Item2.X1 > outer.X1 + 0.5f || b.Item2.Y1 > outer.Y1 + 0.5f)
                .Select(b => $"{b.Name} {b.Item2} outside {outer}"),
        ];
    }

    /// <summary>Presses the chrome's back button as the player does (Escape runs the same entry).</summary>
    protected static void Back() => Global.UI.BackButton.ExecuteAction();

    /// <summary>
    /// Sweeps a screen's first request from home: each failure shows its dialog and the screen, once it has begun
    /// loading (<paramref name="loading"/>), gives itself up to home without leaving its load state
    /// (<paramref name="loadState"/> names it), or the screen is reached (<paramref name="reached"/>); nothing is stored.
    /// </summary>
    protected void SweepFirstFetch(SceneSendKey key, string path, Func<bool> loading, Func<string?> loadState, Func<bool> reached, Action nothingStored)
    {
        var opened = false;
        var sweep = new ErrorSweep(() => Host, Server)
        {
            NewRun = () =>
            {
                StartNewRun();
                EnterHome();
                opened = false;
            },
            Start = () => ShellEvents.TrySendEvent(key),
            Include = r => r.Path == path,
            Drive = () => opened |= loading(),
            Finished = () => Dialogs.Current is null && (reached() || (opened && Shown == SceneSendKey.Home && loadState() != "Load")),
            Dialogs = () => SceneFront.Instance?.Dialogs,
            NothingStored = _ => nothingStored(),
        };
        Assert.Equal([path], sweep.Run().Select(c => c.Path).Distinct());
    }
}
