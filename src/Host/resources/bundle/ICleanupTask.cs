namespace com.pelk.plugin.res.loader.bundle;

/// <summary>Decides when unheld bundles are unloaded and when the collector runs; stepped by the bundle loader.</summary>
public interface ICleanupTask
{
    /// <summary>The loader whose pending loads a clean finishes first.</summary>
    void SetResourceLoader(ResourceLoader resourceLoader);

    /// <summary>One step, before anything else of the loader's tick.</summary>
    bool TickCleanup(uint uDeltaTimeMS);

    /// <summary>Schedules a forced clean for the next step.</summary>
    void Cleanup();

    /// <summary>Schedules one more forced clean and postpones the periodic collection.</summary>
    void Release();
}
