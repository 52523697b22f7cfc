/*
 * Carries the recipe steps of the crystal graph in one task class, with Kind choosing the step.
 * Load fetches the recipes and sets up their list, Confirm opens the cost window for
 * State.RecipeId, and Creation sends that id and shows the crystal made. The id links the steps:
 * it stays set from the choice through the creation, and returns to 0 on a refusal, a cancel or
 * the closing of the result.
 */
using System.Collections;
using Model;
using Vorel;

namespace Materia.Task;

/// <summary>
/// Recipes: the crystals the player can create with the number she owns, the confirmation with the items it costs
/// (short ones forbid it), the creation and its result. Opened from the workshop it leads back there.
/// </summary>
public sealed class ActionRecipe : MateriaActionTask
{
    public enum Type
    {
        Load = 0,
        List = 1,
        Confirm = 2,
        Creation = 3,
    }

    public const string Title = "記憶結晶 生成";
    public const string SubText = "アイテムから記憶結晶を生成します。生成する記憶結晶を選択してください。";
    public const string CreatedTitle = "上手に生成出来ました!!";

    public Type Kind { get; set; }

    protected override string DefaultLabel => "Recipe" + Kind;

    protected override void OnStart()
    {
        switch (Kind)
        {
            case Type.List:
                Navigation(Title, SubText, narrow: false);
                Canvas.Recipes.SetActive(true);
                Canvas.Recipes.Refresh();
                EndAction(true);
                break;
            case Type.Confirm:
                // An id without a known recipe opens no window and is cleared, so no choice is
                // left hanging.
                if (Data.GetRecipe(State.RecipeId) is { } recipe) Front.RecipeConfirm.Show(recipe, Data, ConfirmClose);
                else State.RecipeId = 0;
                EndAction(true);
                break;
            case Type.Load:
                SceneFront.TryShowLoading(true, true);
                Run(Load());
                break;
            default:
                SceneFront.TryShowLoading(true, true);
                Run(Creation());
                break;
        }
    }

    private IEnumerator Load()
    {
        var top = WhileTopShown();
        var wait = Replies.Wait<MaterialRecipeList>(ApiCall.GetMaterialRecipe);
        yield return wait;
        yield return top;
        if (!wait.Arrived)
        {
            // A failed load takes the same way out as the back button, which is why OnBack must
            // accept Load as well as List.
            OnBack();
            yield break;
        }
        Data.SetRecipeList(wait.Value!);
        Canvas.Recipes.SetActive(true);
        Canvas.Recipes.Setup();
    }

    private IEnumerator Creation()
    {
        var id = State.RecipeId;
        var wait = Replies.Wait<MaterialCompositionResult>(cb => ApiCall.ComposeMaterial(id, cb));
        yield return wait;
        // Nothing is made without the server's crystal: the recipe list stays as it was.
        if (!wait.Arrived || wait.Value!.user_material is not { } made)
        {
            State.RecipeId = 0;
            yield break;
        }
        Data.ComposeMaterial(wait.Value);
        var picture = Asset.Materias.LoadLarge(made.material_id, true, false);
        // Fetched anew because the creation may change what the recipes report. If this second
        // reply fails, the old list stays and the result is still shown, since the crystal already
        // exists.
        var again = Replies.Wait<MaterialRecipeList>(ApiCall.GetMaterialRecipe);
        yield return again;
        if (again.Arrived)
        {
            Data.SetRecipeList(again.Value!);
            Data.CreateSortRecipes();
        }
        while (!picture.complete) yield return null;
        // The loading cover stays up until the picture is complete, so the window opens with it
        // ready.
        SceneFront.TryShowLoading(false, true);
        Front.RecipeCreation.Show(CreatedTitle, made, picture, CreationClose);
    }

    public static void ConfirmClose(bool value)
    {
        // Yes keeps RecipeId, because Creation reads it after the event; no clears it.
        if (MateriaManager.State is not { } state) return;
        if (value) state.SendEvent(EventKey.RecipeCreation);
        else state.RecipeId = 0;
    }

    public static void CreationClose()
    {
        // Cleared only when the player closes the result, not when the creation succeeds.
        if (MateriaManager.State is { } state) state.RecipeId = 0;
    }

    protected override void OnStop(bool interrupted)
    {
        base.OnStop(interrupted);
        if (Kind is Type.Load or Type.Creation) SceneFront.TryShowLoading(false, true);
    }

    protected override void OnBack()
    {
        // Confirm and Creation ignore the back button, so a creation in progress is not abandoned.
        if (Kind is not (Type.List or Type.Load)) return;
        // Opened from the workshop, Leave goes back there, or to the formation menu when that
        // scene is not built; otherwise the crystal top is next.
        if (State.PreviousKey != SceneSendKey.Factory) State.SendEvent(EventKey.MateriaTop);
        else Leave();
    }
}
