/*
 * Plays the quest103 fixture battle into its second wave and writes the packed bytes of its data
 * objects, as Base64, to a JSON file. It works only when an environment variable names the target
 * path; otherwise the test returns at once and passes.
 */
using System.Text.Json;
using BattleEngine;
using Game.Tests.Shell;
using Vorel;

namespace Game.Tests.Battle;

public sealed class PackFixtureWriter : ShellTest
{
    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    [Fact]
    public void Write()
    {
        if (Environment.GetEnvironmentVariable("VOREL_WRITE_PACK") is not { } target) return;
        var (_, session) = BattleFixtures.Load(Host.Engine.Content, "quest103");
        var runner = new BattleRunner();
        var second = false;
        // The flag latches: once wave 2 or a later one has started it stays true.
        runner.WaveStarted += w => second |= w >= 2;
        runner.Start(session, 5);
        // Stops at the battle's end, after 36,000 frames, or, from wave 2 on, at a frame divisible
        // by 600 while the fight is on and the log has content. If wave 2 starts at frame 1,250,
        // the first candidate is 1,800.
        for (var frame = 0; !runner.IsEnded && frame < 60 * 60 * 10 && !(second && BattleManager.SceneTime > 0 && BattleManager.Data.Scene.IsFight && BattleManager.Data.Logger.ToJsonLog().Length > 0 && frame % 600 == 0); frame++)
        {
            runner.BeforeFrame();
            Host.Step();
        }
        var d = BattleManager.Data;
        // Sorted keys keep the order of entries in the file the same from run to run.
        var parts = new SortedDictionary<string, string>
        {
            ["basic"] = Convert.ToBase64String(d.Basic.ToMsgPac()),
            ["player-0"] = Convert.ToBase64String(d.Players.List[0].Data.ToMsgPac()),
            ["player-1"] = Convert.ToBase64String(d.Players.List[^1].Data.ToMsgPac()),
            ["wave"] = Convert.ToBase64String(d.Wave.Data.ToMsgPac()),
            ["divergence"] = Convert.ToBase64String(d.Wave.Divergence.ToMsgPac()),
            ["troop"] = Convert.ToBase64String(d.Wave.NormalTroops[0].Data.ToMsgPac()),
            ["enemy"] = Convert.ToBase64String(d.Wave.NormalTroops[0].Enemies[0].Data.ToMsgPac()),
            ["pyrel"] = Convert.ToBase64String(d.Pyrel.ToMsgPac()),
            ["buff-skill"] = Convert.ToBase64String(d.BuffSkill.ToMsgPac()),
            ["battle-item"] = Convert.ToBase64String(d.Item.ToMsgPac()),
            ["logger"] = Convert.ToBase64String(d.Logger.ToMsgPac()),
        };
        // The basic entry is already encoded here, so these two ids do not appear in it; they are
        // added before the save that fills keep-data.
        d.Basic.DestructEnemys.Add(301);
        d.Basic.DestructEnemys.Add(302);
        KeepData.Save();
        parts["keep-data"] = Convert.ToBase64String(GameData.BattleDataBytes!);
        var friend = new FriendData(41, "ミナ", "剣の友", 7, [new FriendPartner(3, 512, 7, 8, 1)]) { UpdateCounter = 2 };
        friend.NewDamages[301] = 1200;
        parts["friend"] = Convert.ToBase64String(friend.ToMsgPac());
        File.WriteAllText(target, JsonSerializer.Serialize(parts, Indented));
        BattleManager.End();
    }
}
