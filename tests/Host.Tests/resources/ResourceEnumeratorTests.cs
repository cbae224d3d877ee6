/*
 * Checks that ResourceEnumerator keeps one scene object that survives scene loads, resumes a
 * started routine each frame and logs the progress of the operation placed in its static
 * asyncOperation field. The test advances frames by hand through World.Step, so the counts are
 * exact.
 */
using System.Collections;
using com.pelk.plugin.res;
using PetHost.Engine.Core;
using PetHost.Engine.Routines;
using PetHost.Engine.Timing;

namespace PetHost.Host.Tests.Resources;

[Collection(ConsoleCollection.Name)]
public sealed class ResourceEnumeratorTests : IDisposable
{
    private readonly World world = new(new ManualClock(0.02));
    private readonly IDisposable current;

    public ResourceEnumeratorTests() => current = world.MakeCurrent();

    public void Dispose()
    {
        // The field is static, so an operation left here would carry over into the next test.
        ResourceEnumerator.asyncOperation = null;
        current.Dispose();
        world.Dispose();
    }

    [Fact]
    public void One_persistent_object_runs_routines_and_writes_the_watched_progress_every_frame()
    {
        var steps = 0;
        IEnumerator Count()
        {
            while (true)
            {
                steps++;
                yield return null;
            }
        }

        ResourceEnumerator.Instance.StartEnumerator(Count());
        Assert.Same(ResourceEnumerator.Instance, ResourceEnumerator.Instance);
        Assert.True(ResourceEnumerator.Instance.SceneObject.SurvivesSceneLoads);
        Assert.Single(world.RootObjects, o => o.Name == "ResourceContinue");

        using var capture = new ConsoleCapture();
        ResourceEnumerator.asyncOperation = new HalfDone();
        world.Step();
        world.Step();

        // One step runs inside StartEnumerator, up to the first yield, and one in each of the two
        // frames.
        Assert.Equal(3, steps);
        Assert.Equal(2, capture.Messages.Count(m => m is { Channel: LogChannel.Error, Text: "asyncOperation  progress 0.5" }));
    }

    private sealed class HalfDone : IAsyncOperation
    {
        public bool IsDone => false;

        public float Progress => 0.5f;
    }
}
