/*
 * Orders a group's systems by treating them as graph nodes, numbered by their position in the
 * input list. Sort turns the attributes into edges, then keeps taking the smallest Key among the
 * systems with no predecessor left, which frees their successors. If some systems are never freed,
 * DescribeCycle uses the leftover counts to name a cycle for the exception. The input list is only
 * read; the order comes back as a new list.
 */
using System.Reflection;

namespace Kelvaron.Engine.Ecs;

/// <summary>
/// Topological order of one group's systems from <see cref="UpdateBeforeAttribute"/> and
/// <see cref="UpdateAfterAttribute"/>. Among systems free to go next, OrderFirst ones go first and OrderLast ones
/// last, then by full type name, so the order never depends on discovery order. A cycle throws, naming its systems.
/// </summary>
public static class SystemSorter
{
    public static List<SystemBase> Sort(string groupName, IReadOnlyList<SystemBase> systems)
    {
        var count = systems.Count;
        var indexOf = new Dictionary<Type, int>();
        for (var i = 0; i < count; i++)
        {
            indexOf[systems[i].GetType()] = i;
        }

        var successors = new List<int>[count];
        var predecessorCount = new int[count];
        for (var i = 0; i < count; i++)
        {
            successors[i] = [];
        }

        // An edge stated from both sides, A before B and B after A, counts once, so each count
        // matches the list entries that later lower it. A system naming itself adds no edge.
        void Edge(int from, int to)
        {
            if (from != to && !successors[from].Contains(to))
            {
                successors[from].Add(to);
                predecessorCount[to]++;
            }
        }

        for (var i = 0; i < count; i++)
        {
            var type = systems[i].GetType();
            foreach (var before in type.GetCustomAttributes<UpdateBeforeAttribute>())
            {
                // A type that is not in this group has no index, so its constraint is dropped.
                if (indexOf.TryGetValue(before.SystemType, out var other))
                {
                    Edge(i, other);
                }
            }

            foreach (var after in type.GetCustomAttributes<UpdateAfterAttribute>())
            {
                if (indexOf.TryGetValue(after.SystemType, out var other))
                {
                    Edge(other, i);
                }
            }
        }

        // The index in the key keeps two systems of the same type distinct; a set would otherwise
        // drop one.
        var ready = new SortedSet<(int Rank, string Name, int Index)>();
        for (var i = 0; i < count; i++)
        {
            if (predecessorCount[i] == 0)
            {
                ready.Add(Key(systems[i], i));
            }
        }

        var result = new List<SystemBase>(count);
        while (ready.Count > 0)
        {
            var next = ready.Min;
            ready.Remove(next);
            result.Add(systems[next.Index]);
            foreach (var successor in successors[next.Index])
            {
                if (--predecessorCount[successor] == 0)
                {
                    ready.Add(Key(systems[successor], successor));
                }
            }
        }

        // Systems on a cycle, or behind one, never reach a count of zero and so are missing from
        // the result.
        if (result.Count < count)
        {
            throw new InvalidOperationException(
                $"The update order of {groupName} has a cycle: {DescribeCycle(systems, successors, predecessorCount)}.");
        }

        return result;
    }

    private static (int, string, int) Key(SystemBase system, int index)
    {
        var type = system.GetType();
        var group = type.GetCustomAttribute<UpdateInGroupAttribute>();
        // Rank matters only among systems that are ready: an OrderFirst system still waits for its
        // predecessors. OrderFirst wins if both flags are set, and either flag overrides SortLate.
        var rank = group is { OrderFirst: true } ? 0
            : group is { OrderLast: true } ? 3
            : type.GetCustomAttribute<SortLateAttribute>() is not null ? 2
            : 1;
        return (rank, type.FullName ?? type.Name, index);
    }

    private static string DescribeCycle(IReadOnlyList<SystemBase> systems, List<int>[] successors, int[] predecessorCount)
    {
        // A system left over still waits for a predecessor that was left over too, so walking back must revisit one.
        var left = Enumerable.Range(0, systems.Count).Where(i => predecessorCount[i] > 0).ToHashSet();
        var path = new List<int>();
        var seen = new Dictionary<int, int>();
        var current = left.Min();
        while (!seen.ContainsKey(current))
        {
            seen[current] = path.Count;
            path.Add(current);
            // Steps to the leftover predecessor with the lowest index, so the same input gives the
            // same message.
            current = left.Where(p => successors[p].Contains(current)).Min();
        }

        // Skip drops the systems that only led into the cycle, and Reverse restores update order.
        // With edges A to B, B to C and C to A, the walk from A gives A, C, B, and the text reads
        // A -> B -> C -> A.
        var cycle = path.Skip(seen[current]).Append(current).Reverse().Select(i => systems[i].GetType().Name);
        return string.Join(" -> ", cycle);
    }
}
