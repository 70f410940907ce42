/*
 * Checks the shared local chain from outside, through raw JSON-RPC calls instead of the game's
 * contract classes, so a fault there cannot hide a bad deployment. The fixture has already
 * deployed the contracts and funded the demo account before a test runs. The tests compare chain
 * id, contract code and balances with the settings and DevnetFunding.Demo, then exercise
 * DevnetDeployer's repeat deployment and its address check.
 */
using System.Numerics;
using Game.Chain.Devnet;
using Game.Settings;
using Utils;

namespace Game.Tests.Chain;

[Collection(DevnetCollection.Name)]
public sealed class DevnetTests(DevnetFixture fixture)
{
    [Fact]
    public async Task ChainIdIs137AndEveryContractHasCodeAtItsSettingsAddress()
    {
        Assert.Equal("0x89", (await RawRpc.CallAsync(fixture.RpcUrl, "eth_chainId")).GetString());
        foreach (var (setting, address) in DevnetDeployer.Order)
        {
            var code = (await RawRpc.CallAsync(fixture.RpcUrl, "eth_getCode", address(fixture.Chain), "latest")).GetString()!;
            // A node answers "0x" for an address without code, so only a longer string proves a
            // contract is there.
            Assert.True(code.Length > 2, $"no code at {setting} {address(fixture.Chain)}");
        }
    }

    [Fact]
    public async Task DemoAccountHoldsTokensAndEveryItemKind()
    {
        var demo = fixture.Settings.Demo.Address;

        // balanceOfBatch(address[],uint256[]) with the demo account 13 times and ids 0 to 12.
        var data = "0x4e1273f4" + RawRpc.Word(64) + RawRpc.Word(64 + (32 * 14)) + RawRpc.Word(13)
            + string.Concat(Enumerable.Repeat(RawRpc.Word(demo), 13)) + RawRpc.Word(13)
            + string.Concat(Enumerable.Range(0, 13).Select(i => RawRpc.Word(i)));
        var result = await RawRpc.CallAsync(fixture.RpcUrl, "eth_call", new { to = fixture.Chain.ItemsContractAddress, data }, "latest");
        var words = RawRpc.Words(result.GetString()!);
        // The reply is an ABI dynamic array: word 0 is the offset, word 1 the count (13 here) and
        // the balances follow, hence the skip of two.
        var balances = words.Skip(2).Take((int)words[1]).ToList();
        // GetValues returns the enum in ascending numeric order, which lines up with ids 0 to 12
        // in the request. A new item kind makes the lists differ in length until the 13s and the
        // 14 above are raised too.
        var expected = Enum.GetValues<Items>().Select(i => new BigInteger(DevnetFunding.Demo.Items[i])).ToList();
        Assert.Equal(expected, balances);

        // balanceOf(address) of each token.
        foreach (var (token, amount) in new[]
        {
            (fixture.Chain.DvxTokenContractAddress, DevnetFunding.Demo.Dvx),
            (fixture.Chain.SDvxTokenContractAddress, DevnetFunding.Demo.SDvx),
            (fixture.Chain.UsdcContractAddress, DevnetFunding.Demo.Usdc),
            (fixture.Chain.EthContractAddress, DevnetFunding.Demo.Weth),
        })
        {
            var balance = await RawRpc.CallAsync(fixture.RpcUrl, "eth_call", new { to = token, data = "0x70a08231" + RawRpc.Word(demo) }, "latest");
            Assert.Equal(amount, RawRpc.Words(balance.GetString()!)[0]);
        }
    }

    [Fact]
    public async Task DeployingAgainOnTheSameChainChangesNothing()
    {
        var deployer = new DevnetDeployer(fixture.RpcUrl, fixture.Chain);
        Assert.False(await deployer.DeployAsync("http://127.0.0.1/items/{id}.json"));
    }

    [Fact]
    public void SettingsThatNameOtherAddressesAreRefusedByName()
    {
        Assert.Empty(DevnetDeployer.MismatchedSettings(fixture.Settings.Chain));
        var polygon = fixture.Settings.Chain with { ItemsContractAddress = "0x1111111111111111111111111111111111111111" };
        // Only one address was changed, so exactly one mismatch may be reported, holding both the
        // setting's name and an address.
        var wrong = Assert.Single(DevnetDeployer.MismatchedSettings(polygon));
        Assert.Contains(nameof(ChainSettings.ItemsContractAddress), wrong, StringComparison.Ordinal);
        Assert.Contains("0xDc64a140Aa3E981100a9becA4E685f962f0cF6C9", wrong, StringComparison.Ordinal);
    }
}
