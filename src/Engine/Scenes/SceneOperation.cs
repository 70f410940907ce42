using System.Runtime.CompilerServices;
using Engine.Logging;
using Engine.Routines;

namespace Engine.Scenes;

/// <summary>
/// A scene load or unload in progress. It completes during a later frame; await it, yield it from a
/// routine, or poll <see cref="IsDone"/>.
/// </summary>
public sealed class SceneOperation : IYieldInstruction
{
    private readonly TaskCompletionSource<Scene?> _completion = new(TaskCreationOptions.None);

    internal SceneOperation(string sceneName, bool isUnload, LoadMode mode)
    {
        SceneName = sceneName;
        IsUnload = isUnload;
        Mode = mode;
    }

    public string SceneName { get; }

    public bool IsUnload { get; }

    public LoadMode Mode { get; }

    public bool IsDone { get; private set; }

    /// <summary>0 while queued, 1 when done.</summary>
    public float Progress => IsDone ? 1f : 0f;

    /// <summary>The loaded (or unloaded) scene; null when it failed.</summary>
    public Scene? Scene { get; private set; }

    public bool Succeeded => IsDone && Scene is not null;

    public Task<Scene?> Task => _completion.Task;

    public event Action<SceneOperation>? Completed;

    bool IYieldInstruction.KeepWaiting => !IsDone;

    public TaskAwaiter<Scene?> GetAwaiter() => _completion.Task.GetAwaiter();

    internal void Complete(Scene? scene, Log log)
    {
        IsDone = true;
        Scene = scene;
        try
        {
            Completed?.Invoke(this);
        }
        catch (Exception ex)
        {
            log.Exception(ex);
        }

        _completion.TrySetResult(scene);
    }
}
