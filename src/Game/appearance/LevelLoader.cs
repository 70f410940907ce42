/*
 * Runs a scene change behind the "Loader" scene. The static LoadScene records the target in the
 * shared LevelLoaderState and loads the loader scene additively; this component's Start then runs
 * ChangingScene, which unloads the active scene, loads the target and activates it. WaitShowScene
 * finally holds the loader until the new scene is ready and the minimum time has passed, then
 * unloads it.
 */
using System.Collections;
using Engine;
using Engine.Routines;
using Engine.Scenes;
using Game.Appearance;

namespace Utils;

/// <summary>
/// The scene transition: the "Loader" scene covers the change while the old scene goes and the new one comes,
/// waits for the new scene's <see cref="ILevelReady"/> component when it has one, and shows itself for at
/// least <see cref="MinimalLoadTime"/> seconds.
/// </summary>
public sealed class LevelLoader : Component
{
    public const string LoaderSceneName = "Loader";

    public const float MinimalLoadTime = 1.0f;

    private double _startTime;

    /// <summary>The scene the running transition leads to.</summary>
    public static string? TargetScene
    {
        get => State(App.Current).TargetScene;
        set => State(App.Current).TargetScene = value;
    }

    /// <summary>Starts a transition to <paramref name="scene"/>.</summary>
    public static void LoadScene(string scene)
    {
        ArgumentException.ThrowIfNullOrEmpty(scene);
        var app = App.Current;
        // Must come before the loader scene is loaded, since ChangingScene reads the target from
        // the shared state once, when it starts.
        TargetScene = scene;
        if (app.Scenes.IsLoaded(LoaderSceneName))
        {
            // With the loader scene already present, the target is loaded directly in Single mode
            // instead of adding a second loader.
            app.Scenes.Load(scene, LoadMode.Single);
            return;
        }

        app.Scenes.Load(LoaderSceneName, LoadMode.Additive);
    }

    protected override void Start()
    {
        _startTime = App.Time.Time;
        StartRoutine(ChangingScene());
    }

    private static LevelLoaderState State(App app) => app.Services.Get<LevelLoaderState>();

    private IEnumerator ChangingScene()
    {
        var target = TargetScene;
        if (string.IsNullOrEmpty(target))
        {
            App.Log.Error("LevelLoader: no target scene was given; the loader scene closes.");
            yield return App.Scenes.Unload(LoaderSceneName);
            yield break;
        }

        var active = App.Scenes.ActiveScene;
        // The loader must survive to finish this routine, and persistent scenes outlive
        // transitions, so neither is unloaded here.
        if (active is not null && active.Name != LoaderSceneName && !active.IsPersistent)
        {
            yield return App.Scenes.UnloadAsync(active.Name);
        }

        // Additive, so the loader scene stays in place and keeps covering the view while the
        // target loads.
        var load = App.Scenes.LoadAsync(target, LoadMode.Additive);
        yield return load;
        if (load.Scene is { } loaded)
        {
            App.Scenes.SetActiveScene(loaded);
        }
        else
        {
            App.Log.Error($"LevelLoader: the scene '{target}' could not be loaded.");
        }

        // A blocking collection stalls the game, so it runs here, while the loader still covers
        // the screen and after the old scene was unloaded.
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true);
        // Also reached when the target failed to load, so the loader still closes.
        yield return WaitShowScene();
    }

    private IEnumerator WaitShowScene()
    {
        // Looked up once, after the target has loaded; with no such component the wait is skipped.
        var ready = FindLevelReady();
        while (ready is not null && !ready.IsLevelReady)
        {
            yield return WaitForEndOfFrame.Instance;
        }

        var shown = App.Time.Time - _startTime;
        // Time spent loading counts towards the minimum: a loader shown for 0.4 seconds waits 0.6
        // more, one shown for 1.5 closes at once.
        if (shown < MinimalLoadTime)
        {
            yield return new WaitForSeconds((float)(MinimalLoadTime - shown));
        }

        App.Scenes.Unload(LoaderSceneName);
    }

    /// <summary>
    /// Returns the first match across all loaded scenes, inactive objects included, so with several
    /// such components only one is waited for.
    /// </summary>
    private ILevelReady? FindLevelReady()
    {
        foreach (var scene in App.Scenes.LoadedScenes)
        {
            foreach (var root in scene.GetRootGameObjects())
            {
                foreach (var component in root.GetComponentsInChildren<Component>(includeInactive: true))
                {
                    if (component is ILevelReady ready)
                    {
                        return ready;
                    }
                }
            }
        }

        return null;
    }
}
