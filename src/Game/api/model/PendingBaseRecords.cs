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

    /// <summary>
    /// Empty, but ReadScenarioResult.received_contents needs the type for its array.
    /// </summary>
    public class Content
    {
    }

    public class AffectionGrowth
    {
        public bool is_small_growth; // shown with a smaller effect
    }

    public class ExpGrowth
    {
    }

    /// <summary>
    /// Leaflet and the empty classes down to EvolveCharacter exist as types for fields of MyData;
    /// they offer no data to read.
    /// </summary>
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

    // Account, stamina, topic and home-information replies (owned by the API core; removed when it lands).
    public class MyAccount : ApiResponse
    {
        public bool resettable;
    }

    public class UserAccount : ApiResponse
    {
        public string? user_code;
        public string? user_name;
        public string? password;
    }

    public class UserAccountStatus : ApiResponse
    {
        public bool present;
    }

    public class TakeoverResult : ApiResponse
    {
        public bool result;
    }

    /// <summary>
    /// Carries mp without the cap and recovery timers that MyData.MpAt also uses, so later stamina
    /// cannot be worked out from this reply alone.
    /// </summary>
    public class MpRecoveryResult : ApiResponse
    {
        public int mp;
        public int diamond_amount;
    }

    /// <summary>
    /// Repeats three flags of MyData under the same names, without the rest of the player record.
    /// </summary>
    public class MyTopics : ApiResponse
    {
        public bool has_unread_topics;
        public bool has_unread_comics;
        public bool has_new_information;
    }

    public class Url : ApiResponse
    {
        public string? url;
    }

    public class Hint
    {
        public string? title;
        public string? body;
        public string? davu_character_id;
        public int davu_face_id;
    }

    /// <summary>
    /// Wraps the array in an ApiResponse, since Hint itself is a bare element; TipList does the
    /// same for Tip.
    /// </summary>
    public class HintList : ApiResponse
    {
        public Hint[]? hints;
    }

    public class Tip
    {
        public string? text;
    }

    public class TipList : ApiResponse
    {
        public Tip[]? tips;
    }

    public class Information
    {
        public string? image_url;
        public string? text;
        public string? link_to;
        public string? time;
        /// <summary>
        /// Independent of updated: nothing here stops both from being true.
        /// </summary>
        public bool is_new;
        public bool updated;
        public string? category;
        public int rest_day;
    }

    public class InformationBanner
    {
        public string? image_url;
        public string? link_to;
        public int rest_day;
    }

    public class InformationTab
    {
        public bool show_attention;
        public Information[]? information;
    }

    /// <summary>
    /// Topics and events come in two forms, as plain arrays and as tabs that add an attention flag;
    /// trouble information comes as a tab only.
    /// </summary>
    public class InformationData : ApiResponse
    {
        public Information[]? topics_information;
        public Information[]? event_information;
        public InformationBanner[]? information_banners;
        public InformationTab? topics_information_tab;
        public InformationTab? event_information_tab;
        public InformationTab? trouble_information_tab;
    }

    public static class ContentType
    {
        /// <summary>
        /// RewardContent.Weapon compares a reward's type with this text exactly, case included, so
        /// "weapon" would yield no master weapon.
        /// </summary>
        public const string Weapon = "Weapon";
    }

    public static class Utility
    {
        /// <summary>
        /// A title "Hero" and name "Ann" give "[Hero]Ann". A null title or name formats as empty
        /// text, so the brackets remain: "[]Ann".
        /// </summary>
        public static string FormatUserName(Interfaces.IUserName value) =>
            string.Format(System.Globalization.CultureInfo.InvariantCulture, "[{0}]{1}", value.userTitle, value.userName);
    }
}

namespace Model.Interfaces
{
    /// <summary>
    /// An interface cannot require a field, so a record implements this through properties beside
    /// its lower-case wire fields.
    /// </summary>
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
        /// <summary>
        /// May be null, as may userName; Utility.FormatUserName accepts both.
        /// </summary>
        string? userTitle { get; }
        string? userName { get; }
    }
}

namespace Model.Expansions
{
    /// <summary>
    /// T is not declared covariant, so an implementation for a derived class cannot be passed where
    /// the interface of its base class is expected.
    /// </summary>
    public interface IDummyInjection<T>
    {
        T DummyInjection();
    }
}
