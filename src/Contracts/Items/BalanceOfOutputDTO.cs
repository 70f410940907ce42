/*
 * Holds one account's balance of one token id.
 */
using System.Numerics;
using Nethereum.ABI.FunctionEncoding.Attributes;

namespace Contracts.Items;

/// <summary>What <c>balanceOf(address,uint256)</c> answers.</summary>
public partial class BalanceOfOutputDTO : BalanceOfOutputDTOBase
{
}

/// <summary>Decoded result of <c>balanceOf(address,uint256)</c>.</summary>
[FunctionOutput]
public class BalanceOfOutputDTOBase : IFunctionOutputDTO
{
    /// <summary>
    /// BigInteger because uint256 reaches 2^256 - 1, beyond UInt128; it reads zero before decoding.
    /// </summary>
    [Parameter("uint256", "", 1)]
    public virtual BigInteger ReturnValue1 { get; set; }
}
