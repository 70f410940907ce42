/*
 * Checks that the C# message classes describe the compiled contracts, without needing a running
 * chain. Reflection collects the function and event classes by namespace, and their names,
 * parameter types and indexed flags are compared with the ABI in the contract artifacts.
 * Signatures written out by hand give a second source for selectors and topics. Further tests
 * build expected call data word by word from Keccak and Word and compare it with what Nethereum
 * encodes through CallData.
 */
using System.Numerics;
using System.Reflection;
using System.Text;
using System.Text.Json;
using Contracts;
using Game.Chain.Devnet;
using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;
using Nethereum.Hex.HexConvertors.Extensions;
using Nethereum.RPC.Eth.DTOs;
using Nethereum.Util;
using Activator = Contracts.PowerUpActivator;
using ItemsApi = Contracts.Items;
using Prices = Contracts.PriceProvider;

namespace Game.Tests.Chain;

public sealed class ContractMessageTests
{
    // Each namespace and the compiled contracts whose functions and events its messages describe.
    private static readonly Dictionary<string, string[]> ContractsOf = new()
    {
        ["Contracts"] = ["DovraTournaments", "SDVXTestToken", "DovraProxy"],
        ["Contracts.PriceProvider"] = ["PriceProvider", "DovraProxy"],
        ["Contracts.PowerUpActivator"] = ["PowerUpActivator", "DovraProxy"],
        ["Contracts.Items"] = ["ItemsContract", "DovraProxy"],
    };

    /// <summary>
    /// Finds the concrete message classes in the listed namespaces that derive from the given type.
    /// Classes whose names end in Base are left out, since they would otherwise be counted beside
    /// the classes derived from them and upset the totals.
    /// </summary>
    private static IEnumerable<Type> MessageTypes(Type baseType) =>
        typeof(PayForTournamentFunction).Assembly.GetTypes()
            .Where(t => t.Namespace is { } ns && ContractsOf.ContainsKey(ns) && !t.IsAbstract && baseType.IsAssignableFrom(t) && !t.Name.EndsWith("Base", StringComparison.Ordinal));

    /// <summary>
    /// The expected signatures are typed by hand, not built from the classes, so a wrong attribute
    /// cannot confirm itself. The canonical form has full type names such as uint256 and no spaces
    /// or parameter names; any deviation gives a different hash.
    /// </summary>
    public static TheoryData<Type, string> CanonicalFunctions => new()
    {
        { typeof(PayForTournamentFunction), "payForTournament(string,uint256,uint8)" },
        { typeof(ParticipationPaidFunction), "participationPaid(string,address)" },
        { typeof(DistributeRewardsFunction), "distributeRewards(address[],uint256[],uint256[],string[])" },
        { typeof(SetTokensFunction), "setTokens(address,address,address)" },
        { typeof(BalanceOfFunction), "balanceOf(address)" },
        { typeof(AllowanceFunction), "allowance(address,address)" },
        { typeof(ApproveFunction), "approve(address,uint256)" },
        { typeof(TransferFromFunction), "transferFrom(address,address,uint256)" },
        { typeof(MintFunction), "mint()" },
        { typeof(Prices.GetPricesFunction), "getPrices(uint256)" },
        { typeof(Prices.GetPriceInTokenFunction), "getPriceInToken(uint8,uint256)" },
        { typeof(Prices.PayInTokenFunction), "payInToken(uint8,uint256,address)" },
        { typeof(Prices.PaymentsConsumerFunction), "PAYMENTS_CONSUMER()" },
        { typeof(Activator.ActivateFunction), "activate(uint8)" },
        { typeof(Activator.ActivateQuestSwitcherFunction), "activateQuestSwitcher(uint8,uint256,uint256,uint256)" },
        { typeof(Activator.LockedItemsByOwnerFunction), "lockedItemsByOwner(address,uint256)" },
        { typeof(Activator.SwitchPowerUpFunction), "switchPowerUp(uint8,bool,uint256,uint8)" },
        { typeof(ItemsApi.BalanceOfFunction), "balanceOf(address,uint256)" },
        { typeof(ItemsApi.BalanceOfBatchFunction), "balanceOfBatch(address[],uint256[])" },
        { typeof(ItemsApi.SafeBatchTransferFromFunction), "safeBatchTransferFrom(address,address,uint256[],uint256[],bytes)" },
        { typeof(ItemsApi.SetURIFunction), "setURI(string)" },
        { typeof(ItemsApi.DefaultAdminRoleFunction), "DEFAULT_ADMIN_ROLE()" },
        { typeof(ItemsApi.SupportsInterfaceFunction), "supportsInterface(bytes4)" },
        { typeof(ItemsApi.UpgradeToAndCallFunction), "upgradeToAndCall(address,bytes)" },
    };

    /// <summary>
    /// Indexed flags are not part of an event signature, so a wrong flag would pass here; the
    /// comparison with the compiled contracts catches it.
    /// </summary>
    public static TheoryData<Type, string> CanonicalEvents => new()
    {
        { typeof(PaidEventDTO), "Paid(address,string,uint256)" },
        { typeof(Prices.PaidEventDTO), "Paid(uint8,uint256,uint256,address)" },
        { typeof(RewardsDistributedEventDTO), "RewardsDistributed(address,string,uint256,uint256)" },
        { typeof(TransferEventDTO), "Transfer(address,address,uint256)" },
        { typeof(Activator.PowerUpActivatedEventDTO), "PowerUpActivated(uint8,address)" },
        { typeof(Activator.QuestSwitcherActivatedEventDTO), "QuestSwitcherActivated(uint8,address,uint256,uint256,uint256)" },
        { typeof(ItemsApi.TransferBatchEventDTO), "TransferBatch(address,address,address,uint256[],uint256[])" },
        { typeof(ItemsApi.UriEventDTO), "URI(string,uint256)" },
        { typeof(ItemsApi.RoleGrantedEventDTO), "RoleGranted(bytes32,address,address)" },
        { typeof(ItemsApi.UpgradedEventDTO), "Upgraded(address)" },
    };

    [Theory]
    [MemberData(nameof(CanonicalFunctions))]
    public void FunctionSelectorIsTheHashOfTheCanonicalSignature(Type message, string signature)
    {
        // A selector is the first four bytes of the hash, which is eight hexadecimal digits.
        Assert.Equal(Keccak(signature)[..8], ABITypedRegistry.GetFunctionABI(message).Sha3Signature);
    }

    [Theory]
    [MemberData(nameof(CanonicalEvents))]
    public void EventTopicIsTheHashOfTheCanonicalSignature(Type message, string signature)
    {
        // An event topic keeps the whole 32-byte hash, so nothing is cut off here.
        Assert.Equal(Keccak(signature), ABITypedRegistry.GetEvent(message).Sha3Signature);
    }

    [Fact]
    public void EveryMessageNamesAFunctionOrEventOfItsCompiledContract()
    {
        var functions = MessageTypes(typeof(FunctionMessage)).ToList();
        var events = MessageTypes(typeof(IEventDTO)).ToList();

        // The interfaces: 13 tournament + 12 token + 11 group functions in Contracts, 11 + 11, 11 + 11 and 18 + 11.
        Assert.Equal(
            new Dictionary<string, int> { ["Contracts"] = 36, ["Contracts.PriceProvider"] = 22, ["Contracts.PowerUpActivator"] = 22, ["Contracts.Items"] = 29 },
            functions.GroupBy(t => t.Namespace!).ToDictionary(g => g.Key, g => g.Count()));
        // The totals are fixed because the loops below only look at classes that were found: a
        // deleted or misplaced class would otherwise go unnoticed. Adding or removing a message
        // means changing these numbers.
        Assert.Equal(
            new Dictionary<string, int> { ["Contracts"] = 8, ["Contracts.PriceProvider"] = 5, ["Contracts.PowerUpActivator"] = 7, ["Contracts.Items"] = 8 },
            events.GroupBy(t => t.Namespace!).ToDictionary(g => g.Key, g => g.Count()));

        foreach (var type in functions)
        {
            var abi = ABITypedRegistry.GetFunctionABI(type);
            var signature = $"{abi.Name}({string.Join(',', abi.InputParameters.Select(p => p.Type))})";
            // The check runs one way: a message must exist in one of the namespace's contracts,
            // but a contract function without a message is only noticed through the totals above.
            Assert.True(CompiledSignatures(type.Namespace!, "function").Contains(signature), $"{type.FullName}: {signature} is not a function of {string.Join('/', ContractsOf[type.Namespace!])}");
        }

        foreach (var type in events)
        {
            var abi = ABITypedRegistry.GetEvent(type);
            var signature = $"{abi.Name}({string.Join(',', abi.InputParameters.Select(p => p.Type))})";
            Assert.True(CompiledSignatures(type.Namespace!, "event").Contains(signature), $"{type.FullName}: {signature} is not an event of {string.Join('/', ContractsOf[type.Namespace!])}");
            var indexed = abi.InputParameters.Select(p => p.Indexed).ToList();
            // Indexed parameters travel in the topics and the others in the data, so one wrong
            // flag would make the decoder read values from the wrong place although the topic
            // matches. The flags are compared in parameter order.
            Assert.Equal(CompiledIndexed(type.Namespace!, signature), indexed);
        }
    }

    [Fact]
    public void TheTwoBalanceOfAndTheTwoPaidAreApart()
    {
        // The name is the same but the parameters differ, (address) against (address,uint256), so
        // the selectors differ too. Both are written as literals, independent of the Keccak
        // helper.
        Assert.Equal("70a08231", ABITypedRegistry.GetFunctionABI<BalanceOfFunction>().Sha3Signature);
        Assert.Equal("00fdd58e", ABITypedRegistry.GetFunctionABI<ItemsApi.BalanceOfFunction>().Sha3Signature);

        // A price provider Paid log is never read as a tournament Paid, nor the other way round.
        var providerLog = new FilterLog
        {
            Topics = ["0x" + Keccak("Paid(uint8,uint256,uint256,address)")],
            Data = "0x" + Word(3) + Word(12) + Word(48) + Word("0x3C44CdDdB6a900fa2b585dd299e03d12FA4293BC"),
        };
        // The log has the signature as its only topic and all four values in the data, one 32-byte
        // word each: token 3, then 12, 48 and the customer. Decoding selects by topic, so the
        // tournament event finds nothing in it.
        Assert.Empty(new[] { providerLog }.DecodeAllEvents<PaidEventDTO>());
        var decoded = Assert.Single(new[] { providerLog }.DecodeAllEvents<Prices.PaidEventDTO>()).Event;
        Assert.Equal((byte)Tokens.sDVX, decoded.Token);
        // 48 is the third word. The second holds 12, so reading the wrong position would fail.
        Assert.Equal(new BigInteger(48), decoded.TargetTokenPrice);
        Assert.Equal("0x3c44cdddb6a900fa2b585dd299e03d12fa4293bc", decoded.Customer.ToLowerInvariant());
    }

    [Fact]
    public void ParameterlessFunctionsEncodeToTheSelectorAlone()
    {
        // A message counts as parameterless when none of its properties carries a Parameter
        // attribute; inherited properties such as gas or sender do not have one.
        var parameterless = MessageTypes(typeof(FunctionMessage))
            .Where(t => !t.GetProperties().Any(p => p.GetCustomAttribute<ParameterAttribute>() is not null))
            .ToList();
        // These five show that the filter really finds something, as the loop below would pass on
        // an empty list.
        Assert.Contains(typeof(MintFunction), parameterless);
        Assert.Contains(typeof(ItemsApi.WithdrawFunction), parameterless);
        Assert.Contains(typeof(ItemsApi.BurnerFunction), parameterless);
        Assert.Contains(typeof(ItemsApi.MinterFunction), parameterless);
        Assert.Contains(typeof(Activator.DefaultAdminRoleFunction), parameterless);
        foreach (var type in parameterless)
        {
            // System.Activator is written in full because Activator is an alias for a contract
            // namespace here.
            var data = CallData((FunctionMessage)System.Activator.CreateInstance(type)!);
            Assert.Equal(ABITypedRegistry.GetFunctionABI(type).Sha3Signature, data.ToHex());
        }
    }

    [Fact]
    public void UnnamedParametersAreReturnValueFieldsInOrder()
    {
        var paid = new ParticipationPaidFunction { ReturnValue1 = "t-7", ReturnValue2 = "0x70997970C51812dc3A010C7d01b50e0d17dc79C8" };
        // A string is dynamic, so its place in the head holds an offset. The head is two words, 64
        // bytes, hence Word(64), then the address. The tail has the length 3 and the bytes of
        // "t-7", filled with zeros on the right to a full word, whereas numbers are filled on the
        // left.
        Assert.Equal(
            Keccak("participationPaid(string,address)")[..8] + Word(64) + Word(paid.ReturnValue2) + Word(3) + Encoding.UTF8.GetBytes("t-7").ToHex().PadRight(64, '0'),
            CallData(paid).ToHex());
        var locked = new Activator.LockedItemsByOwnerFunction { ReturnValue1 = "0x70997970C51812dc3A010C7d01b50e0d17dc79C8", ReturnValue2 = 2 };
        Assert.Equal(Keccak("lockedItemsByOwner(address,uint256)")[..8] + Word(locked.ReturnValue1) + Word(2), CallData(locked).ToHex());
        // The enumeration value is sent as a number: ETH is 4, so the argument word ends in 4.
        Assert.Equal(Keccak("tokenContracts(uint8)")[..8] + Word(4), CallData(new Prices.TokenContractsFunction { ReturnValue1 = (byte)Tokens.ETH }).ToHex());
        Assert.Equal(Keccak("uri(uint256)")[..8] + Word(9), CallData(new ItemsApi.UriFunction { ReturnValue1 = 9 }).ToHex());
        // For these three it is enough that the single argument is a byte in first place; their
        // call data is not compared.
        foreach (var type in new[] { typeof(Activator.PowerUpTimersFunction), typeof(Activator.PowerUpTypeFunction), typeof(Activator.PowerUpsEnabledFunction) })
        {
            var property = type.GetProperty("ReturnValue1")!;
            Assert.Equal(typeof(byte), property.PropertyType);
            Assert.Equal(1, property.GetCustomAttribute<ParameterAttribute>()!.Order);
        }

        var output = typeof(Activator.LockedItemsByOwnerOutputDTO);
        Assert.Equal(typeof(byte), output.GetProperty("Item")!.PropertyType);
        Assert.Equal(typeof(BigInteger), output.GetProperty("UnlockTime")!.PropertyType);
    }

    [Fact]
    public void Uint8FieldsCarryTheEnumerationBytes()
    {
        // The numbers are written out instead of cast from the enumeration, so renumbering the
        // items would fail here: MagicPotion is 12 and Potion, below, is 11.
        Assert.Equal(Keccak("activate(uint8)")[..8] + Word(12), CallData(new Activator.ActivateFunction { Item = (byte)Utils.Items.MagicPotion }).ToHex());
        var pay = new PayForTournamentFunction { TournamentIndex = "a", Price = 12, Token = (byte)Tokens.USDC };
        // Only the last three words are compared. The first 1 is the USDC token byte that closes
        // the head; the second 1 is the length of the string "a", whose byte 61 follows, filled up
        // with zeros on the right.
        Assert.EndsWith(Word(1) + Word(1) + "61".PadRight(64, '0'), CallData(pay).ToHex(), StringComparison.Ordinal);
        var potion = new Activator.ActivateQuestSwitcherFunction { Item = (byte)Utils.Items.Potion, Collection = 2, BirdId = 77, Quest = 5 };
        Assert.Equal(Keccak("activateQuestSwitcher(uint8,uint256,uint256,uint256)")[..8] + Word(11) + Word(2) + Word(77) + Word(5), CallData(potion).ToHex());
    }

    [Fact]
    public void ProxiedDeploymentsCarryNoBytecodeAndTheTokenItsCreationCode()
    {
        Assert.Equal(string.Empty, DovraTournamentsDeployment.BYTECODE);
        Assert.Equal(string.Empty, Prices.PriceProviderDeployment.BYTECODE);
        Assert.Equal(string.Empty, Activator.PowerUpActivatorDeployment.BYTECODE);
        Assert.Equal(string.Empty, ItemsApi.ItemsContractDeployment.BYTECODE);
        Assert.Equal(string.Empty, new ItemsApi.ItemsContractDeployment().ByteCode);
        Assert.Equal(string.Empty, new Prices.PriceProviderDeployment().ByteCode);
        // Code passed to the constructor must be kept as given, so a caller can supply the
        // creation code that the constant leaves empty.
        Assert.Equal("0x60", new Prices.PriceProviderDeployment("0x60").ByteCode);
        var proxy = typeof(ItemsApi.ItemsContractDeployment);
        // Sorted by the attribute's order because reflection does not promise any order of
        // properties, while the encoding of constructor arguments depends on it.
        Assert.Equal(["InitialLogic", "InitialAdmin", "Data"], proxy.GetProperties().Where(p => p.GetCustomAttribute<ParameterAttribute>() is not null).OrderBy(p => p.GetCustomAttribute<ParameterAttribute>()!.Order).Select(p => p.Name));

        // The constant is a copy of the compiled artifact. Compiling the token contract to
        // different code without updating the constant fails here.
        Assert.Equal(ContractArtifact.Load("SDVXTestToken").Bytecode, SDVXTestTokenDeployment.BYTECODE);
        Assert.Equal(SDVXTestTokenDeployment.BYTECODE, new SDVXTestTokenDeployment().ByteCode);
        // Requires the 0x prefix and at least 1,000 whole bytes in lower-case hexadecimal, so a
        // cut-off or empty constant cannot pass even if the artifact were equally short.
        Assert.Matches("^0x([0-9a-f]{2}){1000,}$", SDVXTestTokenDeployment.BYTECODE);
    }

    /// <summary>
    /// GetCallData is generic and takes the function's ABI from its type argument. Called on a
    /// variable of type FunctionMessage it would look at the base class, so the method is closed
    /// over the runtime type by reflection. The null target is right for a static extension method.
    /// </summary>
    private static byte[] CallData(FunctionMessage message)
    {
        var method = typeof(FunctionMessageExtensions).GetMethod(nameof(FunctionMessageExtensions.GetCallData))!.MakeGenericMethod(message.GetType());
        return (byte[])method.Invoke(null, [message])!;
    }

    /// <summary>
    /// Returns the hash as hexadecimal without a 0x prefix, which is why the topic and data above
    /// add it themselves.
    /// </summary>
    private static string Keccak(string text) => Sha3Keccack.Current.CalculateHash(text);

    private static string Word(BigInteger value) => RawRpc.Word(value);

    private static string Word(string address) => RawRpc.Word(address);

    private static HashSet<string> CompiledSignatures(string ns, string kind) =>
        [.. CompiledEntries(ns, kind).Select(e => e.Signature)];

    /// <summary>
    /// First throws when the signature is missing, so callers must check it with CompiledSignatures
    /// beforehand, as the event loop does.
    /// </summary>
    private static List<bool> CompiledIndexed(string ns, string signature) =>
        CompiledEntries(ns, "event").First(e => e.Signature == signature).Indexed;

    /// <summary>
    /// Reads the ABI of each contract listed for the namespace and yields the entries of one kind,
    /// "function" or "event", as canonical signatures. Filtering by kind comes before the name is
    /// read, because an entry such as a constructor has none.
    /// </summary>
    private static IEnumerable<(string Signature, List<bool> Indexed)> CompiledEntries(string ns, string kind)
    {
        foreach (var contract in ContractsOf[ns])
        {
            // The document is disposed when the iterator moves to the next contract or ends. What
            // is yielded is therefore a finished string and list, not JSON elements that would
            // become unusable.
            using var abi = JsonDocument.Parse(ContractArtifact.Load(contract).Abi);
            foreach (var entry in abi.RootElement.EnumerateArray().Where(e => e.GetProperty("type").GetString() == kind))
            {
                var inputs = entry.GetProperty("inputs").EnumerateArray().ToList();
                var types = inputs.Select(i => i.GetProperty("type").GetString());
                // Function inputs have no indexed property, so they come out as false instead of
                // raising an error.
                var indexed = inputs.Select(i => i.TryGetProperty("indexed", out var x) && x.GetBoolean()).ToList();
                yield return ($"{entry.GetProperty("name").GetString()}({string.Join(',', types)})", indexed);
            }
        }
    }
}
