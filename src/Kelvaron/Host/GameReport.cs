using Kelvaron.Engine.Ecs;
using Kelvaron.Game;

namespace Kelvaron.Host;

/// <summary>The game's members of the run report: the state of play from the world and the counters of the saved record.</summary>
public static class GameReport
{
    public static void Fill(RunReport report, World world)
    {
        if (world.IsCreated)
        {
            var query = world.EntityManager.CreateEntityQuery(ComponentType.ReadOnly<GameStateData>());
            if (query.CalculateEntityCount() == 1) report.State = query.GetSingleton<GameStateData>().state.ToString();
        }

        if (!GameDataManager.IsLoaded) return;
        var data = GameDataManager.gameParam;
        report.CurLevel = data.curLevel;
        report.CountLevel = data.countLevel;
        report.CountKill = data.countKill;
        report.CountGold = data.countGold;
        report.CurGolden = data.curGolden;
        report.CountLost = data.countLost;
    }
}
