/*
 * Asks for the metadata URI of a token id.
 */
using System.Numerics;
using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Contracts.Items;

/// <summary>The <c>uri(uint256)</c> call.</summary>
public partial class UriFunction : UriFunctionBase
{
}

/// <summary>Descriptor and parameters of <c>uri</c>.</summary>
[Function("uri", "string")]
public class UriFunctionBase : FunctionMessage
{
    /// <summary>
    /// An input despite the property name: the token id sent with the call.
    /// </summary>
    [Parameter("uint256", "", 1)]
    public virtual BigInteger ReturnValue1 { get; set; }
}
