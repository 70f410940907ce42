namespace Architecture.Tests;

/// <summary>Checks a rule "<c>from</c> never references <c>to</c>", directly or through other projects.</summary>
internal static class ReferenceRules
{
    /// <summary>Each chain of references that breaks the rule, as "A -> B -> C"; empty when it holds.</summary>
    public static IReadOnlyList<string> Violations(ReferenceGraph graph, IReadOnlyDictionary<string, ProjectFile> projects, string from, string to)
    {
        var forbidden = ProjectSets.Resolve(to, projects);
        var broken = new List<string>();
        foreach (var source in ProjectSets.Resolve(from, projects))
        {
            foreach (var target in forbidden.Where(t => t != source))
            {
                if (graph.PathTo(source, target) is { } path)
                {
                    broken.Add($"{string.Join(" -> ", path)} (in the {graph.Kind})");
                }
            }
        }

        return broken;
    }
}
