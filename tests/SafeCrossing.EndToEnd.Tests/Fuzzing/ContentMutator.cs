/*
 * Makes one random change to the bytes of a content file. Mutate picks a list of kinds from the
 * file's extension, draws one kind and passes it to MutateJson, MutateBinary or OggPages.Mutate.
 * Each choice is drawn from the Random passed in, so the same path, bytes and generator state give
 * the same damage again. The input array is not written to, but it can be returned itself when a
 * JSON text offers nothing to change.
 */
using System.Text;
using System.Text.RegularExpressions;

namespace SafeCrossing.EndToEnd.Tests.Fuzzing;

/// <summary>Damages one content file the way a bad edit, a broken copy or a hostile file would.</summary>
public static partial class ContentMutator
{
    /// <summary>
    /// The names are matched as strings in MutateJson. A name without a case there falls through to
    /// its last step and duplicates a key, so a new name needs its own case.
    /// </summary>
    public static readonly string[] JsonMutations = ["truncate", "flip", "wrong-type", "missing-field", "duplicate-key", "invalid-utf8", "huge-array", "deep-nesting"];
    public static readonly string[] BinaryMutations = ["truncate", "flip", "word", "header-word", "zero-run"];

    /// <summary>Damage behind a checksum made to fit again, so that it reaches past the page checks.</summary>
    public static readonly string[] OggMutations = ["resealed-page", "resealed-header"];

    public static bool IsJson(string path) => path.EndsWith(".json", StringComparison.Ordinal);

    /// <summary>The mutated bytes and the name of the mutation made.</summary>
    public static (byte[] Bytes, string Mutation) Mutate(string path, byte[] original, Random random)
    {
        var ogg = path.EndsWith(".ogg", StringComparison.Ordinal);
        // The Ogg kinds are listed twice to weigh them up: with five binary kinds and two times
        // two Ogg kinds, an Ogg file gets a resealed page in 4 draws of 9.
        string[] kinds = IsJson(path) ? JsonMutations : ogg ? [.. BinaryMutations, .. OggMutations, .. OggMutations] : BinaryMutations;
        var kind = kinds[random.Next(kinds.Length)];
        var bytes = IsJson(path) ? MutateJson(kind, original, random)
            : OggMutations.Contains(kind) ? OggPages.Mutate(kind, original, random)
            : MutateBinary(kind, original, random);
        return (bytes, kind);
    }

    private static byte[] MutateJson(string kind, byte[] bytes, Random random)
    {
        // Regex positions count characters of this text, not bytes. Cases that use a match
        // therefore cut the string and encode it again, while the others cut the byte array.
        var text = Encoding.UTF8.GetString(bytes);
        switch (kind)
        {
            case "truncate":
                return bytes[..random.Next(bytes.Length)];
            case "flip":
                var flipped = (byte[])bytes.Clone();
                flipped[random.Next(flipped.Length)] ^= (byte)(1 << random.Next(8));
                return flipped;
            case "invalid-utf8":
                var at = random.Next(bytes.Length);
                // 0xFF occurs nowhere in UTF-8, 0xC3 must not be followed by 0x28, and 0xE2 0x82
                // is a three-byte character without its last byte.
                byte[] bad = random.Next(3) switch { 0 => [0xFF], 1 => [0xC3, 0x28], _ => [0xE2, 0x82] };
                return [.. bytes[..at], .. bad, .. bytes[at..]];
            case "deep-nesting":
                var open = Values(text).ToList();
                if (open.Count == 0) return bytes;
                var v = open[random.Next(open.Count)];
                return Encoding.UTF8.GetBytes(text[..v.Index] + new string('[', 300) + v.Value + new string(']', 300) + text[(v.Index + v.Length)..]);
        }
        var values = Values(text).ToList();
        if (values.Count == 0) return bytes;
        // For an array or object the match is just its opening bracket, so the contents and the
        // closing bracket stay behind: "{}" put in place of the "[" in [1] gives {}1].
        var value = values[random.Next(values.Count)];
        var before = text[..value.Index];
        var after = text[(value.Index + value.Length)..];
        switch (kind)
        {
            case "wrong-type":
                string[] others = ["{}", "[]", "\"wrong\"", "123456789", "-1e999", "true", "null", "[1, 2]", "\"\""];
                return Encoding.UTF8.GetBytes(before + others[random.Next(others.Length)] + after);
            case "huge-array":
                var huge = new StringBuilder("[");
                for (var i = 0; i < 200_000; i++) huge.Append(i == 0 ? "0" : ",0");
                return Encoding.UTF8.GetBytes(before + huge.Append(']') + after);
        }
        // A key and its value: remove it, or give it twice.
        var pairs = KeyValue().Matches(text).ToList();
        if (pairs.Count == 0) return bytes;
        var pair = pairs[random.Next(pairs.Count)];
        // Removing "a" from {"a": 1, "b": 2} also takes the comma after it and leaves { "b": 2}.
        // Removing the last pair keeps the comma before it. Duplicating gives {"a": 1, "a": 1,
        // "b": 2}.
        return kind == "missing-field"
            ? Encoding.UTF8.GetBytes(text[..pair.Index] + text[(pair.Index + pair.Length)..].TrimStart().TrimStart(','))
            : Encoding.UTF8.GetBytes(text[..pair.Index] + pair.Value + ", " + text[pair.Index..]);
    }

    private static byte[] MutateBinary(string kind, byte[] bytes, Random random)
    {
        var copy = (byte[])bytes.Clone();
        switch (kind)
        {
            case "truncate":
                return bytes[..random.Next(bytes.Length)];
            case "flip":
                for (var i = random.Next(1, 9); i > 0; i--) copy[random.Next(copy.Length)] ^= (byte)(1 << random.Next(8));
                return copy;
            case "word":
                // The offset is even and stays below Length - 4, so a four-byte word fits. The
                // file must have at least four bytes, or Next gets a negative bound and throws.
                Word(copy, random.Next(copy.Length - 4) & ~1, random);
                return copy;
            case "header-word":
                // The first kilobyte holds the headers and directories every reader trusts most.
                Word(copy, random.Next(Math.Min(1024, copy.Length - 4)) & ~1, random);
                return copy;
            default:
                var start = random.Next(copy.Length);
                Array.Clear(copy, start, Math.Min(copy.Length - start, random.Next(1, 4096)));
                return copy;
        }
    }

    private static void Word(byte[] bytes, int at, Random random)
    {
        // The last entry is drawn even when another word is chosen, so each call takes the same
        // number of draws from the generator.
        uint[] words = [0, 1, 0xFFFF, 0x7FFF, 0x8000, 0xFFFFFFFF, 0x7FFFFFFF, (uint)random.Next()];
        var w = words[random.Next(words.Length)];
        var size = random.Next(2) == 0 ? 2 : 4;
        // Writes the high byte first. A two-byte write keeps the low half: 0x7FFFFFFF becomes FF
        // FF, while 0x8000 in four bytes becomes 00 00 80 00.
        for (var i = 0; i < size; i++) bytes[at + i] = (byte)(w >> (8 * (size - 1 - i)));
    }

    /// <summary>JSON values that are not keys (a string followed by ':' is a key).</summary>
    private static IEnumerable<Match> Values(string text) =>
        Scalar().Matches(text).Where(m => !text.AsSpan(m.Index + m.Length).TrimStart().StartsWith(":"));

    /// <summary>
    /// Strings are matched whole, so digits, brackets or words inside them are not taken for
    /// values.
    /// </summary>
    [GeneratedRegex("""("(?:[^"\\\n]|\\.)*"|-?\d+(?:\.\d+)?(?:[eE][-+]?\d+)?|true|false|null|\[|\{)""")]
    private static partial Regex Scalar();

    [GeneratedRegex("""("(?:[^"\\\n]|\\.)*"\s*:\s*(?:"(?:[^"\\\n]|\\.)*"|-?\d+(?:\.\d+)?(?:[eE][-+]?\d+)?|true|false|null))""")]
    private static partial Regex KeyValue();
}
