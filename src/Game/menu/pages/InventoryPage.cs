using System.Globalization;
using Engine;
using Engine.UI;
using Game.Chain;
using Game.Menu.Pages;
using Utils;

namespace UI;

/// <summary>
/// The inventory page: earned rewards and the wallet's DVX, sDVX and USDC (scaled by each token's decimals), the
/// resources and the power-ups held in the item contract (every kind, held or not), and the goggles. Everything is
/// read afresh each time the page opens. Item lists show nothing until a read succeeds; meanwhile
/// <see cref="ChainNotice"/> says why (the chain still starting, or not answering) instead of an empty-looking wallet.
/// </summary>
public sealed class InventoryPage : Component
{
    private int _opening;
    private Action? _chainChanged;

    public InventoryTokenView? View { get; set; }

    public InventoryTokenView? DVXView { get; set; }

    public InventoryTokenView? SDVXView { get; set; }

    public InventoryTokenView? USDCView { get; set; }

    public InventoryItemList? ResourceItems { get; set; }

    public InventoryItemList? PowerUpItems { get; set; }

    public ScrollGrid? GogglesGridController { get; set; }

    public GameObject? Loader { get; set; }

    /// <summary>The "No goggles yet" line, shown only while the player owns none.</summary>
    public GameObject? NoGoggles { get; set; }

    public GameObject? Content { get; set; }

    /// <summary>The line that says why the item lists are empty (hidden once a read succeeds).</summary>
    public Text? ChainNotice { get; set; }

    public const string ChainStartingText = "Reading your wallet from the chain… the items show as soon as it answers.";
    public const string ChainSilentText = "The chain does not answer, so your items cannot be read now. They show once it does.";

    /// <summary>What the page says about an item read that gave nothing, by the chain's state.</summary>
    public static string NoticeFor(ChainState state) => state == ChainState.Checking ? ChainStartingText : ChainSilentText;

    public Task? Opening { get; private set; }

    protected override void OnEnable()
    {
        Loader?.SetActive(true);
        Content?.SetActive(false);
        Opening = Open(++_opening);

        // The local chain starts in the background: balances read before it answered are read again once it does.
        _chainChanged ??= () =>
        {
            if (App.Services.Get<ChainStatus>().State == ChainState.Online)
            {
                Opening = Open(++_opening);
            }
        };
        App.Services.Get<ChainStatus>().Changed += _chainChanged;
    }

    protected override void OnDisable()
    {
        if (_chainChanged is not null)
        {
            App.Services.Get<ChainStatus>().Changed -= _chainChanged;
        }
    }

    private async Task Open(int opening)
    {
        try
        {
            await Fill(opening);
        }
#pragma warning disable CA1031 // A failed opening keeps the loader up; the page stays usable.
        catch (Exception ex)
#pragma warning restore CA1031
        {
            App.Log.Exception(ex);
        }
    }

    private async Task Fill(int opening)
    {
        var session = App.Services.Get<UserManager>();
        var chain = App.Services.Get<IMenuContracts>();
        var earned = await session.GetEarnedTokens();
        View?.Render((earned?.RewardsEarned ?? 0m).ToString("0.##", CultureInfo.InvariantCulture));

        // One after the other, not in parallel.
        DVXView?.Render(TokenAmount.Format(await chain.GetDVXBalance(), TokenAmount.DvxDecimals));
        SDVXView?.Render(TokenAmount.Format(await chain.GetSDVXBalance(), TokenAmount.SDvxDecimals));
        USDCView?.Render(TokenAmount.Format(await chain.GetUsdcBalance(), TokenAmount.UsdcDecimals));

        var items = await chain.GetItemsBalance();
        if (IsDestroyed || opening != _opening)
        {
            return;
        }

        if (ChainNotice is not null)
        {
            ChainNotice.GameObject.SetActive(items.Count == 0);
            ChainNotice.Content = NoticeFor(App.Services.Get<ChainStatus>().State);
        }

        var rows = items.OrderBy(p => p.Key).Select(p => new InventoryData(p.Key, p.Value)).ToList();
        ResourceItems?.Render(rows.Where(r => (int)r.Item < 6));
        PowerUpItems?.Render(rows.Where(r => (int)r.Item >= 6));

        var goggles = await session.GetGoggles();
        if (IsDestroyed || opening != _opening)
        {
            return;
        }

        Loader?.SetActive(false);
        Content?.SetActive(true);
        NoGoggles?.SetActive(goggles.Length == 0);
        if (goggles.Length > 0)
        {
            GogglesGridController?.SetItems(goggles, (cell, g) => cell.GetComponent<GogglesView>()?.SetData(g));
        }
    }
}
