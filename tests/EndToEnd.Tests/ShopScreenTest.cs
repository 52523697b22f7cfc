using Platform;
using ShopEngine;
using ShopEngine.UI;
using Vorel;
using Vorel.TestServer;

namespace EndToEnd.Tests;

/// <summary>A fresh player of its own for each shop test, its stored state at hand, and the shop's graph and view.</summary>
public abstract class ShopScreenTest(ServerFixture fixture) : MenuScreenTest(fixture)
{
    /// <summary>The player's device key, to log in again after a restart.</summary>
    protected string Key => _key;

    private string _key = "";

    protected Account Player => Server.Store.FindAccount(_key)!;

    protected T Read<T>(Func<PlayerState, T> read) => Server.Store.Transact(Player, read);

    protected static ShopView View => ShopManager.View!;

    protected static State Graph => ShopManager.State!;

    /// <summary>The graph stands in <paramref name="state"/> with its panel shown, no set asked for and nothing loading.</summary>
    protected static bool At(string state, Behaviour panel) =>
        ShopManager.Instance is not null && Graph.Current == state && Graph.ShopItemId == 0 && panel.GameObject.ActiveInHierarchy
        && !SceneFront.Instance!.Loading.IsActive;

    protected void NewPlayer(Action<PlayerState>? setUp = null)
    {
        _key = Guid.NewGuid().ToString("N");
        LogIn(_key);
        if (setUp is not null) Read(s => { setUp(s); return 0; });
        OpenRoot();
    }
}
