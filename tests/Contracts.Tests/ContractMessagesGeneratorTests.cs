/*
 * Runs the source generator ContractMessagesGenerator in memory over a small set of JSON files and
 * checks what it generates or reports. Files builds the fixture, Run feeds it to a Roslyn
 * generator driver as additional files, and the tests look at the run's diagnostics and generated
 * sources. One test takes the fixture as it stands, one removes the table, and the theory breaks a
 * single piece of one file per case. The fixture texts and the expected messages depend on each
 * other, down to line and column, so a change to one means checking the other.
 */
using Contracts.Generator;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;

namespace Contracts.Tests;

public sealed class ContractMessagesGeneratorTests
{
    // A small contract build: a token, a vault behind a proxy, and the table that names them.
    private const string Table = """
        {
          "proxy": "Proxy",
          "contracts": [
            { "artifact": "Token", "namespace": "Fixture" },
            { "artifact": "Vault", "namespace": "Fixture.Vault", "behindProxy": true }
          ],
          "omit": { "Initialized(uint64)": "bookkeeping" },
          "parameterNames": { "transfer(address,uint256).value": "amount" }
        }
        """;

    private const string Token = """
        { "abi": [
            { "type": "constructor", "inputs": [], "stateMutability": "nonpayable" },
            { "type": "function", "name": "transfer", "stateMutability": "nonpayable",
              "inputs": [ { "name": "to", "type": "address" }, { "name": "value", "type": "uint256" } ],
              "outputs": [ { "name": "", "type": "bool" } ] },
            { "type": "function", "name": "balanceOf", "stateMutability": "view",
              "inputs": [ { "name": "", "type": "address" } ], "outputs": [ { "name": "", "type": "uint256" } ] },
            { "type": "event", "name": "Transfer", "inputs": [
              { "name": "from", "type": "address", "indexed": true }, { "name": "value", "type": "uint256", "indexed": false } ] },
            { "type": "error", "name": "Refused", "inputs": [] }
          ],
          "bytecode": "0x6080" }
        """;

    /// <summary>
    /// The one output is a tuple, so pair needs a struct class, named Pair after the internalType
    /// "struct Vault.Pair", besides its output class. Initialized is the event the table omits, so
    /// no class for it may appear in the expected list.
    /// </summary>
    private const string Vault = """
        { "abi": [
            { "type": "function", "name": "pair", "stateMutability": "view", "inputs": [],
              "outputs": [ { "name": "", "type": "tuple", "internalType": "struct Vault.Pair",
                "components": [ { "name": "a", "type": "uint8" }, { "name": "b", "type": "uint256" } ] } ] },
            { "type": "event", "name": "Initialized", "inputs": [ { "name": "version", "type": "uint64", "indexed": false } ] }
          ],
          "bytecode": "0x60" }
        """;

    /// <summary>
    /// The table puts Vault behind this contract, so its function and event are expected in the
    /// Vault's namespace, and its constructor's initialLogic becomes the parameter of
    /// VaultDeployment. No ProxyDeployment is expected.
    /// </summary>
    private const string Proxy = """
        { "abi": [
            { "type": "constructor", "stateMutability": "payable", "inputs": [ { "name": "initialLogic", "type": "address" } ] },
            { "type": "function", "name": "admin", "stateMutability": "nonpayable", "inputs": [], "outputs": [ { "name": "", "type": "address" } ] },
            { "type": "event", "name": "Upgraded", "inputs": [ { "name": "implementation", "type": "address", "indexed": true } ] }
          ],
          "bytecode": "0x60" }
        """;

    // Each case replaces one piece of one file of the fixture: (file, piece, replacement, the error it must give, part of its message).
    public static TheoryData<string, string, string, string, string> Faults => new()
    {
        { "Token", "\"0x6080\" }", "\"0x6080", "CMG001", "Token.json: invalid JSON at line 12, column 22: a string is not closed" },
        { "Token", "\"0x6080\" }", "\"0x6080\" } ]", "CMG001", "text after the value" },
        { "Token", "\"to\"", "\"to\\q\"", "CMG001", "unknown escape" },
        { "Token", "\"type\": \"function\", \"name\": \"transfer\"", "\"name\": \"transfer\"", "CMG001", "ABI entry 2 (transfer): \"type\" is missing" },
        { "Token", "0x6080", "0x60zz", "CMG001", "hexadecimal" },
        { "ContractMessages", "parameterNames", "parameterName", "CMG001", "unknown member \"parameterName\"" },
        { "ContractMessages", "\"proxy\": \"Proxy\",", string.Empty, "CMG001", "Vault is behind the proxy" },
        { "ContractMessages", "\"artifact\": \"Vault\"", "\"artifact\": \"Safe\"", "CMG002", "Safe.json is not among the additional files" },
        { "Token", "\"uint256\" } ] },", "\"int128\" } ] },", "CMG003", "int128" },
        { "Vault", "\"view\"", "\"nonpayable\"", "CMG003", "a transaction that returns several values or a tuple" },
        { "Vault", "\"struct Vault.Pair\"", "\"\"", "CMG003", "a tuple without a struct name" },
        { "ContractMessages", ".value\"", ".amount\"", "CMG004", "transfer(address,uint256).amount" },
        { "ContractMessages", "\"bookkeeping\"", "\"bookkeeping\", \"Vault.burn()\": \"gone\"", "CMG004", "\"Vault.burn()\"" },
        { "ContractMessages", "{ \"artifact\": \"Vault\", \"namespace\": \"Fixture.Vault\", \"behindProxy\": true }", "{ \"artifact\": \"Token\", \"namespace\": \"Fixture\" }", "CMG005", "Fixture.TransferFunction would be generated twice" },
    };

    /// <summary>
    /// Covers the good path: the exact set and order of generated types first, then the details the
    /// table or the ABI shape decides, then whether each source parses.
    /// </summary>
    [Fact]
    public void TheFixtureGivesOneMessageFamilyPerEntryWithTheTableApplied()
    {
        var result = Run(Files());

        Assert.Empty(result.Diagnostics);
        // The comparison is ordered: contracts as the table lists them, and within each one
        // functions, events and then the deployment. transfer returns a bool but is nonpayable, so
        // it has no output class, while the view function balanceOf has one.
        Assert.Equal(
            [
                "Fixture.TransferFunction", "Fixture.BalanceOfFunction", "Fixture.BalanceOfOutputDTO", "Fixture.TransferEventDTO", "Fixture.TokenDeployment",
                "Fixture.Vault.PairFunction", "Fixture.Vault.Pair", "Fixture.Vault.PairOutputDTO", "Fixture.Vault.AdminFunction", "Fixture.Vault.UpgradedEventDTO", "Fixture.Vault.VaultDeployment",
            ],
            result.GeneratedSources.Select(s => s.HintName[..^".g.cs".Length]));
        // Hint names are the full type name plus ".g.cs", so cutting that suffix turns
        // "Fixture.TransferFunction.g.cs" into the key "Fixture.TransferFunction".
        var sources = result.GeneratedSources.ToDictionary(s => s.HintName[..^".g.cs".Length], s => s.SourceText.ToString());
        // The ABI calls this parameter "value"; the table renames it to "amount", which changes
        // both the attribute and the property. Positions count from 1, so the second parameter has
        // 2. The expected text holds a bare "\n", so the generator must not write "\r\n".
        Assert.Contains("Parameter(\"uint256\", \"amount\", 2)]\n    public virtual global::System.Numerics.BigInteger Amount", sources["Fixture.TransferFunction"], StringComparison.Ordinal);
        // An unnamed parameter keeps its empty ABI name in the attribute, but the C# property
        // needs a name and gets one from its position, ReturnValue1.
        Assert.Contains("Parameter(\"address\", \"\", 1)]\n    public virtual string ReturnValue1", sources["Fixture.BalanceOfFunction"], StringComparison.Ordinal);
        Assert.Contains("Function(\"pair\", typeof(PairOutputDTO))", sources["Fixture.Vault.PairFunction"], StringComparison.Ordinal);
        Assert.Contains("BYTECODE = \"0x6080\"", sources["Fixture.TokenDeployment"], StringComparison.Ordinal);
        // A contract behind the proxy carries no bytecode of its own in the generated class,
        // although both Vault and Proxy have some in the fixture.
        Assert.Contains("BYTECODE = string.Empty", sources["Fixture.Vault.VaultDeployment"], StringComparison.Ordinal);
        Assert.Contains("\"initialLogic\", 1)]", sources["Fixture.Vault.VaultDeployment"], StringComparison.Ordinal);
        foreach (var source in sources.Values)
        {
            // This checks syntax only. The sources are parsed, not compiled, so types that need
            // references cannot fail here.
            Assert.Empty(CSharpSyntaxTree.ParseText(source).GetDiagnostics());
        }
    }

    /// <summary>
    /// Each case must stop the whole generation with exactly one error. For example, "view" changed
    /// to "nonpayable" turns pair into a transaction that returns a tuple, which gives CMG003, and
    /// Token gets no sources either although its file is unchanged.
    /// </summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public void AFaultyInputIsABuildErrorThatNamesIt(string file, string piece, string replacement, string id, string detail)
    {
        var files = Files();
        // Guards the case itself: if the fixture is edited and the piece no longer occurs, Replace
        // would change nothing and the failure below would point at the generator instead of the
        // test data.
        Assert.Contains(piece, files[file], StringComparison.Ordinal);
        files[file] = files[file].Replace(piece, replacement, StringComparison.Ordinal);

        var result = Run(files);

        var error = Assert.Single(result.Diagnostics);
        Assert.Equal(DiagnosticSeverity.Error, error.Severity);
        Assert.Equal(id, error.Id);
        // The actual message is passed as the failure text, so a mismatch shows what the generator
        // really said.
        Assert.True(error.GetMessage(System.Globalization.CultureInfo.InvariantCulture).Contains(detail, StringComparison.Ordinal), error.GetMessage(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Empty(result.GeneratedSources);
    }

    /// <summary>
    /// The table switches the generator on. With only the ABI files present it must stay silent,
    /// not report the table as missing.
    /// </summary>
    [Fact]
    public void WithoutTheTableNothingIsGenerated()
    {
        var files = Files();
        files.Remove("ContractMessages");

        var result = Run(files);

        Assert.Empty(result.Diagnostics);
        Assert.Empty(result.GeneratedSources);
    }

    /// <summary>
    /// Gives a new dictionary on each call, because the tests replace or remove entries in it. The
    /// keys are file names without ".json", which Run adds.
    /// </summary>
    private static Dictionary<string, string> Files() => new()
    {
        ["ContractMessages"] = Table,
        ["Token"] = Token,
        ["Vault"] = Vault,
        ["Proxy"] = Proxy,
    };

    /// <summary>
    /// The compilation is empty because the generator's input here is only the additional files.
    /// One generator is registered, so there is exactly one result to take.
    /// </summary>
    private static GeneratorRunResult Run(Dictionary<string, string> files)
    {
        var texts = files.Select(f => (AdditionalText)new InMemoryText(Path.Combine("build", f.Key + ".json"), f.Value)).ToArray();
        var driver = CSharpGeneratorDriver.Create([new ContractMessagesGenerator().AsSourceGenerator()], texts);
        return driver.RunGenerators(CSharpCompilation.Create("Fixture")).GetRunResult().Results.Single();
    }
}
