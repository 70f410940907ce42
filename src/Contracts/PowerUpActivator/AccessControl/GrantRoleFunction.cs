/*
 * Carries a role and the account to receive it; the descriptor declares no return type.
 */
using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Contracts.PowerUpActivator;

/// <summary>The <c>grantRole(bytes32,address)</c> call.</summary>
public partial class GrantRoleFunction : GrantRoleFunctionBase
{
}

/// <summary>Descriptor and parameters of <c>grantRole</c>.</summary>
[Function("grantRole")]
public class GrantRoleFunctionBase : FunctionMessage
{
    /// <summary>
    /// Must be the same 32-byte identifier the contract uses, not the role's readable name.
    /// </summary>
    [Parameter("bytes32", "role", 1)]
    public virtual byte[] Role { get; set; } = [];

    [Parameter("address", "account", 2)]
    public virtual string Account { get; set; } = string.Empty;
}
