using System.Numerics;

namespace PetHost.Engine.Physics;

/// <summary>One overlap found in a fixed step: whether it is a trigger overlap, and where the two touch.</summary>
internal readonly record struct ContactInfo(bool IsTrigger, Vector3 Point);
