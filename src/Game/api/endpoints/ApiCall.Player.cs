using Vorel;

/// <summary>The player, master-data and service-status endpoints the title flow needs first.</summary>
public static partial class ApiCall
{
    public class CheckServiceStatusRequest : ApiRequest
    {
        public string? unique_key;
    }

    public static void GetMyData(Action<Model.MyData>? callback) => RequestGet(VorelConfig.Api.URL + "/my/data", callback);

    public static void GetHomeMyData(Action<Model.MyData>? callback) => RequestGet(VorelConfig.Api.URL + "/my/data?home=1", callback);

    public static void GetMasterData(Action<Model.MasterDataSet>? callback) => RequestGet(VorelConfig.Api.URL + "/master_data", callback);

    /// <summary>Keeps a session key that is set; otherwise asks with the login key.</summary>
    public static void GetServiceStatus(Action<Model.ServiceStatus>? callback)
    {
        cipherKey ??= CipherPasswordBytes;
        RequestGet(VorelConfig.Api.URL + "/service_status", callback, showError: false);
    }

    /// <summary>Always asks with the login key, replacing a session key.</summary>
    public static void CheckServiceStatus(string uniqueKey, Action<Model.ServiceStatus>? callback)
    {
        cipherKey = CipherPasswordBytes;
        RequestPost(VorelConfig.Api.URL + "/service_status/check", new CheckServiceStatusRequest { unique_key = uniqueKey }, callback, showError: false);
    }
}
