using SafeCrossing.Engine.Audio;
using SafeCrossing.Engine.Content;
using SafeCrossing.Engine.Interface;
using SafeCrossing.Engine.Rendering;

namespace SafeCrossing.Game.Ui;

/// <summary>
/// The content files of localised values.
/// <list type="bullet">
/// <item>"localization/NAME.lines.json#id": a narrator line; its words are a <see cref="LocalizationString"/>,
/// its voice a <see cref="LocalizationAudioClip"/> read from "audio/lector/NAME/id.pl.ogg" and ".en.ogg".</item>
/// <item>"localization/NAME.texts.json#id": an interface text, a <see cref="LocalizationString"/>.</item>
/// <item>"localization/NAME.pair.json": { "pl": path, "en": path } of two sprites or two materials.</item>
/// </list>
/// Each entry of a lines or texts file is { "pl": "...", "en": "..." }.
/// </summary>
public static class LocalizationFiles
{
    public const string LinesSuffix = ".lines.json";
    public const string TextsSuffix = ".texts.json";
    public const string PairSuffix = ".pair.json";

    public static void Register(ContentLibrary content)
    {
        content.RegisterLoader(LinesSuffix, (_, path, full) => LocalizationTable.Read(path, full));
        content.RegisterLoader(TextsSuffix, (_, path, full) => LocalizationTable.Read(path, full));
        content.RegisterLoader(LinesSuffix, (lib, path, _) => ReadString(lib, path));
        content.RegisterLoader(TextsSuffix, (lib, path, _) => ReadString(lib, path));
        content.RegisterLoader(LinesSuffix, (lib, path, _) => ReadLine(lib, path));
        content.RegisterLoader(PairSuffix, (lib, path, full) => ReadPair<Sprite, LocalizationSprite>(lib, path, full));
        content.RegisterLoader(PairSuffix, (lib, path, full) => ReadPair<Material, LocalizationMaterial>(lib, path, full));
    }

    /// <summary>One entry of a file that the library reads once for all of its entries.</summary>
    private static (string Pl, string En) ReadEntry(ContentLibrary content, string contentPath)
    {
        var hash = contentPath.IndexOf('#');
        if (hash < 0) throw new InvalidDataException("name the entry after '#', as lines.json#welcome");
        if (!content.TryLoad(contentPath[..hash], typeof(LocalizationTable), out var table, out var error)) throw new InvalidDataException(error);
        return ((LocalizationTable)table!).Entry(contentPath[(hash + 1)..]);
    }

    private static LocalizationString ReadString(ContentLibrary content, string contentPath)
    {
        var (pl, en) = ReadEntry(content, contentPath);
        return new LocalizationString { valuePL = pl, valueEN = en };
    }

    private static LocalizationAudioClip ReadLine(ContentLibrary content, string contentPath)
    {
        var (pl, en) = ReadEntry(content, contentPath);
        var file = ContentLibrary.FilePart(contentPath);
        var group = Path.GetFileName(file)[..^LinesSuffix.Length];
        var id = contentPath[(contentPath.IndexOf('#') + 1)..];
        return new LocalizationAudioClip
        {
            valuePL = Clip(content, $"audio/lector/{group}/{id}.pl.ogg"),
            valueEN = Clip(content, $"audio/lector/{group}/{id}.en.ogg"),
            textPL = pl,
            textEN = en,
        };
    }

    private static AudioClip Clip(ContentLibrary content, string path) =>
        content.TryLoad(path, typeof(AudioClip), out var clip, out var error)
            ? (AudioClip)clip!
            : throw new InvalidDataException($"{error} (make the voice clips with tools/VoiceMaker)");

    private static TPair ReadPair<TValue, TPair>(ContentLibrary content, string contentPath, string fullPath)
        where TValue : class
        where TPair : LocalizationObject<TValue>, new()
    {
        var root = ContentFile.Read(contentPath, fullPath);
        var (pl, en) = LocalizationTable.Words(root);
        TValue Load(string language, string path) =>
            content.TryLoad(path, typeof(TValue), out var value, out var error) ? (TValue)value! : throw root.Require(language).Fault(error);
        return new TPair { valuePL = Load("pl", pl), valueEN = Load("en", en) };
    }
}
