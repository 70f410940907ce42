using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Contracts;

/// <summary>The <c>decimals()</c> call.</summary>
public partial class DecimalsFunction : DecimalsFunctionBase
{
}

/// <summary>Descriptor and parameters of <c>decimals</c>.</summary>
[Function("decimals", "uint8")]
public class DecimalsFunctionBase : FunctionMessage
{
}
