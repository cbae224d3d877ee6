using PetHost.Engine.Mathematics;
using PetHost.Engine.UI;

namespace com.pelk.plugin.res.debuger;

/// <summary>A debug view made of "Back" and "Refresh" buttons over one list view at (100, 100).</summary>
public abstract class DebugListViewBase : IDebugUI
{
    private static readonly Rect BackButton = new(100, 50, 100, 20);
    private static readonly Rect RefreshButton = new(200, 50, 100, 20);

    protected DebugListViewBase(ResDebuger debuger)
    {
        Debuger = debuger;
        listView.SetPosition(100, 100);
        listView.SetTitleHeight(20);
        listView.SetRowHeight(18);
    }

    /// <summary>The list the view shows.</summary>
    public GUI_ListView listView { get; } = new();

    protected ResDebuger Debuger { get; }

    public virtual void Draw()
    {
        if (GUI.Button(BackButton, "Back"))
        {
            Back();
        }

        if (GUI.Button(RefreshButton, "Refresh"))
        {
            Refresh();
        }

        listView.Draw();
    }

    public virtual void Update() => Refresh();

    /// <summary>Fills the list anew.</summary>
    public abstract void Refresh();

    /// <summary>What "Back" leads to: the main view unless a view says otherwise.</summary>
    protected virtual void Back() => Debuger.ShowMain();
}
