using Platform;

namespace BattleEngine.UI.Guild;

/// <summary>Hands the events of an overlay part's animator (the cut-in, the panel) to the overlay, which acts on them.</summary>
public sealed class GuildAnimationEvents : Behaviour
{
    [SerializeField, Required] private GuildResult _owner = null!;

    public void AnimationEvent(string value) => _owner.AnimationEvent(value);
}
