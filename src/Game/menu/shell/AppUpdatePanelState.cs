namespace UI;

/// <summary>Which update prompt is shown.</summary>
public enum AppUpdatePanelState
{
    Recommended = 0,
    Required = 1,
}
