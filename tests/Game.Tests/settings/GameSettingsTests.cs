/*
 * Exercises GameSettings.Load from defaults through overrides to refusals. Most tests go through
 * LoadWith, which reads the settings file in the test output directory and lays the given
 * command-line arguments over it. The default accounts are checked by deriving their keys again
 * from the seeds with KeyFromSeed, so file, seeds and addresses must agree. Faulty input has to
 * surface as a SettingsException whose Problems name the offending keys.
 */
using System.Text;
using Game.Settings;
using Nethereum.Signer;
using Nethereum.Util;

namespace Game.Tests.Settings;

public class GameSettingsTests
{
    private static GameSettings LoadWith(params string[] args) => GameSettings.Load(args, AppContext.BaseDirectory);

    [Fact]
    public void Defaults_DescribeTheEmbeddedSetup()
    {
        // No directory is given here, unlike in LoadWith, and the load must still yield a complete
        // set of defaults.
        var settings = GameSettings.Load([], null);

        Assert.Equal("http://127.0.0.1:5080/api/", settings.GameServer.GameServerApiBase);
        Assert.Equal("http://127.0.0.1:5080/match/api/", settings.GameServer.MatchApiBase);
        // Format "D" accepts only the hyphenated form without braces, so another spelling of a
        // GUID would fail.
        Assert.True(Guid.TryParseExact(settings.Rooms.ApplicationId, "D", out _));
        Assert.True(settings.Rooms.IsEmbedded);
        Assert.Equal("http://127.0.0.1:5080/DovraDoruve/", settings.Content.ContentFolderUrl);
        Assert.EndsWith("nest/bird/", settings.Site.BirdPageUrl, StringComparison.Ordinal);
        Assert.False(string.IsNullOrWhiteSpace(settings.Diagnostics.WalletClientStackMarker));
        Assert.False(string.IsNullOrWhiteSpace(settings.Diagnostics.ContentLoaderStackMarker));

        var chain = settings.Chain;
        string[] contracts =
        [
            chain.DvxTokenContractAddress, chain.SDvxTokenContractAddress, chain.TournamentContractAddress,
            chain.UsdcContractAddress, chain.EthContractAddress, chain.PriceProviderContractAddress,
            chain.ItemsContractAddress, chain.PowerUpActivatorContractAddress,
        ];
        // The address is also passed as the assertion message, so a failure shows which contract
        // has the wrong capitals.
        Assert.All(contracts, a => Assert.True(AddressUtil.Current.IsChecksumAddress(a), a));
        // Case is ignored because two spellings that differ only in capitals are the same address;
        // a contract address pasted twice would lower the count below eight.
        Assert.Equal(8, contracts.Distinct(StringComparer.OrdinalIgnoreCase).Count());
    }

    [Fact]
    public void DefaultDemoAccount_IsTheThrowawayDemoKeyOfItsSeedAndKeepsNoSignature()
    {
        var settings = LoadWith();
        // Derived here on its own rather than through DemoAccountSettings.KeyOf, so the two
        // derivations are compared with each other as well as with the address in the settings.
        var demoKey = KeyFromSeed("dovra-birds demo account");

        Assert.Equal(demoKey.GetPublicAddress(), settings.Demo.Address);
        Assert.Equal(demoKey.GetPrivateKey(), DemoAccountSettings.KeyOf(settings.Demo.KeySeed).GetPrivateKey());
        // Searches the raw text of the file, which also catches a signature under a key that the
        // loader would not expose.
        Assert.DoesNotContain("Signature", File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "settings.json")), StringComparison.Ordinal);
    }

    [Fact]
    public void DefaultBotWallets_AreTwentyDistinctChecksummedAddressesFromFixedSeeds()
    {
        var addresses = LoadWith().Bots.BirdAddresses;

        // Sequence equality checks order too: the seed ending in 1 must give the address at index
        // 0, and the one ending in 20 the address at index 19.
        var expected = Enumerable.Range(1, 20).Select(i => KeyFromSeed($"dovra-birds bot wallet {i}").GetPublicAddress());
        Assert.Equal(expected, addresses);
        Assert.Equal(20, addresses.Distinct(StringComparer.OrdinalIgnoreCase).Count());
        Assert.All(addresses, a => Assert.True(AddressUtil.Current.IsChecksumAddress(a), a));
    }

    [Fact]
    public void GameServerClientSettings_CarryTheDemoAccountAndTheStackMarkers()
    {
        // Only one marker is overridden. The other keeps its default, so the test shows that both
        // an overridden and a default value reach the GameServer section.
        var settings = LoadWith("--Diagnostics:ContentLoaderStackMarker=Engine.Remote");

        Assert.Equal(settings.Demo.Address, settings.GameServer.DemoAccountNumber);
        Assert.Equal(settings.Demo.KeySeed, settings.GameServer.DemoKeySeed);
        Assert.Equal(settings.Diagnostics.WalletClientStackMarker, settings.GameServer.WalletClientStackMarker);
        Assert.Equal("Engine.Remote", settings.GameServer.ContentLoaderStackMarker);
    }

    [Fact]
    public void CommandLine_OverridesTheFile()
    {
        // Covers three spellings: key=value in one argument, key and value as two arguments, and
        // the short name --room-server for Rooms:Server. The match address is given without a
        // final slash and must come back with one. Index 1 replaces the second bot address in
        // place, so the list still has 20 entries.
        var settings = LoadWith(
            "--Chain:RpcUrl=https://rpc.example.test/",
            "--GameServer:MatchApiBase", "http://10.0.0.7:8080/api",
            "--room-server", "10.0.0.2:5055",
            "--Bots:BirdAddresses:1=0x0000000000000000000000000000000000000001");

        Assert.Equal("https://rpc.example.test/", settings.Chain.RpcUrl);
        Assert.Equal("http://10.0.0.7:8080/api/", settings.GameServer.MatchApiBase);
        Assert.Equal("10.0.0.2:5055", settings.Rooms.Server);
        Assert.False(settings.Rooms.IsEmbedded);
        Assert.Equal("0x0000000000000000000000000000000000000001", settings.Bots.BirdAddresses[1]);
        Assert.Equal(20, settings.Bots.BirdAddresses.Count);
        Assert.Equal("http://127.0.0.1:5080/api/", settings.GameServer.GameServerApiBase);
    }

    [Fact]
    public void CommandLine_KeysOutsideTheSectionsAreLeftToOthers()
    {
        // A bare word and options without a section prefix must neither fail as unknown settings
        // nor alter the result, since the same command line also serves other readers.
        var settings = LoadWith("game-server", "--urls", "http://127.0.0.1:5080", "--verbose=true");

        Assert.True(settings.Rooms.IsEmbedded);
    }

    [Fact]
    public void CommandLine_AFlagWithoutValueDoesNotSwallowTheSettingAfterIt()
    {
        // --headless is followed by another option instead of a value. A parser that took the next
        // argument as its value would consume --room-server and lose the address.
        var settings = LoadWith("--headless", "--room-server", "127.0.0.1:5055", "--fast");

        Assert.Equal("127.0.0.1:5055", settings.Rooms.Server);
    }

    [Fact]
    public void CommandLine_ASettingWithoutValueIsAClearError()
    {
        // The key is the last argument, so nothing follows that could serve as its value.
        var ex = Assert.Throws<SettingsException>(() => LoadWith("--Chain:RpcUrl"));

        Assert.Contains("\"--Chain:RpcUrl\" has no value", ex.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each row holds one fault. Some values are malformed in themselves: an address that is too
    /// short, a URL without a scheme, port 70000 above the limit of 65535, or a blank string.
    /// Demo:Address is well formed but does not belong to the key of Demo:KeySeed. Misspelled or
    /// unsupported keys are refused as unknown instead of being ignored.
    /// </summary>
    [Theory]
    [InlineData("--Chain:ItemsContractAddress=0x123", "Chain:ItemsContractAddress")]
    [InlineData("--Chain:UsdcContractAddress=0x5FbDB2315678afecb367f032d93F642f64180aA3", "does not match its mixed-case checksum")]
    [InlineData("--Chain:RpcUrl=127.0.0.1:8545", "Chain:RpcUrl")]
    [InlineData("--Rooms:ApplicationId=not-a-guid", "Rooms:ApplicationId")]
    [InlineData("--Rooms:Server=localhost", "Rooms:Server")]
    [InlineData("--Rooms:Server=localhost:70000", "Rooms:Server")]
    [InlineData("--Demo:KeySeed= ", "Demo:KeySeed")]
    [InlineData("--Demo:Address=0x0000000000000000000000000000000000000001", "not Demo:Address's")]
    [InlineData("--Demo:Signature=0x1234", "Demo:Signature: unknown setting")]
    [InlineData("--Bots:BirdAddresses:5=0x89b674320FcEceb8F12e94Eab8327D6b45605465", "Bots:BirdAddresses:5")]
    [InlineData("--Site:BaseUrl=ftp://files.example.test/", "Site:BaseUrl")]
    [InlineData("--Diagnostics:WalletClientStackMarker= ", "Diagnostics:WalletClientStackMarker")]
    [InlineData("--Chain:RpcUrll=http://127.0.0.1:8545/", "Chain:RpcUrll: unknown setting")]
    [InlineData("--GameServer:DemoSignature=0x00", "GameServer:DemoSignature: unknown setting")]
    public void MalformedValue_IsRefusedNamingItsKey(string argument, string expected)
    {
        var ex = Assert.Throws<SettingsException>(() => LoadWith(argument));

        // One fault must give exactly one problem, without follow-on errors, and its text must
        // reach the exception message unchanged.
        var problem = Assert.Single(ex.Problems);
        Assert.Contains(expected, problem, StringComparison.Ordinal);
        Assert.Contains(problem, ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void EveryFaultyValue_IsReportedAtOnce()
    {
        // Two unrelated sections are broken, one by a bad value and one by an empty value, so
        // validation has to go on after the first problem.
        var ex = Assert.Throws<SettingsException>(() => LoadWith("--Chain:EthContractAddress=weth", "--Rooms:ApplicationId="));

        Assert.Equal(2, ex.Problems.Count);
        Assert.Contains(ex.Problems, p => p.StartsWith("Chain:EthContractAddress:", StringComparison.Ordinal));
        Assert.Contains(ex.Problems, p => p.StartsWith("Rooms:ApplicationId:", StringComparison.Ordinal));
    }

    [Fact]
    public void MissingOrBrokenFile_IsAClearError()
    {
        var directory = Directory.CreateTempSubdirectory("dovra-settings-");
        try
        {
            // The directory exists but is still empty, so this is the missing-file case; the
            // message must give the full path that was tried.
            var missing = Assert.Throws<SettingsException>(() => GameSettings.Load([], directory.FullName));
            Assert.Contains("was not found", missing.Message, StringComparison.Ordinal);
            Assert.Contains(Path.Combine(directory.FullName, GameSettings.FileName), missing.Message, StringComparison.Ordinal);

            // The JSON stops right after a property name, so the file is found but cannot be
            // parsed.
            File.WriteAllText(Path.Combine(directory.FullName, GameSettings.FileName), "{ \"Chain\": { \"RpcUrl\": ");
            var broken = Assert.Throws<SettingsException>(() => GameSettings.Load([], directory.FullName));
            Assert.Contains("could not be read", broken.Message, StringComparison.Ordinal);
        }
        finally
        {
            directory.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Uses the 32-byte Keccak hash of the seed's UTF-8 bytes directly as the private key, which
    /// makes the key and its address repeatable for a given seed. The final argument tells EthECKey
    /// that the bytes are a private key.
    /// </summary>
    private static EthECKey KeyFromSeed(string seed) =>
        new(Sha3Keccack.Current.CalculateHash(Encoding.UTF8.GetBytes(seed)), true);
}
