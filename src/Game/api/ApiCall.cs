using System.Text;
using Api;
using Platform;
using Vorel;

/// <summary>
/// How the game talks to the server: the session (session id and cipher key, held in memory only), the
/// four senders every endpoint goes through, and registration, login and logout.
/// </summary>
public static partial class ApiCall
{
    public const int platformCode = 2;

    private static byte[]? _loginKeyBytes;
    private static string? _loginKeyFor;

    /// <summary>The built-in login key shared with the server (a build setting; never logged).</summary>
    public static string CipherPassword => BuildSettings.Current.LoginKey;

    public static byte[] CipherPasswordBytes
    {
        get
        {
            var key = CipherPassword;
            if (_loginKeyBytes is null || !ReferenceEquals(_loginKeyFor, key))
            {
                _loginKeyBytes = Encoding.UTF8.GetBytes(key);
                _loginKeyFor = key;
            }
            return _loginKeyBytes;
        }
    }

    // The session belongs to the run: a new engine starts logged out.
    private sealed class Session
    {
        public string? Id;
        public byte[]? CipherKey;
    }

    private static readonly EngineLocal<Session> Current = new();

    internal static string? sessionId
    {
        get => Current.Value.Id;
        private set => Current.Value.Id = value;
    }

    internal static byte[]? cipherKey
    {
        get => Current.Value.CipherKey;
        private set => Current.Value.CipherKey = value;
    }

    public static bool Loggedin => !string.IsNullOrEmpty(sessionId);

    public enum Platform
    {
        Ios = 1,
        Android = 2,
        Rakuten = 3,
    }

    /// <summary>The base of every request record: a fresh token per write, the same across its retries.</summary>
    public class ApiRequest
    {
        public string? request_token;

        public void SetRequestToken() => request_token = Guid.NewGuid().ToString("N");
    }

    public class LoginRequest : ApiRequest
    {
        public string? unique_key;
        public int platform;
        public string? device;
        public string? os_version;
        public string? app_version;
    }

    public class RegisterRequest : ApiRequest
    {
        public string? unique_key;
        public int platform;
        public string? app_version;
    }

    public static void RequestGet<T>(string url, ReplyHandler<T>? callback, bool showError = true, bool enableRetry = true, bool autoRetry = false,
        double timeout = WWWWrapper.timeout) where T : Model.ApiResponse =>
        RequestManager.SendRequest(HTTPMethods.Get, url, sessionId, null, cipherKey, callback, timeout, enableRetry, autoRetry, showError);

    public static void RequestPost<T>(string url, ApiRequest obj, ReplyHandler<T>? callback, bool showError = true, bool enableRetry = true,
        bool autoRetry = false, double timeout = WWWWrapper.timeout) where T : Model.ApiResponse
    {
        obj.SetRequestToken();
        RequestManager.SendRequest(HTTPMethods.Post, url, sessionId, obj, cipherKey, callback, timeout, enableRetry, autoRetry, showError);
    }

    public static void RequestPlainPost<T>(string url, ApiRequest obj, ReplyHandler<T>? callback, bool showError = true, bool enableRetry = true)
        where T : Model.ApiResponse
    {
        obj.SetRequestToken();
        RequestManager.SendRequest(HTTPMethods.Post, url, sessionId, obj, null, callback, WWWWrapper.timeout, enableRetry, false, showError);
    }

    public static void RequestPut<T>(string url, ApiRequest obj, ReplyHandler<T>? callback, bool showError = true, bool enableRetry = true,
        bool autoRetry = false) where T : Model.ApiResponse
    {
        obj.SetRequestToken();
        RequestManager.SendRequest(HTTPMethods.Put, url, sessionId, obj, cipherKey, callback, WWWWrapper.timeout, enableRetry, autoRetry, showError);
    }

    public static void Login(string uniqueKey, string device, string osVersion, string appVersion, ReplyHandler<Model.LoginResult>? callback)
    {
        Logout();
        var url = VorelConfig.Api.URL + "/login";
        var request = new LoginRequest
        {
            unique_key = uniqueKey,
            platform = platformCode,
            device = device,
            os_version = osVersion,
            app_version = appVersion,
        };
        cipherKey = CipherPasswordBytes;
        // The login reads refused replies ("Error" ones included) for their error_reason.
        RequestPost(url, request, Replies.Relay<Model.LoginResult>(callback, reply =>
        {
            // A reply without a session is a refusal: the session stays closed. With a reason the caller shows
            // it; without one the caller's wait fails, so the title shows its refusal instead of waiting for ever.
            if (reply.IsError() || string.IsNullOrEmpty(reply.session_id))
            {
                if (!string.IsNullOrEmpty(reply.error_reason)) callback?.Receive(reply);
                else callback?.Fail();
                return;
            }
            sessionId = reply.session_id;
            cipherKey = Convert.FromBase64String(reply.encryption_key ?? throw new InvalidDataException("login reply carries no encryption key"));
            Log.Debug($"user_id: {reply.user_id}");
            callback?.Receive(reply);
        }, readsErrors: true));
    }

    public static void Register(string uniqueKey, string appVersion, ReplyHandler<Model.RegisterResult>? callback)
    {
        Logout();
        var url = VorelConfig.Api.URL + "/register";
        var request = new RegisterRequest { unique_key = uniqueKey, platform = platformCode, app_version = appVersion };
        cipherKey = CipherPasswordBytes;
        RequestPost(url, request, callback);
    }

    /// <summary>Drops the session id; the key stays until the next login or registration replaces it.</summary>
    public static void Logout() => sessionId = null;

    /// <summary>Forgets the whole session, as at start (for a new run and for tests).</summary>
    internal static void ResetSession()
    {
        sessionId = null;
        cipherKey = null;
    }
}
