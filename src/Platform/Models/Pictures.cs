namespace Platform;

/// <summary>Turns a picture name from authored data into whatever the backend draws (a texture object).</summary>
public interface IPictureResolver
{
    /// <summary>The picture of that name, or null when there is none.</summary>
    object? Resolve(string name);
}

/// <summary>
/// The one place models, bone figures and movies look their pictures up by name. Until a backend binds a
/// resolver every lookup is null, and the runtimes draw a solid coloured quad in the picture's place.
/// </summary>
public static class Pictures
{
    public static IPictureResolver? Resolver { get; set; }

    public static object? Find(string? name)
    {
        if (string.IsNullOrEmpty(name) || Resolver is null) return null;
        try { return Resolver.Resolve(name); }
        catch (Exception e)
        {
            Log.Exception(e, $"Picture '{name}' could not be resolved");
            return null;
        }
    }
}
