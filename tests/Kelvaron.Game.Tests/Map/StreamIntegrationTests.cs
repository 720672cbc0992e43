/*
 * Runs the level stream from template text to finished entities. The same small level is written
 * under both the normal and the end level path, so each link in the chain is 37.5 units long
 * whichever path is used. After a scene frame and twelve stream frames, the test reads the state,
 * the end points, the virus counts, the bridges and the start points to see that the chain stopped
 * where it should.
 */
using System.Numerics;
using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Ecs.Transforms;

namespace Kelvaron.Game.Tests.Map;

/// <summary>Whole levels from a template file: placed, converted, populated, bridged and chained until 80 units lie ahead.</summary>
[Collection(MapCollection.Name)]
public sealed class StreamIntegrationTests : IDisposable
{
    // Exit at the bridge's z + 2.5 − 10: every level is 37.5 units long.
    private const string Level = """
        { "components": [ { "type": "ConvertToEntity" } ],
          "children": [
            { "name": "Start", "transform": { "position": [0, 0, -1] },
              "components": [ { "type": "Tag_PointAuthoring" }, { "type": "ItemParamAuthoring", "fields": { "itemType": "StartPoint" } } ] },
            { "name": "Spawner", "transform": { "position": [0, 0, -15], "scale": [2, 1, 2] },
              "components": [ { "type": "VirusSpawnerAuthoring_FromEntity", "fields": { "Type": 0, "spawnerType": "Rect", "Size": [1, 1] } } ] },
            { "name": "Bridge", "transform": { "position": [0, 0, -30], "scale": [1.5, 1, 1] },
              "components": [ { "type": "Tag_MapAuthoring" },
                              { "type": "BridgeParamAuthoring", "fields": { "isCheckPoint": true, "paramOpenEnter": 50, "BaseSize": [4, 10] } } ] }
          ] }
        """;

    /// <summary>
    /// Owns the template folder and the world for one test; xUnit builds a new instance of the
    /// class per test and disposes it afterwards.
    /// </summary>
    private readonly MapContent content = new();

    public void Dispose() => content.Dispose();

    [Fact]
    public void Levels_stream_in_until_80_units_lie_ahead_of_the_hero()
    {
        content.Write(MapManager.NormalLevelPath + "1", Level);
        content.Write(MapManager.EndLevelPath + "1", Level);
        var map = content.Map;
        map.PointTemplates();
        var virus = map.Em.CreateEntity();
        // The Prefab tag marks this entity as a template to copy. It carries MovementInputData
        // too, yet the count of 12 below covers just the spawned viruses.
        map.Em.AddComponent<Prefab>(virus);
        map.Em.AddComponentData(virus, new Translation());
        map.Em.AddComponentData(virus, new MovementInputData());
        map.Em.AddComponentData(map.Em.CreateEntity(), new VirusAuthoring { Virus_A = virus });
        map.GameState();
        map.Hero(Vector3.Zero);
        var manager = content.Manager();
        content.SceneFrame();

        for (var i = 0; i < 12; i++)
        {
            content.Frame();
        }

        var state = map.State;
        Assert.False(state.isOnCreateLevel);
        // Two levels end at -75, which is less than 80 ahead of the hero at 0, so a third is
        // added. It ends at -112.5 and the chain stops.
        Assert.Equal(3, state.createdLevelCount);
        Assert.Equal(new Vector3(0f, 0f, -112.5f), state.curEndPos);
        // The current level is still the first, since the hero has not moved: its end is -37.5 and
        // its virus count 4.
        Assert.Equal(new Vector3(0f, 0f, -37.5f), state.curLevelEndPos);
        Assert.Equal(4, state.curLevelVirusCreatedCount);
        Assert.Equal([-37.5f, -75f, -112.5f], manager.LevelEndPoints.Select(p => p.Z));
        Assert.Equal([4, 4, 4], map.VirusCounts);
        Assert.Equal(12, map.With<MovementInputData>().Length);

        Assert.Equal(3, map.Handler.BridgeItems.Count);
        // paramOpenEnter is 50 in the template and arrives as the fraction 0.5.
        Assert.All(map.Handler.BridgeItems, b => Assert.Equal(0.5f, b.itemParam.floatParam));
        // Bridges stand at -30, -67.5 and -105, one level length apart, and each checkpoint lies
        // 2.56 in front of its bridge. Order and Reverse put the nearest first, whatever order the
        // query gives.
        Assert.Equal([2.56f - 30f, 2.56f - 67.5f, 2.56f - 105f], map.Items(ItemType.CheckPoint).Select(e => map.Em.GetComponentData<Translation>(e).Value.Z).Order().Reverse(), new FloatNear());

        var starts = map.Items(ItemType.StartPoint);
        Assert.Equal(3, starts.Length);
        // Each level brings its own start point, but just one of the three may stay unmarked.
        Assert.Single(starts, e => !map.Em.HasComponent<Tag_Remove>(e));
        Assert.True(content.Errors.Length == 0, string.Join("\n", content.Errors));
    }

    private sealed class FloatNear : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) < 1e-3f;

        /// <summary>
        /// Values within a tolerance cannot be given matching hashes, so all share one and Equals
        /// decides.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
