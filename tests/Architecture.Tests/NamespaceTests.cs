using System.Text.RegularExpressions;

namespace Architecture.Tests;

/// <summary>
/// A type of src/Game is either in one of the role namespaces, which hold the types the game names by role, or in
/// the namespace of its folder (Game.Settings for settings/, Game.MatchUi.Feel for match_ui/feel/): so a reader
/// tells the game's named types from code of our own by the namespace alone.
/// </summary>
public partial class NamespaceTests
{
    /// <summary>The role namespaces; a type of our own never goes in one of them.</summary>
    internal static readonly string[] RoleNamespaces =
        ["Contracts", "Extensions", "Gameplay", "Ranked", "UI", "UI.Pages.Lobby", "UI.Pages.Quests", "Utils", "Utils.Observer"];

    [Fact]
    public void Every_type_of_the_game_is_in_a_role_namespace_or_in_its_folders()
    {
        var game = Path.Combine(Repository.Root, "src", "Game");
        var wrong = new List<string>();
        foreach (var file in Directory.EnumerateFiles(game, "*.cs", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(game, file).Replace('\\', '/');
            if (relative.Split('/').Any(part => part is "bin" or "obj"))
            {
                continue;
            }

            var declared = Declared().Match(File.ReadAllText(file)) is { Success: true } m ? m.Groups[1].Value : "(none)";
            var folder = FolderNamespace(Path.GetDirectoryName(relative)!.Replace('\\', '/'));
            if (declared != folder && !RoleNamespaces.Contains(declared))
            {
                wrong.Add($"{relative}: namespace {declared}, expected {folder} (or a role namespace for a type the game names by role)");
            }
        }

        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    [Theory]
    [InlineData("", "Game")]
    [InlineData("settings", "Game.Settings")]
    [InlineData("match_ui/feel", "Game.MatchUi.Feel")]
    [InlineData("menu/pages/quests", "Game.Menu.Pages.Quests")]
    public void A_folder_names_its_namespace(string folder, string expected) => Assert.Equal(expected, FolderNamespace(folder));

    /// <summary>"Game" and the folder's segments in Pascal case, an underscore starting a new word.</summary>
    internal static string FolderNamespace(string folder) =>
        string.Join('.', new[] { "Game" }.Concat(folder.Split('/', StringSplitOptions.RemoveEmptyEntries)
            .Select(segment => string.Concat(segment.Split('_').Select(word => char.ToUpperInvariant(word[0]) + word[1..])))));

    [GeneratedRegex(@"^namespace ([\w.]+);", RegexOptions.Multiline)]
    private static partial Regex Declared();
}
