namespace SafeCrossing.EndToEnd.Tests;

/// <summary>
/// "Who is playing?" of the headset menu in the real window: a pupil added with the name typed
/// on the keyboard after resting the gaze on "Add a player" (Escape there closes only the
/// typing), and the teacher's view behind two rests on "Teacher", whose certificates are written.
/// </summary>
public sealed class HeadsetPlayersTests : IDisposable
{
    private static readonly TimeSpan Loading = TimeSpan.FromSeconds(90), Step = TimeSpan.FromSeconds(20);
    private readonly string _data = GameProcess.NewDataDir();
    private readonly string _shots = Path.Combine(AppContext.BaseDirectory, "players-screenshots");

    // The signs under the boards (the scene's layout, 2.6 m ahead).
    private static readonly (float Right, float Down) GazeAdd = HeadGaze.Towards(-0.45f, 0.86f, 2.6f);
    private static readonly (float Right, float Down) GazeTeacher = HeadGaze.Towards(0.8f, 0.86f, 2.6f);
    private static readonly (float Right, float Down) GazeCertificates = HeadGaze.Towards(-0.55f, 0.84f, 2.6f);

    public void Dispose() => Directory.Delete(_data, recursive: true);

    private string Keep(string name) => Path.Combine(_shots, name + ".png");

    [PlayFact]
    public void In_the_headset_a_pupil_is_added_by_gaze_and_keys_and_the_teachers_view_opens_behind_two_rests()
    {
        foreach (var name in new[] { "Zośka", "Jaś" })
        {
            using var add = GameProcess.Run(_data, TimeSpan.FromMinutes(1), "--player", name, "--headless", "--frames", "1");
            Assert.Equal(0, add.ExitCode);
        }
        using (var game = GameProcess.StartInWindow(_data, "Who is playing? 2 player(s)", Loading, "--seed", "1", "--vr"))
        {
            Thread.Sleep(1500);
            var head = new HeadGaze(game, Step);
            head.Rest(GazeAdd, "Add a player");
            // Escape closes the typing, not the headset view.
            game.After(() => X11Input.Key("Escape"), "Who is playing? 2 player(s)", Step);
            Assert.Equal(0, game.Seen("the headset menu gives way"));
            head.Rest(GazeAdd, "Add a player");
            foreach (var key in new[] { "K", "u", "b", "a" })
            {
                X11Input.Key(key);
                Thread.Sleep(120);
            }
            Thread.Sleep(400);
            var typed = game.Shot(Keep("headset-add-player"));
            for (var eye = 0f; eye < 1f; eye += 0.5f)
            {
                Assert.True(typed.Fraction(p => p.R > 220 && p.G > 225 && p.B > 230, eye + 0.1f, 0.3f, 0.3f, 0.06f) > 0.5, "the board of the name in each eye");
                Assert.True(typed.Fraction(p => p.R < 90 && p.G < 90 && p.B < 110, eye + 0.2f, 0.47f, 0.13f, 0.06f) > 0.04, "the typed name on its field in each eye");
            }
            game.After(() => X11Input.Key("Return"), "Player 3 added", Step);
            game.Expect("Menu screen Home", Step, before: 1);
            Assert.Empty(game.Errors);
        }

        using (var game = GameProcess.StartInWindow(_data, "Who is playing? 3 player(s)", Loading, "--seed", "1", "--vr"))
        {
            Thread.Sleep(1500);
            var head = new HeadGaze(game, Step);
            head.Rest(GazeTeacher, "Press again to confirm");
            Assert.Equal(0, game.Seen("Teacher's view"));
            head.Rest(GazeTeacher, "Teacher's view: 3 player(s), page 1 of 1");
            Thread.Sleep(500);
            var view = game.Shot(Keep("headset-teacher-view"));
            // The table's white board with three rows of names in dark letters, in the left eye.
            Assert.True(view.Fraction(p => p.R > 235 && p.G > 235 && p.B > 235, 0.12f, 0.2f, 0.28f, 0.3f) > 0.4, "the table's board");
            // Dark letters, edged in colour by the lens.
            Assert.True(view.Fraction(p => p.R + p.G + p.B < 300, 0.04f, 0.34f, 0.08f, 0.12f) > 0.008, "the names in the table");
            head.Rest(GazeCertificates, "Certificates written to");
            Assert.Empty(game.Errors);
        }
        var written = Directory.GetFiles(Path.Combine(_data, "certificates")).Select(Path.GetFileName).Order(StringComparer.Ordinal);
        Assert.Equal(["01-Zoska.png", "02-Jas.png", "03-Kuba.png"], written);
    }
}
