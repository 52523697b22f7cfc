/*
 * Prepares, plays and tears down the attack preview, one coroutine per Kind. Setup loads motion,
 * effects and sounds in turn and only then builds the figure in Canvas.Motion from the loaded
 * objects. Play waits for that panel to report itself shown before starting the loop. Close lets
 * the panel go inactive before it unloads what the figure was built from.
 */
using System.Collections;
using Platform;
using Vorel;

namespace WeaponStatus.Task;

/// <summary>The attack-motion preview: her figure and sounds loaded (Setup), the loop played (Play), all given back (Close).</summary>
public sealed class ActionMotion : CustomActionTask
{
    public enum Type
    {
        Setup = 0,
        Play = 1,
        Close = 2,
    }

    public Type Kind { get; set; }

    protected override string DefaultLabel => "Motion" + Kind;

    protected override void Start() => Run(Kind switch
    {
        Type.Setup => SetupAction(),
        Type.Play => PlayAction(),
        _ => CloseAction(),
    });

    public override void OnBack()
    {
        if (Kind == Type.Play) State.StatusKey = StatusKey.Status;
    }

    private IEnumerator SetupAction()
    {
        SceneFront.TryShowLoading(true, true);
        if (Data.CurrentWeapon is not { } weapon)
        {
            SceneFront.TryShowLoading(false, true);
            State.StatusKey = StatusKey.Status;
            yield break;
        }
        yield return Asset.LoadMotion(weapon);
        // Ids below MinEffectID have no effect of their own to load; effect 0 is loaded for every
        // girl in either case.
        if (weapon.attack_effect_id >= AssetLoad.EffectAnimation.MinEffectID)
        {
            yield return Asset.LoadEffect(weapon.attack_effect_id);
        }
        yield return Asset.LoadEffect(0);
        yield return PreloadSounds(weapon);
        SceneFront.TryShowLoading(false, true);
        Canvas.Motion.SetActive(true);
        if (Asset.MotionObject() is { } motion) Canvas.Motion.Make(weapon, motion, Asset.PartnerAtlas(), Asset.WeaponAtlas());
        else Log.Warning($"WeaponStatus: no motion to preview for weapon {weapon.id}");
    }

    /// <summary>Her attack type's sound and her element's first attack sound, each loaded before the preview plays.</summary>
    public static IEnumerator PreloadSounds(Model.Weapon weapon)
    {
        // An attack type that gives 0 has no sound, and the wait is skipped. Otherwise the load
        // callback sets a local flag that the loop polls each frame.
        var se = BattleEngine.WeaponData.AttackTypeSE(weapon.attack_type_id);
        if (se != 0)
        {
            var loaded = false;
            SoundController.LoadSE(() => loaded = true, se);
            while (!loaded) yield return null;
        }
        // Matches only a list with at least one entry, so an unknown element or an empty list
        // loads nothing. A list of three sounds loads just the first.
        if (MasterData.GetElement(weapon.element_id)?.attack_se is [var first, ..])
        {
            var loaded = false;
            SoundController.LoadSE(() => loaded = true, first);
            while (!loaded) yield return null;
        }
    }

    private IEnumerator PlayAction()
    {
        while (!Canvas.Motion.Showed) yield return null;
        yield return Canvas.Motion.Play();
    }

    private IEnumerator CloseAction()
    {
        // The order matters: the flame is hidden, the panel goes inactive, and only then are
        // motion and effect unloaded, so nothing is released while still on show.
        Canvas.Motion.HideFlame();
        while (Canvas.Motion.IsActive) yield return null;
        yield return Asset.UnloadMotion();
        yield return Asset.UnloadEffect();
        Canvas.Motion.Clear();
        Canvas.Motion.SetActive(false);
    }
}
