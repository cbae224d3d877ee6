using System.Text.Json;
using PetHost.Engine.Assets;
using PetHost.Engine.Core;

namespace LuaFramework;

public static partial class Util
{
    /// <summary>
    /// Loads the text asset at configPath through the resource manager and hands its JSON object, as a
    /// map, to callback. When nothing or no text arrives, or the text is not a JSON object, the error is
    /// logged and callback is never called.
    /// </summary>
    /// <exception cref="InvalidOperationException">There is no resource manager.</exception>
    public static void LoadBuildConfig(string configPath, Action<Dictionary<string, object?>>? callback)
    {
        ArgumentNullException.ThrowIfNull(configPath);
        var resources = AppFacade.Instance.GetManager<ResourceManager>(ManagerName.Resource)
            ?? throw new InvalidOperationException("LoadBuildConfig needs the resource manager, which is not running");
        resources.LoadAsset(configPath, delivered =>
        {
            if (delivered is not [TextAsset text, ..])
            {
                EngineLog.LogError($"LoadBuildConfig: \"{configPath}\" loaded no text asset");
                return;
            }

            Dictionary<string, object?> map;
            try
            {
                map = ConvertToBuildConfigMap(text.Text);
            }
            catch (JsonException exception)
            {
                EngineLog.LogError($"LoadBuildConfig: \"{configPath}\" is not a JSON object: {exception.Message}");
                return;
            }

            callback?.Invoke(map);
        });
    }
}
