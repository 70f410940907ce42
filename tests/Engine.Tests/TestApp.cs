/*
 * Creates apps for the tests with a default seed of 1, so random draws repeat between runs; the
 * caller disposes the app.
 */
using Engine.Hosting;

namespace Engine.Tests;

/// <summary>Small fixtures shared by the tests.</summary>
internal static class TestApp
{
    public static App Create(string? dataFolder = null, string? contentFolder = null, int seed = 1)
        => new(new AppOptions { Seed = seed, DataFolder = dataFolder, ContentFolder = contentFolder });

    public static string TempFolder() => TestSupport.ScratchFolders.Create("engine");
}
