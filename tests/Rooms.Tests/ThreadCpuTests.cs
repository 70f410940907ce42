using System.Diagnostics;
using Rooms.Server;

namespace Rooms.Tests;

public sealed class ThreadCpuTests
{
    [Fact]
    public void The_cpu_of_one_thread_is_read_from_another()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        var id = 0;
        long before = 0;
        using var ready = new ManualResetEventSlim();
        using var go = new ManualResetEventSlim();
        using var done = new ManualResetEventSlim();
        var worker = new Thread(() =>
        {
            id = ThreadCpu.CurrentThreadOsId();
            ready.Set();
            go.Wait();
            // Spin until this thread itself has used 30 ms of CPU: on a loaded machine wall time says
            // nothing about how much of it the thread was given.
            var start = ThreadCpu.Nanoseconds(id);
            while (ThreadCpu.Nanoseconds(id) - start < 30_000_000)
            {
            }

            done.Set();
            Thread.Sleep(200);
        });
        worker.Start();
        ready.Wait();
        before = ThreadCpu.Nanoseconds(id);
        go.Set();
        done.Wait();
        var used = ThreadCpu.Nanoseconds(id) - before;
        worker.Join();

        Assert.NotEqual(0, id);
        Assert.NotEqual(Environment.ProcessId, id);
        Assert.True(used >= 30_000_000, $"read {used / 1e6} ms of CPU, expected at least 30 ms");
    }
}
