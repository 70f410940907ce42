using Engine;
using Engine.Rendering;
using Engine.UI;

namespace UI;

/// <summary>The explanation shown instead of a page to a guest (connect a wallet) or a signed-in player without a bird
/// (where to get one).</summary>
public sealed class NoSelectedBirdPanel : Component
{
    public const string AuthenticatedText = "YOU DO NOT CURRENTLY HAVE A DOVRA BIRD. YOU CAN RENT ONE OR GRAB IT ON OUR MARKETPLACE.";
    public const string ConnectText = "CONNECT WALLET TO ACCESS THE FULL FUNCTIONALITY. YOU CAN STILL PLAY WITH A DEMO BIRD.";

    public Image? Image { get; set; }

    /// <summary>Where the wallet's connect button goes (hidden for a signed-in player).</summary>
    public GameObject? ConnectButton { get; set; }

    public IReadOnlyList<GameObject> LinkButtons { get; set; } = [];

    public Text? Text { get; set; }

    public Sprite? NoBirdsSprite { get; set; }

    public Sprite? UnauthorizedSprite { get; set; }

    public void Render(bool isAuthenticated)
    {
        if (Image is not null)
        {
            Image.Sprite = isAuthenticated ? NoBirdsSprite : UnauthorizedSprite;
        }

        // A desktop game is not a mobile platform: the links show for a signed-in player.
        foreach (var link in LinkButtons)
        {
            link.SetActive(isAuthenticated);
        }

        ConnectButton?.SetActive(!isAuthenticated);
        if (Text is not null)
        {
            Text.Content = isAuthenticated ? AuthenticatedText : ConnectText;
        }
    }
}
