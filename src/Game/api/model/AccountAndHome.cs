using System.Numerics;

namespace Model;

public class MyAccount : ApiResponse
{
    public bool resettable; // the account may be reset
}

/// <summary>The account-transfer credentials the server issued.</summary>
public class UserAccount : ApiResponse
{
    public string? user_code; // the public code used for the transfer
    public string? user_name;
    public string? password; // shown to the player once, never stored

    // The transfer password is a secret: a record dump must not carry it into a log.
    public override string ToString() => $"UserAccount({user_code})";
}

public class UserAccountStatus : ApiResponse
{
    public bool present; // transfer credentials have been issued
}

public class TakeoverResult : ApiResponse
{
    public bool result; // the transfer succeeded
}

public class UserStatus : ApiResponse
{
    public bool active;
    public int accessed_time; // time of the last access
}

public class MpRecoveryResult : ApiResponse
{
    public int mp; // stamina after the recovery
    public int diamond_amount; // Diamonds left
}

/// <summary>The unread marks; each is copied into the player record.</summary>
public class MyTopics : ApiResponse
{
    public bool has_unread_topics;
    public bool has_unread_comics;
    public bool has_new_information;
}

public class Url : ApiResponse
{
    public string? url; // the address to open
}

public class Hint
{
    public string? title;
    public string? body;
    public string? davu_character_id; // which navigator picture set
    public int davu_face_id; // navigator expression
}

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
    public string? image_url; // banner picture
    public string? text;
    public string? link_to; // link string the home router opens on tap
    public string? time; // date text shown
    public bool is_new;
    public bool updated;
    public string? category;
    public int rest_day; // days left
}

public class InformationBanner
{
    public string? image_url;
    public string? link_to;
    public int rest_day;
}

public class InformationData : ApiResponse
{
    public Information[]? topics_information;
    public Information[]? event_information;
    public InformationBanner[]? information_banners;
    public InformationTab? topics_information_tab;
    public InformationTab? event_information_tab;
    public InformationTab? trouble_information_tab;
}

public class InformationList : ApiResponse
{
    public Information[]? information;
}

public class InformationTab
{
    public bool show_attention; // mark the tab
    public Information[]? information;
}

public class Banner
{
    public string? image_url;
    public string? link_to;
    public string? text;
    public int rest_day;
}

public class BannerList : ApiResponse
{
    public Banner[]? banners;
}

public class HomeIcon
{
    public string? image_url;
    public string? link_to;
    public bool show_attention; // mark the icon
}

/// <summary>A local notification the device schedules while the game is paused; kept by <see cref="gcm_id"/>.</summary>
public class Notification
{
    public string? title;
    public string? body;
    public int gcm_id; // a later record with the same id replaces the earlier one
    public int timestamp; // when it fires, Unix seconds
    public bool canceled; // cancel the scheduled notification of this id instead
    public string? large_icon;
    public string? ticker;
    public string? sound;
    public string? vibrate; // vibration pattern
    public string? summary;
}

public class EvolveCharacter
{
    public int asset_id; // asset of the evolution character picture
    public int image_id; // picture within it
}

/// <summary>How the leader weapon spirit is shown as a deformable 2D model in a costume.</summary>
public class KinemoCostumeMotion
{
    public int weapon_costume_id;
    public bool damaged; // the damaged variant
    public int model_id;
    public double pivot_x;
    public double pivot_y;
    public int viewer_position_x;
    public int viewer_position_y;
    public double viewer_scale;
    public int wait_motion_id; // idle motion
    public int login_voice_id;
    public int login_voice_asset_id;
    public int login_motion_id;
    public int bored_motion_id; // when left alone
    public int bored_voice_asset_id;
    public int bored_voice_id;
    public KinemoCostumeTapAction[]? kinemo_costume_tap_actions; // reactions to taps

    public Vector2 GetPivot() => new((float)pivot_x, (float)pivot_y);
}

public class KinemoCostumeTapAction
{
    public int motion_id;
    public int voice_asset_id;
    public int voice_id;
}

public class KinemoCTapMotionVoice
{
    public int kinemo_costume_motion_id;
    public int voice_asset_id;
    public int voice_id;
}

public class KinemoCWaitMotionVoice
{
    public int kinemo_costume_motion_id;
    public int voice_asset_id;
    public int voice_id;
}
