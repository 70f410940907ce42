namespace Engine.Net;

/// <summary>Opens a web page in the user's browser.</summary>
public interface IUrlOpener
{
    /// <summary>False when the URL was refused (not http, https or mailto) or could not be handed over.</summary>
    bool Open(string url);
}
