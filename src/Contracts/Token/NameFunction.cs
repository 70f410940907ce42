using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Contracts;

/// <summary>The <c>name()</c> call.</summary>
public partial class NameFunction : NameFunctionBase
{
}

/// <summary>Descriptor and parameters of <c>name</c>.</summary>
[Function("name", "string")]
public class NameFunctionBase : FunctionMessage
{
}
