namespace Game.Signin.Wallet;

/// <summary>A clipboard for clients without a window.</summary>
public sealed class MemoryClipboard : IClipboard
{
    public string Text { get; set; } = string.Empty;
}
