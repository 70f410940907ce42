/*
 * Receives the bytes32 decoded from the reply to PaymentsConsumerFunction.
 */
using Nethereum.ABI.FunctionEncoding.Attributes;

namespace Contracts.PriceProvider;

/// <summary>What <c>PAYMENTS_CONSUMER()</c> answers.</summary>
public partial class PaymentsConsumerOutputDTO : PaymentsConsumerOutputDTOBase
{
}

/// <summary>Decoded result of <c>PAYMENTS_CONSUMER()</c>.</summary>
[FunctionOutput]
public class PaymentsConsumerOutputDTOBase : IFunctionOutputDTO
{
    /// <summary>
    /// Raw bytes, not text; the default is an empty array rather than null.
    /// </summary>
    [Parameter("bytes32", "", 1)]
    public virtual byte[] ReturnValue1 { get; set; } = [];
}
