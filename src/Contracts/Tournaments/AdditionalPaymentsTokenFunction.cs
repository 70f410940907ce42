using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Contracts;

/// <summary>The <c>additionalPaymentsToken()</c> call.</summary>
public partial class AdditionalPaymentsTokenFunction : AdditionalPaymentsTokenFunctionBase
{
}

/// <summary>Descriptor and parameters of <c>additionalPaymentsToken</c>.</summary>
[Function("additionalPaymentsToken", "address")]
public class AdditionalPaymentsTokenFunctionBase : FunctionMessage
{
}
