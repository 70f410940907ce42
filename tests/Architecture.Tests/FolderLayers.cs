namespace Architecture.Tests;

/// <summary>Checks that a project's top-level folders use only folders below them in a given order of layers.</summary>
internal static class FolderLayers
{
    /// <summary>
    /// Each use of a folder at or above the using folder's layer, and each folder with sources that the order leaves
    /// out, as a line for the message; empty when the folders depend one way. A pair used both ways says so.
    /// </summary>
    public static IReadOnlyList<string> Violations(FolderGraph graph, IReadOnlyList<string> bottomUp)
    {
        var layer = bottomUp.Select((folder, i) => (folder, i)).ToDictionary(p => p.folder, p => p.i, StringComparer.Ordinal);
        var broken = graph.Folders
            .Where(f => !layer.ContainsKey(f))
            .Select(f => $"{f}/ has sources but no place in the order of layers: add it where it belongs")
            .ToList();
        foreach (var reference in graph.References.Where(r => layer.ContainsKey(r.From) && layer.ContainsKey(r.To) && layer[r.To] >= layer[r.From]))
        {
            var cycle = graph.Find(reference.To, reference.From) is { } back ? $" (and back: {back.File}:{back.Line} uses {back.Symbol}, a cycle)" : string.Empty;
            broken.Add($"{reference.From}/ uses {reference.To}/, a folder above it: {reference.File}:{reference.Line} uses {reference.Symbol}{cycle}");
        }

        broken.AddRange(graph.SplitTypes.Select(t => $"{t}: a type's parts live in one folder"));
        return broken;
    }
}
