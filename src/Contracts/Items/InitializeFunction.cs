/*
 * Carries the URI text passed to the item contract's initialize call.
 */
using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Contracts.Items;

/// <summary>The <c>initialize(string)</c> call.</summary>
public partial class InitializeFunction : InitializeFunctionBase
{
}

/// <summary>Descriptor and parameters of <c>initialize</c>.</summary>
[Function("initialize")]
public class InitializeFunctionBase : FunctionMessage
{
    /// <summary>
    /// The string type is part of the selector, so changing it would address another function.
    /// </summary>
    [Parameter("string", "uri", 1)]
    public virtual string Uri { get; set; } = string.Empty;
}
