using PetHost.Engine.Core;
using PetHost.Engine.UI;

namespace LuaFramework;

/// <summary>
/// Types a text into its label at <see cref="fSpeed"/> characters a second, then calls <see cref="onFinish"/>
/// once. <see cref="OnFinish"/> also ends the effect at once (a tap that skips the typing).
/// </summary>
public sealed class TypeTextWriter : Behaviour
{
    public float fSpeed = 1f;
    public float m_Timer;
    public string sContent = string.Empty;
    public bool isActive;
    public Text? Showtext;
    public Action? onFinish;

    private int shownLength = -1;

    /// <summary>Starts typing str from nothing.</summary>
    public void StartEffect(string? str)
    {
        isActive = true;
        sContent = str ?? string.Empty;
        EngineLog.Log("lenth++" + sContent.Length);
        shownLength = 0;
        if (Showtext is not null)
        {
            Showtext.Content = string.Empty;
        }
    }

    /// <summary>Ends the effect: shows the whole text and calls <see cref="onFinish"/>.</summary>
    public void OnFinish()
    {
        isActive = false;
        m_Timer = 0f;
        if (Showtext is not null)
        {
            Showtext.Content = sContent;
        }

        onFinish?.Invoke();
    }

    protected override void OnCreate() => Showtext ??= GetComponent<Text>();

    protected override void OnUpdate()
    {
        if (!isActive || Showtext is null)
        {
            return;
        }

        if (string.Equals(Showtext.Content, sContent, StringComparison.Ordinal))
        {
            OnFinish();
            return;
        }

        var length = Math.Clamp((int)(fSpeed * m_Timer), 0, sContent.Length);
        // Never show half of a character written as two UTF-16 units (an emoji).
        if (length > 0 && length < sContent.Length && char.IsHighSurrogate(sContent[length - 1]))
        {
            length--;
        }

        // A new string only when another character appears, so a slow typewriter allocates nothing between them.
        if (length != shownLength)
        {
            Showtext.Content = sContent[..length];
            shownLength = length;
        }

        m_Timer += Time.DeltaTime;
    }
}
