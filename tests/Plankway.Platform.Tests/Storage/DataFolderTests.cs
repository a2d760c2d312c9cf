/*
 * Tests where a data folder lies, how it writes files and which names it accepts. Tests that touch
 * the disk work inside a TempFolder and compare its listing with what should be there, so stray
 * files and folders show up too. The default path is worked out from environment values passed in
 * as a lookup, which leaves the process's own environment alone.
 */
using Plankway.Platform.Storage;

namespace Plankway.Platform.Tests.Storage;

public sealed class DataFolderTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case and disposes it afterwards, so no
    /// case sees another's files.
    /// </summary>
    readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    /// <summary>
    /// Only an absolute XDG_DATA_HOME counts; when it is unset, empty or relative, the path falls
    /// back to .local/share under HOME.
    /// </summary>
    [Theory]
    [InlineData("/xdg/data", "/home/runner", "/xdg/data/plankway")]
    [InlineData(null, "/home/runner", "/home/runner/.local/share/plankway")]
    [InlineData("", "/home/runner", "/home/runner/.local/share/plankway")]
    [InlineData("relative/data", "/home/runner", "/home/runner/.local/share/plankway")]
    public void Default_path_follows_XDG_data_home(string? xdgDataHome, string home, string expected)
    {
        var environment = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdgDataHome, ["HOME"] = home };

        var path = DataFolder.ResolveDefault(name => environment.GetValueOrDefault(name));

        Assert.Equal(expected, path);
    }

    [Fact]
    public void Without_an_override_the_default_path_is_used()
    {
        Assert.Equal(DataFolder.DefaultPath(), new DataFolder(null).Path);
        // An override of nothing but spaces counts as none.
        Assert.Equal(DataFolder.DefaultPath(), new DataFolder("  ").Path);
    }

    [Fact]
    public void Folder_is_created_by_the_first_write_and_holds_no_temp_file_after_it()
    {
        // The trailing slash is dropped from Path. Neither the constructor nor a read or Exists on
        // a missing file creates the folder.
        var folder = new DataFolder(_temp.File("nested/data/"));

        Assert.Equal(_temp.File("nested/data"), folder.Path);
        Assert.Null(folder.ReadText("sub/notes.txt"));
        Assert.False(folder.Exists("sub/notes.txt"));
        Assert.False(Directory.Exists(folder.Path));

        folder.WriteText("sub/notes.txt", "first");
        folder.WriteText("sub/notes.txt", "second ünïcode\n");

        Assert.True(folder.Exists("sub/notes.txt"));
        Assert.Equal("second ünïcode\n", folder.ReadText("sub/notes.txt"));
        // The full listing shows that two writes leave one file and nothing beside it.
        Assert.Equal(["nested", "nested/data", "nested/data/sub", "nested/data/sub/notes.txt"], _temp.Entries());
    }

    [Fact]
    public void A_failed_write_throws_and_leaves_the_old_file_intact()
    {
        var folder = new DataFolder(_temp.Path);
        folder.WriteText("save.txt", "old");
        // Root ignores permissions, but nobody can create a file where a folder already stands.
        Directory.CreateDirectory(_temp.File("save.txt.tmp"));

        // Either exception type is accepted, so the exception is recorded first. The folder
        // occupies the temporary name, so the write fails before save.txt is replaced.
        var error = Record.Exception(() => folder.WriteText("save.txt", "new"));

        Assert.True(error is IOException or UnauthorizedAccessException, $"unexpected {error}");
        Assert.Equal("old", folder.ReadText("save.txt"));
    }

    /// <summary>
    /// Besides names that climb out, those that resolve to the folder itself ("sub/..", ".", "")
    /// are refused, and a backslash separates like a slash.
    /// </summary>
    [Theory]
    [InlineData("/etc/passwd")]
    [InlineData("..")]
    [InlineData("../outside.txt")]
    [InlineData("sub/../../outside.txt")]
    [InlineData("sub/..")]
    [InlineData("sub\\..\\..\\outside.txt")]
    [InlineData(".")]
    [InlineData("./")]
    [InlineData("")]
    [InlineData("a\0b")]
    public void Names_that_leave_the_folder_are_rejected_by_every_operation(string name)
    {
        // Placed one level below the temp folder, so that a file written through "../outside.txt"
        // would appear in the final listing.
        var folder = new DataFolder(_temp.File("data"));

        Action[] operations =
        [
            () => folder.FullPath(name),
            () => folder.ReadText(name),
            () => folder.WriteText(name, "x"),
            () => folder.Exists(name),
        ];
        foreach (var operation in operations)
        {
            var error = Assert.Throws<ArgumentException>(operation);
            Assert.Contains($"'{name}'", error.Message);
        }
        Assert.Empty(_temp.Entries());
    }

    /// <summary>
    /// Two dots climb only as a whole path segment; within a longer name they are ordinary
    /// characters, and a "." segment is dropped.
    /// </summary>
    [Theory]
    [InlineData("..hidden", "..hidden")]
    [InlineData("a..b.txt", "a..b.txt")]
    [InlineData("sub/./file.txt", "sub/file.txt")]
    public void Names_with_dots_that_stay_inside_are_accepted(string name, string stored)
    {
        var folder = new DataFolder(_temp.Path);

        folder.WriteText(name, "kept");

        Assert.Equal(_temp.File(stored), folder.FullPath(name));
        Assert.Equal("kept", File.ReadAllText(_temp.File(stored)));
    }
}
