namespace Game.Signin.Wallet;

/// <summary>The system clipboard (the window host provides it; a headless client keeps the text in memory).</summary>
public interface IClipboard
{
    string Text { get; set; }
}
