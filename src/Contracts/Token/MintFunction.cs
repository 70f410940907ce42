using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Contracts;

/// <summary>The <c>mint()</c> call.</summary>
public partial class MintFunction : MintFunctionBase
{
}

/// <summary>Descriptor and parameters of <c>mint</c>.</summary>
[Function("mint")]
public class MintFunctionBase : FunctionMessage
{
}
