/*
 * Carries an item number together with a collection, bird and quest to activateQuestSwitcher; the
 * descriptor declares no return type.
 */
using System.Numerics;
using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Contracts.PowerUpActivator;

/// <summary>The <c>activateQuestSwitcher(uint8,uint256,uint256,uint256)</c> call.</summary>
public partial class ActivateQuestSwitcherFunction : ActivateQuestSwitcherFunctionBase
{
}

/// <summary>Descriptor and parameters of <c>activateQuestSwitcher</c>.</summary>
[Function("activateQuestSwitcher")]
public class ActivateQuestSwitcherFunctionBase : FunctionMessage
{
    [Parameter("uint8", "item", 1)]
    public virtual byte Item { get; set; }

    /// <summary>
    /// This and the next two arguments share one type, so exchanging their positions would still
    /// encode but send the numbers under the wrong meaning.
    /// </summary>
    [Parameter("uint256", "collection", 2)]
    public virtual BigInteger Collection { get; set; }

    [Parameter("uint256", "birdId", 3)]
    public virtual BigInteger BirdId { get; set; }

    [Parameter("uint256", "quest", 4)]
    public virtual BigInteger Quest { get; set; }
}
