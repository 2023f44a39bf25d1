/*
 * Covers models built from primitive shapes, from JSON text to drawable parts.
 * CompositeModel.Parse is tested directly for defaults and for errors that name the place, and
 * ModelPart for the order of its transform. ModelLibrary is then tested on top of them: it turns
 * the parser's exceptions into a log entry and a null result, so callers see no exception.
 */
using Wisp.Engine.Core;
using Wisp.Engine.Hosting;
using Wisp.Engine.Rendering;
using Wisp.Engine.Services;

namespace Wisp.Desktop.Tests.Rendering;

public class CompositeModelTests
{
    [Fact]
    public void Parts_are_read_with_defaults_for_what_is_left_out()
    {
        // The text deliberately holds a comment and trailing commas, which strict JSON forbids, so
        // the parser has to keep allowing both.
        var model = CompositeModel.Parse("Models/T", """
            {
              // a comment, and trailing commas
              "parts": [
                { "name": "Head", "shape": "Sphere", "position": [0, 1.5, 0], "rotation": [0, 90, 0], "scale": [2, 2, 2], "color": "#FF000080", "useMaterialColor": true, },
                { "shape": "Box" },
              ],
            }
            """);
        Assert.Equal(2, model.Parts.Count);
        var head = model.Parts[0];
        Assert.Equal(("Head", PrimitiveShape.Sphere, new Vector3(0, 1.5f, 0)), (head.Name, head.Shape, head.Position));
        // The colour's last two digits are its alpha: hex 80 is 128, and 128 / 255 = 0.502, which
        // equals 0.5 at two decimals.
        Assert.Equal(0.5f, head.Color.A, 2);
        Assert.True(head.UseMaterialColor);
        // 90 degrees about y turns the part's forward to +x.
        var forward = Vector3.Transform(Vector3.UnitZ, head.Rotation);
        Assert.Equal(1f, forward.X, 4);
        var box = model.Parts[1];
        Assert.Equal((Vector3.One, Color.White, false), (box.Scale, box.Color, box.UseMaterialColor));
        // An unnamed part is named after its zero-based place in the list, so the second one is
        // Part1.
        Assert.Equal("Part1", box.Name);
    }

    [Fact]
    public void A_part_matrix_scales_then_rotates_then_moves()
    {
        var part = new ModelPart("P", PrimitiveShape.Box, new Vector3(1, 0, 0), MathUtil.FromEuler(0, 90, 0), new Vector3(2, 1, 1), Color.White, Color.Black, false);
        // The point goes from (0.5, 0, 0) to (1, 0, 0) by the scale, to (0, 0, -1) by the turn and
        // to (1, 0, -1) by the move. Turning before scaling would give z = -0.5, because the x
        // scale would no longer reach it.
        var p = Vector3.Transform(new Vector3(0.5f, 0, 0), part.LocalMatrix);
        Assert.Equal(1f, p.X, 4);
        Assert.Equal(-1f, p.Z, 4);
    }

    /// <summary>
    /// Each expected text begins with a path into the document, with list items counted from zero,
    /// except where the JSON itself cannot be read. A missing shape and an unknown one are reported
    /// alike.
    /// </summary>
    [Theory]
    [InlineData("{ \"parts\": 3 }", "$.parts: expected a list")]
    [InlineData("[]", "$.parts: expected a list")]
    [InlineData("{ \"parts\": [ { \"shape\": \"Torus\" } ] }", "$.parts[0].shape: expected one of Box")]
    [InlineData("{ \"parts\": [ {} ] }", "$.parts[0].shape: expected one of Box, Sphere")]
    [InlineData("{ \"parts\": [ { \"shape\": \"Box\" }, { \"shape\": \"Box\", \"position\": [1, 2] } ] }", "$.parts[1].position: expected three numbers, found a list of 2")]
    [InlineData("{ \"parts\": [ { \"shape\": \"Box\", \"color\": \"red\" } ] }", "$.parts[0].color: expected a colour")]
    [InlineData("{ \"parts\": [ 5 ] }", "$.parts[0]: expected an object, found 5")]
    [InlineData("{ \"parts\": [", "not valid JSON")]
    public void A_broken_model_names_the_file_and_the_place(string json, string expected)
    {
        var e = Assert.Throws<FormatException>(() => CompositeModel.Parse("Models/Broken", json));
        Assert.StartsWith("Models/Broken: ", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void The_library_logs_a_missing_or_broken_model_once_and_reads_it_as_nothing()
    {
        var content = Directory.CreateTempSubdirectory("wisp-content-").FullName;
        try
        {
            Directory.CreateDirectory(System.IO.Path.Combine(content, "Models"));
            File.WriteAllText(System.IO.Path.Combine(content, "Models", "Bad.json"), "{ \"parts\": [ { \"shape\": \"Blob\" } ] }");
            File.WriteAllText(System.IO.Path.Combine(content, "Models", "Good.json"), "{ \"parts\": [ { \"shape\": \"Cone\" } ] }");
            // The host is given the temporary folder as its content root, so the library looks up
            // these files and not the shipped ones.
            using var host = new HeadlessHost(contentRoot: content);
            var library = ModelLibrary.Current;
            Assert.Null(library.Get("Models/Bad"));
            // Asked a second time on purpose: the count of 1 below shows that a failed model is
            // remembered and not reported again on each request.
            Assert.Null(library.Get("Models/Bad"));
            Assert.Null(library.Get("Models/Missing"));
            // A path that leads out of the content folder also reads as nothing.
            Assert.Null(library.Get("../outside"));
            // A good model still loads after the failures, so one bad file does not spoil the
            // library.
            Assert.Equal(PrimitiveShape.Cone, library.Get("Models/Good")!.Parts[0].Shape);
            Assert.Equal(1, host.Runtime.Log.CountOf("Model 'Models/Bad' cannot be drawn"));
            Assert.True(host.Runtime.Log.Contains("Model 'Models/Missing' cannot be drawn"));
        }
        finally
        {
            Directory.Delete(content, recursive: true);
        }
    }

    [Fact]
    public void The_shipped_models_all_load()
    {
        using var host = new HeadlessHost();
        var paths = host.Runtime.Content.List("Models");
        // Without this, an empty list would let the loop below pass without testing a single
        // model.
        Assert.NotEmpty(paths);
        foreach (var path in paths) Assert.NotNull(ModelLibrary.Current.Get(path));
        // Loading can succeed and still log an error, so the log is checked as well as the
        // results.
        Assert.DoesNotContain(host.Runtime.Log.Entries, e => e.Level == LogLevel.Error);
    }
}
