/*
 * Encodes an upgradeTo transaction: Nethereum derives the selector from the attribute's name plus
 * the parameter type, and appends the address held in the property.
 */
using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Contracts;

/// <summary>The <c>upgradeTo(address)</c> call.</summary>
public partial class UpgradeToFunction : UpgradeToFunctionBase
{
}

/// <summary>Descriptor and parameters of <c>upgradeTo</c>.</summary>
[Function("upgradeTo")]
public class UpgradeToFunctionBase : FunctionMessage
{
    [Parameter("address", "newImplementation", 1)]
    public virtual string NewImplementation { get; set; } = string.Empty;
}
