using SafeCrossing.Engine.Logging;

namespace SafeCrossing.Game.App.Players;

/// <summary>
/// Who is playing in this run: the roster of the data folder, whether the menu should ask
/// first, and the switch from one player to another (their store, progress and settings).
/// </summary>
public static class PlayerSession
{
    public static PlayerRoster? Roster { get; private set; }

    /// <summary>The menu opens on "Who is playing?" once, when there is a choice to make.</summary>
    public static bool AskWhoIsPlaying { get; set; }

    internal static void ResetClassWideState()
    {
        Roster = null;
        AskWhoIsPlaying = false;
    }

    /// <summary>Opens the roster at start; <paramref name="asked"/> is --player's name, made a player when new.</summary>
    public static PlayerRoster Start(string? dataFolder, string? asked, out string problem)
    {
        problem = "";
        var roster = PlayerRoster.Open(dataFolder);
        Roster = roster;
        if (asked is not null)
        {
            var player = roster.Find(asked) ?? roster.TakeOverUntouchedFirst(asked) ?? roster.Add(asked, out problem);
            if (player is null) return roster;
            roster.Select(player);
        }
        AskWhoIsPlaying = asked is null && roster.Players.Count > 1;
        return roster;
    }

    /// <summary>Plays on as another player: their store from now on, their progress and their settings.</summary>
    public static void Switch(Player player)
    {
        var roster = Roster;
        if (roster is null) return;
        var engine = SafeCrossing.Engine.GameEngine.Current;
        engine.UseStore(roster.Select(player));
        Log.Info($"Player {player.Id} is playing");
        if (ApplicationController.Instance is not null) SaveData.Load();
        PlayerSettings.Apply(engine.Store);
    }
}
