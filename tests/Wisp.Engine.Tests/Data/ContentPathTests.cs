/*
 * Checks the two ways a name in a document becomes a path: ContentStore.FileInside answers null
 * for a name that leaves the root, while PathOf throws. Both are tried against a sibling folder
 * whose name also begins with "content", which a bare prefix comparison would let through.
 */
using Wisp.Engine.Storage;

namespace Wisp.Engine.Tests.Data;

/// <summary>Files that documents name (textures, sprites, fonts, documents) resolve inside the content folder only.</summary>
public class ContentPathTests
{
    [Theory]
    [InlineData("Fonts/Latin.ttf", true)]
    [InlineData("Textures/../Fonts/Latin.ttf", true)]
    [InlineData("Sprites\\coin.png", true)]
    [InlineData("../content-old/Fonts/Latin.ttf", false)]
    [InlineData("../contentX/Latin.ttf", false)]
    [InlineData("../../etc/passwd", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("..", false)]
    [InlineData("", false)]
    public void A_named_file_resolves_only_inside_the_content_folder(string name, bool inside)
    {
        var parent = Directory.CreateTempSubdirectory("wisp-paths-").FullName;
        try
        {
            var root = Path.Combine(parent, "content");
            Directory.CreateDirectory(root);
            Directory.CreateDirectory(Path.Combine(parent, "content-old"));

            // The named files are never created, so a path that is not null says only that the
            // name stays inside, not that the file exists.
            var file = ContentStore.FileInside(root, name);

            // Without the separator, a path in "content-old" would pass this check too.
            if (inside) Assert.StartsWith(root + Path.DirectorySeparatorChar, file);
            else Assert.Null(file);
        }
        finally
        {
            Directory.Delete(parent, recursive: true);
        }
    }

    [Fact]
    public void A_document_path_into_a_sibling_folder_whose_name_starts_the_same_is_refused()
    {
        var store = new ContentStore(Path.Combine(Path.GetTempPath(), "content"));

        Assert.Throws<ArgumentException>(() => store.PathOf("../content-old/Levels/Level_001"));
        Assert.EndsWith(Path.Combine("content", "Levels", "Level_001.json"), store.PathOf("Levels/Level_001"));
    }
}
