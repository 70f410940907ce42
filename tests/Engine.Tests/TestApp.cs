using Engine.Hosting;

namespace Engine.Tests;

/// <summary>Small fixtures shared by the tests.</summary>
internal static class TestApp
{
    public static App Create(string? dataFolder = null, string? contentFolder = null, int seed = 1)
        => new(new AppOptions { Seed = seed, DataFolder = dataFolder, ContentFolder = contentFolder });

    public static string TempFolder()
    {
        var path = Path.Combine(Path.GetTempPath(), "engine-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        return path;
    }
}
