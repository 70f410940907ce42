namespace EndToEnd.Tests;

/// <summary>
/// Base of the end-to-end tests: a temporary folder for each test's reports and databases. Every scenario is a
/// class of its own, so the runner plays their whole matches side by side rather than one after another.
/// </summary>
public abstract class EndToEndTest : IDisposable
{
    protected EndToEndTest()
    {
        Folder = Path.Combine(Path.GetTempPath(), "dovra-e2e-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
    }

    protected string Folder { get; }

    public void Dispose()
    {
        Directory.Delete(Folder, recursive: true);
        GC.SuppressFinalize(this);
    }
}
