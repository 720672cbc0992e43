using System.Reflection;

namespace Kelvaron.Host;

/// <summary>The assemblies whose systems make up the default world and whose scripts scenes may name.</summary>
public static class GameAssemblies
{
    public static readonly Assembly[] All =
    [
        typeof(Kelvaron.Engine.Ecs.World).Assembly,
        typeof(Kelvaron.Game.GameDataManager).Assembly,
    ];
}
