/*
 * Seeds each player's JSON document with an empty text, which the GET route reads and the POST
 * route replaces whole, both answering in the same one-field shape.
 */
using System.Text.Json.Nodes;

namespace Vorel.TestServer;

/// <summary>The trial note: one text per player, read and written back.</summary>
public sealed class TrialNoteRoutes : IRouteModule
{
    private const string Document = "trial_note";

    public string Name => Document;

    public void Map(RouteTable routes)
    {
        routes.Seed(Document, _ => new JsonObject { ["text"] = "" });
        routes.Get("/trial_note", r => Note(r.Player(s => s.Json(Document)["text"]?.GetValue<string>() ?? "")));
        routes.Post("/trial_note", r =>
        {
            // A post without the field stores an empty text, which clears the old note.
            var text = r.Text("text") ?? "";
            r.Player(s => s.Json(Document)["text"] = text);
            return Note(text);
        }).Text("text", FieldBounds.TextLength);
    }

    private static JsonObject Note(string text) => new() { ["text"] = text };
}
