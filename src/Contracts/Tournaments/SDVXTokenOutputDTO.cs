/*
 * Holds the address returned by the sDVXToken query; the declared type must match the function's
 * return type for decoding to work.
 */
using Nethereum.ABI.FunctionEncoding.Attributes;

namespace Contracts;

/// <summary>What <c>sDVXToken()</c> answers.</summary>
public partial class SDVXTokenOutputDTO : SDVXTokenOutputDTOBase
{
}

/// <summary>Decoded result of <c>sDVXToken()</c>.</summary>
[FunctionOutput]
public class SDVXTokenOutputDTOBase : IFunctionOutputDTO
{
    [Parameter("address", "", 1)]
    public virtual string ReturnValue1 { get; set; } = string.Empty;
}
