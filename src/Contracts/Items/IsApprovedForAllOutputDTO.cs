/*
 * Holds whether the operator is approved for the account that was asked about.
 */
using Nethereum.ABI.FunctionEncoding.Attributes;

namespace Contracts.Items;

/// <summary>What <c>isApprovedForAll(address,address)</c> answers.</summary>
public partial class IsApprovedForAllOutputDTO : IsApprovedForAllOutputDTOBase
{
}

/// <summary>Decoded result of <c>isApprovedForAll(address,address)</c>.</summary>
[FunctionOutput]
public class IsApprovedForAllOutputDTOBase : IFunctionOutputDTO
{
    /// <summary>
    /// False both for a missing approval and before decoding.
    /// </summary>
    [Parameter("bool", "", 1)]
    public virtual bool ReturnValue1 { get; set; }
}
