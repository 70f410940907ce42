using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Contracts;

/// <summary>The <c>sDVXToken()</c> call.</summary>
public partial class SDVXTokenFunction : SDVXTokenFunctionBase
{
}

/// <summary>Descriptor and parameters of <c>sDVXToken</c>.</summary>
[Function("sDVXToken", "address")]
public class SDVXTokenFunctionBase : FunctionMessage
{
}
