using System.Globalization;
using Engine;
using Engine.Services;

namespace Game.Menu.Settings;

/// <summary>
/// The window settings the player chooses on the settings page, stored in the preferences: full screen, the window
/// size and the frame cap. <see cref="Apply"/> puts them on the window; what the command line asked for explicitly
/// (<see cref="DisplayLaunchOverrides"/>) wins for that run.
/// </summary>
public static class DisplaySettings
{
    public const string FullScreenKey = "FullScreen";
    public const string WindowWidthKey = "WindowWidth";
    public const string WindowHeightKey = "WindowHeight";
    public const string FrameCapKey = "FrameCap";
    public const int DefaultFrameCap = 60;

    public static IReadOnlyList<(int Width, int Height)> WindowSizes { get; } = [(1280, 720), (1600, 900), (1920, 1080), (2560, 1440)];

    /// <summary>
    /// The window sizes offered on a display of <paramref name="screen"/>: those that fit on it (all of them when its
    /// size is not known, the smallest when none fits), so a choice never pushes the window past the display's edge.
    /// </summary>
    public static IReadOnlyList<(int Width, int Height)> SizesFor((int Width, int Height) screen)
    {
        if (screen.Width <= 0 || screen.Height <= 0)
        {
            return WindowSizes;
        }

        var fitting = WindowSizes.Where(s => s.Width <= screen.Width && s.Height <= screen.Height).ToList();
        return fitting.Count > 0 ? fitting : [WindowSizes[0]];
    }

    /// <summary>
    /// <paramref name="size"/> made small enough, keeping its shape, to fit on a display of <paramref name="screen"/>
    /// with <paramref name="margin"/> pixels to spare for the window's frame and the desktop's bars (unchanged when it
    /// fits or the display's size is not known).
    /// </summary>
    public static (int Width, int Height) FitOnScreen((int Width, int Height) size, (int Width, int Height) screen, int margin = 80)
    {
        if (screen.Width <= 0 || screen.Height <= 0 || size.Width <= 0 || size.Height <= 0)
        {
            return size;
        }

        var scale = Math.Min(1.0, Math.Min((screen.Width - margin) / (double)size.Width, (screen.Height - margin) / (double)size.Height));
        return scale >= 1.0 ? size : ((int)Math.Floor(size.Width * scale), (int)Math.Floor(size.Height * scale));
    }

    /// <summary>The frame caps offered, 0 being none.</summary>
    public static IReadOnlyList<int> FrameCaps { get; } = [30, 60, 120, 144, 0];

    public static string SizeName((int Width, int Height) size) => string.Create(CultureInfo.InvariantCulture, $"{size.Width} × {size.Height}");

    public static string FrameCapName(int cap) => cap <= 0 ? "No cap" : string.Create(CultureInfo.InvariantCulture, $"{cap} fps");

    public static bool FullScreen(Preferences preferences) => preferences.GetInt(FullScreenKey, 0) != 0;

    public static int FrameCap(Preferences preferences)
    {
        var cap = preferences.GetInt(FrameCapKey, DefaultFrameCap);
        return FrameCaps.Contains(cap) ? cap : DefaultFrameCap;
    }

    /// <summary>The stored window size, or null when none (or an unusable one) is stored.</summary>
    public static (int Width, int Height)? WindowSize(Preferences preferences)
    {
        var w = preferences.GetInt(WindowWidthKey, 0);
        var h = preferences.GetInt(WindowHeightKey, 0);
        return w is >= 320 and <= 16384 && h is >= 180 and <= 16384 ? (w, h) : null;
    }

    public static void SetFullScreen(App app, bool value)
    {
        app.Preferences.SetInt(FullScreenKey, value ? 1 : 0);
        app.Preferences.Save();
        app.Window.FullScreen = value;
    }

    public static void SetWindowSize(App app, (int Width, int Height) size)
    {
        app.Preferences.SetInt(WindowWidthKey, size.Width);
        app.Preferences.SetInt(WindowHeightKey, size.Height);
        app.Preferences.Save();
        app.Window.SetWindowSize(size.Width, size.Height);
    }

    public static void SetFrameCap(App app, int cap)
    {
        app.Preferences.SetInt(FrameCapKey, cap);
        app.Preferences.Save();
        app.Window.TargetFrameRate = cap;
    }

    /// <summary>Applies the stored settings to the window, except those the launch fixed.</summary>
    public static void Apply(App app)
    {
        ArgumentNullException.ThrowIfNull(app);
        app.Services.TryGet<DisplayLaunchOverrides>(out var overrides);
        if (overrides is not { FrameCap: true })
        {
            app.Window.TargetFrameRate = FrameCap(app.Preferences);
        }

        if (overrides is not { WindowSize: true })
        {
            if (WindowSize(app.Preferences) is { } size)
            {
                // A size stored on a larger display gives way to the largest one this display holds.
                var screen = app.Window.ScreenSize;
                if (screen.Width > 0 && (size.Width > screen.Width || size.Height > screen.Height))
                {
                    size = SizesFor(screen)[^1];
                }

                app.Window.SetWindowSize(size.Width, size.Height);
            }

            app.Window.FullScreen = FullScreen(app.Preferences);
        }
    }
}
