using System.Collections;
using System.Globalization;
using Platform;
using Vorel;

namespace NewGirl.Task;

/// <summary>The presentation's tasks: nothing on start, nothing on back.</summary>
public abstract class NewGirlActionTask : ScreenTask<NewGirlManager>
{
    protected NewGirlData Data => Manager.Parts.Data;
    protected NewGirlAsset Asset => Manager.Parts.Asset;
    protected UI.UICanvas Canvas => Manager.Parts.UI;

    public virtual void OnBack() { }
}

/// <summary>Her line and both pictures, loaded side by side under the loading indicator.</summary>
public sealed class ActionLoad : NewGirlActionTask
{
    /// <summary>Frames the loads may take before the presentation goes on without what is missing (a bundle that never answers).</summary>
    public const int FrameLimit = 600;

    protected override string DefaultLabel => "Load";

    protected override void OnExecute()
    {
        SceneFront.TryShowLoading(true, true);
        Run(Load());
    }

    private IEnumerator Load()
    {
        if (Data.Weapon is not { } weapon) yield break;
        var voiceLoading = true;
        WeaponVoice.LoadVoice(() => voiceLoading = false, weapon.voice_id, Data.VoiceId);
        var name = RoutineSteps.Flat(Asset.LoadWeaponName(weapon.base_id));
        var image = RoutineSteps.Flat(Asset.LoadWeaponImage(Data.WeaponTextureId));
        bool nameLoading = true, imageLoading = true;
        for (var frames = 0; ; frames++)
        {
            // Both pictures step in every pass.
            if (imageLoading) imageLoading = image.MoveNext();
            if (nameLoading) nameLoading = name.MoveNext();
            // The pass ends with a frame's wait, so even what is at hand shows a frame after the load began.
            if (!voiceLoading && !imageLoading && !nameLoading)
            {
                yield return null;
                yield break;
            }
            if (frames >= FrameLimit)
            {
                Log.Warning(string.Create(CultureInfo.InvariantCulture,
                    $"NewGirl: weapon {weapon.id} still loading (voice {voiceLoading}, picture {imageLoading}, name {nameLoading}); going on"));
                yield break;
            }
            yield return null;
        }
    }
}

/// <summary>Shows her and plays the presentation; once it has ended, closes (the graph then returns to standby).</summary>
public sealed class ActionShow : NewGirlActionTask
{
    private IEnumerator? _play;

    protected override string DefaultLabel => "Show";

    protected override void OnExecute()
    {
        SceneFront.TryShowLoading(false, true);
        Canvas.SetActive(true);
        Canvas.GirlNew.SetAcitve(true);
        Canvas.GirlNew.Setup(Data, Asset);
        _play = RoutineSteps.Flat(Canvas.GirlNew.Play(Data, Canvas));
    }

    protected override void OnUpdate()
    {
        if (_play is not null && !_play.MoveNext()) _play = null;
        if (_play is null) NewGirlManager.Close();
    }

    protected override void OnStop(bool interrupted) => _play = null;
}

/// <summary>Between presentations: hidden, her data and pictures given back; the overlay parks (close action run).</summary>
public sealed class ActionStandby : OverlayStandby<NewGirlManager>
{
    protected override void Hide()
    {
        var parts = Manager.Parts;
        parts.UI.SetActive(false);
        parts.Data.Clear();
        parts.Asset.UnloadEffectAsset();
        parts.UI.IsReceived = false;
    }
}

/// <summary>Holds once the presentation has been closed while the graph is out of standby.</summary>
public sealed class StandbyCondition : OverlayClosed<NewGirlManager>
{
    protected override string DefaultLabel => "Active？";
}
