namespace Model;

/// <summary>The base of every server reply: the error fields, the asset version and notices.</summary>
public class ApiResponse
{
    public string? error_message;
    public string? error_type;
    public string? error_reason;
    public int resource_version;
    public bool need_retry;
    public Notice[]? notices;

    public ApiResponse() { }

    public bool IsError() => !string.IsNullOrEmpty(error_type);
}

/// <summary>A message the server attaches to a reply, shown by the front layer's notice banner.</summary>
public class Notice
{
    public int icon_id;
    public string? title;
    public string? body;
    public int sound_id;
    public int voice_asset_id;
    public int voice_id;
}

/// <summary>The reply of endpoints that return nothing beyond the base fields.</summary>
public class EmptyResponse : ApiResponse
{
}
