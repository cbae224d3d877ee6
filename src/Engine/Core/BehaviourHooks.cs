namespace PetHost.Engine.Core;

/// <summary>Which optional callbacks a behaviour type overrides.</summary>
[Flags]
internal enum BehaviourHooks
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
    FixedUpdate = 4,
    InterfacePass = 8,
    ApplicationPause = 16,
    ApplicationFocus = 32,
    ApplicationQuit = 64,
    BecameVisible = 128,
    BecameInvisible = 256,
}
