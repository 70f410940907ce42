namespace Engine.Net;

/// <summary>Headless opener: remembers the URLs it was asked to open.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    private readonly List<string> _opened = [];

    public IReadOnlyList<string> Opened => _opened;

    public bool Open(string url)
    {
        if (!SystemUrlOpener.IsAllowed(url, out _))
        {
            return false;
        }

        _opened.Add(url);
        return true;
    }
}
