/*
 * Asks for the items locked for an account.
 */
using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Contracts.PowerUpActivator;

/// <summary>The <c>getLockedItemsOf(address)</c> call.</summary>
public partial class GetLockedItemsOfFunction : GetLockedItemsOfFunctionBase
{
}

/// <summary>Descriptor and parameters of <c>getLockedItemsOf</c>.</summary>
[Function("getLockedItemsOf", typeof(GetLockedItemsOfOutputDTO))]
public class GetLockedItemsOfFunctionBase : FunctionMessage
{
    /// <summary>
    /// The descriptor names an output class instead of a Solidity type because the answer is an
    /// array of structs.
    /// </summary>
    [Parameter("address", "account", 1)]
    public virtual string Account { get; set; } = string.Empty;
}
