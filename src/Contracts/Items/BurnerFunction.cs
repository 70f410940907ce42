using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Contracts.Items;

/// <summary>The <c>BURNER()</c> call.</summary>
public partial class BurnerFunction : BurnerFunctionBase
{
}

/// <summary>Descriptor and parameters of <c>BURNER</c>.</summary>
[Function("BURNER", "bytes32")]
public class BurnerFunctionBase : FunctionMessage
{
}
