namespace Architecture.Tests;

/// <summary>
/// The top-level folders of src/Game depend one way: each uses only the folders below it in <see cref="GameLayers"/>,
/// so there is no cycle between them. The order is read from the sources bound as the compiler binds them.
/// </summary>
public class FolderDependencyTests
{
    /// <summary>
    /// src/Game's top-level folders, lowest first: settings and shared utilities, the shared widgets, the game-server
    /// client, the chain, the match's rules, then the views (appearance, sign-in and lobby, menu, match screens), the
    /// client's composition root over all of them, and the scene builders on top, which put the scenes together.
    /// </summary>
    internal static readonly string[] GameLayers =
        ["settings", "util", "ranked", "ui", "server", "chain", "match", "appearance", "signin", "menu", "match_ui", "client", "scenes"];

    /// <summary>The folders that may publish a service in a client's registry: the composition root, and the scene builders for what they build.</summary>
    internal static readonly string[] Publishers = ["client", "scenes"];

    private static readonly Lazy<FolderGraph> Game = new(() => FolderGraph.FromSources(
        Path.Combine(Repository.Root, "src", "Game"), "Game", new HashSet<string>(StringComparer.Ordinal) { "Engine.ServiceRegistry" }));

    [Fact]
    public void The_game_folders_depend_one_way()
    {
        Assert.Empty(Game.Value.Errors);
        var broken = FolderLayers.Violations(Game.Value, GameLayers);

        Assert.True(broken.Count == 0, "The folders of src/Game, lowest first, are " + string.Join(" < ", GameLayers) + ". Found:\n" + string.Join("\n", broken));
    }

    /// <summary>
    /// Services are made in one place: no code below the composition root puts anything in a client's registry (a
    /// component that registers itself, a service made on first use); it only reads what the root published.
    /// </summary>
    [Fact]
    public void Only_the_composition_root_and_the_scene_builders_publish_services()
    {
        var writes = Game.Value.WatchedUses
            .Where(u => !Publishers.Contains(u.From) && IsWrite(u.Symbol))
            .Select(u => $"{u.File}:{u.Line} calls {u.Symbol}")
            .ToList();

        Assert.True(writes.Count == 0, "Only " + string.Join(" and ", Publishers) + " publish services. Found:\n" + string.Join("\n", writes));
        Assert.Contains(Game.Value.WatchedUses, u => u.From == "client" && IsWrite(u.Symbol)); // the scan sees the root's own
    }

    /// <summary>The order docs/ARCHITECTURE.md draws (top first) is the order this test holds.</summary>
    [Fact]
    public void The_written_order_is_the_tested_order()
    {
        var doc = File.ReadAllLines(Path.Combine(Repository.Root, "docs", "ARCHITECTURE.md"));
        var start = Array.FindIndex(doc, l => l.StartsWith("scenes ", StringComparison.Ordinal));
        var drawn = doc.Skip(start).TakeWhile(l => l != "```").Select(l => l.Split(' ', 2)[0]).ToList();

        Assert.Equal(GameLayers.Reverse(), drawn);
    }

    /// <summary>The scan sees the references there are, so the rule does not hold for want of reading.</summary>
    [Theory]
    [InlineData("scenes", "match")]
    [InlineData("match_ui", "match")]
    [InlineData("menu", "server")]
    [InlineData("match", "util")]
    [InlineData("server", "settings")]
    public void The_scan_sees_the_references_there_are(string from, string to) => Assert.NotNull(Game.Value.Find(from, to));

    /// <summary>
    /// A use of a folder above is found however it is written: through a using, through the namespace both files share,
    /// by full name, through an alias, as a target-typed new, as an extension method or an attribute; a type split over
    /// two folders and a folder left out of the order are found too.
    /// </summary>
    [Theory]
    [InlineData("using High; namespace Low; class User { void Use() => Top.Touch(); }", "High.Top")]
    [InlineData("namespace Shared; class User { void Use() => Top.Touch(); }", "Shared.Top")]
    [InlineData("namespace Low; class User { void Use() => global::High.Top.Touch(); }", "High.Top")]
    [InlineData("using T = High.Top; namespace Low; class User { void Use() => T.Touch(); }", "High.Top")]
    [InlineData("namespace Low; class User { High.Box _box = new(); }", "High.Box")]
    [InlineData("using High; namespace Low; class User { int Use() => 3.Twice(); }", "High.Numbers.Twice(int)")]
    [InlineData("namespace Low; [High.Marked] class User { }", "High.MarkedAttribute.MarkedAttribute()")]
    public void A_use_of_a_folder_above_is_found(string low, string expected)
    {
        var project = Fixture(("low/User.cs", low));

        var graph = FolderGraph.FromSources(project, "FolderFixture");
        var broken = FolderLayers.Violations(graph, ["low", "high"]);

        Assert.Empty(graph.Errors);
        Assert.Equal(expected, Assert.Single(graph.References, r => r.From == "low").Symbol); // the first use found
        Assert.StartsWith("low/ uses high/, a folder above it: low/User.cs:1", Assert.Single(broken), StringComparison.Ordinal);
    }

    [Fact]
    public void A_cycle_a_split_type_and_a_folder_out_of_the_order_are_named()
    {
        var project = Fixture(
            ("low/User.cs", "namespace Shared; partial class Split { void Use() => Top.Touch(); }"),
            ("high/Back.cs", "namespace Shared; class Back { void Use() => new Split(); }"),
            ("high/Split.Part.cs", "namespace Shared; partial class Split { }"),
            ("loose/Loose.cs", "namespace Shared; class Loose { }"));

        var broken = FolderLayers.Violations(FolderGraph.FromSources(project, "FolderFixture"), ["low", "high"]);

        Assert.Equal(3, broken.Count);
        Assert.Contains(broken, b => b.StartsWith("loose/ has sources but no place", StringComparison.Ordinal));
        Assert.Contains(broken, b => b.StartsWith("low/ uses high/", StringComparison.Ordinal) && b.Contains("(and back: high/Back.cs:1", StringComparison.Ordinal));
        Assert.Contains("Shared.Split in high, low: a type's parts live in one folder", broken);
    }

    /// <summary>A registry call that writes: a value or a factory set, a value taken out, or one made there on first read.</summary>
    private static bool IsWrite(string member) =>
        member.Contains(".Set<", StringComparison.Ordinal) || member.Contains(".SetFactory<", StringComparison.Ordinal)
        || member.Contains(".Remove<", StringComparison.Ordinal) || member.Contains(".Get<T>(System.Func<T>", StringComparison.Ordinal);

    /// <summary>A project folder with the given files beside a folder "high" that declares what they use.</summary>
    private static string Fixture(params (string Path, string Source)[] files)
    {
        var root = TestSupport.ScratchFolders.Create("folders");
        (string, string)[] high =
        [
            ("high/Top.cs", "namespace High { public static class Top { public static void Touch() { } } } namespace Shared { public static class Top { public static void Touch() { } } }"),
            ("high/Box.cs", "namespace High; public sealed class Box { }"),
            ("high/Numbers.cs", "namespace High; public static class Numbers { public static int Twice(this int n) => 2 * n; }"),
            ("high/MarkedAttribute.cs", "namespace High; public sealed class MarkedAttribute : System.Attribute { }"),
        ];
        foreach (var (path, source) in high.Concat(files))
        {
            var file = Path.Combine(root, path);
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, source);
        }

        return root;
    }
}
