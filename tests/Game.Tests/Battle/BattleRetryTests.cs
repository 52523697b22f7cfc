using System.Collections;
using BattleEngine;
using Platform;
using Vorel;

namespace Game.Tests.Battle;

/// <summary>The result's restart ends the finished battle as its way home does: nothing the battle opened outlives it.</summary>
public sealed class BattleRetryTests : IDisposable
{
    private readonly Platform.Hosting.HeadlessHost _host = new();
    private readonly FakeBundles _bundles = new();
    private readonly LogCapture _log = new();

    public BattleRetryTests()
    {
        _bundles.Bundles["background-0042"] = new() { ["bg_battle_still"] = new Platform.Rendering.Texture2D(4, 2) { Name = "bg" } };
        _bundles.Bundles["enemy-7"] = new() { ["enemy_7"] = new GameObject("enemy_7") };
    }

    public void Dispose()
    {
        Executer.ForceStopExecuting();
        BattleManager.End();
        _log.Dispose();
        _host.Dispose();
    }

    /// <summary>The bundles opened and not closed since the start, by the calls the battle made.</summary>
    private HashSet<string> Open()
    {
        var open = new HashSet<string>();
        foreach (var call in _bundles.Calls)
        {
            if (call.StartsWith("open ", StringComparison.Ordinal)) open.Add(call[5..]);
            else if (call.StartsWith("close ", StringComparison.Ordinal)) open.Remove(call[6..]);
        }
        return open;
    }

    private void Drive(IEnumerator routine)
    {
        for (var i = 0; i < 200 && routine.MoveNext(); i++) _bundles.Pump();
    }

    /// <summary>A battle that has loaded its background and an enemy (with the shared enemy effects).</summary>
    private void PlayBattle()
    {
        // The end forgets the bundles it was given.
        BattleManager.Bundles = _bundles;
        BattleManager.Begin(1);
        Drive(BattleManager.Asset.LoadBackground(42));
        Drive(BattleManager.Asset.LoadEnemy(7));
    }

    private void Run(IEnumerator routine, Func<bool> done)
    {
        Coroutine.Start(routine);
        for (var frame = 0; frame < 600 && !done(); frame++)
        {
            _host.Step();
            _bundles.Pump();
        }
        Assert.True(done(), "the routine never ended");
    }

    [Fact]
    public void A_restart_releases_what_the_battles_end_releases_before_the_next_battle_is_entered()
    {
        // The way home's end: what it leaves open is what battles share.
        PlayBattle();
        var ended = false;
        Run(Wrap(BattleEngine.Task.Scene.ActionEnd.Release(BattleManager.Data, BattleManager.Data.Scene), () => ended = true), () => ended);
        BattleManager.End();
        var kept = Open();
        Assert.DoesNotContain("background-0042", kept);

        PlayBattle();
        var one = Open();
        Assert.Contains("background-0042", one);
        Assert.Contains("enemy-7", one);
        HashSet<string>? atEnd = null;
        Run(BattleEngine.UI.BattleResult.Retry(global::Model.Weapon.GetBroadsword(), null), () =>
        {
            if (!BattleManager.HasBattle) atEnd ??= Open();
            return atEnd is not null;
        });
        Assert.Equal(kept, atEnd);
        _host.Step(2);
        Assert.Contains(_log.Entries, e => e.Message == "Result: the battle is entered again");
        Executer.ForceStopExecuting();

        // The next battle opens what it needs again: across the restart, one battle's worth stays open.
        PlayBattle();
        Assert.Equal(one, Open());
    }

    private static IEnumerator Wrap(IEnumerator routine, Action then)
    {
        yield return routine;
        then();
    }
}
