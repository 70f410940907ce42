using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Contracts;

/// <summary>The <c>paymentsToken()</c> call.</summary>
public partial class PaymentsTokenFunction : PaymentsTokenFunctionBase
{
}

/// <summary>Descriptor and parameters of <c>paymentsToken</c>.</summary>
[Function("paymentsToken", "address")]
public class PaymentsTokenFunctionBase : FunctionMessage
{
}
