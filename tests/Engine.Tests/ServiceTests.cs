/*
 * Exercises the engine's services through whole clients made by TestApp, or directly where no
 * client is needed: preferences, log, service registry, URL opener and HTTP. Clients do nothing
 * between calls, so a test advances them with Step and then looks at what has happened. Several
 * tests run two clients on one thread to show that neither sees the other's state. Small fakes at
 * the end stand in for the network and the process launcher and record what they were given.
 */
using Engine.Logging;

namespace Engine.Tests;

public class ServiceTests
{
    [Fact]
    public void Preferences_persist_across_restarts_and_a_broken_file_is_kept_aside()
    {
        // The three clients below share this folder one after the other. Each is disposed of
        // before the next is made, so values can only pass between them through the file.
        var folder = TestApp.TempFolder();
        using (var app = TestApp.Create(dataFolder: folder))
        {
            app.Preferences.SetInt("user_id", 42);
            app.Preferences.SetFloat("MusicVolume", -80f);
            app.Preferences.SetString("selected_bird", "{\"_id\":\"b1\"}");
            app.Step();
        }

        using (var again = TestApp.Create(dataFolder: folder))
        {
            Assert.Equal(42, again.Preferences.GetInt("user_id"));
            Assert.Equal(-80f, again.Preferences.GetFloat("MusicVolume"));
            Assert.Equal("{\"_id\":\"b1\"}", again.Preferences.GetString("selected_bird"));
            Assert.False(again.Preferences.HasKey("missing"));
            Assert.Equal(7, again.Preferences.GetInt("missing", 7));
        }

        // Unreadable JSON must not stop the client from starting: it begins with no preferences,
        // and the old content stays available under the .bad name.
        File.WriteAllText(Path.Combine(folder, "prefs.json"), "{ not json");
        using var broken = TestApp.Create(dataFolder: folder);
        Assert.False(broken.Preferences.HasKey("user_id"));
        Assert.True(File.Exists(Path.Combine(folder, "prefs.json.bad")));
    }

    [Fact]
    public void Log_filter_drops_lower_levels_and_notifies_the_rest_with_stack_traces()
    {
        using var app = TestApp.Create();
        var seen = new List<(string Message, string Stack, LogLevel Level)>();
        app.Log.MessageReceived += (m, s, l) => seen.Add((m, s, l));
        app.Log.Info("one");
        app.Log.FilterLevel = LogLevel.Warning;
        app.Log.Info("two");
        app.Log.Warning("three");
        app.Log.Exception(new InvalidOperationException("four"));

        // "one" was logged before the filter was raised and "two" after it, so only "two" is
        // missing. An exception's message starts with its full type name.
        Assert.Equal(["one", "three", "System.InvalidOperationException: four"], seen.Select(x => x.Message));
        Assert.Equal([LogLevel.Info, LogLevel.Warning, LogLevel.Exception], seen.Select(x => x.Level));
        // Even a plain warning carries a stack, and it must reach back to the caller, here this
        // test method.
        Assert.Contains(nameof(Log_filter_drops_lower_levels_and_notifies_the_rest_with_stack_traces), seen[1].Stack, StringComparison.Ordinal);
    }

    [Fact]
    public void Lines_logged_on_another_thread_reach_the_handlers_on_the_main_thread()
    {
        using var app = TestApp.Create();
        var handledOnMain = new List<bool>();
        app.Log.MessageReceived += (_, _, _) => handledOnMain.Add(app.IsMainThread);

        // A thread of its own: a pool thread may be the very thread the client was made on, and so its main thread.
        var worker = new Thread(() => app.Log.Error("from a worker"));
        worker.Start();
        worker.Join();
        // The worker has finished by now, yet no handler has run: the line waits until the main
        // thread steps the client.
        Assert.Empty(handledOnMain);
        app.Step();
        Assert.Equal([true], handledOnMain);
    }

    [Fact]
    public void Two_clients_in_one_process_keep_their_own_singletons_and_current_client()
    {
        // Equal seeds make the comparison of random numbers at the end meaningful: both clients do
        // the same work, so their next numbers must match as long as neither draws from the
        // other's generator.
        using var a = TestApp.Create(seed: 1);
        using var b = TestApp.Create(seed: 1);
        var seenA = new List<App>();
        var seenB = new List<App>();
        // A GameObject is created without naming a client, so the entered one decides where it
        // belongs.
        using (a.Enter())
        {
            new GameObject("probe").AddComponent<CurrentProbe>().Seen = seenA;
        }

        using (b.Enter())
        {
            new GameObject("probe").AddComponent<CurrentProbe>().Seen = seenB;
        }

        // Stepping in turns would expose a current client left over from the other's step.
        for (var i = 0; i < 3; i++)
        {
            a.Step();
            b.Step();
        }

        var sa = a.Services.Get(() => new Counter());
        var sb = b.Services.Get(() => new Counter());
        sa.Value++;
        Assert.NotSame(sa, sb);
        Assert.Equal(0, sb.Value);
        // The second factory goes unused, because the client already holds its instance.
        Assert.Same(sa, a.Services.Get(() => new Counter()));
        Assert.All(seenA, x => Assert.Same(a, x));
        Assert.All(seenB, x => Assert.Same(b, x));
        Assert.Equal(a.Random.Next(), b.Random.Next());
    }

    /// <summary>A service with a factory is made once, at its first read; looking for it does not make it.</summary>
    [Fact]
    public void A_factory_makes_its_service_once_at_the_first_read_and_not_when_looked_for()
    {
        var services = new ServiceRegistry();
        var made = 0;
        // The counter goes up with each call of the factory, so made tells how often it ran and
        // Value tells which run made the instance.
        services.SetFactory(() => new Counter { Value = ++made });

        // Contains is already true for a registered factory, while TryGet reports only an instance
        // that exists and does not make one.
        Assert.True(services.Contains<Counter>());
        Assert.False(services.TryGet<Counter>(out _));
        Assert.Equal(0, made);
        var first = services.Get<Counter>();
        Assert.Same(first, services.Get<Counter>());
        Assert.True(services.TryGet<Counter>(out var seen) && ReferenceEquals(first, seen));
        Assert.Equal(1, made);

        // An instance set directly takes the place of the one made by the factory. Remove then
        // leaves neither instance nor factory, or Contains would still be true.
        services.Set(new Counter { Value = 7 });
        Assert.Equal(7, services.Get<Counter>().Value);
        Assert.True(services.Remove<Counter>());
        Assert.False(services.Contains<Counter>());
    }

    [Fact]
    public void A_factory_that_fails_stays_for_the_next_read_and_one_that_reads_itself_fails_instead_of_recursing()
    {
        var services = new ServiceRegistry();
        var tries = 0;
        // The first read raises tries to 1 and throws. The second raises it to 2 and returns a
        // counter with Value 2, which shows that the failure was neither remembered nor cost the
        // registry its factory.
        services.SetFactory<Counter>(() => ++tries == 1 ? throw new InvalidOperationException("not yet") : new Counter { Value = tries });

        Assert.Throws<InvalidOperationException>(services.Get<Counter>);
        Assert.Equal(2, services.Get<Counter>().Value);

        var loops = new ServiceRegistry();
        // The factory is the read itself. The registry has to notice this and throw, since endless
        // recursion would overflow the stack and end the whole test process.
        loops.SetFactory(loops.Get<Counter>);
        Assert.Throws<InvalidOperationException>(loops.Get<Counter>);
    }

    [Fact]
    public async Task Continuations_of_clients_stepping_on_one_thread_resume_in_their_own_client()
    {
        using var a = TestApp.Create();
        using var b = TestApp.Create();
        var seen = new List<(string Expected, App? Actual)>();

        // Notes the current client after two kinds of await, one that resumes at once and one that
        // resumes from a timer.
        async Task Flow(App app, string name)
        {
            await Task.Yield();
            seen.Add((name, App.CurrentOrNull));
            await Task.Delay(5);
            seen.Add((name, App.CurrentOrNull));
        }

        Task? fa = null;
        Task? fb = null;
        // Posting starts each flow inside its own client's step, so that its continuations belong
        // to that client. The tasks stay null until then, which the loop condition allows for.
        a.Post(() => fa = Flow(a, "a"));
        b.Post(() => fb = Flow(b, "b"));
        // The bound makes a lost continuation fail the count below instead of hanging. The short
        // delay lets real time pass for the timers.
        for (var i = 0; i < 2000 && !(fa is { IsCompleted: true } && fb is { IsCompleted: true }); i++)
        {
            a.Step();
            b.Step();
            await Task.Delay(1);
        }

        // Two flows with two entries each.
        Assert.Equal(4, seen.Count);
        Assert.All(seen, s => Assert.Same(s.Expected == "a" ? a : b, s.Actual));
    }

    [Fact]
    public void Url_opener_refuses_non_web_schemes_and_launches_without_a_shell()
    {
        var launcher = new FakeLauncher();
        var opener = new Net.SystemUrlOpener(launcher);
        Assert.False(opener.Open("file:///etc/passwd"));
        Assert.False(opener.Open("; rm -rf ~"));
        Assert.True(opener.Open("https://example.org/a b"));
        var (file, args) = Assert.Single(launcher.Launched);
        // The launcher's name is checked on Linux only; elsewhere the value is compared with
        // itself. On each system the escaped address has to be the last argument.
        Assert.Equal(OperatingSystem.IsLinux() ? "xdg-open" : file, file);
        Assert.Equal("https://example.org/a%20b", args[^1]);
    }

    [Fact]
    public async Task Http_get_never_throws_for_bad_urls_or_unreachable_hosts()
    {
        using var http = new Net.HttpService(timeout: TimeSpan.FromSeconds(2));
        var bad = await http.GetAsync("not a url");
        var refused = await http.GetAsync("http://127.0.0.1:9/");
        Assert.False(bad.IsSuccess);
        Assert.NotNull(bad.Error);
        // Without a reply there is no HTTP status, so the result carries 0 and an error instead of
        // an exception.
        Assert.Equal(0, refused.StatusCode);
        Assert.NotNull(refused.Error);
    }

    [Theory]
    [InlineData(200, true)]
    [InlineData(404, false)]
    [InlineData(500, false)]
    public async Task Http_results_carry_status_text_and_the_headers_sent(int status, bool success)
    {
        var handler = new FakeHandler((System.Net.HttpStatusCode)status, "{\"ok\":1}");
        using var http = new Net.HttpService(handler);
        var result = await http.GetAsync("https://api.example.org/v1/birds?x=1", new Dictionary<string, string> { ["signature"] = "0xabc" });
        Assert.Equal(status, result.StatusCode);
        Assert.Equal(success, result.IsSuccess);
        // The body is kept for 404 and 500 too, while Error is null exactly when the status means
        // success.
        Assert.Equal("{\"ok\":1}", result.Text);
        Assert.Equal(success, result.Error is null);
        Assert.Equal("0xabc", handler.LastSignature);
    }

    private sealed class FakeHandler(System.Net.HttpStatusCode status, string body) : HttpMessageHandler
    {
        public string? LastSignature { get; private set; }

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            // Null when the header was not sent; Single throws if it was sent with more than one
            // value.
            LastSignature = request.Headers.TryGetValues("signature", out var v) ? v.Single() : null;
            return Task.FromResult(new HttpResponseMessage(status) { Content = new StringContent(body) });
        }
    }

    private sealed class Counter
    {
        public int Value { get; set; }
    }

    /// <summary>
    /// Records which client is current during each of its updates. The test replaces the list right
    /// after adding the component, before the first step.
    /// </summary>
    private sealed class CurrentProbe : Component
    {
        public List<App> Seen { get; set; } = [];

        protected internal override void Update() => Seen.Add(App.Current);
    }

    private sealed class FakeLauncher : Net.IProcessLauncher
    {
        public List<(string File, IReadOnlyList<string> Args)> Launched { get; } = [];

        public void Launch(string fileName, IReadOnlyList<string> arguments) => Launched.Add((fileName, arguments));
    }
}
