using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Contracts.PriceProvider;

/// <summary>The <c>PAYMENTS_CONSUMER()</c> call.</summary>
public partial class PaymentsConsumerFunction : PaymentsConsumerFunctionBase
{
}

/// <summary>Descriptor and parameters of <c>PAYMENTS_CONSUMER</c>.</summary>
[Function("PAYMENTS_CONSUMER", "bytes32")]
public class PaymentsConsumerFunctionBase : FunctionMessage
{
}
