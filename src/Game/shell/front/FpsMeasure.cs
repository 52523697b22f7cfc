using Platform;

namespace ForeFront.UI;

/// <summary>The front layer's frame-rate meter: it removes itself as soon as it is made, so it never shows.</summary>
public sealed class FpsMeasure : Behaviour
{
    private static FpsMeasure? _instance;

    public static FpsMeasure? Instance => IsAlive(_instance) ? _instance : _instance = FindObjectOfType<FpsMeasure>();

    protected override void Awake() => Destroy(GameObject);

    /// <summary>Shows or hides the meter when there is one (there never is).</summary>
    public static void SetActive(bool isActive) => Instance?.GameObject.SetActive(isActive);
}
