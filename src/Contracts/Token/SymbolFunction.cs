using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Contracts;

/// <summary>The <c>symbol()</c> call.</summary>
public partial class SymbolFunction : SymbolFunctionBase
{
}

/// <summary>Descriptor and parameters of <c>symbol</c>.</summary>
[Function("symbol", "string")]
public class SymbolFunctionBase : FunctionMessage
{
}
