using System.Collections;
using Vorel;

namespace BattleEngine.UI;

/// <summary>
/// One member's damage cut-ins: the bombed cut-in once, at her weapon's first fall into the warning or danger grade,
/// and the burn-up (or, for an instant death, the death) cut-in once, at its first fall to 0 HP; then the machine
/// stops. A cut-in waits while the battle is not fighting or another damage cut-in shows, and is hidden when its show
/// is over or the fight stops. Stepped by the member's concurrent task once per frame.
/// </summary>
public sealed class DamageCutins
{
    public enum BombedState { Setup = 0, Check = 1, Effect = 2, Playing = 3, Finish = 4, End = 5 }

    private int _keepHp;
    private bool _bombedPlay, _burnupPlay;
    private IEnumerator? _cutscene;

    /// <param name="enabled">The player's option for the damage cut-ins; off, the machine starts at its end.</param>
    public DamageCutins(bool enabled) => State = enabled ? BombedState.Setup : BombedState.End;

    public BombedState State { get; private set; }

    /// <summary>The saved option, on where no saves exist (tools, benchmarks).</summary>
    public static bool OptionOn()
    {
        try
        {
            return GameData.BombedEffect;
        }
        catch (InvalidOperationException)
        {
            return true;
        }
    }

    /// <param name="weapon">The member's weapon.</param>
    /// <param name="cuts">The cut-in layer; without one (no screen) nothing is shown and the grades are only followed.</param>
    /// <param name="fighting">Whether the battle is in its fighting phase.</param>
    public void Step(WeaponData weapon, CutScene? cuts, bool fighting)
    {
        switch (State)
        {
            case BombedState.Setup:
                _keepHp = weapon.Hp;
                State = BombedState.Check;
                break;
            case BombedState.Check:
                if (weapon.Hp > _keepHp)
                {
                    _keepHp = weapon.Hp;
                    break;
                }
                if (WeaponHealth.HpCheck(_keepHp, weapon.HpMax) == WeaponHealth.HpCheck(weapon.Hp, weapon.HpMax)) break;
                _keepHp = weapon.Hp;
                State = BombedState.Effect;
                Effect(weapon, cuts, fighting);
                break;
            case BombedState.Effect:
                Effect(weapon, cuts, fighting);
                break;
            case BombedState.Playing:
                if (!Task.Fight.Step(ref _cutscene) || !fighting) State = BombedState.Finish;
                break;
            case BombedState.Finish:
                Finish(cuts);
                break;
        }
    }

    private void Effect(WeaponData weapon, CutScene? cuts, bool fighting)
    {
        if (!fighting || cuts is null || cuts.Bombed.IsActive || cuts.Burnup.IsActive || cuts.Death.IsActive) return;
        if (!weapon.IsOperational)
        {
            State = BombedState.End;
            return;
        }
        _keepHp = Math.Min(_keepHp, weapon.Hp);
        var grade = WeaponHealth.HpCheck(_keepHp, weapon.HpMax);
        if (weapon.InstantDeath || grade == WeaponHealth.Status.Broken)
        {
            CutsceneBurnup cut = weapon.InstantDeath ? cuts.Death : cuts.Burnup;
            cut.SetActive(true);
            cut.Setup(weapon.TextureId, weapon.VoiceId, true);
            _cutscene = Platform.RoutineSteps.Flat(cut.ShowBurnup());
            _bombedPlay = _burnupPlay = true;
        }
        else if (grade is WeaponHealth.Status.Warning or WeaponHealth.Status.Danger && !_bombedPlay)
        {
            cuts.Bombed.SetActive(true);
            cuts.Bombed.Setup(weapon.TextureId, weapon.VoiceId, true, (BombedType)(int)grade);
            _cutscene = Platform.RoutineSteps.Flat(cuts.Bombed.ShowBombed());
            _bombedPlay = true;
        }
        else
        {
            State = BombedState.Check;
            return;
        }
        State = BombedState.Playing;
        if (!Task.Fight.Step(ref _cutscene) || !fighting) State = BombedState.Finish;
    }

    private void Finish(CutScene? cuts)
    {
        _cutscene = null;
        if (cuts is not null)
            foreach (var cut in (CutsceneDamage[])[cuts.Bombed, cuts.Burnup, cuts.Death])
                if (cut.IsActive) cut.SetActive(false);
        State = _bombedPlay && _burnupPlay ? BombedState.End : BombedState.Check;
    }
}
