/*
 * Ties bundle loading to a running world: an asynchronous load must wake a waiting routine in the
 * right frame, and each world must have its own catalog. The fixture only supplies bundle files
 * here; loads go through the world's catalog, which is separate from fixture.Catalog.
 */
using System.Collections;
using PetHost.Engine.Bundles;
using PetHost.Engine.Core;

namespace PetHost.Engine.Tests.Bundles;

public sealed class BundleWorldTests : IDisposable
{
    private readonly BundleFixture fixture = new();
    private readonly TestWorld world = new();

    public void Dispose()
    {
        // The world's catalog must be emptied before the fixture deletes its folder, because its
        // bundles were opened from files there.
        BundleCatalog.For(world.World).UnloadAll(unloadAllLoadedObjects: true);
        world.Dispose();
        fixture.Dispose();
    }

    [Fact]
    public void A_routine_waiting_on_an_async_load_resumes_with_the_bundle_in_the_frame_it_arrives()
    {
        var name = BundleFixture.UniqueName("routine");
        var catalog = BundleCatalog.Current;
        var waiter = world.World.CreateObject("loader").AddComponent<Waiter>();
        waiter.Request = catalog.LoadFromFileAsync(fixture.Write(BundleFixture.Sample(name)));
        waiter.StartRoutine(waiter.WaitForBundle());

        // The load was started before the first frame, so it arrives in it once the pool thread has opened it.
        PendingWork.For(world.World).WaitForAll();
        world.PumpUntil(() => waiter.Seen is not null, maxFrames: 2);

        Assert.Same(BundleCatalog.For(world.World), catalog);
        Assert.Equal(name, waiter.Seen!.Name);
        Assert.Equal(waiter.DoneFrame, waiter.ResumedFrame);
        Assert.Equal([name], catalog.LoadedBundleNames);
    }

    [Fact]
    public void Each_world_has_its_own_catalog()
    {
        using var other = new TestWorld();

        Assert.NotSame(BundleCatalog.For(world.World), BundleCatalog.For(other.World));
    }

    private sealed class Waiter : Behaviour
    {
        public BundleLoadRequest? Request { get; set; }

        public Bundle? Seen { get; private set; }

        /// <summary>
        /// The two frame numbers start at different values, so comparing them cannot succeed if
        /// neither was set.
        /// </summary>
        public int DoneFrame { get; private set; } = -1;

        public int ResumedFrame { get; private set; } = -2;

        public IEnumerator WaitForBundle()
        {
            // The handler is attached before yielding, so it records the completion frame for
            // comparison with the frame of resumption.
            Request!.Completed += _ => DoneFrame = PetHost.Engine.Core.Time.FrameCount;
            yield return Request;
            ResumedFrame = PetHost.Engine.Core.Time.FrameCount;
            Seen = Request.Bundle;
        }
    }
}
