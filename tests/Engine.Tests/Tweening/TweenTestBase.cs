using PetHost.Engine.Core;
using PetHost.Engine.Tweening;

namespace PetHost.Engine.Tests.Tweening;

/// <summary>A world on a manual clock stepping 0.1 s a frame, with its tween runner and a scene object to tween.</summary>
public abstract class TweenTestBase : IDisposable
{
    protected const float Frame = 0.1f;

    protected TweenTestBase()
    {
        Test = new TestWorld(Frame);
        Runner = Tweens.For(Test.World);
        Node = new SceneObject("Node").Transform;
    }

    protected TestWorld Test { get; }

    protected TweenRunner Runner { get; }

    protected Transform Node { get; }

    public void Dispose()
    {
        Test.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>Steps frames until seconds of frame time have passed.</summary>
    protected void Play(float seconds) => Test.Step((int)MathF.Round(seconds / Frame));
}
