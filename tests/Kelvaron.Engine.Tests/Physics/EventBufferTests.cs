/*
 * Stresses one event buffer from up to eight threads, adding 500 events three times each in
 * descending order, and expects a drain to return each event once in ascending order.
 */
using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Physics;

namespace Kelvaron.Engine.Tests.Physics;

public sealed class EventBufferTests
{
    [Fact]
    public void Events_added_from_many_threads_beyond_capacity_all_arrive_once_and_in_order()
    {
        var buffer = new EventBuffer<CollisionEvent>(16);
        var expected = Enumerable.Range(1, 500).Select(i => new CollisionEvent(new Entity(i, 1), new Entity(i + 1000, 1))).ToArray();

        // The second round reuses the drained buffer, so draining must leave it ready for more
        // events.
        for (var round = 0; round < 2; round++)
        {
            // Every event three times, from whichever thread gets there.
            Parallel.For(0, expected.Length * 3, new ParallelOptions { MaxDegreeOfParallelism = 8 }, i => buffer.Add(expected[expected.Length - 1 - i % expected.Length]));
            var drained = new List<CollisionEvent>();

            buffer.DrainSortedUnique(drained);

            Assert.Equal(expected, drained);
        }
    }
}
