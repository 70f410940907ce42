/*
 * Asks a contract, in the ERC-165 manner, whether it implements an interface, with a bool as the
 * declared answer.
 */
using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Contracts.PriceProvider;

/// <summary>The <c>supportsInterface(bytes4)</c> call.</summary>
public partial class SupportsInterfaceFunction : SupportsInterfaceFunctionBase
{
}

/// <summary>Descriptor and parameters of <c>supportsInterface</c>.</summary>
[Function("supportsInterface", "bool")]
public class SupportsInterfaceFunctionBase : FunctionMessage
{
    /// <summary>
    /// Four bytes: under ERC-165, the XOR of the interface's function selectors.
    /// </summary>
    [Parameter("bytes4", "interfaceId", 1)]
    public virtual byte[] InterfaceId { get; set; } = [];
}
