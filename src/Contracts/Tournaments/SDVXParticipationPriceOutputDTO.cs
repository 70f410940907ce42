/*
 * Holds the sDVX participation price as the contract returns it.
 */
using System.Numerics;
using Nethereum.ABI.FunctionEncoding.Attributes;

namespace Contracts;

/// <summary>What <c>sDVXParticipationPrice()</c> answers.</summary>
public partial class SDVXParticipationPriceOutputDTO : SDVXParticipationPriceOutputDTOBase
{
}

/// <summary>Decoded result of <c>sDVXParticipationPrice()</c>.</summary>
[FunctionOutput]
public class SDVXParticipationPriceOutputDTOBase : IFunctionOutputDTO
{
    /// <summary>
    /// BigInteger because a uint256 can reach 2^256 - 1, beyond the built-in fixed-size integers.
    /// </summary>
    [Parameter("uint256", "", 1)]
    public virtual BigInteger ReturnValue1 { get; set; }
}
