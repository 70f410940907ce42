using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Contracts.PriceProvider;

/// <summary>The <c>DEFAULT_ADMIN_ROLE()</c> call.</summary>
public partial class DefaultAdminRoleFunction : DefaultAdminRoleFunctionBase
{
}

/// <summary>Descriptor and parameters of <c>DEFAULT_ADMIN_ROLE</c>.</summary>
[Function("DEFAULT_ADMIN_ROLE", "bytes32")]
public class DefaultAdminRoleFunctionBase : FunctionMessage
{
}
