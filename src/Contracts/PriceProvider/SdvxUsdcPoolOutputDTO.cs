/*
 * Receives the pool address decoded from the reply to SdvxUsdcPoolFunction.
 */
using Nethereum.ABI.FunctionEncoding.Attributes;

namespace Contracts.PriceProvider;

/// <summary>What <c>sdvxUsdcPool()</c> answers.</summary>
public partial class SdvxUsdcPoolOutputDTO : SdvxUsdcPoolOutputDTOBase
{
}

/// <summary>Decoded result of <c>sdvxUsdcPool()</c>.</summary>
[FunctionOutput]
public class SdvxUsdcPoolOutputDTOBase : IFunctionOutputDTO
{
    /// <summary>
    /// Hex text, decoded from the low 20 bytes of a 32-byte word.
    /// </summary>
    [Parameter("address", "", 1)]
    public virtual string ReturnValue1 { get; set; } = string.Empty;
}
