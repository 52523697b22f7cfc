using System.Collections;
using System.Globalization;
using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Bones;
using Platform.UI;

namespace Vorel;

/// <summary>Play-and-wait helpers and state tests over an animator.</summary>
public static class AnimatorExtensions
{
    /// <summary>Plays the state on the layer and calls back once it is no longer playing (checked from the next frame on).</summary>
    public static void PlayAnim(this Animator animator, string stateName, int layer = -1, Action? callback = null)
    {
        animator.Play(stateName, layer);
        Coroutine.Start(animator.CheckAnimationEnd(stateName, callback));
    }

    public static IEnumerator CheckAnimationEnd(this Animator animator, string stateName, Action? callback)
    {
        yield return null;
        while (animator.IsPlayingAnim(stateName)) yield return null;
        callback?.Invoke();
    }

    /// <summary>
    /// On layer 0: with no name, whether the current state is below its end; otherwise whether the named state is
    /// current and either loops or has not reached its end. A destroyed animator plays nothing.
    /// </summary>
    public static bool IsPlayingAnim(this Animator? animator, string? stateName)
    {
        if (animator is null || animator.IsDestroyed) return false;
        var info = animator.GetCurrentAnimatorStateInfo(0);
        if (string.IsNullOrEmpty(stateName)) return info.NormalizedTime < 1f;
        if (!info.IsName(stateName)) return false;
        return info.Loop || info.NormalizedTime < 1f;
    }

    /// <summary>Whether every layer that has the state is in it (or fading into it); true when no layer has it.</summary>
    public static bool IsAnimatorStateName(this Animator animator, string stateName)
    {
        var hash = Animator.StringToHash(stateName);
        for (var layer = 0; layer < animator.LayerCount; layer++)
        {
            if (!animator.HasState(layer, hash)) continue;
            var info = animator.IsInTransition(layer) ? animator.GetNextAnimatorStateInfo(layer) : animator.GetCurrentAnimatorStateInfo(layer);
            if (info.ShortNameHash != hash && info.FullPathHash != hash) return false;
        }
        return true;
    }

    public static bool IsParameter(this Animator? animator, string name)
    {
        if (animator is null) return false;
        foreach (var p in animator.Parameters)
        {
            if (p.Name == name) return true;
        }
        return false;
    }

    /// <summary>Sets the first parameter of that name from text; a text that does not read as the parameter's type changes nothing.</summary>
    public static void SetValue(this Animator? animator, string? name, string? value)
    {
        if (animator is null || string.IsNullOrEmpty(name) || value is null) return;
        AnimatorControllerParameter? parameter = null;
        foreach (var p in animator.Parameters)
        {
            if (p.Name != name) continue;
            parameter = p;
            break;
        }
        if (parameter is null) return;
        var id = parameter.NameHash;
        switch (parameter.Type)
        {
            case AnimatorControllerParameterType.Float when float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var f):
                animator.SetFloat(id, f);
                break;
            case AnimatorControllerParameterType.Int when int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i):
                animator.SetInteger(id, i);
                break;
            case AnimatorControllerParameterType.Bool when bool.TryParse(value, out var b):
                animator.SetBool(id, b);
                break;
            case AnimatorControllerParameterType.Trigger when bool.TryParse(value, out var t):
                if (t) animator.SetTrigger(id);
                else animator.ResetTrigger(id);
                break;
        }
    }

    /// <summary>Waits until the named state of layer 0 has played to its end, then calls back; ends silently when the animator goes.</summary>
    public static IEnumerator WaitAnimation(this Animator? animator, string animationName, Action? onEnd)
    {
        yield return null;
        while (true)
        {
            if (animator is null || animator.IsDestroyed) yield break;
            var info = animator.GetCurrentAnimatorStateInfo(0);
            if (info.IsName(animationName) && info.NormalizedTime >= 1f)
            {
                onEnd?.Invoke();
                yield break;
            }
            yield return null;
        }
    }
}

/// <summary>Target of animation events that set animator parameters, here or on other objects by key.</summary>
public sealed class AnimationEvent : Behaviour
{
    public string key = "";
    public Animator? animator;
    public AnimationEvent[] targets = [];

    protected override void Awake()
    {
        if (string.IsNullOrEmpty(key)) key = GameObject.Name;
        animator ??= GetComponent<Animator>();
    }

    /// <summary>"name,value" sets this object's animator; "key,name,value" sets the animator of every target with that key.</summary>
    public void SetAnimatorParameter(string text)
    {
        var fields = (text ?? "").Split(',');
        switch (fields.Length)
        {
            case 2:
                ParseAnimatorParameter(fields[0], fields[1]);
                break;
            case 3:
                foreach (var target in targets)
                {
                    if (target is not null && target.key == fields[0]) target.ParseAnimatorParameter(fields[1], fields[2]);
                }
                break;
        }
    }

    public void ParseAnimatorParameter(string parameter, string value)
    {
        if (animator is null || animator.IsDestroyed) animator = GetComponent<Animator>();
        animator?.SetValue(parameter, value);
    }
}

/// <summary>Feeds a float animator parameter from a field that a clip animates.</summary>
public sealed class AnimationParameter : Behaviour, IAnimatedComponent
{
    public Animator? animator;
    public string parameterName = "";
    public float parameterValue;
    [NotSerialized] public AnimatorControllerParameter? parameter;

    protected override void OnEnable() => Apply();

    public void OnDidApplyAnimationProperties() => Apply();

    private void Apply()
    {
        if (animator is null || string.IsNullOrEmpty(parameterName)) return;
        if (parameter is null || parameter.Name != parameterName)
        {
            parameter = null;
            foreach (var p in animator.Parameters)
            {
                if (p.Name != parameterName) continue;
                parameter = p;
                break;
            }
        }
        if (parameter is { Type: AnimatorControllerParameterType.Float })
        {
            animator.SetFloat(parameter.NameHash, parameterValue);
            return;
        }
        Log.Error(parameterName + (parameter is null ? " が見つかりません" : " は非対応の型です"));
    }
}

/// <summary>A scene event with one text argument.</summary>
public sealed class StringParameterEvent : UIEvent<string>;

/// <summary>Raises a scene-wired text event from an animation event.</summary>
#pragma warning disable CA1708 // the clips call EventParameter; the scene sets eventParameter
public sealed class AnimationStringEvent : Behaviour
#pragma warning restore CA1708
{
    public StringParameterEvent eventParameter = new();

    public void EventParameter(string text) => eventParameter.Invoke(text);
}

/// <summary>Components on an animated object that want to hear its state changes.</summary>
public interface IAnimatorStateEvent
{
    void OnAnimatorStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex);
    void OnAnimatorStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex);
    void OnAnimatorStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex);
    void OnAnimatorStateMove(Animator animator, AnimatorStateInfo stateInfo, int layerIndex);
    void OnAnimatorStateIK(Animator animator, AnimatorStateInfo stateInfo, int layerIndex);
}

/// <summary>Forwards a state's callbacks to the animator object's <see cref="IAnimatorStateEvent"/> components.</summary>
public sealed class AnimatorStateEvent : StateMachineBehaviour
{
    // Collected at entry, so components added mid-state hear from the next entry on.
    public List<IAnimatorStateEvent> components = [];

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        components = [.. animator.GetComponents<IAnimatorStateEvent>()];
        foreach (var c in components) c.OnAnimatorStateEnter(animator, stateInfo, layerIndex);
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        foreach (var c in components) c.OnAnimatorStateUpdate(animator, stateInfo, layerIndex);
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        foreach (var c in components) c.OnAnimatorStateExit(animator, stateInfo, layerIndex);
    }

    public void OnStateMove(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        foreach (var c in components) c.OnAnimatorStateMove(animator, stateInfo, layerIndex);
    }

    public void OnStateIK(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        foreach (var c in components) c.OnAnimatorStateIK(animator, stateInfo, layerIndex);
    }
}

/// <summary>Sets animator parameters from text when a state is entered, reaches a time, or is left.</summary>
public sealed class AnimatorStateParameter : StateMachineBehaviour
{
    [Serializable]
    public class Parameter
    {
        public string name = "";
        public string value = "";
    }

    [Serializable]
    public sealed class TimeParameter : Parameter
    {
        public bool execute;
        public float time;
    }

    public Parameter[] enterParameters = [];
    public Parameter[] exitParameters = [];
    public TimeParameter[] updateParameters = [];

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        foreach (var p in enterParameters) animator.SetValue(p.name, p.value);
        foreach (var p in updateParameters) p.execute = false;
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        foreach (var p in updateParameters)
        {
            if (p.execute || p.time > stateInfo.NormalizedTime) continue;
            p.execute = true;
            animator.SetValue(p.name, p.value);
        }
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        foreach (var p in exitParameters) animator.SetValue(p.name, p.value);
    }
}

/// <summary>Bounds of a bone figure, read from the renderer on its object.</summary>
public static class BoneAnimationExtension
{
    public static Vector3 GetBoundsCenter(this BoneAnimation animation) =>
        animation.GetComponent<BoneMeshRenderer>()?.Bounds is { } b ? new Vector3(b.Center, 0) : Vector3.Zero;

    public static Vector3 GetBoundsExtents(this BoneAnimation animation) =>
        animation.GetComponent<BoneMeshRenderer>()?.Bounds is { } b ? new Vector3(b.Width / 2, b.Height / 2, 0) : Vector3.Zero;

    /// <summary>The size of the figure's pictures in its own space, in a box that always holds the origin.</summary>
    public static Vector3 GetMeshVector(this BoneAnimation animation)
    {
        if (animation.GetComponent<BoneMeshRenderer>() is not { } renderer) return Vector3.Zero;
        var b = renderer.Bounds;
        var origin = animation.Transform.Position;
        var scale = animation.Transform.LossyScale;
        var sx = scale.X == 0 ? 1 : MathF.Abs(scale.X);
        var sy = scale.Y == 0 ? 1 : MathF.Abs(scale.Y);
        var left = MathF.Min(0, (b.XMin - origin.X) / sx);
        var right = MathF.Max(0, (b.XMax - origin.X) / sx);
        var bottom = MathF.Min(0, (b.YMin - origin.Y) / sy);
        var top = MathF.Max(0, (b.YMax - origin.Y) / sy);
        return new Vector3(right - left, top - bottom, 0);
    }
}
