using System.Collections;
using Platform.Graphs;
using Vorel;

namespace Guild.Task.Fighter;

/// <summary>A step of a stage slot's tree: the slot it drives ("fighter") and the attack last played ("attack_count").</summary>
public abstract class FighterActionTask : ActionTask
{
    protected UI.BattleFighter? Fighter => Blackboard.Get(UI.BattleFighter.FighterVar);

    protected int AttackCount
    {
        get => Blackboard.Get(UI.BattleFighter.AttackCountVar);
        set => Blackboard.Set(UI.BattleFighter.AttackCountVar, value);
    }
}

/// <summary>
/// The slot's member shown: the last member's pictures given back, then this one's motion, stand picture, weapon atlas
/// and job atlas loaded one after another; ends once the slot's show has reached its loop.
/// </summary>
public sealed class ActionShow : FighterActionTask
{
    private IEnumerator? _enumerator;

    protected override string DefaultLabel => "Show";

    protected override void OnExecute() => _enumerator = Platform.RoutineSteps.Flat(Show());

    protected override void OnUpdate()
    {
        if (_enumerator is null || !_enumerator.MoveNext()) EndAction(true);
    }

    protected override void OnStop(bool interrupted) => _enumerator = null;

    private IEnumerator Show()
    {
        AttackCount = 1;
        // Nobody in the slot: nothing to show until a poll brings someone.
        while (Fighter is { Member: null }) yield return null;
        if (Fighter is not { Member: { } member } slot || slot.Asset is not { } asset) yield break;
        asset.AllRelease();
        var weapon = member.weapon_id > 0 ? MasterData.GetWeapon(member.weapon_id) : null;
        var motion = asset.LoadMotion(weapon?.attack_motion_id ?? 1);
        yield return motion;
        var stand = member.weapon_texture_id > 0 ? asset.LoadStand(member.weapon_texture_id, false) : null;
        while (stand is not null && !BattleEngine.UI.Fighter.Loaded(stand)) yield return null;
        var weaponAtlas = weapon is not null ? asset.LoadWeaponAtlas(weapon.id) : null;
        while (weaponAtlas is not null && !BattleEngine.UI.Fighter.Loaded(weaponAtlas)) yield return null;
        var jobAtlas = member.job_texture_id > 0 ? asset.LoadJobAtlas(member.job_texture_id) : null;
        while (jobAtlas is not null && !BattleEngine.UI.Fighter.Loaded(jobAtlas)) yield return null;
        slot.PlaySetup(weapon, asset.Motion, jobAtlas?.textureAtlas, weaponAtlas?.textureAtlas, stand?.texture);
        while (!slot.IsAnimationLoop) yield return null;
    }
}

/// <summary>The next of the three attacks (after a show: 2, 3, 1, 2 …); ends once its motion has played.</summary>
public sealed class ActionAttack : FighterActionTask
{
    private int _count;

    protected override string DefaultLabel => "Attack";

    protected override void OnExecute()
    {
        _count = AttackCount + 1;
        if (_count > 3) _count = 1;
        AttackCount = _count;
        Fighter?.PlayAttack(_count);
    }

    protected override void OnUpdate()
    {
        if (Fighter?.IsAttackPlaying(_count) != true) EndAction(true);
    }
}

/// <summary>A pause between attacks (seconds, a node parameter).</summary>
public sealed class ActionWait : FighterActionTask
{
    public BBParameter<float> TimeToWait { get; set; } = new(1f);

    protected override string DefaultLabel => $"Wait {TimeToWait}s";

    protected override void OnUpdate()
    {
        if (ElapsedTime > TimeToWait.Value) EndAction(true);
    }
}

/// <summary>The member goes out; once hidden the slot is cleared and the waiting member becomes its member.</summary>
public sealed class ActionHide : FighterActionTask
{
    private IEnumerator? _enumerator;

    protected override string DefaultLabel => "Hide";

    protected override void OnExecute() => _enumerator = Platform.RoutineSteps.Flat(Hide());

    protected override void OnUpdate()
    {
        if (_enumerator is null || !_enumerator.MoveNext()) EndAction(true);
    }

    protected override void OnStop(bool interrupted) => _enumerator = null;

    private IEnumerator Hide()
    {
        if (Fighter is not { } slot) yield break;
        slot.PlayHide();
        while (!slot.IsAnimationHidden) yield return null;
        var next = slot.NextMember;
        slot.Clear();
        slot.Member = next;
    }
}

/// <summary>Whether the slot's member stays (no change waits).</summary>
public sealed class ConditionNoChange : ConditionTask
{
    protected override bool OnCheck() => Blackboard.Get(UI.BattleFighter.FighterVar)?.Change != true;
}
