namespace BattleEngine;

/// <summary>
/// The member's figure on the field as the rules see it: which motion plays and whether a fade runs. The
/// presentation supplies the real one; without it every motion is over at once.
/// </summary>
public interface IPlayerFighter
{
    bool IsPlayingWait { get; }
    bool IsPlayingVictory { get; }
    bool IsFading { get; }

    bool IsPlayingAttack(int number);
    void PlayAttack(int number, bool loop);
    void PlayWait();
    void PlayGuard();
    void PlayVictory();
    void ForceWait();
    void Stop();

    /// <summary>Fades the figure in (<paramref name="show"/>) or out over the given seconds.</summary>
    void Fade(bool show, float seconds);

    /// <summary>Ends a running fade at its end value, or shows or hides the figure at once when none ran.</summary>
    void CompleteFade(bool show);

    /// <summary>Her entrance: the set-up motion, then rest once it ends.</summary>
    void PlaySetupMotion() => PlayWait();

        /// <summary>Whether the drive motion still plays.</summary>
    bool IsPlayingPyrel => false;

    /// <summary>Whether the figure stands on the field (shown and not faded out).</summary>
    bool IsShown => true;

    /// <summary>Her attack motions play this many times faster (her motion-speed skills, worked out each frame).</summary>
    void BoostAttackSpeed(float rate) { }

    /// <summary>The troop's fighter scale (1 is the figure's own size); a figure still loading keeps it for later.</summary>
    void SetScale(float value) { }

    /// <summary>Plays the drive motion; its impact mark strikes the troop. Without a motion the drive lands at once.</summary>
    void PlayPyrel(Player player) => player.PyrelImpact();
}

/// <summary>
/// A figure without pictures whose motions take scene time: each attack motion lands its blow as it starts and lasts
/// a fixed time at her weapon's speed of that motion and her motion-speed factor; the drive motion lasts longer. The headless runner and the simulator fight with it.
/// </summary>
public sealed class HeadlessFighter(Player player, float attackSeconds = 0.4f, float pyrelSeconds = 1.2f) : IPlayerFighter
{
    private int _attack;
    private float _attackEnds;
    private float _pyrelEnds;
    private float _boost = 1;
    private string _last = "";

    /// <summary>The troop's fighter scale last given.</summary>
    public float Scale { get; private set; } = 1;

    public void SetScale(float value) => Scale = value;

    public bool IsPlayingWait => _last == "wait";
    public bool IsPlayingVictory => false;
    public bool IsFading => false;
    public bool IsPlayingPyrel => BattleManager.SceneTime < _pyrelEnds;

    public bool IsPlayingAttack(int number) => number == _attack && BattleManager.SceneTime < _attackEnds;

    public void PlayAttack(int number, bool loop)
    {
        _last = "attack";
        _attack = number;
        _attackEnds = BattleManager.SceneTime + attackSeconds / (player.Data.Weapon.Data.AttackMotionSpeed(number) * _boost);
        player.AddTriggerEvent(new PlayerTrigger("SM_AtkHit"));
    }

    public void PlayPyrel(Player p)
    {
        _last = "pyrel";
        _pyrelEnds = BattleManager.SceneTime + pyrelSeconds;
        p.AddTriggerEvent(new PlayerTrigger("SM_PyrelHit"));
    }

    public void BoostAttackSpeed(float rate) => _boost = rate > 0 ? rate : 1;

    public void PlayWait() => _last = "wait";
    public void PlayGuard() => _last = "guard";
    public void PlayVictory() => _last = "victory";
    public void ForceWait() => _last = "wait";
    public void Stop() => _last = "";
    public void Fade(bool show, float seconds) { }
    public void CompleteFade(bool show) { }
}

/// <summary>A figure with nothing to show: a member without presentation (tests, benchmarks, a resumed model).</summary>
public sealed class NullFighter : IPlayerFighter
{
    public static readonly NullFighter Instance = new();

    public bool IsPlayingWait => false;
    public bool IsPlayingVictory => false;
    public bool IsFading => false;
    public bool IsPlayingAttack(int number) => false;
    public void PlayAttack(int number, bool loop) { }
    public void PlayWait() { }
    public void PlayGuard() { }
    public void PlayVictory() { }
    public void ForceWait() { }
    public void Stop() { }
    public void Fade(bool show, float seconds) { }
    public void CompleteFade(bool show) { }
}

/// <summary>What the player is doing with the battle's controls; the presentation writes it each frame.</summary>
public sealed class BattleInput
{
    /// <summary>The guard area is held.</summary>
    public bool IsGuard { get; set; }

    /// <summary>The Pyrel drive button is being touched.</summary>
    public bool IsPyrelButtonTouch { get; set; }

    /// <summary>A tap on the result screen clears the result tap wait.</summary>
    public void TapResult()
    {
        if (BattleManager.HasBattle) BattleManager.Data.Scene.ResultTapWait = false;
    }
}
