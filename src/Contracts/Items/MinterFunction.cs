using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Contracts.Items;

/// <summary>The <c>MINTER()</c> call.</summary>
public partial class MinterFunction : MinterFunctionBase
{
}

/// <summary>Descriptor and parameters of <c>MINTER</c>.</summary>
[Function("MINTER", "bytes32")]
public class MinterFunctionBase : FunctionMessage
{
}
