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
/// The extra layer of an area row: the no-MP mark, the drop-up mark and the team icon. The template is a scene part
/// loaded once per visit; each row gets one copy, put under the row at <see cref="Sibling"/> (-1 leaves it in front).
/// </summary>
public sealed class ExternalAreaItemLayer : Behaviour
{
    public int Sibling = -1;
    [SerializeField, Required] private Image _mpZero = null!;
    [SerializeField, Required] private Image _dropUp = null!;
    [SerializeField, Required] private Image _team = null!;

    public const string MpZeroSprite = "mark_mp_zero";
    public const string DropUpSprite = "mark_drop_up";

    public bool MpZeroShown => _mpZero.GameObject.ActiveSelf;
    public bool DropUpShown => _dropUp.GameObject.ActiveSelf;
    public bool TeamShown => _team.GameObject.ActiveSelf;

    public ExternalAreaItemLayer Clone() => Instantiate(GameObject).GetComponent<ExternalAreaItemLayer>()!;

    public ExternalAreaItemLayer InsertAreaItem(AreaItem item) => Insert(item);

    public ExternalAreaItemLayer InsertRoomArea(RoomArea area) => Insert(area);

    /// <summary>Puts a copy under the host (keeping its placement) and hands it to the host.</summary>
    private ExternalAreaItemLayer Insert(IExternalAreaHost host)
    {
        var copy = Clone();
        copy.Transform.SetParent(host.Transform, false);
        if (Sibling >= 0) copy.Transform.SetSiblingIndex(Sibling);
        copy.GameObject.SetActive(true);
        host.AddExternal(copy);
        return this;
    }

    public void SetMP0(bool active) => Mark(_mpZero, MpZeroSprite, active);

    public void SetDropUp(bool active) => Mark(_dropUp, DropUpSprite, active);

    /// <summary>Shown exactly when there is a sprite.</summary>
    public void SetTeam(Platform.Rendering.Sprite? sprite)
    {
        _team.GameObject.SetActive(sprite is not null);
        if (sprite is null) return;
        _team.Sprite = sprite;
        _team.SetNativeSize();
    }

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
public sealed class ExternalMemberLayer : Behaviour
{
    public int Sibling = -1;
    [SerializeField, Required] private Image _team = null!;

    public bool TeamShown => _team.GameObject.ActiveSelf;

    public ExternalMemberLayer InsertRoomMember(RoomMember member)
    {
        var copy = Instantiate(GameObject).GetComponent<ExternalMemberLayer>()!;
        copy.Transform.SetParent(member.Transform, false);
        if (Sibling >= 0) copy.Transform.SetSiblingIndex(Sibling);
        copy.GameObject.SetActive(true);
        member.AddExternal(copy);
        return this;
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

/// <summary>The extra layer of a room-list card: its owner's team icon. One copy per pooled card, kept while it is reused.</summary>
public sealed class ExternalRoomLayer : Behaviour
{
    public int Sibling = -1;
    [SerializeField, Required] private Image _team = null!;

    public bool TeamShown => _team.GameObject.ActiveSelf;

    public ExternalRoomLayer InsertRoomMember(RoomItem item)
    {
        var copy = Instantiate(GameObject).GetComponent<ExternalRoomLayer>()!;
        copy.Transform.SetParent(item.Transform, false);
        if (Sibling >= 0) copy.Transform.SetSiblingIndex(Sibling);
        copy.GameObject.SetActive(true);
        item.AddExternal(copy);
        return this;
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
