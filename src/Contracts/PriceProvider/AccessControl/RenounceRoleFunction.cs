/*
 * Encodes a contract call that passes a role identifier and an account, with no declared return
 * value.
 */
using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Contracts.PriceProvider;

/// <summary>The <c>renounceRole(bytes32,address)</c> call.</summary>
public partial class RenounceRoleFunction : RenounceRoleFunctionBase
{
}

/// <summary>Descriptor and parameters of <c>renounceRole</c>.</summary>
[Function("renounceRole")]
public class RenounceRoleFunctionBase : FunctionMessage
{
    /// <summary>
    /// A role identifier is 32 bytes; the empty array merely avoids a null before the caller sets
    /// it.
    /// </summary>
    [Parameter("bytes32", "role", 1)]
    public virtual byte[] Role { get; set; } = [];

    [Parameter("address", "account", 2)]
    public virtual string Account { get; set; } = string.Empty;
}
