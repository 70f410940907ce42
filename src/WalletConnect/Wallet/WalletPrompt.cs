namespace WalletConnect.Wallet;

/// <summary>One question for the wallet's user, in words, with the two answers.</summary>
public sealed class WalletPrompt
{
    private readonly Func<Task> _approve;
    private readonly Func<Task> _reject;
    private int _answered;

    internal WalletPrompt(WalletPromptKind kind, string title, IReadOnlyList<string> lines, Func<Task> approve, Func<Task> reject)
    {
        Kind = kind;
        Title = title;
        Lines = lines;
        _approve = approve;
        _reject = reject;
    }

    public WalletPromptKind Kind { get; }

    public string Title { get; }

    /// <summary>What is asked, line by line (the app, the chain, the message text, the contract call, the value and fees).</summary>
    public IReadOnlyList<string> Lines { get; }

    public bool IsAnswered => Volatile.Read(ref _answered) != 0;

    /// <summary>Raised once the prompt is answered (the windowed wallet removes it from its list).</summary>
    public event Action<WalletPrompt>? Answered;

    public Task ApproveAsync() => Answer(_approve);

    public Task RejectAsync() => Answer(_reject);

    private async Task Answer(Func<Task> action)
    {
        if (Interlocked.Exchange(ref _answered, 1) != 0)
        {
            return;
        }

        try
        {
            await action();
        }
        finally
        {
            Answered?.Invoke(this);
        }
    }
}
