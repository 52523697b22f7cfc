/*
 * Tests the two stores a battle can be picked up from: the keep data, a small record of the party
 * and the destroyed enemies held through GameData, and the recovery snapshot, an encrypted file in
 * the temporary cache folder. A test typically builds a battle with BattleFixture, which makes it
 * the current one, saves it, changes the live battle or the bytes on disk, and checks what is read
 * back. IsRecoverable removes a snapshot it refuses, so tests that go on with one write its bytes
 * again. Session 77 is the fixture's battle.
 */
using BattleEngine;
using Game.Tests.Data;
using Platform;
using Platform.Saves;
using Vorel;

namespace Game.Tests.Battle;

public sealed class BattleFilesTests : DataTest
{
    /// <summary>
    /// The battle is static, so it is ended after each test and does not carry over into the next.
    /// </summary>
    protected override void OnDispose() => BattleManager.End();

    private string RecoveryFile => Path.Combine(VorelUtil.temporaryCachePath, RecoveryPoint.FileName);

    /// <summary>
    /// The same file is opened with different passwords: the one from the settings reaches the head
    /// entries, the snapshot's own reaches the battle's entries.
    /// </summary>
    private static SaveFileSettings Group(string path, string password) => new(path) { Encrypt = true, Password = password };

    [Fact]
    public void Keep_data_holds_the_party_in_order_and_reports_by_the_battles_kind()
    {
        var data = BattleFixture.Build();
        // Only the second member is hurt, so the 400 in the middle of the expected list shows that
        // party order is kept.
        data.Players.List[1].Data.Weapon.Data.Hp = 400;
        data.Basic.DestructEnemys.Add(101);
        data.Basic.DestructEnemys.Add(102);
        KeepData.Save();
        var kept = KeepData.Load()!;
        Assert.Equal([1000, 400, 1000], kept.PlayerHP);
        Assert.Equal([10, 10, 10], kept.PlayerLP);
        Assert.Equal([101L, 102L], kept.DestructEnemys!);
        var request = kept.ToRequest();
        // With no outcome marked, the report goes out as "resume" under the fixture's session id.
        Assert.Equal(("resume", 77), (request.result, request.battle_session_id));
        Assert.Equal([101L, 102L], request.destructed_quest_wave_enemy_ids!);
        Assert.Null(request.log);
        Assert.True(new KeepData { RoomId = 5, TargetId = 7 }.IsMulti);
        // Clear empties the live battle's list of destroyed enemies as well as the stored record,
        // as the two checks below show.
        KeepData.Clear();
        Assert.Null(KeepData.Load());
        Assert.Empty(data.Basic.DestructEnemys);
        var called = false;
        // An empty record has nothing to send, so the success callback runs before Submit returns;
        // the check right after relies on that.
        new KeepData().Submit(() => called = true, () => Assert.Fail("nothing was sent that could fail"));
        Assert.True(called);
    }

    [Theory]
    [InlineData(BattleState.Win)]
    [InlineData(BattleState.Retire)]
    [InlineData(BattleState.Timeup)]
    public void Once_the_fight_is_decided_its_cleared_keep_data_is_not_written_again(BattleState outcome)
    {
        var data = BattleFixture.Build();
        // The first save is made while the fight is on, so there is a record for the outcome to be
        // marked in.
        data.Scene.BattleState = BattleState.Battle;
        KeepData.Save();
        Assert.NotNull(KeepData.Load());
        data.Scene.BattleState = outcome;
        // MarkReported writes the outcome into the record already kept, so it has to come before
        // Clear.
        KeepData.MarkReported("retire");
        Assert.Equal("retire", KeepData.Load()!.Outcome);
        KeepData.Clear();
        // The changed HP would make a new record differ, yet the save must write nothing: the
        // state is decided and the record is gone.
        data.Players.List[0].Data.Weapon.Data.Hp = 5;
        KeepData.Save();
        Assert.Null(GameData.BattleDataBytes);
    }

    // A hand-over paused by the menu plays out once the give-up's finish is on its way (it ends then, before the reply): its
    // save must leave the outcome, or a lost reply is reported from home as "resume" and a win would count for nothing.
    [Theory]
    [InlineData(BattleState.Win, "win")]
    [InlineData(BattleState.Retire, "retire")]
    [InlineData(BattleState.Lose, "lose")]
    public void A_save_while_the_finish_is_on_its_way_keeps_the_outcome_the_finish_sent(BattleState outcome, string sent)
    {
        var data = BattleFixture.Build();
        data.Scene.BattleState = BattleState.Battle;
        KeepData.Save();
        data.Scene.BattleState = outcome;
        KeepData.MarkReported(sent);
        data.Players.List[0].Data.Weapon.Data.Hp = 5;
        // Unlike after a Clear, the record is still there. This save may refresh it but must carry
        // over the outcome that was marked.
        KeepData.Save();
        var kept = KeepData.Load()!;
        Assert.Equal(sent, kept.Outcome);
        Assert.Equal(sent, kept.ToRequest().result);
    }

    [Fact]
    public void Keep_data_written_off_the_frame_is_in_the_file_once_the_save_worker_is_done()
    {
        var data = BattleFixture.Build();
        KeepData.Save();
        // Read before the flush, so the value is available at once even if the worker has not yet
        // written the file.
        var saved = GameData.BattleDataBytes!;
        Assert.True(SaveWorker.Flush(TimeSpan.FromSeconds(10)));
        // Dropping the cache forces the next read to come from the file, which is what the test
        // wants to see.
        GameData.Instance.ClearCache();
        Assert.Equal(saved, GameData.BattleDataBytes);
        // A clear after a queued write is not overtaken by it.
        data.Players.List[0].Data.Weapon.Data.Hp = 5;
        // The write is queued and cleared at once. If the clear did not keep its place behind the
        // write, the old bytes would be back in the file after the flush.
        KeepData.Save();
        KeepData.Clear();
        Assert.True(SaveWorker.Flush(TimeSpan.FromSeconds(10)));
        GameData.Instance.ClearCache();
        Assert.Null(GameData.BattleDataBytes);
    }

    [Fact]
    public void A_battle_that_keeps_no_files_writes_neither_the_keep_data_nor_the_snapshot()
    {
        BattleFixture.Build();
        BattleManager.KeepsFiles = false;
        KeepData.Save();
        // Save returns true though it writes nothing, so true means that nothing failed, not that
        // a file exists. Callers that need the file must ask Exists.
        Assert.True(RecoveryPoint.Save());
        Assert.Null(GameData.BattleDataBytes);
        Assert.False(RecoveryPoint.Exists);
        // The switch is static and is put back on, which also shows that the same battle can write
        // its snapshot once allowed.
        BattleManager.KeepsFiles = true;
        Assert.True(RecoveryPoint.Save());
        Assert.True(RecoveryPoint.Exists);
    }

    [Fact]
    public void Unreadable_keep_data_is_cleared_and_reads_as_none()
    {
        // These two bytes do not read as a record. Load answers null and also clears them, so the
        // next start does not meet them again.
        GameData.BattleDataBytes = [0xc1, 0x00];
        Assert.Null(KeepData.Load());
        Assert.Null(GameData.BattleDataBytes);
    }

    [Fact]
    public void The_recovery_snapshot_round_trips_the_battle()
    {
        var data = BattleFixture.Build();
        BattleFixture.BindStates(data);
        data.Scene.IsFight = true;
        var main = data.Players.List[0];
        main.Data.Weapon.Data.Hp = 321;
        main.Data.Weapon.Data.Lp = 4;
        data.Pyrel.SetPoint(250);
        data.Logger.AddWeaponTurnAttack(1, 2, 999);
        var buff = data.BuffSkill.Item(0);
        data.BuffSkill.StatusSpawn(buff);
        // Two seconds are taken off the fixture's ten-second effect, which is why 8 are expected
        // after the resume.
        data.BuffSkill.TimeCount(2);
        data.Players.SwitchMainPlayer(data.Players.List[2], true);
        // The log is taken after the last change to the battle and before the save, so it can be
        // compared as a whole with the resumed one.
        var log = data.Logger.ToJsonLog();
        Assert.True(RecoveryPoint.Save());
        Assert.True(RecoveryPoint.IsRecoverable(77));

        // A fresh battle replaces the saved one. The reference is taken before Load, so Load has
        // to fill this same object for the checks below to see anything.
        var resumed = BattleManager.Begin(9);
        Assert.True(RecoveryPoint.Load(77));
        Assert.Equal(log, resumed.Logger.ToJsonLog());
        var again = resumed.Players.List[0].Data.Weapon.Data;
        Assert.Equal((321, 4, false), (again.Hp, again.Lp, again.IsDown));
        Assert.Same(resumed.Players.List[2], resumed.Players.MainPlayer);
        Assert.Equal((250, 2), (resumed.Pyrel.Total, resumed.Pyrel.Count));
        Assert.True(resumed.BuffSkill.Item(0).IsEffect);
        Assert.Equal(8, resumed.BuffSkill.Item(0).TimeLeft);
        // The ids come from the fixture's rule of wave times 100 plus position, so the first wave
        // has 101 to 103.
        Assert.Equal([101L, 102, 103], resumed.Wave.NormalTroops[0].Enemies.Select(e => e.Data.WaveEnemyId));
        Assert.Equal(77, resumed.Basic.SessionId);
    }

    [Fact]
    public void Each_snapshot_has_its_own_password_under_the_files_password_from_the_settings()
    {
        BattleFixture.Build();
        Assert.True(RecoveryPoint.Save());
        var filePassword = BuildSettings.Current.FilePasswords[RecoveryPoint.FileName];
        var first = Secret(filePassword);
        // The next wave's snapshot of the same battle: a new password, and the old one opens nothing.
        Assert.True(RecoveryPoint.Save());
        var second = Secret(filePassword);
        Assert.NotEqual(first, second);
        // 36 characters is the length of a Guid written with hyphens.
        Assert.Equal(36, second.Length);
        // The same entry is tried with both passwords: the new one must open it, and the one from
        // the replaced snapshot must not.
        Assert.Equal(SaveReadStatus.Ok, SaveStore.TryLoad("basic", Group(RecoveryFile, second), out byte[] _));
        Assert.NotEqual(SaveReadStatus.Ok, SaveStore.TryLoad("basic", Group(RecoveryFile, first), out byte[] _));
        // Tags count from zero. Two waves of three enemies make enemy-0 to enemy-5, so enemy-6
        // must be missing, and troop-1 is the second wave.
        var tags = SaveStore.GetKeys(Group(RecoveryFile, second))!;
        Assert.Contains("troop-1-enemies", tags);
        Assert.Contains("enemy-5", tags);
        Assert.DoesNotContain("enemy-6", tags);
        // The fixture has no secret waves. The entry must still be there and hold an empty list,
        // since a missing one would not read as Ok.
        Assert.Equal(SaveReadStatus.Ok, SaveStore.TryLoad("secret-troops", Group(RecoveryFile, second), out string[] secret));
        Assert.Empty(secret);
    }

    [Fact]
    public void Snapshots_keyed_ahead_after_the_warm_up_read_back_and_the_warm_up_leaves_no_file()
    {
        var data = BattleFixture.Build();
        BattleFixture.BindStates(data);
        // A snapshot of an earlier run (another salt) is there when the battle's keys are made ahead.
        Assert.True(RecoveryPoint.Save());
        RecoveryPoint.PrepareAhead();
        // WarmUp returns the work as a delegate; the second pair of brackets runs it here, on the
        // test's own thread.
        RecoveryPoint.WarmUp()();
        // The pattern ends in a star to catch files named after the snapshot with something added,
        // so a leftover from the warm-up would show up.
        Assert.Equal([RecoveryPoint.FileName], Directory.GetFiles(VorelUtil.temporaryCachePath, RecoveryPoint.FileName + "*").Select(Path.GetFileName));
        var filePassword = BuildSettings.Current.FilePasswords[RecoveryPoint.FileName];
        var seen = new HashSet<string>();
        for (var wave = 0; wave < 3; wave++)
        {
            // A different total for each wave (100, 101, 102) tells which snapshot was loaded. The
            // battle built at the top stays the live one through each Load, so it can be changed
            // again here.
            data.Pyrel.SetPoint(100 + wave);
            Assert.True(RecoveryPoint.Save());
            // Add returns false for a value already in the set, so a password used twice fails the
            // test.
            Assert.True(seen.Add(Secret(filePassword)));
            Assert.True(RecoveryPoint.IsRecoverable(77));
            Assert.True(RecoveryPoint.Load(77));
            Assert.Equal(100 + wave, BattleManager.Data.Pyrel.Total);
        }
    }

    // The warm-up's failures only log a warning, so a finish record that cannot go round empty would quietly leave the
    // result's first frame cold again.
    [Fact]
    public void The_finish_records_go_round_empty_under_the_warm_up() => BattleEngine.UI.BattleScreen.WarmUpFinish();

    /// <summary>
    /// Finds the snapshot's own password among the entries the file password opens. It goes by
    /// form, taking the first string that parses as a Guid, so it does not depend on the entry's
    /// tag. Entries that don't read as strings are passed over.
    /// </summary>
    private string Secret(string filePassword)
    {
        var tags = SaveStore.GetKeys(Group(RecoveryFile, filePassword))!;
        foreach (var tag in tags)
            if (SaveStore.TryLoad(tag, Group(RecoveryFile, filePassword), out string value) == SaveReadStatus.Ok && Guid.TryParse(value, out _))
                return value;
        throw new InvalidOperationException("no per-snapshot password");
    }

    [Fact]
    public void A_new_snapshot_is_written_beside_the_old_one_and_renamed_over_it()
    {
        BattleFixture.Build();
        Assert.True(RecoveryPoint.Save());
        var old = File.ReadAllBytes(RecoveryFile);
        // A temporary file that cannot be made (a folder in its place) fails the save and leaves the old snapshot whole.
        Directory.CreateDirectory(RecoveryFile + ".tmp");
        Assert.False(RecoveryPoint.Save());
        Assert.Equal(old, File.ReadAllBytes(RecoveryFile));
        Assert.True(RecoveryPoint.IsRecoverable(77));
        // With the folder gone the same call works again, so a failed save leaves nothing behind
        // that blocks the next one.
        Directory.Delete(RecoveryFile + ".tmp");
        Assert.True(RecoveryPoint.Save());
        // The battle has not changed, but the bytes differ because the new snapshot has a new
        // password.
        Assert.NotEqual(old, File.ReadAllBytes(RecoveryFile));
        RecoveryPoint.Delete();
        Assert.False(RecoveryPoint.Exists);
        Assert.False(RecoveryPoint.Load(77));
    }

    [Fact]
    public void A_snapshot_is_resumed_only_for_the_kept_battle_it_was_saved_for()
    {
        var data = BattleFixture.Build();
        Assert.True(RecoveryPoint.Save());
        var saved = File.ReadAllBytes(RecoveryFile);
        foreach (var other in new[] { 78, 0 })
        {
            // The refusal in the pass before removed the file, so it is written again for the next
            // id.
            File.WriteAllBytes(RecoveryFile, saved);
            Assert.False(RecoveryPoint.IsRecoverable(other));
            Assert.False(RecoveryPoint.Exists);
        }
        Assert.True(Log.Contains(LogLevel.Error, "a snapshot of battle 77, not of the kept battle 78"));
        File.WriteAllBytes(RecoveryFile, saved);
        // A marker value: the refused Load must leave it at 5, which shows the session is checked
        // before the running battle is overwritten.
        data.Basic.SessionId = 5;
        Assert.False(RecoveryPoint.Load(78));
        Assert.Equal(5, data.Basic.SessionId);
        // This works without writing the file again, so a Load refused for the wrong session keeps
        // the snapshot, while IsRecoverable drops it.
        Assert.True(RecoveryPoint.Load(77));
        Assert.Equal(77, BattleManager.Data.Basic.SessionId);
    }

    [Fact]
    public void Damage_anywhere_in_the_snapshot_refuses_it_and_drops_the_file_without_a_throw()
    {
        BattleFixture.Build();
        Assert.True(RecoveryPoint.Save());
        var whole = File.ReadAllBytes(RecoveryFile);
        var cases = new List<(string What, byte[] Bytes)>();
        // One flipped byte at a hundred places from the header to the last checksum: each touches only one entry or the
        // header, which a check of the version entry alone let through.
        for (var i = 0; i < 100; i++)
        {
            // Spreads the places evenly from the first byte to the last: in a file of 10000 bytes,
            // i = 1 gives 101 and i = 99 gives 9999. The multiplication is done as long so that it
            // can't overflow for a big file.
            var at = (int)((long)i * (whole.Length - 1) / 99);
            var bytes = (byte[])whole.Clone();
            // The exclusive or turns over a single bit, so the byte differs from the original
            // whatever its value was.
            bytes[at] ^= 0x20;
            cases.Add(($"byte {at} of {whole.Length} flipped", bytes));
        }
        cases.Add(("cut in half", whole[..(whole.Length / 2)]));
        cases.Add(("only the header", whole[..28]));
        cases.Add(("empty", []));
        // The snapshot itself is whole here and only followed by seven extra bytes, so reading
        // must account for the end of the file too.
        cases.Add(("trailing bytes", [.. whole, .. "VREC"u8, 1, 2, 3]));
        // The noise is a fixed formula cut to a byte (7, 38, 69 and so on), so a failure can be
        // repeated.
        cases.Add(("noise of the same length", [.. Enumerable.Range(0, whole.Length).Select(i => (byte)(i * 31 + 7))]));
        foreach (var (what, bytes) in cases)
        {
            File.WriteAllBytes(RecoveryFile, bytes);
            Assert.False(RecoveryPoint.IsRecoverable(77), what);
            Assert.False(RecoveryPoint.Exists, what);
        }
        Assert.True(Log.Contains(LogLevel.Error, "is not resumed"));
        // The untouched bytes are accepted again, so the refusals above came from the damage and
        // not from the battle or the session id.
        File.WriteAllBytes(RecoveryFile, whole);
        Assert.True(RecoveryPoint.IsRecoverable(77));
    }

    /// <summary>
    /// Pairs a piece of the expected log message with the change that causes it. The changes are
    /// made to the live battle before saving, so the file is intact and only a check of its
    /// contents can refuse it. The route lengths in the messages, 2 and 0, are the fixture's normal
    /// and secret waves.
    /// </summary>
    public static TheoryData<string, Action<BattleData>> UnresumableBattles => new()
    {
        { "wave 9 is not on its route of 2", d => d.Wave.Data.Index = 9 },
        { "wave 0 is not on its route of 0", d => d.Wave.Data.IsSecret = true },
        { "'troop-1-enemies' lists 0", d => d.Wave.NormalTroops[1].Enemies.Clear() },
        { "has the role Sub2", d => d.Players.List[0].Data.SetRoll(PlayerRoll.Sub2) },
        { "written by version '0.0.0-old'", _ => { } },
    };

    [Theory]
    [MemberData(nameof(UnresumableBattles))]
    public void A_whole_snapshot_that_could_not_be_resumed_is_refused_as_well(string reason, Action<BattleData> spoil)
    {
        var data = BattleFixture.Build();
        spoil(data);
        // Saving does not check for these states and succeeds; it is the reading side that has to
        // turn them down.
        Assert.True(RecoveryPoint.Save());
        // A snapshot an older program wrote: the version entry of the head names it.
        if (reason.StartsWith("written by", StringComparison.Ordinal)) Rewrite(Platform.Application.Version, "0.0.0-old");
        Assert.False(RecoveryPoint.IsRecoverable(77));
        Assert.False(RecoveryPoint.Exists);
        Assert.True(Log.Contains(LogLevel.Error, reason), reason);
    }

    [Fact]
    public void A_file_larger_than_any_snapshot_is_refused_before_it_is_read()
    {
        // No snapshot has been saved in this test, so the folder may not exist yet.
        Directory.CreateDirectory(Path.GetDirectoryName(RecoveryFile)!);
        // SetLength gives the size without writing contents, one byte over the limit. The stream
        // is closed before the check so that the file can be opened and deleted.
        using (var stream = File.Create(RecoveryFile)) stream.SetLength(BattleRecordLimits.MaxRecoveryFileBytes + 1);
        Assert.False(RecoveryPoint.IsRecoverable(77));
        Assert.False(RecoveryPoint.Exists);
        Assert.True(Log.Contains(LogLevel.Error, "larger than a snapshot can be"));
    }

    /// <summary>Replaces the head entry that holds <paramref name="value"/> (its tag is the program's own).</summary>
    private void Rewrite(string value, string replacement)
    {
        var head = Group(RecoveryFile, BuildSettings.Current.FilePasswords[RecoveryPoint.FileName]);
        // Single throws if no entry or more than one holds the value, so the wrong entry can't be
        // replaced unnoticed.
        var tag = SaveStore.GetKeys(head)!.Single(t => SaveStore.TryLoad(t, head, out string v) == SaveReadStatus.Ok && v == value);
        Assert.True(SaveStore.Save(tag, replacement, head));
    }

    [Fact]
    public void A_malformed_record_writes_no_keep_data_and_no_snapshot()
    {
        var session = BattleFixture.Session();
        // Two rates for the same rank make the session invalid. The start must fail before either
        // store is written, as the checks below confirm.
        session.hit_rates = [new global::Model.HitRate { rank = 1 }, new global::Model.HitRate { rank = 1 }];
        Assert.False(BattleDataSetup.TryStart(session, 1, out var error));
        Assert.Contains("rank 1 twice", error, StringComparison.Ordinal);
        Assert.Null(GameData.BattleDataBytes);
        Assert.False(RecoveryPoint.Exists);
        // The same call with a valid session writes both, so the empty stores above are due to the
        // refusal.
        Assert.True(BattleDataSetup.TryStart(BattleFixture.Session(), 1, out _));
        Assert.NotNull(GameData.BattleDataBytes);
        Assert.True(RecoveryPoint.Exists);
    }
}
