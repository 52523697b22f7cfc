using System.Collections;
using Platform;
using Vorel;

namespace Radaduzo.Task;

/// <summary>
/// The tutorial's gacha in the gacha's graph: Load shows the tutorial panel (its roll button approves the draw), Roll
/// stands between, End confirms the last draw, saves the tutorial's next step and gives the scene back to the tutorial.
/// </summary>
public sealed class ActionTutorialRadaduzo : RadaduzoActionTask
{
    public enum State { Load = 0, Roll = 1, End = 2 }

    public State Step { get; set; }

    public const string CharactersPicture = "TutorialCharacters";

    private bool _isOpenedDetail;

    protected override string DefaultLabel => "Tutorial" + Step;

    protected override void OnExecute()
    {
        base.OnExecute();
        switch (Step)
        {
            case State.Load: Run(Load()); break;
            case State.End: Run(End()); break;
            default: EndAction(true); break;
        }
    }

    public const string PanelObject = "TutorialRadaduzo";
    public const string CardObject = "TutorialGirlInfo";

    private IEnumerator Load()
    {
        SceneFront.TryShowLoading(true, true);
        var parts = new AssetLoad.TutorialRadaduzo();
        yield return parts.LoadBundle();
        var panelLoad = new AssetLoad.LoadResult();
        var cardLoad = new AssetLoad.LoadResult();
        var panelRequest = AssetLoad.LoadSteps.Drain(parts.LoadObjectAsync(PanelObject), panelLoad);
        var cardRequest = AssetLoad.LoadSteps.Drain(parts.LoadObjectAsync(CardObject), cardLoad);
        yield return panelRequest;
        yield return cardRequest;
        var found = Platform.Load.Of<object>(parts.LoadTextureAsync(CharactersPicture));
        yield return found;
        var picture = found.Value as Platform.Rendering.Texture2D;
        if (picture is null) Log.Warning($"Tutorial gacha picture missing: {parts.FileName}/{CharactersPicture}");
        Manager.Root.LoadFinish();
        View.SetActive(true);
        View.HidePages();

        var panelTemplate = (panelLoad.Value as GameObject)?.GetComponent<External.TutorialRadaduzo>();
        var cardTemplate = (cardLoad.Value as GameObject)?.GetComponent<External.TutorialGirlInfo>();
        var front = Manager.FrontCanvas;
        Replace(View.Tutorial);
        Replace(front.TutorialGirlInfo);
        var panel = panelTemplate?.Generate(View.Transform);
        var card = cardTemplate?.Generate(front.Transform, false);
        // The templates and their copies stay; only the bundle goes.
        parts.Detach(null);
        if (cardTemplate is null) Log.Error($"Tutorial gacha card missing: {parts.FileName}/{CardObject}; drawn girls show their introduction instead");
        front.TutorialGirlInfo = card;
        View.Tutorial = panel;
        if (panel is null)
        {
            // Without its panel nothing would offer the draw: the tutorial goes on to it.
            Log.Error($"Tutorial gacha panel missing: {parts.FileName}/{PanelObject}; the tutorial draws without it");
            Fsm.DrawApprove = true;
            yield break;
        }
        panel.SetCharactersPicture(picture);
        panel.RollEvent += taboo => { if (!taboo) Fsm.DrawApprove = true; };
        panel.TopicEvent += (taboo, code) =>
        {
            if (taboo) return;
            ApiCall.GenerateTopicUrl(code, Replies.Handle<Model.Url>(u => { if (GachaRules.IsOpenableUrl(u.url)) VorelUtil.OpenURL(u.url); }, () => { }));
        };
        panel.InfoEvent += (taboo, id) => { if (!taboo && !_isOpenedDetail) Coroutine.Start(Detail(id)); };
        panel.LeafletEvent += (_, id, _) => SceneFront.Instance?.Leaflet.Show(id, "", 0, false, null);
        panel.Show();
    }

    /// <summary>A copy left by an earlier load in this scene goes, so the canvas holds one.</summary>
    private static void Replace(Behaviour? earlier)
    {
        if (earlier is not null) EngineObject.Destroy(earlier.GameObject);
    }

    private IEnumerator Detail(int scheduleId)
    {
        _isOpenedDetail = true;
        SceneFront.TryShowLoading(true, true);
        var wait = Replies.Wait<Model.GachaDetail>(cb => ApiCall.GetGachaDetail(scheduleId, cb));
        yield return wait;
        if (wait.Arrived) yield return Manager.Parts.Asset.InfoTabs.Load();
        SceneFront.TryShowLoading(false, true);
        if (wait.Arrived)
        {
            var closed = false;
            Manager.FrontCanvas.ShowInfo(wait.Value!, () => closed = true);
            while (!closed) yield return null;
        }
        _isOpenedDetail = false;
    }

    private IEnumerator End()
    {
        var version = Data.TutorialGachaResult?.draw_version ?? 0;
        var wait = Replies.Wait<Model.GachaResult>(cb => ApiCall.ConfirmTutorialGacha(version, cb));
        yield return wait;
        if (!wait.Arrived)
        {
            // Nothing was confirmed: the result stays with its buttons, so the player may submit again.
            SceneFront.TryShowLoading(false, true);
            Manager.ResultCanvas.SetButton(true, true);
            EndAction(false);
            yield break;
        }
        GameData.TuteeStep = Tutorial.Tutee.TutorialRadaduzoEnd;
        View.Tutorial?.SetActive(false);
        Manager.Root.SetEnable(false);
    }
}
