using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using UI.WalletApp;
using static Game.Scenes.MenuWidgets;

namespace Game.Scenes;

/// <summary>The wallet app's one scene, for a portrait window: header, password field or the request card, the log.</summary>
public static class WalletAppScene
{
    public const string Name = "Wallet";
    public const int Width = 900;
    public const int Height = 1200;

    public static void Register(App app, WalletAppModel model, Action<WalletAppController>? configure = null)
    {
        ArgumentNullException.ThrowIfNull(app);
        app.Scenes.Register(Name, _ =>
        {
            var controller = Build(app, model);
            configure?.Invoke(controller);
        });
    }

    public static WalletAppController Build(App app, WalletAppModel model)
    {
        ArgumentNullException.ThrowIfNull(app);
        app.Ui.SetVirtualResolution(Width, Height);
        var camera = new GameObject("Main Camera") { Tag = "MainCamera" };
        camera.AddComponent<Camera>().BackgroundColor = Color.FromHex("#0E2748");
        var canvasObject = new GameObject("Canvas");
        canvasObject.AddComponent<Canvas>();
        var canvas = canvasObject.Transform;

        var top = new Vector2(0.5f, 1f);
        Label(canvas, "Title", "DOVRA WALLET", 72f, true, Cream, top, new Vector2(860, 100), new Vector2(0, -70), shadow: true);
        var account = Label(canvas, "Account", string.Empty, 26f, false, Gold, top, new Vector2(860, 40), new Vector2(0, -140));
        var status = Label(canvas, "Status", "Locked", 24f, false, Cream.WithAlpha(0.8f), top, new Vector2(860, 40), new Vector2(0, -185));

        // Locked: the password field.
        var locked = Node(canvas, "Locked", new Vector2(0.5f, 0.5f), new Vector2(800, 500), new Vector2(0, 80));
        Label(locked.Transform, "Caption", "PASSWORD", 34f, true, Cream, top, new Vector2(760, 50), new Vector2(0, -40));
        var field = Panel(locked.Transform, "Field", new Vector2(0.5f, 0.5f), new Vector2(700, 100), new Vector2(0, 60), Card, 3f);
        field.Element.Pivot = new Vector2(0.5f, 0.5f);
        var password = Label(field.Transform, "Text", "…", 48f, true, Cream, new Vector2(0.5f, 0.5f), new Vector2(680, 90), Vector2.Zero);
        var hint = Label(locked.Transform, "Hint", string.Empty, 24f, false, Cream.WithAlpha(0.8f), new Vector2(0.5f, 0.5f), new Vector2(780, 40), new Vector2(0, -20));
        var unlock = Button(locked.Transform, "Unlock", "UNLOCK", new Vector2(0.5f, 0f), new Vector2(360, 100), new Vector2(0, 90), Gold, Ink, 44f);

        // Unlocked: the request card or the idle card, then the log.
        var unlocked = Node(canvas, "Unlocked", new Vector2(0.5f, 0.5f), new Vector2(860, 940), new Vector2(0, -90));
        var prompt = Panel(unlocked.Transform, "Prompt", top, new Vector2(840, 660), new Vector2(0, -330), Card, 3f);
        prompt.Element.Pivot = new Vector2(0.5f, 0.5f);
        var promptTitle = Label(prompt.Transform, "Title", string.Empty, 40f, true, Gold, top, new Vector2(800, 60), new Vector2(0, -50));
        var lines = new List<Text>();
        for (var i = 0; i < 8; i++)
        {
            lines.Add(Label(prompt.Transform, "Line " + i, string.Empty, i == 1 ? 30f : 24f, i == 1, Cream, top, new Vector2(800, 46),
                new Vector2(0, -120 - (i * 48)), TextAlignment.MiddleLeft));
        }

        var approve = Button(prompt.Transform, "Approve", "APPROVE", new Vector2(0.5f, 0f), new Vector2(340, 100), new Vector2(190, 70), Teal, Ink, 40f);
        var reject = Button(prompt.Transform, "Reject", "REJECT", new Vector2(0.5f, 0f), new Vector2(340, 100), new Vector2(-190, 70), Slate, Cream, 40f);

        var idle = Panel(unlocked.Transform, "Idle", top, new Vector2(840, 660), new Vector2(0, -330), Card, 3f);
        idle.Element.Pivot = new Vector2(0.5f, 0.5f);
        Label(idle.Transform, "Waiting", "NO REQUEST", 40f, true, Cream, top, new Vector2(800, 60), new Vector2(0, -60));
        Label(idle.Transform, "Hint 1", "Press Connect in the game: it opens this wallet.", 26f, false, Cream.WithAlpha(0.85f), top, new Vector2(800, 44), new Vector2(0, -150));
        Label(idle.Transform, "Hint 2", "Or copy its pairing link and paste it here (Ctrl+V).", 26f, false, Cream.WithAlpha(0.85f), top, new Vector2(800, 44), new Vector2(0, -200));
        var paste = Button(idle.Transform, "Paste", "PASTE LINK", new Vector2(0.5f, 0f), new Vector2(340, 100), new Vector2(-190, 70), Teal, Ink, 38f);
        var disconnect = Button(idle.Transform, "Disconnect", "DISCONNECT", new Vector2(0.5f, 0f), new Vector2(340, 100), new Vector2(190, 70), Slate, Cream, 34f);

        Label(unlocked.Transform, "Log Caption", "ACTIVITY", 26f, true, Cream.WithAlpha(0.7f), new Vector2(0.5f, 0f), new Vector2(820, 40), new Vector2(0, 250), TextAlignment.MiddleLeft);
        var log = Label(unlocked.Transform, "Log", string.Empty, 22f, false, Cream.WithAlpha(0.85f), new Vector2(0.5f, 0f), new Vector2(820, 190), new Vector2(0, 50), TextAlignment.UpperLeft);
        log.WordWrap = true;

        var controller = canvasObject.AddComponent<WalletAppController>();
        controller.Model = model;
        controller.LockedView = locked;
        controller.UnlockedView = unlocked;
        controller.PasswordText = password;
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
        unlocked.SetActive(false);
        return controller;
    }
}
