namespace PetHost.Engine.Physics;

/// <summary>Which callback a contact report is.</summary>
internal enum ContactStage
{
    Enter,
    Stay,
    Exit,
}
