using PetHost.Engine.Core;
using PetHost.Engine.Routines;

namespace PetHost.Engine.Bundles;

/// <summary>
/// An asynchronous bundle load. The stream is opened and the table of contents read on the thread pool;
/// the bundle is handed over on the main thread by <see cref="BundleCatalog.Update"/> during the frame loop.
/// Reading <see cref="Bundle"/> before then finishes the load at once on the calling thread.
/// </summary>
public sealed class BundleLoadRequest : IAsyncOperation
{
    private const int Queued = 0;
    private const int Opened = 2;
    private const int Done = 3;

    private readonly BundleCatalog catalog;
    private readonly Func<Stream> open;
    private readonly object workGate = new();
    private int state;
    private float readProgress;
    private Bundle? bundle;
    private Action<BundleLoadRequest>? completed;
    private PendingOperation? pending;

    internal BundleLoadRequest(BundleCatalog catalog, Func<Stream> open, string source)
    {
        this.catalog = catalog;
        this.open = open;
        Source = source;
    }

    /// <summary>True once the load has finished, successfully or not.</summary>
    public bool IsDone => Volatile.Read(ref state) == Done;

    /// <summary>From 0 to 1; 1 only when <see cref="IsDone"/>.</summary>
    public float Progress => IsDone ? 1f : 0.9f * Volatile.Read(ref readProgress);

    /// <summary>
    /// The loaded bundle, or none when it could not be loaded. Reading it before the load is done blocks
    /// until the load has finished.
    /// </summary>
    public Bundle? Bundle
    {
        get
        {
            Complete();
            return bundle;
        }
    }

    /// <summary>
    /// Raised once when the load is done, on the thread that finished it (the main thread in the frame
    /// loop). A handler added after that runs at once.
    /// </summary>
    public event Action<BundleLoadRequest>? Completed
    {
        add
        {
            if (IsDone)
            {
                value?.Invoke(this);
                return;
            }

            completed += value;
        }

        remove => completed -= value;
    }

    internal string Source { get; }

    internal bool IsOpened => Volatile.Read(ref state) >= Opened;

    /// <summary>The frame count of the owning world when the load started.</summary>
    internal int StartFrame { get; private set; }

    internal Stream? Stream { get; private set; }

    internal BundleTableOfContents? Contents { get; private set; }

    internal string? Error { get; private set; }

    internal void Start()
    {
        // The world's host may wait at a frame boundary until the pool thread has opened the bundle.
        pending = catalog.Owner is { } world ? PendingWork.For(world).Begin($"bundle load '{Source}'", PendingWork.DefaultTimeout) : null;
        StartFrame = catalog.Owner?.Clock.FrameCount ?? 0;
        ThreadPool.UnsafeQueueUserWorkItem(static r => r.Open(), this, preferLocal: false);
    }

    /// <summary>Opens and reads the table of contents, unless another thread did or is doing so.</summary>
    internal void Open()
    {
        // Whoever takes the gate first does the work; a second caller waits for it to finish.
        lock (workGate)
        {
            if (state != Queued)
            {
                return;
            }

            state = 1;
            try
            {
                (Stream, Contents, Error) = BundleCatalog.ReadContents(open, Source, p => Volatile.Write(ref readProgress, p));
                Volatile.Write(ref state, Opened);
            }
            finally
            {
                Interlocked.Exchange(ref pending, null)?.Dispose();
            }
        }
    }

    internal void Complete()
    {
        if (IsDone)
        {
            return;
        }

        Open();
        catalog.Finish(this);
    }

    /// <summary>Records the result; false when the request was already done.</summary>
    internal bool MarkDone(Bundle? result)
    {
        if (IsDone)
        {
            return false;
        }

        bundle = result;
        Stream = null;
        Contents = null;
        Volatile.Write(ref state, Done);
        return true;
    }

    internal void RaiseCompleted()
    {
        var handlers = Interlocked.Exchange(ref completed, null);
        handlers?.Invoke(this);
    }
}
