using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Contracts;

/// <summary>The <c>admin()</c> call.</summary>
public partial class AdminFunction : AdminFunctionBase
{
}

/// <summary>Descriptor and parameters of <c>admin</c>.</summary>
[Function("admin", "address")]
public class AdminFunctionBase : FunctionMessage
{
}
