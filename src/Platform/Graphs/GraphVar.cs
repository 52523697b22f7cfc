using System.Reflection;

namespace Platform.Graphs;

/// <summary>A blackboard variable's name and type, declared once where code reads it, so a load can check the graph has it.</summary>
public interface IGraphVar
{
    string Name { get; }
    Type Type { get; }
}

/// <summary>A typed handle to one blackboard variable: <c>static readonly GraphVar&lt;int&gt; PageType = new("page_type");</c></summary>
public sealed class GraphVar<T>(string name) : IGraphVar
{
    public string Name { get; } = name;
    public Type Type => typeof(T);

    public override string ToString() => $"{Name} ({Type.Name})";
}

/// <summary>The check of the variables a class declares (its static <see cref="GraphVar{T}"/> fields) against a graph's blackboard.</summary>
public static class GraphVars
{
    /// <summary>Every variable <paramref name="holder"/> declares in a static field, public or not.</summary>
    public static IEnumerable<IGraphVar> Of(Type holder) =>
        holder.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy)
            .Where(f => typeof(IGraphVar).IsAssignableFrom(f.FieldType))
            .Select(f => f.GetValue(null))
            .OfType<IGraphVar>();

    /// <summary>What the blackboard lacks or holds as another type, one sentence each, naming the graph, the variable and the holder.</summary>
    public static List<string> Faults(Type holder, Blackboard board, string graph)
    {
        var faults = new List<string>();
        foreach (var v in Of(holder))
        {
            if (board.GetVariable(v.Name) is not { } declared)
                faults.Add($"graph '{graph}' has no variable '{v.Name}' ({v.Type.Name}) that {holder.FullName} reads");
            else if (!Fits(v.Type, declared.Type))
                faults.Add($"graph '{graph}' variable '{v.Name}' is {declared.Type.Name}, but {holder.FullName} reads it as {v.Type.Name}");
        }
        return faults;
    }

    // The rule graph task parameters bound to a variable follow: related types, or numbers and enums (they convert).
    private static bool Fits(Type wanted, Type declared) => BBParameter.Compatible(declared, wanted);
}
