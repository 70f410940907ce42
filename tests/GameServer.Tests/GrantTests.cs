/*
 * Grants birds, eggs and goggles to a freshly generated wallet before it first signs in, then
 * reads them back through the client. The starter bird is switched off so that the counts come
 * from the grant alone.
 */
using GameServer.Operations;
using Utils.Models.Responses;

namespace GameServer.Tests;

public sealed class GrantTests
{
    [Fact]
    public async Task AGrantArrivesWhenTheWalletSignsIn()
    {
        await using var server = await TestServer.Start(o => o with { StarterBird = false });
        var key = Nethereum.Signer.EthECKey.GenerateKey();
        var address = key.GetPublicAddress();
        // The address is granted in lower case while the key yields mixed case, so the grant must
        // be found whatever the casing.
        await Grants.GrantAsync(server.Host.Services.Database, address.ToLowerInvariant(), birds: 2, eggs: 3, GogglesType.Tier2, DateTimeOffset.UtcNow);
        var signature = (await server.SignIn(key)).Token;

        var auth = (await server.Client.GetAuth(signature)).Data!;
        // Eggs are listed with the birds: 2 + 3 = 5.
        Assert.Equal(5, auth.Birds!.Length);
        var birds = (await server.Client.GetBirds(signature)).Data!;
        Assert.Equal(2, birds.Count(b => !b.IsEgg));
        Assert.Equal(GogglesType.Tier2, Assert.Single((await server.Client.GetGoggles(signature)).Data!).Type);

        // A malformed address and a count of 101 birds are both rejected with an exception.
        await Assert.ThrowsAsync<ArgumentException>(() => Grants.GrantAsync(server.Host.Services.Database, "0x12", 1, 0, null, DateTimeOffset.UtcNow));
        await Assert.ThrowsAsync<ArgumentException>(() => Grants.GrantAsync(server.Host.Services.Database, address, 101, 0, null, DateTimeOffset.UtcNow));
    }
}
