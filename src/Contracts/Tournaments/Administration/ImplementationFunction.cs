using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Contracts;

/// <summary>The <c>implementation()</c> call.</summary>
public partial class ImplementationFunction : ImplementationFunctionBase
{
}

/// <summary>Descriptor and parameters of <c>implementation</c>.</summary>
[Function("implementation", "address")]
public class ImplementationFunctionBase : FunctionMessage
{
}
