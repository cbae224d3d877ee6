/*
 * Proves that RequestQueue behaves like a sorted map by applying the same random operations to it
 * and to a SortedList, then comparing the two. Both receives every insertion, so duplicate keys
 * are checked in the same place as successful adds. The seed fixes the whole run, which makes a
 * failure repeatable. A second test covers the empty queue and a walk interrupted by a removal.
 */
using System.Globalization;
using com.pelk.plugin.res.loader;

namespace PetHost.Host.Tests.Resources;

public sealed class RequestQueueTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Keeps_the_order_and_the_errors_of_a_sorted_map_through_a_mixed_run(int seed)
    {
        // A sorted map is the reference: rising keys, moved keys landing anywhere, takes from the front and
        // from the middle, over enough entries to wrap the ring and grow it several times.
        var random = new Random(seed);
        var queue = new RequestQueue<string>();
        var model = new SortedList<ulong, string>();
        ulong next = 0;
        for (var step = 0; step < 6000; step++)
        {
            var roll = random.Next(100);
            if (roll < 50)
            {
                // Steps of 1 or 2 leave gaps among the keys, which the moved keys below can later
                // fill.
                next += (ulong)random.Next(1, 3);
                Both(next, "r" + next);
            }
            else if (roll < 58)
            {
                // Reaches up to next + 1 without moving next, so a later rising key can collide:
                // with next at 5, a moved 6 followed by a step of 1 gives 6 again, and Both
                // expects the refusal.
                var key = (ulong)random.Next(0, (int)next + 2);
                Both(key, "m" + key);
            }
            else if (roll < 90 && model.Count > 0)
            {
                queue.RemoveFirst();
                model.RemoveAt(0);
            }
            else if (roll == 98)
            {
                var removed = new List<string>();
                var picked = model.Where(p => p.Key % 3 == 0).ToList();
                // The predicate sees only values, so the key is read back from the text after its
                // one-letter prefix. Removed values must come out in rising key order.
                queue.RemoveAll(r => ulong.Parse(r[1..], CultureInfo.InvariantCulture) % 3 == 0, removed);
                picked.ForEach(p => model.Remove(p.Key));
                Assert.Equal(picked.Select(p => p.Value), removed);
            }
            else if (roll < 98 && model.Count > 0)
            {
                var at = random.Next(model.Count);
                queue.RemoveAt(at);
                model.RemoveAt(at);
            }
            else if (roll == 99)
            {
                queue.Clear();
                model.Clear();
            }

            Assert.Equal(model.Count, queue.Count);
            // Comparing whole contents at each step would be slow, so it is done at intervals and
            // whenever few entries remain.
            if (step % 97 == 0 || model.Count < 4)
            {
                Assert.Equal(model, queue);
                Assert.Equal(model.Values, queue.Values);
            }
        }

        Assert.Equal(model, queue);
        foreach (var key in model.Keys.Take(50))
        {
            Assert.Equal(model.IndexOfKey(key), queue.IndexOfKey(key));
            Assert.Equal(model[key], queue.Values[queue.IndexOfKey(key)]);
        }

        // No inserted key exceeds next + 1, and Clear leaves next alone, so next + 10 is certainly
        // absent.
        Assert.Equal(-1, queue.IndexOfKey(next + 10));
        Assert.False(queue.ContainsKey(next + 10));

        void Both(ulong key, string value)
        {
            var expected = model.ContainsKey(key);
            if (expected)
            {
                // A refused duplicate must also leave the stored value untouched.
                Assert.Throws<ArgumentException>(() => queue.Add(key, value));
                Assert.Equal(model[key], queue.Values[queue.IndexOfKey(key)]);
                return;
            }

            queue.Add(key, value);
            model.Add(key, value);
            Assert.Equal(model.IndexOfKey(key), queue.IndexOfKey(key));
        }
    }

    [Fact]
    public void An_empty_queue_has_no_first_and_a_walk_stops_when_the_queue_changes()
    {
        var queue = new RequestQueue<string>();
        Assert.Throws<InvalidOperationException>(() => queue.First);
        Assert.Throws<InvalidOperationException>(queue.RemoveFirst);
        Assert.Throws<ArgumentOutOfRangeException>(() => queue.RemoveAt(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => queue.Values[0]);

        queue.Add(1, "a");
        queue.Add(2, "b");
        Assert.Equal("a", queue.First);
        Assert.Throws<InvalidOperationException>(() =>
        {
            foreach (var _ in queue)
            {
                queue.RemoveFirst();
            }
        });
        // Only "a" is gone, so the walk failed right after the first removal.
        Assert.Equal(["b"], queue.Values);
    }
}
