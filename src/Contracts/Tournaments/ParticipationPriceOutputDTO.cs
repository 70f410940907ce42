/*
 * Holds the price the contract returns as one unsigned integer.
 */
using System.Numerics;
using Nethereum.ABI.FunctionEncoding.Attributes;

namespace Contracts;

/// <summary>What <c>participationPrice()</c> answers.</summary>
public partial class ParticipationPriceOutputDTO : ParticipationPriceOutputDTOBase
{
}

/// <summary>Decoded result of <c>participationPrice()</c>.</summary>
[FunctionOutput]
public class ParticipationPriceOutputDTOBase : IFunctionOutputDTO
{
    /// <summary>
    /// The raw on-chain integer, with no decimal scaling applied; 1500000000000000000 arrives as
    /// exactly that number.
    /// </summary>
    [Parameter("uint256", "", 1)]
    public virtual BigInteger ReturnValue1 { get; set; }
}
