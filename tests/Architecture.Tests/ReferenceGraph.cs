using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;

namespace Architecture.Tests;

/// <summary>
/// Which project reaches which: from the project files (what each may compile against, references passed on
/// included) or from the built assemblies (what each really uses). Nodes are project names.
/// </summary>
internal sealed class ReferenceGraph
{
    private readonly IReadOnlyDictionary<string, IReadOnlyList<string>> _edges;

    private ReferenceGraph(string kind, IReadOnlyDictionary<string, IReadOnlyList<string>> edges)
    {
        Kind = kind;
        _edges = edges;
    }

    /// <summary>What the graph was read from, for messages.</summary>
    public string Kind { get; }

    public static ReferenceGraph FromProjectFiles(IReadOnlyDictionary<string, ProjectFile> projects) =>
        new("project files", projects.Values.ToDictionary(p => p.Name, p => p.References, StringComparer.Ordinal));

    /// <summary>
    /// The references of our own built assemblies found in <paramref name="folder"/>; every one of
    /// <paramref name="required"/> must be there.
    /// </summary>
    public static ReferenceGraph FromAssemblies(string folder, IReadOnlyDictionary<string, ProjectFile> projects, IEnumerable<string> required)
    {
        var projectByAssembly = projects.Values.ToDictionary(p => p.AssemblyName, p => p.Name, StringComparer.Ordinal);
        var edges = new Dictionary<string, IReadOnlyList<string>>(StringComparer.Ordinal);
        foreach (var project in projects.Values)
        {
            var file = AssemblyFile(folder, project);
            if (File.Exists(file))
            {
                edges[project.Name] = [.. AssemblyReferences(file).Where(projectByAssembly.ContainsKey).Select(a => projectByAssembly[a])];
            }
        }

        var missing = required.Where(r => !edges.ContainsKey(r)).ToList();
        if (missing.Count > 0)
        {
            throw new InvalidOperationException(
                $"No built assembly beside the tests for {string.Join(", ", missing)}: give tests/Architecture.Tests a project reference to each.");
        }

        return new ReferenceGraph("built assemblies", edges);
    }

    /// <summary>The assembly file <paramref name="project"/> builds, where the tests' build put it.</summary>
    public static string AssemblyFile(string folder, ProjectFile project) => Path.Combine(folder, project.AssemblyName + ".dll");

    /// <summary>The names of the assemblies a built assembly references.</summary>
    public static IReadOnlyList<string> AssemblyReferences(string file)
    {
        using var stream = File.OpenRead(file);
        using var pe = new PEReader(stream);
        var metadata = pe.GetMetadataReader();
        return [.. metadata.AssemblyReferences.Select(h => metadata.GetString(metadata.GetAssemblyReference(h).Name))];
    }

    /// <summary>A shortest chain of references from <paramref name="from"/> to <paramref name="to"/>; null when there is none.</summary>
    public IReadOnlyList<string>? PathTo(string from, string to)
    {
        var cameFrom = new Dictionary<string, string>(StringComparer.Ordinal) { [from] = from };
        var queue = new Queue<string>([from]);
        while (queue.TryDequeue(out var node))
        {
            if (node == to && node != from)
            {
                var path = new List<string> { to };
                while (path[^1] != from)
                {
                    path.Add(cameFrom[path[^1]]);
                }

                path.Reverse();
                return path;
            }

            foreach (var next in _edges.TryGetValue(node, out var targets) ? targets : [])
            {
                if (cameFrom.TryAdd(next, node))
                {
                    queue.Enqueue(next);
                }
            }
        }

        return null;
    }
}
