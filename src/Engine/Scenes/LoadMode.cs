namespace Engine.Scenes;

public enum LoadMode
{
    /// <summary>Unloads every loaded scene (objects kept by DontDestroyOnLoad survive) and makes the new one active.</summary>
    Single,

    /// <summary>Adds the scene beside the loaded ones; the active scene stays.</summary>
    Additive,
}
