namespace com.pelk.plugin.res.debuger;

/// <summary>One cell of a list view.</summary>
public sealed class GUI_ListView_Item
{
    /// <summary>The cell's text.</summary>
    public string context = string.Empty;
    public int column;
    public int row;
    public GUI_ListView? listView;
}
