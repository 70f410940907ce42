using WalletConnect.Wallet;

namespace WalletConnect.Tests;

/// <summary>Transactions in words: the contract and the call decoded from its ABI.</summary>
public class KeystoreAndAbiTests
{
    private const string Erc20Abi = """
        {"abi":[{"type":"function","name":"transfer","stateMutability":"nonpayable",
          "inputs":[{"name":"to","type":"address"},{"name":"amount","type":"uint256"}],"outputs":[{"name":"","type":"bool"}]}]}
        """;

    [Fact]
    public void AKnownContractsCallIsDescribedByNameFunctionAndArguments()
    {
        const string token = "0x9fE46736679d2D9a65F0992F2272dE9f3c7fa6e0";
        var describer = new AbiTransactionDescriber(
            new Dictionary<string, string> { ["DvxToken"] = token, ["Items"] = "0xDc64a140Aa3E981100a9becA4E685f962f0cF6C9" },
            new Dictionary<string, string> { ["DvxToken"] = Erc20Abi, ["Items"] = "not json" });
        Assert.Equal(1, describer.KnownContracts);

        var data = "0xa9059cbb" + "000000000000000000000000" + "70997970c51812dc3a010c7d01b50e0d17dc79c8" + "00000000000000000000000000000000000000000000000000000000000003e8";
        var lines = describer.Describe(token.ToLowerInvariant(), data);
        Assert.Equal($"Contract: DvxToken ({token.ToLowerInvariant()})", lines[0]);
        Assert.Equal("Call: transfer(to 0x70997970c51812dc3a010c7d01b50e0d17dc79c8, amount 1000)", lines[1], ignoreCase: true);

        Assert.Equal("Call: unknown function 0xdeadbeef", describer.Describe(token, "0xdeadbeef")[1]);
        Assert.Contains("do not decode", describer.Describe(token, "0xa9059cbb00")[1], StringComparison.Ordinal);
        Assert.Empty(describer.Describe("0x0000000000000000000000000000000000000001", data));
        Assert.Empty(describer.Describe(null, data));
    }
}
