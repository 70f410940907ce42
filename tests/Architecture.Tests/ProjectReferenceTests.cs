namespace Architecture.Tests;

/// <summary>
/// Project references run one way: the shared protocol at the bottom, the server and the content builder beside
/// the game and never on it, tests and harnesses on top. Each rule is checked twice: in the project files (what a
/// project may compile against) and in the built assemblies (what it really uses). Add a rule as one more row.
/// </summary>
public class ProjectReferenceTests
{
    private static readonly Lazy<IReadOnlyDictionary<string, ProjectFile>> Projects = new(() => ProjectFile.ReadAll(Repository.Root));

    private static readonly Lazy<ReferenceGraph> Built = new(() => ReferenceGraph.FromAssemblies(
        AppContext.BaseDirectory, Projects.Value, ProjectSets.Resolve(ProjectSets.ProductLibraries, Projects.Value)));

    [Theory]
    [InlineData("ContentBuilder", "Game", "the content builder paints from the shared protocol, not from the client")]
    [InlineData("GameServer", "Game", "the server speaks the shared protocol and never compiles against the client")]
    [InlineData("Protocol", ProjectSets.AnyOfOurs, "the shared protocol stands on the base class library alone")]
    [InlineData(ProjectSets.ProductLibraries, ProjectSets.TestsAndHarnesses, "tests, benches and harnesses use the product, never the other way")]
    [InlineData(ProjectSets.ProductLibraries, "DovraBirds", "the executable sits on top of the libraries")]
    public void A_project_never_references_what_it_must_not(string from, string to, string why)
    {
        var broken = ReferenceRules.Violations(ReferenceGraph.FromProjectFiles(Projects.Value), Projects.Value, from, to)
            .Concat(ReferenceRules.Violations(Built.Value, Projects.Value, from, to))
            .ToList();

        Assert.True(broken.Count == 0, $"{from} must not reference {to}: {why}. Found:\n" + string.Join("\n", broken));
    }

    /// <summary>The graphs see the references there are, so a rule that holds does not hold for want of reading.</summary>
    [Fact]
    public void Both_graphs_see_the_references_there_are()
    {
        (string From, string To)[] there = [("Game", "Engine"), ("Game", "Protocol"), ("GameServer", "Protocol"), ("ContentBuilder", "Protocol"), ("WalletRelay", "WalletConnect")];
        var files = ReferenceGraph.FromProjectFiles(Projects.Value);

        Assert.All(there, r => Assert.True(files.PathTo(r.From, r.To) is not null && Built.Value.PathTo(r.From, r.To) is not null, $"{r.From} -> {r.To}"));
    }

    /// <summary>A reference that runs backwards two steps away, through a path written with backslashes, is found.</summary>
    [Fact]
    public void A_backwards_reference_through_another_project_is_found()
    {
        var root = TestSupport.ScratchFolders.Create("architecture");
        Write(root, "src/Lib/Lib.csproj", "..\\Mid\\Mid.csproj");
        Write(root, "src/Mid/Mid.csproj", "../../tests/Lib.Tests/Lib.Tests.csproj");
        Write(root, "src/App/App.csproj", "../Lib/Lib.csproj");
        Write(root, "tests/Lib.Tests/Lib.Tests.csproj");
        var projects = ProjectFile.ReadAll(root);

        var broken = ReferenceRules.Violations(ReferenceGraph.FromProjectFiles(projects), projects, ProjectSets.ProductLibraries, ProjectSets.TestsAndHarnesses);

        Assert.Equal(
            ["App -> Lib -> Mid -> Lib.Tests (in the project files)", "Lib -> Mid -> Lib.Tests (in the project files)", "Mid -> Lib.Tests (in the project files)"],
            broken.Order(StringComparer.Ordinal));
        Assert.Throws<ArgumentException>(() => ProjectSets.Resolve("NoSuchProject", projects));
    }

    private static void Write(string root, string path, params string[] references)
    {
        var file = Path.Combine(root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        var items = string.Concat(references.Select(r => $"<ProjectReference Include=\"{r}\" />"));
        File.WriteAllText(file, $"<Project Sdk=\"Microsoft.NET.Sdk\"><ItemGroup>{items}</ItemGroup></Project>");
    }
}
