namespace PetHost.ContentBuild;

/// <summary>What a finished content build wrote.</summary>
/// <param name="AppVersion">The application version built into the configuration and the version document.</param>
/// <param name="ResVersion">The content version.</param>
/// <param name="Bundles">The bundle names, in order.</param>
/// <param name="Scripts">The script names in the archive, in order.</param>
public sealed record BuildSummary(string AppVersion, string ResVersion, IReadOnlyList<string> Bundles, IReadOnlyList<string> Scripts);
