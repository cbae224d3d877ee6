using PetHost.Engine.Core;
using PetHost.Engine.Device;

namespace LuaFramework;

/// <summary>"Repair": wipes the extracted scripts and restarts, so the boot extracts them again.</summary>
public sealed class RepairClientManager : Behaviour
{
    /// <summary>The folder the boot extracts the scripts into.</summary>
    public string GetLuaDir() => Path.GetFullPath(DeviceProfile.Current.PersistentDataPath + "/LuaScripts/lua");

    /// <summary>Deletes the script folder with everything in it, when it exists, then restarts the game.</summary>
    public void RepariClient()
    {
        var folder = GetLuaDir();
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }

        DevicesInfoUtil.GameReStart();
    }
}
