using Vorel;

namespace HomeEngine;

/// <summary>One row of the lottery ticket list: up to three tickets.</summary>
public sealed class UnitTicketData
{
    public const int Size = 3;

    private readonly Model.UserLotteryTicket?[] _array = new Model.UserLotteryTicket?[Size];
    private int _index;

    public IReadOnlyList<Model.UserLotteryTicket?> Tickets => _array;
    public bool Empty => _index == 0;
    public bool Limited => _index >= _array.Length;

    public bool Add(Model.UserLotteryTicket ticket)
    {
        if (Limited) return false;
        _array[_index++] = ticket;
        return true;
    }
}

/// <summary>What the home screen learnt from the server during this visit.</summary>
public sealed class HomeData : ScreenData
{
    private readonly List<UnitTicketData> _sliceTickets = [];

    public Model.MyData? MyData { get; private set; }
    public Model.InformationData? InformationData { get; set; }
    public Model.UserLotteryTicketResult? UserLotteryResult { get; set; }
    public BattleEngine.KeepData? BattleKeep { get; set; }

    public IReadOnlyList<UnitTicketData> SliceTickets => _sliceTickets;

    public void SetMyData(Model.MyData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        MyData = data;
        ServerTimers.Set(TimerName.GuildBattleEnd, data.guild_battle_time_left);
    }

    /// <summary>Rows of three from the held tickets, or from the winning ones only.</summary>
    public void CreateTicketsUnit(bool onlyWin)
    {
        _sliceTickets.Clear();
        if (UserLotteryResult?.user_lottery_tickets is not { } tickets) return;
        foreach (var ticket in tickets)
        {
            if (ticket is null || (onlyWin && string.IsNullOrEmpty(WinTicketText(ticket.rank_name)))) continue;
            if (_sliceTickets.Count == 0 || _sliceTickets[^1].Limited) _sliceTickets.Add(new UnitTicketData());
            _sliceTickets[^1].Add(ticket);
        }
    }

    /// <summary>The winning text of a rank once the results are open; empty when the rank wins nothing.</summary>
    public string? WinTicketText(string? rankName)
    {
        if (!IsLotteryOpenResult) return null;
        var table = UserLotteryResult!.lottery_prize_tables?.FirstOrDefault(t => t is not null && t.name == rankName);
        if (table is null) return "";
        return string.IsNullOrEmpty(table.winning_text) ? null : table.winning_text;
    }

    public bool IsLotteryOpenResult => UserLotteryResult is { open_result: true };

    public void TicketsClear() => _sliceTickets.Clear();

    public void Clear()
    {
        _sliceTickets.Clear();
        UserLotteryResult = null;
    }
}
