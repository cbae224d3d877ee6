using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;

namespace PetHost.Engine.Raylib.Tests;

/// <summary>
/// The one thread every windowed test runs its window on. GLFW and OpenGL belong to a single thread of a
/// process (the main thread in the app); xunit's pool threads vary from test to test, so the tests hand
/// their bodies to this long-lived thread instead.
/// </summary>
internal static class WindowThread
{
    private static readonly BlockingCollection<(Action Body, TaskCompletionSource Done)> Work = [];

    static WindowThread()
    {
        var thread = new Thread(() =>
        {
            foreach (var (body, done) in Work.GetConsumingEnumerable())
            {
                try
                {
                    body();
                    done.SetResult();
                }
                catch (Exception e)
                {
                    done.SetException(e);
                }
            }
        })
        {
            IsBackground = true,
            Name = "Window tests",
        };
        thread.Start();
    }

    /// <summary>Runs the body on the window thread and rethrows what it threw.</summary>
    public static void Run(Action body)
    {
        DisplayRequirement.Require();
        var done = new TaskCompletionSource();
        Work.Add((body, done));
        try
        {
            done.Task.GetAwaiter().GetResult();
        }
        catch (AggregateException e) when (e.InnerException is not null)
        {
            ExceptionDispatchInfo.Capture(e.InnerException).Throw();
        }
    }
}
