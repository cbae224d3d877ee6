namespace com.pelk.plugin.res;

/// <summary>A request served by the editor loader, straight from the source content.</summary>
public class EditorResConfig : IResConfig
{
}
