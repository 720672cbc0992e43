using System.Globalization;
using Kelvaron.Engine.Platform;
using Kelvaron.Engine.Scenes;

namespace Kelvaron.Game;

public sealed partial class MapManager
{
    private readonly HashSet<string> reported = new(StringComparer.Ordinal);

    /// <summary>Tops the cache up to <see cref="MapCacheMax"/> once it holds <see cref="MapCacheMin"/> templates or fewer.</summary>
    public void CheckMapCache()
    {
        if (LevelCacheStack.Count > MapCacheMin)
        {
            return;
        }

        var n = MapCacheMax - LevelCacheStack.Count;
        for (var i = 0; i < n; i++)
        {
            if (LoadLevel(CurLevelIndex) is { } template)
            {
                LevelCacheStack.Add(template);
            }

            CurLevelIndex += 1;
        }
    }

    /// <summary>Whether level number <paramref name="a"/> is an end level, and the number of its template.</summary>
    public (bool IsEndLevel, int Number) TemplateFor(int a)
    {
        // A gap below 1 has no end levels (and must not divide by zero).
        if (BossLevelGap < 1)
        {
            return (false, a > NormalLevelCount ? RandomNumber(NormalLevelCount) : a);
        }

        var q = a / BossLevelGap;
        if (a % BossLevelGap == 0)
        {
            return (true, q > EndLevelCount ? RandomNumber(EndLevelCount) : q);
        }

        var k = a - q;
        return (false, k > NormalLevelCount ? RandomNumber(NormalLevelCount) : k);
    }

    public static string PathOf(bool isEndLevel, int number) =>
        (isEndLevel ? EndLevelPath : NormalLevelPath) + number.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The template of level number <paramref name="a"/>. When its file loads nothing, another template of the same
    /// kind stands in, else one of the other kind, so that one missing file does not stop the stream; null only when
    /// no level template loads at all.
    /// </summary>
    private SceneObject? LoadLevel(int a)
    {
        var (isEnd, k) = TemplateFor(a);
        var path = PathOf(isEnd, k);
        if (Resources.Load<SceneObject>(path) is { } template)
        {
            return template;
        }

        var substitute = FirstLoadable(isEnd, isEnd ? EndLevelCount : NormalLevelCount, k)
            ?? FirstLoadable(!isEnd, isEnd ? NormalLevelCount : EndLevelCount, 0);
        if (substitute is not null)
        {
            ReportOnce($"level template '{path}' loads nothing; level {a} uses '{substitute.Name}' instead");
        }

        return substitute;
    }

    private static SceneObject? FirstLoadable(bool isEndLevel, int count, int skip)
    {
        for (var k = 1; k <= count; k++)
        {
            if (k != skip && Resources.Load<SceneObject>(PathOf(isEndLevel, k)) is { } template)
            {
                return template;
            }
        }

        return null;
    }

    private static int RandomNumber(int count) => RandomSource.Range(1, count + 1);

    private void ReportOnce(string message)
    {
        if (reported.Add(message))
        {
            Log.Error("map manager: " + message);
        }
    }
}
