using SafeCrossing.Engine;
using System.Text;
using SafeCrossing.Engine.Logging;
using SafeCrossing.Engine.Storage;

namespace SafeCrossing.Game.App;

/// <summary>
/// The player's progress in the persistent store: which levels are completed and whether the
/// end-of-game sequence has been shown. Moves it to and from the application controller.
/// </summary>
public static class SaveData
{
    public const string levelsCompletedKey = "LEVELS_COMPLETED";
    public const string gameCompletedKey = "GAME_COMPLETED";

    public static bool[] levelsCompleted = new bool[TagManager.LevelCount];

    public static bool Initialized { get; private set; }

    private static KeyValueStore Store => SafeCrossing.Engine.GameEngine.Current.Store;

    internal static void ResetClassWideState()
    {
        levelsCompleted = new bool[TagManager.LevelCount];
        Initialized = false;
    }

    public static void Initialize()
    {
        levelsCompleted = new bool[TagManager.LevelCount];
        Load();
        Initialized = true;
    }

    public static void Load()
    {
        var controller = ApplicationController.Instance!;
        var stored = Store.GetString(levelsCompletedKey, "");
        if (stored.Length > 0)
        {
            var pieces = stored.Split('.');
            // The piece after the last separator is never an entry; entries past the tenth are ignored.
            for (var i = 0; i < pieces.Length - 1 && i < levelsCompleted.Length; i++)
            {
                levelsCompleted[i] = pieces[i] == "1";
            }
            Log.Info("Loaded data from file");
        }
        else
        {
            Array.Fill(levelsCompleted, false);
            Log.Info("No data avaiable, creating fresh one");
        }
        // Also when there is nothing stored: another player's flags must not stay on.
        controller.SetLevelsCompleted(levelsCompleted);
        controller.gameCompletedSequencePlayed = Store.GetInt(gameCompletedKey, 0) == 1;
    }

    /// <summary>Stores the flags; false when they could not be written (the store has logged why).</summary>
    public static bool Save()
    {
        if (!Initialized) return false;
        var controller = ApplicationController.Instance!;
        var text = new StringBuilder(levelsCompleted.Length * 2);
        for (var i = 0; i < levelsCompleted.Length; i++)
        {
            text.Append(controller.LevelsProgress[i] ? '1' : '0').Append('.');
        }
        Store.SetString(levelsCompletedKey, text.ToString());
        Store.SetInt(gameCompletedKey, controller.gameCompletedSequencePlayed ? 1 : 0);
        return Store.Save();
    }

    /// <summary>Forgets every stored key, for a teacher resetting a classroom machine.</summary>
    public static bool ClearProgress()
    {
        Store.DeleteAll();
        return Store.Save();
    }
}
