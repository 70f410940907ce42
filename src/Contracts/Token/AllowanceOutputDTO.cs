/*
 * Receives the remaining allowance decoded from the reply to AllowanceFunction.
 */
using System.Numerics;
using Nethereum.ABI.FunctionEncoding.Attributes;

namespace Contracts;

/// <summary>What <c>allowance(address,address)</c> answers.</summary>
public partial class AllowanceOutputDTO : AllowanceOutputDTOBase
{
}

/// <summary>Decoded result of <c>allowance(address,address)</c>.</summary>
[FunctionOutput]
public class AllowanceOutputDTOBase : IFunctionOutputDTO
{
    /// <summary>
    /// Counted in the token's smallest units: with 18 decimals, 10^18 means one token.
    /// </summary>
    [Parameter("uint256", "", 1)]
    public virtual BigInteger ReturnValue1 { get; set; }
}
