using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Game.Menu.Pages;
using Utils;

namespace UI;

/// <summary>
/// One inventory row: icon, name and amount, and for a power-up the "Use" button (held, not active) or the disabled
/// "Active" button (active now, whatever is held). Use sends the activation and, once confirmed, polls the server's
/// active power-ups until the item shows there.
/// </summary>
public sealed class InventoryItemView : Component
{
    public const string UseText = "Use";
    public const string ActiveText = "Active";
    public const float PollSeconds = 5f;

    private Action? _use;
    private Items _item;

    public Text? NameText { get; set; }

    public Text? AmountText { get; set; }

    public Image? Image { get; set; }

    public Button? Button { get; set; }

    public Text? ButtonText { get; set; }

    /// <summary>Caption colour of the "Use" state (designer-set; unset keeps the caption's colour).</summary>
    public Color? UseCaptionColor { get; set; }

    /// <summary>Caption colour of the "Active" state, a status rather than a button to press (designer-set).</summary>
    public Color? ActiveCaptionColor { get; set; }

    /// <summary>The last activation started from this row.</summary>
    public Task? Activation { get; private set; }

    public static bool IsPowerUp(Items item) => item is >= Items.WoodenShield and <= Items.Slingshot;

    public static string Amount(BigInteger count) => "X " + count.ToString("N0", CultureInfo.InvariantCulture);

    public void Render(string name, BigInteger amount, Sprite? sprite, Items item)
    {
        _item = item;
        if (NameText is not null)
        {
            NameText.Content = name;
        }

        if (AmountText is not null)
        {
            AmountText.Content = Amount(amount);
        }

        if (Image is not null)
        {
            Image.Sprite = sprite;
            Image.Color = sprite is null ? Color.White.WithAlpha(0f) : Color.White;
        }

        RenderButton(amount, item);
    }

    public void RenderButton(BigInteger amount, Items item)
    {
        if (Button is null)
        {
            return;
        }

        Button.GameObject.SetActive(false);
        Button.Interactable = false;
        Button.OnClick.RemoveAllListeners();
        if (!IsPowerUp(item))
        {
            return;
        }

        if (PowerUpItemsListView.GetCurrentItems().Contains(item))
        {
            Button.GameObject.SetActive(true);
            SetCaption(ActiveText, ActiveCaptionColor);
            return;
        }

        if (amount > 0)
        {
            Button.GameObject.SetActive(true);
            Button.Interactable = true;
            SetCaption(UseText, UseCaptionColor);
            _use ??= () => Activation = Activate(_item);
            Button.OnClick.AddListener(_use);
        }
    }

    private void SetCaption(string text, Color? color)
    {
        if (ButtonText is not null)
        {
            ButtonText.Content = text;
            if (color is { } c)
            {
                ButtonText.Color = c;
            }
        }
    }

    private async Task Activate(Items item)
    {
        Button?.GameObject.SetActive(false);
        var done = await App.Services.Get<IMenuContracts>().ActivatePowerUp(item);
        if (IsDestroyed)
        {
            return;
        }

        if (!done)
        {
            Button?.GameObject.SetActive(true);
            return;
        }

        while (!IsDestroyed)
        {
            var active = await App.Services.Get<UserManager>().GetPowerUps();
            if (IsDestroyed)
            {
                return;
            }

            var known = active.Where(p => p?.Item is not null).ToList();
            if (known.Any(p => p.Item == item))
            {
                PowerUpItemsListView.SetCurrentItems(known.Select(p => p.Item!.Value));
                PowerUpItemsListView.CurrentPowerUpIds = [.. known.Select(p => p.Id ?? string.Empty)];
                return;
            }

            await Task.Delay(TimeSpan.FromSeconds(PollSeconds));
        }
    }
}
