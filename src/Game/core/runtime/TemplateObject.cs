using Platform;

/// <summary>How a copy of a template is turned: like the place it is put at, or as the template itself.</summary>
public enum CloneMode
{
    FollowParent = 0,
    KeepRotate = 1,
}

/// <summary>
/// A reference to a template object named in scene data, from which screens make their repeated parts
/// (rows, icons, effects, page dots). Each clone is the caller's to destroy.
/// </summary>
[Serializable]
public sealed class TemplateObject
{
    public GameObject? gameObject;

    [NotSerialized] private Transform? _transform;

    public TemplateObject() { }

    public TemplateObject(GameObject template) => gameObject = template;

    public Transform Transform
    {
        get
        {
            if (!EngineObject.IsAlive(_transform) || _transform!.GameObject != gameObject)
                _transform = (gameObject ?? throw new InvalidOperationException("No template object is set")).Transform;
            return _transform;
        }
    }

    /// <summary>A copy at the root of the scene, at the world position of <paramref name="parent"/>.</summary>
    public GameObject Clone(Transform parent, CloneMode mode = CloneMode.FollowParent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var template = Transform;
        var copy = EngineObject.Instantiate(template.GameObject);
        copy.Transform.Position = parent.Position;
        copy.Transform.Rotation = mode == CloneMode.FollowParent ? parent.Rotation : template.Rotation;
        return copy;
    }

    public GameObject CloneAsChildren(Transform parent, CloneMode mode = CloneMode.FollowParent)
    {
        var copy = Clone(parent, mode);
        copy.Transform.SetParent(parent, worldPositionStays: true);
        return copy;
    }

    public GameObject CloneAsSibling(Transform sibling, CloneMode mode = CloneMode.FollowParent)
    {
        var copy = Clone(sibling, mode);
        copy.Transform.SetParent(sibling.Parent, worldPositionStays: true);
        return copy;
    }
}
