namespace PetHost.Engine.Animation;

/// <summary>Whether an animator animates while none of its renderers is seen.</summary>
public enum AnimatorCullingMode
{
    /// <summary>Always animates, seen or not.</summary>
    AlwaysAnimate = 0,

    /// <summary>Stops writing bones while unseen. Animators take no notice of visibility, so this animates as always.</summary>
    CullUpdateTransforms = 1,

    /// <summary>Stops entirely while unseen. Animators take no notice of visibility, so this animates as always.</summary>
    CullCompletely = 2,
}
