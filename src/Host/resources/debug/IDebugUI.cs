namespace com.pelk.plugin.res.debuger;

/// <summary>One view of the resource debug overlay.</summary>
public interface IDebugUI
{
    /// <summary>Draws the view in the immediate-mode interface pass.</summary>
    void Draw();

    /// <summary>Refreshes what the view shows; called about once per second.</summary>
    void Update();
}
