using System.Collections;
using Platform;
using Platform.Graphs;
using Vorel;

namespace DebugScene.Task;

/// <summary>The viewer graph's tasks; the motion tasks' back sets the motion flag false.</summary>
public abstract class DebugActionTask : ActionTask
{
    public virtual void OnBack() { }

    protected static DebugFSM? State => DebugManager.State;
    protected static DebugData? Data => DebugManager.Data;
    protected static UI.UICanvas? Canvas => DebugManager.UI;
    protected static UI.FrontCanvas? Front => DebugManager.Front;
}

/// <summary>Holds while the open viewer is the one it names.</summary>
public sealed class ConditionDebugType : ConditionTask
{
    public DebugType kind { get; set; }

    protected override string DefaultLabel => $"[ {kind} ]";

    protected override bool OnCheck() => DebugManager.State?.DebugType == kind;
}

/// <summary>
/// The viewer's start: the debug login when the scene asks for it, the asset version list in force, then the master
/// data stored on the device and installed. A request that ends without its reply leaves the viewer at its top menu
/// with nothing stored.
/// </summary>
public sealed class ActionLoad : DebugActionTask
{
    public const string LoadedLine = "Debug viewer: master data installed";
    public const string NoMasterLine = "Debug viewer: the master data ended without a reply; the viewer stays at its top menu";

    protected override string DefaultLabel => "Load";

    protected override void OnExecute() => StartCoroutine(Load());

    private IEnumerator Load()
    {
        SceneFront.TryShowLoading(true, true);
        if (DebugManager.Instance is { DebugLogin: true } && !ApiCall.Loggedin)
        {
            // Opened in place of the title, which would have faded the boot's splash.
            _ = SplashImage.Instance?.PlayHide(() => { });
            var logged = false;
            yield return DebugLogin.Session(() => logged = true, masterData: false);
            if (!logged)
            {
                SceneFront.TryShowLoading(false, false);
                EndAction(false);
                yield break;
            }
        }
        yield return AssetManager.Instance.FetchVersion(0);
        var master = Replies.Wait<Model.MasterDataSet>(ApiCall.GetMasterData);
        yield return master;
        if (!master.Arrived)
        {
            Log.Warning(NoMasterLine);
            SceneFront.TryShowLoading(false, false);
            EndAction(false);
            yield break;
        }
        LocalMasterData.Set(master.Value!);
        MasterData.Set(master.Value!);
        Log.Debug(LoadedLine);
        SceneFront.TryShowLoading(false, false);
        EndAction();
    }
}

/// <summary>A clean slate between viewers: every panel but the top menu hidden, the choices cleared, what was opened closed.</summary>
public sealed class ActionStandby : DebugActionTask
{
    protected override string DefaultLabel => "Standby";

    protected override void OnExecute()
    {
        Reset();
        EndAction();
    }

    public static void Reset()
    {
        if (Canvas is { } ui)
        {
            ui.playerDebugTop.SetActive(false);
            ui.enemyDebugTop.SetActive(false);
            ui.ModelDebugTop.SetActive(false);
        }
        if (Front is { } front)
        {
            front.motionField.SetActive(false);
            front.enemyMotionField.SetActive(false);
            front.ModelMotionField.SetActive(false);
            front.weaponList.SetActive(false);
            front.npcList.SetActive(false);
        }
        Data?.Clear();
        DebugManager.Asset?.Clear();
        DebugManager.EnemyAsset?.Clear();
        if (DebugManager.ModelAsset is { Loaded: { } loaded } models)
        {
            loaded.Close();
            models.Loaded = null;
        }
    }
}

/// <summary>The top menu shown over the hidden entry panels; it stays until a viewer is chosen.</summary>
public sealed class ActionTopMenu : DebugActionTask
{
    public const string ShownLine = "Debug viewer: top menu";

    protected override string DefaultLabel => "TopMenu";

    protected override void OnExecute()
    {
        if (Canvas is not { } ui) return;
        ui.playerDebugTop.SetActive(false);
        ui.enemyDebugTop.SetActive(false);
        ui.ModelDebugTop.SetActive(false);
        ui.topMenu.SetActive(true);
        Log.Debug(ShownLine);
    }
}

/// <summary>A picker: its list filled one frame after entry, then shown; leaving it hides it and closes its pictures.</summary>
public abstract class ActionPickerList : DebugActionTask
{
    private IEnumerator? _routine;

    protected abstract UI.PickerList? Panel { get; }
    protected abstract void CloseAll(DebugAsset asset);

    protected override void OnExecute() => _routine = RoutineSteps.Flat(Fill());

    private IEnumerator Fill()
    {
        if (DebugManager.Asset is not { } asset) yield break;
        var load = asset.AssetsLoad();
        yield return load;
        if (Panel is not { } panel) yield break;
        panel.SetActive(true);
        panel.Setup();
    }

    protected override void OnUpdate()
    {
        if (_routine is not null && !_routine.MoveNext()) _routine = null;
    }

    protected override void OnStop(bool interrupted)
    {
        _routine = null;
        Panel?.SetActive(false);
        if (DebugManager.Asset is { } asset) CloseAll(asset);
    }
}

public sealed class ActionWeaponList : ActionPickerList
{
    protected override string DefaultLabel => "WeaponList";
    protected override UI.PickerList? Panel => Front?.weaponList;
    protected override void CloseAll(DebugAsset asset) => asset.CloseAllWeaponIcon();
}

public sealed class ActionNpcList : ActionPickerList
{
    protected override string DefaultLabel => "NpcList";
    protected override UI.PickerList? Panel => Front?.npcList;
    protected override void CloseAll(DebugAsset asset) => asset.CLoseAllNpcIcon();
}

/// <summary>The kind of a viewer's motion task: its set-up, its one-frame play state, or its close.</summary>
public enum MotionTaskType
{
    Setup = 0,
    Play = 1,
    Close = 2,
}

/// <summary>A motion task: the routine of its type, stepped once at entry and then once a frame until it ends.</summary>
public abstract class ActionMotionTask : DebugActionTask
{
    private IEnumerator? _routine;

    /// <summary>Set per graph state (a task's "type" in content names its class).</summary>
    public MotionTaskType motionType { get; set; }

    protected abstract IEnumerator SetupRoutine();
    protected abstract IEnumerator CloseRoutine();

    public override void OnBack()
    {
        if (State is { } state) state.DebugMotion = false;
    }

    protected override void OnExecute()
    {
        // Stepped here, a frame a step; the loads nested in it run in place.
        _routine = RoutineSteps.Flat(motionType switch
        {
            MotionTaskType.Setup => SetupRoutine(),
            MotionTaskType.Close => CloseRoutine(),
            _ => OneFrame(),
        });
        OnUpdate();
    }

    private static IEnumerator OneFrame()
    {
        yield return null;
    }

    protected override void OnUpdate()
    {
        if (_routine is null || _routine.MoveNext()) return;
        _routine = null;
        EndAction();
    }

    protected override void OnStop(bool interrupted) => _routine = null;

    /// <summary>Waits for a sound preload's callback (one that never comes keeps the set-up waiting).</summary>
    protected static IEnumerator PreloadSE(int id)
    {
        var done = false;
        SoundController.LoadSE(() => done = true, id);
        while (!done) yield return null;
    }
}

/// <summary>The fighter viewer's entry panel shown, the other viewers' panels and stages hidden.</summary>
public sealed class ActionPlayerDebugTop : DebugActionTask
{
    protected override string DefaultLabel => "PlayerDebugTop";

    protected override void OnExecute()
    {
        if (Canvas is not { } ui || Front is not { } front) return;
        ui.topMenu.SetActive(false);
        ui.enemyDebugTop.SetActive(false);
        ui.ModelDebugTop.SetActive(false);
        front.motionField.SetActive(false);
        front.ModelMotionField.SetActive(false);
        ui.playerDebugTop.SetActive(true);
    }
}

/// <summary>The fighter's set-up (everything loaded, the fighter built and demonstrating), play state and close.</summary>
public sealed class ActionPlayerMotion : ActionMotionTask
{
    protected override string DefaultLabel => "PlayerMotion" + motionType;

    protected override IEnumerator SetupRoutine()
    {
        if (Data is not { } d || DebugManager.PlayerAsset is not { } store) yield break;
        SceneFront.TryShowLoading(true, true);
        var load = store.LoadMotion(d.MotionId);
        yield return load;
        load = store.OpenNpcAtlas(d.NpcId);
        yield return load;
        load = store.OpenWeaponAtlas(d.WeaponId);
        yield return load;
        if (d.AttackEffectTypeId >= AssetLoad.EffectAnimation.MinEffectID)
        {
            load = store.LoadEffect(d.AttackEffectTypeId);
            yield return load;
        }
        // The plain flash every hit shows beside its effect.
        load = store.LoadEffect(0);
        yield return load;
        if (BattleEngine.WeaponData.AttackTypeSE(d.AttackTypeId) is var se and not 0)
        {
            load = PreloadSE(se);
            yield return load;
        }
        if (MasterData.GetElement(d.ElementId)?.attack_se is [var first, ..])
        {
            load = PreloadSE(first);
            yield return load;
        }
        SceneFront.TryShowLoading(false, false);
        if (Canvas is not { } ui || Front is not { } front) yield break;
        ui.playerDebugTop.SetActive(false);
        front.motionField.SetActive(true);
        front.fighterMaker.Make(d.MotionId, d.NpcId, d.WeaponId, d.MotionSpeed1, d.MotionSpeed2, d.MotionSpeed3);
        front.motionField.Play();
    }

    protected override IEnumerator CloseRoutine()
    {
        if (Front is { } front)
        {
            front.motionField.SetActive(false);
            front.motionField.Clear();
        }
        if (DebugManager.PlayerAsset is not { } store) yield break;
        var unload = store.UnloadMotion();
        yield return unload;
        store.Clear();
    }
}

/// <summary>The enemy viewer's entry panel shown, the other viewers' panels and its stage hidden.</summary>
public sealed class ActionEnemyDebugTop : DebugActionTask
{
    protected override string DefaultLabel => "EnemyDebugTop";

    protected override void OnExecute()
    {
        if (Canvas is not { } ui || Front is not { } front) return;
        ui.topMenu.SetActive(false);
        ui.playerDebugTop.SetActive(false);
        ui.ModelDebugTop.SetActive(false);
        front.enemyMotionField.SetActive(false);
        ui.enemyDebugTop.SetActive(true);
    }
}

/// <summary>The enemy's set-up (its motion and atlases loaded, the figure built and shown), play state and close.</summary>
public sealed class ActionEnemyMotion : ActionMotionTask
{
    protected override string DefaultLabel => motionType.ToString();

    protected override IEnumerator SetupRoutine()
    {
        if (Data is not { } d || DebugManager.EnemyAsset is not { } store || DebugManager.PlayerAsset is not { } players) yield break;
        SceneFront.TryShowLoading(true, true);
        var load = store.LoadEnemyMotion(d.MotionId);
        yield return load;
        load = store.OpenEnemyNpcAtlas(d.NpcId);
        yield return load;
        load = players.OpenWeaponAtlas(d.WeaponId);
        yield return load;
        SceneFront.TryShowLoading(false, false);
        if (Canvas is not { } ui || Front is not { } front) yield break;
        ui.enemyDebugTop.SetActive(false);
        front.enemyMotionField.SetActive(true);
        front.enemyMotionField.Setup();
        front.enemyMotionField.CreateEnemy();
        front.enemyMotionField.PlayMotion();
    }

    protected override IEnumerator CloseRoutine()
    {
        if (Front is { } front)
        {
            front.enemyMotionField.SetActive(false);
            front.enemyMaker.Clear();
        }
        if (DebugManager.EnemyAsset is not { } store) yield break;
        var unload = store.UnloadMotion();
        yield return unload;
        store.Clear();
    }
}

/// <summary>The model viewer's entry panel: the loaded model closed, the other panels hidden.</summary>
public sealed class ActionModelDebugTop : DebugActionTask
{
    protected override string DefaultLabel => "ModelDebugTop";

    protected override void OnExecute()
    {
        DebugManager.ModelAsset?.Clear();
        if (Canvas is not { } ui || Front is not { } front) return;
        ui.topMenu.SetActive(false);
        ui.playerDebugTop.SetActive(false);
        ui.enemyDebugTop.SetActive(false);
        front.motionField.SetActive(false);
        front.enemyMotionField.SetActive(false);
        front.ModelMotionField.SetActive(false);
        ui.ModelDebugTop.SetActive(true);
    }
}

/// <summary>
/// The model viewer's load: the model (its motion set of the same id) under the loading indicator; when it ends, the
/// motion panel in place of the entry panel.
/// </summary>
public sealed class ActionModelMotionField : DebugActionTask
{
    private IEnumerator? _routine;

    protected override string DefaultLabel => "ModelMotionField";

    public override void OnBack()
    {
        if (State is { } state) state.DebugMotion = false;
    }

    protected override void OnExecute() => _routine = RoutineSteps.Flat(Setup());

    private static IEnumerator Setup()
    {
        if (Data is not { } d || DebugManager.ModelAsset is not { } store) yield break;
        SceneFront.TryShowLoading(true, true);
        var load = store.LoadCharacter(d.ModelId, d.ModelId);
        yield return load;
        SceneFront.TryShowLoading(false, false);
    }

    protected override void OnUpdate()
    {
        if (_routine is not null && _routine.MoveNext()) return;
        _routine = null;
        EndAction();
    }

    protected override void OnStop(bool interrupted)
    {
        _routine = null;
        if (Canvas is not { } ui || Front is not { } front) return;
        ui.ModelDebugTop.SetActive(false);
        front.ModelMotionField.SetActive(true);
        front.ModelMotionField.Setup();
    }
}
