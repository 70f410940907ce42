using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Contracts;

/// <summary>The <c>totalSupply()</c> call.</summary>
public partial class TotalSupplyFunction : TotalSupplyFunctionBase
{
}

/// <summary>Descriptor and parameters of <c>totalSupply</c>.</summary>
[Function("totalSupply", "uint256")]
public class TotalSupplyFunctionBase : FunctionMessage
{
}
