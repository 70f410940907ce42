namespace Architecture.Tests;

/// <summary>The named sets of projects the reference rules speak of; a rule may also name a single project.</summary>
internal static class ProjectSets
{
    /// <summary>Every project under src/ except the executables, the harnesses and the build tools.</summary>
    public const string ProductLibraries = "product libraries";

    /// <summary>Every project of the repository.</summary>
    public const string AnyOfOurs = "any project of ours";

    /// <summary>Every project under tests/ or bench/, and the harnesses under src/.</summary>
    public const string TestsAndHarnesses = "tests, benches and harnesses";

    /// <summary>The executables: they may run harnesses (the bench and simulation subcommands), so they are no libraries.</summary>
    public static readonly IReadOnlySet<string> Executables = new HashSet<string>(StringComparer.Ordinal) { "DovraBirds" };

    /// <summary>Projects the build runs rather than ships (the contract-message source generator).</summary>
    public static readonly IReadOnlySet<string> BuildTools = new HashSet<string>(StringComparer.Ordinal) { "Contracts.Generator" };

    /// <summary>
    /// Harness projects kept under src/ (test kits, benches, simulations that the executable runs): each is named
    /// here when it is made, so that no product library may reach it.
    /// </summary>
    public static readonly IReadOnlySet<string> Harnesses = new HashSet<string>(StringComparer.Ordinal) { "Match.Simulation", "Rooms.TestKit", "Rooms.Bench" };

    /// <summary>The projects a set's name (or a project's own name) stands for.</summary>
    public static IReadOnlyList<string> Resolve(string set, IReadOnlyDictionary<string, ProjectFile> projects) => set switch
    {
        ProductLibraries => [.. projects.Values.Where(IsProductLibrary).Select(p => p.Name)],
        AnyOfOurs => [.. projects.Keys],
        TestsAndHarnesses => [.. projects.Values.Where(p => p.Area is "tests" or "bench" || Harnesses.Contains(p.Name)).Select(p => p.Name)],
        _ when projects.ContainsKey(set) => [set],
        _ => throw new ArgumentException($"\"{set}\" is neither a project of the repository nor a set of projects.", nameof(set)),
    };

    private static bool IsProductLibrary(ProjectFile project) =>
        project.Area == "src" && !Executables.Contains(project.Name) && !Harnesses.Contains(project.Name) && !BuildTools.Contains(project.Name);
}
