namespace Vorel.Sort;

// The orders and filters the settings file stores by name. Only the members the device files name as
// defaults are here; the sort menus add the rest with these same values.

public static class WeaponSort
{
    public enum Order
    {
        Level = 2,
        Get = 17,
    }
}

public static class MateriaSort
{
    public enum Order
    {
        Get = 5,
    }
}

public static class RecipeSort
{
    public enum Order
    {
        Rarity = 1,
    }
}

public static class MiniMissionSort
{
    public enum Filter
    {
        All = 0,
    }
}
