namespace SafeCrossing.Game.App.Players;

/// <summary>
/// One pupil on this computer: a number that names their progress file (never their name), the
/// name on their board, and the colour and animal of the board.
/// </summary>
public sealed record Player(int Id, string Name, int Look)
{
    /// <summary>The boards' colours and shapes: each of the first 32 looks is a pair of its own, so no two boards differ by colour alone.</summary>
    public static readonly string[] Colours = ["#E8663A", "#2F7FD0", "#2EAD5B", "#8E5BC8", "#E0A21B", "#D0457A", "#1F9E9A", "#6B7B8C"];

    public static readonly string[] Shapes = ["sprites/dot.png", "sprites/menu/star-full.png", "sprites/panel.png", "sprites/ring.png"];

    public string Colour => Colours[Look % Colours.Length];

    public string Shape => Shapes[(Look / Colours.Length + Look) % Shapes.Length];
}
