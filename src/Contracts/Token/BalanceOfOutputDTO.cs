/*
 * Receives the uint256 balance decoded from the reply to BalanceOfFunction.
 */
using System.Numerics;
using Nethereum.ABI.FunctionEncoding.Attributes;

namespace Contracts;

/// <summary>What <c>balanceOf(address)</c> answers.</summary>
public partial class BalanceOfOutputDTO : BalanceOfOutputDTOBase
{
}

/// <summary>Decoded result of <c>balanceOf(address)</c>.</summary>
[FunctionOutput]
public class BalanceOfOutputDTOBase : IFunctionOutputDTO
{
    /// <summary>
    /// Counts smallest units, so 1500000 at 6 decimals is 1.5 tokens.
    /// </summary>
    [Parameter("uint256", "", 1)]
    public virtual BigInteger ReturnValue1 { get; set; }
}
