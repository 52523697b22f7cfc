using Api;
using System.Collections;
using Platform;
using Vorel;

namespace TitleEngine.Task;

/// <summary>The title's last state: hands over to the tutorial, the downloader or the root scene.</summary>
public sealed class ActionFinish : TitleActionTask
{
    public const string TutorialScene = "Tutorial";
    public const string DownloaderManager = "Downloader";
    public const string RootScene = "Root";

    protected override string DefaultLabel => "Finish";

    protected override void OnExecute() => Run(Finish());

    private static IEnumerator Finish()
    {
        // The special event's movie plays once, before the next scene; its scenario sheet, when it names one, follows it.
        var login = TitleManager.Data?.Login;
        if (!EventOver(login, GameData.IsTutee))
        {
            if (EventMovie(login, GameData.IsTutee) is { } movie)
            {
                yield return Vorel.LinkTo.Actions.Movie.PlayMovieMain(movie);
            }
            if (EventSheet(login, GameData.IsTutee) is { } sheet)
            {
                UserManager.ScenarioType = ScenarioType.Epilogue;
                UserManager.PrologueName = null;
                UserManager.EpilogueName = sheet;
                Log.Info($"Title finished: the event's scenario {sheet}");
                ShellEvents.LoadScene(VorelManager.SceneName);
                while (true) yield return null;
            }
        }
        FinishMain();
        // The scene change ends the title; this state never ends by itself.
        while (true) yield return null;
    }

    /// <summary>Whether the special event is over for this player: a tutee never sees it, nor one who has its reward.</summary>
    public static bool EventOver(Model.LoginResult? login, bool tutee) => tutee || login is null || login.april_fool_reward_received;

    /// <summary>The event movie to play before leaving the title, or null.</summary>
    public static string? EventMovie(Model.LoginResult? login, bool tutee) =>
        EventOver(login, tutee) || string.IsNullOrEmpty(login!.april_fool_movie_file_name) ? null : login.april_fool_movie_file_name;

    /// <summary>The event's scenario sheet, played after its movie (or without one), or null.</summary>
    public static string? EventSheet(Model.LoginResult? login, bool tutee) =>
        EventOver(login, tutee) || string.IsNullOrEmpty(login!.april_fool_after_movie_sheet_name) ? null : login.april_fool_after_movie_sheet_name;

    /// <summary>The scene that follows the title for this player and list of changed bundles.</summary>
    public static string NextScene(bool tutee, int changedBundles) =>
        tutee ? TutorialScene : changedBundles > 0 ? DownloaderManager : RootScene;

    /// <summary>Whether the player goes on into the tutorial.</summary>
    public static bool GoesToTutorial()
    {
        if (!GameData.IsTutee) return false;
        if (Engine.Current.Content.Exists($"scenes/{TutorialScene}.json")) return true;
        // Until the tutorial scene is built the player goes on as one who has finished it.
        Log.Warning("The tutorial scene is not in this build; going on without it");
        return false;
    }

    public static void FinishMain()
    {
        var tutee = GoesToTutorial();
        if (!tutee)
        {
            DownloaderEngine.FileManager.ClearFiles();
            DownloaderEngine.FileManager.SetUpdateFile();
        }
        var next = NextScene(tutee, DownloaderEngine.FileManager.Files.Count);
        Log.Info($"Title finished: {next}");
        SceneFront.Instance?.IPXFlame?.SetActive(true);
        ShellEvents.LoadScene(next);
    }
}

/// <summary>The transfer-password panel's tasks.</summary>
public sealed class ActionPassword : TitleActionTask
{
    public enum Type
    {
        Standby = 0,
        Confirm = 1,
        Register = 2,
        Result = 3,
    }

    public const string ReissueTitle = "パスワード再登録";
    public const string ReissueQuestion = "パスワードは登録済みです！\n再登録しますか？\n\n再登録をすると今のパスワードは\n使えなくなります。\n\nセキュリティ上、\n今のパスワードの\n再表示はできません。";

    // Authored as "kind": the graph format keeps "type" for the task's class.
    [SerializeField] private Type _kind;

    public Type Kind { get => _kind; set => _kind = value; }

    private UI.Password Panel => Manager.Parts.UI.Password;

    protected override string DefaultLabel => _kind.ToString();

    protected override string? OnInit()
    {
        if (base.OnInit() is { } refused) return refused;
        if (_kind == Type.Standby)
        {
            Panel.Confirm.SetActive(false);
            Panel.Result.SetActive(false);
        }
        return null;
    }

    protected override void OnExecute()
    {
        switch (_kind)
        {
            case Type.Standby:
                PasswordStandby();
                EndAction(true);
                break;
            case Type.Confirm:
                SceneFront.TryShowLoading(true, true);
                Run(PasswordConfirm());
                break;
            case Type.Register:
                SceneFront.TryShowLoading(true, true);
                Run(PasswordRegister());
                break;
            default:
                EndAction(true);
                break;
        }
    }

    public void PasswordStandby()
    {
        Panel.State.Enable = false;
        Panel.State.Register = false;
    }

    private IEnumerator PasswordConfirm()
    {
        var reply = Replies.Wait<Model.UserAccountStatus>(ApiCall.GetUserAccountStatus);
        yield return reply;
        SceneFront.TryShowLoading(false, true);
        if (reply.Failed)
        {
            PasswordStandby();
            yield break;
        }
        if (reply.Value!.present) SceneFront.TryShowSelect(ReissueQuestion, ReissueTitle, ShowConfirm);
        else ShowConfirm(true);
    }

    public void ShowConfirm(bool value)
    {
        if (value) Panel.Confirm.SetActive(true);
        else PasswordStandby();
    }

    private IEnumerator PasswordRegister()
    {
        var reply = Replies.Wait<Model.UserAccount>(ApiCall.UpdateUserAccount);
        yield return reply;
        if (reply.Failed)
        {
            SceneFront.TryShowLoading(false, true);
            PasswordStandby();
            yield break;
        }
        Panel.Result.SetActive(true);
        Panel.Result.Setup(reply.Value!);
        SceneFront.TryShowLoading(false, true);
    }
}
