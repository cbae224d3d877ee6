using PetHost.Engine.Core;
using PetHost.Engine.UI;

namespace LuaFramework;

/// <summary>A label that shows the localisation table's text for <see cref="KeyString"/> and follows language switches.</summary>
public sealed class LocalizatioLanguage : Behaviour
{
    public string KeyString = string.Empty;
    public Text? text;

    /// <summary>Sets the key and shows its text.</summary>
    public void SetKey(string keyString)
    {
        KeyString = keyString ?? string.Empty;
        Apply();
    }

    /// <summary>Shows the current language's entry for the key (nothing to do without a key).</summary>
    public void Apply()
    {
        if (string.IsNullOrEmpty(KeyString) || text == null)
        {
            return;
        }

        var entry = LocalizationManager.Instance.GetText(KeyString);
        text.Content = entry;
        EngineLog.Log("t ========>KeyString " + KeyString + "  t" + entry + "  name " + SceneObject.Name);
    }

    protected override void OnCreate()
    {
        text = GetComponent<Text>();
        if (text == null)
        {
            EngineLog.LogError("================={" + SceneObject.Name + " }");
        }

        LocalizationManager.Instance.OnLocalize += Apply;
        Apply();
    }

    protected override void OnDestroy() => LocalizationManager.Instance.OnLocalize -= Apply;
}
