namespace SafeCrossing.Engine.Tests.Support;

internal static class ObjectExtensions
{
    /// <summary>Does something with a value and hands it on, for set-ups in one expression.</summary>
    public static T Also<T>(this T value, Action<T> action)
    {
        action(value);
        return value;
    }
}
