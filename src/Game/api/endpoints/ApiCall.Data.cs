/*
 * Turns a few player-state calls into HTTP requests: each method appends its path to
 * VorelConfig.Api.URL and passes the caller's callback on to the Request helper for that verb.
 * Bodies are small objects whose snake_case field names are the keys the server reads. Nothing is
 * kept between calls.
 */
using Vorel;

/// <summary>The endpoints the player stores send on their own: skill categories, the deck upload, the push token and the launch address.</summary>
public static partial class ApiCall
{
    /// <summary>
    /// Serves as the body where RequestPut needs an object but there is nothing to send.
    /// </summary>
    public class EmptyRequest : ApiRequest
    {
    }

    /// <summary>
    /// An element of user_decks, not a body sent by itself, so it has no ApiRequest base.
    /// </summary>
    public class UpdateUserDeckRequest
    {
        public int deck_type;
        public int sequence;
        public int user_job_id1;
        public int user_job_id2;
        public int user_job_id3;
        public int user_weapon_id1;
        public int user_weapon_id2;
        public int user_weapon_id3;
        public int user_picture_id1;
        public int user_picture_id2;
        public int user_picture_id3;
    }

    public class UpdateUserDecksRequest : ApiRequest
    {
        public UpdateUserDeckRequest[]? user_decks;
    }

    public class UpdatePushTokenRequest : ApiRequest
    {
        public int platform;
        public string? token;
    }

    public class SendLaunchParamsRequest : ApiRequest
    {
        public string? parameters;
    }

    public static void UpdateUserSkillCategory(Action<Model.EmptyResponse>? callback) =>
        RequestPut(VorelConfig.Api.URL + "/user_skill_categories/update", new EmptyRequest(), callback);

    public static void GetUserSkillCategory(Action<Model.UserSkillCategoryList>? callback) =>
        RequestGet(VorelConfig.Api.URL + "/user_skill_categories/", callback);

    public static void UpdateUserDecks(UpdateUserDecksRequest request, Action<Model.UpdateUserDecksResult>? callback) =>
        RequestPut(VorelConfig.Api.URL + "/user_decks/bulk_update", request, callback);

    /// <summary>Registers the device's push token with the server and hands it to the analytics client too.</summary>
    public static void UpdatePushToken(Platform platform, string token, Action<Model.EmptyResponse>? callback)
    {
        // Runs before the request goes out, so analytics has the token even if the server call
        // fails.
        Analytics.UpdatePushToken(token);
        RequestPut(VorelConfig.Api.URL + "/my/push_token", new UpdatePushTokenRequest { platform = (int)platform, token = token }, callback);
    }

    /// <summary>
    /// The timeout is passed by name here; the other calls in this group leave theirs to the
    /// helper.
    /// </summary>
    public static void SendLaunchParams(string parameters, Action<Model.EmptyResponse>? callback) =>
        RequestPost(VorelConfig.Api.URL + "/send/launch_params", new SendLaunchParamsRequest { parameters = parameters }, callback, timeout: 30);
}
