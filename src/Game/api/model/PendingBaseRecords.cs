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
    }

    public class KinemoCostumeMotion
    {
    }

    public class Banner
    {
    }

    public class Notification
    {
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
