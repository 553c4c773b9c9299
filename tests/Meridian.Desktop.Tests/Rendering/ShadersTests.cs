using Meridian.Desktop.Rendering;

namespace Meridian.Desktop.Tests.Rendering;

/// <summary>The shaders' files travel inside the program, each stage whole: its includes taken in, the faces' layout given.</summary>
public class ShadersTests
{
    [Theory]
    [InlineData("lit", true)]
    [InlineData("batch", true)]
    [InlineData("surface", true)]
    [InlineData("line", true)]
    [InlineData("halo", false)]
    public void Each_program_has_its_stages_with_their_includes_taken_in(string name, bool hasVertex)
    {
        var fragment = Shaders.Source(name + ".frag.glsl", CubeAtlas.GlslDefines())!;
        var vertex = Shaders.Source(name + ".vert.glsl", required: false);

        Assert.Equal(hasVertex, vertex != null);
        foreach (var stage in new[] { fragment, vertex }.OfType<string>())
        {
            Assert.StartsWith("#version 330\n", stage, StringComparison.Ordinal);
            Assert.DoesNotContain("#include", stage, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void The_surface_reads_the_faces_where_they_are_uploaded()
    {
        var fragment = Shaders.Source("surface.frag.glsl", CubeAtlas.GlslDefines())!;
        var blocks = Enumerable.Range(0, 6).Select(CubeAtlas.Block).ToList();

        // Every face in a block of its own inside the texture, and the shader told where each one is.
        Assert.Equal(6, blocks.Distinct().Count());
        Assert.All(blocks, b => Assert.True(b.Column is >= 0 and < CubeAtlas.Columns && b.Row is >= 0 and < CubeAtlas.Rows, $"{b}"));
        for (int face = 0; face < 6; face++)
        {
            string define = $"#define ATLAS_BLOCK_{face} vec2({blocks[face].Column}.0, {blocks[face].Row}.0)\n";
            Assert.Contains(define, fragment, StringComparison.Ordinal);
            Assert.Contains($"ATLAS_BLOCK_{face}", fragment.Replace(define, ""), StringComparison.Ordinal);
        }
    }
}
