using Platform;
using Platform.Graphs;
using Vorel;

namespace LogChatEngine.Task;

/// <summary>Every task of the chat's graph runs on the chat manager's object.</summary>
public abstract class LogChatActionTask : ActionTask
{
    protected ChatManager Chat => AgentComponent<ChatManager>() ?? throw new InvalidOperationException("the chat's graph runs beside its manager");

    protected override string? OnInit() => AgentComponent<ChatManager>() is null ? "no ChatManager beside the chat's graph" : null;
}

/// <summary>The graph's start: nothing shown, no channel.</summary>
public sealed class ActionInit : LogChatActionTask
{
    protected override string DefaultLabel => "Init";

    protected override void OnExecute()
    {
        var chat = Chat;
        chat.SetCurrentType(ChatType.Initialize);
        if (chat.UI is { } ui)
        {
            ui.SetActive(false);
            ui.SetArea(null);
            ui.SetLoading(false);
            ui.Input?.SetActive(false);
        }
        chat.Front?.HideAll();
        EndAction(true);
    }
}

/// <summary>The chat closed: the window hidden and the chrome's chat parts back; leaving it opens the window again.</summary>
public sealed class ActionStandby : LogChatActionTask
{
    protected override string DefaultLabel => "Standby";

    private Routine? _hiding;

    protected override void OnExecute()
    {
        var chat = Chat;
        chat.CurrentType = ChatType.Standby;
        if (chat.UI is { } ui)
        {
            ui.SetArea(null);
            // The window plays its way out; a channel asked for meanwhile stops that and shows it again.
            _hiding = chat.StartCoroutine(ui.HideChatView());
            ui.Input?.SetActive(false);
        }
        chat.Front?.HideAll();
        chat.SetCurrentType(ChatType.Standby);
        Global.Manager.RemoveHideKey(Global.HideKey.Chat);
        Global.Manager.Lift?.Navigation.SetConcealed(false);
    }

    protected override void OnStop(bool interrupted)
    {
        var chat = Chat;
        chat.StopCoroutine(_hiding);
        _hiding = null;
        chat.UI?.SetActive(true);
        chat.UI?.Message?.RefreshContent();
        Global.Manager.SetHideKey(Global.HideKey.Chat, Global.HideType.Chat);
        // The screen's title bar would stand over the chat's tabs.
        Global.Manager.Lift?.Navigation.SetConcealed(true);
    }
}

/// <summary>Goes to its state when the chat asks for its type and is elsewhere (never into the state it is in).</summary>
public sealed class ConditionType : ConditionTask
{
    public ChatType ChatType { get; set; }

    protected override string DefaultLabel => "if select_type == " + ChatType;

    protected override bool OnCheck() =>
        AgentComponent<ChatManager>() is { } chat && chat.CurrentType != ChatType.Initialize && chat.CurrentType != ChatType && chat.SelectType == ChatType;
}

/// <summary>
/// One channel shown: fetched at once, then again the server's interval after each reply ends (at least a second), at
/// once when a reload is forced; a pending block holds the next fetch. Each reply is merged into the channel's store.
/// </summary>
public sealed class ActionSetup : LogChatActionTask
{
    private Poller? _poller;

    public ChatType ChatType { get; set; }

    protected override string DefaultLabel => "Setup [" + ChatType + "]";

    /// <summary>The fetches made since the state was entered (tests read the spacing from it).</summary>
    public int Fetched => _poller?.Sent ?? 0;

    protected override void OnExecute()
    {
        var chat = Chat;
        var type = ChatType;
        chat.SetCurrentType(type);
        if (type != ChatType.Area) chat.UI?.SetArea(null);
        if (type != ChatType.Guild) chat.UI?.FixMessage?.Setup(null);
        if (ChatRequests.InputLabel(type) is null) chat.UI?.Input?.SetActive(false);
        if (!IsChannel(type))
        {
            EndAction(true);
            return;
        }
        _poller = type == ChatType.Guild
            ? Poller.Attach<Model.GuildMessageList>(Agent, cb => ChatRequests.Fetch(type, 0, null, cb), r => Arrived(r.reload_interval, null, () => chat.Data.AddGuildMessage(r), r.pinned_message, true), 1f)
            : Poller.Attach<Model.MessageList>(Agent, cb => ChatRequests.Fetch(type, chat.Data.FetchTime(type), cb, null), r => Arrived(r.reload_interval, r.area?.name, () => chat.Data.AddMessage(type, r), null, false), 1f);
        _poller.Hold = () => chat.BlockingTargetUser != 0 && !chat.ForceReload;
        GameData.SelectChatType = (int)type;
    }

    public static bool IsChannel(ChatType type) => type > ChatType.Standby && Enum.IsDefined(type);

    private void Arrived(int reloadInterval, string? areaName, Action merge, Model.Message? pinned, bool guild)
    {
        var chat = Chat;
        chat.AutoReloadInterval = reloadInterval;
        if (_poller is not null) _poller.Interval = Math.Max(1, reloadInterval);
        var ui = chat.UI;
        if (ChatRequests.InputLabel(ChatType) is { } label)
        {
            ui?.Input?.SetActive(true);
            ui?.Input?.SetName(label, UserManager.PlayerName);
        }
        else ui?.Input?.SetActive(false);
        if (ChatType == ChatType.Area) ui?.SetArea(areaName);
        merge();
        ui?.Message?.Setup(ChatType);
        if (guild) ui?.FixMessage?.Setup(pinned);
        EndFetch();
    }

    private void EndFetch()
    {
        var chat = Chat;
        chat.UI?.SetLoading(false);
        if (!chat.ForceReload) return;
        chat.ForceReload = false;
        chat.UI?.Message?.ResetPosition();
    }

    protected override void OnUpdate()
    {
        // A reload asked for while a fetch is out is taken by that fetch.
        if (_poller is { InFlight: false } && Chat.ForceReload) _poller.PollNow();
    }

    protected override void OnStop(bool interrupted)
    {
        _poller?.Stop();
        _poller = null;
        EndFetch();
    }
}

/// <summary>Posts the queued messages one at a time; a refusal shows the server's reason and is not queued again.</summary>
public sealed class ActionMessage : LogChatActionTask
{
    // A post whose reply is still to come: its callbacks end the sending, not the task's stop.
    private bool _inFlight;

    protected override string DefaultLabel => "PostMessage";

    protected override void OnUpdate()
    {
        var chat = Chat;
        if (chat.Sending || !chat.TryTakeMessage(out var m)) return;
        chat.Sending = true;
        _inFlight = true;
        // The body stays out of the log: a spell carries the player's invite code.
        Log.Info($"[{m.Type}] post");
        var sent = ChatRequests.Post(m, Replies.Handle<Model.PostMessageResult>(r =>
        {
            _inFlight = false;
            if (string.IsNullOrEmpty(r.error_reason))
            {
                chat.ForceReload = true;
                chat.Sending = false;
                return;
            }
            SceneFront.TryShowLoading(false, true);
            SceneFront.TryShowConfirm(ChatRequests.Refusal(r), () => chat.Sending = false);
        }, () =>
        {
            _inFlight = false;
            chat.Sending = false;
        }));
        if (!sent) (_inFlight, chat.Sending) = (false, false);
    }

    // Stopped with a post on its way, the chat stays sending until that reply (or its failure) is in: its input stays
    // closed and the next post waits, as while the task runs.
    protected override void OnStop(bool interrupted)
    {
        if (!_inFlight) Chat.Sending = false;
    }
}

/// <summary>Sends a report the clip popup asked for and says it was sent.</summary>
public sealed class ActionAlert : LogChatActionTask
{
    private bool _out;

    protected override string DefaultLabel => "AlertMessage";

    protected override void OnUpdate()
    {
        var chat = Chat;
        if (_out || string.IsNullOrEmpty(chat.AlertMessageGid)) return;
        _out = true;
        ApiCall.ReportMessage(chat.AlertMessageGid, Replies.Handle<Model.EmptyResponse>(_ =>
        {
            Done();
            chat.Front?.AlertConfirm?.Show();
        }, Done));

        // A report that got no answer is given up, so the input line does not stay locked.
        void Done()
        {
            chat.AlertMessageGid = null;
            _out = false;
        }
    }
}

/// <summary>Blocks or unblocks a stamp sender the player confirmed; the stored stamps of that sender turn grey or back.</summary>
public sealed class ActionBlocking : LogChatActionTask
{
    private bool _out;

    /// <summary>Unblocking instead of blocking.</summary>
    public bool Release { get; set; }

    protected override string DefaultLabel => Release ? "ReleaseBlock" : "Blocking";

    protected override void OnUpdate()
    {
        var chat = Chat;
        var target = Release ? chat.ReleaseBlockUser : chat.BlockingTargetUser;
        if (_out || target == 0) return;
        _out = true;
        // An unblock is taken at once; a block stays pending (holding the next fetch) until its result is read.
        if (Release) chat.ReleaseBlockUser = 0;
        SceneFront.TryShowLoading(true, true);
        void Answer(string? error, string? result)
        {
            SceneFront.TryShowLoading(false, true);
            chat.Front?.StampWindow?.Close();
            if (string.IsNullOrEmpty(error))
            {
                chat.Data.SetBlockingOneWordUser(target, !Release);
                chat.UI?.Message?.RefreshContent();
            }
            SceneFront.TryShowConfirm(UI.MessageShared.Literal(string.IsNullOrEmpty(error) ? result : error), Done);
        }
        void Done()
        {
            if (!Release) chat.BlockingTargetUser = 0;
            _out = false;
        }
        void Failed()
        {
            SceneFront.TryShowLoading(false, true);
            Done();
        }
        if (Release) ApiCall.CancelBlockUser(target, Replies.Handle<Model.CancelBlockUserResult>(r => Answer(r.error_message, r.result_message), Failed));
        else ApiCall.BlockUser(target, Replies.Handle<Model.BlockUserResult>(r => Answer(r.error_message, r.result_message), Failed));
    }
}

/// <summary>Redeems a spell the player picked in the chat: one result popup per reward received, or the refusal's text.</summary>
public sealed class ActionSpell : LogChatActionTask
{
    private bool _out;

    protected override string DefaultLabel => "Spell";

    protected override void OnUpdate()
    {
        var chat = Chat;
        if (_out || string.IsNullOrEmpty(chat.SerialCode)) return;
        _out = true;
        var code = chat.SerialCode;
        chat.SerialCode = null;
        SceneFront.TryShowLoading(true, true);
        StartCoroutine(Redeem(chat, code));
    }

    private System.Collections.IEnumerator Redeem(ChatManager chat, string code)
    {
        try
        {
            yield return Redeemed(chat, code);
        }
        finally
        {
            chat.Asset.UnloadSpellParts();
            chat.Asset.UnloadSpellContent();
        }
    }

    private System.Collections.IEnumerator Redeemed(ChatManager chat, string code)
    {
        var wait = Replies.Wait<Model.UseSerialCodeResult>(cb => ApiCall.UseSerialCode(code, cb));
        // The popups' pictures load while the request runs.
        yield return chat.Asset.LoadSpellParts();
        yield return wait;
        if (wait.Arrived) yield return chat.Asset.LoadSpellContent(wait.Value!);
        SceneFront.TryShowLoading(false, true);
        if (!wait.Arrived || chat.Front is not { } front)
        {
            _out = false;
            yield break;
        }
        var result = wait.Value!;
        if (!string.IsNullOrEmpty(result.error_reason))
        {
            var closed = false;
            front.SpellFailure?.Show(result.ErrorMessage() ?? "", chat.Asset.SpellTitleError, () => closed = true);
            while (!closed && front.SpellFailure is not null) yield return null;
        }
        else
        {
            // The server granted the rewards; the player record shows them at its next read.
            var rewards = result.received_serial_rewards ?? [];
            for (var i = 0; i < rewards.Length; i++)
            {
                if (rewards[i] is not { } reward || front.SpellSuccess is null) continue;
                var closed = false;
                var content = i < chat.Asset.SpellContents.Count ? chat.Asset.SpellContents[i] : null;
                front.SpellSuccess.Show(reward, content, chat.Asset.SpellTitleSuccess, chat.Asset.SpellEffectFlare, () => closed = true);
                while (!closed) yield return null;
            }
        }
        _out = false;
    }

    protected override void OnStop(bool interrupted) => _out = false;
}
