namespace Model;

/// <summary>The player's note as the server keeps it.</summary>
public class TrialNote : ApiResponse
{
    public string? text;
}
