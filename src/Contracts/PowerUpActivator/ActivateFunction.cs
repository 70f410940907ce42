/*
 * Carries the item number to activate.
 */
using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Contracts.PowerUpActivator;

/// <summary>The <c>activate(uint8)</c> call.</summary>
public partial class ActivateFunction : ActivateFunctionBase
{
}

/// <summary>Descriptor and parameters of <c>activate</c>.</summary>
[Function("activate")]
public class ActivateFunctionBase : FunctionMessage
{
    /// <summary>
    /// The uint8 type maps to byte, limiting values to 0 through 255; unset means item 0.
    /// </summary>
    [Parameter("uint8", "item", 1)]
    public virtual byte Item { get; set; }
}
