using System.Collections;
using System.Reflection;
using Xunit;

namespace Vorel.Testing;

/// <summary>
/// The test runner keys a theory's rows by their values and skips a row that repeats one with only a line in its log,
/// so a copied row in a table of cases hides the case it was meant to be. Lists the repeats of an assembly's tables.
/// </summary>
internal static class TheoryTables
{
    public static List<string> Repeats(Assembly assembly)
    {
        var found = new List<string>();
        foreach (var type in assembly.GetTypes())
        foreach (var method in type.GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly))
        {
            if (method.GetCustomAttribute<TheoryAttribute>() is null) continue;
            var seen = new HashSet<string>();
            foreach (var row in Rows(type, method))
            {
                // Rows the runner cannot key by value run as one case, so they cannot be skipped.
                if (Key(row) is not { } key) continue;
                if (!seen.Add(key)) found.Add($"{type.FullName}.{method.Name}: {key}");
            }
        }
        return found;
    }

    private static IEnumerable<object?[]> Rows(Type type, MethodInfo method)
    {
        foreach (var inline in method.GetCustomAttributes<InlineDataAttribute>())
        foreach (var row in inline.GetData(method)) yield return row;
        foreach (var member in method.GetCustomAttributes<MemberDataAttribute>())
        {
            IEnumerable<object?[]>? rows;
            try
            {
                rows = member.GetData(method)?.ToList();
            }
            catch (Exception)
            {
                // A table that needs a running engine to be built is read by its own test.
                rows = null;
            }
            foreach (var row in rows ?? []) yield return row;
        }
    }

    private static string? Key(object?[]? row)
    {
        // [InlineData(null)] gives a null row: one null argument.
        if (row is null) return "(null)";
        var parts = new List<string>(row.Length);
        foreach (var value in row)
        {
            if (Part(value) is not { } part) return null;
            parts.Add(part);
        }
        return "(" + string.Join(", ", parts) + ")";
    }

    private static string? Part(object? value) => value switch
    {
        null => "null",
        string s => "\"" + s + "\"",
        Enum e => e.GetType().Name + "." + e,
        Type t => "typeof(" + t.FullName + ")",
        IFormattable f when value.GetType().IsPrimitive || value is decimal or DateTime or DateTimeOffset or TimeSpan or Guid =>
            value.GetType().Name + ":" + f.ToString(null, System.Globalization.CultureInfo.InvariantCulture),
        bool or char => value.GetType().Name + ":" + value,
        Array a => a.Cast<object?>().Select(Part).ToList() is var items && items.All(i => i is not null)
            ? "[" + string.Join(", ", items) + "]" : null,
        _ => null,
    };
}

/// <summary>No table of cases in this assembly repeats a row (the runner would skip the copy without failing).</summary>
public sealed class TheoryTableTests
{
    [Fact]
    public void No_table_of_cases_repeats_a_row()
    {
        var repeats = TheoryTables.Repeats(typeof(TheoryTableTests).Assembly);
        Assert.True(repeats.Count == 0, "repeated rows:\n" + string.Join("\n", repeats));
    }
}
