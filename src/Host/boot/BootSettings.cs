using PetHost.Engine.Core;

namespace LuaFramework;

/// <summary>
/// How this run boots: whether the online update path is on, where the version server is and which public key
/// update lists must be signed with. The run sets them from its options and the game's settings before start-up.
/// </summary>
/// <remarks>Per host: each world's settings are its own (see <see cref="WorldSlot{T}"/>).</remarks>
public static class BootSettings
{
    private static readonly WorldSlot<Values> Slot = new();

    /// <summary>Whether the update driver asks the version server; off by default, so the content on the device is used.</summary>
    public static bool UseHotUpdate
    {
        get => Current.UseHotUpdate;
        set => Own().UseHotUpdate = value;
    }

    /// <summary>The version server's base address (a trailing "/" is ignored).</summary>
    public static string VersionServer
    {
        get => Current.VersionServer;
        set => Own().VersionServer = value;
    }

    /// <summary>The PEM text of the public key that update lists must be signed with; empty: unsigned lists are accepted.</summary>
    public static string ListPublicKey
    {
        get => Current.ListPublicKey;
        set => Own().ListPublicKey = value;
    }

    /// <summary>
    /// Set when the run could not open its key-value store: tries again, answering null once the store is open
    /// or the reason it is not. The boot shows the storage-error dialog until it answers null.
    /// </summary>
    public static Func<string?>? OpenStorage
    {
        get => Current.OpenStorage;
        set => Own().OpenStorage = value;
    }

    /// <summary>
    /// The MD5 of the packaged script archive when the run built the package itself; null for a given package.
    /// A digest that differs from the one last extracted has the packaged scripts unpacked again even when the
    /// content version stayed the same, so an edited script runs at the next start.
    /// </summary>
    public static string? BuiltArchiveDigest
    {
        get => Current.BuiltArchiveDigest;
        set => Own().BuiltArchiveDigest = value;
    }

    private static Values Current => Slot.Value ?? Values.Defaults;

    private static Values Own() => Slot.GetOrCreate(static () => (Slot.Get(null) ?? Values.Defaults) with { });

    private sealed record Values
    {
        public static readonly Values Defaults = new();

        public bool UseHotUpdate { get; set; }

        public string VersionServer { get; set; } = "http://127.0.0.1:8080";

        public string ListPublicKey { get; set; } = string.Empty;

        public Func<string?>? OpenStorage { get; set; }

        public string? BuiltArchiveDigest { get; set; }
    }
}
