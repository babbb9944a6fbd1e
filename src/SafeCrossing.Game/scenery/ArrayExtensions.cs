using SafeCrossing.Engine;
namespace SafeCrossing.Game.Scenery;

/// <summary>In-place shuffle and swap for arrays.</summary>
public static class ArrayExtensions
{
    /// <summary>
    /// Fisher–Yates with a generator seeded anew on each call. The seed comes from the engine's
    /// generator when one runs, so a run with a fixed seed still replays exactly.
    /// </summary>
    public static void ShuffleArray<T>(this T[] array)
    {
        var random = SafeCrossing.Engine.GameEngine.HasCurrent
            ? new Random(SafeCrossing.Engine.GameEngine.Current.Random.Range(0, int.MaxValue))
            : new Random();
        var n = array.Length;
        while (n > 1)
        {
            var k = random.Next(n);
            n--;
            SwapArrayElements(array, n, k);
        }
    }

    public static void SwapArrayElements<T>(this T[] array, int idxOfElement1, int idxOfElement2) =>
        (array[idxOfElement1], array[idxOfElement2]) = (array[idxOfElement2], array[idxOfElement1]);
}
