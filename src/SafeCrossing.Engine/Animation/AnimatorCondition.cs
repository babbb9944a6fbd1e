using System.Globalization;

namespace SafeCrossing.Engine.Animation;

/// <summary>
/// One test of a transition. Written in files as a short text: "Wave" (a trigger is set or a
/// bool is true), "!IsWalking" (a bool is false), "Speed > 2", "Speed < 0.5", "Step == 3", "Step != 3".
/// </summary>
public sealed record AnimatorCondition(string Parameter, AnimatorConditionMode Mode = AnimatorConditionMode.If, float Threshold = 0f)
{
    private static readonly (string Text, AnimatorConditionMode Mode)[] Operators =
    [
        ("==", AnimatorConditionMode.Equals),
        ("!=", AnimatorConditionMode.NotEquals),
        (">", AnimatorConditionMode.Greater),
        ("<", AnimatorConditionMode.Less),
    ];

    /// <summary>Reads the short text form; null when it is not one.</summary>
    public static AnimatorCondition? TryParse(string text)
    {
        var s = text.Trim();
        if (s.Length == 0) return null;
        foreach (var (op, mode) in Operators)
        {
            var at = s.IndexOf(op, StringComparison.Ordinal);
            if (at < 0) continue;
            var name = s[..at].Trim();
            var number = s[(at + op.Length)..].Trim();
            if (!IsName(name) || !float.TryParse(number, NumberStyles.Float, CultureInfo.InvariantCulture, out var threshold)) return null;
            return new AnimatorCondition(name, mode, threshold);
        }
        if (s[0] == '!')
        {
            var name = s[1..].Trim();
            return IsName(name) ? new AnimatorCondition(name, AnimatorConditionMode.IfNot) : null;
        }
        return IsName(s) ? new AnimatorCondition(s) : null;
    }

    private static bool IsName(string s) => s.Length > 0 && s.All(c => char.IsLetterOrDigit(c) || c is '_' or ' ' or '-');

    public override string ToString() => Mode switch
    {
        AnimatorConditionMode.If => Parameter,
        AnimatorConditionMode.IfNot => "!" + Parameter,
        AnimatorConditionMode.Greater => $"{Parameter} > {Threshold.ToString(CultureInfo.InvariantCulture)}",
        AnimatorConditionMode.Less => $"{Parameter} < {Threshold.ToString(CultureInfo.InvariantCulture)}",
        AnimatorConditionMode.Equals => $"{Parameter} == {Threshold.ToString(CultureInfo.InvariantCulture)}",
        _ => $"{Parameter} != {Threshold.ToString(CultureInfo.InvariantCulture)}",
    };
}
