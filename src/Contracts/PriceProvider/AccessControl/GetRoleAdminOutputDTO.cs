/*
 * Receives the bytes32 role identifier decoded from a getRoleAdmin reply.
 */
using Nethereum.ABI.FunctionEncoding.Attributes;

namespace Contracts.PriceProvider;

/// <summary>What <c>getRoleAdmin(bytes32)</c> answers.</summary>
public partial class GetRoleAdminOutputDTO : GetRoleAdminOutputDTOBase
{
}

/// <summary>Decoded result of <c>getRoleAdmin(bytes32)</c>.</summary>
[FunctionOutput]
public class GetRoleAdminOutputDTOBase : IFunctionOutputDTO
{
    /// <summary>
    /// Starts as an empty array, so it is not null before decoding.
    /// </summary>
    [Parameter("bytes32", "", 1)]
    public virtual byte[] ReturnValue1 { get; set; } = [];
}
