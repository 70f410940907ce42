/*
 * Finds the folder holding DovraBirds.slnx by climbing from the folder the tests run in, and keeps
 * the answer for later calls.
 */
namespace Architecture.Tests;

/// <summary>The repository the tests were built from.</summary>
internal static class Repository
{
    private static readonly Lazy<string> Found = new(Find);

    /// <summary>The folder that holds DovraBirds.slnx.</summary>
    public static string Root => Found.Value;

    private static string Find()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        // DirectoryInfo.Parent is null at the top of the drive, which ends the climb.
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "DovraBirds.slnx")))
        {
            dir = dir.Parent;
        }

        return dir?.FullName ?? throw new InvalidOperationException("The tests run outside the repository: no DovraBirds.slnx above " + AppContext.BaseDirectory);
    }
}
