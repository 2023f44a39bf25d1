/*
 * Checks how sound fields travel through documents: a clip is stored as its registered name and
 * comes back as the registered AudioClip object. Clips must be registered before a document that
 * names them is loaded, so each test calls RegisterClips first. The tests then cover reading and
 * writing, copying a node, and the error for a bad entry.
 */
using Wisp.Engine.Audio;
using Wisp.Engine.Documents;
using Wisp.Engine.Tests.Documents.Fixtures;

namespace Wisp.Engine.Tests.Documents;

public class SoundFieldTests
{
    private const string Scene = """
    { "nodes": [ { "name": "S", "components": [ { "type": "DocSounds", "one": "tick", "many": ["tick", "tock", null] } ] } ] }
    """;

    private static (AudioClip Tick, AudioClip Tock) RegisterClips()
    {
        var tick = new AudioClip("tick", new float[8], 8000);
        var tock = new AudioClip("tock", new float[8], 8000);
        AudioClips.Register(tick);
        AudioClips.Register(tock);
        return (tick, tock);
    }

    [Fact]
    public void Sounds_are_read_by_name_alone_and_in_arrays_and_written_back_by_name()
    {
        using var content = new TempContent();
        var (tick, tock) = RegisterClips();
        var roots = content.Load(Scene);
        var s = roots[0].GetComponent<DocSounds>()!;
        Assert.Same(tick, s.one);
        // The null entry keeps its slot, so the positions in the array match the document.
        Assert.Equal(new[] { tick, tock, null }, s.many);

        var text = Document.Write(roots);
        Assert.Contains("\"tock\"", text);
        var again = Document.LoadJsonInto(content.Scene, text, "written.json")[0].GetComponent<DocSounds>()!;
        // Assert.Same shows that the name was looked up in the registry again, not turned into a
        // new clip.
        Assert.Same(tock, again.many[1]);
    }

    [Fact]
    public void A_copy_shares_the_clips()
    {
        using var content = new TempContent();
        var (tick, _) = RegisterClips();
        var copy = Objects.Instantiate(content.Load(Scene)[0]).GetComponent<DocSounds>()!;
        Assert.Same(tick, copy.one);
        Assert.Same(tick, copy.many[0]);
    }

    [Theory]
    [InlineData("\"nope\"", "'nope'")]
    [InlineData("3", "3")]
    public void An_unknown_sound_or_a_non_name_is_an_error_at_its_field(string value, string found)
    {
        using var content = new TempContent();
        // With "tick" registered, element 0 resolves and the error can come only from element 1.
        RegisterClips();
        var e = Assert.Throws<DocumentException>(() => content.Load(
            "{ \"nodes\": [ { \"name\": \"S\", \"components\": [ { \"type\": \"DocSounds\", \"many\": [\"tick\", " + value + "] } ] } ] }"));
        Assert.Equal("$.nodes[0].components[0].many[1]", e.JsonPath);
        Assert.Contains(found, e.Found);
    }
}
