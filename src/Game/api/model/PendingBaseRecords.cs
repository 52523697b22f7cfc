// Temporary copies of the shared base records, only as far as the domain records need them
// to compile. Removed when the API core lands.
namespace Model
{
    public class ItemQuantity
    {
        public string? description;
        public int item_id;
        public string? item_name;
        public int quantity;
    }

    public class Content
    {
    }

    public class AffectionGrowth
    {
    }

    public class ExpGrowth
    {
    }

    public class Leaflet
    {
        public int id; // asset id of the paged leaflet
        public string? title;
        public int index; // page to open first
        public string? label; // button label
        public int associated_object_id; // id of the thing the leaflet explains (part of its read mark)
    }

    public class KinemoCostumeMotion
    {
        public int weapon_costume_id;
        public bool damaged;
        public int model_id;
        public double pivot_x;
        public double pivot_y;
        public int viewer_position_x;
        public int viewer_position_y;
        public double viewer_scale;
        public int wait_motion_id;
        public int login_voice_id;
        public int login_voice_asset_id;
        public int login_motion_id;
        public int bored_motion_id;
        public int bored_voice_asset_id;
        public int bored_voice_id;
    }

    public class Banner
    {
    }

    public class Notification
    {
        public string? title;
        public string? body;
        public int gcm_id; // id on the device; a later record with the same id replaces the earlier one
        public int timestamp; // when it fires, Unix seconds
        public bool canceled; // withdraw the notification of this id instead
        public string? large_icon;
        public string? ticker;
        public string? sound;
        public string? vibrate;
        public string? summary;
    }

    public class HomeIcon
    {
    }

    public class EvolveCharacter
    {
    }

    public static class ContentType
    {
        public const string Weapon = "Weapon";
    }

    public static class Utility
    {
        public static string FormatUserName(Interfaces.IUserName value) =>
            string.Format(System.Globalization.CultureInfo.InvariantCulture, "[{0}]{1}", value.userTitle, value.userName);
    }
}

namespace Model.Interfaces
{
    public interface IWeapon
    {
        int BaseID { get; }
        int TextureID { get; }
        int VoiceID { get; }
    }

    public interface IItem
    {
        int ID { get; }
        int Amount { get; }
    }

    public interface IUserName
    {
        string? userTitle { get; }
        string? userName { get; }
    }
}

namespace Model.Expansions
{
    public interface IDummyInjection<T>
    {
        T DummyInjection();
    }
}
