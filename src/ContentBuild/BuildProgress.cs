namespace PetHost.ContentBuild;

/// <summary>How far a content build is: <paramref name="Done"/> of <paramref name="Total"/> steps, and what it does now.</summary>
public readonly record struct BuildProgress(int Done, int Total, string Step);
