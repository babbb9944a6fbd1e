/*
 * Drives the real game window through its standard and headset menus with mouse and keyboard
 * input, waits for the lines the game logs, and judges screenshots by the share of matching or
 * changed pixels in a region. Start opens the standard menu and Press sends it a key, while Look,
 * Turn and Gaze move the head in the headset view. Turn remembers where the head points, so that
 * memory has to be zeroed whenever a new scene brings a new head. Regions are fractions of the
 * picture, but click positions are pixels of a 1280 x 720 window.
 */
namespace SafeCrossing.EndToEnd.Tests;

/// <summary>
/// Both menus in the real window, driven as a player does: the mouse on the standard menu's
/// buttons, the keyboard's arrows and Enter, the mouse turning the head in the headset menu.
/// Every screen is photographed and looked at by regions and colours.
/// </summary>
public sealed class MenuTests : IDisposable
{
    private static readonly TimeSpan Loading = TimeSpan.FromSeconds(90);
    private static readonly TimeSpan OneStep = TimeSpan.FromSeconds(20);
    /// <summary>
    /// Converts the angles of the Gaze fields and of Look into mouse pixels. If the game turned the
    /// head by another amount per pixel, the gaze would miss its signs.
    /// </summary>
    internal const float HeadDegreesPerPixel = 0.15f;

    /// <summary>
    /// Holds the prepared progress file and the copied content of the tests that need them, and is
    /// deleted with them after each test. The screenshots lie outside it and stay for inspection.
    /// </summary>
    private readonly string _data = GameProcess.NewDataDir();
    private readonly string _shots = Path.Combine(AppContext.BaseDirectory, "menu-screenshots");

    /// <summary>
    /// xUnit makes a new instance for each test, so the data folder and the remembered head
    /// position are not shared between tests.
    /// </summary>
    public MenuTests() => Directory.CreateDirectory(_shots);

    /// <summary>Where a screenshot is kept under a telling name.</summary>
    private string Keep(string name) => Path.Combine(_shots, name + ".png");

    public void Dispose() => Directory.Delete(_data, recursive: true);

    // Places of the standard menu's controls in the 1280 x 720 window (the scene's layout).
    private static readonly (int X, int Y) Play = (640, 390);
    private static readonly (int X, int Y) Settings = (425, 560);
    private static readonly (int X, int Y) Information = (855, 560);
    /// <summary>
    /// The same point also hits the Back control of the Street scene.
    /// </summary>
    private static readonly (int X, int Y) Back = (134, 67);
    private static readonly (int X, int Y) Sound = (160, 265);
    private static readonly (int X, int Y) English = (539, 240);
    private static readonly (int X, int Y) TutorialInLevels = (640, 634);
    private static readonly (int X, int Y) Headset = (1131, 653);
    private static readonly (int X, int Y) Quit = (134, 653);

    internal static (int X, int Y) PlayButton => Play;

    /// <summary>
    /// Centre of a level's card, with the index counted from zero: two rows of five, 170 pixels
    /// apart. Index 0 gives (300, 280), index 4 gives (980, 280) and index 5 starts the second row
    /// at (300, 460).
    /// </summary>
    internal static (int X, int Y) Level(int index) => (640 - 340 + index % 5 * 170, 360 - (index < 5 ? 80 : -100));

    /// <summary>
    /// Walks the screens in one session, so each click relies on the screen left by the one before.
    /// The language changes early, which is why the later pictures are in English.
    /// </summary>
    [PlayFact]
    public void Every_screen_of_the_standard_menu_is_reached_with_the_mouse_in_both_languages()
    {
        using var game = Start();
        var home = game.Shot(Keep("standard-home-pl"));
        Assert.True(home.Fraction(p => p.R > 170 && p.G < 90 && p.B < 90, 0.25f, 0.08f, 0.5f, 0.14f) > 0.04, "the red title");
        // The region spans about x 461 to 819 and y 331 to 446, centred on the point that Play
        // clicks.
        Assert.True(home.Fraction(p => p.G > 140 && p.R < 90 && p.B < 130, 0.36f, 0.46f, 0.28f, 0.16f) > 0.4, "the big green Play button");
        Assert.True(home.DistinctColours(0, 0.35f, 1, 0.3f) > 20, "the village behind the menu");

        game.Click(Settings, "Menu screen Settings", OneStep);
        var polish = game.Shot(Keep("standard-settings-pl"));
        Assert.True(polish.Fraction(p => p.R > 200 && p.G < 60 && p.B < 90, 0.25f, 0.345f, 0.08f, 0.05f) > 0.3, "the Polish flag, marked as chosen");
        // Choosing a language logs the Settings line once more, so the text that announced the
        // opening of the screen also signals the change.
        game.Click(English, "Menu screen Settings", OneStep);
        Thread.Sleep(400);
        var english = game.Shot(Keep("standard-settings-en"));
        // Comparing the same region before and after shows that the wording changed without having
        // to read it.
        Assert.True(Changed(polish, english, 0.07f, 0.43f, 0.12f, 0.06f) > 0.05, "the sound button's word did not change with the language");
        Assert.True(Changed(polish, english, 0.3f, 0.05f, 0.4f, 0.1f) > 0.05, "the screen's heading did not change with the language");

        game.Click(Sound, "Sound OFF", OneStep);
        // The second click reverses the first, so this covers both directions and leaves the sound
        // on.
        game.Click(Sound, "Sound ON", OneStep);
        game.Click(Back, "Menu screen Home", OneStep);
        game.Click(Information, "Menu screen Information", OneStep);
        var info = game.Shot(Keep("standard-information-en"));
        Assert.True(info.Fraction(p => p.R > 235 && p.G > 235 && p.B > 235, 0.2f, 0.3f, 0.6f, 0.5f) > 0.6, "the white panel of the information text");
        // The threshold is low because letters cover little of the panel. Together with the white
        // check above it tells a panel with text from a blank one.
        Assert.True(info.Fraction(p => p.R < 80 && p.G < 80 && p.B < 80, 0.2f, 0.3f, 0.6f, 0.5f) > 0.003, "words on the information panel");
        game.Click(Back, "Menu screen Home", OneStep);
        game.Click(Play, "Menu screen LevelSelect", OneStep);
        var levels = game.Shot(Keep("standard-levels-en"));
        Assert.True(levels.Fraction(p => p.R > 235 && p.G > 235 && p.B > 235, 0.2f, 0.3f, 0.6f, 0.35f) > 0.3, "ten white level cards");
        Assert.True(levels.Fraction(p => p.R > 200 && p.G > 110 && p.G < 160 && p.B < 80, 0.2f, 0.3f, 0.6f, 0.4f) > 0.005, "orange \"soon\" ribbons on the levels being made");
        // Index 4 is the fifth card, which the game's message counts from one.
        game.Click(Level(4), "Level 5 is not ready yet", OneStep);
        Thread.Sleep(300);
        game.Shot(Keep("standard-level-coming-en"));
        game.Click(TutorialInLevels, "Menu screen Tutorial", OneStep);
        game.Shot(Keep("standard-tutorial-en"));
        game.Click(Back, "Menu screen LevelSelect", OneStep);
        Assert.Empty(game.Errors);
    }

    /// <summary>
    /// Clicks Quit directly and waits for the process to end, since no further menu screen will be
    /// announced. Warnings are checked as well as errors, so a new warning during a plain start
    /// fails here.
    /// </summary>
    [PlayFact]
    public void The_menus_Quit_closes_the_game_with_exit_code_0_and_a_start_logs_no_needless_warning()
    {
        using var game = Start();
        var home = game.Shot(Keep("standard-home-quit"));
        Assert.True(home.Fraction(p => p.R > 235 && p.G > 235 && p.B > 235, 30 / 1280f, 620 / 720f, 200 / 1280f, 60 / 720f) > 0.5, "no white Quit button at the bottom left");
        X11Input.Click(Quit.X, Quit.Y);
        game.WaitForExit(OneStep);
        Assert.Equal(0, game.ExitCode);
        Assert.Contains(game.Output, l => l.Contains("Quit chosen in the menu", StringComparison.Ordinal));
        Assert.Empty(game.Errors);
        Assert.Empty(game.Warnings);
    }

    /// <summary>
    /// Opens the street directly by its scene name, so the menu is first loaded when Back is
    /// clicked.
    /// </summary>
    [PlayFact]
    public void The_street_is_left_by_its_Back_control_for_the_menu()
    {
        using var game = GameProcess.Start(_data, "--seed", "1", "--scene", "Street");
        game.Expect("Scene 'Street' loaded", Loading);
        // Input goes to the focused window, so without this the click below could land elsewhere.
        Assert.True(X11Input.FocusWindow(), "the game's window was not found");
        Thread.Sleep(1500);
        var street = game.Shot(Keep("street-back-button"));
        Assert.True(street.Fraction(p => p.R > 230 && p.G > 230 && p.B > 230, 30 / 1280f, 30 / 720f, 170 / 1280f, 55 / 720f) > 0.5, "no white Back button at the top left");
        game.Click(Back, "Scene 'MainMenu' loaded", Loading);
        game.Expect("Leaving 'Street' for the menu", OneStep);
        Assert.Empty(game.Errors);
    }

    /// <summary>
    /// Only keys are used, so each Return proves where the focus was: the first Down must have put
    /// it on Play for Return to open the level selection.
    /// </summary>
    [PlayFact]
    public void The_keyboard_steers_the_standard_menu_with_a_visible_focus()
    {
        using var game = Start();
        X11Input.Key("Down");
        Thread.Sleep(300);
        var focus = game.Shot(Keep("standard-keyboard-focus"));
        // The region is a little larger than the Play button, so it takes in a frame drawn around
        // it.
        Assert.True(focus.Fraction(p => p.R > 220 && p.G > 180 && p.B < 110, 0.33f, 0.44f, 0.34f, 0.2f) > 0.02, "a yellow focus frame around Play");
        Press(game, "Return", "Menu screen LevelSelect");
        Press(game, "Escape", "Menu screen Home");
        // Play is focused; Settings lies below and to its left.
        X11Input.Key("Down");
        Press(game, "Return", "Menu screen Settings");
        Press(game, "Escape", "Menu screen Home");
        Assert.Empty(game.Errors);
    }

    /// <summary>
    /// Runs on a copy of the content whose first level has a single step. The star's corner is
    /// photographed before and after playing, so gold that was there from the start cannot pass for
    /// a new star.
    /// </summary>
    [PlayFact]
    public void A_level_starts_from_the_standard_menu_and_the_way_back_shows_its_new_star()
    {
        var content = ContentWithFirstLevel();
        using var game = Start("--content", content);
        game.Click(Play, "Menu screen LevelSelect", OneStep);
        var before = game.Shot(Keep("standard-levels-before"));
        // The first click only chooses the card and no log line is awaited for it, hence the
        // pause. The second click starts the level.
        X11Input.Click(Level(0).X, Level(0).Y);
        Thread.Sleep(500);
        game.Shot(Keep("standard-level-chosen"));
        game.Click(Level(0), "Scene '01.village01' loaded", timeout: Loading);
        // No input is sent while waiting: the level's only step lies straight ahead of the
        // starting view.
        game.Expect("Level 1 completed and stored", TimeSpan.FromSeconds(30));
        game.After(() => X11Input.Key("Escape"), "Menu screen LevelSelect", OneStep);
        Thread.Sleep(1200);
        var after = game.Shot(Keep("standard-levels-after"));
        // The star's centre lies 66 pixels right of and above the card's centre, at (366, 214) for
        // the first card. The box checked is 48 pixels square around it, starting at (342, 190).
        var (sx, sy) = (Level(0).X + 66, Level(0).Y - 66);
        bool Gold((byte R, byte G, byte B) p) => p.R > 220 && p.G > 160 && p.B < 90;
        float fx = (sx - 24) / 1280f, fy = (sy - 24) / 720f;
        Assert.True(before.Fraction(Gold, fx, fy, 48 / 1280f, 48 / 720f) < 0.05, "a gold star before the level was played");
        Assert.True(after.Fraction(Gold, fx, fy, 48 / 1280f, 48 / 720f) > 0.15, "no gold star on the completed level");
        Assert.Empty(game.Errors);
    }

    /// <summary>
    /// Goes from the standard menu to the headset and back in one run, so it also covers the
    /// handover of the open screen and of the mouse between the two.
    /// </summary>
    [PlayFact]
    public void The_presentation_switches_both_ways_and_the_headset_menu_works_by_gaze()
    {
        using var game = Start();
        game.Click(Headset, "Scene 'VRMenu' loaded", timeout: OneStep);
        Thread.Sleep(1500);
        var home = game.Shot(Keep("headset-home-pl"));
        Assert.True(IsStereo(home), "the headset menu is not two eyes behind lenses");
        // The left eye's picture fills the left half of the window, so this region stays below x
        // 0.5.
        Assert.True(home.Fraction(p => p.G > 140 && p.R < 110 && p.B < 140, 0.15f, 0.35f, 0.2f, 0.15f) > 0.2, "the green Play sign in the left eye");

        // The head turns with the mouse: look down-left at "Settings", rest until the ring fills.
        game.After(() => Look(-13f, 7f), "Menu screen Settings", OneStep);
        var settings = game.Shot(Keep("headset-settings-pl"));
        // Look adds to the direction already held: from 13 left and 7 down, this ends 15 right and
        // 3.7 up, on the sign for English.
        game.After(() => Look(28f, -10.7f), "Menu screen Settings", OneStep);
        var english = game.Shot(Keep("headset-settings-en"));
        Assert.True(Changed(settings, english, 0.05f, 0.2f, 0.4f, 0.6f) > 0.01, "the headset menu's words did not change with the language");

        // Escape leaves the headset for the standard menu, on the same screen, and a click works there.
        game.After(() => X11Input.Key("Escape"), "Scene 'MainMenu' loaded", OneStep);
        Thread.Sleep(800);
        var flat = game.Shot(Keep("headset-menu-escaped-standard-settings-en"));
        Assert.False(IsStereo(flat), "the view is still the headset's");
        // Clicking the standard menu's Back shows that the mouse pointer works again after the
        // headset view.
        game.Click(Back, "Menu screen Home", OneStep);
        game.Click(Information, "Menu screen Information", OneStep);
        Assert.Empty(game.Errors);
    }

    // Where the headset menu's signs lie from the eyes, in degrees right and down from straight
    // ahead (the scene's layout: signs 2.6 m ahead, the eyes 1.6 m up).
    private static readonly (float Right, float Down) GazePlay = (0f, -6f);
    private static readonly (float Right, float Down) GazeSettings = (-15.5f, 7.6f);
    private static readonly (float Right, float Down) GazeInformation = (15.5f, 7.6f);
    private static readonly (float Right, float Down) GazeSound = (-19.1f, -1.7f);
    private static readonly (float Right, float Down) GazeEnglish = (18.3f, -5.4f);
    private static readonly (float Right, float Down) GazeBack = (-29.1f, -15.9f);
    private static readonly (float Right, float Down) GazeLevel5 = (26f, -7.7f);
    private static readonly (float Right, float Down) GazeTutorialInLevels = (20.6f, 14.9f);
    private static readonly (float Right, float Down) GazeTryIt = (15.5f, 11.3f);
    /// <summary>
    /// The direction Gaze returns to after each choice, and the one a new scene's head starts from.
    /// </summary>
    private static readonly (float Right, float Down) Ahead = (0f, 0f);
    // The level's own headset Back sign, well below the view on the left, and the sign of its
    // question that leaves (the layout of prefabs/level-ui.prefab.json).
    private static readonly (float Right, float Down) GazeLevelBack = (-16.7f, 39.7f);
    private static readonly (float Right, float Down) GazeLevelLeave = (-13.7f, 21.5f);

    /// <summary>
    /// The head's direction in whole pixels of mouse travel from straight ahead. It holds only
    /// while Turn makes the moves, and it must be set to zero after a scene load, or the next Turn
    /// starts from a direction the new head does not have.
    /// </summary>
    private int _headX, _headY;

    /// <summary>Turns the head (mouse motion, the pointer captured) to a direction from straight ahead.</summary>
    private void Turn((float Right, float Down) to)
    {
        // Rounds the target, not the step, so errors do not add up over many turns. GazeSettings
        // (-15.5, 7.6) becomes (-103, 51) pixels, and a later Turn(Ahead) moves by exactly (103,
        // -51).
        int x = (int)MathF.Round(to.Right / HeadDegreesPerPixel), y = (int)MathF.Round(to.Down / HeadDegreesPerPixel);
        X11Input.MoveBy(x - _headX, y - _headY);
        (_headX, _headY) = (x, y);
    }

    /// <summary>Rests the gaze on a sign until the ring has filled and the game says what it did; then looks straight ahead.</summary>
    private void Gaze(GameProcess game, (float Right, float Down) sign, string then, TimeSpan? timeout = null)
    {
        game.After(() => Turn(sign), then, timeout ?? OneStep);
        // Returning to the same direction makes successive pictures comparable: Changed compares
        // fixed regions, which would differ everywhere if the head had turned.
        Turn(Ahead);
        Thread.Sleep(300);
    }

    /// <summary>
    /// One long tour in which each step starts from the screen the last one opened. It starts the
    /// game on this test's own data folder, because the progress file has to be there before the
    /// game runs.
    /// </summary>
    [PlayFact]
    public void Every_screen_of_the_headset_menu_is_reached_by_gaze_and_a_level_starts_with_one_selection()
    {
        // The first level completed, so its card carries the gold star and the others the empty one.
        File.WriteAllText(Path.Combine(_data, "progress.json"),
            """{ "version": 1, "strings": { "LEVELS_COMPLETED": "1.0.0.0.0.0.0.0.0.0." }, "integers": { "GAME_COMPLETED": 1 } }""");
        using var game = GameProcess.StartInWindow(_data, "Scene 'VRMenu' loaded", Loading, "--seed", "1", "--vr");
        Thread.Sleep(1500);

        bool Green((byte R, byte G, byte B) p) => p.G > 140 && p.R < 110 && p.B < 140;
        bool Blue((byte R, byte G, byte B) p) => p.B > 170 && p.R < 90 && p.G > 100 && p.G < 160;
        bool White((byte R, byte G, byte B) p) => p.R > 230 && p.G > 230 && p.B > 230;
        bool Gold((byte R, byte G, byte B) p) => p.R > 220 && p.G > 170 && p.B < 110;
        // Gold needs green above 170 and Orange needs it below 170, so no pixel counts as both a
        // star and a ribbon.
        bool Orange((byte R, byte G, byte B) p) => p.R > 210 && p.G > 110 && p.G < 170 && p.B < 80;

        var home = game.Shot(Keep("headset-tour-home"));
        Assert.True(IsStereo(home), "the headset menu is not two eyes behind lenses");
        // Runs twice, with eye at 0 and 0.5. Each region is given for the left half and shifted by
        // half the window for the right eye.
        for (var eye = 0f; eye < 1f; eye += 0.5f)
        {
            Assert.True(home.Fraction(Green, eye + 0.17f, 0.36f, 0.16f, 0.12f) > 0.5, "the big green Play sign in each eye");
            Assert.True(home.Fraction(Blue, eye + 0.06f, 0.56f, 0.38f, 0.1f) > 0.3, "the blue Settings and About signs in each eye");
            Assert.True(home.Fraction(White, eye + 0.1f, 0.24f, 0.3f, 0.1f) > 0.4, "the white title board in each eye");
        }
        Assert.True(home.DistinctColours(0, 0.55f, 0.5f, 0.3f) > 20, "the village around the signs");

        // The gazed sign shows a yellow frame while the ring fills.
        Turn(GazeSettings);
        // Long enough for the frame to appear, yet the picture must come before the ring fills and
        // the Settings screen replaces this one. The gaze stays on the sign meanwhile, so the
        // choice still follows.
        Thread.Sleep(700);
        var hover = game.Shot(Keep("headset-tour-home-gazing-settings"));
        // The sign now fills the middle of each eye; its frame's left side runs down the strip.
        Assert.True(hover.Fraction(Gold, 0.125f, 0.45f, 0.035f, 0.12f) > 0.08, "no yellow frame round the gazed Settings sign");
        // The same strip in the earlier picture is the control: without it, yellow scenery could
        // pass for the frame.
        Assert.True(home.Fraction(Gold, 0.125f, 0.45f, 0.035f, 0.12f) < 0.02, "yellow where no sign is gazed");
        game.Expect("Menu screen Settings", OneStep);
        Turn(Ahead);
        Thread.Sleep(500);
        var polish = game.Shot(Keep("headset-tour-settings-pl"));

        Gaze(game, GazeEnglish, "Menu screen Settings");
        var english = game.Shot(Keep("headset-tour-settings-en"));
        Assert.True(Changed(polish, english, 0.1f, 0.2f, 0.15f, 0.1f) > 0.05, "the Settings heading did not change with the language");
        Assert.True(Changed(polish, english, 0.05f, 0.45f, 0.15f, 0.1f) > 0.05, "the sound sign's word did not change with the language");
        bool Red((byte R, byte G, byte B) p) => p.R > 180 && p.G < 80 && p.B < 90;
        // Asks for more than three times the red, plus two percent. If the pale flag still shows
        // 0.05, the chosen one must exceed 0.17; if it shows none, the chosen one must still
        // exceed 0.02.
        Assert.True(polish.Fraction(Red, 0.23f, 0.36f, 0.14f, 0.12f) > 3 * english.Fraction(Red, 0.23f, 0.36f, 0.14f, 0.12f) + 0.02,
            "the Polish flag did not turn pale when English was chosen");

        Gaze(game, GazeSound, "Sound OFF");
        var silent = game.Shot(Keep("headset-tour-settings-sound-off"));
        Assert.True(Changed(english, silent, 0.07f, 0.36f, 0.12f, 0.14f) > 0.02, "the sound sign's picture did not change");

        Gaze(game, GazeBack, "Menu screen Home");
        Gaze(game, GazeInformation, "Menu screen Information");
        var info = game.Shot(Keep("headset-tour-information"));
        Assert.True(info.Fraction(White, 0.12f, 0.3f, 0.26f, 0.3f) > 0.5, "the white board of the information text");
        Assert.True(info.Fraction(p => p.R < 80 && p.G < 80 && p.B < 90, 0.12f, 0.3f, 0.26f, 0.3f) > 0.01, "words on the information board");

        Gaze(game, GazeBack, "Menu screen Home");
        Gaze(game, GazePlay, "Menu screen LevelSelect");
        Thread.Sleep(300);
        var levels = game.Shot(Keep("headset-tour-levels"));
        for (var eye = 0f; eye < 1f; eye += 0.5f)
        {
            Assert.True(levels.Fraction(White, eye + 0.1f, 0.32f, 0.3f, 0.3f) > 0.3, "the white level cards in each eye");
            Assert.True(levels.Fraction(Orange, eye + 0.1f, 0.32f, 0.3f, 0.35f) > 0.02, "the orange \"soon\" ribbons in each eye");
        }
        // The stars on the top right corners of the first two cards in the left eye.
        Assert.True(levels.Fraction(Gold, 0.093f, 0.31f, 0.024f, 0.04f) > 0.15, "the gold star of the completed first level");
        // The second card's corner, which must lack gold here and show the grey star in the next
        // check, so a star that is missing altogether fails too.
        Assert.True(levels.Fraction(Gold, 0.185f, 0.30f, 0.024f, 0.045f) < 0.03, "a gold star on a level not played");
        // Accepts middling greys with more blue than green: (130, 125, 140) counts, (130, 140,
        // 135) does not.
        Assert.True(levels.Fraction(p => p.R is > 100 and < 160 && Math.Abs(p.R - p.B) < 40 && p.G < p.B, 0.185f, 0.30f, 0.024f, 0.045f) > 0.05,
            "the grey star of the level not played");

        Gaze(game, GazeLevel5, "Level 5 is not ready yet");
        var soon = game.Shot(Keep("headset-tour-level-soon"));
        // Below the levels, not over their second row.
        Assert.True(soon.Fraction(p => p.R < 50 && p.G < 60 && p.B < 80 && p.B > p.R, 0.15f, 0.73f, 0.2f, 0.06f) > 0.3, "the dark message that the level is coming");
        // At least three quarters of the white seen before must remain: with 0.4 earlier, more
        // than 0.3 now. A message drawn over the cards would hide more than that.
        Assert.True(soon.Fraction(White, 0.1f, 0.53f, 0.3f, 0.06f) > 3 * levels.Fraction(White, 0.1f, 0.53f, 0.3f, 0.06f) / 4, "the message covers the second row of levels");

        // No numbered level exists yet: the tutorial's "Try it!" starts the practice level with one selection.
        Gaze(game, GazeTutorialInLevels, "Menu screen Tutorial");
        game.Shot(Keep("headset-tour-tutorial"));
        // A new scene brings a new head, looking straight ahead; the gaze stays where it is.
        game.After(() => Turn(GazeTryIt), "Scene 'Practice' loaded", Loading);
        (_headX, _headY) = (0, 0);
        Thread.Sleep(1500);
        var level = game.Shot(Keep("headset-tour-practice"));
        Assert.True(IsStereo(level), "the practice level is not in the headset view");
        // Back rests longer and asks; the question's sign leaves. The practice ends on the level
        // selection it was started from, not on "how to play".
        var levelsSeen = game.Seen("Menu screen LevelSelect");
        Turn(GazeLevelBack);
        // The question that appears is not awaited by a log line, so a fixed pause has to outlast
        // the longer rest on Back before the gaze moves on.
        Thread.Sleep(3800);
        game.After(() => Turn(GazeLevelLeave), "Scene 'VRMenu' loaded", Loading);
        (_headX, _headY) = (0, 0);
        // The level selection was already announced earlier in the tour. The count taken before
        // leaving keeps that old line from being accepted.
        game.Expect("Menu screen LevelSelect", OneStep, before: levelsSeen);
        Thread.Sleep(1500);
        game.Shot(Keep("headset-tour-back-in-menu"));

        // The arrow keys are the headset's head tracking here too.
        var before = game.Shot(Keep("headset-tour-levels-again"));
        // Pressing and releasing are sent separately so that the key is held for half a second.
        X11Input.Run("keydown", "Left");
        Thread.Sleep(500);
        X11Input.Run("keyup", "Left");
        Thread.Sleep(300);
        var turned = game.Shot(Keep("headset-tour-levels-turned-left"));
        // A turned head shifts the whole view, so much more has to differ here than when a word or
        // picture on a sign changes.
        Assert.True(Changed(before, turned, 0.05f, 0.3f, 0.4f, 0.4f) > 0.2, "the arrow key did not turn the head");

        // Escape leaves the headset for the standard menu, on the level selection, which takes clicks.
        game.After(() => X11Input.Key("Escape"), "Scene 'MainMenu' loaded", OneStep);
        Thread.Sleep(800);
        Assert.False(IsStereo(game.Shot(Keep("headset-tour-standard-view"))), "the view is still the headset's");
        // This button belongs to the level selection, so reaching the tutorial also proves which
        // screen was open after Escape.
        game.Click(TutorialInLevels, "Menu screen Tutorial", OneStep);
        Assert.Empty(game.Errors);
    }

    /// <summary>
    /// Turns by an angle relative to the present direction and does not update the position Turn
    /// remembers, so the two should not be mixed within one scene.
    /// </summary>
    private void Look(float right, float down)
    {
        X11Input.MoveBy((int)MathF.Round(right / HeadDegreesPerPixel), (int)MathF.Round(down / HeadDegreesPerPixel));
    }

    /// <summary>
    /// Returns once Home is showing, so callers can click at once. Extra arguments follow the fixed
    /// seed, and the new data folder makes each start a first opening.
    /// </summary>
    private static GameProcess Start(params string[] extra)
    {
        var game = GameProcess.StartInWindow(GameProcess.NewDataDir(), "Scene 'MainMenu' loaded", Loading, ["--seed", "1", .. extra]);
        try
        {
            // The welcome of the first opening hands over to Home.
            game.Expect("Menu screen Home", OneStep, 1);
            return game;
        }
        catch
        {
            // The caller has not received the game yet and so cannot dispose of it. Without this a
            // failed wait would leave it undisposed; the rethrow keeps the original failure.
            game.Dispose();
            throw;
        }
    }

    private static void Press(GameProcess game, string key, string then) => game.After(() => X11Input.Key(key), then, OneStep);

    /// <summary>The share of pixels of a region that differ clearly between two pictures.</summary>
    internal static double Changed(Screenshot a, Screenshot b, float x, float y, float w, float h)
    {
        // Turns the fractions into pixels by the first picture's size, with the right and bottom
        // edges excluded: x 0.5 and w 0.25 on 1280 cover columns 640 to 959. The second picture is
        // read at the same pixels, so both must have the same size.
        int x0 = (int)(x * a.Width), y0 = (int)(y * a.Height), x1 = (int)((x + w) * a.Width), y1 = (int)((y + h) * a.Height);
        var all = 0;
        var changed = 0;
        for (var py = y0; py < y1; py++)
        {
            for (var px = x0; px < x1; px++)
            {
                var (r1, g1, b1) = a.Pixel(px, py);
                var (r2, g2, b2) = b.Pixel(px, py);
                all++;
                // Adds up the differences of the three channels, so faint changes are ignored:
                // (200, 200, 200) against (170, 170, 170) gives exactly 90 and does not count,
                // against (169, 169, 169) gives 93 and does.
                if (Math.Abs(r1 - r2) + Math.Abs(g1 - g2) + Math.Abs(b1 - b2) > 90) changed++;
            }
        }
        // A region without pixels gives NaN, which no "greater than" check accepts, so the test
        // fails instead of passing on nothing.
        return changed / (double)all;
    }

    /// <summary>
    /// Recognises the headset view by its black surround: the top left and bottom right corners are
    /// dark while the middle of each half is not. Checking the middles keeps an entirely black
    /// picture from passing.
    /// </summary>
    private static bool IsStereo(Screenshot s)
    {
        // Works on the mean colour of an area, summed over the channels: (14, 14, 14) gives 42 and
        // is dark, (15, 15, 15) gives 45 and is not.
        static bool Dark((double R, double G, double B) c) => c.R + c.G + c.B < 45;
        return Dark(s.Mean(0, 0, 0.03f, 0.05f)) && Dark(s.Mean(0.97f, 0.95f, 0.03f, 0.05f))
            && !Dark(s.Mean(0.2f, 0.45f, 0.1f, 0.1f)) && !Dark(s.Mean(0.7f, 0.45f, 0.1f, 0.1f));
    }

    /// <summary>
    /// A copy of the game's content with a first level of one step (the cross straight ahead), so a
    /// level can be won and its star seen before the real village level exists.
    /// </summary>
    private string ContentWithFirstLevel()
    {
        // Lies inside the test's data folder, so Dispose removes the copy and the content beside
        // the tests stays unchanged.
        var content = Path.Combine(_data, "content");
        CopyDirectory(Path.Combine(AppContext.BaseDirectory, "content"), content);
        // Replaces the copied scene if there is one. The camera stands at x -10.5 turned 90
        // degrees, and the cross at x -4.5 on the same line, so it is 6 m straight ahead and needs
        // no head movement. It is the only progression object, so finishing it completes the
        // level, and levelIndex 0 is what the log calls level 1.
        File.WriteAllText(Path.Combine(content, "scenes", "01.village01.scene.json"), """
            {
              "objects": [
                { "prefab": "prefabs/world-lighting.prefab.json" },
                { "prefab": "prefabs/village-crossing.prefab.json", "overrides": { "SignWest": { "active": false } } },
                { "prefab": "prefabs/highlight-marker.prefab.json", "active": false },
                { "prefab": "prefabs/camera-rig.prefab.json", "transform": { "position": [-10.5, 0, -3.8], "rotation": [0, 90, 0] } },
                {
                  "prefab": "prefabs/level-ui.prefab.json",
                  "transform": { "position": [-10.5, 0, -3.8], "rotation": [0, 90, 0] },
                  "overrides": { "#IngameUIController": { "cameraFade": "CameraRig/MainCamera#VRCameraFade" } }
                },
                {
                  "name": "Level",
                  "transform": { "position": [-10.5, 0, -3.8], "rotation": [0, 145, 0] },
                  "components": [
                    { "type": "LevelController", "levelIndex": 0, "interactableObjects": ["Cross"], "interactiveObjectHighlight": "Highlight" },
                    { "type": "LevelProgress", "progressionObjects": ["Cross"], "shouldPlayAutomaticly": [false], "localizationLectorAudio": ["localization/practice.lines.json#sign"] }
                  ],
                  "children": [ { "prefab": "prefabs/end-sign.prefab.json" } ]
                },
                {
                  "name": "Cross",
                  "transform": { "position": [-4.5, 0, -3.8], "rotation": [0, 90, 0] },
                  "components": [
                    { "type": "MeshRenderer", "Mesh": "meshes/signs/g3.mesh.json" },
                    { "type": "BoxCollider", "Center": [0, 1.9, -0.05], "Size": [1.8, 1.8, 0.4] },
                    { "type": "VRInteractiveItem" },
                    { "type": "InteractableObjectAnimator" },
                    { "type": "InteractableObject", "IsProgressObject": true }
                  ]
                }
              ]
            }
            """);
        return content;
    }

    /// <summary>
    /// Copies the files of a folder, then calls itself for each subfolder. File.Copy throws when
    /// the target file exists, so the destination has to be new.
    /// </summary>
    private static void CopyDirectory(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.GetDirectories(from)) CopyDirectory(dir, Path.Combine(to, Path.GetFileName(dir)));
    }
}
