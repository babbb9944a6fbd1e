using SafeCrossing.Engine.Interface;
using SafeCrossing.Engine.Objects;
using SafeCrossing.Game.Ui;

namespace SafeCrossing.Game.Level.Decisions;

/// <summary>
/// The end sign's debrief under "Well done!": one to three short lines about this play, written
/// when the sign comes up and again at a change of language.
/// </summary>
public sealed class EndSignDebrief : Component, ILocalizationRefresh
{
    public const string Texts = "localization/level.texts.json#";

    private Text? _text;

    /// <summary>The lines shown now, one per line of the text.</summary>
    public IReadOnlyList<string> Lines { get; private set; } = [];

    protected override void Awake() => _text = SceneObject.GetComponent<Text>();

    protected override void OnEnable() => RefreshLocalization();

    public void RefreshLocalization()
    {
        var track = LevelController.Instance?.levelProgress;
        var decisions = Engine.FindObjectsOfType<Decision>(includeInactive: true).ToList();
        Lines = track is null ? [] : Debrief.Lines(
            track.Record,
            id => decisions.FirstOrDefault(d => d.id == id)?.practiseText?.GetValue,
            decisions.Any(d => d.lookCheck.IsPresent() && d.Answers.Any(a => a.requiresLook)),
            new DebriefTexts(Text("debrief-all-safe"), Text("debrief-safe-count"), Text("debrief-looked"), Text("debrief-practise-look"), Text("debrief-practise")));
        // The end of the game comes first: the certificate, and where it is.
        if (LevelController.Instance?.certificateWritten is { } certificate)
        {
            var line = certificate.Length > 0 ? string.Format(System.Globalization.CultureInfo.InvariantCulture, Text("certificate-written"), certificate) : Text("certificate-failed");
            Lines = [line, .. Lines];
        }
        if (_text.IsPresent()) _text.Value = string.Join("\n", Lines);
    }

    private string Text(string id) => Engine.Content.Load<LocalizationString>(Texts + id)?.GetValue ?? "";
}
