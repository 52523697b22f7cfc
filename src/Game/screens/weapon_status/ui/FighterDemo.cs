using System.Collections;
using System.Numerics;
using Platform;
using Platform.UI;
using Vorel;

namespace WeaponStatus.UI;

/// <summary>
/// The fighter's demonstration against a dummy, as her status page and the debug viewer play it: the three attacks,
/// each as long as its clip, a second of guard and a second of rest, again and again; her motion's hit triggers make
/// the dummy recoil under sparks and sounds, its voice triggers play her attack voices.
/// </summary>
public sealed class FighterDemo(MotionEffect effect, EnemyMotion dummy, RectTransform target)
{
    public const string HitTag = "SM_AtkHit";
    public const float HitInterval = 0.15f;
    public const float GuardSeconds = 1f;
    public const float WaitSeconds = 1f;

    private readonly List<IEnumerator> _impacts = [];
    private int[] _hits = [];

    public Model.Weapon? Weapon { get; private set; }
    /// <summary>The attack playing, 1 to 3, 4 during the guard and 0 before any.</summary>
    public int AtkCount { get; private set; }
    public int Impacts => _impacts.Count;

    /// <summary>Audio ids of the attack voices by their trigger, compared without regard to case.</summary>
    public static int? VoiceAudio(string tag) => tag.ToUpperInvariant() switch
    {
        "SM_ATKVO1" => 11,
        "SM_ATKVO2" => 12,
        "SM_ATKVO3" => 13,
        _ => null,
    };

    /// <summary>
    /// How many hits an attack number makes: its entry of the hit counts; none before an attack, during the guard or past
    /// their end.
    /// </summary>
    public static int HitCount(int[] hits, int count) => count > 0 && hits.Length >= count ? hits[count - 1] : 0;

    /// <summary>A new figure's weapon (none: no hits, no voices); the hits still running are dropped.</summary>
    public void Reset(Model.Weapon? weapon)
    {
        Weapon = weapon;
        _hits = weapon?.hit_counts ?? [];
        AtkCount = 0;
        _impacts.Clear();
    }

    /// <summary>The endless loop; it ends at once without a figure.</summary>
    public IEnumerator Play(BattleEngine.UI.Fighter? fighter)
    {
        if (fighter is null) yield break;
        fighter.SetActive(true);
        // A figure faded out by an earlier close shows again at full strength.
        fighter.PlaySetup();
        fighter.PlaySetupMotion();
        while (!fighter.IsPlayingWait) yield return null;
        while (true)
        {
            for (var n = 1; n <= 3; n++)
            {
                AtkCount = n;
                fighter.PlayAttack(n, false);
                while (fighter.IsPlayingAttack(n)) yield return null;
            }
            AtkCount = 4;
            fighter.PlayGuard(queued: false);
            for (var t = 0f; t < GuardSeconds; t += Time.UnscaledDeltaTime) yield return null;
            fighter.PlayWait(queued: false);
            for (var t = 0f; t < WaitSeconds; t += Time.UnscaledDeltaTime) yield return null;
        }
    }

    /// <summary>A trigger's first part: a hit starts its recoils and sparks, an attack voice plays her line.</summary>
    public void Trigger(string name)
    {
        if (string.Equals(name, HitTag, StringComparison.OrdinalIgnoreCase)) _impacts.Add(RoutineSteps.Flat(Impact(AtkCount)));
        else if (VoiceAudio(name) is { } audio && Weapon is { } w) WeaponVoice.PlayVoice(w.voice_id, audio, false, 0);
    }

    /// <summary>Steps every running hit once and drops those that ended (the owner's Update).</summary>
    public void Step()
    {
        for (var i = _impacts.Count - 1; i >= 0; i--)
            if (!_impacts[i].MoveNext()) _impacts.RemoveAt(i);
    }

    public void StopHits() => _impacts.Clear();

    private IEnumerator Impact(int count)
    {
        var hitCount = HitCount(_hits, count);
        for (var i = 0; i < hitCount; i++)
        {
            dummy.AttackMotion();
            if (i > 0)
                for (var t = 0f; t < HitInterval; t += Time.DeltaTime) yield return null;
            // A failed spawn skips that hit's slash and sounds.
            if (Weapon is not { } w || effect.Spawn(w.attack_effect_id) is not { } spark) continue;
            var zen = effect.SpawnZen(w.element_id);
            var r = target.Rect;
            var local = new Vector3(r.Center.X + RandomSource.Shared.Range(-0.3f, 0.3f) * r.Width, r.Center.Y + RandomSource.Shared.Range(-0.3f, 0.3f) * r.Height, 0);
            var world = target.TransformPoint(local);
            spark.Transform.Position = world;
            if (zen is not null) zen.Transform.Position = world;
            if (BattleEngine.WeaponData.AttackTypeSE(w.attack_type_id) is var se and not 0) SoundController.PlaySE(se);
            if (MasterData.GetElement(w.element_id)?.attack_se is [var first, ..]) SoundController.PlaySE(first);
        }
    }
}
