/*
 * Checks that bundles load in the background and are handed over through BundleLoadRequest. A
 * request ends in one of two ways: a call to the catalog's Update finds it finished, or someone
 * reads its Bundle, which completes the load on the spot. PumpUntilDone takes the first way and
 * plays the part of the frame loop, while some tests take the second on purpose. Failures come out
 * as a null bundle and a logged error, which ErrorLogCapture collects.
 */
using System.Diagnostics;
using PetHost.Engine.Assets;
using PetHost.Engine.Bundles;
using PetHost.Engine.Tests.Assets;

namespace PetHost.Engine.Tests.Bundles;

public sealed class BundleAsyncLoadingTests : IDisposable
{
    private readonly BundleFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    [Fact]
    public void Async_load_is_handed_over_by_the_frame_update_with_rising_progress()
    {
        var name = BundleFixture.UniqueName("async");
        var request = fixture.Catalog.LoadFromFileAsync(fixture.Write(BundleFixture.Sample(name)));
        var completions = 0;
        request.Completed += _ => completions++;
        var progress = new List<float>();

        var frames = PumpUntilDone(request, progress);

        Assert.True(frames >= 1, "the bundle is handed over in a frame update, never inside the start call");
        Assert.Equal(1f, request.Progress);
        Assert.All(progress, p => Assert.InRange(p, 0f, 1f));
        // Comparing the list with its sorted self shows that progress never went back; equal
        // neighbours are allowed.
        Assert.Equal(progress.Order(), progress);
        Assert.Equal(1, completions);
        Assert.Equal(name, request.Bundle?.Name);
        Assert.Contains(name, fixture.Catalog.LoadedBundleNames);
    }

    [Fact]
    public void Reading_the_bundle_before_done_finishes_the_load_at_once()
    {
        var name = BundleFixture.UniqueName("forced");
        var bytes = BundleFixture.Sample(name).ToArray();
        var request = fixture.Catalog.LoadFromStreamAsync(new MemoryStream(bytes));
        var completions = 0;
        request.Completed += _ => completions++;

        // No update has run yet, so this read itself has to wait for the load and complete the
        // request.
        var bundle = request.Bundle;

        Assert.True(request.IsDone);
        Assert.Equal(name, bundle?.Name);
        Assert.NotNull(bundle?.LoadAsset<TextAsset>(BundleFixture.ConfigPath));
        // The update after a forced finish must not complete the request a second time, so the
        // count stays at 1.
        fixture.Catalog.Update();
        Assert.Equal(1, completions);
        Assert.Same(bundle, request.Bundle);
        var late = 0;
        // A handler added once the request is done is called during the subscription, so late
        // subscribers do not wait for an event that has passed.
        request.Completed += _ => late++;
        Assert.Equal(1, late);
    }

    [Fact]
    public void Several_loads_run_at_once_and_a_duplicate_name_gets_none()
    {
        var name = BundleFixture.UniqueName("dup");
        var other = BundleFixture.UniqueName("other");
        var first = fixture.Catalog.LoadFromFileAsync(fixture.Write(BundleFixture.Sample(name), "first"));
        // The same bundle name under another file name: the clash is found from the name inside
        // the bundle, not from the path.
        var second = fixture.Catalog.LoadFromFileAsync(fixture.Write(BundleFixture.Sample(name), "second"));
        var third = fixture.Catalog.LoadFromFileAsync(fixture.Write(BundleFixture.Sample(other)));
        using var log = new ErrorLogCapture();

        PumpUntilDone(first);
        PumpUntilDone(second);
        PumpUntilDone(third);

        // Which of the two loads finishes first is not fixed, so the test asks only that exactly
        // one of them got a bundle.
        Assert.Equal(1, new[] { first, second }.Count(r => r.Bundle is not null));
        Assert.Contains(log.Errors, e => e.Contains(name, StringComparison.Ordinal) && e.Contains("already loaded", StringComparison.Ordinal));
        Assert.Equal(other, third.Bundle?.Name);
    }

    [Fact]
    public void Async_load_of_a_missing_or_corrupt_file_ends_done_with_none()
    {
        var corrupt = Path.Combine(fixture.Folder, "corrupt.bundle");
        File.WriteAllBytes(corrupt, new byte[100]);
        using var log = new ErrorLogCapture();

        var missing = fixture.Catalog.LoadFromFileAsync(Path.Combine(fixture.Folder, "missing.bundle"));
        var bad = fixture.Catalog.LoadFromFileAsync(corrupt);

        // Reading Bundle also finishes a load that fails, so no updates are pumped here and both
        // requests must be done afterwards.
        Assert.Null(missing.Bundle);
        Assert.Null(bad.Bundle);
        Assert.True(missing.IsDone && bad.IsDone);
        Assert.Contains(log.Errors, e => e.Contains("missing.bundle", StringComparison.Ordinal));
        Assert.Contains(log.Errors, e => e.Contains("corrupt.bundle", StringComparison.Ordinal) && e.Contains("magic", StringComparison.Ordinal));
    }

    [Fact]
    public void A_stream_opened_by_the_loading_thread_is_opened_after_the_start_call_and_a_failed_open_ends_with_none()
    {
        var name = BundleFixture.UniqueName("opened");
        var bytes = BundleFixture.Sample(name).ToArray();
        using var started = new ManualResetEventSlim();
        // Three outcomes are kept apart: -1 means the stream was never opened, -2 that the wait
        // timed out, and a positive number is the thread that opened it.
        var openedOn = -1;
        using var log = new ErrorLogCapture();

        var request = fixture.Catalog.LoadFromStreamAsync(() =>
        {
            // Held until the start call has returned: an open inside the call would time out here.
            openedOn = started.Wait(TimeSpan.FromSeconds(10)) ? Environment.CurrentManagedThreadId : -2;
            return new MemoryStream(bytes);
        }, "the gated stream");
        // Set only once the start call has returned. Had that call opened the stream itself, it
        // would have sat in the wait for 10 seconds and recorded -2.
        started.Set();
        var failed = fixture.Catalog.LoadFromStreamAsync(() => throw new FileNotFoundException("gone"), "'lost' in Initial");
        // An exception that is not about files must end the request in the same way, with no
        // bundle and nothing thrown at the caller.
        var refused = fixture.Catalog.LoadFromStreamAsync(() => throw new ArgumentException("bad name"), "'odd' in Initial");

        PumpUntilDone(request);
        PumpUntilDone(failed);
        PumpUntilDone(refused);
        Assert.Null(refused.Bundle);
        Assert.Equal(name, request.Bundle?.Name);
        Assert.NotEqual(Environment.CurrentManagedThreadId, openedOn);
        Assert.True(openedOn > 0, "the open ran inside the start call");
        Assert.Null(failed.Bundle);
        // The logged error carries both the caller's description of the source and the exception's
        // message.
        Assert.Contains(log.Errors, e => e.Contains("'lost' in Initial", StringComparison.Ordinal) && e.Contains("gone", StringComparison.Ordinal));
    }

    /// <summary>Runs frame updates until the request is done; answers how many it took.</summary>
    private int PumpUntilDone(BundleLoadRequest request, List<float>? progress = null)
    {
        var budget = Stopwatch.StartNew();
        var frames = 0;
        while (!request.IsDone)
        {
            // A load that hangs fails the test after 10 seconds instead of blocking the whole run.
            Assert.True(budget.Elapsed < TimeSpan.FromSeconds(10), "the load never finished");
            progress?.Add(request.Progress);
            fixture.Catalog.Update();
            frames++;
            // Gives the loading thread a chance to run between updates, but not after the one that
            // finished the request.
            if (!request.IsDone)
            {
                Thread.Yield();
            }
        }

        // One more reading after the loop, so the list also includes the progress of the finished
        // request.
        progress?.Add(request.Progress);
        return frames;
    }
}
