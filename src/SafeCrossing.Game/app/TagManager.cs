/*
 * Ties level indexes to scene names and VR modes to device names, so that other code can work with
 * numbers and enum values. ApplicationController passes the results to the scene loader and the VR
 * runtime, which look them up as plain text.
 */
namespace SafeCrossing.Game.App;

/// <summary>The fixed names of scenes and VR devices.</summary>
public static class TagManager
{
    public const string SCENE_NAME_LOADER = "Loader";
    public const string SCENE_NAME_MENU = "MainMenu";
    public const string SCENE_NAME_VR_MENU = "VRMenu";
    public const string SCENE_NAME_LEVEL1 = "01.village01";
    public const string SCENE_NAME_LEVEL2 = "02.village02";
    public const string SCENE_NAME_LEVEL3 = "03.przedmiescie01";
    public const string SCENE_NAME_LEVEL4 = "04.przedmiescia02";
    public const string SCENE_NAME_LEVEL5 = "05.miasto01";
    public const string SCENE_NAME_LEVEL6 = "06.miasto02";
    public const string SCENE_NAME_LEVEL7 = "07.pole01";
    public const string SCENE_NAME_LEVEL8 = "08.pole02";
    public const string SCENE_NAME_LEVEL9 = "09.las01";
    public const string SCENE_NAME_LEVEL10 = "10.las02";
    /// <summary>
    /// Must equal VrRuntime.NoDevice, the name the runtime treats as no device.
    /// </summary>
    public const string VR_DEVICE_NONE = "None";
    /// <summary>
    /// Case matters, because the runtime compares device names ordinally.
    /// </summary>
    public const string VR_DEVICE_CARDBOARD = "cardboard";

    /// <summary>
    /// Sizes the progress arrays, so it must match the number of entries in LevelNames.
    /// </summary>
    public const int LevelCount = 10;

    /// <summary>
    /// Position is the level index: 0 gives "01.village01" and 9 gives "10.las02". Saved progress
    /// is stored by position too, so reordering would attach old flags to other levels.
    /// </summary>
    private static readonly string[] LevelNames =
    [
        SCENE_NAME_LEVEL1, SCENE_NAME_LEVEL2, SCENE_NAME_LEVEL3, SCENE_NAME_LEVEL4, SCENE_NAME_LEVEL5,
        SCENE_NAME_LEVEL6, SCENE_NAME_LEVEL7, SCENE_NAME_LEVEL8, SCENE_NAME_LEVEL9, SCENE_NAME_LEVEL10,
    ];

    /// <summary>The scene of a 0-based level index; the empty string outside 0-9.</summary>
    public static string GetLevelName(int levelIndex) =>
        levelIndex >= 0 && levelIndex < LevelNames.Length ? LevelNames[levelIndex] : "";

    /// <summary>"cardboard" for the headset, "None" for the standard presentation, null otherwise.</summary>
    public static string? GetVrDeviceName(VRMode type) => type switch
    {
        VRMode.Cardboard => VR_DEVICE_CARDBOARD,
        VRMode.None => VR_DEVICE_NONE,
        _ => null,
    };
}
