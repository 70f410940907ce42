using Engine;
using Engine.UI;

namespace Game.Ui;

/// <summary>Shows why a button is locked (a line under its caption) for as long as it is.</summary>
public sealed class LockedReason : Component
{
    public Button? Button { get; set; }

    /// <summary>The object that says why (designer-set).</summary>
    public GameObject? Reason { get; set; }

    protected override void Update()
    {
        var locked = Button is not null && !Button.Interactable;
        if (Reason is not null && Reason.ActiveSelf != locked)
        {
            Reason.SetActive(locked);
        }
    }
}
