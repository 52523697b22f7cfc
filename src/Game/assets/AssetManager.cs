namespace Vorel;

/// <summary>The asset manager's state that the request pipeline feeds (stand-in until asset delivery is built).</summary>
public sealed class AssetManager
{
    public static AssetManager Instance { get; } = new();

    /// <summary>The asset version list number the server announced last.</summary>
    public int apiVersion { get; set; }
}
