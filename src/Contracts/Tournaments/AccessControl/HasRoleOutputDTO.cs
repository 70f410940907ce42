/*
 * Receives the bool decoded from the reply to a role membership query.
 */
using Nethereum.ABI.FunctionEncoding.Attributes;

namespace Contracts;

/// <summary>What <c>hasRole(bytes32,address)</c> answers.</summary>
public partial class HasRoleOutputDTO : HasRoleOutputDTOBase
{
}

/// <summary>Decoded result of <c>hasRole(bytes32,address)</c>.</summary>
[FunctionOutput]
public class HasRoleOutputDTOBase : IFunctionOutputDTO
{
    /// <summary>
    /// True means the queried account holds the queried role.
    /// </summary>
    [Parameter("bool", "", 1)]
    public virtual bool ReturnValue1 { get; set; }
}
