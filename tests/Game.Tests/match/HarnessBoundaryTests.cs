using System.Reflection;
using Gameplay;
using Gameplay.Simulation;

namespace Game.Tests.Match;

/// <summary>The match harness is a tool of tests, benches and the executable: no product library may depend on it.</summary>
public class HarnessBoundaryTests
{
    public static TheoryData<string> ProductAssemblies => new()
    {
        typeof(RoomManager).Assembly.GetName().Name!,
        typeof(Engine.App).Assembly.GetName().Name!,
        typeof(Rooms.Client.RoomClient).Assembly.GetName().Name!,
        typeof(GameServer.GameServerHost).Assembly.GetName().Name!,
    };

    [Theory]
    [MemberData(nameof(ProductAssemblies))]
    public void Product_library_does_not_reference_the_match_harness(string assemblyName)
    {
        var harness = typeof(MatchSimulation).Assembly.GetName().Name;
        var references = Assembly.Load(assemblyName).GetReferencedAssemblies().Select(r => r.Name);

        Assert.DoesNotContain(harness, references);
    }
}
