/*
 * Receives the uint8 decoded from the reply to DecimalsFunction.
 */
using Nethereum.ABI.FunctionEncoding.Attributes;

namespace Contracts;

/// <summary>What <c>decimals()</c> answers.</summary>
public partial class DecimalsOutputDTO : DecimalsOutputDTOBase
{
}

/// <summary>Decoded result of <c>decimals()</c>.</summary>
[FunctionOutput]
public class DecimalsOutputDTOBase : IFunctionOutputDTO
{
    /// <summary>
    /// A display scale: 6 means dividing raw amounts by 10^6.
    /// </summary>
    [Parameter("uint8", "", 1)]
    public virtual byte ReturnValue1 { get; set; }
}
