namespace TestSupport;

/// <summary>Where the game's executable is: built beside the test project's output by its project reference.</summary>
internal static class GameExecutable
{
    /// <summary>src/DovraBirds/bin/(the test's configuration)/net10.0/dovra-birds.dll of this repository.</summary>
    public static string Path
    {
        get
        {
            // bin/<configuration>/<framework>/ of the test project.
            var configuration = System.IO.Path.GetFileName(System.IO.Path.GetDirectoryName(AppContext.BaseDirectory.TrimEnd(System.IO.Path.DirectorySeparatorChar)))!;
            var root = AppContext.BaseDirectory;
            while (!File.Exists(System.IO.Path.Combine(root, "DovraBirds.slnx")))
            {
                root = System.IO.Path.GetDirectoryName(root.TrimEnd(System.IO.Path.DirectorySeparatorChar)) ?? throw new InvalidOperationException("The repository root was not found.");
            }

            return System.IO.Path.Combine(root, "src", "DovraBirds", "bin", configuration, "net10.0", "dovra-birds.dll");
        }
    }
}
