using BattleEngine;
using BattleEngine.UI;
using Platform;
using Platform.Hosting;
using Vorel;

namespace EndToEnd.Tests;

/// <summary>
/// A fixture battle played headless with the program's own boot (front layer, sounds, scheduler), opening the battle
/// scene directly as the developer entry does.
/// </summary>
public abstract class FixtureBattleTest(ServerFixture fixture) : ApiTest(fixture)
{
    private GameBoot? _boot;

    protected override HeadlessHost CreateHost(EngineOptions options)
    {
        _boot = new GameBoot(options.Content!, options.PersistentDataPath!, options.TemporaryCachePath!);
        return new HeadlessHost(_boot.EngineOptions);
    }

    protected override void OnDispose() => _boot?.Dispose();

    /// <summary>Starts the fixture's battle (its record changed first by <paramref name="record"/>) and waits until it stands.</summary>
    protected BattleScreen Open(string fixtureName, Action<Model.BattleSession>? record = null)
    {
        var session = BattleFixtures.Load(Host.Engine.Content, fixtureName).Session;
        record?.Invoke(session);
        BattleScreen.PlayFixture(session);
        _boot!.Start(Host.Engine, BattleScreen.SceneName);
        RunUntil(() => BattleScreen.Current is { Started: true } && BattleManager.HasBattle, $"the battle of {fixtureName}");
        return BattleScreen.Current!;
    }
}
