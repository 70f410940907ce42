using System.Xml.Linq;

namespace Architecture.Tests;

/// <summary>One project of the repository as its .csproj file says: where it lives and what it references.</summary>
/// <param name="Name">The project's name (its file name without ".csproj").</param>
/// <param name="Area">The repository folder it lives under: "src", "tests" or "bench".</param>
/// <param name="AssemblyName">The name of the assembly it builds.</param>
/// <param name="References">The names of the projects it references directly.</param>
internal sealed record ProjectFile(string Name, string Area, string AssemblyName, IReadOnlyList<string> References)
{
    /// <summary>The repository folders that hold projects.</summary>
    public static readonly string[] Areas = ["src", "tests", "bench"];

    /// <summary>Every project below <paramref name="root"/>'s project folders, by name.</summary>
    public static IReadOnlyDictionary<string, ProjectFile> ReadAll(string root)
    {
        var files = Areas
            .Select(area => Path.Combine(root, area))
            .Where(Directory.Exists)
            .SelectMany(folder => Directory.EnumerateFiles(folder, "*.csproj", SearchOption.AllDirectories))
            .Where(f => !IsBuildOutput(root, f))
            .ToList();
        var byPath = files.ToDictionary(Path.GetFullPath, f => Path.GetFileNameWithoutExtension(f), StringComparer.Ordinal);
        return files.Select(f => Read(root, f, byPath)).ToDictionary(p => p.Name, StringComparer.Ordinal);
    }

    private static ProjectFile Read(string root, string file, IReadOnlyDictionary<string, string> nameByPath)
    {
        var document = XDocument.Load(file);
        var folder = Path.GetDirectoryName(file)!;
        var references = new List<string>();
        foreach (var include in document.Descendants().Where(e => e.Name.LocalName == "ProjectReference").Select(e => (string?)e.Attribute("Include")))
        {
            var path = Path.GetFullPath(Path.Combine(folder, (include ?? string.Empty).Replace('\\', '/')));
            references.Add(nameByPath.TryGetValue(path, out var referenced)
                ? referenced
                : throw new InvalidOperationException($"{file} references {include}, which is no project of the repository."));
        }

        var name = Path.GetFileNameWithoutExtension(file);
        var assemblyName = document.Descendants().FirstOrDefault(e => e.Name.LocalName == "AssemblyName")?.Value.Trim();
        var area = Path.GetRelativePath(root, file).Replace('\\', '/').Split('/')[0];
        return new ProjectFile(name, area, string.IsNullOrEmpty(assemblyName) ? name : assemblyName, references);
    }

    private static bool IsBuildOutput(string root, string file) =>
        Path.GetRelativePath(root, file).Replace('\\', '/').Split('/').Any(part => part is "bin" or "obj");
}
