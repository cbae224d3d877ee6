namespace com.pelk.plugin.res.debuger;

/// <summary>A column title of a list view.</summary>
public sealed class GUI_ListView_Title
{
    public string title = string.Empty;
    public float width;
    public float height;
}
