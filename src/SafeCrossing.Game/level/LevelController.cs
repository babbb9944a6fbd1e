using SafeCrossing.Engine.Audio;
using SafeCrossing.Engine.Logging;
using SafeCrossing.Engine.Objects;
using SafeCrossing.Game.App;
using SafeCrossing.Game.App.Players;
using SafeCrossing.Game.Audio;
using SafeCrossing.Game.Ui;
using SafeCrossing.Game.Ui.Players;

namespace SafeCrossing.Game.Level;

/// <summary>
/// The level's singleton: puts the game in the in-game state, starts the level's music and
/// ambience, listens to its interactable objects and stores the level as completed.
/// </summary>
public sealed class LevelController : Component
{
    private static LevelController? _instance;

    /// <summary>The message line's text when a completed level could not be saved.</summary>
    public const string SaveFailedText = "localization/level.texts.json#save-failed";

    public int levelIndex;
    public InteractableObject?[] interactableObjects = [];
    public SceneObject? interactiveObjectHighlight;
    public AudioClip? levelMusicClip;
    public Transform?[]? ambientSoundsSources;
    public AudioMixerGroup? ambientMixerGroup;

    [NotSceneField] public LevelProgress? levelProgress;

    /// <summary>Set when this play finished the game: the certificate written (its place in the data folder), or the empty text when it could not be.</summary>
    [NotSceneField] public string? certificateWritten;

    public static LevelController? Instance => _instance.IsPresent() ? _instance : null;

    internal static void ResetClassWideState() => _instance = null;

    protected override void Awake()
    {
        if (Instance is null) _instance = this;
        else Destroy();

        foreach (var o in interactableObjects)
        {
            if (o is not null) o.OnObjectActivated += CheckObjectsStatus;
        }
        var app = ApplicationController.Instance;
        app?.ChangeGameState(GameState.InGame);
        app?.AssignMenuController(Engine.FindObjectOfType<MenuController>());
        if (SoundManager.Instance is { } sound)
        {
            sound.PlayMusic(levelMusicClip, SceneObject);
            if (ambientSoundsSources is not null)
            {
                foreach (var t in ambientSoundsSources)
                {
                    var source = t.IsPresent() ? t.SceneObject.GetComponent<AudioSource>() : null;
                    if (source is null) continue;
                    source.OutputGroup = ambientMixerGroup;
                    sound.PlayAmbientSound(source);
                }
            }
        }
        levelProgress = SceneObject.GetComponent<LevelProgress>();
    }

    protected override void OnDisable()
    {
        foreach (var o in interactableObjects)
        {
            if (o is not null) o.OnObjectActivated -= CheckObjectsStatus;
        }
        if (ambientSoundsSources is null || SoundManager.Instance is not { } sound) return;
        foreach (var t in ambientSoundsSources)
        {
            if (t.IsPresent()) sound.StopAmbientSound(t.SceneObject.GetComponent<AudioSource>());
        }
    }

    private void CheckObjectsStatus()
    {
        foreach (var o in interactableObjects)
        {
            if (o is not null && !o.Interactable) o.HandleObjectActivation();
        }
    }

    public void SetLevelCompleted()
    {
        if (!IsNumberedLevel)
        {
            // A practice or test scene is not one of the ten levels: there is no flag to store.
            Log.Info($"Level '{SceneObject.Scene?.Name}' completed; it is not one of the ten levels, so nothing is stored");
            return;
        }
        var app = ApplicationController.Instance;
        var allDoneBefore = app is not null && app.LevelsProgress.All(done => done);
        app?.SetLevelStatus(levelIndex, true);
        if (SaveData.Save())
        {
            Log.Info($"Level {levelIndex + 1} completed and stored");
            if (app is not null && !allDoneBefore && app.LevelsProgress.All(done => done)) PrintCertificate();
            return;
        }
        Log.Warning($"Level {levelIndex + 1} completed, but the progress could not be saved");
        TellSaveFailed();
    }

    /// <summary>The last of the ten levels: the player's certificate, as the teacher's view prints it.</summary>
    private void PrintCertificate()
    {
        if (PlayerSession.Roster is not { } roster) return;
        try
        {
            var path = CertificatePrinter.Print(Engine, roster, roster.Current);
            certificateWritten = Path.Combine(CertificatePrinter.Folder, Path.GetFileName(path));
            Log.Info($"All ten levels done: the certificate is written to {path}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            certificateWritten = "";
            Log.Error($"All ten levels done, but the certificate could not be written: {ex.Message}");
        }
    }

    /// <summary>The player sees the level as done, so they must be told it will not be remembered.</summary>
    private void TellSaveFailed()
    {
        var ui = IngameUIController.Instance;
        if (ui is null) return;
        var text = Engine.Content.Load<LocalizationString>(SaveFailedText);
        if (text is not null) ui.ShowCutomMessage(text.GetValue);
    }

    /// <summary>The level is one of the ten whose completion is stored.</summary>
    public bool IsNumberedLevel => levelIndex >= 0 && levelIndex < TagManager.LevelCount;

    public void CheckLevelCompletion()
    {
        var app = ApplicationController.Instance;
        if (app is null || !IsNumberedLevel) return;
        if (app.LevelsProgress[levelIndex]) return;
        var completed = interactableObjects.All(o => o is not null && o.EverActivated);
        app.SetLevelStatus(levelIndex, completed);
        if (!SaveData.Save()) TellSaveFailed();
    }
}
