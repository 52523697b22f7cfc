namespace Potential;

/// <summary>The awakening screen's pages.</summary>
public enum SceneType
{
    Load = 0,
    TopMenu = 1,
    AwakeWeapon = 2,
    AwakeJob = 3,
    Tradition = 4,
    Materialization = 5,
}
