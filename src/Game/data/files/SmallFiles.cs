using System.Globalization;
using Platform.Saves;

namespace Vorel;

/// <summary>"personal.dat": the device id (the login credential) and the player's user code.</summary>
public sealed class PersonalData : SaveData<PersonalData>
{
    public const string FileName = "personal.dat";

    public override string FilePath => InDataFolder(FileName);
    public override string? PassKey => FilePassword(FileName);

    private const string UuidTag = "h97wdK5IOfq0";

    public static string? UUID
    {
        get => Instance.Load<string?>(UuidTag, null);
        set => Instance.Save(UuidTag, value);
    }

    private const string PendingTag = "pendingDeviceId";

    /// <summary>
    /// The id a registration was sent with before its answer was kept: sent again, it brings the same account back
    /// instead of a second one.
    /// </summary>
    public static string? PendingUUID
    {
        get => Instance.Load<string?>(PendingTag, null);
        set => Instance.Save(PendingTag, value);
    }

    /// <summary>
    /// The file is there but its device id cannot be read (cut, overwritten, emptied): the account this device held
    /// cannot log in from here, and only a takeover brings it back.
    /// </summary>
    public static bool AccountUnreadable =>
        Instance.FileExists(null) && Instance.TryLoad<string?>(UuidTag, out _) is not (SaveReadStatus.Ok or SaveReadStatus.Missing);

    public static string? UserCode
    {
        get => Instance.Load<string?>("FZGbGfBnOSmv", null);
        set => Instance.Save("FZGbGfBnOSmv", value);
    }
}

/// <summary>"leaflet.dat": the information leaflets already seen.</summary>
public sealed class LeafletData : SaveData<LeafletData>
{
    public const string FileName = "leaflet.dat";

    public override string FilePath => InDataFolder(FileName);

    private static string Tag(int id, int number) =>
        number > 0 ? string.Create(CultureInfo.InvariantCulture, $"subscribed{id}.{number}") : string.Create(CultureInfo.InvariantCulture, $"subscribed{id}");

    /// <summary>True for no leaflet or id 0 (nothing to show), else whether it was marked seen.</summary>
    public static bool Subscribed(Model.Leaflet? leaflet) => leaflet is null || Subscribed(leaflet.id, leaflet.associated_object_id);

    public static bool Subscribed(int id, int number) => id == 0 || Instance.Load(Tag(id, number), false);

    public static bool Subscribed(int id) => Subscribed(id, 0);

    public static void Subscribe(Model.Leaflet? leaflet, bool flag)
    {
        if (leaflet is not null) Subscribe(leaflet.id, leaflet.associated_object_id, flag);
    }

    public static void Subscribe(int id, int number, bool flag) => Instance.Save(Tag(id, number), flag);

    public static void Subscribe(int id, bool flag) => Subscribe(id, 0, flag);
}

/// <summary>"bookshelf.dat": the reading state and bookmark of stories and comics.</summary>
public sealed class StoryData : SaveData<StoryData>
{
    public const string FileName = "bookshelf.dat";

    public enum State
    {
        Unread = 0,
        Reading = 1,
        Finished = 2,
    }

    public override string FilePath => InDataFolder(FileName);

    private static string Tag(string prefix, int id) => prefix + id.ToString(CultureInfo.InvariantCulture);

    public static State GetStoryState(int storyId) => Instance.Load(Tag("state_", storyId), State.Unread);

    public static void SaveStoryState(int storyId, State state) => Instance.Save(Tag("state_", storyId), state);

    public static int GetStoryPage(int storyId) => Instance.Load(Tag("bookmark_", storyId), 0);

    public static void SaveStoryPage(int storyId, int page) => Instance.Save(Tag("bookmark_", storyId), page);

    public static State GetComicState(int comicId) => Instance.Load(Tag("comic_state_", comicId), State.Unread);

    public static void SaveComicState(int comicId, State state) => Instance.Save(Tag("comic_state_", comicId), state);
}

/// <summary>"gacha_model.dat": the gacha schedules whose model presentation was already shown.</summary>
public sealed class GachaModelData : SaveData<GachaModelData>
{
    public const string FileName = "gacha_model.dat";

    public override string FilePath => InDataFolder(FileName);

    private static string Tag(int scheduleId) => "subscribed" + scheduleId.ToString(CultureInfo.InvariantCulture);

    public static bool Subscribed(int schedule_id) => Instance.Load(Tag(schedule_id), false);

    public static void Subscribe(int schedule_id, bool flag) => Instance.Save(Tag(schedule_id), flag);
}

/// <summary>"weapon_house.dat": the girl last selected in the weapon house.</summary>
public sealed class WeaponHouseData : SaveData<WeaponHouseData>
{
    public const string FileName = "weapon_house.dat";
    private const string SelectedWeaponId = "selected_weapon_id";

    public override string FilePath => InDataFolder(FileName);

    public static int GetLastSelectedUserWeaponId() => Instance.Load(SelectedWeaponId, 0);

    public static void SetLastSelectedUserWeaponId(int userWeaponId) => Instance.Save(SelectedWeaponId, userWeaponId);

    public static void ClearLastSelectedUserWeaponId() => Instance.Save(SelectedWeaponId, 0);
}
