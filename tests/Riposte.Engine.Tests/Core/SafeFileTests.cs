/*
 * Checks that SafeFile replaces a file as a whole or leaves the earlier one in place, and that its
 * path check leaves no files behind. Each test works in a temporary directory of its own, which
 * Dispose deletes with its contents, so listing the files there shows any leftover.
 */
using Riposte.Engine.Core;

namespace Riposte.Engine.Tests.Core;

public sealed class SafeFileTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("riposte-safefile-").FullName;
    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void A_write_that_fails_midway_leaves_the_earlier_file_and_no_temporary()
    {
        string path = Path.Combine(dir, "state.json");
        File.WriteAllText(path, "earlier");
        // The callback writes some bytes and then throws, so the failure falls in the middle of
        // the write. The exception has to reach the caller with its message unchanged.
        var e = Assert.Throws<IOException>(() => SafeFile.Write(path, s =>
        {
            s.Write("half of the new"u8);
            throw new IOException("No space left on device");
        }));
        Assert.Equal("No space left on device", e.Message);
        Assert.Equal("earlier", File.ReadAllText(path));
        Assert.Equal([path], Directory.GetFiles(dir));
    }

    [Fact]
    public void A_finished_write_replaces_the_file_whole()
    {
        // The "sub" directory does not exist yet: the first write has to create it, and the second
        // covers replacing an existing file.
        string path = Path.Combine(dir, "sub", "state.json");
        SafeFile.Write(path, s => s.Write("first"u8));
        SafeFile.Write(path, s => s.Write("second"u8));
        Assert.Equal("second", File.ReadAllText(path));
        Assert.Single(Directory.GetFiles(Path.Combine(dir, "sub")));
    }

    [Theory]
    [InlineData("adir", "it is a directory")]
    [InlineData("blocker/state.json", "")]   // a file where the directory should be
    [InlineData("ok/state.json", null)]
    public void Creatable_paths_are_told_apart_without_leaving_files(string relative, string? reason)
    {
        Directory.CreateDirectory(Path.Combine(dir, "adir"));
        File.WriteAllText(Path.Combine(dir, "blocker"), "");
        string? why = SafeFile.CheckCreatable(Path.Combine(dir, relative));
        if (reason is null) Assert.Null(why);
        else Assert.Contains(reason, Assert.IsType<string>(why));
        // File.Exists is false for a directory, so this holds for the "adir" row too.
        Assert.False(File.Exists(Path.Combine(dir, relative)));
        // GetFiles throws if the directory is missing, so this line also requires that the check
        // has created "ok" and left it empty.
        if (reason is null) Assert.Empty(Directory.GetFiles(Path.Combine(dir, "ok")));
    }
}
