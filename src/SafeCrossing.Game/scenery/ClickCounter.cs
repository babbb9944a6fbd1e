using SafeCrossing.Engine.Interface;
using SafeCrossing.Engine.Objects;

namespace SafeCrossing.Game.Scenery;

/// <summary>Counts the clicks a button sends it (bind a button's OnClick to <see cref="Count"/>) and shows the count in a text.</summary>
public sealed class ClickCounter : Component
{
    public Text? label;
    public string format = "{0}";

    public int Clicks { get; private set; }

    protected override void Start() => Show();

    public void Count()
    {
        Clicks++;
        Show();
    }

    private void Show()
    {
        if (label.IsPresent()) label.Value = string.Format(format, Clicks);
    }
}
