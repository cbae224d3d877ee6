using System.Collections.Concurrent;
using System.Diagnostics;
using LuaFramework;
using PetHost.Engine.Core;
using PetHost.Engine.Diagnostics;
using ResFacade = com.pelk.plugin.res.ResourceManager;

namespace com.pelk.plugin.res.loader.editor;

/// <summary>
/// Hot reload for development runs: watches the game's source folder and, once saving has settled, re-runs the
/// changed scripts that had run in the live Lua state and hands the other changed files to the development
/// loader (a loaded image gets its new pixels; a saved mesh or cat description builds its generated assets again;
/// an open panel is rebuilt in place from its changed template; other assets load anew the next time they are
/// asked for, and the scripts hear of each stale one through <see cref="LuaFramework.ResourceManager.SourceChangedEvent"/>).
/// </summary>
/// <remarks>
/// A script that does not compile or fails, or an asset that does not load or build, is reported on the overlay
/// with its file and the reason, and what was loaded before keeps running; once a save of that file is taken in
/// cleanly, its error leaves the overlay. The watcher's events arrive on a thread of their own; everything else
/// runs in the world's frames.
/// </remarks>
public sealed class SourceHotReload : IDisposable
{
    /// <summary>How long the folder must stay quiet before changes are taken in: editors save in several writes.</summary>
    public static readonly TimeSpan Settle = TimeSpan.FromMilliseconds(200);

    private const string ScriptsFolder = "lua/";
    private const string PanelsFolder = "Panels/";
    private const string PanelExtension = ".prefab";
    private readonly string root;
    private readonly World world;
    private readonly FileSystemWatcher watcher;
    private readonly IDisposable frameStep;
    private readonly ConcurrentDictionary<string, bool> pending = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> shownErrors = new(StringComparer.Ordinal);
    private readonly Stopwatch sinceLastChange = Stopwatch.StartNew();

    /// <summary>Starts watching <paramref name="sourceFolder"/> (the game folder: "lua/", "Assets/", "Panels/") for <paramref name="world"/>.</summary>
    public SourceHotReload(World world, string sourceFolder)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(sourceFolder);
        this.world = world;
        root = Path.GetFullPath(sourceFolder);
        watcher = new FileSystemWatcher(root)
        {
            IncludeSubdirectories = true,
            NotifyFilter = NotifyFilters.FileName | NotifyFilters.LastWrite | NotifyFilters.Size | NotifyFilters.CreationTime,
        };
        watcher.Changed += (_, e) => Note(e.FullPath);
        watcher.Created += (_, e) => Note(e.FullPath);
        watcher.Renamed += (_, e) => Note(e.FullPath);
        watcher.Error += (_, e) => EngineLog.LogWarning($"hot reload: watching {root} failed: {e.GetException().Message}");
        frameStep = world.AddSystem(FramePhase.Update, TakeInSettledChanges);
        watcher.EnableRaisingEvents = true;
    }

    /// <summary>Takes in changed files at once (paths relative to the source folder, "/"-separated).</summary>
    public void Apply(IEnumerable<string> changedFiles)
    {
        ArgumentNullException.ThrowIfNull(changedFiles);
        foreach (var file in changedFiles.Distinct(StringComparer.Ordinal).Order(StringComparer.Ordinal))
        {
            if (file.StartsWith(ScriptsFolder, StringComparison.Ordinal))
            {
                ReloadScript(file[ScriptsFolder.Length..]);
            }
            else if (ResFacade.Singleton.Loader is EditorResourceLoader loader)
            {
                ReloadAsset(loader, file);
            }
        }
    }

    public void Dispose()
    {
        watcher.Dispose();
        frameStep.Dispose();
    }

    private void Note(string fullPath)
    {
        var relative = Path.GetRelativePath(root, fullPath).Replace(Path.DirectorySeparatorChar, '/');
        if (relative.Split('/').Any(part => part.StartsWith('.')) || Directory.Exists(fullPath))
        {
            return;
        }

        pending[relative] = true;
        lock (sinceLastChange)
        {
            sinceLastChange.Restart();
        }
    }

    private void TakeInSettledChanges()
    {
        if (pending.IsEmpty)
        {
            return;
        }

        lock (sinceLastChange)
        {
            if (sinceLastChange.Elapsed < Settle)
            {
                return;
            }
        }

        var files = pending.Keys.ToList();
        foreach (var file in files)
        {
            pending.TryRemove(file, out _);
        }

        Apply(files);
    }

    private void ReloadAsset(EditorResourceLoader loader, string file)
    {
        var (stale, error) = loader.ReloadSource(file);
        var overlay = ErrorOverlay.For(world);
        if (error is not null)
        {
            EngineLog.LogError($"hot reload: {error}; what was loaded before stays");
            // Editors save in several writes, so the same fault can arrive twice: it is on the overlay already.
            if (overlay.IsShown && shownErrors.GetValueOrDefault(file) == error && overlay.Message == error)
            {
                return;
            }

            var errorsBefore = overlay.ErrorCount;
            overlay.Show(error, string.Empty);
            if (overlay.FollowingCount == 0 && overlay.ErrorCount == errorsBefore + 1)
            {
                shownErrors[file] = overlay.Message;
            }

            return;
        }

        DismissErrorOf(file, overlay);
        RebuildOpenPanels(file);
        if (stale.Count > 0 && AppFacade.Instance.GetManager<LuaFramework.ResourceManager>(ManagerName.Resource) is { } resources)
        {
            EngineLog.Log($"hot reload: {file} changed {string.Join(", ", stale)}");
            foreach (var assetPath in stale)
            {
                resources.AnnounceSourceChanged(assetPath);
            }
        }
    }

    private void DismissErrorOf(string file, ErrorOverlay overlay)
    {
        if (shownErrors.Remove(file, out var message) && overlay.IsShown && overlay.Message == message)
        {
            overlay.Dismiss();
        }
    }

    /// <summary>A changed panel template ("Panels/NAME.prefab", in sub-folders too) rebuilds the panels open from it.</summary>
    private void RebuildOpenPanels(string file)
    {
        if (!file.StartsWith(PanelsFolder, StringComparison.Ordinal) || !file.EndsWith(PanelExtension, StringComparison.OrdinalIgnoreCase))
        {
            return;
        }

        var name = file[PanelsFolder.Length..^PanelExtension.Length];
        foreach (var panels in world.RootObjects.SelectMany(o => o.GetComponentsInChildren<PanelManager>(includeInactive: true)))
        {
            panels.RebuildPanels(name);
        }
    }

    private void ReloadScript(string file)
    {
        if (!file.EndsWith(".lua", StringComparison.Ordinal) || AppFacade.Instance.GetManager<LuaManager>(ManagerName.Lua)?.Lua is not { } lua
            || !lua.HasRun(file))
        {
            return;
        }

        var overlay = ErrorOverlay.For(world);
        var errorsBefore = overlay.ErrorCount;
        if (lua.ReloadScript(file))
        {
            EngineLog.Log($"hot reload: {file} reloaded");
            DismissErrorOf(file, overlay);
            return;
        }

        if (overlay.IsShown && overlay.FollowingCount == 0 && overlay.ErrorCount == errorsBefore + 1)
        {
            shownErrors[file] = overlay.Message;
        }
    }
}
