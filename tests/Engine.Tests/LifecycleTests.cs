/*
 * Checks the order in which components receive their callbacks and how scenes are loaded, replaced
 * and unloaded. Scenes are registered as builder functions, and a load requested with Load is
 * carried out when the app steps. Recorder components append their label and the callback name to
 * a shared list, which the tests compare with the expected order. FieldProbe and Thrower cover the
 * cases a plain record cannot show: what Awake sees, and what happens when Update throws.
 */
using Engine.Scenes;

namespace Engine.Tests;

public class LifecycleTests
{
    [Fact]
    public void Callbacks_run_in_lifecycle_order()
    {
        using var app = TestApp.Create();
        var calls = new List<string>();
        app.Scenes.Register("A", _ => new GameObject("x").AddComponent<Recorder>().Calls = calls);
        app.Scenes.Load("A");
        // Sets the fixed step to the length of one frame, so that each step runs FixedUpdate once
        // and the expected list can be exact.
        app.Time.FixedDeltaTime = 1f / 60f;
        app.Step();
        var go = GameObject.FindObjectOfType<Recorder>()!.GameObject;
        // Destroy does not act at once: the object still gets its full second frame, and OnDisable
        // and OnDestroy follow at the end of it.
        GameObject.Destroy(go);
        app.Step();

        Assert.Equal(
            ["r:Awake", "r:OnEnable", "r:Start", "r:FixedUpdate", "r:Update", "r:LateUpdate",
             "r:FixedUpdate", "r:Update", "r:LateUpdate", "r:OnDisable", "r:OnDestroy"],
            calls);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void Awake_waits_until_the_scene_builder_has_set_the_fields()
    {
        using var app = TestApp.Create();
        string? seenAtAwake = null;
        app.Scenes.Register("A", _ =>
        {
            // AddComponent comes before the two assignments, so Awake can see them only if it is
            // held back until the builder returns.
            var probe = new GameObject("p").AddComponent<FieldProbe>();
            probe.OnAwake = p => seenAtAwake = p.Value;
            probe.Value = "set by builder";
        });
        app.Scenes.Load("A");
        app.Step();
        Assert.Equal("set by builder", seenAtAwake);
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_reactivating_enables_without_second_awake()
    {
        using var app = TestApp.Create();
        var calls = new List<string>();
        var parent = new GameObject("parent");
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform);
        child.AddComponent<Recorder>().Calls = calls;
        // Drops whatever was recorded during setup, leaving only the effects of the two SetActive
        // calls.
        calls.Clear();

        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        // Only the parent's flag was changed. The child keeps its own, which is why it comes back
        // when the parent does.
        Assert.True(child.ActiveSelf);
        parent.SetActive(true);

        Assert.Equal(["r:OnDisable", "r:OnEnable"], calls);
    }

    [Fact]
    public void Single_load_replaces_scenes_additive_keeps_them_and_persistent_objects_survive()
    {
        using var app = TestApp.Create();
        var calls = new List<string>();
        app.Scenes.Register("Menu", _ => new GameObject("menu").AddComponent<Recorder>().Calls = calls);
        app.Scenes.Register("CryptoLogic", _ =>
        {
            var r = new GameObject("wallet").AddComponent<Recorder>();
            // The label sets the wallet's entries apart from those of the menu, which start with
            // r, as both write to the same list.
            r.Label = "w";
            r.Calls = calls;
            GameObject.DontDestroyOnLoad(r.GameObject);
        });
        app.Scenes.Register("Gameplay", _ => new GameObject("arena"));
        var loaded = new List<(string, LoadMode)>();
        app.Scenes.SceneLoaded += (s, m) => loaded.Add((s.Name, m));

        app.Scenes.Load("Menu");
        app.Step();
        app.Scenes.Load("CryptoLogic", LoadMode.Additive);
        app.Step();
        // An additive load leaves the active scene as it was.
        Assert.Equal("Menu", app.Scenes.ActiveScene.Name);
        Assert.True(app.Scenes.IsLoaded("CryptoLogic"));

        app.Scenes.Load("Gameplay");
        app.Step();

        Assert.Equal("Gameplay", app.Scenes.ActiveScene.Name);
        // CryptoLogic is gone from the list although its wallet lives on: DontDestroyOnLoad keeps
        // the object, not the scene that built it.
        Assert.Equal(["Gameplay"], app.Scenes.LoadedScenes.Select(s => s.Name));
        Assert.NotNull(GameObject.Find("wallet"));
        Assert.Null(GameObject.Find("menu"));
        Assert.Contains("r:OnDestroy", calls);
        Assert.DoesNotContain("w:OnDestroy", calls);
        Assert.Equal([("Menu", LoadMode.Single), ("CryptoLogic", LoadMode.Additive), ("Gameplay", LoadMode.Single)], loaded);
    }

    [Fact]
    public void Unload_destroys_only_that_scene_and_unknown_scene_fails_softly()
    {
        using var app = TestApp.Create();
        app.Scenes.Register("A", _ => new GameObject("a"));
        app.Scenes.Register("B", _ => new GameObject("b"));
        app.Scenes.Load("A");
        app.Scenes.Load("B", LoadMode.Additive);
        app.Step();
        var op = app.Scenes.Unload("B");
        // The operations are read only after the step. For an unregistered name, Load throws
        // nothing; the operation ends as done with a null Scene.
        var missing = app.Scenes.Load("Nope");
        app.Step();

        Assert.True(op.Succeeded);
        Assert.NotNull(GameObject.Find("a"));
        Assert.Null(GameObject.Find("b"));
        Assert.True(missing.IsDone);
        Assert.Null(missing.Scene);
    }

    [Fact]
    public void Exception_in_update_is_logged_and_other_components_still_run()
    {
        using var app = TestApp.Create();
        var errors = 0;
        app.Log.MessageReceived += (_, _, level) => errors += level == Logging.LogLevel.Exception ? 1 : 0;
        new GameObject("bad").AddComponent<Thrower>();
        var calls = new List<string>();
        new GameObject("good").AddComponent<Recorder>().Calls = calls;
        app.RunFrames(2);
        // One error per frame means that the failing component stays enabled and is called again
        // in the next frame.
        Assert.Equal(2, errors);
        Assert.Equal(2, calls.Count(c => c == "r:Update"));
    }

    /// <summary>
    /// Hands itself to a callback in Awake, so a test can read Value as it is at that moment;
    /// without a callback nothing happens.
    /// </summary>
    private sealed class FieldProbe : Component
    {
        public string? Value { get; set; }

        public Action<FieldProbe>? OnAwake { get; set; }

        protected internal override void Awake() => OnAwake?.Invoke(this);
    }

    private sealed class Thrower : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }
}
