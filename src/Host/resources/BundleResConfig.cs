namespace com.pelk.plugin.res;

/// <summary>A request for an asset out of content bundles.</summary>
public class BundleResConfig : IResConfig
{
    /// <summary>
    /// Element 0 is the bundle that holds the asset; elements 1 to n-1 are the bundles it depends on. The
    /// bundle loader loads 1 to n-1 first, in order, then element 0.
    /// </summary>
    public string[]? BundleNameArray { get; set; }
}
