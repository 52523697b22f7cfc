using System.Diagnostics;
using System.Text.Json.Nodes;
using Vorel.TestServer;
using static Window.Tests.WindowRoad;

namespace Window.Tests;

/// <summary>
/// A new player's battles by clicks: a deck changed to a newly drawn girl who then fights, a battle whose program is
/// killed mid-fight and resumed on the next start, and a co-op battle killed at its finish followed by two returns home.
/// Screenshots under "screens" (road-*.png).
/// </summary>
public sealed class BattleRoadWindowTests
{
    // What the screen check finds on these walks' screens and lets pass, each with why (ScreenChecks reads it).
    internal static readonly (string Finding, string Reason)[] ScreenAllowed =
    [
        .. ScreenChecks.BattlePopups,
    ];

    private const string Formation = "/Party/Base/Formation/";
    private const string HomeMenu = "/Home/Page/Main/Menu/Bottom/Menu";
    private const string Room = "/Quest/Base/Room";

    /// <summary>A guard against a hung walk, not a speed check.</summary>
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(6);

    private static string Shot(string name) => Path.Combine(Shots, $"road-{name}.png");

    private static async Task Walk(string folder, Func<GameServer, string[], Account, Task> walk)
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run ./test.sh, which starts Xvfb");
        var data = Path.Combine(Path.GetTempPath(), folder, Guid.NewGuid().ToString("N"));
        try
        {
            await using var server = await GameServer.StartAsync();
            var (device, account) = NewPlayer(server, data);
            await walk(server, device, account);
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }

    private static void Run(string[] device, params string[] steps)
    {
        // The frame cap ends a stuck walk with the step it waited for (status 6) before the patience runs out.
        var (code, output) = DesktopWindowTests.RunDesktopLong(Patience, [.. device, .. steps, "--then-quit", "--frames", "12000"]);
        Assert.True(code == 0, output);
    }

    /// <summary>
    /// Runs the walk until its screenshot <paramref name="shot"/> is whole on disk, then kills the program as a crash or a
    /// pulled plug would: no clean shutdown, nothing flushed that was not written already.
    /// </summary>
    private static void RunThenKill(string[] device, string shot, params string[] steps)
    {
        // A screenshot left by an earlier run is not this run's state.
        File.Delete(shot);
        // The walk ends in a wait that never comes, so the program is still running when the screenshot is there.
        var psi = DesktopWindowTests.DesktopStart(new Dictionary<string, string>(),
            // The shot marks the moment to kill at, mid-fight or not: it is taken as the frame is.
            [.. device, .. steps, "--while-moving", "--screenshot-then", shot, "--wait-for", "/Nothing/Ever", "--frames", "100000"]);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        var deadline = DateTime.UtcNow + Patience;
        var whole = false;
        while (!whole && !p.HasExited && DateTime.UtcNow < deadline)
        {
            p.WaitForExit(100);
            whole = File.Exists(shot) && ReadsWhole(shot);
        }
        if (!p.HasExited) p.Kill(entireProcessTree: true);
        p.WaitForExit();
        Assert.True(whole, "the walk never reached its screenshot:\n" + stdout.Result + stderr.Result);
    }

    private static bool ReadsWhole(string png)
    {
        try
        {
            DesktopWindowTests.ReadPng(png);
            return true;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or ArgumentException or InvalidOperationException)
        {
            return false;
        }
    }

    // The room this walk's server opened for the player, in any state (unpaced, it may leave "Matching" for its battle
    // between two looks); 0 until then. The server's own table: another walk's server in this process has its own rooms.
    private static int OwnRoom(GameServer server, int owner) =>
        server.CoopRooms.WithAll(all => all.Where(r => r.OwnerId == owner).Select(r => r.Id).DefaultIfEmpty(0).Max());

    private static int[] Deck(GameServer server, Account account, int sequence) =>
        server.Store.Transact(account, s => Armory.Deck(s, sequence)!["user_weapon_ids"]!.AsArray().Select(n => n!.GetValue<int>()).ToArray());

    /// <summary>The player's girls kept for the battle the last start opened, in its places.</summary>
    private static int[] Fighting(GameServer server, Account account) => server.Store.Transact(account, s =>
        (s.Json(ResultRoutes.Document)["decks"] as JsonObject)!.Last().Value!.AsArray().Select(n => n!.GetValue<int>()).ToArray());

    [SkippableFact]
    public Task A_deck_changed_to_a_drawn_girl_sends_her_into_the_next_battle() => Walk("vorel-road-deck", async (server, device, account) =>
    {
        // A girl drawn at the gacha: the newest, first in the list (the leader's place offers no remove entry).
        var drawn = server.Store.Transact(account, s => Armory.AddWeapon(s, QuestProgress.Row(server.MasterData(), "weapons", 1010)!).Int("id"));
        Run(device,
            "--click-when", MenuTap,
            "--click-when", "/GlobalMenu/UI/Footer/Menu/Party",
            "--click-when", "/FormationMenu/UI/Menu/Formation",
            "--click-when", $"{Formation}Tabs/Weapon", "--click-when", $"{Formation}Weapons/Pos1",
            "--wait-for", "/Party/Front/WeaponList/Scroll/Rows/Row0", "--screenshot-then", Shot("01-list"),
            "--click-when", "/Party/Front/WeaponList/Scroll/Rows/Row0",
            // The weapon tab is already in front: its tap waits until the save's loading shade has lifted.
            "--click-when", $"{Formation}Tabs/Weapon",
            "--wait-for", $"{Formation}Weapons/Pos1", "--screenshot-then", Shot("02-deck"));
        Assert.Equal(drawn, Deck(server, account, 1)[0]);

        Run(device, [.. ToSoloBattle, "--wait-for", "/Hud/Panels/Combo/Hits", .. BattleShot(Shot("03-battle"))]);
        Assert.Equal(drawn, Fighting(server, account)[0]);
        await Task.CompletedTask;
    });

    [SkippableFact]
    public Task A_battle_killed_mid_fight_is_resumed_on_yes_at_the_next_start() => Walk("vorel-road-resume", async (server, device, account) =>
    {
        RunThenKill(device, Shot("10-before-kill"), [.. ToSoloBattle, "--wait-for", "/Hud/Panels/Combo/Hits"]);
        var mp = server.Store.Transact(account, s => s.Player.Int("mp"));
        var starts = server.Requests.Count(r => r.Path == "/battle_sessions");

        Run(device, [
            "--click-when", MenuTap,
            "--wait-for", "/Forefront/Box/Yes", "--screenshot-then", Shot("11-offer"),
            "--click-when", "/Forefront/Box/Yes",
            "--wait-for", BattleMenu, "--wait-for", "/Hud/Panels/Combo/Hits", .. BattleShot(Shot("12-resumed"))]);
        // Resumed, not started again: no second start, nothing spent, the server's battle still open.
        Assert.Equal(starts, server.Requests.Count(r => r.Path == "/battle_sessions"));
        // Nothing spent; MP recovers on the server's clock meanwhile, so it can only have grown.
        Assert.True(server.Store.Transact(account, s => s.Player.Int("mp")) >= mp, "the resume spent MP");
        Assert.DoesNotContain(server.Requests, r => r.Path.StartsWith("/battle_sessions/", StringComparison.Ordinal));
        await Task.CompletedTask;
    });

    [SkippableFact]
    public Task A_co_op_battle_killed_at_its_finish_counts_its_win_once_and_home_asks_nothing_on_each_return() => Walk("vorel-road-hunt", async (server, device, account) =>
    {
        (int Valtor, int Ruby) Counted() => server.Store.Transact(account, s => (s.Json(ResultRoutes.Document).Int("valtor"), s.Player.Int("ruby_amount")));
        var before = Counted();
        using var release = new ManualResetEventSlim();
        var watching = new CancellationTokenSource();
        // Once the room is open, its finish is taken by the server but never answered: the program dies waiting for it.
        var held = Task.Run(async () =>
        {
            while (!watching.IsCancellationRequested)
            {
                var room = OwnRoom(server, account.UserId);
                if (room > 0)
                {
                    server.Inject($"/rooms/{room}/finish_battle", new Fault { Rewrite = _ => release.Wait(Patience) });
                    return room;
                }
                await Task.Delay(50);
            }
            return 0;
        });
        int room;
        try
        {
            RunThenKill(device, Shot("20-finish"),
            [
                "--scene", "QuestWalk", .. ToOwnRoom,
                "--wait-for", $"{Room}/Start", "--click-when", $"{Room}/Start", .. TapToStart,
                "--wait-for", "/Hud/Panels/Combo/Hits", .. BattleShot(Shot("19-coop-battle")),
                "--wait-log", "/finish_battle key:",
            ]);
        }
        finally
        {
            watching.Cancel();
            room = await held;
            release.Set();
        }
        server.ClearFaults();
        var won = Counted();
        Assert.Equal(before.Valtor + 1, won.Valtor);

        for (var visit = 1; visit <= 2; visit++)
            Run(device, "--click-when", MenuTap, "--wait-for", HomeMenu, "--wait-gone", "/Forefront/Box/Ok",
                "--screenshot-then", Shot($"2{visit}-home"));
        // The kept battle is reported once (the second return has nothing left to report), with the outcome its lost
        // finish sent, refused by nothing, granting nothing more.
        Assert.Equal(2, server.Requests.Count(r => r.Path == $"/rooms/{room}/finish_battle"));
        Assert.Equal("win", server.Requests.Last(r => r.Path == $"/rooms/{room}/finish_battle").Body?["result"]?.GetValue<string>());
        Assert.Equal(won, Counted());
    });

    [SkippableTheory]
    [InlineData("opening")]
    [InlineData("finish")]
    public Task A_hunt_killed_after_its_start_took_the_mp_keeps_its_win_once(string killedAt) => Walk($"vorel-road-hunt-{killedAt}", async (server, device, account) =>
    {
        (int Valtor, int Ruby, int Mp) Counted() => server.Store.Transact(account, s => (s.Json(ResultRoutes.Document).Int("valtor"), s.Player.Int("ruby_amount"), s.Player.Int("mp")));
        var before = Counted();
        string[] toBattle = ["--scene", "QuestWalk", .. ToOwnRoom, "--wait-for", $"{Room}/Start", "--click-when", $"{Room}/Start"];
        var opening = killedAt == "opening";
        if (opening)
        {
            // Killed under the tips, the room's start answered (its MP taken) and the battle not yet begun.
            RunThenKill(device, Shot("30-opening-kill"), [.. toBattle, "--wait-for", TouchStart]);
        }
        else
        {
            // Killed once its finish went out and before the server took it: held there, then failed.
            var watching = new CancellationTokenSource();
            var held = Task.Run(async () =>
            {
                while (!watching.IsCancellationRequested)
                {
                    var room = OwnRoom(server, account.UserId);
                    if (room > 0)
                    {
                        server.Inject($"/rooms/{room}/finish_battle", new Fault { Delay = Patience, Status = 503 });
                        return;
                    }
                    await Task.Delay(50);
                }
            });
            try
            {
                RunThenKill(device, Shot("33-finish-kill"), [.. toBattle, .. TapToStart, "--wait-for", "/Hud/Front/Cutin/Finish", "--wait-log", "/finish_battle key:"]);
            }
            finally
            {
                watching.Cancel();
                await held;
            }
            server.ClearFaults();
        }
        var started = Counted();
        Assert.True(started.Mp < before.Mp, $"the start took no MP: {before.Mp} then {started.Mp}");
        Assert.Equal((before.Valtor, before.Ruby), (started.Valtor, started.Ruby));
        var starts = server.Requests.Count(r => r.Path.EndsWith("/start_battle", StringComparison.Ordinal));

        if (opening)
        {
            // Offered as a quest is; resumed, it is fought to its finish in the same session.
            Run(device, "--click-when", MenuTap,
                "--wait-for", "/Forefront/Box/Yes", "--screenshot-then", Shot("31-opening-offer"), "--click-when", "/Forefront/Box/Yes",
                "--wait-for", BattleMenu, "--wait-log", "/finish_battle replied");
        }
        // The next start home asks nothing more (the outcome a lost finish sent is reported with it).
        Run(device, "--click-when", MenuTap, "--wait-for", HomeMenu, "--wait-gone", "/Forefront/Box/Yes", "--screenshot-then", Shot($"3{(opening ? 2 : 4)}-{killedAt}-home"));
        var won = Counted();
        Assert.Equal(starts, server.Requests.Count(r => r.Path.EndsWith("/start_battle", StringComparison.Ordinal)));
        // Not charged again; the MP's own recovery may add a point while the walks run on a busy machine.
        Assert.True(won.Mp >= started.Mp, $"the finish took MP again: {started.Mp} then {won.Mp}");
        Assert.Equal(before.Valtor + 1, won.Valtor);
        Assert.True(won.Ruby > before.Ruby, $"the win paid no rubies: {before.Ruby} then {won.Ruby}");
        Assert.Equal("win", server.Requests.Last(r => r.Path.EndsWith("/finish_battle", StringComparison.Ordinal)).Body?["result"]?.GetValue<string>());

        // Once more: nothing is reported or counted again.
        Run(device, "--click-when", MenuTap, "--wait-for", HomeMenu, "--wait-gone", "/Forefront/Box/Yes");
        var again = Counted();
        Assert.Equal((won.Valtor, won.Ruby), (again.Valtor, again.Ruby));
        Assert.True(again.Mp >= won.Mp, $"MP was taken again: {won.Mp} then {again.Mp}");
        await Task.CompletedTask;
    });
}
