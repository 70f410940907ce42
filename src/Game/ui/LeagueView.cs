/*
 * Turns a ranked league into a badge of up to four images. One Render overload waits for
 * RankedService to find the league from rating points and place, the other takes a league already
 * known. Both hide the four images first and then call Draw, which builds the sprite paths with
 * the static key methods and starts the loads without waiting for them. Leagues count from 0 to
 * LastLeague, and that last one is drawn without frame, numeral or background.
 */
using System.Globalization;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Ranked;

namespace UI;

/// <summary>The league badge: the league picture inside its frame with the sub-league numeral.</summary>
public sealed class LeagueView : Component
{
    public const string RankedSpritesPath = "Assets/AddressableSprites/Default/RankedLeagues/";
    public const string LeagueSpritesPath = "Leagues/";
    public const string FrameSpritesPath = "Frames/";
    public const string SubLeagueNumberSpritesPath = "SubLeagueNumbers/";
    /// <summary>
    /// This sub-league gets frame picture 1 and every other one gets picture 2.
    /// </summary>
    public const int FirstSubLeague = 4;
    public const int LastLeague = 5;

    /// <summary>
    /// Set on disable and read after the wait in the async Render, so an answer that comes late
    /// draws nothing. Both Render overloads clear it.
    /// </summary>
    private bool _isCancelled;

    public Image? FrameImage { get; set; }

    public Image? LeagueImage { get; set; }

    public Image? SubLeagueNumberImage { get; set; }

    public Image? Background { get; set; }

    public Color FirstLeagueColor { get; set; } = Color.FromHex("#C98A4BFF");

    public Color SecondLeagueColor { get; set; } = Color.FromHex("#D9DDE3FF");

    public Color ThirdLeagueColor { get; set; } = Color.FromHex("#FFD23FFF");

    public Color ForthLeagueColor { get; set; } = Color.FromHex("#7FE3FFFF");

    public Color FifthLeagueColor { get; set; } = Color.FromHex("#C58BFFFF");

    /// <summary>
    /// How much larger the top league's picture is drawn: it has no frame around it, so it takes the frame's room
    /// (and the plate behind a framed picture stays hidden).
    /// </summary>
    public float TopLeagueScale { get; set; } = 1f;

    public static string LeagueSpriteKey(int league, int place)
    {
        // Leagues 0 to 4 use files 1 to 5. League 5 has two pictures: 7.png for place 1 and 6.png
        // for any other place.
        var n = league == LastLeague ? (place == 1 ? 7 : 6) : league + 1;
        return string.Create(CultureInfo.InvariantCulture, $"{RankedSpritesPath}{LeagueSpritesPath}{n}.png");
    }

    public static string FrameSpriteKey(int league, int subleague) =>
        string.Create(CultureInfo.InvariantCulture, $"{RankedSpritesPath}{FrameSpritesPath}{league + 1}/{(subleague == FirstSubLeague ? 1 : 2)}.png");

    /// <summary>
    /// The numbering is reversed: sub-league 4 gives 1.png and sub-league 1 gives 4.png.
    /// </summary>
    public static string SubLeagueNumberSpriteKey(int subleague) =>
        string.Create(CultureInfo.InvariantCulture, $"{RankedSpritesPath}{SubLeagueNumberSpritesPath}{5 - subleague}.png");

    public Color NumeralColor(int league) => league switch
    {
        0 => FirstLeagueColor,
        1 => SecondLeagueColor,
        2 => ThirdLeagueColor,
        3 => ForthLeagueColor,
        4 => FifthLeagueColor,
        _ => Color.White,
    };

    public async Task Render(int ratingPoints, int place)
    {
        _isCancelled = false;
        HideAll();
        var league = await RankedService.GetLeagueByRating(ratingPoints, place);
        // The component can be disabled or destroyed during the wait; the images then stay hidden.
        if (_isCancelled || IsDestroyed)
        {
            return;
        }

        Draw(league, place);
    }

    public void Render(RankedLeague league)
    {
        ArgumentNullException.ThrowIfNull(league);
        _isCancelled = false;
        HideAll();
        // No place is known here, so 2 stands for "not first": the last league gets 6.png, not
        // 7.png.
        Draw(league, 2);
    }

    protected override void OnDisable() => _isCancelled = true;

    private void HideAll()
    {
        Show(FrameImage, false);
        Show(SubLeagueNumberImage, false);
        Show(LeagueImage, false);
        Show(Background, false);
    }

    private void Draw(RankedLeague league, int place)
    {
        _ = Load(LeagueImage, LeagueSpriteKey(league.League, place));
        Show(LeagueImage, true);
        var framed = league.League != LastLeague;
        Show(Background, framed);
        if (LeagueImage is not null)
        {
            // Written for framed leagues too, so a badge that showed the last league before goes
            // back to normal size.
            var scale = framed ? 1f : TopLeagueScale;
            LeagueImage.Transform.LocalScale = new System.Numerics.Vector2(scale, scale);
        }

        if (framed)
        {
            _ = Load(FrameImage, FrameSpriteKey(league.League, league.Subleague));
            _ = Load(SubLeagueNumberImage, SubLeagueNumberSpriteKey(league.Subleague));
            if (SubLeagueNumberImage is not null)
            {
                SubLeagueNumberImage.Color = NumeralColor(league.League);
            }

            Show(FrameImage, true);
            Show(SubLeagueNumberImage, true);
        }
    }

    private static void Show(Image? image, bool shown) => image?.GameObject.SetActive(shown);

    private async Task Load(Image? image, string key)
    {
        if (image is null)
        {
            return;
        }

        try
        {
            var sprite = await App.Content.LoadAsync<Sprite>(key);
            // The image can be destroyed while its sprite loads.
            if (!image.IsDestroyed)
            {
                image.Sprite = sprite;
            }
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or InvalidOperationException)
        {
            // Draw discards the task, so an exception let through here would reach no caller. The
            // image keeps the sprite it had.
            App.Log.Warning($"League sprite {key} could not be loaded: {ex.Message}");
        }
    }
}
