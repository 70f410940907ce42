using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Contracts.Items;

/// <summary>The <c>withdraw()</c> call.</summary>
public partial class WithdrawFunction : WithdrawFunctionBase
{
}

/// <summary>Descriptor and parameters of <c>withdraw</c>.</summary>
[Function("withdraw")]
public class WithdrawFunctionBase : FunctionMessage
{
}
