using Platform;
using Platform.Graphs;

namespace Vorel.GraphTasks
{
    /// <summary>A small task of a screen graph that may reach the root's scene manager on its agent.</summary>
    public abstract class SceneActionTask : ActionTask
    {
        private SceneManager? _manager;

        public SceneManager? Manager => _manager;

        protected override string? OnInit()
        {
            _manager = Agent.GetComponent<SceneManager>();
            return null;
        }

        /// <summary>Switches at once to <paramref name="scene"/>, without waiting and leaving the previous screen as it was recorded.</summary>
        public void SwitchScene(ISceneRootEnable scene)
        {
            if (_manager is not { } manager || ReferenceEquals(manager.LastScene, scene)) return;
            manager.LastScene?.SetEnable(false);
            manager.LastScene = scene;
            scene.SetEnable(true);
        }
    }

    /// <summary>Marks a footer entry as the current one, locked or not.</summary>
    public sealed class FooterActiveAction : SceneActionTask
    {
        public Global.FooterMenu Menu { get; set; }
        public bool IsLock { get; set; }

        protected override string DefaultLabel => $"Footer [{Menu}, {(IsLock ? "Lock" : "UnLock")}]";

        protected override void OnExecute()
        {
            Global.Manager.FooterActiveMenu(Menu, IsLock);
            EndAction(true);
        }
    }

    /// <summary>A leftover step of older graphs: it only logs.</summary>
    public sealed class HeaderTitleAction : SceneActionTask
    {
        protected override string DefaultLabel => "HeaderLabel";

        protected override void OnExecute()
        {
            Log.Debug("消しましょう！");
            EndAction(true);
        }
    }

    /// <summary>Plays a screen's music.</summary>
    public sealed class SceneAudioAction : SceneActionTask
    {
        public Sound.BGM Bgm { get; set; }

        protected override string DefaultLabel => $"Sound BGM [{Bgm}]";

        protected override void OnExecute()
        {
            SoundController.PlayBGM(Bgm);
            EndAction(true);
        }
    }
}

namespace Vorel.GraphBases
{
    /// <summary>A screen whose graph follows one enumeration of states: changing the state sends it as a typed event.</summary>
    public class BaseFSM<T>(GraphOwner? owner) where T : struct, Enum
    {
        private T _state;

        public GraphOwner? Owner => owner;
        public T CurrentState => _state;

        public void ChangeState(T change)
        {
            if (EqualityComparer<T>.Default.Equals(change, _state)) return;
            _state = change;
            owner?.SendEvent(string.Empty, change);
        }
    }

    /// <summary>A transition taken when the typed event of its state arrives.</summary>
    public abstract class BaseConditionEvent<T> : EventCondition<T> where T : struct, Enum
    {
        public T State { get; set; }

        protected override T Key => State;
    }

    /// <summary>A task that takes over the back button (under the creation key) while it runs; it ends only when told.</summary>
    public abstract class BaseActionTask : ActionTask
    {
        protected override void OnExecute() => Global.Manager.SetBackAction(Global.BackButtonKey.Creation, OnBack);

        protected virtual void OnBack() { }
    }
}
