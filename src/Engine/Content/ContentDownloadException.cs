namespace Engine.Content;

/// <summary>Why a remote content download did not complete; logged by whoever follows the download.</summary>
public sealed class ContentDownloadException : Exception
{
    public ContentDownloadException()
    {
    }

    public ContentDownloadException(string message)
        : base(message)
    {
    }

    public ContentDownloadException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
