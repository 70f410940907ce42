/*
 * Builds the scene once, runs unmeasured steps, then times each later step on its own and the
 * whole loop with an outer stopwatch. The per-step samples give median, p99 and maximum, while the
 * mean comes from the outer stopwatch and so includes the small cost of taking the samples. App
 * and scene generator both start from seed 7, so positions, sorting orders and speeds repeat from
 * run to run.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Bench;
using Engine.Hosting;
using Engine.Rendering;

// Headless cost of one frame: 1,000 sprites drawn through the render pass into the headless renderer
// and 200 components with per-frame logic, at 60 frames per second of simulated time (so physics steps run too).
var frames = args.Length > 0 && int.TryParse(args[0], CultureInfo.InvariantCulture, out var n) ? n : 20_000;
var renderer = new HeadlessRenderer();
using var app = new App(new AppOptions { Seed = 7, Renderer = renderer, Name = "bench" });
var texture = new Texture2D("bird", 128, 128);
var sprite = Sprite.Create(texture, 100f);
var random = new Random(7);
var cameraObject = new GameObject("camera") { Tag = "MainCamera" };
cameraObject.AddComponent<Camera>().OrthographicSize = 10f;
for (var i = 0; i < 1000; i++)
{
    var go = new GameObject("sprite" + i);
    go.Transform.Position = new Vector2((float)(random.NextDouble() * 34) - 17, (float)(random.NextDouble() * 18) - 9);
    var r = go.AddComponent<SpriteRenderer>();
    r.Sprite = sprite;
    r.SortingOrder = random.Next(0, 10);
    if (i < 200)
    {
        go.AddComponent<Mover>().Speed = 0.5f + (float)random.NextDouble();
    }
}

// Warm-up: JIT compilation and first-use allocations fall in these 500 steps, before any counter
// is read.
for (var i = 0; i < 500; i++)
{
    app.Step();
}

// Allocated before the allocation counter is read, so the array itself does not show up in
// allocated/frame.
var samples = new double[frames];
var gcBefore = GC.CollectionCount(0);
var allocBefore = GC.GetAllocatedBytesForCurrentThread();
var total = Stopwatch.StartNew();
for (var i = 0; i < frames; i++)
{
    var t = Stopwatch.GetTimestamp();
    app.Step();
    samples[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
}

total.Stop();
var alloc = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
// Sorting turns indexes into ranks: with 20,000 frames the median is samples[10000], p99 is
// samples[19800] and the maximum is the last element.
Array.Sort(samples);
var mean = total.Elapsed.TotalMilliseconds / frames;
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"frames={frames} sprites=1000 updaters=200 drawn/frame={app.Drawing.LastDrawnSprites} commands/frame={renderer.CommandCount}"));
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"mean={mean:F4} ms median={samples[frames / 2]:F4} ms p99={samples[(int)(frames * 0.99)]:F4} ms max={samples[^1]:F4} ms"));
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"allocated/frame={alloc / (double)frames:F0} B gen0 collections={GC.CollectionCount(0) - gcBefore}"));
Console.WriteLine(mean < 0.5 ? "target < 0.5 ms: met" : "target < 0.5 ms: NOT met");
