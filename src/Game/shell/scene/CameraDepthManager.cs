using Platform;

namespace Vorel.UI;

/// <summary>
/// A scene's camera depths, in list order. Lifting saves the current depths and puts camera i at
/// (old depth + i) / 100 + depth; resetting restores the last saved set.
/// </summary>
public sealed class CameraDepthManager : Behaviour
{
    private readonly Stack<float[]> _saved = new();

    [SerializeField] private List<float> depths = [];

    public IReadOnlyList<float> Depths => depths;

    /// <summary>Sets the scene's camera depths (scene data normally does).</summary>
    public void SetDepths(IEnumerable<float> values) => depths = [.. values];

    public float GetNowMinDepth() => depths.Count == 0 ? 0 : depths.Min();

    public float GetNowMaxDepth() => depths.Count == 0 ? 0 : depths.Max();

    public void OverrideCameraDepth(float depth)
    {
        _saved.Push([.. depths]);
        for (var i = 0; i < depths.Count; i++) depths[i] = (depths[i] + i) / 100f + depth;
        SceneFront.RefreshCameraSort();
    }

    public bool ResetCameraOverrideDepth()
    {
        if (_saved.Count == 0) return false;
        depths = [.. _saved.Pop()];
        SceneFront.RefreshCameraSort();
        return true;
    }
}
