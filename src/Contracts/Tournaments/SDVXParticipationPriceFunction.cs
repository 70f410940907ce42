using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Contracts;

/// <summary>The <c>sDVXParticipationPrice()</c> call.</summary>
public partial class SDVXParticipationPriceFunction : SDVXParticipationPriceFunctionBase
{
}

/// <summary>Descriptor and parameters of <c>sDVXParticipationPrice</c>.</summary>
[Function("sDVXParticipationPrice", "uint256")]
public class SDVXParticipationPriceFunctionBase : FunctionMessage
{
}
