/*
 * Checks that background jobs run one after another on a thread other than the caller's, keep
 * their own value or error, and leave frames free to run. The first test queues fifty counting
 * jobs, one of which throws, and polls until they are done. The second holds a job at a gate while
 * a coroutine waits for it, steps the world, then opens the gate and steps on until the coroutine
 * has read the value.
 */
using System.Collections;
using Vantorel.Engine.Tests.Support;

namespace Vantorel.Engine.Tests;

/// <summary>Work off the frame thread: one job at a time in the order given, each outcome read on the frame thread.</summary>
public sealed class BackgroundWorkTests
{
    [Fact]
    public void Jobs_run_one_at_a_time_in_order_off_the_calling_thread_and_a_failure_is_kept_with_its_job()
    {
        var work = new ThreadedWork();
        int caller = Environment.CurrentManagedThreadId, running = 0, overlaps = 0;
        var order = new List<int>();
        var jobs = Enumerable.Range(0, 50).Select(i => BackgroundJob<int>.Start(work, () =>
        {
            // The increment gives more than 1 only while another job stands between its own
            // increment and decrement, so overlaps counts jobs that ran together.
            if (Interlocked.Increment(ref running) > 1) Interlocked.Increment(ref overlaps);
            Assert.NotEqual(caller, Environment.CurrentManagedThreadId);
            lock (order) order.Add(i);
            Interlocked.Decrement(ref running);
            // The throw comes after the decrement, so job 7 does not leave the counter raised and
            // make later jobs look like overlaps.
            return i == 7 ? throw new InvalidOperationException("job 7 fails") : i * 2;
        })).ToList();

        Assert.True(SpinWait.SpinUntil(() => jobs.All(j => j.IsDone), TimeSpan.FromSeconds(30)));
        Assert.Equal(Enumerable.Range(0, 50), order);
        Assert.Equal(0, overlaps);
        Assert.Equal("job 7 fails", jobs[7].Error!.Message);
        Assert.True(jobs[7].Failed);
        Assert.Equal(98, jobs[49].Value);
        // The queue goes on after a failure, and starts again once it has emptied.
        var later = BackgroundJob<string>.Start(work, () => "again");
        Assert.True(SpinWait.SpinUntil(() => later.IsDone, TimeSpan.FromSeconds(30)));
        Assert.Equal("again", later.Value);
    }

    [Fact]
    public void A_routine_waiting_for_a_job_resumes_on_a_frame_after_it_ends_and_frames_go_on_meanwhile()
    {
        using var gate = new ManualResetEventSlim(false);
        Probe? probe = null;
        using var world = new World(s => probe = s.CreateRoot("P").AddComponent(new Probe()));
        world.Step();
        string? seen = null;
        IEnumerator Steps()
        {
            var job = BackgroundJob<string>.Start(world.Services.Work, () =>
            {
                gate.Wait();
                return "read";
            });
            yield return job.Wait;
            seen = job.Value;
        }
        probe!.StartCoroutine(Steps());
        long before = world.Frame;
        world.Step(20);
        Assert.Equal(before + 20, world.Frame);
        // The job cannot pass the closed gate, so this null does not depend on timing.
        Assert.Null(seen);
        gate.Set();
        Assert.True(SpinWait.SpinUntil(() => { world.Step(); return seen is not null; }, TimeSpan.FromSeconds(30)));
        Assert.Equal("read", seen);
    }
}
