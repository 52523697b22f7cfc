using System.Text.Json.Nodes;

namespace Vorel.TestServer;

/// <summary>
/// The tutorial's saved stage in the player record ("tutorial_progress_stage"): a new player starts at 0 when the server
/// puts new players in the tutorial, each progress report stores its stage, the done report stores the end (9999).
/// </summary>
public sealed class TutorialRoutes : IRouteModule
{
    public const int StartStage = 0;
    public const int EndStage = 9999;
    public const int LastStage = 18;

    /// <summary>The asset host's download lists the tutorial names (one bundle a line; the weapon download adds its own).</summary>
    public static readonly IReadOnlyDictionary<string, string[]> DownloadLists = new Dictionary<string, string[]>(StringComparer.Ordinal)
    {
        ["download_list_1"] = ["weapon-card-1"],
        ["download_list_2"] = ["weapon-card-2"],
        ["download_list_3"] = ["weapon-card-3"],
        ["download_list_4"] = ["weapon-card-101", "weapon-stand-m-101"],
        ["download_list_skip_2"] = ["weapon-card-2"],
        ["download_list_skip_4"] = ["weapon-card-101", "weapon-stand-m-101"],
        ["v219_downloadlist"] = ["weapon-card-2", "weapon-stand-m-2"],
        ["v219_downloadlist_skip"] = ["weapon-card-3", "weapon-stand-m-3"],
    };

    public string Name => "tutorial";

    /// <summary>A registration's new player: in the tutorial from its start, or done with it (the fixture record).</summary>
    public static void Enrol(RouteRequest r, Account account)
    {
        if (r.Server.NewPlayersInTutorial) r.Store.Transact(account, s => s.Player["tutorial_progress_stage"] = StartStage);
    }

    public static bool IsStage(long stage) => stage is >= StartStage and <= LastStage or EndStage;

    public void Map(RouteTable routes)
    {
        routes.Put("/tutorial/progress", r =>
        {
            if (r.Long("stage") is not { } stage || !IsStage(stage)) return RouteRequest.Error("Error", "チュートリアルの段階が正しくありません");
            r.Player(s => s.Player["tutorial_progress_stage"] = (int)stage);
            return [];
        }).Count("stage", 0, FieldBounds.Id);
        routes.Put("/tutorial/done", r =>
        {
            r.Player(s => s.Player["tutorial_progress_stage"] = EndStage);
            return new JsonObject();
        });
    }
}
