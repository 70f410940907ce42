/*
 * Reads the project files under src as XML and fails if any but DovraBirds has a ProjectReference
 * to the given harness.
 */
using System.Xml.Linq;

namespace Rooms.Tests;

/// <summary>The room service's harnesses stay out of the product: tests, benchmarks and the executable reference them, no library does.</summary>
public sealed class HarnessReferenceTests
{
    [Theory]
    [InlineData("Rooms.TestKit")]
    [InlineData("Rooms.Bench")]
    public void Only_the_executable_among_the_projects_in_src_references_a_room_harness(string harness)
    {
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        // Climbs from the test's output folder to the one holding the solution file. Parent is
        // null at the top of the drive, which ends the search with an exception.
        while (!File.Exists(Path.Combine(root.FullName, "DovraBirds.slnx")))
        {
            root = root.Parent ?? throw new InvalidOperationException("the repository root (DovraBirds.slnx) is not above the test's folder");
        }

        var referrers = Directory.GetFiles(Path.Combine(root.FullName, "src"), "*.csproj", SearchOption.AllDirectories)
            .Where(project => XDocument.Load(project).Descendants("ProjectReference")
                .Any(reference => Path.GetFileNameWithoutExtension(reference.Attribute("Include")?.Value) == harness))
            .Select(Path.GetFileNameWithoutExtension)
            .ToList();

        // Assert.All also passes on an empty list, so a harness that nothing in src references is
        // accepted.
        Assert.All(referrers, referrer => Assert.Equal("DovraBirds", referrer));
    }
}
