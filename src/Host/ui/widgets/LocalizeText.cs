using PetHost.Engine.Core;
using PetHost.Engine.UI;

namespace LuaFramework;

/// <summary>A label whose text the game's scripts supply: "DictManager.ParseText" of <see cref="UIKey"/>.</summary>
public sealed class LocalizeText : Behaviour
{
    public string UIKey = string.Empty;

    protected override void OnStart()
    {
        if (string.IsNullOrEmpty(UIKey) || GetComponent<Text>() is not { } label)
        {
            return;
        }

        if (Util.CallMethod("DictManager", "ParseText", UIKey) is [string parsed, ..])
        {
            label.Content = parsed;
        }
    }
}
