namespace Kelvaron.Engine.Scenes;

/// <summary>
/// Lists lent for the length of one operation on the scene tree and taken back empty, so copying, destroying or walking
/// objects allocates nothing once the lists have grown. Each thread has its own; nested operations (a script's
/// OnDestroy that destroys another object) each get a list of their own.
/// </summary>
internal static class ScratchList<T>
{
    [ThreadStatic] private static Stack<List<T>>? spare;

    public static List<T> Rent() => spare is { Count: > 0 } lists ? lists.Pop() : [];

    public static void Return(List<T> list)
    {
        list.Clear();
        (spare ??= new Stack<List<T>>()).Push(list);
    }
}
