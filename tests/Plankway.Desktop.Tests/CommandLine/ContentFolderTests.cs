/*
 * Tests how the content folder is chosen: a given path is taken or refused, and without one the
 * search climbs from each start folder in turn. Resolve returns the full path, or null with the
 * reason in its out parameter.
 */
using Plankway.Desktop.CommandLine;

namespace Plankway.Desktop.Tests.CommandLine;

public sealed class ContentFolderTests
{
    /// <summary>
    /// Nothing lies above elsewhere/deep, so the second start decides: from repo/src/bin/Debug the
    /// search climbs to repo. The folder content-not-this checks that the whole name must match.
    /// </summary>
    [Fact]
    public void The_nearest_content_folder_above_the_first_start_that_has_one_wins()
    {
        using var root = new TempFolder();
        Directory.CreateDirectory(root.File("repo/content"));
        Directory.CreateDirectory(root.File("repo/src/bin/Debug/content-not-this"));
        Directory.CreateDirectory(root.File("elsewhere/deep"));

        var found = ContentFolder.Resolve(null, [root.File("elsewhere/deep"), root.File("repo/src/bin/Debug")], out var problem);

        Assert.Null(problem);
        Assert.Equal(Path.GetFullPath(root.File("repo/content")), found);
    }

    [Fact]
    public void A_given_folder_is_used_as_it_is_and_a_missing_one_is_refused()
    {
        using var root = new TempFolder();
        Directory.CreateDirectory(root.File("mine"));

        // The folder need not be called content, and no start folders are needed when a path is
        // given.
        Assert.Equal(Path.GetFullPath(root.File("mine")), ContentFolder.Resolve(root.File("mine"), [], out _));
        Assert.Null(ContentFolder.Resolve(root.File("missing"), [], out var problem));
        Assert.Contains("does not exist", problem);
    }

    [SkippableFact]
    public void Without_any_content_folder_above_the_reason_says_how_to_give_one()
    {
        using var root = new TempFolder();
        Directory.CreateDirectory(root.File("a/b"));
        // Only the temp tree is searched upwards; the system temp folder has no content/ of ours.
        var found = ContentFolder.Resolve(null, [root.File("a/b")], out var problem);
        // A match outside the temp tree belongs to the machine, so the test cannot judge it.
        Skip.If(found is not null && !found.StartsWith(root.Path, StringComparison.Ordinal), "a content/ folder exists above the temp folder");
        Assert.Null(found);
        Assert.Contains("--content", problem);
    }
}
