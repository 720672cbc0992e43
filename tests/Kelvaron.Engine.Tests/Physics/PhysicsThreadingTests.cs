using System.Numerics;
using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Physics;
using Kelvaron.Engine.Tests.Physics.Fixtures;

namespace Kelvaron.Engine.Tests.Physics;

/// <summary>
/// The physics library keeps one worker pool for the process; worlds stepping on it while others step alone or
/// change its size can stall one another, so these run by themselves.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class PhysicsThreadingCollection
{
    public const string Name = "Physics worker pool";
}

[Collection(PhysicsThreadingCollection.Name)]
public sealed class PhysicsThreadingTests
{
    [Theory]
    [InlineData(2, 0)]
    [InlineData(8, 0)]
    [InlineData(8, 300)]
    public void A_crowd_ends_bit_for_bit_the_same_on_worker_threads_as_on_one(int threads, int threadedFromBodies)
    {
        // Half the crowd goes midway, so with a threshold of 300 the steps go from the workers to one thread.
        static Vector3[] Crowd(PhysicsSettings settings)
        {
            using var scene = new PhysicsScene(settings);
            var spheres = new List<Entity>();
            for (int i = 0; i < 400; i++)
            {
                spheres.Add(scene.AddSphere(new Vector3(i % 20 * 0.45f - 4.5f, 0.5f + i / 20 * 0.6f, (i * 7 % 20) * 0.45f - 4.5f), radius: 0.25f));
            }

            scene.Run(0.75f);
            foreach (var gone in spheres.Where((_, i) => i % 2 == 1)) scene.Remove(gone);
            spheres = [.. spheres.Where((_, i) => i % 2 == 0)];
            scene.Run(0.75f);
            return [.. spheres.Select(e => scene.State(e).Position)];
        }

        var alone = Crowd(new PhysicsSettings());
        var shared = Crowd(new PhysicsSettings { MultiThreaded = true, WorkerThreads = threads, MultiThreadedFromBodies = threadedFromBodies });

        Assert.Equal(alone, shared);
    }
}
