using Platform.Bundles;

namespace Vorel;

/// <summary>What a progress display reads of a running load.</summary>
public interface ILoadData
{
    string name { get; }
    int version { get; }
    float progress { get; }
}

/// <summary>The load record of one bundle; the record that completes an opening becomes the open record.</summary>
public sealed class AssetData : ILoadData
{
    public int counter;
    public string name { get; set; } = "";
    public int version { get; set; }
    public string? md5;
    public float progress { get; set; } = -1;
    public AssetBundle? bundle;

    public int RetainCount => counter;

    public void Retain() => counter++;

    public void Release() => counter = Math.Max(0, counter - 1);
}
