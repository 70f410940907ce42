using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Contracts.PriceProvider;

/// <summary>The <c>paymentsReceiver()</c> call.</summary>
public partial class PaymentsReceiverFunction : PaymentsReceiverFunctionBase
{
}

/// <summary>Descriptor and parameters of <c>paymentsReceiver</c>.</summary>
[Function("paymentsReceiver", "address")]
public class PaymentsReceiverFunctionBase : FunctionMessage
{
}
