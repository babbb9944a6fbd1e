namespace SafeCrossing.Engine.Storage;

/// <summary>
/// The file operations the store makes, one call per step, so tests can see their order and fail
/// any of them.
/// </summary>
internal interface IStoreDisk
{
    /// <summary>
    /// The bytes of a regular file, or null when nothing is there. A link, a pipe, a device, a folder
    /// or a file larger than <paramref name="maxBytes"/> is refused with <see cref="InvalidDataException"/>.
    /// </summary>
    byte[]? ReadRegularFile(string path, int maxBytes);

    /// <summary>Creates a new file for writing; fails if anything (a link included) is already there.</summary>
    Stream CreateExclusive(string path);

    /// <summary>Pushes a written file's contents to the disk.</summary>
    void SyncFile(Stream file);

    /// <summary>Renames a file over another one, atomically; a link at the destination is replaced, not followed.</summary>
    void Replace(string source, string destination);

    /// <summary>Pushes a folder's entries (a rename into it) to the disk.</summary>
    void SyncFolder(string folder);

    /// <summary>True when anything, a dangling link included, has this name.</summary>
    bool Occupied(string path);

    /// <summary>Removes a file or a link (never what it points to); nothing when there is none.</summary>
    void Delete(string path);

    /// <summary>Renames whatever has this name (a file, a link, a pipe, a folder) to a free name.</summary>
    void MoveAside(string path, string aside);
}
