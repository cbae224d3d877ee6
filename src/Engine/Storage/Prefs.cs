using PetHost.Engine.Core;

namespace PetHost.Engine.Storage;

/// <summary>
/// Static access to the run's key-value store for host code and scripts; every call forwards to
/// <see cref="Current"/>, the store of the current world's host. Tests use their own <see cref="KeyValueStore"/>
/// instances instead.
/// </summary>
public static class Prefs
{
    private static readonly WorldSlot<KeyValueStore> CurrentSlot = new();

    /// <summary>The store of the current world's run (see <see cref="WorldSlot{T}"/>: set outside any world, the process-wide one).</summary>
    /// <exception cref="InvalidOperationException">Read before the run opened one.</exception>
    public static KeyValueStore Current
    {
        get => CurrentSlot.Value ?? throw new InvalidOperationException("no key-value store is open for this run");
        set => CurrentSlot.Value = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Gives a world its own store (a host does this for the world it owns).</summary>
    public static void SetFor(World world, KeyValueStore store)
    {
        ArgumentNullException.ThrowIfNull(world);
        CurrentSlot.Set(world, store ?? throw new ArgumentNullException(nameof(store)));
    }

    /// <summary>The store of this run, or null before the run opened one.</summary>
    public static KeyValueStore? CurrentOrNull => CurrentSlot.Value;

    /// <inheritdoc cref="KeyValueStore.SetInt"/>
    public static void SetInt(string key, int value) => Current.SetInt(key, value);

    /// <inheritdoc cref="KeyValueStore.SetFloat"/>
    public static void SetFloat(string key, float value) => Current.SetFloat(key, value);

    /// <inheritdoc cref="KeyValueStore.SetString"/>
    public static void SetString(string key, string value) => Current.SetString(key, value);

    /// <inheritdoc cref="KeyValueStore.GetInt"/>
    public static int GetInt(string key, int defaultValue = 0) => Current.GetInt(key, defaultValue);

    /// <inheritdoc cref="KeyValueStore.GetFloat"/>
    public static float GetFloat(string key, float defaultValue = 0f) => Current.GetFloat(key, defaultValue);

    /// <inheritdoc cref="KeyValueStore.GetString"/>
    public static string GetString(string key, string defaultValue = "") => Current.GetString(key, defaultValue);

    /// <inheritdoc cref="KeyValueStore.HasKey"/>
    public static bool HasKey(string key) => Current.HasKey(key);

    /// <inheritdoc cref="KeyValueStore.DeleteKey"/>
    public static void DeleteKey(string key) => Current.DeleteKey(key);

    /// <inheritdoc cref="KeyValueStore.DeleteAll"/>
    public static void DeleteAll() => Current.DeleteAll();

    /// <inheritdoc cref="KeyValueStore.Save"/>
    public static void Save() => Current.Save();
}
