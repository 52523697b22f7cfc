/*
 * Plays a one-time animation on an object that Awake hides after filling in whichever references
 * are unset. Play shows the object, fires the trigger, then starts a coroutine that is handed the
 * animation name and the finish callback. Nothing here hides it afterwards, so that is left to the
 * caller.
 */
using System.Numerics;
using Platform;
using Platform.Animation;
using Vorel;

namespace Common;

/// <summary>A hidden effect that shows, plays its animation once and stays shown.</summary>
public sealed class OneShotEffect : Behaviour
{
    public const string PlayTrigger = "play";

    public RectTransform? rectTransform;
    public Animator? anim;
    public string oneShotAnimationName = "OneShotAnimation";

    protected override void Awake()
    {
        rectTransform ??= Transform as RectTransform;
        anim ??= GetComponent<Animator>();
        GameObject.SetActive(false);
    }

    public Vector2 LocalPosition
    {
        get => new(Transform.LocalPosition.X, Transform.LocalPosition.Y);
        // Setting also puts the local z back to 0.
        set => Transform.LocalPosition = new Vector3(value, 0);
    }

    public Vector2 AnchorPosition
    {
        get => rectTransform?.AnchoredPosition ?? Vector2.Zero;
        set
        {
            if (rectTransform is not null) rectTransform.AnchoredPosition = value;
        }
    }

    public void Play(Action? finish)
    {
        GameObject.SetActive(true);
        anim?.SetTrigger(PlayTrigger);
        Coroutine.Start(anim.WaitAnimation(oneShotAnimationName, finish));
    }
}
