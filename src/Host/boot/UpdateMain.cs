using PetHost.Engine.Core;

namespace LuaFramework;

/// <summary>A small update entry: frees memory when it starts and steps a driver every frame when it holds one.</summary>
public sealed class UpdateMain : Behaviour
{
    /// <summary>The driver to step; none unless code sets one.</summary>
    public UpdateManagrHelper? updateManagerHelper;

    protected override void OnStart()
    {
        var resources = AppFacade.Instance.GetManager<ResourceManager>(ManagerName.Resource);
        if (resources == null)
        {
            return;
        }

        resources.ForceMemClean();
        resources.MemClean();
        resources.ForceAsyncEnd();
        resources.MemCleanUp();
    }

    protected override void OnUpdate() => updateManagerHelper?.Step();
}
