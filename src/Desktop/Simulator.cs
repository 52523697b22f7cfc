using System.Diagnostics;
using System.Globalization;
using BattleEngine;
using Platform;
using Platform.Hosting;

namespace Vorel.Desktop;

/// <summary>
/// <c>--simulate content/battles/NAME.json --seed N</c>: plays that battle headless with the built-in scripted player,
/// printing one line per wave, the speed in battle-seconds per wall-second, and last the battle log document. A path to
/// another file plays that record; a record that cannot be played is refused in one line with status 3.
/// </summary>
public static class Simulator
{
    public const int MaxFrames = 60 * 60 * 30;

    public static int Run(string path, int seed, TextWriter output)
    {
        // Timed from the fixture's read to the last frame: the speed a player's one battle per process gets.
        var wall = Stopwatch.StartNew();
        Moments.Trace("simulate");
        // The battle's setup reads the settings (its save files' keys): read on a worker while the fixture is read.
        var settings = Task.Run(() => BuildSettings.Current);
        var data = Directory.CreateTempSubdirectory("vorel-simulate-");
        // The battle's end saves the speed-up choice into the options file, new in this folder; stretching its key
        // takes tens of milliseconds, which a worker spends while the battle is read, set up and played. The empty
        // file it writes first is on disk before the setup reads that file (which would wait for the write).
        var keyed = settings.ContinueWith(read =>
        {
            if (read.Result.FilePasswords.TryGetValue(GameData.FileName, out var password) && password.Length > 0)
                Platform.Saves.SaveStore.PrepareNewFileKey(Path.Combine(data.FullName, GameData.FileName), Platform.Saves.SaveEncryption.Aes, password);
        }, TaskScheduler.Default);
        try
        {
            var content = ContentLoader.FromRepository();
            (int QuestId, Model.BattleSession Session) fixture;
            try
            {
                fixture = BattleFixtures.Open(content, path);
            }
            catch (ContentException e)
            {
                Console.Error.WriteLine(e.Message);
                return 3;
            }
            Moments.Trace("fixture read");
            GameContent.Register();
            Moments.Trace("types registered");
            using var host = new HeadlessHost(new EngineOptions
            {
                Content = content, InitialScene = "", PersistentDataPath = data.FullName, TemporaryCachePath = data.FullName,
            });
            // Nobody resumes a simulated battle: no keep data or recovery snapshot is written. No window either, whose
            // resident memory the collections after a load are for.
            BattleManager.KeepsFiles = false;
            MemoryRelease.CollectsAfterLoads = false;
            // Its times are the scene's clock: no time server is asked (a name lookup and a socket on a worker).
            VorelTime.Query = _ => 0;
            Moments.Trace("host made");
            var runner = new BattleRunner();
            var waveStart = 0f;
            runner.WaveStarted += wave =>
            {
                var d = BattleManager.Data;
                output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"wave {wave}/{d.Wave.Data.MaxCount}{(d.Wave.Data.IsSecret ? " (secret route)" : "")}: {d.Wave.StrikeTroop?.Enemies.Count ?? 0} enemies, starts at {BattleManager.SceneTime:F1} s"));
                waveStart = BattleManager.SceneTime;
            };
            settings.GetAwaiter().GetResult();
            try
            {
                runner.Start(fixture.Session, seed);
            }
            catch (BattleRecordException e)
            {
                // One line, as for a file that does not parse: the record is refused and nothing was played.
                Console.Error.WriteLine($"{path}: {e.Message}");
                return 3;
            }
            Moments.Trace("battle started");
            var frames = 0;
            while (!runner.IsEnded && frames++ < MaxFrames)
            {
                runner.BeforeFrame();
                host.Step();
                if (Moments.Tracing && frames is 1 or 10 or 100 or 1000) Moments.Trace($"frame {frames}");
            }
            Moments.Trace("last frame");
            wall.Stop();
            var battle = BattleManager.HasBattle ? BattleManager.Data : null;
            if (Environment.GetEnvironmentVariable("VOREL_SIMULATE_TRACE") is "1" && battle is not null)
            {
                output.WriteLine("scene state: " + runner.Scene?.CurrentRootStateName + " / " + runner.Scene?.CurrentDeepState?.Name);
                foreach (var e in battle.Wave.StrikeTroop?.Enemies ?? [])
                    output.WriteLine($"enemy {e.Data.WaveEnemyId}: hp {e.Data.Hp} made {e.Data.IsMade} down {e.Data.IsDown} dead {e.Data.IsDead} torpid {e.Data.IsTorpidity} graph {e.State?.Owner?.CurrentRootStateName}/{e.State?.Owner?.CurrentDeepState?.Name}");
                foreach (var p in battle.Players.List) output.WriteLine($"member {p.Data.Weapon.Data.Id}: {p.State?.Owner?.CurrentRootStateName} hp {p.Data.Weapon.Data.Hp}");
            }
            var seconds = BattleManager.SceneTime;
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"outcome: {battle?.Scene.BattleState.ToString() ?? "none"} after {seconds:F1} battle-seconds ({frames} frames)"));
            // A co-op record's friends: what each dealt here, as her shown totals.
            foreach (var id in battle?.Friend.OrderUserIds ?? [])
                if (battle!.Friend.GetFriend(id) is { IsMyData: false } friend)
                    output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"friend {id} {friend.Data.PlayerName}: {friend.Data.OldDamages.Values.Sum()} damage in {friend.Data.UpdateCounter} attacks"));
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"speed: {seconds / Math.Max(1e-9, wall.Elapsed.TotalSeconds):F0} battle-seconds per wall-second"));
            output.WriteLine(battle?.Logger.ToJsonLog() ?? "{}");
            return runner.IsEnded ? 0 : 4;
        }
        finally
        {
            BattleManager.End();
            try
            {
                // A key made for nothing (the battle refused) is no fault.
                try { keyed.Wait(); }
                catch (AggregateException e) { Log.Debug($"simulate: options file not prepared ({e.GetBaseException().Message})"); }
                data.Delete(true);
            }
            catch (IOException)
            {
            }
        }
    }
}
