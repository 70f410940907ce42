namespace UI;

/// <summary>A menu button that opens a web page in the browser.</summary>
public sealed class LinkButton : ButtonHandler
{
    public string Link { get; set; } = string.Empty;

    public override void OnButtonClick()
    {
        if (!string.IsNullOrWhiteSpace(Link))
        {
            App.Url.Open(Link);
        }
    }
}
