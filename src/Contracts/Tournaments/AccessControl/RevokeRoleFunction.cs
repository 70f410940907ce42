/*
 * Encodes a contract call that passes a role identifier and an account, with no declared return
 * value.
 */
using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Contracts;

/// <summary>The <c>revokeRole(bytes32,address)</c> call.</summary>
public partial class RevokeRoleFunction : RevokeRoleFunctionBase
{
}

/// <summary>Descriptor and parameters of <c>revokeRole</c>.</summary>
[Function("revokeRole")]
public class RevokeRoleFunctionBase : FunctionMessage
{
    /// <summary>
    /// Takes the raw 32-byte identifier, not the role's readable name.
    /// </summary>
    [Parameter("bytes32", "role", 1)]
    public virtual byte[] Role { get; set; } = [];

    [Parameter("address", "account", 2)]
    public virtual string Account { get; set; } = string.Empty;
}
