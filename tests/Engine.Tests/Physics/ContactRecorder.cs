/*
 * Turns physics callbacks into lines of text that tests compare with an expected sequence. Trigger
 * callbacks go straight to Write, while collision callbacks pass through Record, which first keeps
 * the Collision so that a test can inspect its contact data.
 */
using PetHost.Engine.Core;
using PetHost.Engine.Physics;

namespace PetHost.Engine.Tests.Physics;

/// <summary>Writes every trigger and collision callback of its object to a shared log as "object:event:other".</summary>
public sealed class ContactRecorder : Behaviour, ITriggerHandler, ICollisionHandler
{
    /// <summary>
    /// Giving several recorders the same list interleaves their lines in call order, which lets a
    /// test check the order between objects.
    /// </summary>
    public List<string> Log { get; set; } = [];

    public List<Collision> Collisions { get; } = [];

    public void OnTriggerEnter(Collider other) => Write("trigger-enter", other);

    public void OnTriggerStay(Collider other) => Write("trigger-stay", other);

    public void OnTriggerExit(Collider other) => Write("trigger-exit", other);

    public void OnCollisionEnter(Collision collision) => Record("collision-enter", collision);

    public void OnCollisionStay(Collision collision) => Record("collision-stay", collision);

    public void OnCollisionExit(Collision collision) => Record("collision-exit", collision);

    private void Record(string name, Collision collision)
    {
        Collisions.Add(collision);
        Write(name, collision.Collider);
    }

    private void Write(string name, Collider other) => Log.Add($"{Name}:{name}:{other.Name}");
}
