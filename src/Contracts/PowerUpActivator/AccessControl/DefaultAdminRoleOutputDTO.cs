/*
 * Holds the bytes32 identifier of the default admin role.
 */
using Nethereum.ABI.FunctionEncoding.Attributes;

namespace Contracts.PowerUpActivator;

/// <summary>What <c>DEFAULT_ADMIN_ROLE()</c> answers.</summary>
public partial class DefaultAdminRoleOutputDTO : DefaultAdminRoleOutputDTOBase
{
}

/// <summary>Decoded result of <c>DEFAULT_ADMIN_ROLE()</c>.</summary>
[FunctionOutput]
public class DefaultAdminRoleOutputDTOBase : IFunctionOutputDTO
{
    /// <summary>
    /// Bytes rather than hex text, so it can be assigned directly to GrantRoleFunction's Role.
    /// </summary>
    [Parameter("bytes32", "", 1)]
    public virtual byte[] ReturnValue1 { get; set; } = [];
}
