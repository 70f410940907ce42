/*
 * Carries a role identifier to getRoleAdmin and declares a bytes32 answer, the identifier of the
 * admin role.
 */
using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Contracts.Items;

/// <summary>The <c>getRoleAdmin(bytes32)</c> call.</summary>
public partial class GetRoleAdminFunction : GetRoleAdminFunctionBase
{
}

/// <summary>Descriptor and parameters of <c>getRoleAdmin</c>.</summary>
[Function("getRoleAdmin", "bytes32")]
public class GetRoleAdminFunctionBase : FunctionMessage
{
    /// <summary>
    /// Raw bytes, not hex text; empty until the caller sets it.
    /// </summary>
    [Parameter("bytes32", "role", 1)]
    public virtual byte[] Role { get; set; } = [];
}
