using System.Text;

namespace SafeCrossing.Launch;

/// <summary>
/// Standard output or error that cannot be written (a full disk, a closed stream, a reader that
/// went away) must not end a run that did its work: what cannot be written is dropped, silently,
/// from the first failure on, and the exit code still says how the run went.
/// </summary>
internal sealed class ForgivingConsoleWriter(TextWriter inner) : TextWriter
{
    private bool _broken;

    /// <summary>Puts both standard streams behind one; after the Windows console is borrowed, which replaces them.</summary>
    public static void WrapStandardStreams()
    {
        Console.SetOut(new ForgivingConsoleWriter(Console.Out));
        Console.SetError(new ForgivingConsoleWriter(Console.Error));
    }

    public override Encoding Encoding => inner.Encoding;

    public override void Write(char value) => Try(() => inner.Write(value));

    public override void Write(string? value) => Try(() => inner.Write(value));

    public override void Write(char[] buffer, int index, int count) => Try(() => inner.Write(buffer, index, count));

    public override void WriteLine(string? value) => Try(() => inner.WriteLine(value));

    public override void WriteLine() => Try(inner.WriteLine);

    public override void Flush() => Try(inner.Flush);

    private void Try(Action write)
    {
        if (_broken) return;
        try
        {
            write();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            _broken = true;
        }
    }
}
