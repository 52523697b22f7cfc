using System.Collections;
using Api;
using Model;
using Platform;
using Vorel;

namespace Guild.Task;

/// <summary>
/// The lobby: Load brings in the pictures it shows (the title's art and job base, the event's decoration), View builds
/// it from the cached "/my/guild" (it sends nothing); back in View returns to the guild menu.
/// </summary>
public sealed class ActionLobby : GuildActionTask
{
    public enum Type
    {
        Load = 0,
        View = 1,
    }

    public Type Step { get; set; } = Type.View;

    protected override string DefaultLabel => "Lobby" + Step;

    protected override void OnExecute()
    {
        base.OnExecute();
        if (Step == Type.Load)
        {
            RunLoading(Load());
            return;
        }
        var ui = Manager.Parts.UI;
        Front.RepairDeck.SetActive(false);
        Front.PrayInfo.SetActive(false);
        // The lobby is a member's first screen: it stands on the guild's own wallpaper.
        State.WallpaperId = Data.MyGuild?.guild_detail?.guild_background_texture_id ?? 0;
        ui.Background.SetActive(true);
        ui.Background.Setup(false);
        ui.SetActiveUI(ui.Lobby);
        ui.Lobby.Setup();
        // GP with its refill and the items; the guild's leaflet behind the information button when it has one.
        var leaflet = Data.MyGuild?.leaflet;
        ui.GuildHeader.SetParts(Guild.UI.GuildHeader.Parts.GP | Guild.UI.GuildHeader.Parts.Item | (leaflet is null ? 0 : Guild.UI.GuildHeader.Parts.Info));
        ui.GuildHeader.GuildPoint.SetEnableRecoveryGP(Data.IsEnableRecoveryGP());
        ui.GuildHeader.InfoButton.Setup(leaflet);
        ui.ItemQuantity.Setup(Data.MyGuild?.item_quantities);
        SoundController.PlayBGM(Data.MyGuild?.bgm_id ?? 0);
        ShowTitle("guild_lobby_main", "guild_lobby_sub");
        // The portal's picture is no longer needed once a member's lobby shows.
        Manager.Parts.Asset.BaseAsset.UnloadPortal();
        Run(Confirm());
        SceneFront.TryShowLoading(false, true);
    }

    protected override void OnBack()
    {
        if (Step == Type.View) State.Condition = GuildFSM.ConditionKey.Back;
    }

    /// <summary>A picture that does not come is logged by its loader; the lobby shows without it.</summary>
    private IEnumerator Load()
    {
        var asset = Manager.Parts.Asset;
        var waits = new List<RVorelTexture>();
        var titleId = Data.MyGuild?.guild_detail?.guild?.guild_title?.texture_id ?? 0;
        if (titleId > 0)
        {
            waits.Add(asset.LoadTitleArt(titleId));
            waits.Add(asset.Titles.LoadJobBase(titleId, true, false));
        }
        if (Data.MyGuild?.texture_name is { Length: > 0 } deco) waits.Add(asset.LoadEventDeco(deco));
        // The menu base and the barrier's veil come from the battle's part bundle, once a visit.
        yield return asset.BaseAsset.LoadLobby();
        yield return asset.LoadEventLogoAsset();
        // A load that ended without its picture (a bundle the host lacks) stops the wait too.
        while (waits.Any(w => !w.complete && w is VorelTexture { loading: true })) yield return null;
    }

    /// <summary>
    /// The arrival notices, one at a time, each after the last was answered: the guild's and the event's leaflets not
    /// yet seen, the daily result, the guild's popup, the new join requests. Each clears its flag in the kept record, so
    /// it comes again only with a record that sets it anew.
    /// </summary>
    private IEnumerator Confirm()
    {
        if (Data.MyGuild is not { } guild) yield break;
        foreach (var leaflet in new[] { guild.leaflet, guild.event_leaflet })
        {
            if (LeafletData.Subscribed(leaflet)) continue;
            var closed = false;
            var data = leaflet!.ToData();
            data.closeAction = () =>
            {
                LeafletData.Subscribe(leaflet, true);
                closed = true;
            };
            if (!SceneFront.TryAction(front => front.Leaflet.Show(data))) continue;
            while (!closed) yield return null;
        }
        if (guild.has_guild_battle_daily_result)
        {
            var closed = false;
            GuildTotalResults.Manager.Show(NoticeDepth, () => closed = true);
            while (!closed) yield return null;
            guild.has_guild_battle_daily_result = false;
        }
        if (!string.IsNullOrEmpty(guild.popup_message))
        {
            var closed = false;
            Front.Popup.Show(() => closed = true, guild.popup_message, guild.popup_title);
            while (!closed) yield return null;
            guild.popup_message = null;
            // The next notice takes the same box once it has closed.
            while (Front.Popup.IsOpen) yield return null;
        }
        if (guild.has_new_guild_join_requests)
        {
            bool? answer = null;
            Front.Popup.Show(yes => answer = yes, Vorel.Message.Confirm("guild_new_join_request_message"), Vorel.Message.Confirm("guild_new_join_request_header"), null, null);
            while (answer is null) yield return null;
            guild.has_new_guild_join_requests = false;
            if (answer == true) State.Condition = GuildFSM.ConditionKey.Applicant;
        }
    }

    /// <summary>The depth the daily result is drawn over the guild scene at.</summary>
    public const int NoticeDepth = 90;
}

/// <summary>
/// The guardian conference: Load brings in its book and circles under the loading indicator, Setup takes it away; back in Setup returns.
/// The lobby's and the battle screen's guardian buttons open the guardian's detail over the screen instead.
/// </summary>
public sealed class ActionConference : GuildActionTask
{
    public enum Type
    {
        Load = 0,
        Setup = 1,
    }

    public Type Step { get; set; }

    protected override string DefaultLabel => "Conference" + Step;

    protected override void OnExecute()
    {
        base.OnExecute();
        if (Step == Type.Load) RunLoading(Manager.Parts.Asset.BaseAsset.LoadConference());
        else ShowPage(() => { });
    }

    protected override void OnBack()
    {
        if (Step == Type.Setup) State.Condition = GuildFSM.ConditionKey.Back;
    }
}

/// <summary>
/// The battle screen: Load asks for the battle top (the status inside restarts the countdowns) while the menu's plates,
/// the guild's wallpaper, its title icon, the battle ground and the guardian come in; Show builds the screen once (on the
/// wallpaper, with the guild header away) and refreshes it on a later pass unless a barrier holds the refresh. Back
/// reloads the guild screen, which opens on the lobby with the guild read anew.
/// </summary>
public sealed class ActionBattle : GuildActionTask
{
    public enum Type
    {
        Load = 0,
        Show = 1,
    }

    public Type Step { get; set; }

    protected override string DefaultLabel => "Battle" + Step;

    protected override void OnExecute()
    {
        base.OnExecute();
        if (Step == Type.Load) RunLoading(Load());
        else ShowPage(Show);
    }

    private IEnumerator Load()
    {
        var asset = Manager.Parts.Asset;
        var wait = Replies.Wait<GuildBattleTop>(ApiCall.GetGuildBattleTop);
        // The menu's bases and the weather table load while the top is on its way.
        yield return asset.BaseAsset.LoadBattle();
        var wallpaperId = Data.MyGuild?.guild_detail?.guild_background_texture_id ?? 0;
        var pictures = new List<RVorelTexture>();
        if (wallpaperId > 0) yield return Arrived(pictures, asset.LoadWallpaper(wallpaperId));
        State.WallpaperId = wallpaperId;
        yield return wait;
        if (GaveUp(wait.Arrived)) yield break;
        var top = wait.Value!;
        Data.SetGuildBattleTop(top);
        if (top.guild_title?.texture_id is > 0 and var title) yield return Arrived(pictures, asset.Titles.LoadArtIcon(title, true, false));
        if (Data.GuildBattleStatus?.background_id is > 0 and var ground) yield return Arrived(pictures, asset.LoadBackground(ground));
        if (Data.MyGuild?.monster?.texture_id is > 0 and var guardian) yield return Arrived(pictures, asset.LoadGuardian(guardian));
        // Its pictures go to the window under the loading indicator, a frame before the screen is built and shown,
        // instead of in that first frame.
        var plates = asset.BaseAsset;
        foreach (var t in pictures.Select(p => (p as VorelTexture)?.texture)
                     .Concat(new[] { plates.BattleHeaderNormal, plates.BattleMenuNormal }.Select(s => s?.Texture as Platform.Rendering.Texture2D)))
            if (t is not null) Platform.Rendering.Texture2D.UploadNow?.Invoke(t);
        yield return null;
    }

    /// <summary>Until a picture has come, or its load ended without it (logged by its loader: the screen shows without it).</summary>
    private static IEnumerator Arrived(List<RVorelTexture> into, RVorelTexture picture)
    {
        into.Add(picture);
        while (!picture.complete && picture is VorelTexture { loading: true }) yield return null;
    }

    private void Show()
    {
        var state = State;
        state.ReturnBattle = false;
        var ui = Manager.Parts.UI;
        var screen = ui.GuildBattle;
        if (screen.IsActive)
        {
            if (!state.BattleRefreshLock) screen.Refresh();
        }
        else
        {
            state.BattleRefreshLock = false;
            ui.GuildHeader.SetParts(Guild.UI.GuildHeader.Parts.None);
            ui.Background.SetActive(true);
            ui.Background.Setup(false);
            ui.SetActiveUI(screen);
            screen.Setup();
            Global.Manager.SetHideKey(Global.HideKey.Guild, Global.HideType.Header);
            Global.Manager.SetNavigation(Global.NavigationKey.Guild, null, null);
        }
        // The status's music, unless the barrier's effect holds the screen (a tune already playing goes on).
        if (!state.BattleRefreshLock && Data.GuildBattleStatus?.bgm_id is > 0 and var bgm) SoundController.PlayBGM(bgm);
    }

    protected override void OnBack()
    {
        if (Step == Type.Show) State.Condition = GuildFSM.ConditionKey.Reload;
    }
}

/// <summary>
/// The battle status on the screen's poll: a <see cref="Poller"/> on this task that asks once a reload interval, the
/// first time one whole interval after the screen shows (at once when "battle_reload_time" is below 0, the graph's
/// "poll now" from a step taken elsewhere). While the barrier's refresh lock is held a due poll waits, and a reply that
/// lands under it is dropped. The task runs while the screen is shown; a screen taken away ends it and drops a reply
/// still out.
/// </summary>
public sealed class ActionBattleUpdate : GuildActionTask
{
    /// <summary>Logged as each accepted status lands, for the walks.</summary>
    public const string PolledLine = "Guild battle status polled";

    private Poller? _poller;

    /// <summary>The running status poll (tests).</summary>
    public Poller? Poller => _poller;

    protected override string DefaultLabel => "BattleUpdate";

    protected override void OnExecute()
    {
        base.OnExecute();
        var screen = Manager.Parts.UI.GuildBattle;
        if (Data.GuildBattleTop is not { } top || !screen.IsEnable)
        {
            EndAction(true);
            return;
        }
        var state = State;
        var interval = Math.Max(0, top.reload_interval);
        // Asked for meanwhile, or held by a barrier: the first poll goes as soon as the lock lets it.
        var now = state.BattleReloadTime < 0 || state.BattleRefreshLock;
        _poller = Vorel.Poller.Attach<GuildBattleStatus>(Agent, Send, Arrived, interval, firstDelay: now ? 0f : interval);
        _poller.Hold = () => state.BattleRefreshLock;
        state.PollBattle = _poller;
        if (now) state.BattleReloadTime = 0;
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (_poller is not null && !Manager.Parts.UI.GuildBattle.IsEnable) EndAction(true);
    }

    protected override void OnStop(bool interrupted)
    {
        if (_poller is { } poller)
        {
            poller.Stop();
            if (ReferenceEquals(State.PollBattle, poller)) State.PollBattle = null;
        }
        _poller = null;
        base.OnStop(interrupted);
    }

    // The screen's own back while it polls: as the screen's shown step says.
    protected override void OnBack() => State.Condition = GuildFSM.ConditionKey.Reload;

    private void Send(ReplyHandler<GuildBattleStatus> cb)
    {
        // The held status's time goes back with the next request.
        if (Data.GuildBattleStatus is { } held) ApiCall.GetGuildBattleStatus(held.time, cb);
        else ApiCall.GetGuildBattleStatus(cb);
    }

    private void Arrived(GuildBattleStatus status)
    {
        var state = State;
        // A status from before the barrier would overwrite its effect: dropped, and asked for again once the lock is gone.
        if (state.BattleRefreshLock)
        {
            _poller?.PollNow();
            return;
        }
        Data.SetGuildBattleStatus(status);
        Manager.Parts.UI.GuildBattle.Refresh();
        if (status.bgm_id > 0) SoundController.PlayBGM(status.bgm_id);
        Log.Debug(PolledLine);
        // An interval of 0 asks again on the next frame, one request at a time.
        if (_poller is { Interval: <= 0 } poller) poller.PollNow();
    }
}

/// <summary>The deck preparation: Load asks for the guild decks, Show sets the screen up. Back returns to the battle screen.</summary>
public sealed class ActionPreparation : GuildActionTask
{
    public enum Type
    {
        Load = 0,
        Show = 1,
    }

    public Type Step { get; set; }

    protected override string DefaultLabel => "Preparation" + Step;

    protected override void OnExecute()
    {
        base.OnExecute();
        if (Step == Type.Load) RunLoading(Load());
        else ShowPage(Show);
    }

    private IEnumerator Load()
    {
        var training = BattleEngine.BattleData.IsTraining;
        var wait = Replies.Wait<UserDeckData>(cb => ApiCall.GetGuildBattleUserDeckData(training, cb));
        yield return wait;
        if (GaveUp(wait.Arrived)) yield break;
        Data.SetUserDecks(wait.Value!);
        yield return Manager.Parts.Asset.EntryAsset.LoadButtons(Data.MyGuild?.guild_battle_costs ?? []);
    }

    private void Show()
    {
        var ui = Manager.Parts.UI;
        ui.SetActiveUI(ui.Preparation);
        ui.Preparation.Setup();
        var training = BattleEngine.BattleData.IsTraining;
        // GP with its refill and the guild's place; a training's leaflet behind the information button when it has one.
        var leaflet = training ? Data.MyGuild?.training_leaflet : null;
        var header = ui.GuildHeader;
        header.SetParts(Guild.UI.GuildHeader.Parts.GP | Guild.UI.GuildHeader.Parts.Ranking | (leaflet is null ? 0 : Guild.UI.GuildHeader.Parts.Info));
        header.GuildPoint.SetEnableRecoveryGP(Data.IsEnableRecoveryGP());
        header.InfoButton.Setup(leaflet);
        header.Ranking.Setup();
        ShowTitle(training ? "guild_training_preparation_main" : "guild_preparation_main",
            training ? "guild_training_preparation_sub" : "guild_preparation_sub");
    }

    protected override void OnBack()
    {
        if (Step != Type.Show) return;
        // Open over the screen, the entry conditions close first.
        if (Front.TermsConfirm is { GameObject.ActiveSelf: true } terms) terms.Close();
        else State.Condition = GuildFSM.ConditionKey.Back;
    }
}

/// <summary>
/// A GP refill the player said yes to: confirm, then execute with the confirmed transaction, and the cached GP, refill
/// count and diamonds follow the reply. A refill that is not possible now, or a request without a reply, changes
/// nothing; either way the flag comes down, so nothing waits on it for ever.
/// </summary>
public sealed class ActionGuildPoint : GuildActionTask
{
    protected override string DefaultLabel => "GuildPointRecovery";

    protected override void OnExecute()
    {
        base.OnExecute();
        RunNow(Recovery());
    }

    private IEnumerator Recovery()
    {
        try
        {
            if (Data.MyGuild is not { } guild) yield break;
            if (guild.guild_battle_point_recovery_count >= guild.guild_battle_point_recovery_count_limit) yield break;
            var price = guild.guild_battle_point_recovery_diamond;
            if (UserManager.Diamond < price)
            {
                SceneFront.TryShowWarn(Vorel.Message.FloatingError("diamond_short"));
                yield break;
            }
            SceneFront.TryShowLoading(true, true);
            var confirm = Replies.Wait<GuildBattlePointRecoveryConfirmResponse>(ApiCall.ConfirmGuildBattlePointRecovery);
            yield return confirm;
            // Without a confirmed transaction there is nothing to execute.
            if (!confirm.Arrived || confirm.Value!.transaction_id <= 0) yield break;
            var execute = Replies.Wait<GuildBattlePointRecoveryResult>(cb => ApiCall.ExecuteGuildBattlePointRecovery(confirm.Value.transaction_id, cb));
            yield return execute;
            if (!execute.Arrived) yield break;
            UserManager.ConsumeDiamond(price);
            guild.guild_battle_point = execute.Value!.guild_battle_point;
            guild.guild_battle_point_recovery_count++;
            var screen = Manager.Parts.UI.GuildBattle;
            if (screen.IsEnable) screen.Refresh();
        }
        finally
        {
            SceneFront.TryShowLoading(false, true);
            State.GuildPointRecovery = false;
            Manager.Parts.UI.Preparation.RecoveryEnded();
        }
    }
}

/// <summary>
/// The entry: the prepare request hands out the battle's token, then the battle is recorded and the battle scene loaded
/// alone. A refusal in the reply is shown and the guild screen reloads; GP short by now reloads too (a refill is only
/// ever bought with the player's yes, before the entry).
/// </summary>
public sealed class ActionEntry : GuildActionTask
{
    public const string BattleScene = "Battle";

    protected override string DefaultLabel => "Entry";

    protected override void OnExecute()
    {
        base.OnExecute();
        RunLoading(Entry());
    }

    private IEnumerator Entry()
    {
        var state = State;
        var option = state.GuildPoint;
        var sequence = state.DeckSequence;
        var training = BattleEngine.BattleData.IsTraining;
        var deck = Data.GetUserDeck(sequence);
        var wait = Replies.Wait<GuildBattleToken>(cb => ApiCall.PrepareGuildBattle(sequence, training, cb));
        yield return wait;
        if (GaveUp(wait.Arrived)) yield break;
        var reply = wait.Value!;
        if (!string.IsNullOrEmpty(reply.error_message))
        {
            SceneFront.TryShowLoading(false, true);
            SceneFront.TryShowConfirm(reply.error_message, () => state.Condition = GuildFSM.ConditionKey.Reload);
            yield break;
        }
        if (string.IsNullOrEmpty(reply.token) || option <= 0)
        {
            // A start without its token or option would be turned away by the server: say so rather than try.
            Log.Warning("Guild entry: the prepare gave no token, or no option was chosen");
            SceneFront.TryShowLoading(false, true);
            state.Condition = GuildFSM.ConditionKey.Reload;
            yield break;
        }
        if (!training && (Data.MyGuild?.guild_battle_point ?? 0) < (GuildBattleRules.CostOf(Data.MyGuild, option) ?? int.MaxValue))
        {
            SceneFront.TryShowLoading(false, true);
            state.Condition = GuildFSM.ConditionKey.Reload;
            yield break;
        }
        var p = SceneParameter.data.guild;
        p.Reset();
        p.battle = true;
        BattleEngine.BattleData.GuildBattle = true;
        GameData.EntryBattle(sequence, 0, 0, 0, 0, "", option, reply.token);
        UserManager.PrologueName = null;
        UserManager.EpilogueName = null;
        var leader = deck?.user_weapons is { Length: > 0 } weapons ? weapons[0] : null;
        GameData.TipsWeaponTextureId = leader?.weapon_texture_id ?? 0;
        BattleEngine.BattleData.KeepBGM = true;
        if (leader is not null) Vorel.WeaponVoice.PlayVoice(leader.weapon_voice_id, 9);
        SceneFront.TryShowLoading(false, true);
        if (SceneFront.Instance is { } front)
        {
            front.TipsLoading.SetActive(true);
            front.TipsLoading.Init(GameData.TipsWeaponTextureId);
            while (front.TipsLoading.IsActive && !front.TipsLoading.IsCompleted) yield return null;
        }
        GuildManager.ClearAllData();
        Global.Manager.SetNavigation(Global.NavigationKey.Guild, null, null);
        Global.Manager.SetBackButton(Global.BackButtonKey.Guild, false);
        Global.Manager.RemoveHideKey(Global.HideKey.Guild);
        RootDepth.AllDestroy(() => ShellEvents.LoadScene(BattleScene));
        // The scene goes with the load; the task never ends by itself.
        while (true) yield return null;
    }
}
