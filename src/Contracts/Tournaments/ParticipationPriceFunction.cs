using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Contracts;

/// <summary>The <c>participationPrice()</c> call.</summary>
public partial class ParticipationPriceFunction : ParticipationPriceFunctionBase
{
}

/// <summary>Descriptor and parameters of <c>participationPrice</c>.</summary>
[Function("participationPrice", "uint256")]
public class ParticipationPriceFunctionBase : FunctionMessage
{
}
