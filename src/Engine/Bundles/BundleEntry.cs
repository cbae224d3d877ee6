namespace PetHost.Engine.Bundles;

/// <summary>One table-of-contents entry: where an asset's payload lies and how to decode it.</summary>
internal readonly record struct BundleEntry(string Path, AssetKind Kind, long Offset, int Length, ulong Hash);
