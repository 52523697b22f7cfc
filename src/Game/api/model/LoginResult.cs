/*
 * Holds what the client learns while opening a session: version check, service status,
 * registration and login. Classes derived from ApiResponse are replies, while the voice and blur
 * classes occur as array elements inside LoginResult. VersionCheckResult and ServiceStatus are
 * also nested in other replies, so a change to VersionCheckResult reaches both LoginResult and
 * RegisterResult. Fields keep the server's names and have no initialisers, so a value that is not
 * filled in stays 0, false or null.
 */
namespace Model;

/// <summary>The login reply: the session, versions, first-time hint flags, title voices and options.</summary>
public class LoginResult : ApiResponse
{
    public int user_id;
    public string? user_code;
    public string? session_id;
    /// <summary>
    /// Kept out of ToString along with session_id, because that text names user_id alone; extending
    /// it must not add either of them.
    /// </summary>
    public string? encryption_key;
    public int agreement_version;
    public int scenario_version;
    /// <summary>
    /// Separate from scenario_version; MyData and UserScenarioData carry a field of this same name.
    /// </summary>
    public int veskar3_scenario_version;
    public bool show_serial;
    public bool tutorial_popup_supply;
    public bool tutorial_popup_reinforce;
    public bool tutorial_popup_repair;
    public bool tutorial_popup_gacha;
    public bool tutorial_popup_login_bonus;
    public bool tutorial_popup_deck;
    public bool tutorial_popup_chat;
    public bool tutorial_popup_link;
    public bool tutorial_popup_item;
    public bool tutorial_popup_multi;
    public bool tutorial_popup_serial;
    public bool tutorial_popup_pvp;
    public bool tutorial_popup_guild;
    public bool tutorial_popup_material;
    public bool tutorial_popup_awakening;
    public bool tutorial_popup_factory;
    public bool tutorial_popup_house;
    public string? comic_url;
    public int title_picture_id;
    public string? april_fool_movie_file_name;
    public string? april_fool_after_movie_sheet_name;
    public string? april_fool_movie_start_image_url;
    public bool april_fool_reward_received;
    public LoginResult_Voice[]? voices;
    public LoginResult_Voice[]? title_voices;
    public BlurSetting[]? blur_settings;
    public BlurSize[]? blur_sizes;
    public UserOptions? user_options;
    public VersionCheckResult? version_check_result;

    // The session values are secrets: they must not reach a log through a record dump.
    public override string ToString() => $"LoginResult(user {user_id})";
}

public class LoginResult_Voice
{
    public int voice_asset_id;
    public int voice_id;
}

public class BlurSetting
{
    public int level;
    public double size;
    public int iteration;
}

public class BlurSize
{
    public double min;
    public double max;
}

/// <summary>
/// The three flags are independent values; none is computed here from another or from
/// recommended_version.
/// </summary>
public class VersionCheckResult : ApiResponse
{
    public bool need_update;
    public bool new_version;
    public bool recommended_update;
    public string? recommended_message;
    public string? recommended_version;
}

/// <summary>The registration reply; the login follows it.</summary>
public class RegisterResult : ApiResponse
{
    public ServiceStatus? service_status;
    public VersionCheckResult? version_check_result;
}

public class ServiceStatus : ApiResponse
{
    public int status_code;
    public string? commit_version;
    public string? maintenance_message;
}
