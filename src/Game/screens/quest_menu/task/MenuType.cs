namespace QuestMenu.Task;

/// <summary>The quest menu's pages.</summary>
public enum MenuType
{
    Quest = 0,
    AreaBattle = 1,
}
