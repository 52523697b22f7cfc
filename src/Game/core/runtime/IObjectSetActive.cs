namespace Vorel.Interfaces;

/// <summary>Something a screen shows and hides without knowing what it is.</summary>
public interface IObjectSetActive
{
    void SetActive(bool active);
}
