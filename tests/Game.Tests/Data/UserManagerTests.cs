/*
 * Checks the player state that UserManager keeps statically from server records and replies.
 * Nearly every test feeds a MyData record to SetMyData, moves the clock with Wait, and reads
 * values that are computed on demand, such as recovered stamina, premium time and sale time.
 * Smaller replies then patch single fields or restart the stamina clock. A record also writes to
 * other holders, among them GameData, AreaBattleData, ServerTimers and scene components that must
 * already exist.
 */
using Model;
using Platform;
using Vorel;
using Xunit;

namespace Game.Tests.Data;

public sealed class UserManagerTests : DataTest
{
    /// <summary>
    /// Stamina starts at 10 of 100, with the first point after 120 s and each later one after 300
    /// s. The edit runs last, so it can override any of these defaults.
    /// </summary>
    private static MyData Record(Action<MyData>? edit = null)
    {
        var d = new MyData
        {
            id = 7,
            mp = 10,
            max_mp = 100,
            next_mp_recovery_time = 120,
            mp_recovery_unit_time = 300,
            home_bgm_id = 0,
            current_area = new Area { color_code = "#336699" },
            leader_user_weapon = new UserWeapon { id = 55, hp = 100, max_hp = 100, lp = 10 },
        };
        edit?.Invoke(d);
        return d;
    }

    /// <summary>
    /// Points fall at 120, 420 and 720 s, so at 721 s three have come and 299 s remain. The exact
    /// seconds differ: the first point's reads 0 until the next, the second's reads 300.
    /// </summary>
    [Theory]
    [InlineData(119, 0, 1, 10)]
    [InlineData(120, 1, 0, 11)]
    [InlineData(121, 1, 299, 11)]
    [InlineData(420, 2, 300, 12)] // at a point's exact second the formula names the whole next unit
    [InlineData(721, 3, 299, 13)]
    public void StaminaRecoversOnTheDeviceClock(int seconds, int recovered, int nextIn, int realMp)
    {
        UserManager.SetMyData(Record());
        Wait(seconds);
        Assert.Equal(recovered, UserManager.RecoveryMp);
        Assert.Equal(nextIn, UserManager.RecoveryNextTime);
        Assert.Equal(realMp, UserManager.RealMp);
    }

    [Theory]
    [InlineData(105, 100, 0, 105)] // over the cap stays as it is
    [InlineData(99, 100, 100_000, 100)] // a long recovery stops at the cap
    public void RealMpIsCappedOnlyByRecovery(int mp, int max, int seconds, int expected)
    {
        UserManager.SetMyData(Record(d => (d.mp, d.max_mp) = (mp, max)));
        Wait(seconds);
        // After 100,000 s the formula has counted 333 points, so 99 would pass the cap without the
        // limit. The limit must not pull 105 down to 100, though.
        Assert.Equal(expected, UserManager.RealMp);
    }

    [Fact]
    public void UnitTimeBelowOneNeverDividesByZero()
    {
        // With a unit of 0 just the first point comes, at 60 s. An hour later the count is still 1
        // and no next point is announced.
        UserManager.SetMyData(Record(d => (d.mp_recovery_unit_time, d.next_mp_recovery_time) = (0, 60)));
        Wait(59);
        Assert.Equal(0, UserManager.RecoveryMp);
        Wait(1);
        Assert.Equal(1, UserManager.RecoveryMp);
        Wait(3600);
        Assert.Equal(1, UserManager.RecoveryMp);
        Assert.Equal(0, UserManager.RecoveryNextTime);
    }

    [Fact]
    public void AfterAnMpRecoveryTheNextPointIsOneWholeUnitAway()
    {
        UserManager.SetMyData(Record());
        Wait(50);
        UserManager.SetMpRecoveryResult(new MpRecoveryResult { mp = 100, diamond_amount = 3 });
        // The reply drops the 70 s left of the first countdown. The next point is 300 s away, but
        // the very second of the reply reads 0, and one second later it reads 299.
        Assert.Equal(0, UserManager.RecoveryNextTime);
        Wait(1);
        Assert.Equal(299, UserManager.RecoveryNextTime);
        Assert.Equal((100, 3), (UserManager.Mp, UserManager.Diamond));
    }

    [Fact]
    public void ThePremiumTimeIsMinusOneBeforeAnyPackAndNeverGoesBelowZero()
    {
        // Minus one means no pack has been seen, while 0 means one has run out. Clear goes back to
        // -1.
        Assert.Equal(-1, UserManager.PremiumSecondsLeft);
        UserManager.SetMyData(Record(d => d.active_user_monthly_diamond_packs = [new() { remaining_time = 30 }]));
        Wait(10.5);
        Assert.Equal(20, UserManager.PremiumSecondsLeft);
        Wait(100);
        Assert.Equal(0, UserManager.PremiumSecondsLeft);
        UserManager.Clear();
        Assert.Equal(-1, UserManager.PremiumSecondsLeft);
    }

    [Theory]
    [InlineData(100, 100, 120, 300, 0)] // full
    [InlineData(99, 100, 120, 300, 120)] // the first point fills it
    [InlineData(90, 100, 120, 300, 120 + 9 * 300)]
    [InlineData(90, 100, 0, 300, 10 * 300)] // after a recovery every point is a whole unit away
    [InlineData(90, 100, 120, 0, null)] // one point comes, then none
    [InlineData(99, 100, 60, 0, 60)]
    [InlineData(90, 100, 0, 0, null)]
    public void TheMpFullTimerRunsToTheLastMissingPoint(int mp, int max, int next, int unit, int? full)
    {
        // Null means stamina will not fill by itself, 0 that it is already full. From 90 of 100,
        // ten points are missing: the first after 120 s and nine more at 300 s give 2820 s.
        Assert.Equal(full, UserManager.MpFullIn(mp, max, next, unit));
        UserManager.SetMyData(Record(d => (d.mp, d.max_mp, d.next_mp_recovery_time, d.mp_recovery_unit_time) = (mp, max, next, unit)));
        Assert.Equal(full ?? 0, ServerTimers.SecondsLeft(TimerName.MpFull));
        // Null and 0 both leave the timer at 0, so there is no end to walk up to.
        if (full is not > 0) return;
        // At the timer's end stamina is full, a second before it is not.
        Wait(full.Value - 1);
        Assert.Equal(max - 1, UserManager.RealMp);
        Wait(1);
        Assert.Equal(max, UserManager.RealMp);
        Assert.Equal(0, ServerTimers.SecondsLeft(TimerName.MpFull));
    }

    [Fact]
    public void BeforeTheFirstRecordNothingIsInForce()
    {
        Assert.False(UserManager.Ready);
        // Without a record this is 0, whereas a record whose home_bgm_id is 0 gives
        // DefaultHomeBgmId.
        Assert.Equal(0, UserManager.HomeBgmId);
        Assert.False(UserManager.isPremium);
        Assert.False(UserManager.IsLockedRole);
        Assert.Equal(0, UserManager.GuildID);
    }

    [Fact]
    public void SetMyDataRunsItsStepsInOrder()
    {
        // Both components must exist before the record arrives, because SetMyData writes the area
        // colour into one and the reload interval into the other.
        var front = new GameObject("Front").AddComponent<Global.Manager>();
        var chat = new GameObject("Chat").AddComponent<LogChatEngine.ChatManager>();
        var master = new Weapon { id = 900, base_id = 9, pivot_x = 0.25, pivot_y = 0.75 };
        // The assistant's pivot is read from master weapon 900, which the leader names by
        // weapon_id, so it has to be installed before SetMyData runs.
        using var _ = new Game.Tests.Model.MasterDataScope(master);
        UserManager.SetMyData(Record(d =>
        {
            d.leader_user_weapon!.weapon_id = 900;
            d.weapon_texture_id = 31;
            d.weapon_voice_id = 41;
            d.veskar3_scenario_version = 12;
            d.guild = new global::Model.Guild { id = 77 };
            d.battle_area_id = 5;
            d.chat_reload_interval = 15;
            d.pvp_open = true;
            d.pvp_time_left = 600;
            d.active_user_monthly_diamond_packs = [new() { remaining_time = 5000 }, new() { remaining_time = 3000 }, new() { remaining_time = 3000 }];
            d.notifications = [new global::Model.Notification { gcm_id = 4, timestamp = 10 }];
            // A start of 0 means the lock is in force on arrival, and the end countdown then
            // releases it after 600 s.
            d.locked_role_start_time_left = 0;
            d.locked_role_end_time_left = 600;
        }));

        Assert.Equal(UserManager.DefaultHomeBgmId, UserManager.HomeBgmId);
        // The packs have 5000, 3000 and 3000 s left; the timer takes 3000, not the first pack's
        // time.
        Assert.Equal(3000, UserManager.PremiumSecondsLeft);
        Assert.True(UserManager.isPremium);
        Assert.Equal(12, GameData.ScenarioVersion);
        Assert.Equal((77, 5), (GameData.GuildID, GameData.BattleArea));
        // The weapon id kept here is the leader's own record id, 55, not the master id 900.
        Assert.Equal((55, 31, 41), (GameData.AssistantUserWeaponId, GameData.AssistantTextureId, GameData.AssistantVoiceId));
        Assert.Equal(new System.Numerics.Vector2(0.25f, 0.75f), GameData.AssistantPivot);
        Assert.Equal(Color.FromBytes(0x33, 0x66, 0x99), front.HomebaseColor);
        Assert.Equal(new AreaBattle.Timer(true, 600), AreaBattle.AreaBattleData.Timer);
        Assert.Equal(600, AreaBattle.AreaBattleData.SecondsLeft);
        Assert.Equal(15, chat.ManualReloadInterval);
        Assert.True(Vorel.Notification.Reservations.ContainsKey(4));
        Assert.True(UserManager.IsLockedRole);
        Wait(600);
        Assert.False(UserManager.IsLockedRole);
        Assert.Equal(0, AreaBattle.AreaBattleData.SecondsLeft);
        // Together with the 600 s above this makes 3000 s, the moment the premium time runs out.
        Wait(2400);
        Assert.False(UserManager.isPremium);
    }

    [Fact]
    public void AnAssistantModelGivesThePivotAndARecordWithoutPacksKeepsThePremiumTimer()
    {
        UserManager.SetMyData(Record(d => d.active_user_monthly_diamond_packs = [new() { remaining_time = 100 }]));
        UserManager.SetMyData(Record(d =>
        {
            d.home_bgm_id = 3;
            // The pivot comes from this motion instead of a master weapon.
            d.kinemo_costume_motion = new KinemoCostumeMotion { pivot_x = 0.5, pivot_y = 0.1 };
            d.locked_role_start_time_left = 30;
            d.locked_role_end_time_left = 600;
        }));
        Assert.Equal(3, UserManager.HomeBgmId);
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0.1f), GameData.AssistantPivot);
        // A record without packs leaves the old countdown running, so the seconds alone do not
        // tell whether premium is active.
        Assert.Equal(100, UserManager.PremiumSecondsLeft);
        Assert.False(UserManager.isPremium); // the record lists no pack
        Wait(60);
        Assert.False(UserManager.IsLockedRole); // a start countdown running out on the device does not start the lock
    }

    [Fact]
    public void SupplyQueuesAccumulateAcrossRecordsUntilShown()
    {
        var front = new GameObject("Front").AddComponent<SceneFront>();
        UserManager.SetMyData(Record(d => (d.supply_floating_messages, d.supply_notices) = (["a", "b"], [new global::Model.Notice()])));
        // The second record must append to the queue, or "a" and "b" would be lost before they
        // were shown.
        UserManager.SetMyData(Record(d => d.supply_floating_messages = ["c"]));
        Assert.Equal(["a", "b", "c"], UserManager.SupplyMessages);
        // The notice queue is static, so it is emptied first to let the count below cover this
        // test's notice alone.
        Vorel.Notice.Clear();
        // Showing moves both queues to the screen and empties them, so a second call would not
        // repeat the messages.
        UserManager.ShowSupplyAttention();
        Assert.Equal(["a", "b", "c"], front.Warn.Queued);
        Assert.Single(Vorel.Notice.Queued);
        Assert.Empty(UserManager.SupplyMessages);
        Assert.Empty(UserManager.SupplyNotices);
    }

    [Fact]
    public void ARecommendedVersionNewerThanTheAppIsMarked()
    {
        UserManager.SetMyData(Record(d => d.recommended_version = "999.0"));
        Assert.True(UserManager.Recommended);
        UserManager.SetMyData(Record(d => d.recommended_version = ""));
        Assert.True(UserManager.Recommended);
        // The mark is not permanent: a later record naming an older version takes it off.
        UserManager.SetMyData(Record(d => d.recommended_version = "0.0.1"));
        Assert.False(UserManager.Recommended);
    }

    /// <summary>
    /// Parts compare as numbers, so 10 beats 9 where text order would not. A missing part counts as
    /// 0, which makes 1.2 equal to 1.2.0, and so does "x", leaving 5 against 4 to decide.
    /// </summary>
    [Theory]
    [InlineData("1.2.10", "1.2.9", true)]
    [InlineData("1.2", "1.2.0", false)]
    [InlineData("1.x.5", "1.0.4", true)]
    [InlineData("1.0.0", "2.0", false)]
    public void VersionsCompareByNumberedParts(string given, string own, bool newer) => Assert.Equal(newer, AppVersion.IsNewer(given, own));

    [Fact]
    public void CountdownsOfTheRecordRunFromItsArrival()
    {
        UserManager.SetMyData(Record(d => (d.shop_time_left, d.next_random_login_bonus_time) = (100, 0)));
        // 100 less 40.7 leaves 59.3 s, which rounds up to 60.
        Wait(40.7);
        Assert.Equal(60, UserManager.SaleTimeLeft);
        Assert.Equal(0, UserManager.NextRandomBonusTimeLeft);
        Wait(110);
        Assert.Equal(0, UserManager.SaleTimeLeft);
    }

    [Fact]
    public void ReplyPatchesCopyOnlyTheirFields()
    {
        UserManager.SetMyData(Record(d => (d.ruby_amount, d.emerald_amount, d.medal_amount, d.diamond_amount, d.platinum_amount) = (1, 2, 3, 4, 5)));
        // The other amounts of this reply are left at their defaults, so copying more than the
        // ruby would show up as zeros.
        UserManager.SetReinforceResult(new ReinforceResult { ruby_amount = 10 });
        Assert.Equal((10, 2, 3, 4, 5), Amounts());
        UserManager.SetReceiveGiftResult(new ReceiveGiftResult { ruby_amount = 11, emerald_amount = 12, medal_amount = 13, diamond_amount = 14, platinum_amount = 15 });
        Assert.Equal((11, 12, 13, 14, 15), Amounts());
        // Platinum stays at 15, because a purchase reply does not change it.
        UserManager.SetBuyResult(new BuyResult { ruby_amount = 21, emerald_amount = 22, medal_amount = 23, diamond_amount = 24 });
        Assert.Equal((21, 22, 23, 24, 15), Amounts());
        // The quantity of item 2003 replaces the diamond amount, 24 becoming 50 and not 74. Item 9
        // and the null entry change nothing.
        UserManager.SetReceiveMemorySlotResult([new() { item_id = 2003, quantity = 50 }, new() { item_id = 9, quantity = 1 }, null]);
        Assert.Equal((21, 22, 23, 50, 15), Amounts());
        // Spending 80 of 50 diamonds stops at 0 instead of going negative.
        UserManager.ConsumeDiamond(80);
        UserManager.ConsumeRuby(1);
        Assert.Equal((20, 22, 23, 0, 15), Amounts());
        UserManager.SetTowerTopTp(new TowerTop { tower_battle_point = 3, max_tower_battle_point = 9 });
        // The recovery reply changes the points and leaves the maximum of 9 from the tower reply.
        UserManager.SetTpRecoveryResult(new TowerBattlePointRecoveryResult { tower_battle_point = 8 });
        Assert.Equal((8, 9), (UserManager.Tp, UserManager.MaxTp));
    }

    [Fact]
    public void GiftMarksAreOnlyEverSetByTheBonusReplies()
    {
        UserManager.SetMyData(Record());
        // This reply has no result list, which must count as no gift and not fail.
        UserManager.SetBulkReceiveLoginBonusCampaignResult(new BulkReceiveLoginBonusCampaignResult());
        Assert.False(UserManager.HasGift);
        UserManager.SetBulkReceiveLoginBonusCampaignResult(new BulkReceiveLoginBonusCampaignResult
        {
            receive_login_bonus_campaign_results = [new() { has_gift = false }, new() { has_gift = true }],
        });
        Assert.True(UserManager.HasGift);
        // A reply without a gift does not clear a mark set earlier, so replies may arrive in any
        // order.
        UserManager.SetDailyLoginBonusGroupList(new DailyLoginBonusGroupList { has_gift = false });
        Assert.True(UserManager.HasGift);
    }

    [Fact]
    public void SupplyRestartsTheClockWithTheReplysTiming()
    {
        UserManager.SetMyData(Record());
        Wait(1000);
        // The 1000 s before this reply no longer count. From here points come at 30 s and 90 s, so
        // after 90 s stamina is 20 plus 2.
        UserManager.SetSupplyResult(new SupplyResult { mp = 20, next_mp_recovery_time = 30, mp_recovery_unit_time = 60 });
        Wait(90);
        Assert.Equal(2, UserManager.RecoveryMp);
        Assert.Equal(22, UserManager.RealMp);
    }

    // The server's clock nine hours off the device's (a player at UTC+9 whose zone the runtime reads as UTC, or a network
    // offset): each writer starts stamina on the server's clock, the one every reader counts it by, in any time zone.
    [Theory]
    [InlineData("record", 0, 30, 120 + 89 * 300)]
    [InlineData("supply", 2, 60, 30 + 79 * 60)] // 20 of 100, the first point 30 s on, then one a minute
    [InlineData("recovery", 0, 210, 90 * 300)] // 10 of 100, every point a whole unit away
    [InlineData("rematch", 0, 210, 90 * 300)]
    public void EveryStaminaWriterCountsOnTheServerClock(string writer, int recovered, int nextIn, int fullIn)
    {
        // The clock is held before the record is set, so its start is already taken on the shifted
        // server time.
        ServerClock.Hold(Time.UtcNow.AddHours(-9));
        UserManager.SetMyData(Record());
        // The held clock ignores this wait. In the record case only the later 90 s step counts,
        // leaving 30 of the first 120 s.
        Wait(1000);
        switch (writer)
        {
            case "supply": UserManager.SetSupplyResult(new SupplyResult { mp = 20, next_mp_recovery_time = 30, mp_recovery_unit_time = 60 }); break;
            case "recovery": UserManager.SetMpRecoveryResult(new MpRecoveryResult { mp = 10, diamond_amount = 3 }); break;
            case "rematch": UserManager.UpdateFromBattleRematchStatus(new RematchStatus { mp = 10, diamond_amount = 3 }); break;
        }
        // For the supply reply the second point falls exactly on 90 s, so a whole unit of 60 is
        // named next. After a recovery or rematch, 300 less 90 leaves 210.
        ServerClock.Step(90);
        Assert.Equal((recovered, nextIn), (UserManager.RecoveryMp, UserManager.RecoveryNextTime));
        Assert.Equal(fullIn - 90, ServerTimers.SecondsLeft(TimerName.MpFull));
    }

    [Theory]
    [InlineData("p", "e", 3, 4, ScenarioType.Prologue, "p", null, 0)]
    [InlineData("", "e", 3, 4, ScenarioType.Epilogue, null, "e", 0)]
    [InlineData("", "", 3, 4, ScenarioType.Prologue, null, null, 3)]
    [InlineData("", "", 0, 4, ScenarioType.Epilogue, null, null, 4)]
    [InlineData(null, null, 0, 0, ScenarioType.None, null, null, 0)]
    public void TheFirstScenarioAQuestHasIsPending(string? prologue, string? epilogue, int prologueId, int epilogueId,
        ScenarioType type, string? prologueName, string? epilogueName, int scenarioId)
    {
        // A scenario name wins over either id, and a prologue over an epilogue of the same kind.
        // Just one source is kept: with "p" chosen, the epilogue name stays null and the scenario
        // id 0.
        UserManager.SetScenarioOnlyQuest(new UserQuest
        {
            quest_id = 8,
            quest = new global::Model.Quest { prologue = prologue, epilogue = epilogue, prologue_scenario_id = prologueId, epilogue_scenario_id = epilogueId },
        });
        Assert.Equal(type, UserManager.ScenarioType);
        Assert.Equal(8, UserManager.ScenarioOnlyQuestId);
        Assert.Equal(prologueName, UserManager.PrologueName);
        Assert.Equal(epilogueName, UserManager.EpilogueName);
        Assert.Equal(scenarioId, UserManager.ScenarioId);
        UserManager.ScenarioReset();
        Assert.Equal((ScenarioType.None, 0, 0), (UserManager.ScenarioType, UserManager.ScenarioOnlyQuestId, UserManager.ScenarioId));
    }

    [Fact]
    public void LoginDataSetsTheSessionValues()
    {
        // Login also writes outside UserManager: the comic address goes to VorelConfig, and the
        // popup flag marks the Gacha leaflet but not the Chat one.
        UserManager.SetLoginData(new LoginResult { show_serial = true, comic_url = "https://comic.example.jp/", tutorial_popup_gacha = true });
        Assert.True(UserManager.IsLogin);
        Assert.True(UserManager.ShowSerial);
        Assert.Equal("https://comic.example.jp/", VorelConfig.ExternalLink.Comic);
        Assert.True(TutorialLeaflet.GetFlag(TutorialLeaflet.Type.Gacha));
        Assert.False(TutorialLeaflet.GetFlag(TutorialLeaflet.Type.Chat));
    }

    /// <summary>
    /// The order is ruby, emerald, medal, diamond, platinum; the expected tuples in the reply test
    /// rely on it.
    /// </summary>
    private static (int, int, int, int, int) Amounts() =>
        (UserManager.Ruby, UserManager.Emerald, UserManager.Medal, UserManager.Diamond, UserManager.Platinum);
}
