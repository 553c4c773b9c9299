using System.Numerics;
using Raylib_cs;
using EColor = Meridian.Engine.Color;
using RColor = Raylib_cs.Color;

namespace Meridian.Desktop.Rendering;

/// <summary>
/// The light round the globe on screen, worked out per pixel on a ring about its outline: the soft glow behind it
/// (<see cref="Glow"/>, the backdrop's) or the thin light rim over its edge (<see cref="Rim"/>, the overlay's), which
/// hides the stair steps of the unsmoothed outline.
/// </summary>
internal sealed class Halo : IDisposable
{
    public const int Glow = 0, Rim = 1;

    private readonly Shader shader;
    private readonly int locCenter, locRadius, locColor, locMode;

    public Halo()
    {
        shader = Shaders.Load("halo");
        locCenter = Raylib.GetShaderLocation(shader, "center");
        locRadius = Raylib.GetShaderLocation(shader, "radius");
        locColor = Raylib.GetShaderLocation(shader, "haloColor");
        locMode = Raylib.GetShaderLocation(shader, "mode");
    }

    /// <summary>Draws the halo of a disc on screen (window pixels); nothing for a disc under two pixels across.</summary>
    public void Draw(Vector2 center, float radius, Vector2 size, int mode, EColor color)
    {
        if (radius < 2)
            return;
        // The glow's shader lets it go (alpha under 0.004) at 0.07 × ln 125 ≈ 0.34 of the radius out: the ring stops
        // there, since a software rasteriser shades every pixel the ring covers.
        float reach = mode == Glow ? radius * 1.34f + 2f : radius + 4f;
        var glCenter = new Vector2(center.X, size.Y - center.Y);
        Raylib.SetShaderValue(shader, locCenter, glCenter, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(shader, locRadius, radius, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, locColor, new Vector4(color.R / 255f, color.G / 255f, color.B / 255f, 1f), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(shader, locMode, (float)mode, ShaderUniformDataType.Float);
        // Only the ring where the halo shows is shaded, not the globe inside it.
        float inner = MathF.Max(0, radius - 3f);
        // The shader works the halo out per pixel, so the ring only bounds it: a hundred sides leave its edges within
        // a quarter of a pixel even round the closest zoom's globe, and each long thin side costs llvmpipe dearly.
        int segments = Math.Clamp((int)(reach * 0.25f), 48, 128);
        Raylib.BeginShaderMode(shader);
        Raylib.DrawRing(center, inner, reach, 0, 360, segments, RColor.White);
        Raylib.EndShaderMode();
    }

    public void Dispose() => Raylib.UnloadShader(shader);
}
