/*
 * Builds the wallet window's scene: a header that is always present, a locked view with the
 * password field, and an unlocked view with two cards and a log. Both views are created up front
 * and handed to the controller, which works on these same objects instead of building new ones.
 * The scene starts with only the locked view active. Register wires Build into the scene manager
 * and lets the caller adjust the finished controller.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Game.Signin.Walletapp;
using Game.Ui;
using static Game.Scenes.Widgets;

namespace Game.Scenes;

/// <summary>The wallet app's one scene, for a portrait window: header, password field or the request card, the log.</summary>
public static class WalletAppScene
{
    public const string Name = "Wallet";
    /// <summary>
    /// Virtual units, not pixels: Build passes both to the UI as its resolution, and the sizes and
    /// offsets below are laid out for them.
    /// </summary>
    public const int Width = 900;
    public const int Height = 1200;

    public static void Register(App app, WalletAppModel model, Action<WalletAppController>? configure = null)
    {
        ArgumentNullException.ThrowIfNull(app);
        app.Scenes.Register(Name, _ =>
        {
            var controller = Build(app, model);
            // Runs after Build has returned, so the callback sees a controller with its model and
            // widgets already set. A null callback is skipped.
            configure?.Invoke(controller);
        });
    }

    public static WalletAppController Build(App app, WalletAppModel model)
    {
        ArgumentNullException.ThrowIfNull(app);
        // This changes the resolution on the app's shared UI, not on this canvas alone.
        app.Ui.SetVirtualResolution(Width, Height);
        var camera = new GameObject("Main Camera") { Tag = "MainCamera" };
        camera.AddComponent<Camera>().BackgroundColor = Color.FromHex("#0E2748");
        var canvasObject = new GameObject("Canvas");
        canvasObject.AddComponent<Canvas>();
        var canvas = canvasObject.Transform;

        var muted = Theme.Muted;
        Label(canvas, "Title", "DOVRA WALLET", Theme.Title.WithSize(72f).WithColor(Theme.Cream).Shadowed, new Vector2(860, 100), Anchor.Top, new Vector2(0, -70));
        var account = Label(canvas, "Account", string.Empty, Theme.Caption.WithColor(Theme.Gold), new Vector2(860, 40), Anchor.Top, new Vector2(0, -140));
        var status = Label(canvas, "Status", "Locked", Theme.Small.WithSize(24f).WithColor(muted), new Vector2(860, 40), Anchor.Top, new Vector2(0, -185));

        // Locked: the password field.
        var locked = Node(canvas, "Locked", new Vector2(800, 500), Anchor.Center, new Vector2(0, 80));
        Label(locked.Transform, "Caption", "PASSWORD", Theme.Body.WithSize(34f).Strong, new Vector2(760, 50), Anchor.Top, new Vector2(0, -40));
        var field = Panel(locked.Transform, "Field", Theme.Card, new Vector2(700, 100), Anchor.Center, new Vector2(0, 60));
        // Starts empty; the controller gets this text with one colour for typed input and a
        // fainter one for the placeholder, so a single label serves both.
        var password = Label(field.Transform, "Text", string.Empty, Theme.Heading, new Vector2(680, 90));
        var hint = Label(locked.Transform, "Hint", string.Empty, Theme.Small.WithSize(24f).WithColor(muted), new Vector2(780, 70), Anchor.Center, new Vector2(0, -35));
        // Label switches wrapping off, so texts that may need several lines turn it on again here
        // and for the log.
        hint.WordWrap = true;
        var unlock = Button(locked.Transform, "Unlock", "UNLOCK", Theme.Accent, new Vector2(360, 100), Anchor.Bottom, new Vector2(0, 90));

        // Unlocked: the request card or the idle card, then the log.
        var unlocked = Node(canvas, "Unlocked", new Vector2(860, 940), Anchor.Center, new Vector2(0, -90));
        var prompt = Panel(unlocked.Transform, "Prompt", Theme.Card, new Vector2(840, 660), Anchor.Top);
        var promptTitle = Label(prompt.Transform, "Title", string.Empty, Theme.Large.Strong.WithColor(Theme.Gold), new Vector2(800, 60), Anchor.Top, new Vector2(0, -50));
        var lines = new List<Text>();
        // Eight fixed slots are made once, and their order in the list is their order on the card.
        // Each sits 48 units below the last, from -120 for the first to -456 for the eighth; at 46
        // units high they leave a gap of 2.
        for (var i = 0; i < 8; i++)
        {
            // The second line is larger and bold, so it stands out from the rest.
            var look = i == 1 ? Theme.Body.WithSize(30f).Strong : Theme.Small.WithSize(24f);
            lines.Add(Label(prompt.Transform, "Line " + i, string.Empty, look, new Vector2(800, 46), Anchor.Top, new Vector2(0, -120 - (i * 48)), TextAlignment.MiddleLeft));
        }

        // Approve is on the right and Reject on the left. Their centres are 380 units apart and
        // each is 340 wide, which leaves 40 between them.
        var approve = Button(prompt.Transform, "Approve", "APPROVE", Theme.Secondary with { CaptionSize = 40f }, new Vector2(340, 100), Anchor.Bottom, new Vector2(190, 70));
        var reject = Button(prompt.Transform, "Reject", "REJECT", Theme.Quiet, new Vector2(340, 100), Anchor.Bottom, new Vector2(-190, 70));

        // Same size and anchor as the request card, so the two cover each other and only one
        // should be active at a time.
        var idle = Panel(unlocked.Transform, "Idle", Theme.Card, new Vector2(840, 660), Anchor.Top);
        Label(idle.Transform, "Waiting", "NO REQUEST", Theme.Large.Strong, new Vector2(800, 60), Anchor.Top, new Vector2(0, -60));
        Label(idle.Transform, "Hint 1", "Press Connect in the game: it opens this wallet.", Theme.Caption.WithColor(muted), new Vector2(800, 44), Anchor.Top, new Vector2(0, -150));
        Label(idle.Transform, "Hint 2", "Or copy its pairing link and paste it here (Ctrl+V).", Theme.Caption.WithColor(muted), new Vector2(800, 44), Anchor.Top, new Vector2(0, -200));
        var paste = Button(idle.Transform, "Paste", "PASTE LINK", Theme.Secondary with { CaptionSize = 38f }, new Vector2(340, 100), Anchor.Bottom, new Vector2(-190, 70));
        var disconnect = Button(idle.Transform, "Disconnect", "DISCONNECT", Theme.Quiet with { CaptionSize = 34f }, new Vector2(340, 100), Anchor.Bottom, new Vector2(190, 70));

        Label(unlocked.Transform, "Log Caption", "ACTIVITY", Theme.Caption.Strong.WithColor(Theme.Cream.WithAlpha(0.7f)), new Vector2(820, 40), Anchor.Bottom, new Vector2(0, 250), TextAlignment.MiddleLeft);
        var log = Label(unlocked.Transform, "Log", string.Empty, Theme.Small.WithColor(muted), new Vector2(820, 190), Anchor.Bottom, new Vector2(0, 50), TextAlignment.UpperLeft);
        log.WordWrap = true;

        // The controller lives on the canvas object, outside both views, so hiding either view
        // does not deactivate it.
        var controller = canvasObject.AddComponent<WalletAppController>();
        controller.Model = model;
        controller.LockedView = locked;
        controller.UnlockedView = unlocked;
        controller.PasswordText = password;
        controller.TypedColor = Theme.Cream;
        controller.PlaceholderColor = Theme.Cream.WithAlpha(0.38f);
        controller.LockHint = hint;
        controller.UnlockButton = unlock;
        controller.AccountText = account;
        controller.StatusText = status;
        controller.PromptCard = prompt.GameObject;
        controller.PromptTitle = promptTitle;
        controller.PromptLines = lines;
        controller.ApproveButton = approve;
        controller.RejectButton = reject;
        controller.IdleCard = idle.GameObject;
        controller.PasteButton = paste;
        controller.DisconnectButton = disconnect;
        controller.LogText = log;
        // Matches the initial "Locked" status. It comes after the wiring, and the controller keeps
        // its reference to the inactive view.
        unlocked.SetActive(false);
        return controller;
    }
}
