namespace PetHost.Engine.Core;

/// <summary>
/// Marks a component kind that lives on UI objects (graphics, layout): adding it to an object whose node
/// is a plain transform turns that node into a <see cref="RectTransform"/>, and an object made with it
/// gets a rect transform from the start.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class RequiresRectTransformAttribute : Attribute
{
}
