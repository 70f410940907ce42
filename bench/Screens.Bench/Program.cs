using System.Diagnostics;
using System.Globalization;
using Engine;
using Game.Match;
using Game.Scenes;
using Gameplay;
using Gameplay.Simulation;

// Frame cost of the gameplay scene with its whole presentation (HUD, markers, particles, birds) on one
// client: 1 player and 9 bots, the bot pilot flying every bird, and extra shots fired so that about
// 100 bullets are in the air. Update and draw-command building run against the headless renderer, so
// the figure is the game's CPU time per frame without the GPU driver.
var seconds = args.Length > 0 && int.TryParse(args[0], CultureInfo.InvariantCulture, out var s) ? s : 60;
var targetBullets = args.Length > 1 && int.TryParse(args[1], CultureInfo.InvariantCulture, out var t) ? t : 100;
var addresses = Enumerable.Range(1, 20).Select(i => "0x" + i.ToString("x40", CultureInfo.InvariantCulture)).ToArray();
using var simulation = new MatchSimulation(
    new SimulationOptions { Players = 1, Bots = 9, Seed = 11, ReportPath = "unused" },
    addresses,
    parts => GameplayScene.Present(App.Current, parts));
if (!simulation.Gather())
{
    Console.Error.WriteLine("the match did not gather");
    return 1;
}

var client = simulation.Host;
simulation.RunUntil(() => client.Manager?.CurrentMode?.GameStarted == true, 10);
simulation.RunUntil(() => false, 3);
var frames = new List<double>();
var draws = new List<double>();
var renderer = new Engine.Rendering.HeadlessRenderer();
var bulletCounts = new List<int>();
var nextId = 1_000_000;
var end = simulation.Clock.Now + seconds;
while (simulation.Clock.Now < end)
{
    var watch = Stopwatch.StartNew();
    client.Run(() =>
    {
        var bullets = GameObject.FindObjectsOfType<BulletBase>().Count;
        bulletCounts.Add(bullets);
        var birds = GameObject.FindObjectsOfType<PlayerMove>().Where(b => b.IsAlive).ToList();
        for (var i = bullets; i < targetBullets && birds.Count > 0; i += 3)
        {
            var bird = birds[i % birds.Count];
            bird.Shoot(nextId++, 1, bird.Position, bird.Rotation, 0f);
        }
    });
    simulation.Step();
    var drawWatch = Stopwatch.StartNew();
    client.Run(() => client.App.Drawing.Render(renderer));
    draws.Add(drawWatch.Elapsed.TotalMilliseconds);
    frames.Add(watch.Elapsed.TotalMilliseconds);
}

frames.Sort();
draws.Sort();
double P(double q) => frames[Math.Clamp((int)Math.Ceiling(q * frames.Count) - 1, 0, frames.Count - 1)];
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"draw commands (scene and HUD, headless renderer): {draws.Average():F2} ms mean, {draws[draws.Count / 2]:F2} p50, {draws[(int)(draws.Count * 0.95)]:F2} p95"));
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"{frames.Count} frames, 10 birds, {bulletCounts.Average():F0} bullets on average: {frames.Average():F2} ms mean, {P(0.5):F2} p50, {P(0.95):F2} p95, {frames[^1]:F2} max per frame (update + draw commands, loopback room server included)"));
return 0;
