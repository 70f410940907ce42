/*
 * Checks two separate parts of the engine: loading content by catalogue key, and copying a
 * hierarchy of game objects. The loading test writes a small content folder, starts the loads from
 * an action posted to the app, and steps the app until they complete. The copying test fills a
 * RowView with one reference of each kind, instantiates it, and compares the copy with its
 * template field by field.
 */
using System.Numerics;
using Engine.Content;
using Engine.Rendering;
using TestSupport;

namespace Engine.Tests;

public class ContentAndCopyTests
{
    /// <summary>
    /// Serves the sprite test, which looks at the size the loaded sprite reports and not at its
    /// pixels.
    /// </summary>
    private static readonly byte[] Png1x2 =
    [
        0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R',
        0, 0, 0, 64, 0, 0, 0, 32, 8, 6, 0, 0, 0,
    ];

    [Fact]
    public async Task Content_keys_load_on_the_main_thread_and_missing_keys_answer_null()
    {
        var folder = TestApp.TempFolder();
        Directory.CreateDirectory(Path.Combine(folder, "sprites", "gen0"));
        Directory.CreateDirectory(Path.Combine(folder, "data"));
        File.WriteAllBytes(Path.Combine(folder, "sprites", "gen0", "Fire Man.png"), Png1x2);
        File.WriteAllText(Path.Combine(folder, "data", "leagues.json"), "{\"a\":1}");
        // Each entry has its own purpose: a sprite with labels and spaces in its name, a text file
        // whose key differs from its path, and a path that leads out of the content folder.
        File.WriteAllText(Path.Combine(folder, "catalog.json"), """
            { "version": 1, "entries": [
              { "key": "Body/Fire Man", "type": "sprite", "path": "sprites/gen0/Fire Man.png", "pixelsPerUnit": 32, "labels": ["gen0", "Body"] },
              { "key": "config_leagues.json", "type": "text", "path": "data/leagues.json" },
              { "key": "escape", "type": "text", "path": "../outside.txt" }
            ] }
            """);
        using var app = TestApp.Create(contentFolder: folder);

        Task<Sprite?>? sprite = null;
        Task<TextAsset?>? text = null;
        Task<Sprite?>? missing = null;
        bool? resumedOnMain = null;
        // The thread is noted right after the await, because that is where the continuation
        // resumes; checking it later in the test would say nothing about the load.
        async Task<Sprite?> LoadAndNote()
        {
            var s = await app.Content.LoadAsync<Sprite>("Body/Fire Man");
            resumedOnMain = app.IsMainThread;
            return s;
        }

        app.Post(() =>
        {
            sprite = LoadAndNote();
            text = app.Content.LoadAsync<TextAsset>("config_leagues.json");
            missing = app.Content.LoadAsync<Sprite>("Body/Nobody");
        });
        Assert.True(WallClockStepping.RunUntil(app.Step, () => sprite is { IsCompleted: true } && text is { IsCompleted: true } && missing is { IsCompleted: true }, 30));

        // Size is in world units, pixels divided by pixelsPerUnit: 2 x 1 at 32 pixels per unit
        // corresponds to 64 x 32 pixels.
        Assert.Equal(new Vector2(2, 1), (await sprite!)!.Size);
        Assert.True(resumedOnMain);
        Assert.Equal("{\"a\":1}", (await text!)!.Text);
        Assert.Null(await missing!);
        Assert.True(app.Content.Exists("Body/Fire Man"));
        // The key is listed in the catalogue, yet it counts as absent because its path climbs
        // above the content folder.
        Assert.False(app.Content.Exists("escape"));
        Assert.Equal(["Body/Fire Man"], app.Content.KeysWithLabel("gen0"));
    }

    [Fact]
    public void Instantiate_copies_the_hierarchy_and_remaps_references_inside_it()
    {
        using var app = TestApp.Create();
        var shared = new GameObject("shared");
        var template = GameObject.CreateTemplate("row");
        var label = new GameObject("label");
        label.Transform.SetParent(template.Transform, worldPositionStays: false);
        label.Transform.LocalPosition = new Vector2(1, 2);
        var view = template.AddComponent<RowView>();
        view.Label = label;
        view.Self = view;
        view.Outside = shared;
        view.Items = [label.Transform];
        view.Numbers = [1, 2];
        var calls = new List<string>();
        view.Calls = calls;

        // Passing a component copies its whole game object and returns the matching component of
        // the copy, here placed under shared.
        var copy = GameObject.Instantiate(view, shared.Transform);

        Assert.NotSame(view, copy);
        Assert.Equal("label", copy.Label!.Name);
        Assert.NotSame(label, copy.Label);
        Assert.Same(copy.GameObject.Transform, copy.Label.Transform.Parent);
        Assert.Same(copy, copy.Self);
        // An object outside the copied hierarchy is not duplicated, so copy and template point to
        // the same one, whereas Label, Self and Items lead to the copy's own objects.
        Assert.Same(shared, copy.Outside);
        Assert.Same(copy.Label.Transform, copy.Items[0]);
        Assert.NotSame(view.Numbers, copy.Numbers);
        Assert.Equal(new Vector2(1, 2), copy.Label.Transform.LocalPosition);
        // The copy has a list of its own with a single Awake in it. The template's list stays
        // empty, which shows both that the list was duplicated and that Awake never ran on the
        // inactive template.
        Assert.Equal(["Awake"], copy.Calls);
        Assert.Empty(calls);
        Assert.False(template.ActiveInHierarchy);
        Assert.Same(shared.Transform, copy.Transform.Parent);
    }

    private sealed class RowView : Component
    {
        public GameObject? Label;
        public RowView? Self;
        public GameObject? Outside;
        public List<Transform> Items = [];
        public int[] Numbers = [];
        public List<string> Calls = [];

        protected internal override void Awake() => Calls.Add("Awake");
    }
}
