/*
 * Keeps the party and decides who fights: which member is main, who is proposed as the next one,
 * and when the two may change places. SwitchMainPlayer and UpdateDownPlayer trade rolls between
 * the outgoing and incoming members through ChangeRoll, and both end up refreshing the proposal
 * through NextCandidate. Automatic and forced switches go through EnabledNextPlayer first, which
 * holds a proposal steady for about a second of RealTime. Switching changes rolls and the proposal
 * only; the figures and cards are moved by SetActivePlayer and SetInactivePlayer.
 */
using Platform;

namespace BattleEngine;

/// <summary>The party: up to three members in deck order, one of them on the field as the main member.</summary>
public sealed class PlayerList
{
    private readonly List<Player> _players = [];
    /// <summary>
    /// The RealTime at which the held proposal expires; negative while no hold is running.
    /// </summary>
    private float _resetNextTime;

    public IReadOnlyList<Player> List => _players;
    public Player? NextPlayer { get; private set; }
    public Player? MainPlayer { get; private set; }

    /// <summary>Real time for the one-second hold of a proposal; the battle's frame step advances it.</summary>
    public float RealTime { get; set; }

    public void Add(Player player) => _players.Add(player);

    /// <summary>Every member's figure takes the troop's fighter scale.</summary>
    public void SetFighterScale(float scale)
    {
        foreach (var p in _players) p.Fighter.SetScale(scale);
    }

    public Player? GetPlayer(int index) => index >= 0 && index < _players.Count ? _players[index] : null;

    /// <summary>
    /// Counts from 1 in deck order and matches by weapon id; 0 means that she is not in the party.
    /// </summary>
    public int GetNumber(Player player)
    {
        for (var i = 0; i < _players.Count; i++)
            if (_players[i].Data.Weapon.Data.Id == player.Data.Weapon.Data.Id) return i + 1;
        return 0;
    }

    /// <summary>
    /// Does not demote the previous main member, so the caller must give her another roll first.
    /// </summary>
    public void ChangeRoll(Player player, PlayerRoll roll)
    {
        player.Data.SetRoll(roll);
        if (roll == PlayerRoll.Main) MainPlayer = player;
    }

    /// <summary>
    /// True for an empty party as well, as is IsAllReady.
    /// </summary>
    public bool IsAllDown => _players.TrueForAll(p => p.Data.Weapon.Data.HpEmpty);
    public bool IsAllReady => _players.TrueForAll(p => p.State is { IsReady: true });
    public int ActiveCount => _players.Count(p => !p.Data.Weapon.Data.HpEmpty);
    public int DownCount => _players.Count(p => p.Data.Weapon.Data.HpEmpty);
    /// <summary>
    /// Share of the members beyond one who have fallen: in a party of three, one down gives 0.5 and
    /// two give 1. The divisor is at least 1, so a lone member does not divide by zero.
    /// </summary>
    public float FellDownRate => Math.Clamp(DownCount / (float)Math.Max(1, _players.Count - 1), 0f, 1f);

    /// <summary>
    /// Returns null when nobody passes the filter.
    /// </summary>
    public Player? NextCandidate(bool skipDead, bool skipMain)
    {
        Player? best = null;
        foreach (var c in _players)
        {
            var w = c.Data.Weapon.Data;
            if (!w.IsOperational || (skipDead && w.HpEmpty) || (skipMain && c.Data.Roll == PlayerRoll.Main)) continue;
            if (best is null)
            {
                best = c;
                continue;
            }
            var cw = c.Data.Wait;
            var bw = best.Data.Wait;
            // A recovered member beats a waiting one. Two waiting members compare time left, and
            // two recovered ones who recovered first. The comparisons are strict, so a tie keeps
            // the earlier deck position.
            if ((cw.IsWait && bw.IsWait && cw.TimeLeft < bw.TimeLeft) || (!cw.IsWait && bw.IsWait)
                || (!cw.IsWait && !bw.IsWait && cw.RecoveredTime < bw.RecoveredTime))
                best = c;
        }
        return best;
    }

    public void UpdateNextPlayer(bool skipDead)
    {
        NextPlayer = NextCandidate(skipDead, true);
        // Every card is told, so the old proposal's mark is cleared along with setting the new
        // one.
        foreach (var p in _players) BattleManager.Cue(new BattleCue(BattleCueKind.CardNext, p == NextPlayer ? 1 : 0, Player: p));
    }

    public void EnabledNextPlayer()
    {
        if (NextPlayer is not null)
        {
            // A proposal that can no longer fight is dropped at once, whatever is left of its
            // hold.
            if (!NextPlayer.Data.Weapon.Data.IsOperational) NextPlayer = null;
            var now = RealTime;
            if (_resetNextTime < 0)
            {
                // The first call starts the hold and keeps the proposal. Started at 10.0, it still
                // stands at 10.5 and is chosen anew at 11.2.
                _resetNextTime = now + 1;
                if (NextPlayer is not null) return;
            }
            else if (_resetNextTime < now) NextPlayer = null;
            else if (NextPlayer is not null) return;
        }
        // Reached only with no valid proposal or an expired one; the new choice gets its own hold
        // on the next call.
        UpdateNextPlayer(false);
        _resetNextTime = -1;
    }

    public bool AutoSwitchPlayer() => SwitchToProposal(false);

    public bool ForceSwitchPlayer() => SwitchToProposal(true);

    private bool SwitchToProposal(bool force)
    {
        EnabledNextPlayer();
        // The proposed member must also be on standby; force skips only the wait progress check in
        // SwitchMainPlayer.
        return NextPlayer is { State.IsStandby: true } next && SwitchMainPlayer(next, force);
    }

    public bool SwitchMainPlayer(Player switchPlayer, bool isForce)
    {
        if (switchPlayer.Data.Roll == PlayerRoll.Main)
        {
            Log.Debug("既にMainの場合は無視");
            return false;
        }
        if (switchPlayer.Data.Weapon.Data.IsDown)
        {
            Log.Debug("ダウン中のプレイヤーとは入れ替えを許可しない");
            return false;
        }
        if (!isForce && switchPlayer.Data.Wait.Progress < 100) return false;
        var main = MainPlayer;
        // The outgoing member takes the newcomer's bench place, which must be read before the next
        // line overwrites it. If Sub2 comes in, the old main becomes Sub2.
        if (main is not null) ChangeRoll(main, switchPlayer.Data.Roll);
        ChangeRoll(switchPlayer, PlayerRoll.Main);
        // The newcomer was often the proposal herself and is now main, so another member must be
        // chosen.
        UpdateNextPlayer(false);
        return true;
    }

    /// <summary>Before each wave: the best member with HP left takes the field; members at 0 HP go down.</summary>
    public void UpdateDownPlayer()
    {
        // The current main member competes too. If nobody has HP left, the result is null and the
        // rolls stay as they are.
        var c = NextCandidate(true, false);
        if (c is not null && c != MainPlayer)
        {
            if (MainPlayer is { } main) ChangeRoll(main, c.Data.Roll);
            ChangeRoll(c, PlayerRoll.Main);
        }
        UpdateNextPlayer(true);
        foreach (var p in _players)
        {
            if (p.Data.Weapon.Data.HpEmpty)
            {
                // Marked down before the event is sent; the mark also makes SwitchMainPlayer
                // refuse her, even when forced.
                p.Data.Weapon.Data.IsDown = true;
                p.State?.SendEvent(PlayerSendKey.Down);
            }
            if (p.Data.Roll.IsMain()) SetActivePlayer(p);
            else SetInactivePlayer(p);
        }
    }

    /// <summary>She stands on the field, her card in the main place, and the HUD follows her.</summary>
    public static void SetActivePlayer(Player player)
    {
        // Completing the fade only when it would change something leaves a figure that is already
        // shown alone.
        if (!player.Fighter.IsShown) player.Fighter.CompleteFade(true);
        BattleManager.Cue(new BattleCue(BattleCueKind.CardMove, 0, Player: player));
        BattleManager.Cue(new BattleCue(BattleCueKind.ActivePlayer, Player: player));
    }

    /// <summary>She leaves the field for the bench.</summary>
    public static void SetInactivePlayer(Player player)
    {
        if (player.Fighter.IsShown) player.Fighter.CompleteFade(false);
        BattleManager.Cue(new BattleCue(BattleCueKind.CardMove, 1, Player: player));
    }

    public void TimeOver()
    {
        // Members without a State are passed over.
        foreach (var p in _players) p.State?.SendEvent(PlayerSendKey.TimeLimit);
    }

    public void Continue()
    {
        foreach (var p in _players) p.State?.SendEvent(PlayerSendKey.Resurrection);
    }
}
