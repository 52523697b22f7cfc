using Platform;
using Platform.UI;

namespace Quest.UI.External;

/// <summary>A widget that carries one copy of the area-item layer (an area row, the room's area block).</summary>
public interface IExternalAreaHost
{
    Transform Transform { get; }
    bool AddedExternalLayer { get; }
    void AddExternal(ExternalAreaItemLayer layer);
}

/// <summary>
/// An extra layer whose template is loaded once per visit and copied under each host widget at <see cref="Sibling"/>
/// (-1 leaves it in front); every kind carries a team icon.
/// </summary>
public abstract class ExternalTeamLayer<TSelf> : Behaviour where TSelf : ExternalTeamLayer<TSelf>
{
    public int Sibling = -1;
    [SerializeField, Required] private Image _team = null!;

    public bool TeamShown => _team.GameObject.ActiveSelf;

    /// <summary>A shown copy under the host, keeping its placement.</summary>
    protected TSelf InsertCopy(Transform host)
    {
        var copy = Instantiate(GameObject).GetComponent<TSelf>()!;
        copy.Transform.SetParent(host, false);
        if (Sibling >= 0) copy.Transform.SetSiblingIndex(Sibling);
        copy.GameObject.SetActive(true);
        return copy;
    }

    /// <summary>Shown exactly when there is a sprite.</summary>
    public void SetTeam(Platform.Rendering.Sprite? sprite)
    {
        _team.GameObject.SetActive(sprite is not null);
        if (sprite is null) return;
        _team.Sprite = sprite;
        _team.SetNativeSize();
    }
}

/// <summary>
/// The extra layer of an area row: the no-MP mark, the drop-up mark and the team icon. Each row gets one copy.
/// </summary>
public sealed class ExternalAreaItemLayer : ExternalTeamLayer<ExternalAreaItemLayer>
{
    [SerializeField, Required] private Image _mpZero = null!;
    [SerializeField, Required] private Image _dropUp = null!;

    public const string MpZeroSprite = "mark_mp_zero";
    public const string DropUpSprite = "mark_drop_up";

    public bool MpZeroShown => _mpZero.GameObject.ActiveSelf;
    public bool DropUpShown => _dropUp.GameObject.ActiveSelf;

    public ExternalAreaItemLayer Clone() => Instantiate(GameObject).GetComponent<ExternalAreaItemLayer>()!;

    public ExternalAreaItemLayer InsertAreaItem(AreaItem item) => Insert(item);

    public ExternalAreaItemLayer InsertRoomArea(RoomArea area) => Insert(area);

    private ExternalAreaItemLayer Insert(IExternalAreaHost host)
    {
        host.AddExternal(InsertCopy(host.Transform));
        return this;
    }

    public void SetMP0(bool active) => Mark(_mpZero, MpZeroSprite, active);

    public void SetDropUp(bool active) => Mark(_dropUp, DropUpSprite, active);

    // The marks' pictures come with the screen's mark sheet; without it the mark keeps its authored plain look.
    private static void Mark(Image image, string sprite, bool active)
    {
        image.GameObject.SetActive(active);
        if (!active || QuestManager.Asset?.Marks.Get(sprite) is not { } found) return;
        image.Sprite = found;
        image.Color = Color.White;
        image.SetNativeSize();
    }
}

/// <summary>The extra layer of a room member's panel: her team's icon. One copy per panel, as the area layer.</summary>
public sealed class ExternalMemberLayer : ExternalTeamLayer<ExternalMemberLayer>
{
    public ExternalMemberLayer InsertRoomMember(RoomMember member)
    {
        member.AddExternal(InsertCopy(member.Transform));
        return this;
    }
}

/// <summary>The extra layer of a room-list card: its owner's team icon. One copy per pooled card, kept while it is reused.</summary>
public sealed class ExternalRoomLayer : ExternalTeamLayer<ExternalRoomLayer>
{
    public ExternalRoomLayer InsertRoomMember(RoomItem item)
    {
        item.AddExternal(InsertCopy(item.Transform));
        return this;
    }
}
