/*
 * Turns the message table and the parsed artifacts into the list of sources to generate. Plan runs
 * AddContract for each table entry, which sends functions and events to AddFunction and AddEvent
 * and then adds the deployment message. These build their fields through Fields and Field, which
 * add struct types as they meet tuples, and pass the text from MessageWriter to Add. The
 * dictionaries of type names and struct shapes span all contracts, so clashes between contracts
 * that share a namespace are found. Once all contracts are done, Plan checks that each omit and
 * rename key was used.
 */
namespace Contracts.Generator;

/// <summary>
/// Decides the messages of every contract in the message table from its compiled ABI: one function message per
/// function, an output type per query that returns values, one event type per event, one deployment message per
/// contract and one type per struct; a contract behind the proxy also gets the proxy's functions and events. Each
/// is generated once per contract's namespace, from the ABI, so a shared piece (access control, the proxy's
/// administration) is never written by hand.
/// </summary>
internal sealed class MessagePlanner
{
    private readonly MessageTable _table;
    private readonly IReadOnlyDictionary<string, CompiledContract> _artifacts;
    /// <summary>
    /// Keys of "omit" and "parameterNames" that matched something; Plan reports the first key that
    /// is not in here.
    /// </summary>
    private readonly HashSet<string> _usedKeys = new(StringComparer.Ordinal);
    /// <summary>
    /// Maps "namespace.TypeName" to the artifact that first produced the type, for the duplicate
    /// error.
    /// </summary>
    private readonly Dictionary<string, string> _typeSources = new(StringComparer.Ordinal);
    /// <summary>
    /// Maps "namespace.StructName" to the struct's member types, to tell a struct met again from a
    /// different one of the same name.
    /// </summary>
    private readonly Dictionary<string, string> _structShapes = new(StringComparer.Ordinal);
    private readonly List<GeneratedMessage> _messages = [];

    private MessagePlanner(MessageTable table, IReadOnlyDictionary<string, CompiledContract> artifacts)
    {
        _table = table;
        _artifacts = artifacts;
    }

    /// <summary>Every message the table asks for; a <see cref="ContractMessageException"/> names the first fault.</summary>
    public static IReadOnlyList<GeneratedMessage> Plan(MessageTable table, IReadOnlyDictionary<string, CompiledContract> artifacts)
    {
        var planner = new MessagePlanner(table, artifacts);
        foreach (var contract in table.Contracts)
        {
            planner.AddContract(contract);
        }

        // Runs after the loop because a key without an artifact may match in any contract. A
        // rename for an entry that is omitted everywhere counts as stale, since omitted entries
        // never reach Renamed.
        foreach (var key in table.Omit.Keys.Concat(table.ParameterNames.Keys))
        {
            if (!planner._usedKeys.Contains(key))
            {
                throw new ContractMessageException(GeneratorDiagnostics.StaleTableEntry, key);
            }
        }

        return planner._messages;
    }

    private void AddContract(ContractEntry contract)
    {
        var compiled = Artifact(contract.Artifact);
        var sources = new List<CompiledContract> { compiled };
        CompiledContract? proxy = null;
        if (contract.BehindProxy)
        {
            if (_table.Proxy.Length == 0)
            {
                throw new ContractMessageException(GeneratorDiagnostics.InvalidFile, $"{MessageTable.FileName}.json: {contract.Artifact} is behind the proxy, but \"proxy\" names none");
            }

            proxy = Artifact(_table.Proxy);
            sources.Add(proxy);
        }

        foreach (var source in sources)
        {
            // The kind is tested before IsOmitted, so an omit key that names another kind of
            // entry, such as a custom error, is never marked as used and ends as a stale entry.
            foreach (var entry in source.Entries.Where(e => e.Kind is "function" or "event" && !IsOmitted(source.Name, e)))
            {
                if (entry.Kind == "function")
                {
                    AddFunction(contract.Namespace, source.Name, entry);
                }
                else
                {
                    AddEvent(contract.Namespace, source.Name, entry);
                }
            }
        }

        // Behind the proxy it is the proxy that gets constructed, so its constructor gives the
        // fields, while the message is still named after the contract.
        var constructorSource = proxy ?? compiled;
        var constructor = constructorSource.Constructor;
        var where = $"the constructor of {constructorSource.Name}";
        // A contract without a constructor gets a deployment message without fields. Parameter
        // names are taken straight from the ABI here; "parameterNames" does not apply to
        // constructors.
        var fields = constructor is null ? [] : Fields(contract.Namespace, constructorSource.Name, constructor.Inputs, $"{where}, parameter", p => p.Name);
        var typeName = contract.Artifact + "Deployment";
        Add(contract.Namespace, typeName, contract.Artifact, MessageWriter.Deployment(contract.Namespace, contract.Artifact, typeName, contract.BehindProxy, contract.BehindProxy ? string.Empty : compiled.Bytecode, fields));
    }

    private void AddFunction(string ns, string artifact, AbiEntry entry)
    {
        var where = $"{artifact}.{entry.Signature}";
        var typeName = Naming.TypeName(entry.Name);
        var outputType = typeName + "OutputDTO";
        // A lone simple value can be described by its ABI type; several values, or a tuple or
        // array of tuples, need an output type. So one uint256 gives "uint256" in quotes, and two
        // values from a query give typeof(...OutputDTO).
        var returnsStruct = entry.Outputs.Count > 1 || entry.Outputs.Any(o => o.Type.StartsWith("tuple", StringComparison.Ordinal));
        string returns;
        if (entry.Outputs.Count == 0)
        {
            returns = string.Empty;
        }
        else if (!returnsStruct)
        {
            returns = $"\"{entry.Outputs[0].Type}\"";
        }
        else if (entry.IsQuery)
        {
            returns = $"typeof({outputType})";
        }
        else
        {
            // Output types are generated for queries only, so there would be no type for the
            // function message to refer to.
            throw new ContractMessageException(GeneratorDiagnostics.Unsupported, $"{where}: a transaction that returns several values or a tuple");
        }

        var inputs = Fields(ns, artifact, entry.Inputs, $"{where}, parameter", p => Renamed(artifact, entry, p.Name));
        Add(ns, typeName + "Function", artifact, MessageWriter.Function(ns, artifact, typeName + "Function", entry, returns, inputs));
        // A query with one simple value gets an output type as well, although its function message
        // names the plain ABI type.
        if (entry.IsQuery && entry.Outputs.Count > 0)
        {
            // A single value is always ReturnValue1; several keep their names.
            var outputs = entry.Outputs.Count == 1
                ? [Field(entry.Outputs[0] with { Name = string.Empty }, string.Empty, 1, ns, artifact, $"{where}, output 1")]
                : Fields(ns, artifact, entry.Outputs, $"{where}, output", p => p.Name);
            Add(ns, outputType, artifact, MessageWriter.Output(ns, artifact, outputType, entry, outputs));
        }
    }

    private void AddEvent(string ns, string artifact, AbiEntry entry)
    {
        var where = $"{artifact}.{entry.Signature}";
        var typeName = Naming.TypeName(entry.Name) + "EventDTO";
        // Renames apply to the parameters of functions and events; outputs and struct members keep
        // their ABI names.
        var fields = Fields(ns, artifact, entry.Inputs, $"{where}, parameter", p => Renamed(artifact, entry, p.Name));
        Add(ns, typeName, artifact, MessageWriter.Event(ns, artifact, typeName, entry, fields));
    }

    /// <summary>The fields of <paramref name="parameters"/> in order, each named by <paramref name="nameOf"/>.</summary>
    private List<MessageField> Fields(string ns, string artifact, IReadOnlyList<AbiParameter> parameters, string where, Func<AbiParameter, string> nameOf) =>
        [.. parameters.Select((p, i) => Field(p, nameOf(p), i + 1, ns, artifact, $"{where} {i + 1}"))];

    /// <summary>One field; a tuple's struct is generated in <paramref name="ns"/> on first use.</summary>
    private MessageField Field(AbiParameter parameter, string name, int order, string ns, string artifact, string where)
    {
        var (type, initializer) = SolidityType.Of(parameter, where);
        // The prefix test also covers arrays of tuples, such as "tuple[]", whose element struct is
        // needed just the same.
        if (parameter.Type.StartsWith("tuple", StringComparison.Ordinal))
        {
            AddStruct(ns, artifact, parameter, where);
        }

        // The name given here, after any rename, becomes both the ABI name and the source of the
        // property name. The order serves unnamed parameters: the third becomes ReturnValue3.
        return new MessageField(parameter.Type, name, order, parameter.Indexed, Naming.FieldName(name, order), type, initializer);
    }

    private void AddStruct(string ns, string artifact, AbiParameter tuple, string where)
    {
        var key = $"{ns}.{tuple.StructName}";
        // Trailing brackets are cut off so that a struct and a dynamic array of it have the same
        // shape and share one type.
        var shape = tuple.CanonicalType.TrimEnd('[', ']');
        if (_structShapes.TryGetValue(key, out var known))
        {
            if (known != shape)
            {
                throw new ContractMessageException(GeneratorDiagnostics.DuplicateMessage, $"{key} is two different structs: {known} and {shape} ({where})");
            }

            return;
        }

        // Members are resolved before this struct is added, and a tuple among them comes back here
        // through Field, so inner structs precede outer ones in the list.
        _structShapes[key] = shape;
        var fields = Fields(ns, artifact, tuple.Components, $"{where}, member", c => c.Name);
        Add(ns, tuple.StructName, artifact, MessageWriter.Struct(ns, artifact, tuple.StructName, fields));
    }

    private void Add(string ns, string typeName, string artifact, string source)
    {
        var key = $"{ns}.{typeName}";
        // Overloads clash here, as both take their type name from the function's name alone: two
        // functions called mint both give MintFunction. So does a function that two contracts in
        // one namespace share, or a contract and its proxy.
        if (_typeSources.TryGetValue(key, out var first))
        {
            throw new ContractMessageException(GeneratorDiagnostics.DuplicateMessage, $"{key} would be generated twice, from {first} and from {artifact}; omit one in the message table");
        }

        _typeSources[key] = artifact;
        _messages.Add(new GeneratedMessage(ns, typeName, source));
    }

    private string Renamed(string artifact, AbiEntry entry, string name)
    {
        foreach (var rename in _table.ParameterNames)
        {
            var dot = rename.Key.LastIndexOf('.');
            // The parameter's name follows the last dot, which must come after the closing
            // parenthesis. In "transfer(address,uint256)._to" the dot is at 25 and the parenthesis
            // at 24, so the key splits into the signature and "_to". A dot before the parenthesis
            // belongs to the "Artifact." prefix, and such a key renames nothing.
            if (dot > rename.Key.LastIndexOf(')') && rename.Key.Substring(dot + 1) == name && MessageTable.Names(rename.Key.Substring(0, dot), artifact, entry.Signature))
            {
                // The search stops at the first match, so just that key is marked as used.
                _usedKeys.Add(rename.Key);
                return rename.Value;
            }
        }

        return name;
    }

    private bool IsOmitted(string artifact, AbiEntry entry)
    {
        foreach (var key in _table.Omit.Keys)
        {
            // A key without an artifact matches the signature in every contract and in the proxy;
            // with one, it matches in that artifact alone.
            if (MessageTable.Names(key, artifact, entry.Signature))
            {
                _usedKeys.Add(key);
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// ContractMessagesGenerator.Messages loads the artifacts the table names but skips empty
    /// names, so a contract entry with an empty artifact name fails here.
    /// </summary>
    private CompiledContract Artifact(string name) =>
        _artifacts.TryGetValue(name, out var compiled)
            ? compiled
            : throw new ContractMessageException(GeneratorDiagnostics.MissingArtifact, $"{name}.json was not read");
}
