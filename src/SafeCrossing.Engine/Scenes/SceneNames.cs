namespace SafeCrossing.Engine.Scenes;

/// <summary>What a scene name may be: a plain name, never a path.</summary>
public static class SceneNames
{
    public static bool IsValid(string? name)
    {
        if (string.IsNullOrWhiteSpace(name) || name.Length > 100) return false;
        if (name is "." or "..") return false;
        foreach (var ch in name)
        {
            if (!(char.IsAsciiLetterOrDigit(ch) || ch is '.' or '_' or '-' or ' ')) return false;
        }
        return !name.Contains("..", StringComparison.Ordinal);
    }
}
