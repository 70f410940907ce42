/*
 * Carries replacement URI text to the item contract's setURI call.
 */
using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Contracts.Items;

/// <summary>The <c>setURI(string)</c> call.</summary>
public partial class SetURIFunction : SetURIFunctionBase
{
}

/// <summary>Descriptor and parameters of <c>setURI</c>.</summary>
[Function("setURI")]
public class SetURIFunctionBase : FunctionMessage
{
    /// <summary>
    /// Parameter names do not enter the selector, so the property can drop the underscore.
    /// </summary>
    [Parameter("string", "_newBaseURI", 1)]
    public virtual string NewBaseURI { get; set; } = string.Empty;
}
