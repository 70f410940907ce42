/*
 * Asks whether an account holds a role, with the descriptor and parameters inherited from the base
 * class.
 */
using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Contracts.Items;

/// <summary>The <c>hasRole(bytes32,address)</c> call.</summary>
public partial class HasRoleFunction : HasRoleFunctionBase
{
}

/// <summary>Descriptor and parameters of <c>hasRole</c>.</summary>
[Function("hasRole", "bool")]
public class HasRoleFunctionBase : FunctionMessage
{
    /// <summary>
    /// The role is encoded before the account, following the position numbers.
    /// </summary>
    [Parameter("bytes32", "role", 1)]
    public virtual byte[] Role { get; set; } = [];

    [Parameter("address", "account", 2)]
    public virtual string Account { get; set; } = string.Empty;
}
