namespace PetHost.Engine.Physics;

/// <summary>
/// Turns the overlaps found in each fixed step into enter, stay and exit reports: all enters of a step,
/// then its stays, then its exits. A collider that leaves mid-contact has its exits reported at once.
/// </summary>
internal sealed class ContactTracker<TCollider>(Action<TCollider, TCollider, ContactInfo, ContactStage> report)
    where TCollider : class
{
    private readonly List<(Pair Pair, ContactInfo Contact, ContactStage Stage)> events = [];
    private Dictionary<Pair, ContactInfo> touching = [];
    private Dictionary<Pair, ContactInfo> found = [];

    /// <summary>Records an overlap of this step; a and b keep the order they are first met in.</summary>
    public void Found(TCollider a, TCollider b, ContactInfo contact) => found[new Pair(a, b)] = contact;

    /// <summary>Reports the differences between this step's overlaps and the previous step's.</summary>
    public void EndStep()
    {
        var previous = touching;
        touching = found;
        found = previous;
        events.Clear();
        Collect(touching, previous, ContactStage.Enter, present: false);
        Collect(touching, previous, ContactStage.Stay, present: true);
        Collect(previous, touching, ContactStage.Exit, present: false);
        previous.Clear();

        // Handlers may disable or deactivate colliders, which ends their contacts at once; a pair that ended
        // that way gets no later enter or stay in this step.
        foreach (var (pair, contact, stage) in events)
        {
            if (stage == ContactStage.Exit || touching.ContainsKey(pair))
            {
                report(pair.A, pair.B, contact, stage);
            }
        }

        events.Clear();
    }

    /// <summary>Ends every contact of a collider that stopped taking part, reporting the exits now.</summary>
    public void Forget(TCollider collider)
    {
        List<KeyValuePair<Pair, ContactInfo>>? ended = null;
        foreach (var entry in touching)
        {
            if (ReferenceEquals(entry.Key.A, collider) || ReferenceEquals(entry.Key.B, collider))
            {
                (ended ??= []).Add(entry);
            }
        }

        foreach (var (pair, contact) in ended ?? [])
        {
            touching.Remove(pair);
            report(pair.A, pair.B, contact, ContactStage.Exit);
        }
    }

    private void Collect(Dictionary<Pair, ContactInfo> from, Dictionary<Pair, ContactInfo> other, ContactStage stage, bool present)
    {
        foreach (var (pair, contact) in from)
        {
            if (other.ContainsKey(pair) == present)
            {
                events.Add((pair, contact, stage));
            }
        }
    }

    private readonly record struct Pair(TCollider A, TCollider B);
}
