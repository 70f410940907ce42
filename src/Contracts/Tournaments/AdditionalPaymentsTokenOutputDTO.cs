/*
 * Receives the token address decoded from the reply to AdditionalPaymentsTokenFunction.
 */
using Nethereum.ABI.FunctionEncoding.Attributes;

namespace Contracts;

/// <summary>What <c>additionalPaymentsToken()</c> answers.</summary>
public partial class AdditionalPaymentsTokenOutputDTO : AdditionalPaymentsTokenOutputDTOBase
{
}

/// <summary>Decoded result of <c>additionalPaymentsToken()</c>.</summary>
[FunctionOutput]
public class AdditionalPaymentsTokenOutputDTOBase : IFunctionOutputDTO
{
    /// <summary>
    /// Hex text for a 20-byte address, which the ABI returns left-padded to 32 bytes.
    /// </summary>
    [Parameter("address", "", 1)]
    public virtual string ReturnValue1 { get; set; } = string.Empty;
}
