using System.Globalization;
using SafeCrossing.Engine.Interface;
using SafeCrossing.Engine.Objects;

namespace SafeCrossing.Game.Scenery;

/// <summary>
/// The yellow sticker every crossing carries: its nine-digit number, 112 for a life in danger and
/// the number for a fault. The crossing's kit writes its numbers on it.
/// </summary>
public sealed class YellowSticker : Component
{
    public Text? numberText;
    public Text? faultText;

    public string Number { get; private set; } = "";

    public string Fault { get; private set; } = "";

    public void Show(int crossingNumber, int faultNumber)
    {
        Number = Grouped(crossingNumber);
        Fault = Grouped(faultNumber);
        if (numberText is not null) numberText.Value = Number;
        if (faultText is not null) faultText.Value = Fault;
    }

    // Read out in threes, as a caller gives it: "123 456 789".
    private static string Grouped(int number)
    {
        var digits = number.ToString("D9", CultureInfo.InvariantCulture);
        return $"{digits[..3]} {digits[3..6]} {digits[6..]}";
    }
}
