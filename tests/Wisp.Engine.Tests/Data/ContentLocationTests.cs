/*
 * Checks how ContentStore.Locate picks a content folder, on real directory trees built by Make
 * under a temporary folder. A folder counts as content only when it holds the marker file, which
 * Make adds on request. With null as the first argument the search starts beside the program and
 * climbs; with a folder given, that one alone is tried.
 */
using Wisp.Engine.Storage;

namespace Wisp.Engine.Tests.Data;

public class ContentLocationTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each case, so the trees of two cases never mix.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("wisp-locate-").FullName;

    private string Make(string relative, bool withSceneList)
    {
        var path = Path.Combine(_dir, relative);
        Directory.CreateDirectory(path);
        if (withSceneList) File.WriteAllText(Path.Combine(path, ContentStore.MarkerFile), "{\"scenes\": []}");
        return path;
    }

    [Theory]
    // A released game: content beside the program.
    [InlineData("game", "game/content", "game/content")]
    // A source checkout's build: content in the nearest folder above.
    [InlineData("repo/src/Wisp.Desktop/bin/Release/net10.0", "repo/content", "repo/content")]
    // The nearest one wins over one further up.
    [InlineData("repo/game", "repo/game/content;repo/content", "repo/game/content")]
    public void The_content_folder_is_found_beside_the_program_or_above_it(string program, string contents, string expected)
    {
        foreach (var c in contents.Split(';')) Make(c, withSceneList: true);
        var found = ContentStore.Locate(null, Make(program, withSceneList: false), out _);
        Assert.Equal(Path.Combine(_dir, expected), found);
    }

    [Fact]
    public void A_content_folder_without_its_scene_list_is_not_taken_and_every_place_tried_is_named()
    {
        var program = Make("game", withSceneList: false);
        Make("game/content", withSceneList: false);
        // Null depends on no folder above the temporary one having a marked content folder, as the
        // search climbs to the root.
        Assert.Null(ContentStore.Locate(null, program, out var lookedIn));
        Assert.Equal(Path.Combine(program, "content"), lookedIn[0]);
        Assert.Equal(Path.Combine(_dir, "content"), lookedIn[1]);
        Assert.Contains(Path.Combine(Path.GetPathRoot(_dir)!, "content"), lookedIn);
    }

    [Fact]
    public void An_explicit_folder_is_the_only_place_looked_in()
    {
        var program = Make("game", withSceneList: false);
        // A valid folder beside the program shows that a bad explicit folder fails instead of
        // falling back to it.
        Make("game/content", withSceneList: true);
        var other = Make("elsewhere", withSceneList: false);
        Assert.Null(ContentStore.Locate(other, program, out var lookedIn));
        Assert.Equal([other], lookedIn);

        var good = Make("mine", withSceneList: true);
        Assert.Equal(good, ContentStore.Locate(good, program, out _));
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);
}
