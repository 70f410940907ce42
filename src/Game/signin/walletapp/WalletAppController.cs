/*
 * Drives the wallet window from a model whose core is null until the keystore is unlocked. Start
 * wires the buttons; each Update first runs the actions queued by the core, then reads the keys,
 * then calls Refresh, which redraws the locked or unlocked view from the current state. Unlocking
 * subscribes to the core's events and replays a link that was kept while locked. Asynchronous work
 * is started without being awaited and goes through Run, which reports failures in the activity
 * log.
 */
using System.Collections.Concurrent;
using Engine;
using Engine.Input;
using Engine.UI;
using Game.Signin.Wallet;
using WalletConnect.Wallet;

namespace Game.Signin.Walletapp;

/// <summary>
/// The wallet window's behaviour: the password field until the keystore is open, then the connected apps, the
/// request waiting for an answer (in words, with Approve and Reject), pasting a pairing link and the activity log.
/// The wallet core reports on its own threads; everything it says is queued and shown on the main thread.
/// </summary>
public sealed class WalletAppController : Component
{
    private const int LogLines = 5;

    /// <summary>
    /// Event handlers of the core only add to this queue, and Update empties it, so the UI and the
    /// log list are not touched from the core's threads.
    /// </summary>
    private readonly ConcurrentQueue<Action> _fromCore = new();
    private readonly List<string> _log = [];
    /// <summary>
    /// What has been typed so far. It is cleared after each entry for a new wallet and after a
    /// successful unlock, but stays after a refused password so the player can correct it.
    /// </summary>
    private string _password = string.Empty;
    private readonly NewWalletPassword _newPassword = new();
    /// <summary>
    /// Set while the keystore is being opened, so a second Enter or click does not start another
    /// unlock.
    /// </summary>
    private bool _unlocking;
    /// <summary>
    /// The prompt on the card. Answer acts on this one and not on the head of the pending list, so
    /// a click applies to what the player was reading.
    /// </summary>
    private WalletPrompt? _shown;

    public WalletAppModel? Model { get; set; }

    public GameObject? LockedView { get; set; }

    public GameObject? UnlockedView { get; set; }

    public Text? PasswordText { get; set; }

    /// <summary>The field's colours: what the player typed, and the faint line shown while it is empty (designer-set).</summary>
    public Color TypedColor { get; set; } = Color.White;

    public Color PlaceholderColor { get; set; } = Color.White.WithAlpha(0.4f);

    public Text? LockHint { get; set; }

    public Button? UnlockButton { get; set; }

    public Text? AccountText { get; set; }

    public Text? StatusText { get; set; }

    public GameObject? PromptCard { get; set; }

    public Text? PromptTitle { get; set; }

    public IReadOnlyList<Text> PromptLines { get; set; } = [];

    public Button? ApproveButton { get; set; }

    public Button? RejectButton { get; set; }

    public GameObject? IdleCard { get; set; }

    public Button? PasteButton { get; set; }

    public Button? DisconnectButton { get; set; }

    public Text? LogText { get; set; }

    /// <summary>Adds a line to the activity log (main thread).</summary>
    public void Say(string line)
    {
        _log.Add(line);
        // One line is added per call, so removing one is enough: the sixth line pushes out the
        // first.
        if (_log.Count > LogLines)
        {
            _log.RemoveAt(0);
        }

        if (LogText is not null)
        {
            LogText.Content = string.Join("\n", _log);
        }
    }

    /// <summary>A pairing link from the command line, a second launch or the clipboard.</summary>
    public void OpenLink(string uri)
    {
        if (Model is null)
        {
            return;
        }

        _ = Run(async () =>
        {
            var error = await Model.PairAsync(uri);
            // A null error means the link was accepted. With no core yet it is only kept, and Open
            // pairs it after the unlock.
            Say(error is null ? (Model.Core is null ? "Link kept: unlock to continue." : "Paired; waiting for the app's request.") : "Not a usable link: " + error);
        });
    }

    /// <summary>Unlocks with a password given on the command line (or by a test), as it is.</summary>
    public void UnlockWith(string password) => Open(password);

    /// <summary>
    /// Unlocks with the typed password; for a new wallet the typed password must be long enough and typed twice
    /// before the keystore is made.
    /// </summary>
    public void Unlock()
    {
        if (Model is null || _unlocking)
        {
            return;
        }

        if (!Model.HasKeystore)
        {
            // The first accepted entry returns no password, only the hint to repeat it. Seven
            // characters are refused; eight typed the same way twice come back as the chosen
            // password.
            var (chosen, hint) = _newPassword.Enter(_password);
            // Emptied whatever the outcome, so the confirmation or the next try is typed from the
            // start.
            _password = string.Empty;
            if (LockHint is not null)
            {
                LockHint.Content = hint;
            }

            if (chosen is null)
            {
                return;
            }

            Open(chosen);
            return;
        }

        Open(_password);
    }

    /// <summary>
    /// The common end of typed and given passwords. No length rule applies here; Unlock has already
    /// enforced it for a typed new password.
    /// </summary>
    private void Open(string password)
    {
        if (Model is null || _unlocking)
        {
            return;
        }

        _unlocking = true;
        _ = Run(async () =>
        {
            var error = await Model.UnlockAsync(password);
            _unlocking = false;
            if (error is not null)
            {
                if (LockHint is not null)
                {
                    LockHint.Content = error;
                }

                return;
            }

            _password = string.Empty;
            // Subscribing has to wait until now, because the core exists only after a successful
            // unlock.
            Attach(Model.Core!);
            Say(Model.Core!.Responder.IsTransportConnected ? "Unlocked; connected to the relay." : "Unlocked; the relay is not reachable yet.");
            if (Model.PendingUri is { } pending)
            {
                // The link is taken out before it is replayed, so it is not left behind to be
                // paired a second time.
                Model.PendingUri = null;
                OpenLink(pending);
            }
        });
    }

    protected override void Start()
    {
        UnlockButton?.OnClick.AddListener(Unlock);
        ApproveButton?.OnClick.AddListener(() => Answer(true));
        RejectButton?.OnClick.AddListener(() => Answer(false));
        PasteButton?.OnClick.AddListener(Paste);
        DisconnectButton?.OnClick.AddListener(DisconnectAll);
        if (LockHint is not null && Model is not null)
        {
            LockHint.Content = Model.HasKeystore ? "Type your password and press Enter" : NewWalletPassword.ChooseText;
        }

        Refresh();
    }

    protected override void Update()
    {
        // Emptied before Refresh, so what the core reported shows in this same frame.
        while (_fromCore.TryDequeue(out var action))
        {
            action();
        }

        var input = App.Input;
        // Keys go to the password only while locked; once unlocked, Ctrl+V pastes a link instead.
        if (Model?.Core is null)
        {
            foreach (var c in input.TextInput)
            {
                // Control characters are dropped because Enter and Backspace are handled as keys
                // below. Text beyond 128 characters is ignored.
                if (!char.IsControl(c) && _password.Length < 128)
                {
                    _password += c;
                }
            }

            if (input.GetKeyDown(KeyCode.Backspace) && _password.Length > 0)
            {
                _password = _password[..^1];
            }

            // Checked after the text input, so characters typed in the same frame as Enter still
            // count.
            if (input.GetKeyDown(KeyCode.Enter))
            {
                Unlock();
            }
        }
        else if ((input.GetKey(KeyCode.LeftControl) || input.GetKey(KeyCode.RightControl)) && input.GetKeyDown(KeyCode.V))
        {
            Paste();
        }

        Refresh();
    }

    private void Attach(WalletCore core)
    {
        core.Activity += line => _fromCore.Enqueue(() => Say(line));
        core.PromptAdded += _ => _fromCore.Enqueue(Refresh);
        core.Responder.SessionSettled += s => _fromCore.Enqueue(() => Say($"Session with {s.Peer.Name} settled."));
        core.Responder.SessionDeleted += _ => _fromCore.Enqueue(() => Say("An app disconnected."));
        core.Responder.Problem += p => _fromCore.Enqueue(() => Say(p));
    }

    private void Answer(bool approve)
    {
        var prompt = _shown;
        if (prompt is null)
        {
            return;
        }

        // Cleared so that Refresh chooses again from the pending prompts. The answer is started
        // before Refresh, which lets a prompt already marked as answered give way to the next.
        _shown = null;
        _ = Run(() => approve ? prompt.ApproveAsync() : prompt.RejectAsync());
        Refresh();
    }

    private void Paste()
    {
        var text = App.Services.Get<IClipboard>().Text.Trim();
        // The prefix is case-sensitive, and surrounding spaces or line breaks have been trimmed.
        if (text.StartsWith("wc:", StringComparison.Ordinal))
        {
            OpenLink(text);
        }
        else
        {
            Say("The clipboard holds no pairing link (it starts with \"wc:\").");
        }
    }

    private void DisconnectAll()
    {
        var core = Model?.Core;
        if (core is null)
        {
            return;
        }

        foreach (var session in core.Responder.Sessions)
        {
            // Each session has its own Run, so one that fails to disconnect does not stop the
            // others.
            _ = Run(() => core.Responder.DisconnectAsync(session.Topic));
        }
    }

    private void Refresh()
    {
        var core = Model?.Core;
        LockedView?.SetActive(core is null);
        UnlockedView?.SetActive(core is not null);
        if (core is null)
        {
            if (PasswordText is not null)
            {
                // An empty field says what to type, in a faint colour, rather than showing a mark that reads as typed.
                var empty = _password.Length == 0;
                // Shows one dot per typed character. When the field is empty, a missing model is
                // treated like an existing keystore, and only a known absence asks for a new
                // password.
                PasswordText.Content = !empty ? new string('•', _password.Length)
                    : Model?.HasKeystore != false ? "your password"
                    : _newPassword.Confirming ? "the same password again"
                    : "a new password";
                PasswordText.Color = empty ? PlaceholderColor : TypedColor;
            }

            if (StatusText is not null)
            {
                StatusText.Content = _unlocking ? "Opening the keystore…" : "Locked";
            }

            return;
        }

        if (AccountText is not null)
        {
            AccountText.Content = core.Address;
        }

        var sessions = core.Responder.Sessions;
        if (StatusText is not null)
        {
            var relay = core.Responder.IsTransportConnected ? "relay connected" : "relay not reachable";
            // Names are made distinct, so two sessions with the same app list it once.
            StatusText.Content = sessions.Count == 0
                ? $"Polygon (137) · {relay} · no app connected"
                : $"Polygon (137) · {relay} · connected to {string.Join(", ", sessions.Select(s => s.Peer.Name).Distinct())}";
        }

        // A prompt already on the card stays there when others arrive, and is replaced only once
        // it has been answered.
        _shown ??= core.Pending.FirstOrDefault();
        if (_shown is { IsAnswered: true })
        {
            _shown = core.Pending.FirstOrDefault();
        }

        PromptCard?.SetActive(_shown is not null);
        IdleCard?.SetActive(_shown is null);
        DisconnectButton?.GameObject.SetActive(sessions.Count > 0);
        if (_shown is not null)
        {
            if (PromptTitle is not null)
            {
                PromptTitle.Content = _shown.Title.ToUpperInvariant();
            }

            for (var i = 0; i < PromptLines.Count; i++)
            {
                // Rows beyond the prompt's lines are blanked, or they would keep the previous
                // prompt's text: with four rows and two lines, the last two become empty.
                PromptLines[i].Content = i < _shown.Lines.Count ? _shown.Lines[i] : string.Empty;
            }
        }
    }

    /// <summary>
    /// Callers discard the returned task, so exceptions have to be caught here or nobody would see
    /// them.
    /// </summary>
    private async Task Run(Func<Task> action)
    {
        try
        {
            await action();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Say("Failed: " + e.Message);
            App.Log.Warning("Wallet app: " + e.Message);
        }
    }
}
