namespace Game.Signin;

/// <summary>A cancellation that fires once enough frame time has been added to it.</summary>
internal sealed class FrameDeadline(float limit) : IDisposable
{
    private readonly CancellationTokenSource _source = new();

    public float Limit { get; } = limit;

    public float Elapsed { get; set; }

    public CancellationToken Token => _source.Token;

    public void Cancel() => _source.Cancel();

    public void Dispose() => _source.Dispose();
}
