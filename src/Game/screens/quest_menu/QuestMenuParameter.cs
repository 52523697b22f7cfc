/*
 * Carries the page that the quest menu's next opening should show, with Quest as the value after
 * Reset.
 */
namespace Vorel;

public sealed class QuestMenuParameter
{
    public QuestMenu.Task.MenuType menuType;
    public void Reset() => menuType = QuestMenu.Task.MenuType.Quest;
}
